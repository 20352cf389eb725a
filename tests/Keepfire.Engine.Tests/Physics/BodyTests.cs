using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Tests.Physics;

public sealed class BodyTests
{
    public static TheoryData<float, float, float> SpeedsAndFrames()
    {
        var data = new TheoryData<float, float, float>();
        float[] speeds = { 1, 7, 60, 300, 1234, 5000, 10000 };
        float[] frames = { 1f / 30, 1f / 60, 1f / 144 };
        foreach (var s in speeds)
            foreach (var f in frames)
            {
                data.Add(s, f, 0);    // head on
                data.Add(s, f, 4.4f); // grazing: 0.1 inside the sum of the radii
            }
        return data;
    }

    // A small bullet flies at an enemy-sized circle 200 units away; however fast it goes and whatever
    // the frame rate, it reports the contact exactly once and bounces off the near side.
    [Theory]
    [MemberData(nameof(SpeedsAndFrames))]
    public void A_fast_body_never_tunnels_and_reports_one_contact(float speed, float frame, float offsetX)
    {
        using var t = new TestEngine();
        var enemy = PhysicsKit.Circle("enemy", new Vector3(offsetX, 5, 200), 4, tag: "Enemy");
        var enemyLog = enemy.Log();
        var bullet = PhysicsKit.Bullet("bullet", new Vector3(0, 5, 0), new Vector3(0, 0, speed), radius: 0.5f);
        var bulletLog = bullet.Node.Log();

        float travel = 200f / speed + 0.25f;
        float limit = Math.Min(travel, 2000f / speed + 0.25f);
        t.Host.StepSeconds(Math.Max(limit, 0.1f), frame);
        if (speed < 60) t.Host.StepSeconds(travel - limit, 1f / 30); // slow cases take a while; any frame rate will do

        Assert.Single(bulletLog.Contacts);
        Assert.Single(enemyLog.Contacts);
        var c = bulletLog.Contacts[0];
        Assert.Equal("enemy", c.Other.Node.Name);
        // The touch point lies on the enemy's rim, on the side facing the bullet.
        Assert.True(c.Point.Z < 200, "touched the near side, not the far one: " + c.Point);
        Assert.Equal(4f, Vector2.Distance(new Vector2(c.Point.X, c.Point.Z), new Vector2(offsetX, 200)), 0.02f);
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitZ) < 0, "normal points back at the bullet");
        Assert.Equal(-c.Normal, enemyLog.Contacts[0].Normal);
        var v = new Vector3(0, 0, speed);
        var mirrored = v - 2 * Vector3.Dot(v, c.Normal) * c.Normal;
        Assert.True(Vector3.Distance(mirrored, bullet.Velocity) < speed * 1e-4f, "mirrored about the normal: " + bullet.Velocity);
        Assert.Equal(speed, bullet.Speed, speed * 1e-4f);
    }

    public static TheoryData<string, float, Vector3, Vector3> Bounces() => new()
    {
        // name, restitution, incoming velocity, expected outgoing velocity (face normal is −z)
        { "head on, elastic", 1f, new Vector3(0, 0, 300), new Vector3(0, 0, -300) },
        { "head on, dead", 0f, new Vector3(0, 0, 300), Vector3.Zero },
        { "head on, half", 0.5f, new Vector3(0, 0, 300), new Vector3(0, 0, -150) },
        { "oblique, elastic", 1f, new Vector3(100, 0, 100), new Vector3(100, 0, -100) },
        { "oblique, dead", 0f, new Vector3(100, 0, 100), new Vector3(100, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void Restitution_sets_the_outgoing_velocity(string name, float restitution, Vector3 velocity, Vector3 expected)
    {
        using var t = new TestEngine();
        // A wide wall whose near face is at z 50: its normal is −z wherever the body lands.
        PhysicsKit.Box("wall", new Vector3(0, 0, 60), new Vector2(400, 20));
        var body = PhysicsKit.Bullet("b", new Vector3(0, 5, 0), velocity, radius: 1, restitution: restitution);
        var log = body.Node.Log();
        t.Host.StepSeconds(1f);
        Assert.True(log.Contacts.Count == 1, name + ": one contact, got " + log.Contacts.Count);
        Assert.Equal(new Vector3(0, 0, -1), log.Contacts[0].Normal);
        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.01f, name + ": " + body.Velocity);
        Assert.True(body.Node.Position.Z <= 49.01f, name + ": stays outside the wall at " + body.Node.Position);
    }

    // The still solids sit in a table over the area they cover when it is small (a field), else in hashed
    // buckets; a solid wider than many cells is on a list every sweep checks. One solid far away spreads
    // them too wide for the table: the bodies meet the same things in the same steps either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_meet_the_same_solids_however_far_apart_the_solids_lie(bool spread)
    {
        using var t = new TestEngine();
        var lines = new List<string>();
        PhysicsKit.Circle("rock", new Vector3(-300, 0, 100), 4).Log(lines);
        PhysicsKit.Box("wall", new Vector3(300, 0, 100), new Vector2(800, 4)).Log(lines);
        PhysicsKit.Circle("pebble", new Vector3(-100, 0, 40.25f), 0.5f).Log(lines);
        if (spread) PhysicsKit.Circle("far", new Vector3(2_000_000, 0, -2_000_000), 1).Log(lines);
        var bodies = new[]
        {
            PhysicsKit.Bullet("b1", new Vector3(-300, 5, 0), new Vector3(0, 0, 300)),
            PhysicsKit.Bullet("b2", new Vector3(300, 5, 0), new Vector3(0, 0, 300)),
            PhysicsKit.Bullet("b3", new Vector3(-100, 5, 0), new Vector3(0, 0, 300)),
            PhysicsKit.Bullet("b4", new Vector3(100, 5, 0), new Vector3(0, 0, 300)),
        };
        var steps = new List<string>();
        for (int step = 0; step < 30; step++)
        {
            int before = lines.Count;
            t.Host.Step(1f / 60f);
            if (lines.Count > before) steps.Add(step + ": " + string.Join(" ", lines.GetRange(before, lines.Count - before)));
        }
        // Five units a step (the first frame runs none): the pebble (near side at z 39.75), the rock (96),
        // then the wall (98), which b2 and b4 meet in the same step.
        Assert.Equal(new[]
        {
            "8: pebble:contact:b3",
            "19: rock:contact:b1",
            "20: wall:contact:b2 wall:contact:b4",
        }, steps);
        foreach (var b in bodies) Assert.True(b.Velocity.Z < 0, b.Node.Name + " bounced back: " + b.Velocity);
    }

    // Two bodies flying at each other: they meet (one contact each, both bounce) when their layers meet,
    // whether the layers are the same or apart, and fly through each other when the layers do not meet
    // (as bullets of one layer do). Fast enough that each crosses the other's whole size in one step.
    [Theory]
    [InlineData(13, 13, true, true)]
    [InlineData(13, 13, false, false)]
    [InlineData(12, 13, true, true)]
    [InlineData(12, 13, false, false)]
    public void Moving_bodies_meet_when_their_layers_do(int layerA, int layerB, bool collide, bool meet)
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.For(t.Engine);
        world.SetLayerCollision(layerA, layerB, collide);
        var lines = new List<string>();
        var a = PhysicsKit.Bullet("a", new Vector3(0, 0, 0), new Vector3(0, 0, 900));
        var b = PhysicsKit.Bullet("b", new Vector3(0, 0, 100), new Vector3(0, 0, -900));
        a.Node.Layer = layerA;
        b.Node.Layer = layerB;
        a.Node.Log(lines);
        b.Node.Log(lines);
        t.Host.StepSeconds(0.2f);
        if (meet)
        {
            Assert.Equal(new[] { "a:contact:b", "b:contact:a" }, lines.Order(StringComparer.Ordinal));
            Assert.True(a.Velocity.Z < 0 && b.Velocity.Z > 0, "both bounced: " + a.Velocity + " " + b.Velocity);
        }
        else
        {
            Assert.Empty(lines);
            Assert.True(a.Node.Position.Z > 100 && b.Node.Position.Z < 0, "passed through: " + a.Node.Position + " " + b.Node.Position);
        }
    }

    [Fact]
    public void A_body_pressed_against_a_circle_reports_one_contact_while_it_stays_there()
    {
        using var t = new TestEngine();
        PhysicsKit.Circle("rock", new Vector3(0, 0, 10), 4);
        var body = PhysicsKit.Bullet("b", Vector3.Zero, new Vector3(0, 0, 50), restitution: 0);
        body.UseGravity = false;
        var log = body.Node.Log();
        t.Host.StepSeconds(0.5f);
        // Stopped dead on the rock; keep pushing into it.
        for (int i = 0; i < 30; i++)
        {
            body.Velocity = new Vector3(0, 0, 50);
            t.Host.Step();
        }
        Assert.Single(log.Contacts);
        Assert.True(body.Node.Position.Z < 5.51f);
        // Leave and come back: a new contact.
        body.Velocity = new Vector3(0, 0, -50);
        t.Host.StepSeconds(0.2f);
        body.Velocity = new Vector3(0, 0, 50);
        t.Host.StepSeconds(0.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void No_step_runs_while_the_time_scale_is_0()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.For(t.Engine);
        var lines = new List<string>();
        PhysicsKit.Box("zone", new Vector3(0, 0, 10), new Vector2(10, 10), trigger: true).Log(lines);
        var body = PhysicsKit.Bullet("b", Vector3.Zero, new Vector3(0, 0, 100));
        t.Engine.Time.TimeScale = 0;
        int steps = world.StepCount;
        t.Host.StepFrames(120);
        Assert.Equal(steps, world.StepCount);
        Assert.Equal(Vector3.Zero, body.Node.Position);
        Assert.Empty(lines);

        t.Engine.Time.TimeScale = 2;
        t.Host.StepFrames(6); // 0.1 s unscaled is 0.2 s scaled: ten steps of 0.02
        Assert.Equal(steps + 10, world.StepCount);
        Assert.Equal(20f, body.Node.Position.Z, 0.01f);
        Assert.Contains("zone:enter:b", lines);
    }

    [Fact]
    public void A_falling_body_lands_on_a_floor_once_and_rests_on_it()
    {
        using var t = new TestEngine();
        var floor = PhysicsKit.Box("floor", new Vector3(0, -5, 0), new Vector2(200, 300), tag: "Floor");
        var fc = floor.GetComponent<BoxCollider>()!;
        fc.IsFloor = true;
        fc.Height = 10; // top at y 0
        var enemy = PhysicsKit.Circle("enemy", new Vector3(10, 60, 100), 4, tag: "Enemy");
        enemy.GetComponent<CircleCollider>()!.Height = 8; // bottom 4 below the node
        var body = enemy.AddComponent(new Body { Velocity = new Vector3(0, -20, 0), UseGravity = true });
        var log = enemy.Log();
        // A bullet crossing under the falling enemy must not touch it, nor the floor.
        var bullet = PhysicsKit.Bullet("bullet", new Vector3(-50, 5, 100), new Vector3(300, 0, 0));
        bullet.Node.GetComponent<CircleCollider>()!.Height = 1;
        var bulletLog = bullet.Node.Log();
        t.Host.StepSeconds(0.2f);
        Assert.Empty(bulletLog.Contacts);

        Assert.True(t.Host.StepUntil(() => log.Contacts.Count > 0, 600));
        Assert.Equal("floor", log.Contacts[0].Other.Node.Name);
        Assert.Equal(Vector3.UnitY, log.Contacts[0].Normal);
        Assert.Equal(4f, enemy.Position.Y, 0.001f);
        Assert.Equal(0f, body.Velocity.Y, 0.001f);
        t.Host.StepSeconds(1f);
        Assert.Single(log.Contacts);
        Assert.Equal(4f, enemy.Position.Y, 0.01f);
    }

    [Fact]
    public void Ray_and_overlap_queries_find_the_collider_and_the_point()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.For(t.Engine);
        var ground = PhysicsKit.Box("ground", Vector3.Zero, new Vector2(200, 400));
        PhysicsKit.Circle("enemy", new Vector3(10, 5, 50), 4, trigger: true);
        t.Host.Step();

        // Straight down onto the ground (a column is met at its own height).
        Assert.True(world.Raycast(new Ray(new Vector3(3, 100, -20), -Vector3.UnitY), out var hit));
        Assert.Equal("ground", hit.Collider.Node.Name);
        Assert.True(Vector3.Distance(new Vector3(3, 0, -20), hit.Point) < 1e-3f);
        Assert.Equal(100f, hit.Distance, 1e-3f);

        // From above the enemy: triggers are skipped unless asked for, and then the nearer (y 5) wins.
        var down = new Ray(new Vector3(10, 100, 50), -Vector3.UnitY);
        Assert.True(world.Raycast(down, out hit));
        Assert.Equal("ground", hit.Collider.Node.Name);
        Assert.True(world.Raycast(down, out hit, includeTriggers: true));
        Assert.Equal("enemy", hit.Collider.Node.Name);
        Assert.Equal(5f, hit.Point.Y, 1e-3f);

        // A collider with a height is a prism: a level ray meets its side.
        var wall = PhysicsKit.Box("wall", new Vector3(0, 5, 80), new Vector2(20, 2));
        wall.GetComponent<BoxCollider>()!.Height = 10;
        Assert.True(world.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitZ), out hit));
        Assert.Equal("wall", hit.Collider.Node.Name);
        Assert.Equal(79f, hit.Point.Z, 1e-3f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(world.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitZ), out _, maxDistance: 50));

        var found = new List<Collider>();
        Assert.Equal(2, world.OverlapCircle(new Vector3(14, 5, 50), 1, found));
        found.Clear();
        Assert.Equal(1, world.OverlapCircle(new Vector3(14, 5, 50), 1, found, includeTriggers: false));
        Assert.Equal("ground", found[0].Node.Name);
        found.Clear();
        Assert.Equal(2, world.OverlapBox(new Vector3(0, 5, 50), new Vector2(13, 2), found));
        found.Clear();
        world.OverlapPoint(new Vector3(0, 5, 80), found);
        Assert.Contains(found, c => c.Node.Name == "wall");
        found.Clear();
        world.OverlapPoint(new Vector3(0, 20, 80), found);
        Assert.DoesNotContain(found, c => c.Node.Name == "wall");
        ground.Destroy();
    }
}
