/*
 * Guards the layout numbers that the board, the enemies' path and the camera share. The first test
 * pins exact values, so a deliberate change of layout has to be made there too. The others check
 * relations that must survive such a change: what a drag can reach, the order of the lines along
 * z, and whether the field fits on the screen. Only the last needs a running engine, for its
 * camera.
 */
using System.Numerics;
using Keepfire.Board;

namespace Keepfire.Tests.Board;

public sealed class FieldLayoutTests
{
    [Fact]
    public void The_layout_holds_the_numbers_the_rules_are_written_for()
    {
        Assert.Equal(new[] { -32f, -16f, 0f, 16f, 32f }, FieldLayout.FiringPositions.Select(p => p.X));
        Assert.All(FieldLayout.FiringPositions, p => Assert.Equal(-86f, p.Z));
        Assert.Equal(12, FieldLayout.Cells.Count);
        // Cells run row by row, four to a row from left to right, each row 16 further towards −z:
        // index 3 ends the first row, 4 starts the second and 11 ends the third. The names count
        // from 1, so index 11 is "Cube12".
        Assert.Equal(new Vector3(-30, 0, -104), FieldLayout.Cells[0]);
        Assert.Equal(new Vector3(30, 0, -104), FieldLayout.Cells[3]);
        Assert.Equal(new Vector3(-30, 0, -120), FieldLayout.Cells[4]);
        Assert.Equal(new Vector3(30, 0, -136), FieldLayout.Cells[11]);
        Assert.Equal("Cube1", FieldLayout.CellNames[0]);
        Assert.Equal("Cube12", FieldLayout.CellNames[11]);
        Assert.Equal(38f, FieldLayout.TrashArea.Left);
        Assert.Equal(46f, FieldLayout.TrashArea.Right);
        Assert.Equal(new[] { -35f, -25f, -15f, -5f, 5f, 15f, 25f, 35f }, FieldLayout.SpawnPoints.Select(p => p.X));
        Assert.All(FieldLayout.SpawnPoints, p => Assert.Equal(138f, p.Z));
        Assert.Equal(-62f, FieldLayout.EndLineZ);
        Assert.Equal(-32f, FieldLayout.WarningZ);
        Assert.Equal(new Vector3(0, 300, -260), FieldLayout.CameraEye);
        Assert.Equal(new Vector3(0, 0, 20), FieldLayout.CameraTarget);
        Assert.Equal(50f, FieldLayout.CameraFieldOfView);
    }

    [Fact]
    public void Drag_limits_reach_every_cell_position_and_the_trash()
    {
        // The clamp must leave x and z of each place as they are, or a cannon could not be dropped
        // there. Height is left out, since a dragged cannon is lifted.
        foreach (var p in FieldLayout.Cells.Concat(FieldLayout.FiringPositions))
            Assert.Equal(new Vector2(p.X, p.Z), Flat(FieldLayout.ClampDrag(p)));
        // A cannon dragged as far right as it goes is over the trash.
        var right = FieldLayout.ClampDrag(new Vector3(99, 0, -120));
        // An x of 99 is far outside, so the clamp's right limit decides, and it must lie within
        // the trash's 38 to 46.
        Assert.True(FieldLayout.TrashArea.Contains(right.X, right.Z));
        Assert.Equal(FieldLayout.DragHeight, right.Y);
        // Cells do not overlap each other or the trash.
        var size = FieldLayout.CellSize;
        foreach (var a in FieldLayout.Cells)
        {
            // Cell positions are centres, so half the size is taken off to get the rectangle's
            // corner.
            Assert.False(FieldLayout.TrashArea.Overlaps(new Keepfire.Engine.Mathf.RectF(a.X - size.X / 2, a.Z - size.Y / 2, size.X, size.Y)));
            foreach (var b in FieldLayout.Cells)
                if (a != b) Assert.True(MathF.Abs(a.X - b.X) >= size.X || MathF.Abs(a.Z - b.Z) >= size.Y);
        }
    }

    [Fact]
    public void Lines_and_bounds_come_in_the_order_the_rules_expect()
    {
        // Spawn → warning → end line → wall → grid, walking towards −z.
        Assert.True(FieldLayout.SpawnLineZ > FieldLayout.WarningZ);
        // Each comparison is strict, as two lines at one z would leave no stretch between them;
        // the pinned values here are −32 and −62.
        Assert.True(FieldLayout.WarningZ > FieldLayout.EndLineZ);
        Assert.True(FieldLayout.EndLineZ > FieldLayout.FiringLineZ);
        Assert.True(FieldLayout.FiringLineZ > FieldLayout.CellRowsZ[0]);
        // Bullets live from behind the wall to past the spawn line.
        Assert.True(FieldLayout.BulletMinZ < FieldLayout.FiringLineZ && FieldLayout.BulletMaxZ > FieldLayout.SpawnLineZ);
        // The secret range must enclose the normal one at both ends.
        Assert.True(FieldLayout.SecretBulletMinZ < FieldLayout.BulletMinZ && FieldLayout.SecretBulletMaxZ > FieldLayout.BulletMaxZ);
        Assert.All(FieldLayout.SpawnPoints, p => Assert.True(MathF.Abs(p.X) < FieldLayout.FieldHalfWidth));
    }

    [Fact]
    public void Everything_on_the_field_is_on_the_canvas()
    {
        using var g = new GameHost();
        var cam = FieldLayout.PlaceCamera(g.Engine);
        // Eye and target both have x 0, so the view is the same on both sides and one corner of a
        // line stands for its mirror image.
        var points = FieldLayout.Cells.Concat(FieldLayout.FiringPositions).Concat(FieldLayout.SpawnPoints)
            .Append(FieldLayout.TrashCenter)
            .Append(new Vector3(-FieldLayout.FieldHalfWidth, 0, FieldLayout.EndLineZ))
            .Append(new Vector3(FieldLayout.FieldHalfWidth, 0, FieldLayout.SpawnLineZ))
            .Append(new Vector3(FieldLayout.DragMaxX, FieldLayout.DragHeight, FieldLayout.DragMinZ));
        foreach (var p in points)
        {
            var s = cam.WorldToScreen(p);
            // The bounds are strict: a point exactly on the edge of the 1080 by 1920 canvas fails.
            Assert.True(s.X is > 0 and < 1080 && s.Y is > 0 and < 1920, p + " is off the canvas at " + s);
        }
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
