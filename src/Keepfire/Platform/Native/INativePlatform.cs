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

/// <summary>Names shared with the platform layer.</summary>
public static class Defines
{
    /// <summary>The encrypted preference holding the device identifier.</summary>
    public const string UDID = "UDID";

    public const string EVT_CONFIG_UPDATE = "Config.Update";
    public const string EVT_IAP_UPDATE = "IAP.Update";
    public const string EVT_IAP_RESULT = "IAP.Result";
    public const string EVT_USER_LOGOUT = "User.Logout";
}
