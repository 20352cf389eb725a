/*
 * Tests the native module, which turns typed calls into named platform functions and routes
 * replies and events back to the game. A ScriptedPlatform records each call and lets the test
 * decide when to answer a callback id or raise an event. Tests of start-up create the client
 * themselves so they can hold back the init reply, while the others begin with StartClient and use
 * the host's own platform. Replies run on the frame after the answer, so tests check before and
 * after a Step; events raised on the main thread run their listeners at once.
 */
using Keepfire.Core;
using Keepfire.Framework.Json;
using Keepfire.Platform;
using Keepfire.Tests.Core.Fakes;

namespace Keepfire.Tests.Platform.Native;

public sealed class NativeModuleTests
{
    static long Frame(GameHost g) => g.Engine.Time.FrameCount;

    /// <summary>
    /// Holds back the init reply for five frames, then answers and follows it into the config, the
    /// login data and the first module's start.
    /// </summary>
    [Fact]
    public void Start_up_waits_for_the_init_reply_which_feeds_the_native_layer_one_frame_after_it_arrives()
    {
        using var g = new GameHost();
        var p = new ScriptedPlatform();
        var journal = new List<string>();
        // Stays at -1 until the ads module is initialised, so a start that never came could not
        // match the expected frame.
        long initFrame = -1;
        // The fake must call cb, as start-up waits for the module to report back before it goes
        // on.
        var ads = new FakeAds(journal) { OnInit = cb => { initFrame = Frame(g); cb(); } };
        var client = Client.Create(p);
        client.NativeInitTimeout = 0.5f;
        client.AddModule(ads);
        client.Init(null);
        Assert.True(g.Host.StepUntil(() => p.CallsOf("init").Any(), 10));
        // The receiver is registered before init is called, otherwise the init reply would have
        // nowhere to go.
        Assert.Equal(new[] { "ins", "setCallback", "init" }, p.Calls.Select(c => c.Func));
        Assert.Same(client.Node.GetComponent<NativeReceiver>(), p.Receiver);
        Assert.Equal(1, p.CallbackId("init", 0));

        g.Host.StepFrames(5);
        // Five frames fit within the 0.5 s time-out, so the empty journal shows that modules wait
        // for the reply.
        Assert.Empty(journal);
        long answered = Frame(g);
        p.Answer(1, "{\"Config\":{\"SupportIAP\":true,\"TypeName\":\"tv\"},\"LoginData\":{\"uid\":\"u1\"}}");
        // Answer just stores the reply; the config changes when the next frame handles it.
        Assert.False(client.Config.SupportIAP);
        g.Host.Step();
        Assert.Equal(answered + 1, initFrame);
        Assert.True(client.Config.SupportIAP);
        Assert.Equal("tv", client.Config.TypeName);
        Assert.Equal("{\"uid\":\"u1\"}", client.Native.LoginData!.ToJsonString());

        // The time-out was called off by the reply.
        g.Host.StepSeconds(1);
        Assert.True(client.Inited);
        Assert.False(client.Native.InitTimedOut);
        Assert.Empty(g.Errors());
    }

    /// <summary>
    /// Answers three requests out of order, one with unreadable content and one whose callback
    /// throws, to show that callbacks are matched by id and not by order of request.
    /// </summary>
    [Fact]
    public void Each_callback_runs_once_on_the_frame_after_its_answer_and_a_second_answer_does_nothing()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var p = g.Platform;
        var got = new List<string>();
        client.Native.Order(new JObject { ["id"] = "gem", ["n"] = 1 }, r => got.Add("order " + r?.ToJsonString()));
        client.Native.Restore(new JObject(), r => got.Add("restore " + (r is null ? "null" : r.ToJsonString())));
        client.Native.ShowVideoAds("Default", null, r => throw new InvalidOperationException("broken reward"));

        Assert.Equal("{\"id\":\"gem\",\"n\":1}", p.Last("order").Args[0]);
        int order = p.CallbackId("order", 1), restore = p.CallbackId("restore", 1);
        // Ids are handed out in sequence, one for each callback that is actually given.
        Assert.Equal(order + 1, restore);
        Assert.Equal(-1, p.CallbackId("showVideoAds", 1)); // no action, no callback
        int video = p.CallbackId("showVideoAds", 2);

        p.Answer(restore, "not an object");
        p.Answer(video, "{\"Status\":true}");
        Assert.Empty(got);
        g.Host.Step();
        // Content that does not parse as an object still runs the callback, with null, so callers
        // have to handle a null reply.
        Assert.Equal(new[] { "restore null" }, got);
        // The exception is caught and logged, so a faulty reward callback does not stop the frame.
        Assert.Contains(g.Errors(), e => e.Message.Contains("broken reward"));

        // This id has been used up and 12345 was never given out; both answers are dropped without
        // an effect.
        p.Answer(restore, "{}");
        p.Answer(12345, "{}");
        g.Host.StepFrames(2);
        Assert.Equal(new[] { "restore null" }, got);

        p.Answer(order, "{\"paid\":true}");
        g.Host.Step();
        Assert.Equal(new[] { "restore null", "order {\"paid\":true}" }, got);
        // Nothing is left waiting, which includes the callback that threw: it is removed as well
        // and cannot run again.
        Assert.Equal(0, client.Native.Delegate.PendingCount);
    }

    /// <summary>
    /// No frame is stepped in this test, so each listener must have run inside Raise.
    /// </summary>
    [Fact]
    public void Events_run_their_listeners_at_once_and_one_without_listeners_is_ignored()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var p = g.Platform;

        // The test registers no listener for this event; the client itself applies the pushed
        // config.
        p.Raise(Defines.EVT_CONFIG_UPDATE, "{\"TypeName\":\"pushed\",\"SupportScan\":true}");
        Assert.Equal("pushed", client.Config.TypeName);
        Assert.True(client.Config.SupportScan);

        var seen = new List<string>();
        // Kept in a variable because RemoveEvent needs the same delegate that was registered; a
        // second lambda with the same text would not match.
        Action<JObject?> listener = o => seen.Add(o is null ? "null" : o.ToJsonString());
        client.Native.RegisterEvent(Defines.EVT_IAP_RESULT, listener);
        // An array is valid JSON but not an object, so the listener receives null.
        p.Raise(Defines.EVT_IAP_RESULT, "[1,2]");
        p.Raise(Defines.EVT_IAP_RESULT, "{\"a\":1}");
        Assert.Equal(new[] { "null", "{\"a\":1}" }, seen);
        client.Native.RemoveEvent(Defines.EVT_IAP_RESULT, listener);
        p.Raise(Defines.EVT_IAP_RESULT, "{}");
        p.Raise("No.Such.Event", "{}");
        Assert.Equal(2, seen.Count);

        client.Native.RegisterEvent(Defines.EVT_USER_LOGOUT, _ => throw new InvalidOperationException("listener fault"));
        p.Raise(Defines.EVT_USER_LOGOUT, "{}");
        // A listener's exception is logged with the event's name in its source and does not reach
        // the code that raised the event.
        Assert.Contains(g.Errors(), e => e.Message.Contains("listener fault") && e.Source == "NativeModule:event User.Logout");
    }

    /// <summary>
    /// Covers two failures with different messages: a name missing from the module's own table, and
    /// a known name for which the platform gives no function.
    /// </summary>
    [Fact]
    public void Unknown_names_and_unresolvable_functions_fail_with_their_messages()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var ex = Assert.Throws<AppException>(() => client.Native.CallNative("launchRocket"));
        Assert.Equal("NativeFunc launchRocket not found in dict", ex.Message);
        g.Platform.Unresolvable("login");
        ex = Assert.Throws<AppException>(() => client.Native.Login(null, _ => { }));
        Assert.Equal("NativeFunc login not found", ex.Message);
    }

    /// <summary>
    /// Never answers init in time, so start-up goes on after the time-out with the default config,
    /// and the reply that comes later must not change it.
    /// </summary>
    [Fact]
    public void A_platform_that_never_answers_init_does_not_block_start_up_and_a_late_answer_is_ignored()
    {
        using var g = new GameHost();
        var p = new ScriptedPlatform();
        var journal = new List<string>();
        var client = Client.Create(p);
        client.NativeInitTimeout = 0.5f;
        client.AddModule(new FakeAds(journal));
        client.Init(null);
        g.Host.StepSeconds(0.4f);
        // At 0.4 s of the 0.5 s allowed, start-up must still be waiting.
        Assert.False(client.Inited);
        Assert.True(g.Host.StepUntil(() => client.Inited, 30));
        Assert.True(client.Native.InitTimedOut);
        Assert.Contains(g.Errors(), e => e.Message.StartsWith("[NativeModule]init: the platform did not answer within 0.5 s", StringComparison.Ordinal));
        Assert.True(g.Logged("[客户端]初始化完成"));

        p.Answer(p.CallbackId("init", 0), "{\"Config\":{\"SupportIAP\":true}}");
        g.Host.StepFrames(3);
        Assert.False(client.Config.SupportIAP);
        // Each step appears once, so the late reply did not start the modules a second time.
        Assert.Equal(new[] { "Init FakeAds", "Ready FakeAds" }, journal);
    }

    /// <summary>
    /// The lambdas compare their thread with the test's own, which is the one that steps the host.
    /// </summary>
    [Fact]
    public void Replies_made_on_another_thread_are_run_on_the_main_thread()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var p = g.Platform;
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        client.Native.CameraScan(_ => ran.Add("scan " + (Environment.CurrentManagedThreadId == main)));
        client.Native.RegisterEvent(Defines.EVT_IAP_UPDATE, _ => ran.Add("event " + (Environment.CurrentManagedThreadId == main)));
        int id = p.CallbackId("cameraScan", 0);
        var t = new Thread(() =>
        {
            p.Answer(id, "{}");
            p.Raise(Defines.EVT_IAP_UPDATE, "{}");
        });
        t.Start();
        t.Join();
        // The other thread has finished, yet nothing has run, because its messages wait for the
        // main thread's next step.
        Assert.Empty(ran);
        g.Host.StepFrames(2);
        // The answer was sent first but runs second: a reply waits one more frame, while an event
        // runs its listeners as soon as it reaches the main thread.
        Assert.Equal(new[] { "event True", "scan True" }, ran);
    }

    /// <summary>
    /// A null expected value means the platform's id is not accepted and the engine's own device id
    /// is used instead.
    /// </summary>
    [Theory]
    [InlineData(" 12ab 34cd ", "12ab34cd")]
    [InlineData("", null)]
    [InlineData("00000000-0000-0000-0000-000000000000", null)]
    public void The_device_id_is_the_platform_one_without_spaces_else_the_engine_one_and_is_kept(string platformId, string? expected)
    {
        using var g = new GameHost();
        var client = g.StartClient();
        g.Platform.Returns("getDeviceID", platformId);
        string id = client.Native.GetDeviceID();
        Assert.Equal(expected ?? g.Engine.Device.DeviceId, id);
        Assert.Equal(id, client.Native.GetDeviceID());
        // The second read comes from the kept value, so the platform is asked once.
        Assert.Single(g.Platform.CallsOf("getDeviceID"));
        Assert.Equal(id, SecurePrefs.GetString(Defines.UDID));

        // The next start keeps it, whatever the platform says then.
        client.Destroy();
        // Lets the destroyed client go before a new one is created on the same host.
        g.Host.Step();
        // This platform was never given the first one's id, so an equal result below must come
        // from the stored value.
        var again = Client.Create(new ScriptedPlatform { InitReply = "{}" });
        again.Init(null);
        Assert.True(g.Host.StepUntil(() => again.Inited, 30));
        Assert.Equal(id, again.Native.GetDeviceID());
    }

    [Fact]
    public void Tracking_is_answered_at_once_without_the_platform()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        JObject? reply = null;
        // Start-up has already made calls of its own, so the count is compared before and after
        // instead of with zero.
        int calls = g.Platform.Calls.Count;
        client.Native.RequestTracking(r => reply = r);
        // The reply is there without a frame being stepped, unlike the replies that come from the
        // platform.
        Assert.True(reply!["Status"].AsBool());
        Assert.Equal(calls, g.Platform.Calls.Count);
    }
}
