using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Animation;

namespace Keepfire.Engine.Rendering;

/// <summary>A plain line of text at a canvas position (start screens and developer aids).</summary>
public sealed class Label : Behaviour, IColored
{
    public string Text { get; set; } = "";
    public float Size { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Top of the line, in canvas units; the node's local x and y are added.</summary>
    public Vector2 Position { get; set; }

    public int SortingOrder { get; set; }

    internal void Draw(IDrawContext ctx)
    {
        var p = Position + new Vector2(Node.Position.X, Node.Position.Y);
        ctx.DrawText(Text, p, Size, Color, Align);
    }
}

/// <summary>A filled rectangle in canvas units.</summary>
public sealed class Panel : Behaviour, IColored
{
    public RectF Rect { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    internal void Draw(IDrawContext ctx) => ctx.FillRect(Rect, Color);
}

/// <summary>Draws every running label and panel, by sorting order then creation order.</summary>
internal sealed class BasicPass : IRenderPass
{
    readonly List<Behaviour> items = new();

    public int Order => 1000;

    public void Render(GameEngine engine, IDrawContext ctx)
    {
        items.Clear();
        engine.CollectRunning(items, static b => b is Label or Panel);
        items.Sort(static (a, b) => SortKey(a).CompareTo(SortKey(b)));
        foreach (var b in items)
        {
            if (b is Panel p) p.Draw(ctx);
            else if (b is Label l) l.Draw(ctx);
        }
    }

    static int SortKey(Behaviour b) => b is Label l ? l.SortingOrder : ((Panel)b).SortingOrder;
}
