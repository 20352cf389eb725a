/*
 * Checks tween timing by stepping an engine by hand and reading what the tweens did. The tests
 * build a TestEngine, start tweens on a fresh Node, advance time with StepFrames, then look at the
 * node, the tween's flags or a list that callbacks fill. StepFrames moves 1/60 s a frame, so 60
 * frames are one second. Values caught in mid-flight are compared with a range, values at rest
 * exactly.
 */
using System.Numerics;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Tests.Animation;

public sealed class TweenTests
{
    [Fact]
    public void Newest_tween_of_a_property_replaces_the_older()
    {
        using var t = new TestEngine();
        var n = new Node("n");
        var first = n.DoLocalMove(new Vector3(100, 0, 0), 1f);
        t.Host.StepFrames(10);
        // Started at frame 10 on the same property, so it takes over; were the first tween still
        // running, it would go on pulling X towards 100.
        var second = n.DoLocalMove(new Vector3(-5, 0, 0), 0.5f);
        var scale = n.DoScale(2f, 0.5f); // another property: both run
        // 60 frames outlast both 0.5 s tweens, which need about 30.
        t.Host.StepFrames(60);
        Assert.False(first.IsActive);
        Assert.True(second.IsComplete);
        Assert.True(scale.IsComplete);
        Assert.Equal(-5f, n.LocalPosition.X);
        Assert.Equal(2f, n.LocalScale.X);
    }

    [Fact]
    public void Sequence_runs_appends_joins_intervals_and_callbacks_in_time()
    {
        using var t = new TestEngine();
        var n = new Node("n");
        var log = new List<string>();
        var seq = Tweens.Sequence(n);
        // Append starts where the sequence ends so far, while Join shares the time of the step
        // before it. Both moves drive the same property of one node, yet inside a sequence the
        // later one does not replace the earlier.
        seq.AppendCallback(() => log.Add("start"))
           .Append(n.DoLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("moved")))
           .Join(n.DoScale(2f, 0.5f))
           .AppendInterval(0.5f)
           .AppendCallback(() => log.Add("after-interval"))
           .Append(n.DoLocalMove(new Vector3(10, 10, 0), 0.25f));
        seq.OnComplete(() => log.Add("done"));
        // 0.5 s for the move, nothing extra for the joined scale, 0.5 s of interval and 0.25 s for
        // the last move give 1.25 s.
        Assert.Equal(1.25f, seq.Duration, 3);

        t.Host.StepFrames(20); // 0.33 s
        // Linear ease: 0.33 s of 0.5 s is two thirds of the way to 10, about 6.7.
        Assert.InRange(n.LocalPosition.X, 5.5f, 7.5f);
        Assert.Equal(new[] { "start" }, log);
        // 0.75 s lies inside the interval, which runs from 0.5 s to 1.0 s, so the node rests at
        // the first move's end.
        t.Host.StepFrames(25); // 0.75 s
        Assert.Equal(10f, n.LocalPosition.X);
        Assert.Equal(2f, n.LocalScale.X);
        Assert.Equal(new[] { "start", "moved" }, log);
        t.Host.StepFrames(40);
        Assert.Equal(new[] { "start", "moved", "after-interval", "done" }, log);
        Assert.Equal(new Vector3(10, 10, 0), n.LocalPosition);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f)]   // after 2.5 loops of 0..1: half way through loop 3
    [InlineData(LoopType.Yoyo, 0.5f)]
    public void Loops_restart_or_yoyo(LoopType type, float expected)
    {
        using var t = new TestEngine();
        var n = new Node("n");
        float value = 0;
        Tweens.To(() => 0f, v => value = v, 1f, 1f, n).SetEase(Ease.Linear).SetLoops(4, type);
        t.Host.StepFrames(150); // 2.5 s
        Assert.InRange(value, expected - 0.03f, expected + 0.03f);
        t.Host.StepFrames(150);
        // 300 frames are 5 s, past the four loops. The fourth yoyo loop runs downwards and ends at
        // 0, while a restarted one ends at 1; only this line tells the two types apart.
        Assert.Equal(type == LoopType.Restart ? 1f : 0f, value);
    }

    [Fact]
    public void Yoyo_goes_back_down_in_odd_loops()
    {
        using var t = new TestEngine();
        var n = new Node("n");
        float value = 0;
        Tweens.To(() => 0f, v => value = v, 1f, 1f, n).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        t.Host.StepFrames(75); // 1.25 s: on the way back
        // A quarter into the second loop, yoyo has come down from 1 to 0.75; a restart would stand
        // at 0.25.
        Assert.InRange(value, 0.7f, 0.8f);
    }

    [Fact]
    public void Kill_with_and_without_completing()
    {
        using var t = new TestEngine();
        var n = new Node("n");
        var done = new List<string>();
        var a = n.DoLocalMove(new Vector3(8, 0, 0), 1f).OnComplete(() => done.Add("a"));
        var m = new Node("m");
        var b = m.DoLocalMove(new Vector3(8, 0, 0), 1f).OnComplete(() => done.Add("b"));
        t.Host.StepFrames(6);
        // Completing jumps to the end value and runs OnComplete; the plain Kill below leaves the
        // node where it is and runs no callback.
        a.Kill(complete: true);
        b.Kill();
        float bAt = m.LocalPosition.X;
        t.Host.StepFrames(60);
        Assert.Equal(8f, n.LocalPosition.X);
        Assert.Equal(bAt, m.LocalPosition.X);
        Assert.Equal(new[] { "a" }, done);
    }

    [Fact]
    public void Start_delay_waits_and_start_values_are_taken_when_it_begins()
    {
        using var t = new TestEngine();
        var n = new Node("n");
        n.DoLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Host.StepFrames(15);
        n.LocalPosition = new Vector3(4, 0, 0); // moved before the tween begins: it starts from here
        t.Host.StepFrames(15);
        Assert.Equal(4f, n.LocalPosition.X, 1);
        t.Host.StepFrames(15);
        // Half of the 0.5 s move has passed: 4 + (10 - 4) / 2 = 7. A start value taken at creation
        // would give 5.
        Assert.InRange(n.LocalPosition.X, 6.5f, 7.5f);
    }

    [Fact]
    public void A_throwing_tween_callback_is_logged_and_the_tween_completes()
    {
        using var t = new TestEngine();
        var n = new Node("n");
        var tw = n.DoScale(2f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        t.Host.StepFrames(20);
        Assert.True(tw.IsComplete);
        Assert.Contains(t.Engine.Logger.Entries(), e => e.Message.Contains("boom"));
    }
}
