/*
 * Plays child tweens and callbacks from one shared clock. The building calls place each entry at a
 * start time and stretch the duration to cover it. While running, the base class hands Apply a
 * loop-local time, which is shifted by each child's start before the child is evaluated, in the
 * order of adding.
 */
namespace Keepfire.Engine.Animation;

/// <summary>Tweens, intervals and callbacks laid out on one clock.</summary>
public sealed class Sequence : Tween
{
    readonly List<(float Start, Tween Tween)> items = new();
    readonly List<(float Time, Action Action)> callbacks = new();
    float end;       // where the next Append goes
    float lastStart; // where a Join goes
    float duration;
    /// <summary>
    /// Local time shown last; -1 means nothing shown yet, so that a callback at time 0 still fires.
    /// </summary>
    float prevLocal = -1f;

    public override float Duration => duration;

    public Sequence Append(Tween t) => Insert(end, t, advance: true);

    /// <summary>Runs together with the tween appended last.</summary>
    public Sequence Join(Tween t) => Insert(lastStart, t, advance: false);

    public Sequence Insert(float time, Tween t) => Insert(time, t, advance: false);

    /// <summary>
    /// A Join leaves the end alone: after a 1 s Append and a 2 s Join the duration is 2, yet the
    /// next Append starts at 1.
    /// </summary>
    Sequence Insert(float time, Tween t, bool advance)
    {
        if (t.Loops < 0) throw new ArgumentException("a tween that loops for ever cannot go into a sequence");
        // Adopt skips nested tweens, so it must run before the flag is set, or the manager would
        // go on advancing this one too.
        Manager?.Adopt(t);
        t.Nested = true;
        items.Add((time, t));
        lastStart = time;
        float tEnd = time + t.TotalDuration;
        if (advance) end = tEnd;
        duration = Math.Max(duration, tEnd);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        end += Math.Max(0, seconds);
        duration = Math.Max(duration, end);
        return this;
    }

    public Sequence AppendCallback(Action a) => InsertCallback(end, a);

    public Sequence InsertCallback(float time, Action a)
    {
        callbacks.Add((time, a));
        duration = Math.Max(duration, time);
        return this;
    }

    protected override void LoopStarted(int loop)
    {
        // Last to first, so where two children write one property, the earlier one's start value
        // stays.
        if (LoopType == LoopType.Restart)
        {
            // Rewind children so the new loop plays them again from their start values.
            for (int i = items.Count - 1; i >= 0; i--) items[i].Tween.EvaluateNested(0, 0);
            prevLocal = -1f;
        }
    }

    protected override void Apply(float localTime, bool backwards, float prevTime)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var (start, tween) = items[i];
            float prev = prevLocal < 0 ? -1 : prevLocal - start;
            float t = localTime - start;
            // Not reached yet going forwards; going backwards it is still evaluated, to settle at
            // its start.
            if (t < 0 && prev < 0 && !backwards) continue;
            tween.EvaluateNested(t, prev);
        }
        if (!backwards)
        {
            for (int i = 0; i < callbacks.Count; i++)
            {
                var (time, action) = callbacks[i];
                // Open at the old time, closed at the new: a callback at 0.5 fires on the step 0.4
                // to 0.5, not on 0.5 to 0.6.
                if (time > prevLocal && time <= localTime)
                {
                    try { action(); }
                    catch (Exception ex)
                    {
                        (Manager?.Engine.Logger ?? Diagnostics.Logger.Fallback).Exception(ex, (Owner?.Path ?? "sequence") + ":callback");
                    }
                    if (!IsActive) return;
                }
            }
        }
        prevLocal = localTime;
    }
}
