/*
 * Registers the sprites of the playing field with a Catalog and paints each one with flat
 * SkiaSharp shapes. Add pairs a name and a pixel size with a drawing method, and that method uses
 * fixed coordinates for that size, so the two must change together. The grass and dirt tiles
 * scatter shapes with Seeded and repeat them through Wrapped so that opposite edges meet, while
 * the wall, end line and warning tiles rely on periods that divide the tile. Within a method,
 * later calls cover earlier ones, so the order of the drawing steps is part of the picture.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>The ground: tiles seen from straight above (the world pass lays them on the ground plane), the wall,
/// the end line, the warning area, grid cells, firing pads and the trash.</summary>
static class Field
{
    public static void Add(Catalog cat)
    {
        cat.Section("Game: field");
        cat.Add("Game/tile_grass", 256, 256, "grass beside the lanes; tiles in both directions", Grass);
        cat.Add("Game/tile_lane", 256, 256, "the dirt field the enemies walk on; tiles in both directions", Lane);
        cat.Add("Game/tile_wall", 512, 128, "the wall's edge across the field; tiles left to right, top edge faces the enemies", Wall);
        cat.Add("Game/end_line", 512, 32, "the end line (z −62); tiles left to right", EndLine);
        cat.Add("Game/warning_area", 256, 256, "red warning area from z −32 (the game pulses its alpha); tiles both ways", Warning);
        cat.Add("Game/grid_cell", 256, 256, "a resting cell of the 3×4 merge grid", Cell);
        cat.Add("Game/grid_cell_highlight", 256, 256, "glow over a cell while a cannon is dragged onto it", c => Glow(c, round: false));
        cat.Add("Game/pad", 256, 256, "a firing position on the wall", Pad);
        cat.Add("Game/pad_highlight", 256, 256, "glow over a firing position while a cannon is dragged onto it", c => Glow(c, round: true));
        cat.Add("Game/trash_strip", 128, 512, "the trash strip beside the grid (x 38–46), drop a cannon here to sell it", TrashStrip);
        // The bin's body ends at y 132 + 100 = 232, so the pivot at 236 lies 4 px below its foot,
        // on the centre line. Moving or scaling the bin here means moving the pivot too.
        cat.Add(new SpriteDef("Game/trash_bin", 256, 256, "the trash bin standing at the strip, and the trash button's art", c => TrashBin(c, 128, 132, 1f))
        { Pivot = new SKPoint(128, 236) });
    }

    /// <summary>Deterministic scatter: the same sequence every run.</summary>
    sealed class Seeded(uint seed)
    {
        uint state = seed;

        public float Next()
        {
            // Relies on uint arithmetic wrapping round on overflow.
            state = state * 1664525u + 1013904223u;
            // Keeps the upper 24 bits, which a float holds exactly, and divides by 2^24, so the
            // result runs from 0 up to but not including 1.
            return (state >> 8) / 16777216f;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
    }

    /// <summary>Draws <paramref name="draw"/> at (x, y) and at its copies one tile away, so the tile wraps.</summary>
    static void Wrapped(SKCanvas c, float x, float y, float size, Action<float, float> draw)
    {
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                draw(x + i * size, y + j * size);
    }

    static void Grass(SKCanvas c)
    {
        c.Clear(Style.Grass);
        // The seed and the order of the Range calls fix the layout: an extra call, or a changed
        // loop count, moves everything scattered after it.
        var rnd = new Seeded(7);
        for (int i = 0; i < 9; i++)
        {
            // The widest oval is 92 px across, well under a tile, so its wrapped copies don't
            // overlap and double the translucent colour.
            float x = rnd.Range(0, 256), y = rnd.Range(0, 256), rx = rnd.Range(26, 46), ry = rx * rnd.Range(0.55f, 0.8f);
            var col = i % 3 == 0 ? Style.GrassLight : Style.GrassDark;
            Wrapped(c, x, y, 256, (px, py) => Draw(c, Oval(px, py, rx, ry), col.WithAlpha(150)));
        }
        for (int i = 0; i < 12; i++)
        {
            float x = rnd.Range(0, 256), y = rnd.Range(0, 256), s = rnd.Range(0.8f, 1.2f);
            Wrapped(c, x, y, 256, (px, py) => Tuft(c, px, py, s));
        }
        for (int i = 0; i < 2; i++)
        {
            float x = rnd.Range(0, 256), y = rnd.Range(0, 256);
            var petal = i % 2 == 0 ? Style.White : Style.Gold.Light;
            Wrapped(c, x, y, 256, (px, py) => Flower(c, px, py, petal));
        }
    }

    /// <summary>
    /// A five-point zigzag with its middle tip highest. Draw only fills, so Stroked first turns the
    /// open line into a closed outline; the 3.5 px width does not grow with s.
    /// </summary>
    static void Tuft(SKCanvas c, float x, float y, float s)
    {
        using var tuft = Polyline(x - 8 * s, y - 2 * s, x - 3 * s, y + 6 * s, x, y - 6 * s, x + 3 * s, y + 6 * s, x + 8 * s, y - 2 * s);
        using var stroke = Stroked(tuft, 3.5f);
        Draw(c, stroke, Style.Hex("6DB356"));
    }

    static void Flower(SKCanvas c, float x, float y, SKColor petal)
    {
        // Petal centres sit 72° apart and about 5.3 px from their neighbours, less than the 7.2 px
        // petal width, so they join up. The centre dot goes on last to cover where they meet.
        for (int k = 0; k < 5; k++)
        {
            double a = k * Math.PI * 2 / 5;
            Draw(c, Circle(x + 4.5f * (float)Math.Cos(a), y + 4.5f * (float)Math.Sin(a), 3.6f), petal);
        }
        Draw(c, Circle(x, y, 2.6f), Style.Orange.Face);
    }

    static void Lane(SKCanvas c)
    {
        c.Clear(Style.Lane);
        var rnd = new Seeded(11);
        for (int i = 0; i < 8; i++)
        {
            float x = rnd.Range(0, 256), y = rnd.Range(0, 256), rx = rnd.Range(30, 56), ry = rx * rnd.Range(0.5f, 0.75f);
            var col = i % 2 == 0 ? Style.LaneLight : Style.LaneDark;
            Wrapped(c, x, y, 256, (px, py) => Draw(c, Oval(px, py, rx, ry), col.WithAlpha(120)));
        }
        for (int i = 0; i < 16; i++)
        {
            float x = rnd.Range(0, 256), y = rnd.Range(0, 256), r = rnd.Range(3, 7.5f);
            Wrapped(c, x, y, 256, (px, py) =>
            {
                // The darker, larger oval lies 1.5 px lower, so it shows as a shaded lower edge
                // under the light pebble.
                Draw(c, Oval(px, py + 1.5f, r, r * 0.7f), Style.Hex("C2A872"));
                Draw(c, Oval(px - 0.5f, py, r * 0.85f, r * 0.6f), Style.Hex("F6E8C6"));
            });
        }
        for (int i = 0; i < 40; i++)
        {
            float x = rnd.Range(0, 256), y = rnd.Range(0, 256);
            Wrapped(c, x, y, 256, (px, py) => Draw(c, Circle(px, py, 1.6f), Style.LaneDark));
        }
    }

    static void Wall(SKCanvas c)
    {
        // top: the cap stones the enemies walk up to; below: two courses of bricks; a shadow at the foot
        using var cap = RRect(-8, 6, 528, 34, 0);
        Draw(c, RRect(0, 0, 512, 128, 0), Style.StoneDark);
        Draw(c, cap, Style.StoneLight);
        Line(c, -8, 6, 520, 6, Style.Ink, 6);
        Line(c, -8, 40, 520, 40, Style.Ink, 5);
        // Joints every 64 px from 32 to 480 leave 32 px at each side, so the spacing carries on
        // across the seam.
        for (int i = 0; i < 8; i++) Line(c, i * 64 + 32, 8, i * 64 + 32, 38, Style.Stone, 4);
        for (int row = 0; row < 2; row++)
        {
            float y = 44 + row * 34;
            float shift = row % 2 == 0 ? 0 : 32;
            // The second course is shifted half a brick, so it needs one at each side that is cut
            // by the edge: i = −1 covers −29 to 29 and i = 7 covers 483 to 541, and the 29 px lost
            // at the right are the ones shown at the left.
            for (int i = -1; i < 9; i++)
            {
                using var brick = RRect(i * 64 + shift + 3, y + 2, 58, 28, 6);
                Draw(c, brick, Style.Stone);
                // A negative dy puts the crescent on the upper side, here a 5 px light band along
                // the brick's top.
                using var top = Crescent(brick, 0, -5);
                Draw(c, top, Style.StoneLight);
            }
        }
        using var foot = RRect(0, 112, 512, 16, 0);
        Draw(c, foot, Style.Ink.WithAlpha(90));
    }

    static void EndLine(SKCanvas c)
    {
        Draw(c, RRect(0, 4, 512, 24, 0), Style.White);
        // The 32 px period fits 16 times into 512. A stripe leans 12 px and spans x to x + 28, so
        // none crosses the seam.
        for (int i = -1; i < 17; i++)
        {
            float x = i * 32;
            using var stripe = Poly(x, 4, x + 16, 4, x + 28, 28, x + 12, 28);
            Draw(c, stripe, Style.Red.Face);
        }
        Line(c, -4, 3, 516, 3, Style.Ink, 4);
        Line(c, -4, 29, 516, 29, Style.Ink, 4);
    }

    static void Warning(SKCanvas c)
    {
        c.Clear(Style.Warning.WithAlpha(80));
        // 45° stripes with a period that divides the tile, so it wraps both ways
        for (int k = -256; k < 512; k += 64)
        {
            using var band = Poly(k, 0, k + 28, 0, k + 28 - 256, 256, k - 256, 256);
            Draw(c, band, Style.Warning.WithAlpha(70));
        }
    }

    static void Cell(SKCanvas c)
    {
        using var plate = RRect(14, 14, 228, 228, 44);
        Draw(c, Moved(plate, 0, 6), Style.Ink.WithAlpha(60));
        Sticker(c, plate, Style.StoneLight, 5, Style.StoneDark);
        using var well = RRect(38, 38, 180, 180, 30);
        Draw(c, well, Style.Stone);
        // The dark band along the top edge makes the well look sunken, the reverse of the light
        // band on the wall's bricks.
        using var lip = Crescent(well, 0, -10);
        Draw(c, lip, Style.StoneDark);
        Glint(c, 42, 28, 18, 5, 0, 120);
    }

    static void Pad(SKCanvas c)
    {
        using var ring = Circle(128, 128, 112);
        Draw(c, Moved(ring, 0, 6), Style.Ink.WithAlpha(60));
        Sticker(c, ring, Style.StoneLight, 5, Style.StoneDark);
        // The ticks run from radius 88 to 110 and must come before the plate, whose rim reaches 89
        // and hides their inner ends.
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            Line(c, 128 + 88 * (float)Math.Cos(a), 128 + 88 * (float)Math.Sin(a),
                128 + 110 * (float)Math.Cos(a), 128 + 110 * (float)Math.Sin(a), Style.Stone, 4);
        }
        using var plate = Circle(128, 128, 84);
        Sticker(c, plate, Style.Steel.Face, 5, Style.StoneDark);
        using var plateLip = Crescent(plate, 0, -9);
        Draw(c, plateLip, Style.Steel.Shade);
        using var target = Circle(128, 128, 44);
        Ring(c, target, Style.Gold.Face, 8);
        // The rivets cover radii 60 to 72, between the gold ring, which ends at 48, and the
        // plate's edge at 84.
        for (int i = 0; i < 4; i++)
        {
            double a = Math.PI / 4 + i * Math.PI / 2;
            Draw(c, Circle(128 + 66 * (float)Math.Cos(a), 128 + 66 * (float)Math.Sin(a), 6), Style.Steel.Shade);
        }
    }

    static void Glow(SKCanvas c, bool round)
    {
        using var shape = round ? Circle(128, 128, 108) : RRect(16, 16, 224, 224, 42);
        // The fill is 4 px smaller than the shape, half the 8 px white ring, so it stops at the
        // ring's inner edge.
        using var fill = round ? Circle(128, 128, 104) : RRect(20, 20, 216, 216, 38);
        Draw(c, fill, Style.Highlight.WithAlpha(70));
        using var wide = Stroked(shape, 26);
        Blurred(c, wide, Style.Highlight.WithAlpha(150), 7);
        // The 4 px ring painted over this one leaves 2 px of white on either side.
        Ring(c, shape, Style.White, 8);
        Ring(c, shape, Style.Highlight, 4);
    }

    static void TrashStrip(SKCanvas c)
    {
        using var strip = RRect(8, 8, 112, 496, 28);
        Draw(c, Moved(strip, 0, 6), Style.Ink.WithAlpha(60));
        Sticker(c, strip, Style.Red.Shade, 5, Style.Ink);
        // warning chevrons along the strip
        c.Save();
        // Without the clip the last chevrons would run over the strip's rounded lower end, which
        // stops at y 504.
        c.ClipPath(strip, antialias: true);
        for (int i = 0; i < 12; i++)
        {
            float y = 20 + i * 44;
            using var chevron = Stroked(Polyline(28, y + 16, 64, y, 100, y + 16), 10);
            Draw(c, chevron, Style.Red.Face);
        }
        c.Restore();
        using var well = RRect(22, 180, 84, 152, 20);
        Draw(c, well, Style.Ink.WithAlpha(80));
        // At half scale the bin spans y 200 to 306, inside the well's 180 to 332.
        TrashBin(c, 64, 256, 0.5f);
    }

    /// <summary>
    /// Draws in local units around (cx, cy), from −84 to 84 across and −112 to 100 down, and
    /// restores the canvas for the caller.
    /// </summary>
    public static void TrashBin(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(s);
        // The canvas scale also shrinks strokes, so the rim is divided by s to keep its width.
        // Below 0.75 the divisor stops falling: at s = 0.5 the rim ends up 0.5 / 0.75, or two
        // thirds, of OutlineGame.
        float o = Style.OutlineGame / Math.Max(s, 0.75f);
        using var lid = RRect(-84, -92, 168, 30, 12);
        using var handle = RRect(-28, -112, 56, 30, 12);
        using var body = RoundPoly(10, -72, -66, 72, -66, 58, 100, -58, 100);
        // Rimming the union gives one ink line round the silhouette, with none between the parts.
        using var all = Union(lid, handle, body);
        Draw(c, Moved(all, 0, 8), Style.Shadow);
        Rim(c, all, o);
        Draw(c, handle, Style.Steel.Shade);
        using var hole = RRect(-16, -102, 32, 14, 6);
        Draw(c, hole, Style.Ink);
        Draw(c, body, Style.Steel.Face);
        Shade(c, body, Style.Steel.Shade, 16);
        for (int i = -1; i <= 1; i++)
        {
            using var groove = RRect(i * 36 - 7, -44, 14, 118, 7);
            Draw(c, groove, Style.Steel.Shade);
        }
        // The lid follows the handle and body because it hides the handle's lower 10 px and the
        // body's top 4 px.
        Draw(c, lid, Style.Red.Face);
        Shade(c, lid, Style.Red.Shade, 8);
        Glint(c, -56, -84, 14, 4, 0, 170);
        c.Restore();
    }
}
