using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Tests.Physics;

public sealed class TriggerTests
{
    // A cannon-like circle walks along x through a cell-like trigger box, one fixed step per move.
    // Each case ends the overlap its own way; the log holds both sides' callbacks in order.
    [Theory]
    // An inactive or destroyed node hears nothing more; the other side hears the exit.
    [InlineData("leave", "cell:enter:cannon cannon:enter:cell|cell:stay:cannon cannon:stay:cell|cell:stay:cannon cannon:stay:cell|cell:exit:cannon cannon:exit:cell|")]
    [InlineData("disable-collider", "cell:enter:cannon cannon:enter:cell|cell:stay:cannon cannon:stay:cell|cell:exit:cannon cannon:exit:cell||")]
    [InlineData("deactivate-node", "cell:enter:cannon cannon:enter:cell|cell:stay:cannon cannon:stay:cell|cell:exit:cannon||")]
    // Destroying waits for the end of the frame, after that frame's step.
    [InlineData("destroy-node", "cell:enter:cannon cannon:enter:cell|cell:stay:cannon cannon:stay:cell|cell:stay:cannon cannon:stay:cell cell:exit:cannon||")]
    [InlineData("disable-then-enable", "cell:enter:cannon cannon:enter:cell|cell:stay:cannon cannon:stay:cell|cell:exit:cannon cannon:exit:cell|cell:enter:cannon cannon:enter:cell|cell:stay:cannon cannon:stay:cell")]
    public void Enter_stay_exit_once_per_pair_per_step(string ending, string expected)
    {
        using var t = new TestEngine();
        var host = t.Host;
        var lines = new List<string>();
        var cell = PhysicsKit.Box("cell", new Vector3(0, 0, -104), new Vector2(16, 16), trigger: true, tag: "RestingBase");
        cell.Log(lines);
        var cannon = PhysicsKit.Circle("cannon", new Vector3(-14, 5, -104), 4, trigger: true, tag: "Cannon");
        cannon.Log(lines);
        host.Engine.Time.FixedDeltaTime = 1f / 60f;

        var steps = new List<string>();
        float[] xs = { -10, -5, 0, 14, 20 };
        for (int i = 0; i < xs.Length; i++)
        {
            if (ending == "leave" || i < 2) cannon.Position = new Vector3(xs[i], 5, -104);
            if (i == 2)
            {
                switch (ending)
                {
                    case "disable-collider": cannon.GetComponent<CircleCollider>()!.Enabled = false; break;
                    case "deactivate-node": cannon.SetActive(false); break;
                    case "destroy-node": cannon.Destroy(); break;
                    case "disable-then-enable": cannon.GetComponent<CircleCollider>()!.Enabled = false; break;
                }
            }
            if (i == 3 && ending == "disable-then-enable") cannon.GetComponent<CircleCollider>()!.Enabled = true;
            host.Step(1f / 60f);
            steps.Add(string.Join(" ", lines));
            lines.Clear();
        }
        Assert.Equal(expected, string.Join("|", steps));
    }

    [Fact]
    public void A_handler_that_disables_the_other_collider_ends_its_pair_without_a_stay()
    {
        using var t = new TestEngine();
        var lines = new List<string>();
        var trash = PhysicsKit.Box("trash", new Vector3(42, 0, -120), new Vector2(8, 40), trigger: true, tag: "Trash");
        var a = PhysicsKit.Circle("a", new Vector3(42, 5, -110), 3, trigger: true);
        var b = PhysicsKit.Circle("b", new Vector3(42, 5, -130), 3, trigger: true);
        a.Log(lines);
        b.Log(lines);
        // The trash swallows whatever enters it: disabling a collider inside a callback is safe.
        trash.Log(lines).OnEnter = other => other.Enabled = false;
        t.Host.StepFrames(3);
        Assert.Contains("a:exit:trash", lines);
        Assert.Contains("b:exit:trash", lines);
        Assert.DoesNotContain(lines, l => l.Contains(":stay:"));
        Assert.Equal(1, lines.Count(l => l == "a:enter:trash"));
    }

    [Fact]
    public void Layer_matrix_keeps_pairs_apart()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.For(t.Engine);
        var lines = new List<string>();
        var zone = PhysicsKit.Box("zone", Vector3.Zero, new Vector2(10, 10), trigger: true);
        zone.Layer = 8;
        zone.Log(lines);
        var inside = PhysicsKit.Circle("inside", Vector3.Zero, 1);
        inside.Layer = 9;
        world.SetLayerCollision(8, 9, false);
        t.Host.StepFrames(3);
        Assert.Empty(lines);
        world.SetLayerCollision(8, 9, true);
        t.Host.StepFrames(2);
        Assert.Contains("zone:enter:inside", lines);
        Assert.True(world.LayersCollide(9, 8));
    }

    [Fact]
    public void Colliders_with_a_height_meet_only_where_their_heights_overlap()
    {
        using var t = new TestEngine();
        var lines = new List<string>();
        var line = PhysicsKit.Box("endline", new Vector3(0, 0, -62), new Vector2(100, 4), trigger: true);
        line.GetComponent<BoxCollider>()!.Height = 10;
        line.Log(lines);
        var enemy = PhysicsKit.Circle("enemy", new Vector3(0, 40, -62), 4);
        enemy.GetComponent<CircleCollider>()!.Height = 8;
        t.Host.StepFrames(2);
        Assert.Empty(lines);
        enemy.Position = new Vector3(0, 5, -62);
        t.Host.StepFrames(2);
        Assert.Equal(new[] { "endline:enter:enemy", "endline:stay:enemy" }, lines);
    }

    // What a step moves reaches a trigger in that step, however it is carried; the grid of triggers is kept
    // between steps and the colliders no body moves answer early, so each way of moving is its own case.
    [Theory]
    [InlineData("the body's shape")]
    [InlineData("a collider below the body")]
    [InlineData("a collider beside the shape")]
    [InlineData("a trigger moved by code")]
    [InlineData("a trigger with a body")]
    public void What_moves_into_a_trigger_is_heard_in_the_step_it_arrives(string carried)
    {
        using var t = new TestEngine();
        t.Engine.Time.FixedDeltaTime = 1f / 60f;
        var lines = new List<string>();
        // Something standing still, so the grid of triggers is kept from the first steps on.
        PhysicsKit.Box("cell", new Vector3(0, 0, 100), new Vector2(4, 4), trigger: true).Log(lines);
        var zone = PhysicsKit.Box("zone", new Vector3(20, 0, 0), new Vector2(4, 4), trigger: true);
        zone.Log(lines);
        switch (carried)
        {
            case "the body's shape":
                PhysicsKit.Bullet("thing", Vector3.Zero, new Vector3(60, 0, 0));
                break;
            case "a collider below the body":
                var carrier = new Node("carrier");
                carrier.AddComponent(new Body { Velocity = new Vector3(60, 0, 0) });
                new Node("thing", carrier).AddComponent(new CircleCollider { Radius = 0.5f });
                break;
            case "a collider beside the shape":
                // The shape flies far from the zone; the box beside it on the same node is what arrives.
                var shaped = PhysicsKit.Bullet("thing", new Vector3(0, 0, 50), new Vector3(60, 0, 0));
                shaped.Node.AddComponent(new BoxCollider { Size = new Vector2(1, 1), Offset = new Vector3(0, 0, -50) });
                break;
            case "a trigger moved by code":
                PhysicsKit.Circle("thing", Vector3.Zero, 0.5f);
                zone.Position = new Vector3(-20, 0, 0);
                break;
            case "a trigger with a body":
                PhysicsKit.Circle("thing", new Vector3(20, 0, 0), 0.5f);
                zone.Position = new Vector3(0, 0, 0);
                zone.AddComponent(new Body { Velocity = new Vector3(60, 0, 0) });
                break;
        }
        int arrived = -1;
        for (int step = 1; step <= 30 && arrived < 0; step++)
        {
            if (carried == "a trigger moved by code") zone.Position = new Vector3(-20 + step, 0, 0);
            t.Host.Step(1f / 60f);
            if (lines.Contains("zone:enter:thing")) arrived = step;
        }
        // One unit a step; the shapes (2 and 0.5 from their centres) touch from 17.5 units on.
        Assert.Equal(18, arrived);
        Assert.DoesNotContain(lines, l => l.StartsWith("cell:", StringComparison.Ordinal));
    }

    [Fact]
    public void Trigger_callbacks_come_by_trigger_then_by_the_other_collider_in_the_order_they_joined()
    {
        using var t = new TestEngine();
        var lines = new List<string>();
        var first = PhysicsKit.Box("t1", Vector3.Zero, new Vector2(10, 10), trigger: true);
        PhysicsKit.Circle("c2", new Vector3(1, 0, 0), 1).Log(lines);
        var third = PhysicsKit.Box("t3", new Vector3(-1, 0, 0), new Vector2(10, 10), trigger: true);
        PhysicsKit.Circle("c4", new Vector3(0, 0, 1), 1).Log(lines);
        first.Log(lines);
        third.Log(lines);
        t.Host.Step(0.02f);
        Assert.Equal(new[]
        {
            "t1:enter:c2", "c2:enter:t1", "t1:enter:t3", "t3:enter:t1", "t1:enter:c4", "c4:enter:t1",
            "c2:enter:t3", "t3:enter:c2", "t3:enter:c4", "c4:enter:t3",
        }, lines);
    }
    // A collider that leaves leaves a hole the next step closes; one that comes back joins at the end. The
    // callbacks keep the order the colliders (re)joined in, and the counts are of those in the world.
    [Fact]
    public void Colliders_that_leave_and_come_back_keep_the_order_they_joined_in()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.For(t.Engine);
        var lines = new List<string>();
        var zone = PhysicsKit.Box("zone", Vector3.Zero, new Vector2(40, 40), trigger: true);
        var c = new List<Node>();
        for (int i = 1; i <= 4; i++) c.Add(PhysicsKit.Circle("c" + i, new Vector3(i, 0, 0), 1));
        t.Host.Step(0.02f);
        zone.Log(lines);
        c[1].SetActive(false);
        c[2].SetActive(false);
        Assert.Equal(3, world.ColliderCount);
        var c5 = PhysicsKit.Circle("c5", new Vector3(5, 0, 0), 1);
        c[1].SetActive(true);
        Assert.Equal(5, world.ColliderCount);
        lines.Clear();
        t.Host.Step(0.02f);
        Assert.Equal(new[] { "zone:stay:c1", "zone:stay:c4", "zone:enter:c5", "zone:enter:c2" }, lines);
        c[0].SetActive(false);
        c5.SetActive(false);
        c[2].SetActive(true);
        lines.Clear();
        t.Host.Step(0.02f);
        Assert.Equal(new[] { "zone:stay:c4", "zone:stay:c2", "zone:enter:c3" }, lines);
        Assert.Equal(4, world.ColliderCount);
    }

    // The triggers' grid covers the area they span; one trigger far out makes that area too wide for
    // cells and every trigger is then checked one by one. Either way the same pairs come, each once,
    // also for a probe straddling cell edges, inside a long strip far from its centre, or beyond the area.
    [Theory]
    [InlineData(false, "probe:enter:near|probe:enter:strip probe:exit:near|probe:stay:strip|probe:exit:strip|")]
    [InlineData(true, "probe:enter:near|probe:enter:strip probe:exit:near|probe:stay:strip|probe:exit:strip|probe:enter:far")]
    public void A_trigger_is_heard_wherever_it_lies(bool farTrigger, string expected)
    {
        using var t = new TestEngine();
        var lines = new List<string>();
        PhysicsKit.Box("near", Vector3.Zero, new Vector2(10, 10), trigger: true);
        PhysicsKit.Box("strip", new Vector3(100, 0, 0), new Vector2(20, 400), trigger: true);
        if (farTrigger) PhysicsKit.Box("far", new Vector3(2_000_000, 0, 0), new Vector2(10, 10), trigger: true);
        var probe = PhysicsKit.Circle("probe", Vector3.Zero, 1);
        probe.Log(lines);
        var steps = new List<string>();
        foreach (var at in new[] { Vector3.Zero, new Vector3(100, 0, 150), new Vector3(96, 0, 16), new Vector3(50, 0, 500), new Vector3(2_000_000, 0, 0) })
        {
            probe.Position = at;
            t.Host.Step(0.02f);
            steps.Add(string.Join(" ", lines));
            lines.Clear();
        }
        Assert.Equal(expected, string.Join("|", steps));
    }
}
