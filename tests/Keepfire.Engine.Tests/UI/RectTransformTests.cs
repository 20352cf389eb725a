/*
 * Checks how anchors, pivot, size delta and anchored position turn into a world rectangle, with y
 * growing downwards from the top left. The tests build transforms under the canvas of a fresh
 * UIFixture, step the engine so that layout runs, then compare WorldRect with exact numbers. From
 * there they change the canvas size, the parent or the node's scale and read the rectangle again.
 */
using System.Numerics;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// In "stretched with insets" the size is the anchored span plus the delta, 1080 - 100 = 980 by
    /// 1920 - 200 = 1720. The pivot lands at the span's middle plus the position, (550, 980), so
    /// the corner is at (550 - 490, 980 - 860) = (60, 120).
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float, float, float, float, RectF, RectF> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, position, size-delta; rect on a 1080x1920 canvas, then on 1440x2400
        { "stretched, zero offsets", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, new RectF(0, 0, 1080, 1920), new RectF(0, 0, 1440, 2400) },
        { "stretched with insets", 0, 0, 1, 1, 0.5f, 0.5f, 10, 20, -100, -200, new RectF(60, 120, 980, 1720), new RectF(60, 120, 1340, 2200) },
        { "fixed, centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, new RectF(440, 910, 200, 100), new RectF(620, 1150, 200, 100) },
        { "fixed, bottom-right corner", 1, 1, 1, 1, 1, 1, -10, -20, 300, 150, new RectF(770, 1750, 300, 150), new RectF(1130, 2230, 300, 150) },
        { "fixed, top-left, pivot top-left", 0, 0, 0, 0, 0, 0, 30, 40, 100, 50, new RectF(30, 40, 100, 50), new RectF(30, 40, 100, 50) },
        { "top bar stretched across", 0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 160, new RectF(0, 0, 1080, 160), new RectF(0, 0, 1440, 160) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivot_place_the_rect_at_two_canvas_sizes(string name, float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, RectF expectedSmall, RectF expectedLarge)
    {
        using var ui = new UIFixture();
        var rt = RectTransform.Create(name, ui.Canvas.Node);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        ui.Step();
        Assert.Equal(expectedSmall, rt.WorldRect);

        // A window of another shape, for a host that widens the canvas rather than letterboxing it.
        ui.UI.CanvasSize = new Vector2(1440, 2400);
        ui.Step();
        Assert.Equal(expectedLarge, rt.WorldRect);
    }

    [Fact]
    public void Children_follow_a_resized_parent_and_its_pivot()
    {
        using var ui = new UIFixture();
        var panel = RectTransform.Create("Panel", ui.Canvas.Node);
        panel.Place(0.5f, 0.5f, 0, 0, 600, 400);
        var child = RectTransform.Create("Child", panel.Node);
        child.Stretch(10, 10, 10, 10);
        var corner = RectTransform.Create("Corner", panel.Node);
        corner.Place(1, 0, 0, 0, 50, 50);
        ui.Step();
        // The panel is centred at (540, 960), so it starts at (240, 760), and insets of 10 give
        // (250, 770). The corner box ends at the panel's right edge, 840, hence 790.
        Assert.Equal(new RectF(250, 770, 580, 380), child.WorldRect);
        Assert.Equal(new RectF(790, 760, 50, 50), corner.WorldRect);

        panel.SizeDelta = new Vector2(800, 400);
        ui.Step();
        // Growing by 200 about a centred pivot moves the left edge by only 100, to 140, and the
        // right edge to 940.
        Assert.Equal(new RectF(150, 770, 780, 380), child.WorldRect);
        Assert.Equal(new RectF(890, 760, 50, 50), corner.WorldRect);

        // Moving the parent's pivot moves the parent, not the children's place within it.
        panel.Pivot = new Vector2(0, 0);
        ui.Step();
        Assert.Equal(new RectF(550, 970, 780, 380), child.WorldRect);
    }

    [Fact]
    public void Scale_shrinks_the_rect_about_its_pivot_and_a_move_tween_moves_the_anchored_position()
    {
        using var ui = new UIFixture();
        var rt = RectTransform.Create("Button", ui.Canvas.Node);
        rt.Place(0.5f, 0.5f, 0, 0, 200, 100);
        ui.Step();
        rt.Node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // No frame is stepped after the scale changes, so WorldRect has to reflect it at once. The
        // centre stays at (540, 960) while the size halves.
        Assert.Equal(new RectF(490, 935, 100, 50), rt.WorldRect);

        rt.Node.LocalScale = Vector3.One;
        // The target is relative to the current local position, so the expected anchored position
        // is just the added 100. Stepping 0.2 s outlasts the 0.1 s tween, so its end value is what
        // gets compared.
        var to = rt.Node.LocalPosition + new Vector3(100, 0, 0);
        rt.Node.DoLocalMove(to, 0.1f);
        ui.Test.Host.StepSeconds(0.2f);
        Assert.Equal(new Vector2(100, 0), rt.AnchoredPosition);
        Assert.Equal(new RectF(540, 910, 200, 100), rt.WorldRect);
    }
}
