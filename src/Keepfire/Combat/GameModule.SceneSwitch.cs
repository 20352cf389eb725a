using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Scenes;

namespace Keepfire.Combat;

/// <summary>
/// What a scene switch asks of the screens. The UI stack fills these in when it starts; an empty slot is
/// skipped, so the switch itself works headless and before the UI exists.
/// </summary>
public sealed class SceneScreens
{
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
    public SceneScreens Screens { get; } = new();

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
