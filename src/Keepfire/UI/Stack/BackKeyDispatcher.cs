using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;

namespace Keepfire.UI;

/// <summary>
/// The one place the back key (Escape) closes dialogs: a press acts for the top group of the menu layer
/// only, and only when that group holds a back button that answers the key, so one press closes at most
/// one group. Nothing happens while the wait overlay or the loading page is up or a scene is loading.
/// It is the menu layer's handler of the engine's back dispatcher, which hands each press to one handler.
/// </summary>
public sealed class BackKeyDispatcher : Behaviour, IBackHandler
{
    readonly List<MenuBackBtn> scratch = new();

    /// <summary>Back presses that closed something.</summary>
    public int Handled { get; private set; }

    protected override void OnEnable() => BackDispatcher.For(Engine).Add(this);
    protected override void OnDisable() => BackDispatcher.For(Engine).Remove(this);

    /// <summary>A press while something blocks the key is swallowed; one with no back button on top is left to older handlers.</summary>
    bool IBackHandler.OnBack() => IsBlocked() || Dispatch();

    /// <summary>Delivers one back press; true when a back button acted.</summary>
    public bool Dispatch()
    {
        if (IsBlocked()) return false;
        var group = ModMenu.Ins?.TopGroup;
        if (group is null) return false;
        var btn = Responding(group);
        if (btn is null) return false;
        Handled++;
        btn.OnBackKey();
        return true;
    }

    /// <summary>The wait overlay or the loading page is up, or a scene is loading.</summary>
    public bool IsBlocked()
    {
        if (WaitingDialog.Ins is not null) return true;
        if (ModLoad.Ins is { } load && load.Pages.Count > 0) return true;
        if (Engine.Scenes.IsLoading) return true;
        if (Client.Ins is { } client)
        {
            // The hub's loading page, when it shows it outside the loading layer.
            if (client.LoadBoard is { IsDestroyed: false, ActiveInHierarchy: true }) return true;
            foreach (var m in client.modList)
                if (m is ISceneLoadingFlag { IsLoadingScene: true }) return true;
        }
        return false;
    }

    MenuBackBtn? Responding(UIGroup group)
    {
        // Newest object first: a dialog's button before its backdrop's.
        for (int i = group.Items.Count - 1; i >= 0; i--)
        {
            var it = group.Items[i];
            if (!it.Exists || !it.Instance.ActiveInHierarchy) continue;
            scratch.Clear();
            it.Instance.GetComponentsInChildren(scratch);
            foreach (var b in scratch)
            {
                if (b.IsActiveAndEnabled && !b.dontRespondToEscapeKey)
                {
                    scratch.Clear();
                    return b;
                }
            }
        }
        scratch.Clear();
        return null;
    }
}
