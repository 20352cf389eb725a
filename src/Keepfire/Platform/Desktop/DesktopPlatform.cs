using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Storage;
using Keepfire.Framework.Json;

namespace Keepfire.Platform.Desktop;

/// <summary>
/// The platform layer of the desktop build. Every function of the bridge's table has its desktop meaning;
/// answers are queued and delivered on the main thread at the start of a later frame, never inside the call.
/// Features a desktop does not have answer as an absent feature does: no ad ready, a failed purchase,
/// login or scan (null), nothing shown. Notifications are only recorded: a closed game has no scheduler.
/// </summary>
public sealed class DesktopPlatform : INativePlatform, IEngineSystem
{
    /// <summary>The plain preference that gates vibration (1 on, 0 off; on when absent).</summary>
    public const string VibrationPref = "IsVibrationOn";
    public const string PhotoFolder = "Photos";

    /// <summary>A notification the game asked for; <see cref="Time"/> in milliseconds since 1970 (UTC).</summary>
    public readonly record struct Notification(string Title, string Message, long Time, bool RepeatDaily);

    readonly record struct Reply(long Frame, int Id, string? Event, string Content);

    static readonly string?[] Funcs = BuildFuncs();

    readonly GameEngine engine;
    readonly List<Reply> outbox = new();
    readonly List<Reply> due = new();
    readonly List<Notification> notifications = new();
    readonly ViewShake shake = new();
    INativeCallback? receiver;

    public DesktopPlatform(GameEngine engine, DesktopSettings? settings = null)
    {
        this.engine = engine;
        Settings = settings ?? DesktopSettings.Load(engine);
        VideoLimit = new VideoFrequencyLimit(Settings.VideosPerHour, Settings.VideoGapSeconds, engine.Preferences, Settings.VideosPerDay);
        engine.AddSystem(this);
    }

    public DesktopSettings Settings { get; }

    /// <summary>How often a rewarded card may run; over it no video is ready.</summary>
    public VideoFrequencyLimit VideoLimit { get; }

    /// <summary>Notifications scheduled and not cleaned, in the order asked.</summary>
    public IReadOnlyList<Notification> Notifications => notifications;

    /// <summary>Answers waiting for a later frame.</summary>
    public int PendingReplies => outbox.Count;

    /// <summary>Opens a checked http(s) address in the system browser; tests replace it.</summary>
    public Action<Uri> OpenLink { get; set; } = DefaultOpenLink;

    static string?[] BuildFuncs()
    {
        var names = new string?[64];
        foreach (var (name, id) in NativeModule.funcIdMap) names[id] = name;
        return names;
    }

    // The desktop's methods carry the table's own names.
    public string? GetFunc(int id) => (uint)id < (uint)Funcs.Length ? Funcs[id] : null;

    public object? Call(string func, object?[] args)
    {
        switch (func)
        {
            case "ins": return this;
            case "setCallback":
                receiver = Arg<INativeCallback>(args, 0, func);
                return null;
            case "getChannelName": return Settings.ChannelName;
            case "getPkgType": return Settings.PkgType;
            case "getDeviceID": return engine.Device.DeviceId;
            case "getDeviceInfo": return DeviceInfoText();
            case "init":
                Answer(Id(args, 0, func), new JObject { ["Config"] = Settings.Config.Copy(), ["LoginData"] = new JNull() }.ToJsonString());
                return null;
            // No account, store, camera or cloud on this platform yet: each answers as failed.
            case "login":
            case "order":
            case "restore":
            case "checkSubscription":
            case "connectSNS":
                Answer(Id(args, 1, func), "");
                return null;
            case "cameraScan":
                Answer(Id(args, 0, func), "");
                return null;
            case "checkCloudArchive":
            case "uploadCloudArchive":
            case "downloadCloudArchive":
                Answer(Id(args, 1, func), "");
                return null;
            case "isVideoAdsReady": return VideoReady();
            case "showVideoAds":
            case "showInterAds":
                ShowSponsor(func == "showVideoAds", Id(args, 1, func), Id(args, 2, func));
                return null;
            case "quit":
                engine.RequestQuit();
                return null;
            case "openWebView":
                Open(Arg<string>(args, 0, func));
                return null;
            case "vibrator":
                Vibrate(Arg<int>(args, 0, func), Arg<int>(args, 1, func));
                return null;
            case "localNotification":
                Schedule(new Notification(Arg<string>(args, 0, func), Arg<string>(args, 1, func), Arg<long>(args, 2, func), Arg<bool>(args, 3, func)));
                return null;
            case "cleanNotification":
                if (notifications.Count > 0) engine.Logger.Info("[Desktop]notifications cleared: " + notifications.Count.ToString(CultureInfo.InvariantCulture));
                notifications.Clear();
                return null;
            case "savePhoto":
                Answer(Id(args, 0, func), SavePhoto(Arg<string>(args, 1, func), Arg<byte[]>(args, 2, func)));
                return null;
            // Functions whose feature a desktop does not have: nothing to do.
            case "reportEvent":
            case "logout":
            case "openUserCenter":
            case "review":
            case "moreGame":
            case "home":
            case "initAds":
            case "updateAdsConfig":
            case "showBannerAds":
            case "hideBannerAds":
            case "showNativeAds":
            case "hideNativeAds":
            case "showFloatAds":
            case "hideFloatAds":
            case "showBoxAds":
            case "hideBoxAds":
            case "initLeaderboard":
            case "showLeaderboard":
            case "reportLeaderboard":
            case "share":
            case "updatePrice":
                return null;
            default:
                throw new ArgumentException("the desktop platform has no function " + func);
        }
    }

    /// <summary>Raises a platform event in a later frame (the desktop's own pushes, and tests).</summary>
    public void RaiseEvent(string evt, string content) => outbox.Add(new Reply(engine.Time.FrameCount, 0, evt, content));

    void Answer(int id, string content)
    {
        if (id < 0) return;
        outbox.Add(new Reply(engine.Time.FrameCount, id, null, content));
    }

    // Start of the frame: answers queued in earlier frames go out, in the order they were made.
    public void OnInput(GameEngine e)
    {
        if (outbox.Count == 0) return;
        long frame = e.Time.FrameCount;
        due.Clear();
        for (int i = 0; i < outbox.Count; i++)
            if (outbox[i].Frame < frame) due.Add(outbox[i]);
        if (due.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < outbox.Count; i++)
            if (outbox[i].Frame >= frame) outbox[kept++] = outbox[i];
        outbox.RemoveRange(kept, outbox.Count - kept);
        var to = receiver;
        for (int i = 0; i < due.Count; i++)
        {
            var r = due[i];
            if (to is null) continue;
            try
            {
                if (r.Event is null) to.onCallback(r.Id, r.Content);
                else to.onEvent(r.Event, r.Content);
            }
            catch (Exception ex) { e.Logger.Exception(ex, "DesktopPlatform.reply"); }
        }
        due.Clear();
    }

    public void OnLayout(GameEngine e) => shake.Step(e);

    // ---- functions with a desktop meaning ----

    /// <summary>The sponsor card on screen, or null.</summary>
    public SponsorOverlay? Sponsor => sponsor is { IsRunning: true } ? sponsor : null;

    SponsorOverlay? sponsor;

    // Interstitials are paced by the game's own intervals; only rewarded cards count against the limit.
    /// <summary>What "isVideoAdsReady" answers now: ads on and the limit not reached.</summary>
    public bool VideoReady() => Settings.AdsReady && VideoLimit.Allows(engine.Clock.UtcNow);

    // An ad asked while one runs, while ads are set as not ready, or a video over the limit, finishes at
    // once as not watched.
    void ShowSponsor(bool rewarded, int startId, int finishId)
    {
        if (Sponsor is not null || !Settings.AdsReady || (rewarded && !VideoReady()))
        {
            Answer(finishId, "{\"Status\":false}");
            return;
        }
        if (rewarded) VideoLimit.Record(engine.Clock.UtcNow);
        Answer(startId, "{}");
        sponsor = SponsorOverlay.Open(engine, Settings.AdSeconds, rewarded, watched =>
        {
            sponsor = null;
            Answer(finishId, watched ? "{\"Status\":true}" : "{\"Status\":false}");
        });
    }

    void Vibrate(int durationMs, int amplitude)
    {
        if (engine.Preferences.GetInt(VibrationPref, 1) == 0) return;
        shake.Start(durationMs, amplitude);
    }

    void Schedule(Notification n)
    {
        notifications.Add(n);
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(n.Time).UtcDateTime, engine.Clock.TimeZone);
        engine.Logger.Info("[Desktop]notification recorded for " + local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            + (n.RepeatDaily ? " (daily): " : ": ") + n.Title + " | " + n.Message);
    }

    void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            engine.Logger.Error("[Desktop]openWebView refused an address that is not http(s): " + url);
            return;
        }
        try { OpenLink(uri); }
        catch (Exception ex) { engine.Logger.Error("[Desktop]openWebView could not open " + uri + ": " + ex.Message); }
    }

    static void DefaultOpenLink(Uri uri) =>
        System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();

    // Photos go to a folder of the data folder, under their bare file name.
    string SavePhoto(string fileName, byte[] image)
    {
        string name = Path.GetFileName(fileName ?? "");
        if (name.Length == 0 || name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name != fileName)
        {
            engine.Logger.Error("[Desktop]savePhoto refused the file name " + fileName);
            return "{\"Status\":false}";
        }
        try
        {
            string path = Path.Combine(engine.Device.DataFolder, PhotoFolder, name);
            AtomicFile.Write(path, image);
            return new JObject { ["Status"] = true, ["Path"] = path }.ToJsonString();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Logger.Error("[Desktop]savePhoto failed: " + ex.Message);
            return "{\"Status\":false}";
        }
    }

    string DeviceInfoText() => new JObject
    {
        ["platform"] = "desktop",
        ["os"] = RuntimeInformation.OSDescription,
        ["arch"] = RuntimeInformation.OSArchitecture.ToString(),
        ["lang"] = engine.Device.SystemLanguage,
        ["deviceid"] = engine.Device.DeviceId,
    }.ToJsonString();

    // ---- arguments ----

    static T Arg<T>(object?[] args, int i, string func)
    {
        if (i < args.Length && args[i] is T v) return v;
        throw new ArgumentException(func + " takes a " + typeof(T).Name + " as argument " + (i + 1).ToString(CultureInfo.InvariantCulture));
    }

    static int Id(object?[] args, int i, string func) => Arg<int>(args, i, func);
}

/// <summary>The desktop's vibration: the whole view shakes briefly, fading out.</summary>
internal sealed class ViewShake
{
    const float MinSeconds = 0.12f, MaxSeconds = 0.6f;
    float left, total, amplitude;
    double time;

    public bool IsShaking => left > 0;

    public void Start(int durationMs, int strength)
    {
        float seconds = Math.Clamp(durationMs / 1000f, MinSeconds, MaxSeconds);
        // Android amplitudes run 1..255; a few canvas units reads as a tremor, not a jump.
        float amp = 4f + 12f * Math.Clamp(strength, 1, 255) / 255f;
        if (left <= 0)
        {
            time = 0;
            left = total = seconds;
            amplitude = amp;
            return;
        }
        left = Math.Max(left, seconds);
        total = Math.Max(total, left);
        amplitude = Math.Max(amplitude, amp);
    }

    public void Step(GameEngine engine)
    {
        if (left <= 0) return;
        float dt = engine.Time.UnscaledDeltaTime;
        left -= dt;
        time += dt;
        if (left <= 0)
        {
            left = 0;
            total = 0;
            amplitude = 0;
            engine.ViewOffset = Vector2.Zero;
            return;
        }
        float fade = total > 0 ? left / total : 0;
        float a = amplitude * fade;
        engine.ViewOffset = new Vector2(MathF.Sin((float)(time * 2 * Math.PI * 23)) * a, MathF.Cos((float)(time * 2 * Math.PI * 17)) * a * 0.6f);
    }
}
