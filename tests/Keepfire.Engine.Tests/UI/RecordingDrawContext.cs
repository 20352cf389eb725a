/*
 * Stands in for a renderer and keeps what the UI submits, so tests can compare it after
 * Engine.Render. Text lines and triangle meshes are appended to public lists, while pushed clips
 * go through a stack whose top is attached to each line drawn. The lists grow over several renders
 * until the caller clears them.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

/// <summary>Records what the UI asked to draw.</summary>
public sealed class RecordingDrawContext : IDrawContext
{
    public readonly List<(string Text, Vector2 Position, float Size, Color Color)> Lines = new();

    /// <summary>Each line's box (pen width × line height, in canvas units) and the clip it was drawn under.</summary>
    public readonly List<(string Text, RectF Box, RectF? Clip)> LineBoxes = new();
    public readonly List<(Texture? Texture, int Vertices, Color Tint)> Meshes = new();
    public readonly List<RectF> Clips = new();
    readonly Stack<RectF> stack = new();

    public Vector2 CanvasSize => new(1080, 1920);
    public void FillRect(RectF rect, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    /// <summary>
    /// Keeps only the vertex count, since a span cannot be stored in a list.
    /// </summary>
    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, Color tint) => Meshes.Add((texture, vertices.Length, tint));
    public void DrawTextLine(UIFont font, string text, Vector2 position, float size, Color color)
    {
        Lines.Add((text, position, size, color));
        LineBoxes.Add((text, new RectF(position.X, position.Y, font.MeasureLine(text, size), font.LineHeight(size)),
            stack.Count > 0 ? stack.Peek() : null));
    }

    public void PushClip(RectF rect)
    {
        // Cut by the clip already in force, so the top of the stack is the area really visible.
        var r = stack.Count > 0 ? stack.Peek().Intersect(rect) : rect;
        stack.Push(r);
        Clips.Add(r);
    }

    public void PopClip() => stack.Pop();
    /// <summary>
    /// Zero after a render means that each pushed clip was popped again.
    /// </summary>
    public int ClipDepth => stack.Count;
}
