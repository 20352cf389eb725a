using System.Globalization;
using Keepfire.Core;
using Keepfire.Core.Update;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.UI;

/// <summary>
/// The menu layer as the content-update service's listener: it asks for a check after the start and on a
/// return to the front (at most every three hours once a check has passed), and restarts the game when a
/// patch is in place. With the service off none of the listener operations is ever reached.
/// </summary>
public sealed partial class ModMenu : IUpdateListener
{
    /// <summary>Seconds after a passed check during which no new check is made.</summary>
    public const long UpdateCheckInterval = 10800;

    /// <summary>
    /// Game time stamp of the last check that found nothing to update; 0 = never. Kept on the layer, which
    /// lives as long as the game does.
    /// </summary>
    public long passUpdateTime { get; set; }

    /// <summary>0 no patch; 1 a patch was found and is being fetched; 2 it is in place and the game must restart.</summary>
    public int hasPatch { get; set; }

    static long Now(Client? client) => client?.System?.NowTimeStamp ?? DateTimeExt.ToTimeStamp(DateTimeExt.LocalNow);

    /// <summary>Asks the service for a check unless one passed within the last three hours.</summary>
    public void CheckUpdateIfNeed()
    {
        var client = Client.Ins;
        if (Now(client) - passUpdateTime <= UpdateCheckInterval) return;
        var updates = UpdateManager.For(Engine);
        // While the service is off there is nothing to ask the bridge for.
        if (!updates.isEnable || client is null) return;
        var data = new JObject
        {
            ["appId"] = client.Config.VortaAppID,
            ["pkgType"] = client.Native?.GetPkgType() ?? "",
            ["udid"] = client.Native?.GetDeviceID() ?? "",
        };
        updates.CheckUpdate(client.Config.CheckUpdateURL ?? "", data, this);
    }

    /// <summary>Restarts the game once a patch is in place.</summary>
    public void RestartIfUpdate()
    {
        if (hasPatch != 2) return;
        hasPatch = 0;
        Client.Ins?.RestartGame();
    }

    // A return to the front checks again, once a check has passed and the hub is up.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || passUpdateTime == 0 || !Client.IsInited) return;
        CheckUpdateIfNeed();
    }

    public void OnPassUpdate()
    {
        passUpdateTime = Now(Client.Ins);
        if (hasPatch == 1) hasPatch = 2;
        RestartIfUpdate();
    }

    public void OnFindMainUpdate(string info) => UpdateManager.For(Engine).GoToMainUpdate();

    public void OnFindPatchUpdate(string info, float size)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Find patch: {0}, {1}", info, size));
        hasPatch = 1;
        UpdateManager.For(Engine).GotoPatchUpdate();
    }

    public void OnError(string error) => Log.Error("热更新出错: " + error);

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }
    public void OnPatchDownloadFail(string error) { }
    public void OnPatchDownloadFinish() { }
    public void OnVerifyStart() { }
    public void OnVerifyFail() { }
    public void OnVerifySuccess() { }
}
