using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Engine.Tests.Core;

public sealed class FrameHooksTests
{
    class Counts : Behaviour
    {
        public int Updates, LateUpdates;
    }

    sealed class Still : Counts { }

    class Walks : Counts
    {
        protected internal override void Update() => Updates++;
    }

    // Inherits its Update from the class above and adds nothing.
    sealed class WalksToo : Walks { }

    sealed class Settles : Counts
    {
        protected internal override void LateUpdate() => LateUpdates++;
    }

    sealed class Both : Walks
    {
        protected internal override void LateUpdate() => LateUpdates++;
    }

    // The frame calls only the hooks a type overrides, its own or inherited, each once a frame.
    [Fact]
    public void Each_type_gets_the_per_frame_hooks_it_overrides_and_no_others()
    {
        using var t = new TestEngine();
        var node = new Node("n");
        Counts[] all = { node.AddComponent(new Still()), node.AddComponent(new Walks()), node.AddComponent(new WalksToo()), node.AddComponent(new Settles()), node.AddComponent(new Both()) };
        t.Host.StepFrames(3);
        Assert.Equal(new[] { (0, 0), (3, 0), (3, 0), (0, 3), (3, 3) }, Array.ConvertAll(all, c => (c.Updates, c.LateUpdates)));

        // Disabled, a behaviour drops out of its lists; enabled again, it comes back at the end of them.
        all[1].Enabled = false;
        t.Host.StepFrames(2);
        all[1].Enabled = true;
        t.Host.StepFrames(1);
        Assert.Equal((4, 0), (all[1].Updates, all[1].LateUpdates));
        Assert.Equal(all.Length, t.Engine.RunningCount);
    }

    [Fact]
    public void The_frame_profile_counts_frames_and_fixed_steps_and_books_time_to_phases()
    {
        using var t = new TestEngine();
        new Node("n").AddComponent(new Walks());
        var profile = new FrameProfile();
        t.Engine.Profile = profile;
        // 0.02 s fixed steps on 1/60 s frames: 10 frames hold 8 steps.
        t.Host.StepFrames(10);
        t.Engine.Profile = null;
        t.Host.StepFrames(5);
        Assert.Equal(10, profile.Frames);
        Assert.Equal(8, profile.FixedSteps);
        long total = 0;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            Assert.True(profile.Ticks(phase) >= 0);
            total += profile.Ticks(phase);
        }
        Assert.True(total > 0);
    }
}
