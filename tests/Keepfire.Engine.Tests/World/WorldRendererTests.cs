/*
 * Checks which world items are drawn, in what order and at what size, when their pictures are
 * announced, and that steady frames allocate nothing. Each test starts an engine whose camera
 * looks down the ground, puts nodes with drawables into the world, and swaps the renderer's canvas
 * for one that logs, measures or counts. Stepping the host runs updates and announces pictures;
 * rendering is a separate call that reaches the canvas's Quad and Text.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.World;

namespace Keepfire.Engine.Tests.World;

public sealed class WorldRendererTests
{
    /// <summary>
    /// The node has its position before the drawable joins it, and the drawable is returned so that
    /// a test can go on to change it or its node.
    /// </summary>
    static T Put<T>(string name, Vector3 at, T drawable) where T : WorldDrawable
    {
        var n = new Node(name) { Position = at };
        return n.AddComponent(drawable);
    }

    [Fact]
    public void Items_draw_by_sorting_order_then_far_to_near()
    {
        using var t = TestEngine.LookingDownTheGround();
        var log = new List<string>();
        var renderer = WorldRenderer.For(t.Engine);
        renderer.Canvas = new NullWorldCanvas { Log = log };
        // Items are added in an order unlike the expected one, so insertion order can't pass for
        // sorting. A greater z is farther from the eye here.
        Put("near", new Vector3(0, 5, -100), new WorldText { Text = "near", SortingOrder = 0 });
        Put("far", new Vector3(0, 5, 130), new WorldText { Text = "far", SortingOrder = 0 });
        Put("mid", new Vector3(0, 5, 0), new WorldText { Text = "mid", SortingOrder = 0 });
        // The label is farthest and the floor nearest, yet their sorting orders put them last and
        // first: the order outranks distance.
        Put("label", new Vector3(0, 5, 200), new WorldText { Text = "over all", SortingOrder = 5 });
        Put("floor", new Vector3(0, 0, -120), new GroundQuad { Size = new Vector2(80, 60), SortingOrder = -10, Color = Color.White.WithAlpha(0.5f) });
        Put("hidden", new Vector3(0, 5, 0), new WorldText { Text = "faded out", Color = Color.White.WithAlpha(0) });
        Put("behind", new Vector3(0, 400, -400), new WorldText { Text = "behind the eye" });
        var off = Put("off", new Vector3(0, 5, 0), new WorldText { Text = "inactive" });
        off.Node.SetActive(false);

        t.Engine.Render(new Rendering.NullDrawContext());
        Assert.Equal(new[] { "quad - 0.5", "text far", "text mid", "text near", "text over all" }, log);
        // Of the eight items three are left out: the one with zero alpha, the one behind the eye
        // and the inactive one.
        Assert.Equal(5, renderer.LastDrawn);
    }

    [Fact]
    public void Sprites_shrink_with_distance_and_follow_node_scale()
    {
        using var t = TestEngine.LookingDownTheGround();
        var canvas = new SizeProbe();
        WorldRenderer.For(t.Engine).Canvas = canvas;
        var near = Put("near", new Vector3(0, 5, -100), new WorldSprite { Size = new Vector2(8, 8) });
        t.Engine.Render(new Rendering.NullDrawContext());
        float nearWidth = canvas.Width;
        near.Node.Position = new Vector3(0, 5, 130);
        t.Engine.Render(new Rendering.NullDrawContext());
        Assert.True(canvas.Width < nearWidth * 0.75f, canvas.Width + " vs " + nearWidth);
        near.Node.LocalScale = new Vector3(2);
        // Still the width from the previous render, as the new scale has not been drawn yet. It
        // must be saved now, because the next render overwrites it.
        float farWidth = canvas.Width;
        t.Engine.Render(new Rendering.NullDrawContext());
        Assert.Equal(farWidth * 2, canvas.Width, 0.01f);
    }

    /// <summary>
    /// Keeps only the width of the latest quad, taken between its corners a and b, so a test has to
    /// read it before rendering again.
    /// </summary>
    sealed class SizeProbe : IWorldCanvas
    {
        public float Width;
        public void Quad(string? texture, in WorldVertex a, in WorldVertex b, in WorldVertex c, in WorldVertex d) => Width = b.Position.X - a.Position.X;
        public void Text(string text, Vector2 center, float size, Color color, Color shadow) { }
        public void Flush() { }
    }

    [Fact]
    public void The_pictures_of_items_that_come_on_visible_are_announced_to_the_canvas_before_they_are_drawn()
    {
        using var t = TestEngine.LookingDownTheGround();
        var canvas = new PrepareProbe();
        WorldRenderer.For(t.Engine).Canvas = canvas;
        Put("sprite", new Vector3(0, 5, 0), new WorldSprite { Texture = "Sprites/Game/pad" });
        Put("ground", new Vector3(0, 0, 0), new GroundQuad { Texture = "Sprites/Game/tile_lane" });
        Put("faded", new Vector3(0, 5, 0), new WorldSprite { Texture = "Sprites/Game/pad_highlight", Color = Color.White.WithAlpha(0) });
        // The alpha drops to 0 after the component was added but before any frame, and the picture
        // is still not announced. Visibility therefore counts at the frame and not at the moment
        // of adding.
        Put("faded after", new Vector3(0, 5, 0), new WorldSprite { Texture = "Sprites/Game/grid_cell_highlight" }).Color = Color.White.WithAlpha(0);
        Put("gone", new Vector3(0, 5, 0), new WorldSprite { Texture = "Sprites/Game/level_badge" }).Node.SetActive(false);
        Put("plain", new Vector3(0, 5, 0), new WorldSprite());
        Put("text", new Vector3(0, 5, 0), new WorldText { Text = "7" });
        var later = new Node("later") { Position = new Vector3(0, 5, 0) };
        // Switched off before the sprite is added, so the sprite only comes on when the node is
        // activated further down.
        later.SetActive(false);
        later.AddComponent(new WorldSprite { Texture = "Sprites/Game/cannon_shadow" });
        Assert.Empty(canvas.Prepared);
        t.Host.Step();
        Assert.Equal(new[] { "Sprites/Game/pad", "Sprites/Game/tile_lane" }, canvas.Prepared);
        // Stepping announces pictures without drawing, so they are known before the first render
        // needs them.
        Assert.Equal(0, canvas.Quads);

        later.SetActive(true);
        t.Host.Step();
        Assert.Equal("Sprites/Game/cannon_shadow", canvas.Prepared[^1]);
        // Only the newcomer was added; the first two pictures are not announced again on later
        // frames.
        Assert.Equal(3, canvas.Prepared.Count);
        t.Engine.Render(new Rendering.NullDrawContext());
        // The two first pictures, the late one and the plain sprite, which draws a quad although
        // it had no picture to announce. The text goes to Text and isn't counted.
        Assert.Equal(4, canvas.Quads);
    }

    sealed class PrepareProbe : IWorldCanvas
    {
        public readonly List<string> Prepared = new();
        public int Quads;
        /// <summary>
        /// SizeProbe leaves this method out, so the interface has a default for it; here it records
        /// the names in the order they arrive.
        /// </summary>
        public void Prepare(string texture) => Prepared.Add(texture);
        public void Quad(string? texture, in WorldVertex a, in WorldVertex b, in WorldVertex c, in WorldVertex d) => Quads++;
        public void Text(string text, Vector2 center, float size, Color color, Color shadow) { }
        public void Flush() { }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var t = TestEngine.LookingDownTheGround();
        WorldRenderer.For(t.Engine).Canvas = new NullWorldCanvas();
        // Forty of each kind, 200 drawables in all, with the trails on moving nodes so that their
        // shape changes from frame to frame.
        for (int i = 0; i < 40; i++)
        {
            Put("s" + i, new Vector3(i - 20, 5, i * 5), new WorldSprite { Texture = "Sprites/Game/enemy_slime" });
            Put("q" + i, new Vector3(i - 20, 0, i * 5), new GroundQuad());
            Put("t" + i, new Vector3(i - 20, 9, i * 5), new WorldText { Text = "12" });
            var bullet = Put("b" + i, new Vector3(i - 20, 5, -80), new Trail());
            bullet.Node.AddComponent(new Mover());
            Put("l" + i, new Vector3(i - 20, 0, 0), new WorldLine { To = new Vector3(0, 0, 10) });
        }
        var renderer = WorldRenderer.For(t.Engine);
        var ctx = new Rendering.NullDrawContext();
        // Sixty frames of warm-up let one-time allocations, such as lists growing to size, happen
        // before counting starts.
        for (int i = 0; i < 60; i++)
        {
            t.Host.Step();
            renderer.Render(t.Engine, ctx);
        }
        // The counter covers only the current thread, the one that steps and renders here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            t.Host.Step();
            renderer.Render(t.Engine, ctx);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used == 0, used + " bytes allocated in 120 frames");
    }

    /// <summary>
    /// Moves its node along z at 300 units a second and returns it to -80 once past 200, so the
    /// trails keep moving for the whole measurement. The position is a struct, so the changed copy
    /// has to be written back.
    /// </summary>
    sealed class Mover : Behaviour
    {
        protected internal override void Update()
        {
            var p = Node.Position;
            p.Z += 300 * Time.DeltaTime;
            if (p.Z > 200) p.Z = -80;
            Node.Position = p;
        }
    }
}
