namespace Keepfire.Engine.Routines;

/// <summary>Something a routine may yield to wait on. Yielding null waits for the next frame.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called when the routine yields it; resets per-use state.</summary>
    internal virtual void Begin(GameEngine engine) { }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(GameEngine engine);
}

/// <summary>Resumes later in the same frame, after late update.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool KeepWaiting(GameEngine engine) => false;
}

/// <summary>Waits a span of scaled game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    double until;
    internal override void Begin(GameEngine engine) => until = engine.Time.Time + seconds;
    internal override bool KeepWaiting(GameEngine engine) => engine.Time.Time < until;
}

/// <summary>Waits a span of real time, whatever the time scale.</summary>
public sealed class WaitUnscaledSeconds(float seconds) : WaitInstruction
{
    double until;
    internal override void Begin(GameEngine engine) => until = engine.Time.UnscaledTime + seconds;
    internal override bool KeepWaiting(GameEngine engine) => engine.Time.UnscaledTime < until;
}

public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    internal override bool KeepWaiting(GameEngine engine) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    internal override bool KeepWaiting(GameEngine engine) => condition();
}

/// <summary>Short names for routine bodies: <c>yield return Wait.Seconds(1);</c></summary>
public static class Wait
{
    public static object? NextFrame => null;
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitUnscaledSeconds UnscaledSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
}
