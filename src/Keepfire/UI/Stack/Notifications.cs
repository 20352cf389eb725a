namespace Keepfire.UI;

/// <summary>What an object on a UI stack is told: shown (with the opener's arguments), closed, paused by something opened over it, resumed.</summary>
public interface IUIStackBehaviour
{
    void OnUIShow(object?[] args);
    void OnUIClose();

    /// <param name="cover">true when a new page covers it (it is then deactivated), false for an overlay</param>
    void OnUIPause(bool cover);

    /// <param name="fromCover">true when the page that covered it went away</param>
    void OnUIResume(bool fromCover);
}

/// <summary>What a pooled UI object is told when it is taken from its pool and when it goes back.</summary>
public interface IUIPoolBehaviour
{
    void OnUISpawned();
    void OnUIDespawn();
}

/// <summary>
/// The typed opening hook of a dialog: <c>Show</c> hands its arguments to the one dialog class that
/// declares this, so a dialog and its opener that disagree on the arguments do not compile.
/// </summary>
public interface IUIShowArgs<in TArgs>
{
    void OnUIShowArgs(TArgs args);
}

/// <summary>Arguments travelling with an opened group, delivered to the components that take them.</summary>
public abstract class UIShowArgs
{
    /// <summary>The arguments as <see cref="IUIStackBehaviour.OnUIShow"/> receives them.</summary>
    public abstract object?[] Values { get; }

    /// <summary>Hands the arguments to the component when it takes them; true when it did.</summary>
    internal abstract bool Deliver(IUIStackBehaviour target);

    /// <summary>The class that should have taken them (for the log when none did), or null.</summary>
    internal abstract Type? Receiver { get; }

    public static UIShowArgs None { get; } = new Untyped(Array.Empty<object?>());

    public static UIShowArgs Of(params object?[] values) => new Untyped(values);

    /// <summary>Arguments for <typeparamref name="TDialog"/>; it must declare <see cref="IUIShowArgs{TArgs}"/> of exactly these.</summary>
    public static UIShowArgs For<TDialog, TArgs>(TArgs args) where TDialog : class, IUIShowArgs<TArgs> =>
        new Typed<TDialog, TArgs>(args);

    sealed class Untyped(object?[] values) : UIShowArgs
    {
        public override object?[] Values => values;
        internal override bool Deliver(IUIStackBehaviour target) => false;
        internal override Type? Receiver => null;
    }

    sealed class Typed<TDialog, TArgs>(TArgs args) : UIShowArgs where TDialog : class, IUIShowArgs<TArgs>
    {
        object?[]? values;
        public override object?[] Values => values ??= new object?[] { args };

        internal override bool Deliver(IUIStackBehaviour target)
        {
            if (target is not TDialog dialog) return false;
            dialog.OnUIShowArgs(args);
            return true;
        }

        internal override Type? Receiver => typeof(TDialog);
    }
}
