namespace Keepfire.Platform;

/// <summary>
/// The platform layer behind the native bridge: the host's SDK, or a stand-in for it. The bridge asks it
/// for the platform-side name of a function ID, then calls that name with the arguments in table order.
/// A platform answers callbacks and raises events through the receiver it was given by "setCallback",
/// on the main thread and never inside the call that asked.
/// </summary>
public interface INativePlatform
{
    /// <summary>The platform-side method name of a function ID, or null when the platform has none.</summary>
    string? GetFunc(int id);

    /// <summary>Calls a platform method; returns its result (text, bool, an object) or null.</summary>
    object? Call(string func, object?[] args);
}

/// <summary>The game's receiver of platform replies: one-shot callbacks by ID and named events.</summary>
public interface INativeCallback
{
    void onCallback(int id, string content);
    void onEvent(string evt, string content);
}

/// <summary>Shared string constants: names shared with the platform layer and the share feature.</summary>
public static class Defines
{
    /// <summary>The encrypted preference holding the device identifier.</summary>
    public const string SettingUDID = "UDID";

    /// <summary>Native event names.</summary>
    public const string LogoutEvent = "User.Logout";
    public const string IAPUpdateEvent = "IAP.Update";
    public const string IAPResultEvent = "IAP.Result";
    public const string ConfigUpdateEvent = "Config.Update";

    /// <summary>Share parameter names (of an image and of the store link).</summary>
    public const string ShareAssetsImage = "AssetImage";
    public const string ShareMarketUrl = "MarketURL";

    // The bridge's own names for the same values.
    public const string UDID = SettingUDID;
    public const string EVT_CONFIG_UPDATE = ConfigUpdateEvent;
    public const string EVT_IAP_UPDATE = IAPUpdateEvent;
    public const string EVT_IAP_RESULT = IAPResultEvent;
    public const string EVT_USER_LOGOUT = LogoutEvent;
}
