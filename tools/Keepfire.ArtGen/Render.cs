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

    /// <summary>A white-based sprite must hold only greys (the tint colours and the ink), or a tint would come
    /// out wrong; a stray colour stops the run.</summary>
    public static void CheckNeutral(SpriteDef def, SKBitmap bmp)
    {
        if (!def.Tint) return;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var p = bmp.GetPixel(x, y);
                if (p.Alpha < 24) continue;
                int hi = Math.Max(p.Red, Math.Max(p.Green, p.Blue)), lo = Math.Min(p.Red, Math.Min(p.Green, p.Blue));
                if (hi - lo > 40)
                    throw new InvalidOperationException($"{def.Path} is marked tint but has the colour {p} at ({x}, {y})");
            }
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
