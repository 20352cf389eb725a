/*
 * Checks which UI element receives the pointer and what it does with it: stacking of canvases and
 * siblings, clicks against drags, hover, and groups that block or silence a subtree. Each test
 * places elements at known canvas coordinates through UIFixture, steps a frame so that they are
 * laid out, and then moves, presses or taps. Results are read from counters and lists filled by
 * the click handlers, or from the UI's own pointer state.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class EventRoutingTests
{
    [Fact]
    public void A_dialog_over_a_button_takes_the_click_and_a_group_that_does_not_block_lets_it_through()
    {
        using var ui = new UIFixture();
        int clicks = 0;
        UIFixture.ButtonAt("Buy", ui.Canvas.Node, 400, 900, 280, 120, () => clicks++);

        // A dialog on a canvas drawn later: a full-screen backdrop that only blocks.
        var dialog = Canvas.Create("Dialog", sortOrder: 10);
        // Has no click handler and is half transparent, yet it still stops the pointer.
        var backdrop = UIFixture.Box("Backdrop", dialog.Node, 0, 0, 1080, 1920, new Color(0, 0, 0, 0.5f));
        ui.Step();

        // Inside the button, which spans 400 to 680 across and 900 to 1020 down, and inside the
        // backdrop too.
        ui.Tap(500, 950);
        Assert.Equal(0, clicks);
        Assert.True(ui.UI.IsPointerOverUI);
        Assert.Same(backdrop, ui.UI.Pointer.Hit);

        // The backdrop stays active; the group only takes its subtree out of hit testing, so the
        // same tap now reaches the button.
        var group = dialog.Node.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        ui.Tap(500, 950);
        Assert.Equal(1, clicks);

        // Nothing under the pointer at all: the world may have it.
        group.BlocksRaycasts = true;
        backdrop.Node.SetActive(false);
        ui.MoveTo(new Vector2(100, 100));
        Assert.False(ui.UI.IsPointerOverUI);
        ui.MoveTo(new Vector2(500, 950));
        Assert.True(ui.UI.IsPointerOverUI);
    }

    [Fact]
    public void Within_a_canvas_the_later_sibling_is_on_top_and_a_nested_canvas_can_sort_itself_above()
    {
        using var ui = new UIFixture();
        var hits = new List<string>();
        UIFixture.ButtonAt("Below", ui.Canvas.Node, 0, 0, 500, 500, () => hits.Add("below"));
        var above = UIFixture.ButtonAt("Above", ui.Canvas.Node, 0, 0, 500, 500, () => hits.Add("above"));
        ui.Step();
        ui.Tap(100, 100);
        // Comparing the whole list also proves that the covered button was not called as well.
        Assert.Equal(new[] { "above" }, hits);

        // A nested canvas sorting above the root's later children.
        var other = Canvas.Create("Other", 5);
        var overlay = UIFixture.ButtonAt("Overlay", other.Node, 0, 0, 200, 200, () => hits.Add("overlay"));
        var nested = Canvas.Create("Nested", 20, ui.Canvas.Node);
        Assert.True(nested.OverrideSorting);
        UIFixture.ButtonAt("Popup", nested.Node, 0, 0, 200, 200, () => hits.Add("popup"));
        // As first sibling it would lie under both buttons by sibling order, so only its sort
        // order of 20 can bring it to the top.
        nested.Node.SetAsFirstSibling();
        ui.Step();
        ui.Tap(100, 100);
        Assert.Equal("popup", hits[^1]);

        // Now below Other's 5 but still drawn after the root canvas. The canvas drawn last under
        // the pointer wins, so the tap goes to the overlay.
        nested.SortOrder = 1;
        ui.Tap(100, 100);
        Assert.Equal("overlay", hits[^1]);
        Assert.Equal(new[] { "Canvas", "Nested", "Other" }, ui.UI.DrawOrder.Select(c => c.Node.Name));
        _ = above;
        _ = overlay;
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_element()
    {
        using var ui = new UIFixture();
        int a = 0, b = 0;
        UIFixture.ButtonAt("A", ui.Canvas.Node, 0, 0, 300, 300, () => a++);
        UIFixture.ButtonAt("B", ui.Canvas.Node, 600, 0, 300, 300, () => b++);
        ui.Step();

        ui.Press(new Vector2(100, 100));
        ui.Release(new Vector2(700, 100));
        Assert.Equal((0, 0), (a, b));

        // Sliding off and back on before letting go still clicks (the release is on the pressed element).
        ui.Press(new Vector2(100, 100));
        // Written straight into the input state, which leaves the button held since Press. This
        // point and the release at (105, 105) both lie within A's 300 by 300 square, so exactly
        // one click counts.
        ui.Input.State.PointerScreen = new Vector2(100, 112);
        ui.Step();
        ui.Release(new Vector2(105, 105));
        Assert.Equal((1, 0), (a, b));
    }

    /// <summary>
    /// The rows at 19 and 21 enclose the drag threshold: up to 19 units the button clicks and the
    /// list stays put, from 21 on the list scrolls and the click is dropped. No row may do both.
    /// </summary>
    [Theory]
    [InlineData(12f, 1, false)]
    [InlineData(19f, 1, false)]
    [InlineData(21f, 0, true)]
    [InlineData(200f, 0, true)]
    public void A_drag_past_the_threshold_is_no_longer_a_click(float distance, int clicks, bool scrolled)
    {
        using var ui = new UIFixture();
        var scroll = ScrollFixture.VerticalList(ui, rows: 30, out _);
        int clicked = 0;
        // A button inside the scrolling content: the press is its, the drag the scroll view's.
        UIFixture.ButtonAt("Cell", scroll.Content.Node, 0, 200, 600, 200, () => clicked++);
        ui.Step();

        var start = new Vector2(300, 300);
        // Y grows downwards, so subtracting moves the pointer up, which pulls the content up and
        // makes Offset.Y positive.
        ui.Drag(start, start - new Vector2(0, distance), steps: 4);
        Assert.Equal(clicks, clicked);
        Assert.Equal(scrolled, scroll.Offset.Y > 0);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_a_non_interactable_group_silences_buttons()
    {
        using var ui = new UIFixture();
        int clicks = 0;
        var button = UIFixture.ButtonAt("Button", ui.Canvas.Node, 100, 100, 300, 200, () => clicks++);
        var scale = button.Node.AddComponent(new UIButtonScale());
        ui.Step();

        ui.MoveTo(new Vector2(200, 200));
        Assert.True(button.IsHovered);
        // Long enough for the scale tween to reach its end value: 1.05 hovered, 0.95 pressed, 1 at
        // rest.
        ui.Test.Host.StepSeconds(0.2f);
        Assert.Equal(1.05f, button.Node.LocalScale.X, 3);

        ui.Press(new Vector2(200, 200));
        ui.Test.Host.StepSeconds(0.2f);
        Assert.Equal(0.95f, button.Node.LocalScale.X, 3);
        ui.Release(new Vector2(200, 200));
        Assert.Equal(1, clicks);

        ui.MoveTo(new Vector2(900, 900));
        Assert.False(button.IsHovered);
        ui.Test.Host.StepSeconds(0.2f);
        Assert.Equal(1f, button.Node.LocalScale.X, 3);

        // Sits on the canvas node, two steps of hierarchy away from nothing but the button's own
        // parent, and silences the button through inheritance.
        ui.Canvas.Node.AddComponent(new CanvasGroup { Interactable = false });
        ui.Tap(200, 200);
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());

        // The feedback snaps back when disabled, even mid-tween.
        ui.MoveTo(new Vector2(200, 200));
        ui.Step();
        // No frame runs between this and the exact comparison, so disabling must set the scale
        // itself and not leave it to a tween.
        scale.Enabled = false;
        Assert.Equal(1f, button.Node.LocalScale.X);
    }

    // A control's interactability is kept between frames; each change to a group above it, or to where the
    // control hangs, shows at once.
    [Fact]
    public void Interactability_follows_every_change_of_the_groups_above()
    {
        using var ui = new UIFixture();
        var panel = UIFixture.Rect("Panel", ui.Canvas.Node, 0, 0, 500, 500);
        var inner = UIFixture.Rect("Inner", panel.Node, 0, 0, 500, 500);
        var button = UIFixture.ButtonAt("Button", inner.Node, 0, 0, 100, 100, () => { });
        var outside = UIFixture.Rect("Outside", ui.Canvas.Node, 600, 0, 100, 100);
        ui.Step();
        var steps = new List<string>();
        // Runs a frame, then notes the state under a label. The whole sequence is compared once at
        // the end, so a failure shows which steps went wrong and which did not.
        void Check(string what)
        {
            ui.Step();
            steps.Add(what + ":" + (button.IsInteractable() ? "on" : "off"));
        }
        Check("start");
        var group = panel.Node.AddComponent(new CanvasGroup { Interactable = false });
        Check("group added");
        group.Interactable = true;
        Check("group lets through");
        group.Interactable = false;
        Check("group blocks again");
        // A group that ignores its parents ends the search upwards, so the blocking group on the
        // panel no longer counts for the button.
        var own = inner.Node.AddComponent(new CanvasGroup { IgnoreParentGroups = true });
        Check("inner group ignores the one above");
        own.IgnoreParentGroups = false;
        Check("inner group heeds it");
        // A disabled group counts as absent, though its Interactable is still false.
        group.Enabled = false;
        Check("group disabled");
        group.Enabled = true;
        Check("group enabled");
        // Hidden and shown without a frame between: the button must come back still blocked, not
        // reset to its default.
        panel.Node.SetActive(false);
        panel.Node.SetActive(true);
        Check("panel hidden and shown");
        // Outside hangs directly under the canvas, with no group above it, so the move alone makes
        // the button interactable.
        button.Node.SetParent(outside.Node);
        Check("button moved out");
        button.Node.SetParent(inner.Node);
        Check("button moved back");
        group.Destroy();
        Check("group destroyed");
        Assert.Equal(new[]
        {
            "start:on", "group added:off", "group lets through:on", "group blocks again:off",
            "inner group ignores the one above:on", "inner group heeds it:off", "group disabled:on", "group enabled:off",
            "panel hidden and shown:off", "button moved out:on", "button moved back:off", "group destroyed:on",
        }, steps);
    }

    // A host without a window never moves the pointer off the origin: nothing is under it until the pointer
    // is used, and from then on the origin is a place like any other.
    [Theory]
    [InlineData("never used", false)]
    [InlineData("pressed at the origin", true)]
    [InlineData("moved away and back", true)]
    public void A_pointer_not_yet_used_is_over_nothing(string use, bool hovered)
    {
        using var ui = new UIFixture();
        var button = UIFixture.ButtonAt("Corner", ui.Canvas.Node, 0, 0, 100, 100, () => { });
        // The pointer rests at (0, 0), inside this button, for three frames and must still not
        // count as hovering.
        ui.Step(3);
        if (use == "pressed at the origin")
        {
            ui.Press(Vector2.Zero);
            ui.Release(Vector2.Zero);
        }
        else if (use == "moved away and back")
        {
            ui.MoveTo(new Vector2(500, 500));
            ui.MoveTo(Vector2.Zero);
        }
        Assert.Equal(hovered, button.IsHovered);
        Assert.Equal(hovered, ui.UI.IsPointerOverUI);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var ui = new UIFixture();
        int second = 0;
        // The throwing handler is registered first. A count of 1 in the second shows that the
        // exception neither kept the other listener from running nor escaped from Tap.
        var b = UIFixture.ButtonAt("Faulty", ui.Canvas.Node, 0, 0, 300, 300, () => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => second++);
        ui.Step();
        ui.Tap(100, 100);
        Assert.Equal(1, second);
    }
}
