using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.UI;

namespace Keepfire.Combat;

/// <summary>
/// What a scene switch asks of the screens. The standard set works the UI stack (each step does nothing
/// while the UI root is absent); a slot may be replaced, and an empty one is skipped.
/// </summary>
public sealed class SceneScreens
{
    static readonly string[] MainBoardPath = { UIPaths.MainBoard };
    static readonly string[] BattleBoardPath = { UIPaths.BattleBoard };
    static readonly string[] SecretBoardPath = { UIPaths.SecretBoard };

    /// <summary>The loading page on the loading layer, the menu layer's CloseAll, and the mode's board covering the screen.</summary>
    public static SceneScreens Standard() => new()
    {
        ShowLoading = () => LoadBoard.Show(),
        CloseLoading = LoadBoard.Close,
        CloseAllMenus = () => ModMenu.Ins?.CloseAll(true),
        ShowBoard = CoverBoard,
    };

    // The boards open as their own Show does: one page covering the screen. A board not built yet is skipped.
    static void CoverBoard(GameMode mode)
    {
        var paths = mode switch
        {
            GameMode.Battle => BattleBoardPath,
            GameMode.Secret => SecretBoardPath,
            _ => MainBoardPath,
        };
        if (ModMenu.Ins is { } menu && UResources.Load<Template>(paths[0]) is not null) menu.Cover(paths, false);
    }

    /// <summary>Opens the loading page.</summary>
    public Action? ShowLoading;

    /// <summary>Closes the loading page.</summary>
    public Action? CloseLoading;

    /// <summary>Closes every group of the menu layer (its CloseAll), boards and dialogs alike.</summary>
    public Action? CloseAllMenus;

    /// <summary>Shows the main page of the mode's scene: the main board, the battle board or the secret board.</summary>
    public Action<GameMode>? ShowBoard;
}

public sealed partial class GameModule
{
    public const string MainScene = "Main", BattleScene = "Battle", SecretScene = "Secret", EmptyScene = "Empty";

    /// <summary>The screens the switch opens and closes.</summary>
    public SceneScreens Screens { get; set; } = SceneScreens.Standard();

    /// <summary>Raised after a switch has finished: the new scene is shown and the loading flag is down.</summary>
    public event Action<GameMode>? SceneSwitched;

    public static string SceneOf(GameMode mode) => mode switch
    {
        GameMode.Battle => BattleScene,
        GameMode.Secret => SecretScene,
        _ => MainScene,
    };

    /// <summary>
    /// Switches to the scene of <paramref name="mode"/> (every change of scene during play comes here):
    /// loading flag up, the mode set, every pooled object returned and the pools cleared, the loading page
    /// (unless <paramref name="showLoading"/> is false), time scale 0 while the scene loads; then time
    /// scale 1, every menu group closed, the scene's board shown, the loading page closed, the flag down.
    /// <paramref name="throughEmpty"/> loads "Empty" first (a retried secret level). False, and nothing
    /// changes, while another switch runs or when the scene does not exist.
    /// </summary>
    public bool ChangeScene(GameMode mode, bool showLoading = true, bool throughEmpty = false)
    {
        string target = SceneOf(mode);
        if (IsLoadingScene)
        {
            LogIgnored(target);
            return false;
        }
        var e = engine ?? GameEngine.Current;
        if (e is null) return false;
        if (!e.Scenes.IsRegistered(target) || (throughEmpty && !e.Scenes.IsRegistered(EmptyScene)))
        {
            Log.Error("[GameModule] no scene " + (throughEmpty && !e.Scenes.IsRegistered(EmptyScene) ? EmptyScene : target) + " to switch to");
            return false;
        }

        // What the old scene changed is written before the switch stops the saves.
        Client.Ins?.Flush();
        IsLoadingScene = true;
        Mode = mode;
        GameManager.Ins?.Pool.Clear();
        bool loadingShown = showLoading && Screens.ShowLoading is not null;
        if (showLoading) Screens.ShowLoading?.Invoke();
        e.Time.TimeScale = 0;

        if (throughEmpty)
            e.Scenes.LoadAsync(EmptyScene).Completed += _ => LoadTarget(e, target, mode, loadingShown);
        else LoadTarget(e, target, mode, loadingShown);
        return true;
    }

    void LoadTarget(GameEngine e, string target, GameMode mode, bool loadingShown) =>
        e.Scenes.LoadAsync(target).Completed += _ => OnSceneReady(e, mode, loadingShown);

    void OnSceneReady(GameEngine e, GameMode mode, bool loadingShown)
    {
        e.Time.TimeScale = 1;
        try
        {
            // The old scene's dialogs go before the new board opens, so nothing of the old scene stays on the stack.
            Screens.CloseAllMenus?.Invoke();
            Screens.ShowBoard?.Invoke(mode);
            if (loadingShown) Screens.CloseLoading?.Invoke();
        }
        finally
        {
            IsLoadingScene = false;
        }
        SceneSwitched?.Invoke(mode);
    }
}
