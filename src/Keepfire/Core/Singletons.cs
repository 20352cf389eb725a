using Keepfire.Engine;
using Keepfire.Engine.Core;

namespace Keepfire.Core;

/// <summary>
/// A scene-wide single component: <see cref="Ins"/> is the latest one created, and is cleared only when
/// that same one is destroyed (an older copy going away leaves the newer one in place).
/// </summary>
public abstract class GenericSingleton<T> : Behaviour where T : GenericSingleton<T>
{
    [ThreadStatic] static T? ins;

    /// <summary>The current instance of the running engine, or null.</summary>
    public static T? Ins => ins is not null && !ins.IsDestroyed && ins.IsAttached && ins.Engine == GameEngine.Current ? ins : null;

    protected override void Awake() => ins = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}

/// <summary>The same contract as <see cref="GenericSingleton{T}"/>, used by a few UI components.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    [ThreadStatic] static T? ins;

    public static T? Ins => ins is not null && !ins.IsDestroyed && ins.IsAttached && ins.Engine == GameEngine.Current ? ins : null;

    protected override void Awake() => ins = (T)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
