using SkiaSharp;

namespace Keepfire.ArtGen;

static class Render
{
    public static SKBitmap Sprite(SpriteDef def)
    {
        var bmp = new SKBitmap(new SKImageInfo(def.Width, def.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        def.Paint(c);
        c.Flush();
        return bmp;
    }

    /// <summary>PNG with the strongest zlib level; the encoder writes no time stamps, so the bytes repeat.</summary>
    public static byte[] Png(SKBitmap bmp)
    {
        using var pixmap = bmp.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
