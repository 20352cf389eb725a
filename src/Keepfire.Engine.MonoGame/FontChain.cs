using FontStashSharp;
using FontStashSharp.Interfaces;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// The glyph caches the window draws text with, one per font chain (a Latin face, DejaVu Sans for symbols,
/// Droid Sans Fallback for CJK), built from the bytes the engine measures with.
/// </summary>
public static class FontChain
{
    /// <summary>
    /// Side of a glyph atlas page. A screen of the game rasterises a few dozen glyphs, far less than one
    /// page holds at the window's size; a full page starts another one.
    /// </summary>
    public const int PageSize = 512;

    public static FontSystem Create(IReadOnlyList<byte[]> faces)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            TextureWidth = PageSize,
            TextureHeight = PageSize,
            GlyphRenderer = GlyphCounter.Renderer,
            FontLoader = SharedFaces.Instance,
        });
        foreach (var f in faces) system.AddFont(f);
        return system;
    }

    /// <summary>The faces the engine parsed for measuring, not parsed again.</summary>
    sealed class SharedFaces : IFontLoader
    {
        public static readonly SharedFaces Instance = new();

        public IFontSource Load(byte[] data) => UIFont.Parse(data);
    }

    /// <summary>Largest size glyphs are rasterised at: a glyph's box stays under twice it, so one always fits a page.</summary>
    public const float MaxPixels = PageSize / 2;

    /// <summary>
    /// The font to draw a pixel size with, and the scale to draw it at: 1, except for text larger than
    /// <see cref="MaxPixels"/> (a very large window), which is drawn enlarged from that size.
    /// </summary>
    public static DynamicSpriteFont At(FontSystem system, float pixels, out float scale)
    {
        scale = pixels > MaxPixels ? pixels / MaxPixels : 1f;
        return system.GetFont(Math.Min(pixels, MaxPixels));
    }
}
