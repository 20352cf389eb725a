using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Core.Update;

/// <summary>
/// The content-update service: a newer build or a content patch from a server. This build has no such
/// server, so the service only keeps its hooks: switched off (the default, the desktop setting
/// "ContentUpdates") it does nothing at all; switched on it says once that there is nobody to ask.
/// One per engine, created on first use and kept across scene loads.
/// </summary>
public sealed class UpdateManager : Behaviour
{
    public const string NodeName = "UpdateManager(AUTO)";
    /// <summary>The name of the local patch index among the downloaded files.</summary>
    public const string INDEX_FILE_NAME = ".patchIndex";

    public bool isEnable { get; private set; }
    public int VersionCode { get; private set; }
    public string CheckUpdateUrl { get; private set; } = "";
    public JObject CustomData { get; private set; } = new();
    public IUpdateListener? Listener { get; private set; }

    /// <summary>The server's and the local patch indexes; never loaded in this build.</summary>
    public JObject? ServerPatchIndex { get; private set; }
    public JObject? LocalPatchIndex { get; private set; }

    /// <summary>Checks that reached the service while it was on (none while it is off).</summary>
    public int CheckRequests { get; private set; }

    bool saidNoServer;

    /// <summary>The running engine's service, made on first use.</summary>
    public static UpdateManager Ins => For(GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread"));

    public static UpdateManager For(GameEngine engine)
    {
        foreach (var root in engine.Scenes.Persistent.Roots)
            if (root.Name == NodeName && !root.IsDestroyed && root.GetComponent<UpdateManager>() is { IsDestroyed: false } found)
                return found;
        var node = new Node(NodeName);
        node.KeepAcrossLoads();
        return node.AddComponent<UpdateManager>();
    }

    /// <summary>The local patch index's version; -1 when none was loaded (always, while the service is off).</summary>
    public int PatchVersionCode => LocalPatchIndex?["VersionCode"].OptInt(-1) ?? -1;

    public void Init(int versionCode, bool enable)
    {
        isEnable = enable;
        if (!enable) return;
        VersionCode = versionCode;
    }

    /// <summary>Asks the server about <paramref name="url"/>; while the service is off the listener never hears back.</summary>
    public void CheckUpdate(string url, JObject customData, IUpdateListener listener)
    {
        if (!isEnable) return;
        CheckRequests++;
        CheckUpdateUrl = url ?? "";
        CustomData = customData ?? new JObject();
        Listener = listener;
        if (saidNoServer) return;
        saidNoServer = true;
        Log.Info("[UpdateManager]content updates are switched on, but this build has no update server: nothing is checked or downloaded");
    }

    /// <summary>Hands the player to a newer build; nothing while the service is off (and nothing to hand over in this build).</summary>
    public void GoToMainUpdate()
    {
        // No newer build can be found without a server.
    }

    /// <summary>Fetches the patch that was found; nothing while the service is off (and no patch source in this build).</summary>
    public void GotoPatchUpdate()
    {
        // No patch can be found without a server.
    }
}
