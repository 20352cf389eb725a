using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What the engine asks of a renderer. Coordinates are reference-canvas units (1080 × 1920, y down);
/// the backend maps them to the window.
/// </summary>
public interface IDrawContext
{
    Vector2 CanvasSize { get; }

    void FillRect(RectF rect, Color color);

    /// <summary>Draws one line of text with its top edge at <paramref name="position"/>.Y, aligned on its X.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left);

    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Draws a triangle list (three vertices a triangle) from <paramref name="texture"/>, or in plain colour
    /// when it is null. Vertex colours are straight alpha and are multiplied by <paramref name="tint"/>.
    /// </summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, Color tint);

    /// <summary>
    /// Draws one line laid out by the engine: <paramref name="position"/> is the top-left of the line box
    /// in canvas units, <paramref name="size"/> the font size in canvas units.
    /// </summary>
    void DrawTextLine(UIFont font, string text, Vector2 position, float size, Color color);

    /// <summary>Restricts drawing to a canvas rectangle (intersected with the current one) until the matching pop.</summary>
    void PushClip(RectF rect);
    void PopClip();
}

/// <summary>A render pass: called once per drawn frame in ascending order.</summary>
public interface IRenderPass
{
    int Order { get; }
    void Render(GameEngine engine, IDrawContext ctx);
}

/// <summary>A context that draws nothing (headless runs).</summary>
public sealed class NullDrawContext : IDrawContext
{
    public Vector2 CanvasSize => new(1080, 1920);
    public void FillRect(RectF rect, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, Color tint) { }
    public void DrawTextLine(UIFont font, string text, Vector2 position, float size, Color color) { }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
