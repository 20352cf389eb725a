/*
 * Checks the camera's mapping between world points and canvas points in both directions. Most
 * tests place a camera with Overlooking, project points with WorldToScreen and send the result
 * back through ScreenToWorld or ScreenToGround. A projected point holds the canvas position in X
 * and Y and the depth in Z, and the way back needs that depth or a known ground height. The last
 * test covers the camera an engine owns.
 */
using System.Numerics;
using Keepfire.Engine.Camera;

namespace Keepfire.Engine.Tests.Camera;

public sealed class WorldCameraTests
{
    // High above and behind a long strip of ground that runs along +z, as a game looking down a lane would be.
    static readonly Vector3 Eye = new(0, 300, -260), Target = new(0, 0, 20);

    static WorldCamera Overlooking() => new(Eye, Target, 50);

    [Fact]
    public void World_to_screen_to_world_round_trips_across_the_field()
    {
        var cam = Overlooking();
        // Keeps the worst error over 21 * 41 * 3 = 2583 points, so a failure reports how far off
        // the mapping is.
        float worst = 0;
        for (float x = -50; x <= 50; x += 5)
            for (float z = -160; z <= 240; z += 10)
                for (float y = 0; y <= 30; y += 15)
                {
                    var p = new Vector3(x, y, z);
                    var s = cam.WorldToScreen(p);
                    // Depth must be positive for the way back to make sense; these points all lie
                    // in front of the eye.
                    Assert.True(s.Z > 0);
                    var back = cam.ScreenToWorld(s);
                    worst = MathF.Max(worst, Vector3.Distance(p, back));
                }
        Assert.True(worst < 0.01f, "worst round trip error " + worst);
    }

    [Fact]
    public void The_ground_ray_lands_where_the_point_was_drawn()
    {
        var cam = Overlooking();
        foreach (var p in new[] { new Vector3(-30, 5, -136), new Vector3(35, 5, 138), new Vector3(0, 5, 0), new Vector3(42, 5, -120) })
        {
            var s = cam.WorldToScreen(p);
            // The 5 is the height of the ground plane and must equal the Y of the points above, or
            // the ray would land elsewhere.
            Assert.True(cam.ScreenToGround(new Vector2(s.X, s.Y), 5, out var hit));
            Assert.True(Vector3.Distance(p, hit) < 0.01f, p + " came back as " + hit);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            Assert.True(Vector3.Distance(ray.Origin, Eye) < 1e-4f);
        }
    }

    [Fact]
    public void Screen_axes_follow_the_world_and_nearer_things_are_bigger()
    {
        var cam = Overlooking();
        var left = cam.WorldToScreen(new Vector3(-20, 0, 0));
        var right = cam.WorldToScreen(new Vector3(20, 0, 0));
        var near = cam.WorldToScreen(new Vector3(0, 0, -120));
        var far = cam.WorldToScreen(new Vector3(0, 0, 138));
        Assert.True(left.X < right.X, "+x is to the right");
        // Canvas Y grows downwards, so the farther point has the smaller Y.
        Assert.True(far.Y < near.Y, "+z is up the screen");
        Assert.True(far.Z > near.Z, "far has more depth");
        Assert.True(cam.UnitsPerWorldUnit(near.Z) > cam.UnitsPerWorldUnit(far.Z));
        // The target sits at the canvas centre.
        var t = cam.WorldToScreen(Target);
        // The centre at (540, 960) means a canvas of 1080 by 1920.
        Assert.Equal(540f, t.X, 0.01f);
        Assert.Equal(960f, t.Y, 0.01f);
        // From the eye this point is (0, 100, -140) and the view runs along (0, -300, 280); their
        // dot product is negative, and such a point gets NaN.
        Assert.True(float.IsNaN(cam.WorldToScreen(new Vector3(0, 400, -400)).X), "behind the eye");
    }

    [Fact]
    public void The_engine_camera_starts_at_its_default_until_a_game_places_it()
    {
        using var t = new TestEngine();
        var cam = WorldCamera.For(t.Engine);
        Assert.Same(cam, WorldCamera.For(t.Engine));
        Assert.Equal(WorldCamera.DefaultEye, cam.Eye);
        Assert.Equal(540f, cam.WorldToScreen(Vector3.Zero).X, 0.01f);
        int version = cam.Version;
        cam.LookAt(Eye, Target, 50);
        // Version rises when the camera is placed, so a holder of projected values can tell they
        // are stale.
        Assert.True(cam.Version > version);
        var placed = Overlooking();
        var p = new Vector3(12, 5, -100);
        Assert.Equal(placed.WorldToScreen(p), cam.WorldToScreen(p));
    }
}
