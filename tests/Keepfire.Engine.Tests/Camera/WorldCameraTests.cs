using System.Numerics;
using Keepfire.Engine.Camera;
using Keepfire.Engine.World;

namespace Keepfire.Engine.Tests.Camera;

public sealed class WorldCameraTests
{
    [Fact]
    public void World_to_screen_to_world_round_trips_across_the_field()
    {
        var cam = new WorldCamera();
        float worst = 0;
        for (float x = -50; x <= 50; x += 5)
            for (float z = -160; z <= 240; z += 10)
                for (float y = 0; y <= 30; y += 15)
                {
                    var p = new Vector3(x, y, z);
                    var s = cam.WorldToScreen(p);
                    Assert.True(s.Z > 0);
                    var back = cam.ScreenToWorld(s);
                    worst = MathF.Max(worst, Vector3.Distance(p, back));
                }
        Assert.True(worst < 0.01f, "worst round trip error " + worst);
    }

    [Fact]
    public void The_ground_ray_lands_where_the_point_was_drawn()
    {
        var cam = new WorldCamera();
        foreach (var p in new[] { new Vector3(-30, 5, -136), new Vector3(35, 5, 138), new Vector3(0, 5, 0), new Vector3(42, 5, -120) })
        {
            var s = cam.WorldToScreen(p);
            Assert.True(cam.ScreenToGround(new Vector2(s.X, s.Y), 5, out var hit));
            Assert.True(Vector3.Distance(p, hit) < 0.01f, p + " came back as " + hit);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            Assert.True(Vector3.Distance(ray.Origin, FieldLayout.CameraEye) < 1e-4f);
        }
    }

    [Fact]
    public void Screen_axes_follow_the_world_and_nearer_things_are_bigger()
    {
        var cam = new WorldCamera();
        var left = cam.WorldToScreen(new Vector3(-20, 0, 0));
        var right = cam.WorldToScreen(new Vector3(20, 0, 0));
        var near = cam.WorldToScreen(new Vector3(0, 0, -120));
        var far = cam.WorldToScreen(new Vector3(0, 0, 138));
        Assert.True(left.X < right.X, "+x is to the right");
        Assert.True(far.Y < near.Y, "+z is up the screen");
        Assert.True(far.Z > near.Z, "far has more depth");
        Assert.True(cam.UnitsPerWorldUnit(near.Z) > cam.UnitsPerWorldUnit(far.Z));
        // The target sits at the canvas centre.
        var t = cam.WorldToScreen(FieldLayout.CameraTarget);
        Assert.Equal(540f, t.X, 0.01f);
        Assert.Equal(960f, t.Y, 0.01f);
        Assert.True(float.IsNaN(cam.WorldToScreen(new Vector3(0, 400, -400)).X), "behind the eye");
    }
}
