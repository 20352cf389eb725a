using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Routines;
using Keepfire.Framework.Json;
using Keepfire.Platform.Desktop;

namespace Keepfire.Platform;

/// <summary>
/// The only door to the host platform: every platform function is called by its name in the fixed
/// table below, callbacks come back by ID one frame after the platform answers, events at once.
/// Starting the bridge waits for the platform's "init" reply, whose "Config" feeds the configuration's
/// native layer; a platform that never answers is given <see cref="Client.NativeInitTimeout"/> seconds.
/// </summary>
public sealed partial class NativeModule : BaseModule
{
    public const float DefaultInitTimeout = 5f;
    const string ZeroDeviceID = "00000000-0000-0000-0000-000000000000";

    public static readonly IReadOnlyDictionary<string, int> funcIdMap = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["ins"] = 0, ["setCallback"] = 1, ["reportEvent"] = 2, ["getChannelName"] = 3, ["getPkgType"] = 4,
        ["getDeviceID"] = 5, ["getDeviceInfo"] = 6, ["init"] = 10, ["login"] = 11, ["logout"] = 12, ["order"] = 13,
        ["restore"] = 14, ["openUserCenter"] = 15, ["quit"] = 16, ["openWebView"] = 17, ["review"] = 18,
        ["moreGame"] = 19, ["initAds"] = 20, ["updateAdsConfig"] = 48, ["isVideoAdsReady"] = 21,
        ["showVideoAds"] = 22, ["showInterAds"] = 23, ["showBannerAds"] = 24, ["hideBannerAds"] = 25,
        ["showNativeAds"] = 26, ["hideNativeAds"] = 27, ["showFloatAds"] = 28, ["hideFloatAds"] = 29,
        ["showBoxAds"] = 41, ["hideBoxAds"] = 42, ["initLeaderboard"] = 30, ["showLeaderboard"] = 31,
        ["reportLeaderboard"] = 32, ["share"] = 33, ["vibrator"] = 34, ["connectSNS"] = 35,
        ["localNotification"] = 36, ["cleanNotification"] = 37, ["updatePrice"] = 38, ["home"] = 39,
        ["checkSubscription"] = 40, ["cameraScan"] = 43, ["savePhoto"] = 44, ["checkCloudArchive"] = 45,
        ["uploadCloudArchive"] = 46, ["downloadCloudArchive"] = 47,
    };

    static readonly object?[] NoArgs = Array.Empty<object?>();

    // Per hub rather than static: every test (and every hub restart) brings its own platform.
    INativePlatform? nativeClass;
    INativePlatform? ins;
    readonly string?[] funcNames = new string?[64];
    NativeDelegate? nativeDelegate;
    NativeReceiver? receiver;
    Client? client;
    Routine? initTimeout;
    string? _deviceID;

    /// <summary>The start-up reply's "LoginData" (an object or null); the login module takes it from here.</summary>
    public JObject? LoginData { get; private set; }

    /// <summary>True when the platform did not answer "init" in time and start-up went on without it.</summary>
    public bool InitTimedOut { get; private set; }

    public NativeDelegate Delegate => nativeDelegate ?? throw new InvalidOperationException("the native bridge is not started");

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        var hub = client = Client.Ins ?? throw new InvalidOperationException("the native bridge starts inside a hub");
        nativeDelegate = new NativeDelegate(hub);
        nativeDelegate.RegisterEvent(Defines.EVT_CONFIG_UPDATE, OnConfigUpdate);
        receiver = hub.Node.AddComponent<NativeReceiver>();
        receiver.Delegate = nativeDelegate;
        GetJavaIns(hub.Platform ??= new DesktopPlatform(hub.Engine));
        CallNative("setCallback", receiver);

        bool continued = false;
        void Continue()
        {
            if (continued) return;
            continued = true;
            initTimeout?.Stop();
            initTimeout = null;
            cb?.Invoke();
        }
        int id = nativeDelegate.WrapCallback(reply =>
        {
            hub.Config.UpdateNativeConfig(reply is null ? new JObject() : reply["Config"].OptObject());
            LoginData = reply?["LoginData"].OptObject(null);
            Continue();
        });
        CallNative("init", id);

        float wait = hub.NativeInitTimeout;
        if (wait > 0 && !continued)
        {
            initTimeout = hub.Node.Delay(wait, () =>
            {
                initTimeout = null;
                // Answered but not yet run: the reply is on its way next frame.
                if (!nativeDelegate.Cancel(id)) return;
                InitTimedOut = true;
                Log.Error("[NativeModule]init: the platform did not answer within "
                    + wait.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s; starting without its configuration");
                hub.Config.UpdateNativeConfig(new JObject());
                Continue();
            }, unscaled: true);
        }
    }

    void OnConfigUpdate(JObject? data) => client?.Config.UpdateThirdConfig(data);

    public void Ready() { }

    public void Destroy()
    {
        initTimeout?.Stop();
        initTimeout = null;
        nativeDelegate?.Clear();
        if (receiver is not null) receiver.Delegate = null;
    }

    public ModuleSlot Slot => ModuleSlot.Native;
    public string? ToJsonKey() => null;
    public JObject? ToJsonValue() => null;

    // ---- the binding ----

    void GetJavaIns(INativePlatform platform)
    {
        if (ins is not null) return;
        nativeClass = platform;
        ins = CallNative("ins") as INativePlatform ?? platform;
    }

    /// <summary>Calls the platform function of that table name with its arguments in table order.</summary>
    internal object? CallNative(string name, params object?[] args)
    {
        if (!funcIdMap.TryGetValue(name, out int id)) throw new AppException("NativeFunc " + name + " not found in dict");
        var cls = nativeClass ?? throw new InvalidOperationException("the native bridge is not started");
        string? func = funcNames[id];
        if (func is null)
        {
            func = cls.GetFunc(id);
            if (string.IsNullOrEmpty(func)) throw new AppException("NativeFunc " + name + " not found");
            funcNames[id] = func;
        }
        return (ins ?? cls).Call(func, args);
    }

    int Wrap(Action<JObject?>? cb) => Delegate.WrapCallback(cb);

    static string Text(object? result) => result as string ?? "";

    // ---- events ----

    public void RegisterEvent(string evt, Action<JObject?> cb) => Delegate.RegisterEvent(evt, cb);
    public void RemoveEvent(string evt, Action<JObject?> cb) => Delegate.RemoveEvent(evt, cb);
    public void OnEvent(string evt, string content) => Delegate.OnEvent(evt, content);

    // ---- device ----

    /// <summary>The stable device identifier: cached, else the "UDID" preference, else the platform's (the engine's when the platform has none).</summary>
    public string GetDeviceID()
    {
        if (!string.IsNullOrEmpty(_deviceID)) return _deviceID;
        string stored = SecurePrefs.GetString(Defines.UDID);
        if (stored.Length > 0) return _deviceID = stored;
        string id = Text(CallNative("getDeviceID", NoArgs)).Replace(" ", "", StringComparison.Ordinal);
        if (id.Length == 0 || id == ZeroDeviceID) id = (client?.Engine ?? Keepfire.Engine.GameEngine.Current)!.Device.DeviceId;
        SecurePrefs.SetString(Defines.UDID, id);
        SecurePrefs.Save();
        return _deviceID = id;
    }

    /// <summary>No platform call: answers at once that tracking is allowed.</summary>
    public void RequestTracking(Action<JObject> cb) => cb?.Invoke(new JObject { ["Status"] = true });
}
