using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.UI;

/// <summary>
/// The base of every dialog and board: takes the stack's and the pool's notifications (all empty here)
/// and knows the group it was opened in, so it can close exactly that group.
/// </summary>
public abstract class UIBehaviour : Behaviour, IUIStackBehaviour, IUIPoolBehaviour
{
    /// <summary>The open group this object belongs to; null when it is not on a stack.</summary>
    public UIGroup? Group { get; internal set; }

    public virtual void OnUISpawned() { }
    public virtual void OnUIDespawn() { }
    public virtual void OnUIShow(object?[] args) { }
    public virtual void OnUIClose() { }
    public virtual void OnUIPause(bool cover) { }
    public virtual void OnUIResume(bool fromCover) { }

    void IUIStackBehaviour.OnUIShow(object?[] args)
    {
        Shown();
        OnUIShow(args);
    }

    void IUIStackBehaviour.OnUIClose()
    {
        Closed();
        OnUIClose();
    }

    void IUIStackBehaviour.OnUIPause(bool cover) => OnUIPause(cover);
    void IUIStackBehaviour.OnUIResume(bool fromCover) => OnUIResume(fromCover);

    private protected virtual void Shown() { }
    private protected virtual void Closed() { }

    /// <summary>
    /// Closes the group this object was opened in (destroying its objects), wherever it stands: not the
    /// top group of the layer, which may be something opened since. False when it is not open.
    /// </summary>
    public bool CloseSelf(bool destroy = true)
    {
        var g = Group;
        if (g is null)
        {
            Log.Error("UI: " + this + " closes itself but is not open");
            return false;
        }
        return g.Close(destroy);
    }
}

/// <summary>A dialog of which one is open at a time: <see cref="Ins"/> is the open one, null when none is.</summary>
public abstract class SingleUiBehaviour<T> : UIBehaviour where T : SingleUiBehaviour<T>
{
    [ThreadStatic] static T? ins;

    public static T? Ins => ins is not null && !ins.IsDestroyed && ins.IsAttached && ins.Engine == GameEngine.Current ? ins : null;

    private protected override void Shown() => ins = (T)this;

    // A dialog closing after its successor was shown must not clear the successor.
    private protected override void Closed()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
