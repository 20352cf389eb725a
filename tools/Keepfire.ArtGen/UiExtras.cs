/*
 * Draws the lucky wheel, its pointer and hub, and the two sign-in day cards. Add registers each
 * sprite with its canvas size and a painter; the painter runs later, when Render.Sprite calls
 * def.Paint on a cleared, transparent canvas of that size. The coordinates in the painters are
 * fixed numbers that fit those sizes, so a size in Add and its painter must change together. Each
 * painter works from back to front, and a later shape covers an earlier one.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>The lucky wheel and the sign-in day cards.</summary>
static class UiExtras
{
    const float O = Style.Outline;

    public static void Add(Catalog cat)
    {
        cat.Section("UI: lucky wheel and sign-in");
        cat.Add("UI/wheel_disc", 1024, 1024, "lucky wheel, six sectors; sector i is centred at i × 60° clockwise from the top; prizes are drawn over it", WheelDisc);
        // The pivot lies on the centre line, 4 px short of the corner (64, 180) from which
        // WheelPointer builds the tip, so move the two together.
        cat.Add(new SpriteDef("UI/wheel_pointer", 128, 192, "the wheel's pointer, stands over the top of the disc, tip down", WheelPointer)
        { Pivot = new SKPoint(64, 176) });
        cat.Add("UI/wheel_hub", 256, 256, "the wheel's centre cap (the spin button sits on it)", WheelHub);
        // The drawn header ends at y 78, inside the 96 px top border, so it keeps its height when
        // the card is stretched.
        cat.Add("UI/signin_card", 256, 320, "a day of the sign-in cycle; day title in the header band (y 0–72), amount below", c => DayCard(c, false),
            border: new Border(48, 96, 48, 56));
        cat.Add("UI/signin_card_today", 256, 320, "today's sign-in day, glowing", c => DayCard(c, true),
            border: new Border(48, 96, 48, 56));
    }

    /// <summary>
    /// Entry i paints sector i, so WheelDisc needs six entries. Cream at each odd index keeps
    /// neighbours apart, also where sector 5 meets sector 0.
    /// </summary>
    static readonly SKColor[] Sectors =
    {
        Style.Red.Face, Style.Cream, Style.Blue.Face, Style.Cream, Style.Purple.Face, Style.Cream,
    };

    static void WheelDisc(SKCanvas c)
    {
        const float cx = 512, cy = 512;
        using var rim = Circle(cx, cy, 500);
        Rim(c, rim, 12);
        Draw(c, rim, Style.Gold.Face);
        using var rimShade = Crescent(rim, 0, 18);
        Draw(c, rimShade, Style.Gold.Shade);
        using var face = Circle(cx, cy, 430);
        Rim(c, face, 8);
        for (int i = 0; i < 6; i++)
        {
            // Skia measures angles clockwise from the right, so −90 is the top: sector 0 runs from
            // −120° to −60°, sector 1 from −60° to 0°.
            using var b = new SKPathBuilder();
            b.MoveTo(cx, cy);
            // sector i spans ±30° round its centre at i × 60° clockwise from the top
            b.ArcTo(new SKRect(cx - 430, cy - 430, cx + 430, cy + 430), -90 + i * 60 - 30, 60, false);
            // ArcTo without a forced move has already joined the centre to the arc's start;
            // closing adds the second straight side.
            b.Close();
            using var wedge = b.Detach();
            Draw(c, wedge, Sectors[i]);
            // a lighter band near the rim gives the sectors some depth
            using var outer = Circle(cx, cy, 430);
            using var inner = Circle(cx, cy, 392);
            using var band = Minus(outer, inner);
            // Op gives null when the intersection cannot be computed; the sector then goes without
            // its band.
            using var clipped = band.Op(wedge, SKPathOp.Intersect);
            if (clipped is not null) Draw(c, clipped, Style.White.WithAlpha(60));
        }
        // A second pass, because a spoke drawn with its own sector would be half covered by a
        // neighbour's wedge. Spoke i marks the start of sector i: for i = 0 the angle is −120° and
        // the spoke ends near (297, 140).
        for (int i = 0; i < 6; i++)
        {
            double a = (-90 + i * 60 - 30) * Math.PI / 180;
            Line(c, cx, cy, cx + 430 * (float)Math.Cos(a), cy + 430 * (float)Math.Sin(a), Style.Gold.Face, 14);
            Line(c, cx, cy, cx + 430 * (float)Math.Cos(a), cy + 430 * (float)Math.Sin(a), Style.Gold.Light, 4);
        }
        // Comes after the spokes so that the ink covers their ends at radius 430.
        using var faceRing = Circle(cx, cy, 430);
        Ring(c, faceRing, Style.Ink, 8);
        // bulbs round the rim, alternating bright and warm
        for (int i = 0; i < 24; i++)
        {
            // The bulbs sit 15° apart on radius 466, between the face (430) and the rim's edge
            // (500). The even count lets the two colours alternate across the join.
            double a = i * Math.PI * 2 / 24;
            float x = cx + 466 * (float)Math.Cos(a), y = cy + 466 * (float)Math.Sin(a);
            using var bulb = Circle(x, y, 16);
            Sticker(c, bulb, i % 2 == 0 ? Style.White : Style.Highlight, 5);
            Draw(c, Circle(x - 5, y - 5, 5), Style.White);
        }
    }

    static void WheelPointer(SKCanvas c)
    {
        using var head = Circle(64, 52, 44);
        using var tip = RoundPoly(6, 26, 70, 102, 70, 64, 180);
        // One merged shape gets one outline, with no seam between head and tip. The triangle's top
        // corners at y 70 lie just inside the head's circle.
        using var all = Union(head, tip);
        DropShadow(c, all, O);
        Rim(c, all, O);
        Draw(c, all, Style.Red.Face);
        Shade(c, all, Style.Red.Shade, 10);
        using var pin = Circle(64, 52, 18);
        Sticker(c, pin, Style.Gold.Face, 5);
        Glint(c, 40, 30, 12, 6, -30);
    }

    static void WheelHub(SKCanvas c)
    {
        using var cap = Circle(128, 124, 116);
        DropShadow(c, cap, O, 8);
        Rim(c, cap, O);
        Draw(c, cap, Style.Gold.Face);
        using var shade = Crescent(cap, 0, 14);
        Draw(c, shade, Style.Gold.Shade);
        using var inner = Circle(128, 120, 90);
        Draw(c, inner, Style.Gold.Light);
        // Both circles end at y 210 but this one starts 8 px lower, which leaves a light edge
        // along the top of the orange.
        using var innerFace = Circle(128, 124, 86);
        Inside(c, inner, innerFace, Style.Orange.Face);
        using var star = Star(128, 122, 50, 24, 5, 5);
        Draw(c, star, Style.Gold.Light.WithAlpha(150));
        Glint(c, 84, 72, 22, 10, -35);
    }

    static void DayCard(SKCanvas c, bool today)
    {
        // The glow goes first so that the card hides its inner half. Otherwise today changes
        // colours only; the geometry stays the same, and so both cards can use the same border.
        if (today)
        {
            using var glowShape = RRect(6, 6, 244, 308, 40);
            using var wide = Stroked(glowShape, 14);
            Blurred(c, wide, Style.Highlight.WithAlpha(220), 4);
        }
        using var card = RRect(12, 12, 232, 296, 32);
        Rim(c, card, O);
        Draw(c, card, today ? Style.Gold.Shade : Style.CreamShade);
        // The face is 10 px shorter than the card, and the darker card colour shows below it as a
        // bottom shade.
        using var face = RRect(12, 12, 232, 286, 32);
        Draw(c, face, today ? Style.Hex("FFF4C4") : Style.Cream);
        using var header = RRect(12, 12, 232, 66, 32, 0);
        Draw(c, header, today ? Style.Orange.Face : Style.Blue.Face);
        using var headerLow = RRect(12, 70, 232, 8, 0);
        Draw(c, headerLow, today ? Style.Orange.Shade : Style.Blue.Shade);
        using var gloss = RRect(30, 20, 196, 18, 9);
        Draw(c, gloss, Style.White.WithAlpha(70));
        using var well = RRect(34, 100, 188, 160, 24);
        Draw(c, well, today ? Style.Gold.Light : Style.CreamShade.WithAlpha(140));
    }
}
