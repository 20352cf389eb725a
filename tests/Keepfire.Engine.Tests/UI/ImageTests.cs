/*
 * Checks the triangles an Image produces for its sliced, filled and aspect-keeping modes, and how
 * grey, clips and group alpha reach the draw calls. Geometry tests read Vertices directly and
 * reduce them with Area and Bounds to numbers that can be worked out by hand. The grey and mask
 * tests render into a RecordingDrawContext and compare the recorded textures, tints and clips.
 * Coordinates are canvas units with Y growing downwards.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// Sums half the absolute cross product of each three vertices, so winding does not matter. The
    /// length must be a multiple of three. Overlapping triangles count twice, so a matching total
    /// speaks against both gaps and overlaps.
    /// </summary>
    static float Area(ReadOnlySpan<UIVertex> v)
    {
        float a = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            var p = v[i].Position; var q = v[i + 1].Position; var r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// Smallest and largest coordinates over the vertices. With no vertices the start values come
    /// back, a minimum far above the maximum.
    /// </summary>
    static (float MinX, float MaxX, float MinY, float MaxY) Bounds(ReadOnlySpan<UIVertex> v)
    {
        float a = float.MaxValue, b = float.MinValue, c = float.MaxValue, d = float.MinValue;
        foreach (var x in v)
        {
            a = Math.Min(a, x.Position.X); b = Math.Max(b, x.Position.X);
            c = Math.Min(c, x.Position.Y); d = Math.Max(d, x.Position.Y);
        }
        return (a, b, c, d);
    }

    [Fact]
    public void Nine_slice_keeps_the_border_and_stretches_the_middle()
    {
        using var ui = new UIFixture();
        var tex = Texture.Solid("panel", 64, 64, Color.White);
        var img = UIFixture.Box("Panel", ui.Canvas.Node, 100, 100, 400, 200);
        img.Sprite = new Sprite(tex, border: new Thickness(16));
        img.Type = ImageType.Sliced;
        ui.Step();
        var v = img.Vertices;
        // Nine pieces of two triangles with three vertices each, 54 in all.
        Assert.Equal(9 * 6, v.Length);
        // The top-left piece: 16 units of canvas for 16 texels.
        Assert.Equal(new Vector2(116, 116), v[2].Position);
        // 16 of 64 texels is a quarter of the texture.
        Assert.Equal(new Vector2(0.25f, 0.25f), v[2].UV);
        Assert.Equal(400 * 200, Area(v), 1);

        // Smaller than its borders: the borders shrink together.
        img.Rect.SizeDelta = new Vector2(20, 200);
        // Two borders of 16 need 32 units but only 20 are there, so each shrinks to 10 and the
        // corner lands at 110. The height still has room, so Y stays at 116. No step is needed, as
        // reading Vertices picks up the new size.
        Assert.Equal(new Vector2(110, 116), img.Vertices[2].Position);

        img.FillCenter = false;
        img.Rect.SizeDelta = new Vector2(400, 200);
        Assert.Equal(8 * 6, img.Vertices.Length);
    }

    /// <summary>
    /// Origin 0 is the left or the bottom edge, 1 the right or the top. A quarter of 400 from the
    /// left covers 100 to 200; half of 100 from the bottom covers 150 to 200, because Y grows
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 200, 100, 200)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 400, 500, 100, 200)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 500, 150, 200)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 500, 100, 150)]
    public void Linear_fills_cut_the_rect_from_their_origin(FillMethod method, int origin, float amount,
        float minX, float maxX, float minY, float maxY)
    {
        using var ui = new UIFixture();
        var img = UIFixture.Box("Bar", ui.Canvas.Node, 100, 100, 400, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        ui.Step();
        Assert.Equal((minX, maxX, minY, maxY), Bounds(img.Vertices));
    }

    /// <summary>
    /// Equal angles cut equal areas from a square only at such steps, which is why the amounts are
    /// quarters: 0.25 of 200 by 200 is 10000.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_whole_quarters_of_a_square(float amount)
    {
        using var ui = new UIFixture();
        var img = Dial(ui, amount);
        Assert.Equal(200 * 200 * amount, Area(img.Vertices), 0);
    }

    [Fact]
    public void A_radial_fill_sweeps_clockwise_from_its_origin_to_the_angle_of_its_amount()
    {
        using var ui = new UIFixture();
        // 0.1 of a turn from the top: 36 degrees, ending on the top edge right of centre.
        var img = Dial(ui, 0.1f);
        var v = img.Vertices;
        // 36 degrees stops short of the corner at 45, so one triangle is enough: the centre, the
        // middle of the top edge, and the point where the ray meets that edge, at 100 + 100 × tan
        // 36°, about 172.65.
        Assert.Equal(3, v.Length);
        Assert.Equal(new Vector2(100, 100), v[0].Position);
        Assert.Equal(new Vector2(100, 0), v[1].Position);
        Assert.Equal(100 + 100 * MathF.Tan(36 * MathF.PI / 180), v[2].Position.X, 2);
        Assert.Equal(0, v[2].Position.Y, 2);
        // The dial starts at the canvas origin and is 200 wide, so position divided by 200 is the
        // texture coordinate.
        Assert.Equal(v[2].Position / 200, v[2].UV);

        // Counter-clockwise from the bottom, 0.3 of a turn passes the bottom-right corner.
        img.FillClockwise = false;
        img.FillOrigin = (int)RadialOrigin.Bottom;
        // 0.3 of a turn is 108 degrees: past the corner at 45 and the middle of the right edge at
        // 90, ending 18 degrees above the centre. Hence the fill reaches X 200 and a Y of about
        // 67.5.
        img.FillAmount = 0.3f;
        var b = Bounds(img.Vertices);
        Assert.Equal(100f, b.MinX, 3);
        Assert.Equal(200f, b.MaxX, 3);
        Assert.True(b.MinY < 100);
    }

    static Image Dial(UIFixture ui, float amount)
    {
        var img = UIFixture.Box("Dial", ui.Canvas.Node, 0, 0, 200, 200);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        // FillOrigin is a plain int because its meaning depends on the fill method, so the radial
        // origin has to be cast.
        img.FillOrigin = (int)RadialOrigin.Top;
        img.FillAmount = amount;
        ui.Step();
        return img;
    }

    [Fact]
    public void Grey_draws_from_a_grey_copy_made_once_and_preserve_aspect_letterboxes_the_sprite()
    {
        using var ui = new UIFixture();
        var tex = new Texture("red", 2, 1, new byte[] { 255, 0, 0, 255, 0, 255, 0, 128 });
        var img = UIFixture.Box("Icon", ui.Canvas.Node, 0, 0, 300, 300);
        img.Sprite = new Sprite(tex);
        img.PreserveAspect = true;
        ui.Step();
        // The 2 by 1 texture fits the 300 square as 300 by 150, centred with 75 left free above
        // and below.
        Assert.Equal((0f, 300f, 75f, 225f), Bounds(img.Vertices));

        var ctx = new RecordingDrawContext();
        UGUIGrey.SetGreyMaterailAll(ui.Canvas.Node, true);
        Assert.True(UGUIGrey.IsGrey(img));
        ui.Engine.Render(ctx);
        var drawn = ctx.Meshes[0].Texture!;
        Assert.True(drawn.IsGreyCopy);
        Assert.Same(drawn, tex.Grey);
        // Red becomes 0.299 × 255, about 76, and green 0.587 × 255, about 150. Alpha is carried
        // over unchanged.
        Assert.Equal(new byte[] { 76, 76, 76, 255, 150, 150, 150, 128 }, drawn.Pixels);
        UGUIGrey.SetGreyMaterail(img, false);
        // Without this, index 0 would still be the mesh from the first render.
        ctx.Meshes.Clear();
        ui.Engine.Render(ctx);
        Assert.Same(tex, ctx.Meshes[0].Texture);
    }

    [Fact]
    public void Masks_clip_their_subtree_and_group_alpha_multiplies_down()
    {
        using var ui = new UIFixture();
        var outer = UIFixture.Box("Outer", ui.Canvas.Node, 100, 100, 400, 400);
        outer.Node.AddComponent(new RectMask());
        outer.Node.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = UIFixture.Box("Inner", outer.Node, 200, 200, 400, 400);
        inner.Node.AddComponent(new RectMask());
        var deep = UIFixture.Box("Deep", inner.Node, 0, 0, 50, 50, new Color(1, 1, 1, 0.5f));
        deep.Node.AddComponent(new CanvasGroup { Alpha = 0.5f });
        ui.Step();
        var ctx = new RecordingDrawContext();
        ui.Engine.Render(ctx);
        // Inner spans 300 to 700, but its clip is cut by Outer's, which ends at 500, leaving 200
        // by 200.
        Assert.Equal(new[] { new RectF(100, 100, 400, 400), new RectF(300, 300, 200, 200) }, ctx.Clips);
        Assert.Equal(0, ctx.ClipDepth);
        // A group also fades its own node, so Outer has 0.5 and Inner inherits it. Deep multiplies
        // its colour, its own group and Outer's: 0.5 × 0.5 × 0.5 = 0.125.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.125f }, ctx.Meshes.Select(m => m.Tint.A));

        // Clipped parts take no pointer.
        ui.MoveTo(new Vector2(550, 550));
        Assert.Same(ui.UI.Pointer.Hit, null);
        ui.MoveTo(new Vector2(450, 450));
        Assert.Same(inner, ui.UI.Pointer.Hit);
    }
}
