/*
 * Checks how routines, delays and tweens follow the engine's two clocks and when they end. The
 * tests drive time by stepping whole frames of 1/60 s, so each wait is a number of frames, and
 * counters or logs filled from inside the routines show which frames they ran in. Scaled waits
 * stop at time scale zero while unscaled ones go on. Routines and tweens belong to a node or a
 * scene and end with it, unless the node is kept across loads.
 */
using System.Collections;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Routines;

namespace Keepfire.Engine.Tests.Routines;

public sealed class TimeAndRoutineTests
{
    /// <summary>
    /// Turns any wait into a routine that calls done once the wait is over, so a flag or a log line
    /// marks the moment of resuming.
    /// </summary>
    static IEnumerator After(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// At 1/60 s a frame, the 0.5 s wait is due at 30 frames. The cases step 29 (0.483 s) or 31
    /// (0.517 s) to keep clear of rounding at the edge. At scale 2, 16 frames make 0.533 s of
    /// scaled time.
    /// </summary>
    [Theory]
    // wait kind, time scale, frames stepped, resumed?
    [InlineData("scaled", 1f, 31, true)]
    [InlineData("scaled", 1f, 29, false)]
    [InlineData("scaled", 0f, 600, false)]
    [InlineData("scaled", 2f, 16, true)]
    [InlineData("unscaled", 0f, 31, true)]
    [InlineData("unscaled", 0f, 29, false)]
    [InlineData("delay", 0f, 600, false)]
    [InlineData("delay", 1f, 31, true)]
    [InlineData("unscaled-delay", 0f, 31, true)]
    public void Waits_follow_their_clock(string kind, float scale, int frames, bool resumed)
    {
        using var t = new TestEngine();
        t.Engine.Time.TimeScale = scale;
        var node = new Node("owner");
        bool done = false;
        switch (kind)
        {
            case "scaled": node.StartRoutine(After(Wait.Seconds(0.5f), () => done = true)); break;
            case "unscaled": node.StartRoutine(After(Wait.UnscaledSeconds(0.5f), () => done = true)); break;
            case "delay": node.Delay(0.5f, () => done = true); break;
            case "unscaled-delay": node.Delay(0.5f, () => done = true, unscaled: true); break;
        }
        t.Host.StepFrames(frames);
        Assert.Equal(resumed, done);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_only()
    {
        using var t = new TestEngine();
        t.Host.StepFrames(60);
        t.Engine.Time.TimeScale = 0;
        double scaled = t.Engine.Time.Time, unscaled = t.Engine.Time.UnscaledTime;
        t.Host.StepFrames(60);
        Assert.Equal(scaled, t.Engine.Time.Time);
        // Sixty frames add one second to the unscaled clock; three decimals leave room for the
        // rounding of summed frame times.
        Assert.Equal(unscaled + 1.0, t.Engine.Time.UnscaledTime, 3);
        Assert.Equal(0f, t.Engine.Time.DeltaTime);
        Assert.Equal(120, t.Engine.Time.FrameCount);
    }

    [Fact]
    public void Tweens_on_scaled_time_freeze_at_scale_zero_and_unscaled_ones_run()
    {
        using var t = new TestEngine();
        var a = new Node("a");
        var b = new Node("b");
        a.DoLocalMove(new System.Numerics.Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        b.DoLocalMove(new System.Numerics.Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled();
        t.Engine.Time.TimeScale = 0;
        t.Host.StepFrames(31);
        Assert.Equal(0f, a.LocalPosition.X);
        // 31 of 60 frames of a linear move to 10 give about 5.17; the range allows a frame less.
        Assert.InRange(b.LocalPosition.X, 4.9f, 5.2f);
        t.Engine.Time.TimeScale = 1;
        // Two seconds pass, beyond the one-second length of both tweens, so each must rest exactly
        // on its end value.
        t.Host.StepFrames(120);
        Assert.Equal(10f, a.LocalPosition.X);
        Assert.Equal(10f, b.LocalPosition.X);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-1");
            yield return null;
            log.Add("inner-2");
        }
        IEnumerator Outer(Routine other)
        {
            // Yielding an enumerator runs it to its end before Outer goes on, so after-inner
            // follows inner-2.
            yield return Inner();
            log.Add("after-inner");
            yield return other;
            log.Add("after-other");
        }
        var node = new Node("n");
        var other = node.StartRoutine(After(Wait.Seconds(1f), () => log.Add("other-done")));
        node.StartRoutine(Outer(other));
        // 70 frames are about 1.17 s: enough for the one-second wait of the other routine and for
        // Outer to resume after it.
        t.Host.StepFrames(70);
        Assert.Equal(new[] { "inner-1", "inner-2", "after-inner", "other-done", "after-other" }, log);
    }

    [Fact]
    public void Routines_and_tweens_die_with_their_node()
    {
        using var t = new TestEngine();
        var node = new Node("n");
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
        var r = node.StartRoutine(Forever());
        bool killed = false;
        var tw = node.DoScale(3f, 5f).OnKill(() => killed = true);
        t.Host.StepFrames(3);
        node.Destroy();
        // Destroying takes effect within a frame, not at the call, so the tick count is sampled
        // only after these frames and must then stand still.
        t.Host.StepFrames(3);
        int after = ticks;
        t.Host.StepFrames(3);
        Assert.Equal(after, ticks);
        Assert.True(r.IsDone);
        Assert.True(killed);
        Assert.False(tw.IsActive);
        Assert.Equal(0, t.Engine.Routines.Count);
        Assert.Equal(0, t.Engine.Tweens.Count);
    }

    [Fact]
    public void Routines_and_tweens_die_with_their_scene_but_kept_ones_survive()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("A", _ => new Node("in-a"));
        t.Engine.Scenes.Register("B", _ => new Node("in-b"));
        t.Engine.Scenes.LoadNow("A");
        var local = t.Engine.Scenes.Active.Find("in-a")!;
        var kept = new Node("kept");
        kept.KeepAcrossLoads();
        int localTicks = 0, keptTicks = 0, sceneTicks = 0;
        IEnumerator Count(Action a) { while (true) { a(); yield return null; } }
        local.StartRoutine(Count(() => localTicks++));
        kept.StartRoutine(Count(() => keptTicks++));
        t.Engine.Routines.StartInScene(Count(() => sceneTicks++), t.Engine.Scenes.Active);
        // This tween is given no node, so it ends with the scene that was active when it was made,
        // whereas keptTween follows its kept node.
        var sceneTween = Tweens.To(() => 0f, _ => { }, 1f, 100f);
        var keptTween = kept.DoScale(2f, 100f);

        t.Engine.Scenes.LoadAsync("B");
        t.Host.StepFrames(5);
        // The counts are taken after five frames, when the load of B is over; from here only the
        // kept node's routine may advance, one tick a frame.
        int l = localTicks, s = sceneTicks, k = keptTicks;
        t.Host.StepFrames(5);

        Assert.Equal(l, localTicks);
        Assert.Equal(s, sceneTicks);
        Assert.Equal(k + 5, keptTicks);
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(sceneTween.IsActive);
        Assert.True(keptTween.IsActive);
    }

    [Fact]
    public void Routine_pauses_while_its_node_is_inactive()
    {
        using var t = new TestEngine();
        var node = new Node("n");
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        node.StartRoutine(Forever());
        t.Host.StepFrames(2);
        node.SetActive(false);
        int held = ticks;
        t.Host.StepFrames(5);
        Assert.Equal(held, ticks);
        node.SetActive(true);
        t.Host.StepFrames(2);
        // Exactly two more ticks: the routine goes on where it stopped and does not make up for
        // the five frames it missed.
        Assert.Equal(held + 2, ticks);
    }
}
