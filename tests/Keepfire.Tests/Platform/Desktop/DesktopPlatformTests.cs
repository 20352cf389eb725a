/*
 * Tests the desktop platform through the same name-and-argument calls the game makes, and the
 * settings it is built from. Each test starts its own GameHost, builds a DesktopPlatform on that
 * engine, calls functions through Call and then steps frames, because replies reach the registered
 * INativeCallback in a later frame. ArgsFor supplies the arguments for the walk over the whole
 * function table, and Inbox records what comes back together with its frame number. Settings must
 * be changed before they are handed to the platform, and setCallback has to run before a reply can
 * be seen.
 */
using System.Numerics;
using Keepfire.Engine;
using Keepfire.Framework.Json;
using Keepfire.Platform;
using Keepfire.Platform.Desktop;

namespace Keepfire.Tests.Platform.Desktop;

public sealed class DesktopPlatformTests
{
    /// <summary>
    /// Stamps each message with the frame it arrived in, so a test can tell a deferred reply from
    /// one made inside the call. Events carry no id and are stored with Id 0, which ArgsFor does
    /// not hand out.
    /// </summary>
    sealed class Inbox(GameEngine engine) : INativeCallback
    {
        public readonly List<(long Frame, int Id, string? Evt, string Content)> Got = new();
        public void onCallback(int id, string content) => Got.Add((engine.Time.FrameCount, id, null, content));
        public void onEvent(string evt, string content) => Got.Add((engine.Time.FrameCount, 0, evt, content));
    }

    /// <summary>
    /// Builds arguments that fit the function's signature and appends each callback id it uses to
    /// ids, so the caller can work out afterwards which ids belong to which function. A name
    /// without an arm gets no arguments, so a new table entry that takes some needs an arm here.
    /// </summary>
    static object?[] ArgsFor(string func, Inbox inbox, List<int> ids)
    {
        // Ids run 1, 2, 3 and so on across the whole table, because the list keeps growing between
        // calls. No id is used twice, which lets a reply be traced to one function.
        int Id()
        {
            ids.Add(ids.Count + 1);
            return ids.Count;
        }
        // Array elements are evaluated left to right, so for showVideoAds and showInterAds the
        // start callback gets the lower id and the finish callback the next one.
        return func switch
        {
            "setCallback" => new object?[] { inbox },
            "reportEvent" => new object?[] { "观看广告", new Dictionary<string, object> { ["免费获得-点击"] = 1.0 } },
            "init" or "cameraScan" => new object?[] { Id() },
            "login" or "order" or "restore" or "checkSubscription" => new object?[] { "{}", Id() },
            "connectSNS" => new object?[] { "net", Id() },
            "checkCloudArchive" or "uploadCloudArchive" or "downloadCloudArchive" => new object?[] { "save.dat", Id() },
            "openWebView" => new object?[] { "https://example.invalid/page" },
            "isVideoAdsReady" or "showBannerAds" => new object?[] { "Default" },
            "showVideoAds" or "showInterAds" => new object?[] { "Default", Id(), Id() },
            "showNativeAds" or "showFloatAds" or "showBoxAds" => new object?[] { "Default", "0|0|1|1" },
            "showLeaderboard" => new object?[] { "board" },
            "reportLeaderboard" => new object?[] { "board", "10" },
            "share" => new object?[] { "text", "", "" },
            "vibrator" => new object?[] { 5, 1 },
            "localNotification" => new object?[] { "Title", "Message", 1767261600000L, true },
            "updatePrice" or "updateAdsConfig" => new object?[] { "{}" },
            "savePhoto" => new object?[] { Id(), "shot.png", new byte[] { 1, 2, 3 } },
            _ => Array.Empty<object?>(),
        };
    }

    /// <summary>
    /// Calls the functions in table order within one frame, then checks replies by id and return
    /// values by name. The outcome depends on that order in places: a notification must be recorded
    /// before the cleaning function can report one cleared.
    /// </summary>
    [Fact]
    public void Every_function_of_the_table_answers_in_a_later_frame_and_nothing_absent_ever_succeeds()
    {
        using var g = new GameHost();
        // With ads set as not ready, every ad finishes at once, unwatched (the sponsor card has its own tests).
        var settings = DesktopSettings.Load(g.Engine);
        settings.Data["AdsReady"] = false;
        var platform = new DesktopPlatform(g.Engine, settings);
        var opened = new List<Uri>();
        // Links are collected here instead of being handed to the system.
        platform.OpenLink = opened.Add;
        var inbox = new Inbox(g.Engine);
        var ids = new List<int>();
        var funcOfId = new Dictionary<int, string>();
        var results = new Dictionary<string, object?>();
        g.Host.Step();

        foreach (var (name, tableId) in NativeModule.funcIdMap)
        {
            string? method = platform.GetFunc(tableId);
            Assert.Equal(name, method);
            int before = ids.Count;
            var args = ArgsFor(name, inbox, ids);
            // ArgsFor may have added no id, one or two; this maps just the new ones to the current
            // function.
            for (int i = before; i < ids.Count; i++) funcOfId[ids[i]] = name;
            results[name] = platform.Call(method!, args);
            Assert.Empty(inbox.Got); // never inside the call
        }
        long calledIn = g.Engine.Time.FrameCount;
        Assert.Null(platform.GetFunc(7));

        g.Host.StepFrames(2);
        // Replies must all arrive in the very next frame; the second step would reveal a late or
        // repeated one.
        Assert.All(inbox.Got, r => Assert.Equal(calledIn + 1, r.Frame));
        var answered = inbox.Got.Select(r => r.Id).ToList();
        Assert.Equal(answered.Distinct().Count(), answered.Count);
        foreach (int id in ids)
        {
            // A start id is the one whose successor belongs to the same function. If showVideoAds
            // got 8 and 9, then 8 is a start and 9 is not, as 10 is absent or belongs to another
            // function. The Contains test keeps the lookup of id + 1 from throwing at the end of
            // the list.
            bool isVideoStart = funcOfId[id] is "showVideoAds" or "showInterAds" && ids.Contains(id + 1) && funcOfId[id + 1] == funcOfId[id];
            // With no card shown, a start callback must stay unanswered while every other id must
            // be answered; the inequality checks both at once.
            Assert.True(isVideoStart != answered.Contains(id), funcOfId[id] + " answered wrongly");
        }
        foreach (var r in inbox.Got)
        {
            string func = funcOfId[r.Id];
            // Content that is not a JSON object gives null, which counts below as no success.
            var reply = JObject.OptParse(r.Content, null);
            if (func == "init")
            {
                Assert.Equal(platform.Settings.Config.ToJsonString(), reply!["Config"].ToJsonString());
                Assert.True(reply["LoginData"].IsNull);
            }
            else if (func == "savePhoto") Assert.True(reply!["Status"].AsBool());
            else Assert.True(reply is null || reply["Status"].OptBool(false) == false, func + " reported success");
        }

        Assert.Equal(false, results["isVideoAdsReady"]);
        Assert.Equal(g.Engine.Device.DeviceId, results["getDeviceID"]);
        Assert.Equal("desktop", results["getPkgType"]);
        Assert.Equal("desktop", JObject.Parse((string)results["getDeviceInfo"]!)!["platform"].AsString());
        Assert.Same(platform, results["ins"]);
        Assert.True(g.Engine.QuitRequested);
        Assert.Equal(new[] { new Uri("https://example.invalid/page") }, opened);
        Assert.True(g.Logged("[Desktop]notification recorded for "));
        Assert.True(g.Logged("[Desktop]notifications cleared: 1"));
        Assert.True(File.Exists(Path.Combine(g.DataFolder, DesktopPlatform.PhotoFolder, "shot.png")));
        Assert.Empty(g.Errors());
    }

    /// <summary>
    /// Starts with a partial file in the data folder and checks values from both sources: keys in
    /// the file win, and keys it lacks keep the shipped value.
    /// </summary>
    [Fact]
    public void The_player_settings_file_is_merged_over_the_shipped_defaults()
    {
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName),
            "{\"Config\":{\"SupportCDKey\":true},\"Endpoints\":{\"Analytics\":\"https://stats.example\"},\"NativeInitTimeout\":\"2.5\"}"));
        // The culture belongs to the thread and would leak into later tests, hence the restore in
        // the finally block.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE"); // a decimal comma must not matter
        try
        {
            var s = DesktopSettings.Load(g.Engine);
            Assert.True(s.Config["SupportCDKey"].AsBool());
            // Sits in the same Config object the file supplies, so the merge has to go key by key;
            // replacing the object whole would lose this value and TypeName.
            Assert.False(s.Config["SupportIAP"].AsBool());
            Assert.Equal("desktop", s.Config["TypeName"].AsString());
            Assert.Equal("https://stats.example", s.Endpoint("Analytics"));
            Assert.Equal("", s.Endpoint("Account"));
            // The file holds this number as a string. German rules treat the point as a group
            // separator, so culture-dependent parsing would give 25 instead of 2.5.
            Assert.Equal(2.5f, s.NativeInitTimeout);
            Assert.False(s.SandboxStore);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
        Assert.Empty(g.Errors());
    }

    /// <summary>
    /// The JSON breaks off after the Config key. Loading must still return usable settings and
    /// leave an error that names the file.
    /// </summary>
    [Fact]
    public void An_unreadable_settings_file_is_reported_and_the_defaults_are_used()
    {
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"Config\":"));
        var s = DesktopSettings.Load(g.Engine);
        Assert.Equal("desktop", s.Config["TypeName"].AsString());
        Assert.Equal(5f, s.NativeInitTimeout);
        Assert.Contains(g.Errors(), e => e.Message.Contains(DesktopSettings.FileName + " not used"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Vibration_shakes_the_view_briefly_unless_it_is_switched_off(bool on)
    {
        using var g = new GameHost();
        g.Engine.Preferences.SetInt(DesktopPlatform.VibrationPref, on ? 1 : 0);
        var platform = new DesktopPlatform(g.Engine);
        platform.Call("vibrator", new object?[] { 5, 1 });
        // Holds the largest offset seen over ten frames, since a shake can pass through zero in
        // any single frame.
        float most = 0;
        for (int i = 0; i < 10; i++)
        {
            g.Host.Step();
            most = Math.Max(most, g.Engine.ViewOffset.Length());
        }
        if (on) Assert.InRange(most, 1f, 30f);
        else Assert.Equal(0f, most);
        g.Host.StepSeconds(1);
        // The offset must return to exactly zero, or the view would stay displaced after the
        // shake.
        Assert.Equal(Vector2.Zero, g.Engine.ViewOffset);
    }

    [Fact]
    public void Notifications_are_recorded_in_the_log_and_cleaned()
    {
        using var g = new GameHost();
        var platform = new DesktopPlatform(g.Engine);
        // The time is passed as Unix milliseconds and logged as a UTC date, so the expected text
        // does not depend on the machine's time zone.
        long at = new DateTimeOffset(2026, 1, 2, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        platform.Call("localNotification", new object?[] { "金币满了", "快回来领取", at, false });
        Assert.True(g.Logged("[Desktop]notification recorded for 2026-01-02 12:00:00: 金币满了 | 快回来领取"));
        Assert.Equal(at, platform.Notifications[0].Time);
        platform.Call("cleanNotification", Array.Empty<object?>());
        Assert.Empty(platform.Notifications);
    }

    /// <summary>
    /// Two path cases and two address cases share one body. A refused value is logged as an error
    /// and does not throw, unlike an argument of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("savePhoto", "../escape.png")]
    [InlineData("savePhoto", "/tmp/abs.png")]
    [InlineData("openWebView", "file:///etc/passwd")]
    [InlineData("openWebView", "javascript:alert(1)")]
    public void Unsafe_paths_and_addresses_are_refused(string func, string value)
    {
        using var g = new GameHost();
        var platform = new DesktopPlatform(g.Engine);
        var opened = new List<Uri>();
        platform.OpenLink = opened.Add;
        var inbox = new Inbox(g.Engine);
        platform.Call("setCallback", new object?[] { inbox });
        platform.Call(func, func == "savePhoto" ? new object?[] { 1, value, new byte[] { 1 } } : new object?[] { value });
        g.Host.StepFrames(2);
        Assert.Empty(opened);
        // The caller still gets its reply when a photo is refused, with Status false; openWebView
        // takes no callback id, so there is nothing to check for it.
        if (func == "savePhoto") Assert.False(JObject.Parse(inbox.Got.Single().Content)!["Status"].AsBool());
        Assert.False(File.Exists(Path.Combine(g.Folder, "escape.png")));
        Assert.False(File.Exists("/tmp/abs.png"));
        Assert.Contains(g.Errors(), e => e.Message.Contains("refused"));
    }

    /// <summary>
    /// The string "5" is not converted to a number: Call throws and names the function. An unknown
    /// function name throws the same exception type.
    /// </summary>
    [Fact]
    public void A_wrongly_typed_argument_is_a_programming_error()
    {
        using var g = new GameHost();
        var platform = new DesktopPlatform(g.Engine);
        var ex = Assert.Throws<ArgumentException>(() => platform.Call("vibrator", new object?[] { "5", 1 }));
        Assert.Contains("vibrator", ex.Message);
        Assert.Throws<ArgumentException>(() => platform.Call("fly", Array.Empty<object?>()));
    }
}
