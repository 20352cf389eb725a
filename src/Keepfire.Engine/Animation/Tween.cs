using Keepfire.Engine.Core;
using Keepfire.Engine.Scenes;

namespace Keepfire.Engine.Animation;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// An animation over time. Tweens run in the tween point of the frame on scaled time (or unscaled when
/// asked), belong to a node (killed when it is destroyed) or else to the scene they were made in, and a
/// tween made for a target and property replaces the one already running there.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal bool Nested;
    internal long CreatedFrame;
    internal object? Target;
    internal int Property;
    float elapsed;
    bool started;
    int lastLoop = -1;

    Action? onStart, onUpdate, onComplete, onKill;

    public Node? Owner { get; internal set; }
    public Scene? OwnerScene { get; internal set; }
    public bool Unscaled { get; private set; }
    public float StartDelay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Length of one loop, without the start delay.</summary>
    public abstract float Duration { get; }

    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : StartDelay + Duration * Loops;

    /// <summary>Seconds since the tween began, start delay included.</summary>
    public float Elapsed => elapsed;

    public Tween SetDelay(float seconds) { StartDelay = Math.Max(0, seconds); return this; }

    /// <summary>Loops: -1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnKill(Action a) { onKill += a; return this; }

    /// <summary>Binds the tween to a node: it dies with it.</summary>
    public Tween SetOwner(Node node)
    {
        Owner = node;
        OwnerScene = node.Scene;
        return this;
    }

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0) Goto(TotalDuration);
        if (!IsActive) return;
        IsKilled = true;
        Manager?.Remove(this);
        Fire(onKill, "OnKill");
    }

    /// <summary>Jumps to the end, firing the completion.</summary>
    public void Complete()
    {
        if (IsActive && Loops >= 0) Goto(TotalDuration);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        Goto(elapsed + dt);
    }

    /// <summary>Moves to a point in time, start delay included.</summary>
    internal void Goto(float time)
    {
        if (!IsActive) return;
        float prev = elapsed;
        elapsed = time;
        if (time < StartDelay || !EnsureStarted()) return;
        bool done = Loops >= 0 && time >= TotalDuration;
        Show(time, prev);
        if (done && IsActive) Finish();
    }

    void Finish()
    {
        IsComplete = true;
        Manager?.Remove(this);
        Fire(onComplete, "OnComplete");
        Fire(onKill, "OnKill");
    }

    /// <summary>For a tween inside a sequence: evaluate at a time of the sequence's clock without completing it.</summary>
    internal void EvaluateNested(float time, float prevTime)
    {
        if (time < StartDelay && !started) { elapsed = time; return; }
        EnsureStarted();
        Show(Math.Clamp(time, 0, TotalDuration), prevTime);
        float total = TotalDuration;
        if (prevTime < total && time >= total) Fire(onComplete, "OnComplete");
        elapsed = time;
    }

    bool EnsureStarted()
    {
        if (started) return true;
        started = true;
        Begin();
        Fire(onStart, "OnStart");
        return IsActive;
    }

    /// <summary>Shows the state at <paramref name="time"/> (start delay included), the last loop held at its end.</summary>
    void Show(float time, float prevTime)
    {
        float t = Math.Max(0, time - StartDelay);
        float d = Duration;
        int loop = d <= 0 ? 0 : (int)(t / d);
        if (Loops >= 0) loop = Math.Min(loop, Loops - 1);
        float local = d <= 0 ? 0 : Math.Min(d, t - loop * d);
        if (loop != lastLoop)
        {
            if (lastLoop >= 0) LoopStarted(loop);
            lastLoop = loop;
        }
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply(backwards ? d - local : local, backwards, Math.Max(0, prevTime - StartDelay));
        Fire(onUpdate, "OnUpdate");
    }

    /// <summary>Captures start values; called once when the start delay has passed.</summary>
    protected virtual void Begin() { }

    /// <summary>A new loop began (sequences rewind their children).</summary>
    protected virtual void LoopStarted(int loop) { }

    /// <summary>Shows the state at <paramref name="localTime"/> of the current loop.</summary>
    protected abstract void Apply(float localTime, bool backwards, float prevTime);

    void Fire(Action? a, string hook)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception ex)
        {
            var logger = Manager?.Engine.Logger ?? Diagnostics.Logger.Fallback;
            logger.Exception(ex, (Owner?.Path ?? "tween") + ":" + hook);
        }
    }

    internal void MarkKilledByOwner()
    {
        if (!IsActive) return;
        IsKilled = true;
        Fire(onKill, "OnKill");
    }
}

/// <summary>A tween of one value: captures the start when it begins, then eases towards the end.</summary>
public sealed class ValueTween : Tween
{
    readonly float duration;
    readonly Action begin;
    readonly Action<float> lerp;

    public Ease EaseKind { get; private set; } = Ease.OutQuad;

    internal ValueTween(float duration, Action begin, Action<float> lerp)
    {
        this.duration = Math.Max(0, duration);
        this.begin = begin;
        this.lerp = lerp;
    }

    public override float Duration => duration;

    public ValueTween SetEase(Ease ease) { EaseKind = ease; return this; }

    protected override void Begin() => begin();

    protected override void Apply(float localTime, bool backwards, float prevTime) =>
        lerp(Easing.Evaluate(EaseKind, duration <= 0 ? 1f : localTime / duration));
}
