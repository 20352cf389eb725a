using System.Diagnostics;
using FontStashSharp;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// What the window did in its last presented frame, and since it opened. Plain fields, written once per
/// frame by the host; read them from <see cref="MonoGameHost.FramePresented"/> or after the run.
/// </summary>
public sealed class RenderStats
{
    /// <summary>Frames presented so far.</summary>
    public long Frames;

    /// <summary>Draw calls the device took in the last frame (every DrawPrimitives/DrawUserPrimitives of
    /// any kind: sprite batches, the UI batcher, the world batch, clears excluded).</summary>
    public int DrawCalls;

    /// <summary>Of <see cref="DrawCalls"/>: the UI batcher's flushes and the world batch's sends.</summary>
    public int UIDrawCalls, WorldDrawCalls;

    /// <summary>Triangles sent in the last frame.</summary>
    public long Primitives;

    /// <summary>Glyphs rasterised into a font atlas in the last frame (see <see cref="GlyphCounter"/>).</summary>
    public int GlyphsRasterised;

    /// <summary>Times of the last frame in milliseconds: the engine's update, the drawing up to the
    /// present, the present itself, and the wall interval from the previous present to this one (0 on
    /// the first frame).</summary>
    public double UpdateMs, DrawMs, PresentMs, IntervalMs;

    /// <summary>Totals since the window opened.</summary>
    public long TotalDrawCalls, TotalGlyphsRasterised;

    /// <summary><see cref="Stopwatch.GetTimestamp"/> right after the last present returned.</summary>
    public long PresentedAt;

    /// <summary>Update and draw of the last frame together: the time the frame's own code took.</summary>
    public double FrameMs => UpdateMs + DrawMs;

    internal static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>
/// Counts glyphs rasterised into a font atlas: the font rasteriser calls its glyph renderer once for
/// each glyph it draws into the atlas (the first time a glyph is needed at a size; again only after the
/// atlas is reset), never for a glyph already cached or for an empty one (a space).
/// </summary>
public static class GlyphCounter
{
    static long total;

    /// <summary>Glyphs rasterised by every font system of this process since it started.</summary>
    public static long Total => total;

    /// <summary>The renderer every font system is built with: the default one, counted.</summary>
    public static readonly GlyphRenderer Renderer = Count;

    static void Count(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        total++;
        GlyphRenderers.Default(input, output, options);
    }
}
