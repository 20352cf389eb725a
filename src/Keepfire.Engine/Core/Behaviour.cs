using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Keepfire.Engine.Core;

/// <summary>The per-frame hooks a behaviour's type overrides; the frame calls only those.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

/// <summary>
/// A component with a life: Awake when added, OnEnable/OnDisable as it becomes active and inactive,
/// Start before its first Update, Update and LateUpdate every frame while active, OnDestroy last.
/// Every hook runs inside the engine's guard: an exception is logged with its source and play goes on.
/// A type that does not override Update (or LateUpdate) costs the frame nothing there: most components
/// (pictures, colliders, texts) only hold what is drawn or hit.
/// </summary>
// The methods are kept for every behaviour type, so a native build can still tell which hooks a type overrides.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool IsRunning;      // enabled and node active in hierarchy, OnEnable called
    internal bool Started;
    internal bool StartPending;
    internal FrameHooks Hooks;
    // Places in the engine's lists of running behaviours; -1 when not in one.
    internal int RunningSlot = -1, UpdateSlot = -1, LateUpdateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) Refresh();
        }
    }

    /// <summary>Enabled, on an active node, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    public Time.GameTime Time => Engine.Time;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The window lost (true) or regained (false) focus: the mobile pause.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void Created()
    {
        var engine = Engine;
        Hooks = engine.HooksOf(this);
        engine.Guard(this, "Awake", static b => b.Awake());
        Refresh();
    }

    internal override void HierarchyActiveChanged() => Refresh();

    internal void Refresh()
    {
        bool shouldRun = enabled && !IsDestroyed && Node.ActiveInHierarchy && !Node.IsDestroyed;
        if (shouldRun == IsRunning) return;
        var engine = Engine;
        IsRunning = shouldRun;
        if (shouldRun)
        {
            engine.RegisterRunning(this);
            engine.Guard(this, "OnEnable", static b => b.OnEnable());
        }
        else
        {
            engine.UnregisterRunning(this);
            engine.Guard(this, "OnDisable", static b => b.OnDisable());
        }
    }

    internal override void Destroyed()
    {
        if (IsRunning)
        {
            IsRunning = false;
            Engine.UnregisterRunning(this);
            Engine.Guard(this, "OnDisable", static b => b.OnDisable());
        }
        Engine.Guard(this, "OnDestroy", static b => b.OnDestroy());
    }

    /// <summary>Which of Update and LateUpdate the type overrides (looked up once per type by the engine).</summary>
    internal FrameHooks FindHooks() => FrameHooksOf.Type(GetType());

    /// <summary>Starts a routine owned by this behaviour's node.</summary>
    public Routines.Routine StartRoutine(System.Collections.IEnumerator routine) => Node.StartRoutine(routine);
}

// Outside the annotated type, so that keeping a behaviour's methods does not also keep this look-up's own
// requirements (a native build would say so).
internal static class FrameHooksOf
{
    public static FrameHooks Type([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, "Update")) hooks |= FrameHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= FrameHooks.LateUpdate;
        return hooks;
    }

    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        try
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, System.Type.EmptyTypes, null);
            return m is null || m.DeclaringType != typeof(Behaviour);
        }
        catch (AmbiguousMatchException)
        {
            return true; // a hiding method of that name: call it to be safe
        }
    }
}
