/*
 * Registers the cannon sprites and paints them with Skia. Add stores paint callbacks in the
 * catalogue, and nothing is drawn until a callback runs with a canvas. DrawBase and DrawGun then
 * pick a recipe by tier and hand over to the shared builders, which work alike: join the parts
 * into one silhouette, rim it, then lay colour and detail on top. The base builders read their
 * colours from static fields that DrawBase sets first, so they must be reached through it, one
 * base at a time.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>
/// Cannons in five tiers of ten levels, white-based for the nine level colours. Each tier has a base (stays
/// still) and a gun (turned towards the target round the sprite centre), both 256×256 with the same pivot, and a
/// combined picture for the UI. The gun points up (+z, away from the camera) at rest.
/// </summary>
static class Cannons
{
    /// <summary>
    /// Rim width passed for bases and guns alike, so the two sprites match when stacked.
    /// </summary>
    const float O = Style.OutlineGame;
    const float C = 128; // pivot and turning centre
    /// <summary>
    /// Greys for face, shade and deep shade; multiplying them by a level colour keeps the steps
    /// between them.
    /// </summary>
    static readonly SKColor F = Style.TintFace, S = Style.TintShade, D = Style.TintDeep;
    static readonly Tones TintTones = new(Style.TintFace, Style.TintShade, Style.TintDeep);
    static readonly Tones StoneTones = new(Style.StoneLight, Style.Stone, Style.StoneDark);

    /// <summary>
    /// Top of the foremost barrel in sprite pixels, indexed by tier - 1. Add exports it as the
    /// "muzzle" point and DrawGun draws to it, so picture and point move together. In tier 3 the
    /// point lies midway between the two barrels.
    /// </summary>
    public static readonly float[] MuzzleY = { 26, 20, 22, 12, 8 };

    public static void Add(Catalog cat)
    {
        cat.Section("Game: cannons (tint with the level colour)");
        var pivot = new SKPoint(C, C);
        for (int t = 1; t <= 5; t++)
        {
            // A copy per pass, because the callbacks run later and a for variable is shared by its
            // closures. With t itself they would all see 6 after the loop, and DrawGun would index
            // past the end of MuzzleY.
            int tier = t;
            // Tier 2 gives 2 * 10 - 9 = 11 up to 20.
            string levels = $"levels {tier * 10 - 9}–{tier * 10}";
            var muzzle = new SKPoint(C, MuzzleY[tier - 1]);
            // Painted in stone colours and left without Tint, so the level colour reaches only the
            // gun laid over it.
            cat.Add(new SpriteDef($"Game/cannon_t{tier}_base", 256, 256, $"stone cannon base, {levels}; does not turn, not tinted", c => DrawBase(c, tier, StoneTones))
            { Pivot = pivot });
            cat.Add(new SpriteDef($"Game/cannon_t{tier}_gun", 256, 256, $"cannon gun, {levels}; turns round the pivot", c => DrawGun(c, tier))
            { Tint = true, Pivot = pivot, Points = [("muzzle", muzzle)] });
            // One tint multiplies the whole picture here, so the base is painted in the tint greys
            // instead of stone.
            cat.Add(new SpriteDef($"Game/cannon_t{tier}", 256, 256, $"whole cannon for the UI (shop, unlock, buy stand), {levels}", c => { DrawBase(c, tier, TintTones); DrawGun(c, tier); })
            { Tint = true, Pivot = pivot });
        }
        cat.Add("Game/cannon_shadow", 256, 128, "soft ground shadow under cannons, enemies and boxes", Shadow);
        // The pill starts at 4 and has a corner radius of 26, so its corners end at 30, which is
        // the border. That leaves a stretchable centre of 36×4 in the 96×64 sprite.
        cat.Add("Game/level_badge", 96, 64, "dark pill behind a cannon's level number", LevelBadge, border: new Border(30, 30, 30, 30));
    }

    static void Shadow(SKCanvas c)
    {
        using var p = Oval(128, 64, 100, 38);
        Blurred(c, p, Style.Ink.WithAlpha(90), 8);
    }

    static void LevelBadge(SKCanvas c)
    {
        using var p = RRect(4, 4, 88, 56, 26);
        Sticker(c, p, Style.Ink.WithAlpha(220), 3, Style.White.WithAlpha(200));
    }

    // ---- bases: a platform seen from above and behind, its top an ellipse over a short side band ----

    // the base's three colours: the stone of the field, or the tint greys for the whole-cannon picture
    static SKColor bf, bs, bd;

    /// <summary>
    /// Sets bf, bs and bd before any builder runs; a builder called on its own would use the
    /// colours of the previous base. Tiers above 4 take the last case.
    /// </summary>
    static void DrawBase(SKCanvas c, int tier, Tones colours)
    {
        (bf, bs, bd) = (colours.Face, colours.Shade, colours.Deep);
        switch (tier)
        {
            case 1: RoundBase(c, 80, 60, 22, bolts: 0); break;
            case 2: RoundBase(c, 86, 64, 24, bolts: 6); break;
            case 3: PolyBase(c, 8, 92, 68, 26, spikes: false); break;
            case 4: ArmouredBase(c); break;
            default: PolyBase(c, 8, 98, 72, 28, spikes: true); break;
        }
    }

    /// <summary>
    /// Silhouette of a round platform: the top ellipse, the same ellipse moved down by side, and a
    /// rectangle joining them at their widest points. The centre is at y 140, 12 below the pivot,
    /// and the caller owns the returned path.
    /// </summary>
    static SKPath Platform(float rx, float ry, float side)
    {
        using var top = Oval(C, 140, rx, ry);
        using var low = Oval(C, 140 + side, rx, ry);
        using var band = RRect(C - rx, 140, rx * 2, side, 0);
        return Union(top, low, band);
    }

    static void RoundBase(SKCanvas c, float rx, float ry, float side, int bolts)
    {
        using var shape = Platform(rx, ry, side);
        Rim(c, shape, O);
        // The whole silhouette is filled with the deep colour first; the top ellipse then covers
        // all but the side band, which therefore needs no path of its own.
        Draw(c, shape, bd);
        using var top = Oval(C, 140, rx, ry);
        Draw(c, top, bf);
        using var ring = Oval(C, 140, rx - 16, ry - 12);
        Ring(c, ring, bs, 6);
        using var inner = Oval(C, 142, rx - 30, ry - 24);
        Draw(c, inner, bs);
        for (int i = 0; i < bolts; i++)
        {
            // The half step keeps bolts off the far left and right points: six bolts sit at 30°,
            // 90°, 150° and so on. With bolts at 0 the loop never runs, so there is no division by
            // zero.
            double a = (i + 0.5) * 2 * Math.PI / bolts;
            float x = C + (rx - 8) * (float)Math.Cos(a), y = 140 + (ry - 6) * (float)Math.Sin(a);
            Draw(c, Circle(x, y, 5), bd);
        }
        // the side band's lower lip
        using var lip = Oval(C, 140 + side, rx, ry);
        using var lipBand = Crescent(lip, 0, 6);
        Draw(c, lipBand, Style.TintInk.WithAlpha(70));
    }

    /// <summary>
    /// Scales heights about the line y = cy and leaves widths alone, so a flat shape looks tilted.
    /// With cy 140 and sy 0.5, a point at y 200 moves to 170. It works on a copy; the argument
    /// stays unchanged and the caller disposes both.
    /// </summary>
    static SKPath Squashed(SKPath p, float cy, float sy)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateScale(1, sy, C, cy));
        return q;
    }

    /// <summary>
    /// Corners lie at distance r from (C, cy), the first at turnDeg, and go clockwise on screen
    /// because y grows downwards. PolyBase passes 180 / n, which is 22.5° for eight sides and puts
    /// a flat edge, not a corner, at the front.
    /// </summary>
    static SKPath Polygon(int n, float r, float cy, float turnDeg)
    {
        var xy = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            double a = (turnDeg + i * 360.0 / n) * Math.PI / 180;
            xy[i * 2] = C + r * (float)Math.Cos(a);
            xy[i * 2 + 1] = cy + r * (float)Math.Sin(a);
        }
        return RoundPoly(6, xy);
    }

    static void PolyBase(SKCanvas c, int n, float rx, float ry, float side, bool spikes)
    {
        // Shapes are built as regular polygons and then flattened by this ratio, 68 / 92 = 0.74
        // for tier 3, so the inner outlines keep the same tilt as the rim.
        float sy = ry / rx;
        using var flat = Polygon(n, rx, 140, 180f / n);
        using var top = Squashed(flat, 140, sy);
        using var low = Moved(top, 0, side);
        // Copies of top and low go into the list because its paths are disposed after the union,
        // while top is still drawn below. The factor 0.93 fits eight sides: the upright edges
        // stand at cos 22.5° = 0.924 of rx, so another n needs another factor.
        var parts = new List<SKPath> { new(top), new(low), RRect(C - rx * 0.93f, 140, rx * 1.86f, side, 0) };
        if (spikes)
            for (int i = 0; i < 8; i++)
            {
                // A spike pointing up, its foot 14 inside the corner radius so that it overlaps
                // the platform and its tip 18 outside. It is turned first and flattened
                // afterwards, so the spikes share the platform's tilt. Steps of 45° from the top
                // place them on the middles of the octagon's edges.
                using var sp = RoundPoly(3, C - 16, 140 - rx + 14, C, 140 - rx - 18, C + 16, 140 - rx + 14);
                using var turned = Turned(sp, i * 45f, C, 140);
                parts.Add(Squashed(turned, 140, sy));
            }
        using var shape = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        Rim(c, shape, O);
        Draw(c, shape, bd);
        Draw(c, top, bf);
        using var innerFlat = Polygon(n, rx - 20, 140, 180f / n);
        using var inner = Squashed(innerFlat, 140, sy);
        Ring(c, inner, bs, 6);
        using var coreFlat = Polygon(n, rx - 36, 142, 180f / n);
        using var core = Squashed(coreFlat, 142, sy);
        Draw(c, core, bs);
        // facet lines on the side band
        for (int i = 0; i < n; i++)
        {
            double a = (180.0 / n + i * 360.0 / n) * Math.PI / 180;
            float x = C + rx * 0.93f * (float)Math.Cos(a), y = 140 + ry * 0.93f * (float)Math.Sin(a);
            // Only corners on the near side have a visible band below them. In tier 3 the front
            // four lie at about y 164 and 198 and get a line; the back four, at about 116 and 82,
            // are skipped.
            if (y > 146) Line(c, x, y + 4, x, y + side - 2, bs, 4);
        }
    }

    static void ArmouredBase(SKCanvas c)
    {
        float rx = 92, ry = 66, side = 26;
        using var plat = Platform(rx, ry, side);
        var parts = new List<SKPath> { new(plat) };
        // Degrees clockwise from the right, so 45 and 135 are the front blocks. Both loops compute
        // the same centres from this list, which keeps the blocks on their silhouettes.
        float[] corners = { 45, 135, 225, 315 };
        foreach (float deg in corners)
        {
            double a = deg * Math.PI / 180;
            float x = C + (rx - 4) * (float)Math.Cos(a), y = 140 + (ry - 4) * (float)Math.Sin(a);
            // The silhouette block is 36 + 26 * 0.6 = 51.6 high but the block painted later is
            // only 36, so about 15 pixels of deep colour remain below it as its side.
            parts.Add(RRect(x - 24, y - 18, 48, 36 + side * 0.6f, 10));
        }
        using var shape = Union(parts.ToArray());
        Rim(c, shape, O);
        Draw(c, shape, bd);
        using var top = Oval(C, 140, rx, ry);
        Draw(c, top, bf);
        using var ring = Oval(C, 140, rx - 18, ry - 14);
        Ring(c, ring, bs, 6);
        using var inner = Oval(C, 142, rx - 32, ry - 26);
        Draw(c, inner, bs);
        // Drawn after the platform top and its rings, since the blocks stand on the rim and must
        // cover it.
        foreach (float deg in corners)
        {
            double a = deg * Math.PI / 180;
            float x = C + (rx - 4) * (float)Math.Cos(a), y = 140 + (ry - 4) * (float)Math.Sin(a);
            using var block = RRect(x - 24, y - 18, 48, 36, 10);
            Sticker(c, block, bf, 5, Style.Ink);
            Shade(c, block, bs, 8);
            Draw(c, Circle(x, y - 2, 5), bd);
        }
        foreach (var p in parts) p.Dispose();
    }

    // ---- guns: seen from above, pointing up; shading runs along the barrel so any turn looks right ----

    static void DrawGun(SKCanvas c, int tier)
    {
        // Each barrel below is given as centre x, width and top y.
        float tip = MuzzleY[tier - 1];
        switch (tier)
        {
            case 1:
                Gun(c, new[] { (C, 32f, tip) }, housing: Breech(36, 34, 12), dome: 20, muzzleW: 6, rings: 0);
                break;
            case 2:
                Gun(c, new[] { (C, 36f, tip) }, housing: Breech(40, 38, 14), dome: 22, muzzleW: 7, rings: 1);
                break;
            case 3:
                Gun(c, new[] { (C - 18, 26f, tip), (C + 18, 26f, tip) }, housing: Breech(48, 36, 0), dome: 24, muzzleW: 5, rings: 1);
                break;
            case 4:
                Gun(c, new[] { (C, 42f, tip) }, housing: Breech(54, 40, 16), dome: 26, muzzleW: 10, rings: 2, brake: true);
                break;
            default:
                // The side barrels start 34 lower, at y 42 against 8, and the middle one comes
                // last so that it lies over them.
                Gun(c, new[] { (C - 32, 24f, tip + 34), (C + 32, 24f, tip + 34), (C, 34f, tip) },
                    housing: Crest(), dome: 28, muzzleW: 7, rings: 2);
                break;
        }
    }

    /// <summary>A barrel from the muzzle down to the turning centre, a little wider at the breech.</summary>
    static SKPath Barrel(float x, float w, float top, float share)
    {
        // Half widths at the muzzle and at the breech. A width of 32 with share 1 goes from 32 at
        // the top to 41.6 at the bottom; share 0.5 gives the narrower strip used as the light
        // centre. The lower end runs 10 past the pivot, where dome and housing hide it.
        float t = w * share / 2, b = w * 1.3f * share / 2;
        return RoundPoly(w * 0.2f * share, x - t, top, x + t, top, x + b, C + 10, x - b, C + 10);
    }

    /// <summary>The block the barrel sits in, with trunnion caps on its sides when <paramref name="trunnion"/> &gt; 0.</summary>
    static SKPath Breech(float halfW, float halfH, float trunnion)
    {
        using var block = RRect(C - halfW, C - halfH, halfW * 2, halfH * 2 + 4, halfW * 0.6f);
        // Returns a copy, because block is disposed when the method ends.
        if (trunnion <= 0) return new SKPath(block);
        using var left = Circle(C - halfW - 2, C + 2, trunnion);
        using var right = Circle(C + halfW + 2, C + 2, trunnion);
        return Union(block, left, right);
    }

    /// <summary>
    /// Housing for the last tier: a wide body with two wings and a tail, mirrored about x = C so
    /// that the gun stays balanced as it turns.
    /// </summary>
    static SKPath Crest()
    {
        using var body = RRect(C - 58, 98, 116, 70, 28);
        using var wingL = RoundPoly(6, C - 58, 112, C - 86, 148, C - 50, 160);
        using var wingR = RoundPoly(6, C + 58, 112, C + 86, 148, C + 50, 160);
        using var tail = RoundPoly(6, C - 22, 160, C, 192, C + 22, 160);
        return Union(body, wingL, wingR, tail);
    }

    /// <summary>
    /// Paints from the bottom up: common rim, barrels, housing, dome, cap. The dome is centred on
    /// the pivot, so it stays in place while the rest turns round it. An absent housing is left out
    /// of both silhouette and painting.
    /// </summary>
    static void Gun(SKCanvas c, (float X, float W, float Tip)[] barrels, SKPath? housing, float dome, float muzzleW, int rings, bool brake = false)
    {
        var parts = new List<SKPath>();
        foreach (var (x, w, tip) in barrels)
        {
            // These sizes must match the ones painted below, or the rim would no longer follow the
            // picture. The barrel starts 4 below the tip so that the muzzle band forms the end.
            parts.Add(Barrel(x, w, tip + 4, 1f));
            parts.Add(RRect(x - w / 2 - muzzleW, tip, w + muzzleW * 2, brake ? 30 : 18, 7));
        }
        // A copy, since the parts are disposed before the housing itself is painted.
        if (housing is not null) parts.Add(new SKPath(housing));
        parts.Add(Circle(C, C, dome));
        using var shape = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        Rim(c, shape, O);

        // barrels: shaded edges, light centre line
        foreach (var (x, w, tip) in barrels)
        {
            using var barrel = Barrel(x, w, tip + 4, 1f);
            Draw(c, barrel, S);
            using var middle = Barrel(x, w, tip + 8, 0.5f);
            Draw(c, middle, F);
            for (int i = 0; i < rings; i++)
            {
                // Starting at 34 clears even the 30-high brake band. Tier 4, with its tip at 12,
                // gets rings at y 46 and 64, both above the housing at 88.
                float y = tip + 34 + i * 18;
                using var ring = RRect(x - w / 2 - 3, y, w + 6, 9, 4);
                Sticker(c, ring, D, 3, Style.Ink);
            }
            using var muzzle = RRect(x - w / 2 - muzzleW, tip, w + muzzleW * 2, brake ? 30 : 18, 7);
            Sticker(c, muzzle, D, 4, Style.Ink);
            using var muzzleLight = RRect(x - w / 2 - muzzleW + 5, tip + 4, w + muzzleW * 2 - 10, 5, 2.5f);
            Draw(c, muzzleLight, S);
            // Two dark slots, 11 and 20 below the tip, which need the taller 30-pixel band to fit.
            if (brake)
                for (int k = 0; k < 2; k++)
                    Draw(c, RRect(x - w / 2 - muzzleW + 6, tip + 11 + k * 9, w + muzzleW * 2 - 12, 4, 2), Style.TintInk);
        }
        if (housing is not null)
        {
            Sticker(c, housing, S, 6, Style.Ink);
            using var top = Crescent(housing, 0, -10);
            Draw(c, top, F);
        }
        using var domeP = Circle(C, C, dome);
        Sticker(c, domeP, F, housing is null ? 0 : 6, Style.Ink);
        using var domeShade = Crescent(domePlain(), 0, 8);
        Draw(c, domeShade, S);
        using var cap = Circle(C, C - 4, dome * 0.42f);
        Draw(c, cap, S);
        using var capTop = Circle(C, C - 6, dome * 0.3f);
        Draw(c, capTop, F);
        SKPath domePlain() => Circle(C, C, dome);
    }
}

/// <summary>Face, shade and deep shade of a part.</summary>
readonly record struct Tones(SKColor Face, SKColor Shade, SKColor Deep);
