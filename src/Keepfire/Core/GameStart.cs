using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Platform;
using Keepfire.Platform.Desktop;

namespace Keepfire.Core;

/// <summary>
/// The start-up chain the executable runs once its engine and title scene exist: the scene-level
/// manager (whose quit path saves), the sound manager, the career scene "Main" registered, the hub on the
/// platform, the content-update service (off), the hub's initialisation, then "Main" loaded once the hub
/// is ready and the update check asked for in every case.
/// </summary>
public static class GameStart
{
    /// <summary>
    /// Unscaled seconds of start-up before the title and the loading page are drawn at all: a start that
    /// is over sooner shows the career board as its first picture, without a flash of pages nobody can read.
    /// </summary>
    public const float LoadingShownAfter = 0.3f;

    /// <param name="platform">the platform behind the native bridge; the desktop platform when null</param>
    public static Client Run(GameEngine engine, INativePlatform? platform = null)
    {
        GameEngine.Current = engine;
        if (GameManager.Ins is null) new Node("GameManager").AddComponent<GameManager>();
        engine.HoldDrawing = true;
        GameManager.Ins!.Node.Delay(LoadingShownAfter, () => engine.HoldDrawing = false, unscaled: true);
        if (UI.Sound.AudioManager.Ins is null) UI.Sound.AudioManager.Create();
        // The language and its texts, then the UI root with its layers, before the hub shows anything.
        Framework.Localization.LocalizationStartup.Run();
        TitleScene.Localize(engine);
        UI.UI.Create();
        var desktop = platform as DesktopPlatform;
        if (platform is null) platform = desktop = new DesktopPlatform(engine);
        // A desktop clock moved by the settings, before anything reads the time.
        if (desktop is not null && desktop.Settings.ClockOffsetHours is var hours and not 0 && engine.Clock is not OffsetWallClock)
        {
            engine.Clock = new OffsetWallClock(engine.Clock, TimeSpan.FromHours(hours));
            engine.Logger.Info("[GameStart]wall clock moved by " + hours.ToString(System.Globalization.CultureInfo.InvariantCulture) + " h (setting ClockOffsetHours)");
        }
        // A scene registered before (a test's stand-in) is kept.
        if (!engine.Scenes.IsRegistered(Client.MainSceneName)) Board.MainScene.Register(engine);
        if (!engine.Scenes.IsRegistered(Combat.GameModule.BattleScene)) Battle.Field.BattleScene.Register(engine);
        var client = Client.Create(platform);
        if (desktop is not null) client.Seams.DevKeys = desktop.Settings.Data["DevKeys"].OptBool(false);
        if (desktop is not null) client.NativeInitTimeout = desktop.Settings.NativeInitTimeout;
        // The content-update service starts switched off unless the desktop settings turn it on.
        Update.UpdateManager.For(engine).Init(client.Config.VersionCode, desktop?.Settings.ContentUpdates ?? false);
        client.Init(ex =>
        {
            if (ex is null && engine.Scenes.IsRegistered(Client.MainSceneName))
            {
                var runner = GameManager.Ins?.Node;
                if (runner is null) engine.Scenes.LoadAsync(Client.MainSceneName);
                else runner.StartRoutine(LoadScene(engine, client, Client.MainSceneName));
            }
            try { UI.ModMenu.Ins?.CheckUpdateIfNeed(); }
            catch (Exception e) { Engine.Diagnostics.Log.Exception(e, "[GameStart] update check"); }
        });
        return client;
    }

    /// <summary>
    /// The first load of the career scene: the scene, then the main board over it, then the loading page goes.
    /// It is not a scene switch of the game flow: time scale and loading flag stay as they are.
    /// </summary>
    static System.Collections.IEnumerator LoadScene(GameEngine engine, Client client, string sceneName)
    {
        var op = engine.Scenes.LoadAsync(sceneName);
        while (!op.IsDone) yield return null;
        UI.MainBoard.Show();
        yield return Engine.Routines.Wait.EndOfFrame;
        UI.LoadBoard.Close();
        // Closed at the end of the frame, before it is drawn: this frame is the first to show the board.
        engine.HoldDrawing = false;
        client.Seams.BoardShown.Reach()?.Invoke();
        // The launch dialogs wait for the tutorial's end, and never come twice in a run.
        if (!TutorialOver(client) || client.Sign is { HasShowDailySign: true }) yield break;
        yield return Engine.Routines.Wait.Seconds(LaunchDialogsDelay);
        if (!ReferenceEquals(Client.Ins, client)) yield break;
        double offline = 0;
        try { if (UI.OfflineRewardDialog.Show() is not null) offline = client.Player?.NowOfflineReward ?? 0; }
        catch (Exception ex) { Engine.Diagnostics.Log.Exception(ex, "[GameStart] offline income"); }
        bool signIn = false;
        if (client.Seams.SignInDue.Reach() is { } due && client.Seams.OpenSignIn.Reach() is { } open && due())
        {
            open();
            signIn = true;
        }
        Engine.Diagnostics.Log.Info("[GameStart]launch dialogs: offline income " + offline.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            + ", sign-in " + (signIn ? "opened" : "not due"));
    }

    /// <summary>Game seconds between the first board and the launch dialogs.</summary>
    public const float LaunchDialogsDelay = 0.5f;

    static bool TutorialOver(Client client) => client.Cannon?.NowToturial is not { } step || step() < 0 || step() > 3;
}
