using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>The icon style (flat parts, an ink rim round the whole silhouette, a hard drop shadow, a shade band at
/// the bottom of each part and a glint at its top-left) and the icon drawings that other sprites reuse: coin,
/// diamond, star, gift, sparkle.</summary>
static class Icons
{
    // the rim width; world sprites that reuse an icon drawing at another scale set it for the call
    static float O = Style.Outline;

    public static float Rim => O;

    /// <summary>Draws an icon drawing scaled round (cx, cy) with a rim that ends up <paramref name="rim"/> px wide.</summary>
    public static void Scaled(SKCanvas c, float scale, float rim, float cx, float cy, Action<SKCanvas> draw)
    {
        float saved = O;
        O = rim / scale;
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        c.Translate(-64, -64);
        draw(c);
        c.Restore();
        O = saved;
    }

    /// <summary>Shadow and rim of the whole silhouette, drawn before the parts.</summary>
    public static void Base(SKCanvas c, params SKPath[] parts)
    {
        using var all = Union(parts);
        DropShadow(c, all, O);
        Rim(c, all, O);
    }

    public static void Part(SKCanvas c, SKPath p, Ramp r, float shade = 8f, float gloss = 0f)
    {
        Draw(c, p, r.Face);
        if (shade > 0) Shade(c, p, r.Shade, shade);
        if (gloss > 0) Gloss(c, p, r.Light, gloss);
    }

    public static void Coin(SKCanvas c) => CoinAt(c, 64, 60, 50);

    public static void CoinAt(SKCanvas c, float cx, float cy, float r, bool rim = true)
    {
        using var disc = Circle(cx, cy, r);
        if (rim) Base(c, disc);
        var g = Style.Gold;
        Part(c, disc, g, r * 0.16f);
        using var inner = Circle(cx, cy - r * 0.06f, r * 0.7f);
        Draw(c, inner, g.Light);
        using var innerFace = Circle(cx + r * 0.04f, cy - r * 0.02f, r * 0.66f);
        Inside(c, inner, innerFace, g.Face);
        using var star = Star(cx, cy - r * 0.04f, r * 0.44f, r * 0.2f, 5, r * 0.05f);
        Draw(c, star, g.Shade);
        Glint(c, cx - r * 0.5f, cy - r * 0.5f, r * 0.2f, r * 0.11f, -40);
    }

    public static void Diamond(SKCanvas c) => DiamondAt(c, 64, 0, 1);

    /// <summary>The gem in a 128 box, moved down by <paramref name="dy"/> and scaled round the box centre.</summary>
    public static void DiamondAt(SKCanvas c, float cx, float dy, float scale, bool rim = true)
    {
        c.Save();
        c.Translate(cx, 64 + dy);
        c.Scale(scale);
        c.Translate(-64, -64);
        var g = Style.Gem;
        using var gem = RoundPoly(3, 38, 22, 90, 22, 114, 50, 64, 112, 14, 50);
        if (rim) Base(c, gem);
        Draw(c, gem, g.Face);
        using var crownL = Poly(14, 50, 38, 22, 48, 50);
        using var crownM = Poly(38, 22, 90, 22, 80, 50, 48, 50);
        using var crownR = Poly(90, 22, 114, 50, 80, 50);
        using var pavL = Poly(14, 50, 48, 50, 64, 112);
        using var pavR = Poly(80, 50, 114, 50, 64, 112);
        Inside(c, gem, crownL, g.Light);
        Inside(c, gem, crownM, Style.Hex("9BEAFB"));
        Inside(c, gem, crownR, g.Face);
        Inside(c, gem, pavL, Style.Hex("7FE3F9"));
        Inside(c, gem, pavR, g.Shade);
        using var table = Poly(48, 50, 80, 50, 64, 112);
        Inside(c, gem, table, g.Face);
        Glint(c, 50, 32, 9, 4, -10, 220);
        c.Restore();
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor? col = null)
    {
        using var s = Star(x, y, r, r * 0.3f, 4);
        Sticker(c, s, col ?? Style.White, 2.5f);
    }

    public static void StarIcon(SKCanvas c, float cx = 64, float cy = 66, float r = 56)
    {
        using var star = Star(cx, cy, r, r * 0.48f, 5, r * 0.1f);
        Base(c, star);
        Part(c, star, Style.Gold, r * 0.14f);
        Glint(c, cx - r * 0.2f, cy - r * 0.35f, r * 0.14f, r * 0.08f, -40);
    }

    public static void Gift(SKCanvas c) => GiftBox(c, Style.Red, Style.Gold);

    public static void GiftBox(SKCanvas c, Ramp box, Ramp ribbon)
    {
        using var loopL = Turned(Oval(48, 30, 18, 11), 25, 48, 30);
        using var loopR = Turned(Oval(80, 30, 18, 11), -25, 80, 30);
        using var lid = RRect(12, 40, 104, 24, 6);
        using var body = RRect(20, 60, 88, 54, 6);
        Base(c, loopL, loopR, lid, body);
        Part(c, loopL, ribbon, 0);
        Part(c, loopR, ribbon, 0);
        Draw(c, Oval(48, 31, 8, 4), ribbon.Shade);
        Draw(c, Oval(80, 31, 8, 4), ribbon.Shade);
        Part(c, body, box, 8);
        using var under = RRect(20, 60, 88, 8, 0);
        Draw(c, under, box.Shade);
        Part(c, lid, box, 5);
        using var band = RRect(56, 40, 16, 74, 0);
        using var both = Union(lid, body);
        Inside(c, both, band, ribbon.Face);
        using var knot = RRect(54, 30, 20, 14, 6);
        Sticker(c, knot, ribbon.Face, 3);
        Glint(c, 28, 48, 8, 4, -10);
    }
}
