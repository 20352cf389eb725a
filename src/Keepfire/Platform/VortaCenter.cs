using Keepfire.Framework.Json;

namespace Keepfire.Platform;

/// <summary>
/// STUB until the telemetry service is built: only what the configuration reads of it. It never raises
/// <see cref="OnConfigInited"/> on its own and knows no endpoint, so both URLs are null.
/// Listeners are kept per thread, like the engine, so hubs of parallel tests never see each other.
/// </summary>
public static class VortaCenter
{
    [ThreadStatic] static Action<JObject>? onConfigInited;

    /// <summary>Raised with the server's configuration object once the service has fetched it.</summary>
    public static event Action<JObject>? OnConfigInited
    {
        add => onConfigInited += value;
        remove => onConfigInited -= value;
    }

    /// <summary>The update check address ("/api/update/check" below the service's endpoint); null while there is no endpoint.</summary>
    public static string? CheckUpdateURL => null;

    /// <summary>The feedback page ("/feedback" below the service's endpoint); null while there is no endpoint.</summary>
    public static string? FeedBackURL => null;

    /// <summary>Hands a server configuration to the listeners (the service calls this once it has one).</summary>
    public static void RaiseConfigInited(JObject config) => onConfigInited?.Invoke(config);
}
