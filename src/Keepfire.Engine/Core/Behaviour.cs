namespace Keepfire.Engine.Core;

/// <summary>
/// A component with a life: Awake when added, OnEnable/OnDisable as it becomes active and inactive,
/// Start before its first Update, Update and LateUpdate every frame while active, OnDestroy last.
/// Every hook runs inside the engine's guard: an exception is logged with its source and play goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool IsRunning;      // enabled and node active in hierarchy, OnEnable called
    internal bool Started;
    internal bool StartPending;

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
        Engine.Guard(this, "Awake", static b => b.Awake());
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

    /// <summary>Starts a routine owned by this behaviour's node.</summary>
    public Routines.Routine StartRoutine(System.Collections.IEnumerator routine) => Node.StartRoutine(routine);
}
