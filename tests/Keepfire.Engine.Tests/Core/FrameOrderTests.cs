/*
 * Pins the order of stages within a frame. Probe is both a Behaviour on a node and an engine
 * system, and it writes a word to Calls from its hooks, its routine and its tween, so one list
 * shows how the stages interleave. The first test compares two whole frames with that list; the
 * second checks that frame-end hooks are isolated from each other's faults and can be removed.
 */
using Keepfire.Engine.Core;
using Keepfire.Engine.Routines;
using Keepfire.Engine.Animation;

namespace Keepfire.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    sealed class Probe : Behaviour, IEngineSystem
    {
        public readonly List<string> Calls = new();
        public Node? Victim;

        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start()
        {
            Calls.Add("Start");
            StartRoutine(Body());
            // Lasts 10 s, far longer than the two frames, so its setter logs once in each.
            Tweens.To(() => 0f, _ => Calls.Add("tween"), 1f, 10f, Node);
        }

        /// <summary>
        /// Runs up to the first yield right after Start. Yielding null resumes it after the next
        /// Update, and Wait.EndOfFrame after LateUpdate. The loop then goes round without a pause,
        /// which is why "routine" directly follows "end-of-frame" in frame 2.
        /// </summary>
        System.Collections.IEnumerator Body()
        {
            while (true)
            {
                Calls.Add("routine");
                yield return null;
                Calls.Add("routine-after-null");
                yield return Wait.EndOfFrame;
                Calls.Add("end-of-frame");
            }
        }

        protected internal override void Update()
        {
            Calls.Add("Update");
            if (Victim is not null)
            {
                Victim.Destroy();
                // Logs whether the node counts as destroyed straight after the call; the expected
                // answer is no, since removal waits until after LateUpdate.
                Calls.Add(Victim.IsDestroyed ? "destroyed-at-once" : "destroy-deferred");
                // Cleared so that the second frame does not destroy it again.
                Victim = null;
            }
        }

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        public void OnInput(GameEngine engine) => Calls.Add("input");
        public void OnFixedStep(GameEngine engine, float dt) => Calls.Add("fixed");
        public void OnLayout(GameEngine engine) => Calls.Add("layout");
    }

    /// <summary>
    /// Writes into the probe's own list, so the victim's end can be placed among the probe's
    /// stages.
    /// </summary>
    sealed class VictimProbe(List<string> calls) : Behaviour
    {
        protected internal override void OnDestroy() => calls.Add("victim-OnDestroy");
    }

    [Fact]
    public void Two_frames_run_every_stage_in_order()
    {
        using var t = new TestEngine();
        var node = new Node("probe");
        var probe = node.AddComponent<Probe>();
        t.Engine.AddSystem(probe);
        var victim = new Node("victim");
        victim.AddComponent(new VictimProbe(probe.Calls));
        probe.Victim = victim;
        t.Engine.AddFrameEndHook(() => probe.Calls.Add("frame-end"));

        // One frame of 0.02 s holds exactly one fixed step, hence a single "fixed" in each frame.
        t.Host.Step(0.02f);
        t.Host.Step(0.02f);

        Assert.Equal(new[]
        {
            "Awake", "OnEnable",
            // frame 1
            "input", "Start", "routine", "fixed", "Update", "destroy-deferred", "tween", "LateUpdate",
            "victim-OnDestroy", "frame-end", "layout",
            // frame 2
            "input", "fixed", "Update", "routine-after-null", "tween", "LateUpdate", "end-of-frame", "routine", "frame-end", "layout",
        }, probe.Calls);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void A_frame_end_hook_that_throws_is_logged_and_the_others_still_run_and_a_removed_one_stops()
    {
        using var t = new TestEngine();
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match.
        Action second = () => calls.Add("second");
        t.Engine.AddFrameEndHook(() => throw new InvalidOperationException("hook fault"));
        t.Engine.AddFrameEndHook(second);
        t.Engine.AddFrameEndHook(() => calls.Add("third"));
        t.Host.Step();
        Assert.Equal(new[] { "second", "third" }, calls);
        // The fault goes to the log instead of out of Step.
        Assert.Contains(t.Engine.Logger.Entries(), e => e.Message.Contains("hook fault", StringComparison.Ordinal));

        t.Engine.RemoveFrameEndHook(second);
        calls.Clear();
        t.Host.Step();
        Assert.Equal(new[] { "third" }, calls);
    }
}
