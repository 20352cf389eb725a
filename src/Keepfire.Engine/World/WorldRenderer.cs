using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.World;

/// <summary>
/// The world pass: every running world drawable, projected by the main camera, sorted by sorting order
/// and then back to front, drawn through <see cref="Canvas"/>. It runs before the labels and the UI.
/// </summary>
public sealed class WorldRenderer : IRenderPass, IEngineSystem
{
    public const int RenderOrder = 100;

    struct Item
    {
        public int Order;
        public float Depth;
        public int Sequence;
        public WorldDrawable Drawable;
    }

    sealed class ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth); // far first
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    static readonly ItemOrder Comparer = new();

    readonly GameEngine engine;
    readonly List<WorldDrawable> drawables = new();
    readonly List<WorldDrawable> skipped = new();
    Item[] items = new Item[64];
    int nextSequence;

    WorldRenderer(GameEngine engine) => this.engine = engine;

    public static WorldRenderer For(GameEngine engine)
    {
        var r = engine.RendererSystem;
        if (r is not null) return r;
        r = engine.GetSystem<WorldRenderer>();
        if (r is null)
        {
            r = new WorldRenderer(engine);
            engine.AddSystem(r);
            engine.AddRenderPass(r);
        }
        engine.RendererSystem = r;
        return r;
    }

    public int Order => RenderOrder;

    /// <summary>The back-end's canvas; the window sets it, headless runs draw into a null canvas.</summary>
    public IWorldCanvas Canvas
    {
        get => canvas;
        set
        {
            canvas = value;
            announce = value is not NullWorldCanvas;
        }
    }

    IWorldCanvas canvas = new NullWorldCanvas();
    // Items with a picture that came on this frame, told to a canvas that draws at the frame's layout
    // point (a null canvas hears nothing, so a headless frame does no work for it).
    readonly List<WorldDrawable> cameOn = new();
    bool announce;

    public int DrawableCount => drawables.Count;

    /// <summary>Items drawn in the last frame.</summary>
    public int LastDrawn { get; private set; }

    internal void Add(WorldDrawable d)
    {
        d.Sequence = nextSequence++;
        d.RenderSlot = drawables.Count;
        drawables.Add(d);
        if (announce && d.Picture is not null) cameOn.Add(d);
    }

    // What came on and is still on and visible at the end of its frame's updates is drawn soon: its picture
    // can load meanwhile (the first board's pictures while the board is being built).
    void IEngineSystem.OnLayout(GameEngine e)
    {
        if (cameOn.Count == 0) return;
        for (int i = 0; i < cameOn.Count; i++)
        {
            var d = cameOn[i];
            if (d.IsActiveAndEnabled && d.Color.A > 0 && d.Picture is { } picture) canvas.Prepare(picture);
        }
        cameOn.Clear();
    }

    // By its slot and a swap with the last one: a breach takes hundreds of drawables off at once, and the
    // order of the list only speeds up the next sort.
    internal void Remove(WorldDrawable d)
    {
        int i = d.RenderSlot;
        if (i < 0 || i >= drawables.Count || drawables[i] != d) i = drawables.IndexOf(d);
        d.RenderSlot = -1;
        if (i < 0) return;
        int last = drawables.Count - 1;
        if (i != last)
        {
            var moved = drawables[last];
            drawables[i] = moved;
            moved.RenderSlot = i;
        }
        drawables.RemoveAt(last);
    }

    public void Render(GameEngine e, IDrawContext ctx)
    {
        var camera = WorldCamera.For(e);
        int n = 0;
        if (items.Length < drawables.Count) items = new Item[Math.Max(drawables.Count, items.Length * 2)];
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.IsActiveAndEnabled || d.Color.A <= 0) continue;
            float depth = d.SortDepth(camera);
            if (!(depth > 0)) continue;
            items[n++] = new Item { Order = d.SortingOrder, Depth = depth, Sequence = d.Sequence, Drawable = d };
        }
        // Insertion sort: the order barely changes between frames, and Array.Sort with a comparer allocates.
        for (int i = 1; i < n; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= 0 && Comparer.Compare(items[j], it) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = it;
        }
        // Keep the list in drawn order, so next frame's sort has almost nothing to move.
        skipped.Clear();
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.IsActiveAndEnabled || d.Color.A <= 0 || !(d.SortDepth(camera) > 0)) skipped.Add(d);
        }
        drawables.Clear();
        for (int i = 0; i < n; i++) drawables.Add(items[i].Drawable);
        drawables.AddRange(skipped);
        skipped.Clear();
        for (int i = 0; i < drawables.Count; i++) drawables[i].RenderSlot = i;

        var canvas = Canvas;
        for (int i = 0; i < n; i++)
        {
            var d = items[i].Drawable;
            try { d.Draw(camera, canvas); }
            catch (Exception ex) { engine.Logger.Exception(ex, d + ".Draw"); }
            items[i].Drawable = null!;
        }
        canvas.Flush();
        LastDrawn = n;
    }
}
