using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>Small drawing vocabulary shared by every sprite: shapes, outlined fills, gloss, shadows, text.</summary>
static class Gfx
{
    static SKTypeface? bold;

    public static SKTypeface Bold => bold ??= SKTypeface.FromFile(Path.Combine(Repo.Root, "assets", "fonts", "Lato-Bold.ttf"))
        ?? throw new InvalidOperationException("assets/fonts/Lato-Bold.ttf is missing");

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = cap,
    };

    // ---- shapes ----

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return b.Detach();
    }

    /// <summary>A rectangle with separate top and bottom corner radii.</summary>
    public static SKPath RRect(float x, float y, float w, float h, float rTop, float rBottom)
    {
        var rr = new SKRoundRect();
        var top = new SKPoint(rTop, rTop);
        var bottom = new SKPoint(rBottom, rBottom);
        rr.SetRectRadii(new SKRect(x, y, x + w, y + h), new[] { top, top, bottom, bottom });
        using var b = new SKPathBuilder();
        b.AddRoundRect(rr);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return b.Detach();
    }

    public static SKPath Poly(params float[] xy) => Lines(true, xy);

    /// <summary>An open polyline (for strokes).</summary>
    public static SKPath Polyline(params float[] xy) => Lines(false, xy);

    static SKPath Lines(bool closed, float[] xy)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) b.LineTo(xy[i], xy[i + 1]);
        if (closed) b.Close();
        return b.Detach();
    }

    /// <summary>A polygon whose corners are rounded by <paramref name="r"/>.</summary>
    public static SKPath RoundPoly(float r, params float[] xy)
    {
        using var sharp = Poly(xy);
        using var effect = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        return paint.GetFillPath(sharp);
    }

    public static SKPath Star(float cx, float cy, float rOut, float rIn, int points = 5, float corner = 0f, float turnDeg = 0f)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            double a = (turnDeg - 90 + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? rOut : rIn;
            xy[i * 2] = cx + r * (float)Math.Cos(a);
            xy[i * 2 + 1] = cy + r * (float)Math.Sin(a);
        }
        return corner > 0 ? RoundPoly(corner, xy) : Poly(xy);
    }

    /// <summary>An open arc (for strokes), angles in degrees clockwise from +x.</summary>
    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return b.Detach();
    }

    /// <summary>The part of <paramref name="p"/> left uncovered when it is moved by (−dx, −dy): a crescent on the
    /// (dx, dy) side, used for the shade (bottom) and gloss (top-left) bands of flat shading.</summary>
    public static SKPath Crescent(SKPath p, float dx, float dy)
    {
        using var moved = Moved(p, -dx, -dy);
        return Minus(p, moved);
    }

    public static void Shade(SKCanvas c, SKPath p, SKColor col, float depth = 8f)
    {
        using var band = Crescent(p, 0, depth);
        Draw(c, band, col);
    }

    public static void Gloss(SKCanvas c, SKPath p, SKColor col, float depth = 6f)
    {
        using var band = Crescent(p, -depth, -depth);
        Draw(c, band, col);
    }

    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath(parts[0]);
        for (int i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union) ?? acc;
            if (!ReferenceEquals(next, acc)) acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Moved(SKPath p, float dx, float dy)
    {
        var q = new SKPath(p);
        q.Offset(dx, dy);
        return q;
    }

    public static SKPath Turned(SKPath p, float deg, float cx, float cy)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateRotationDegrees(deg, cx, cy));
        return q;
    }

    /// <summary>A thick line as a closed shape (so it can be outlined like any other part).</summary>
    public static SKPath Bar(float x0, float y0, float x1, float y1, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var line = Polyline(x0, y0, x1, y1);
        return Stroked(line, width, cap);
    }

    public static SKPath Stroked(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = Stroke(SKColors.Black, width, cap);
        return paint.GetFillPath(path);
    }

    // ---- painting ----

    public static void Draw(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = Fill(col);
        c.DrawPath(p, paint);
    }

    /// <summary>The ink rim around a shape: a stroke of twice the width under the fill, so it sits outside.</summary>
    public static void Rim(SKCanvas c, SKPath p, float outline, SKColor? ink = null)
    {
        using var paint = Stroke(ink ?? Style.Ink, outline * 2);
        c.DrawPath(p, paint);
        using var fill = Fill(ink ?? Style.Ink);
        c.DrawPath(p, fill);
    }

    /// <summary>Outlined flat shape: the house style of every part.</summary>
    public static void Sticker(SKCanvas c, SKPath p, SKColor fill, float outline = Style.Outline, SKColor? ink = null)
    {
        Rim(c, p, outline, ink);
        Draw(c, p, fill);
    }

    /// <summary>Fills <paramref name="p"/> only inside <paramref name="clip"/> (shading, gloss bands).</summary>
    public static void Inside(SKCanvas c, SKPath clip, SKPath p, SKColor col)
    {
        c.Save();
        c.ClipPath(clip, antialias: true);
        Draw(c, p, col);
        c.Restore();
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var paint = Stroke(col, w);
        c.DrawLine(x0, y0, x1, y1, paint);
    }

    public static void Ring(SKCanvas c, SKPath p, SKColor col, float w)
    {
        using var paint = Stroke(col, w);
        c.DrawPath(p, paint);
    }

    /// <summary>A hard drop shadow of the silhouette (with its rim) below the shape.</summary>
    public static void DropShadow(SKCanvas c, SKPath silhouette, float outline, float dy = Style.ShadowDrop, SKColor? col = null)
    {
        using var moved = Moved(silhouette, 0, dy);
        Rim(c, moved, outline, col ?? Style.Shadow);
    }

    /// <summary>The soft glint of flat art: a light ellipse near the top-left of a part.</summary>
    public static void Glint(SKCanvas c, float cx, float cy, float rx, float ry, float turnDeg = -30f, byte alpha = 170)
    {
        c.Save();
        c.RotateDegrees(turnDeg, cx, cy);
        using var p = Oval(cx, cy, rx, ry);
        Draw(c, p, Style.White.WithAlpha(alpha));
        c.Restore();
    }

    public static void Blurred(SKCanvas c, SKPath p, SKColor col, float sigma)
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var paint = new SKPaint { Color = col, IsAntialias = true, MaskFilter = blur };
        c.DrawPath(p, paint);
    }

    // ---- text ----

    public static SKPath TextPath(string text, float size, float cx, float baseline)
    {
        using var font = new SKFont(Bold, size) { Subpixel = false, Edging = SKFontEdging.Antialias };
        float w = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
    }

    /// <summary>Bold outlined label centred on (cx, baseline).</summary>
    public static void Label(SKCanvas c, string text, float size, float cx, float baseline, SKColor fill, float outline, SKColor? ink = null)
    {
        using var p = TextPath(text, size, cx, baseline);
        if (outline > 0) Rim(c, p, outline, ink);
        Draw(c, p, fill);
    }

    /// <summary>Plain text for the contact sheet.</summary>
    public static void Caption(SKCanvas c, string text, float size, float x, float baseline, SKColor col, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(Bold, size) { Edging = SKFontEdging.Antialias };
        using var paint = Fill(col);
        c.DrawText(text, x, baseline, align, font, paint);
    }
}
