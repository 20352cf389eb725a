/*
 * Moves and presses a pointer over pickable nodes and checks which of them gets the down, drag and
 * up events. Input goes in through the host's input state and takes effect on the next step, where
 * WorldPointer picks a node on a press, keeps it as Captured and sends it what follows until
 * release. The nodes of a test write to one shared list, so the list shows both who was called and
 * in what order. The last test uses the camera alone, for the arithmetic a dragged object relies
 * on.
 */
using System.Numerics;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Tests.Input;

public sealed class WorldPointerTests
{
    sealed class Recorder : Behaviour, IWorldPointerHandler
    {
        /// <summary>
        /// Must be set before the first pointer event, since the handlers use it without a null
        /// check; Thing does so in the initializer.
        /// </summary>
        public List<string>? Log;
        public void OnPointerDown(WorldPointerEvent e) => Log!.Add(Node.Name + ":down");
        public void OnPointerDrag(WorldPointerEvent e) => Log!.Add(Node.Name + ":drag");
        public void OnPointerUp(WorldPointerEvent e) => Log!.Add(Node.Name + ":up");
    }

    /// <summary>
    /// Two separate flags, so that each reason for the UI to take a press can be tried without the
    /// other.
    /// </summary>
    sealed class FakeUI : IUIPointerState
    {
        public bool IsPointerOverUI { get; set; }
        public bool PointerCapturedByUI { get; set; }
    }

    /// <summary>
    /// Builds a node that can be picked and that records its events. The collider is a trigger, so
    /// picking has to accept triggers.
    /// </summary>
    static Node Thing(string name, Vector3 at, float radius, int priority, List<string> log)
    {
        var n = new Node(name) { Position = at };
        n.AddComponent(new CircleCollider { Radius = radius, IsTrigger = true });
        n.AddComponent(new Pickable { Priority = priority });
        n.AddComponent(new Recorder { Log = log });
        return n;
    }

    static Vector2 ScreenOf(TestEngine t, Vector3 p)
    {
        // WorldToScreen also returns the depth, in Z, which a pointer position has no use for.
        var s = WorldCamera.For(t.Engine).WorldToScreen(p);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    // a: near, b: far behind it on the same screen spot; who gets a press depends on priority, then depth.
    [InlineData(0, 0, "a")]
    [InlineData(0, 1, "b")]
    [InlineData(2, 1, "a")]
    public void A_press_picks_the_topmost_shape_under_the_pointer(int priorityA, int priorityB, string expected)
    {
        using var t = TestEngine.LookingDownTheGround();
        var log = new List<string>();
        var cam = WorldCamera.For(t.Engine);
        var a = Thing("a", new Vector3(0, 16, -100), 6, priorityA, log);
        // b sits further along the same camera ray, so both project under the pointer.
        var ray = cam.ScreenPointToRay(ScreenOf(t, a.Position));
        // d is the distance along the ray to height 0. Since a's centre is at height 16, that
        // point lies beyond it.
        ray.IntersectHorizontalPlane(0, out float d);
        Thing("b", ray.GetPoint(d), 6, priorityB, log);
        // Priority 9 beats both others, so this node would win if priority were compared before
        // checking what is under the pointer.
        Thing("elsewhere", new Vector3(30, 5, 100), 6, 9, log);

        var wp = WorldPointer.For(t.Engine);
        // With priorities 0 and 0 the nearer a wins; with 0 and 1 b wins from behind; with 2 and 1
        // a wins again.
        Assert.Equal(expected, wp.Pick(ScreenOf(t, a.Position))!.Node.Name);
        Assert.Null(wp.Pick(ScreenOf(t, new Vector3(-40, 0, 60))));

        t.Host.Input.State.PointerScreen = ScreenOf(t, a.Position);
        t.Host.Input.State.PointerDown = true;
        t.Host.Step();
        Assert.Equal(new[] { expected + ":down" }, log);
    }

    [Fact]
    public void The_picked_object_keeps_the_pointer_until_release_wherever_it_goes()
    {
        using var t = TestEngine.LookingDownTheGround();
        var log = new List<string>();
        var a = Thing("a", new Vector3(-30, 5, -104), 6, 0, log);
        var b = Thing("b", new Vector3(30, 5, -104), 6, 0, log);
        var input = t.Host.Input.State;

        input.PointerScreen = ScreenOf(t, a.Position);
        input.PointerDown = true;
        t.Host.Step();
        // Drag off a, across b, and let go over empty ground.
        input.PointerScreen = ScreenOf(t, b.Position);
        t.Host.Step();
        // The pointer has not moved since the last step, yet this frame counts as a drag too.
        t.Host.Step();
        input.PointerScreen = ScreenOf(t, new Vector3(0, 0, 50));
        t.Host.Step();
        input.PointerDown = false;
        t.Host.Step();
        t.Host.Step();
        // The press frame gives only a down, the three held frames a drag each, and the release
        // one up that the extra frame does not repeat. b is crossed but never called.
        Assert.Equal(new[] { "a:down", "a:drag", "a:drag", "a:drag", "a:up" }, log);
        Assert.Null(WorldPointer.For(t.Engine).Captured);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_the_UI_takes_never_reaches_the_world(bool over, bool captured)
    {
        using var t = TestEngine.LookingDownTheGround();
        var log = new List<string>();
        var a = Thing("a", new Vector3(0, 5, -104), 6, 0, log);
        var ui = new FakeUI { IsPointerOverUI = over, PointerCapturedByUI = captured };
        var wp = WorldPointer.For(t.Engine);
        wp.UI = ui;
        t.Host.Input.State.PointerScreen = ScreenOf(t, a.Position);
        t.Host.Input.State.PointerDown = true;
        // Holding for three frames shows that a refused press is not picked up late.
        t.Host.StepFrames(3);
        Assert.Empty(log);
        // This reports hovering only: in the captured case it stays false although the press was
        // refused.
        Assert.Equal(over, wp.IsPointerOverUI);
        // The next press, with the UI out of the way, picks.
        ui.IsPointerOverUI = ui.PointerCapturedByUI = false;
        // A frame with the button up has to come first, because only a fresh press picks; clearing
        // the flags under a held button would not make one.
        t.Host.Input.State.PointerDown = false;
        t.Host.Step();
        t.Host.Input.State.PointerDown = true;
        t.Host.Step();
        Assert.Equal(new[] { "a:down" }, log);
    }

    [Fact]
    public void A_UI_panel_over_a_world_object_takes_the_press()
    {
        using var ui = new Tests.UI.UIFixture();
        var t = ui.Test;
        t.LookDownTheGround();
        var log = new List<string>();
        var a = Thing("a", new Vector3(0, 5, -104), 6, 0, log);
        var at = ScreenOf(t, a.Position);
        // Starting 100 before the object's spot and 200 wide and high, the box surrounds that
        // spot.
        var panel = Tests.UI.UIFixture.Box("Panel", ui.Canvas.Node, at.X - 100, at.Y - 100, 200, 200, Color.White);
        // Nothing was assigned here: WorldPointer uses the engine's own UI unless a test replaces
        // it.
        Assert.Same(t.Engine.UI, WorldPointer.For(t.Engine).UI);
        ui.Step();
        t.Host.Input.State.PointerScreen = at;
        t.Host.Input.State.PointerDown = true;
        ui.Step(2);
        Assert.True(WorldPointer.For(t.Engine).IsPointerOverUI);
        Assert.Empty(log);

        // Without the panel the same press reaches the cannon.
        t.Host.Input.State.PointerDown = false;
        // The panel goes while the button is up, and a frame runs before the next press, so that
        // press is a new one with no panel in its way.
        panel.Node.SetActive(false);
        ui.Step();
        t.Host.Input.State.PointerDown = true;
        ui.Step();
        Assert.Equal(new[] { "a:down" }, log);
    }

    [Fact]
    public void A_captured_object_that_goes_away_loses_the_pointer_quietly()
    {
        using var t = TestEngine.LookingDownTheGround();
        var log = new List<string>();
        var a = Thing("a", new Vector3(0, 5, -104), 6, 0, log);
        t.Host.Input.State.PointerScreen = ScreenOf(t, a.Position);
        t.Host.Input.State.PointerDown = true;
        t.Host.Step();
        a.Destroy(); // goes at the end of the next frame, which still drags it
        t.Host.StepFrames(2);
        t.Host.Input.State.PointerDown = false;
        t.Host.Step();
        // There is no "a:up": the node was gone before the button was let go, so the release had
        // nobody to go to.
        Assert.Equal(new[] { "a:down", "a:drag" }, log);
        Assert.Null(WorldPointer.For(t.Engine).Captured);
    }

    [Fact]
    public void Dragging_at_the_press_depth_keeps_the_grab_offset()
    {
        // What a cannon does: remember its screen depth and the offset at the press, follow the pointer.
        using var t = TestEngine.LookingDownTheGround();
        var cam = WorldCamera.For(t.Engine);
        var start = new Vector3(-30, 5, -104);
        var s = cam.WorldToScreen(start);
        // Grabbing 12 and 7 pixels off the centre makes the offset nonzero; a grab at the centre
        // would pass even if the offset were ignored.
        var grab = new Vector2(s.X + 12, s.Y - 7);
        var offset = start - cam.ScreenToWorld(new Vector3(grab, s.Z));
        // Reusing s.Z keeps the point at the depth of the press, where equal pixel moves are equal
        // world moves, so the stored offset stays valid.
        var moved = cam.ScreenToWorld(new Vector3(grab + new Vector2(100, 0), s.Z)) + offset;
        var back = cam.WorldToScreen(moved);
        // The object's own projection moves by the pointer's 100 pixels, to s.X + 100; without the
        // offset it would jump to the grab point, at s.X + 112.
        Assert.Equal(s.X + 100, back.X, 0.01f);
        Assert.Equal(s.Y, back.Y, 0.01f);
        Assert.Equal(s.Z, back.Z, 0.01f);
    }
}
