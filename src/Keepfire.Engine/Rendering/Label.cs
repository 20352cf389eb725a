using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Animation;

namespace Keepfire.Engine.Rendering;

/// <summary>Something the basic pass draws on the canvas; it is listed there only while it runs.</summary>
public abstract class CanvasShape : Behaviour
{
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => Engine.BasicPass.Add(this);
    protected internal override void OnDisable() => Engine.BasicPass.Remove(this);

    internal abstract void Draw(IDrawContext ctx);
}

/// <summary>A plain line of text at a canvas position (start screens and developer aids).</summary>
public sealed class Label : CanvasShape, IColored
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Top of the line, in canvas units; the node's local x and y are added.</summary>
    public Vector2 Position { get; set; }

    internal override void Draw(IDrawContext ctx)
    {
        var p = Position + new Vector2(Node.Position.X, Node.Position.Y);
        ctx.DrawText(Text, p, Size, Color, Align);
    }
}

/// <summary>A filled rectangle in canvas units.</summary>
public sealed class Panel : CanvasShape, IColored
{
    public RectF Rect { get; set; }
    public Color Color { get; set; } = Color.White;

    internal override void Draw(IDrawContext ctx) => ctx.FillRect(Rect, Color);
}

/// <summary>
/// Draws every running label and panel, by sorting order then the order they started running. The shapes
/// list themselves, so a frame does not walk every behaviour of the game to find the few there are.
/// </summary>
internal sealed class BasicPass : IRenderPass
{
    readonly List<CanvasShape> items = new();
    readonly List<CanvasShape> sorted = new();

    public int Order => 1000;

    public void Add(CanvasShape s) => items.Add(s);
    public void Remove(CanvasShape s) => items.Remove(s);

    public void Render(GameEngine engine, IDrawContext ctx)
    {
        if (items.Count == 0) return;
        sorted.Clear();
        sorted.AddRange(items);
        // Insertion sort: stable, and the list is short.
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortingOrder > x.SortingOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        for (int i = 0; i < sorted.Count; i++) sorted[i].Draw(ctx);
    }
}
