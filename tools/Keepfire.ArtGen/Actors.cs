/*
 * Draws the sprites of the field and registers them in the catalog with their names, sizes and
 * pivots. Add hands each entry a drawing function, which builds paths in fixed canvas coordinates,
 * with y growing downwards, and paints them from back to front. Most figures start with an outline
 * round the joined silhouette, then get fills, shading and small details, so moving a call changes
 * what covers what. An enemy is two sprites, a body to be tinted and an untinted face, which line
 * up only because they share canvas size, pivot and coordinates.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>Things that stand or fly on the field: enemies (white-based bodies with untinted faces drawn over
/// them), reward boxes, the two flying bonus craft and the coin and diamond pickups.</summary>
static class Actors
{
    const float O = Style.OutlineGame;
    /// <summary>
    /// Enemy bodies keep to these three tones and ink, leaving the hue to the tint; coloured parts
    /// such as cheeks and horns belong in the face sprites.
    /// </summary>
    static readonly SKColor F = Style.TintFace, S = Style.TintShade, D = Style.TintDeep;
    /// <summary>
    /// In pixels of the 256 by 256 canvas: the middle across, and 20 above the bottom edge. Enemy
    /// bodies, faces and reward boxes share it, so moving it shifts them all together.
    /// </summary>
    static readonly SKPoint Feet = new(128, 236);

    public static void Add(Catalog cat)
    {
        cat.Section("Game: enemies (tint the body; draw the face over it untinted)");
        AddEnemy(cat, "slime", "round jelly, the common walker", Slime, SlimeFace);
        AddEnemy(cat, "cube", "block with stubby feet", Cube, CubeFace);
        AddEnemy(cat, "spiky", "spiked ball", Spiky, SpikyFace);
        AddEnemy(cat, "brute", "horned one-eyed brute", Brute, BruteFace);

        cat.Section("Game: boxes, bonus craft and pickups");
        cat.Add(new SpriteDef("Game/reward_box_little", 256, 256, "little reward box in a grid cell (gives a cannon)",
            c => Icons.Scaled(c, 1.75f, 9, 128, 124, k => Icons.GiftBox(k, Style.Blue, Style.Gold))) { Pivot = Feet });
        cat.Add(new SpriteDef("Game/reward_box_big", 256, 256, "big reward box in a grid cell (opens its dialog)", BigBox) { Pivot = Feet });
        cat.Add(new SpriteDef("Game/ufo_1", 512, 256, "flying bonus, saucer (template UFO_1)", Saucer));
        cat.Add(new SpriteDef("Game/ufo_2", 512, 256, "flying bonus, little airship (template UFO_2)", Airship));
        cat.Add("Game/coin_pickup", 128, 128, "flying coin of a kill (world and UI)", c => Pickup(c, Style.Gold.Light, k => Icons.CoinAt(k, 64, 62, 44)));
        cat.Add("Game/diamond_pickup", 128, 128, "flying diamond of a kill", c => Pickup(c, Style.Gem.Light, k => Icons.Scaled(k, 0.86f, 6, 64, 64, Icons.Diamond)));
    }

    /// <summary>
    /// Both names come from one: "slime" gives Game/enemy_slime and Game/enemy_slime_face. Only the
    /// body is marked for tinting, and both get the same size and pivot so that the face lands on
    /// the body.
    /// </summary>
    static void AddEnemy(Catalog cat, string name, string purpose, Action<SKCanvas> body, Action<SKCanvas> face)
    {
        cat.Add(new SpriteDef("Game/enemy_" + name, 256, 256, purpose + "; body, white-based", body) { Tint = true, Pivot = Feet });
        cat.Add(new SpriteDef("Game/enemy_" + name + "_face", 256, 256, "face of enemy_" + name + ", drawn over it untinted", face) { Pivot = Feet });
    }

    // ---- enemies: seen from the camera, a little from above; feet on the bottom edge ----

    static SKPath SlimeShape()
    {
        using var b = new SKPathBuilder();
        // Left and right points add up to 256, which keeps the jelly symmetrical about x = 128.
        // The last curve forms the base: its control points lie at y 234, but the curve itself
        // gets no lower than 229.
        b.MoveTo(40, 214);
        b.CubicTo(28, 148, 76, 66, 128, 62);
        b.CubicTo(180, 66, 228, 148, 216, 214);
        b.CubicTo(204, 234, 52, 234, 40, 214);
        b.Close();
        // The caller owns the detached path and disposes it.
        return b.Detach();
    }

    static void Slime(SKCanvas c)
    {
        using var body = SlimeShape();
        Sticker(c, body, F, O);
        Shade(c, body, S, 20);
        using var top = Crescent(body, 0, -14);
        using var drip = Oval(172, 214, 14, 10);
        Draw(c, drip, S);
    }

    static void SlimeFace(SKCanvas c)
    {
        Eyes(c, 100, 150, 156, 150, 19, 24, 0);
        using var mouth = Stroked(Arc(128, 174, 16, 30, 120), 7);
        Draw(c, mouth, Style.Ink);
        Cheeks(c, 80, 184, 176, 184);
        BodyGlint(c, 86, 104, 22, 12);
    }

    static void Cube(SKCanvas c)
    {
        // Narrower at the back (58 to 198) than at the front (32 to 224), which gives the view
        // from above. The front starts at y 104, 4 above this shape's lower edge, so no gap can
        // open between them.
        using var top = RoundPoly(10, 58, 66, 198, 66, 224, 108, 32, 108);
        using var front = RRect(32, 104, 192, 112, 18);
        using var footL = RRect(60, 206, 40, 28, 12);
        using var footR = RRect(156, 206, 40, 28, 12);
        // Joined first so that the outline runs round the whole figure and not between its parts.
        using var all = Union(top, front, footL, footR);
        Rim(c, all, O);
        // Feet go before the front: they start at y 206 and the front ends at 216, so it hides
        // their upper 10 pixels.
        Draw(c, footL, D);
        Draw(c, footR, D);
        Draw(c, front, S);
        Shade(c, front, D, 14);
        Draw(c, top, F);
        Line(c, 44, 108, 212, 108, Style.Ink, 6);
        // a seam and rivets on the front
        Draw(c, Circle(50, 124, 5), D);
        Draw(c, Circle(206, 124, 5), D);
        Draw(c, Circle(50, 190, 5), D);
        Draw(c, Circle(206, 190, 5), D);
    }

    static void CubeFace(SKCanvas c)
    {
        Eyes(c, 98, 152, 158, 152, 18, 20, 0, square: true);
        // The outer ends are at y 122 and the inner ones at 134, so the brows slope down towards
        // the middle and the block looks angry.
        using var browL = Bar(76, 122, 116, 134, 10);
        using var browR = Bar(180, 122, 140, 134, 10);
        Draw(c, browL, Style.Ink);
        Draw(c, browR, Style.Ink);
        using var mouth = RRect(108, 186, 40, 10, 5);
        Draw(c, mouth, Style.Ink);
        // A turn of 0 instead of the default -35 keeps the glint level on the flat top face.
        BodyGlint(c, 90, 82, 24, 7, 0);
    }

    /// <summary>
    /// The centre (128, 146) and the 76 appear again in the ball that Spiky draws; change them
    /// together, or the ball no longer fits its spikes.
    /// </summary>
    static SKPath SpikyShape() => Star(128, 146, 102, 76, 10, 8, 18);

    static void Spiky(SKCanvas c)
    {
        using var spikes = SpikyShape();
        // The spikes are painted whole in the darker tone, and the lighter ball then covers their
        // middle, leaving only the tips in view.
        Sticker(c, spikes, S, O);
        Shade(c, spikes, D, 12);
        using var ball = Circle(128, 146, 76);
        Draw(c, ball, F);
        Shade(c, ball, S, 16);
        Ring(c, ball, Style.Ink.WithAlpha(150), 4);
    }

    static void SpikyFace(SKCanvas c)
    {
        Eyes(c, 100, 136, 156, 136, 18, 20, 6);
        using var browL = Bar(78, 108, 118, 120, 10);
        using var browR = Bar(178, 108, 138, 120, 10);
        Draw(c, browL, Style.Ink);
        Draw(c, browR, Style.Ink);
        using var mouth = RRect(96, 170, 64, 28, 12);
        Sticker(c, mouth, Style.Ink, 0);
        for (int i = 0; i < 4; i++)
        {
            // Teeth start at x 102, 116, 130 and 144. Each is 12 wide, so 2 pixels stay free
            // between them, and the last ends at 156, inside the mouth's right edge at 160.
            float x = 102 + i * 14;
            using var tooth = Poly(x, 172, x + 12, 172, x + 6, 184);
            Draw(c, tooth, Style.White);
        }
        BodyGlint(c, 90, 98, 18, 10);
    }

    static SKPath BruteShape()
    {
        using var body = RRect(46, 82, 164, 142, 60, 36);
        using var armL = Oval(42, 170, 22, 30);
        using var armR = Oval(214, 170, 22, 30);
        using var footL = RRect(70, 212, 44, 24, 12);
        using var footR = RRect(142, 212, 44, 24, 12);
        // The parts are disposed on return, so the caller gets the joined path alone and must
        // dispose it.
        return Union(body, armL, armR, footL, footR);
    }

    static void Brute(SKCanvas c)
    {
        using var shape = BruteShape();
        Rim(c, shape, O);
        // The whole silhouette is filled with the darker tone and the body then painted lighter
        // over it, which leaves arms and feet dark.
        Draw(c, shape, S);
        // Repeats the body rectangle of BruteShape; change both together, or the light area slips
        // out of the outline.
        using var body = RRect(46, 82, 164, 142, 60, 36);
        Draw(c, body, F);
        Shade(c, body, S, 16);
        using var belly = Oval(128, 186, 46, 28);
        Draw(c, belly, S);
    }

    static void BruteFace(SKCanvas c)
    {
        // horns: bone coloured, they stay as they are under any tint
        var bone = new Ramp(Style.Hex("FFF3D6"), Style.Hex("E2CFA5"), Style.White);
        using var hornL = Horn(78, 96, -1);
        using var hornR = Horn(178, 96, 1);
        Sticker(c, hornL, bone.Face, 6);
        Shade(c, hornL, bone.Shade, 8);
        Sticker(c, hornR, bone.Face, 6);
        Shade(c, hornR, bone.Shade, 8);
        using var eye = Circle(128, 132, 30);
        Sticker(c, eye, Style.White, 6);
        // Centred 6 below the middle of the eye, so the brute looks downwards. With radius 15 it
        // ends at y 153, well inside the eye's edge at 162.
        Draw(c, Circle(128, 138, 15), Style.Ink);
        Draw(c, Circle(122, 132, 5), Style.White);
        using var brow = Bar(94, 98, 162, 98, 12);
        Draw(c, brow, Style.Ink);
        using var mouth = Stroked(Polyline(100, 184, 156, 184), 8);
        Draw(c, mouth, Style.Ink);
        // Tusks come after the mouth line at y 184, so their outlined bases at 182 overlap it
        // while the tips point up to 162.
        using var tuskL = RoundPoly(2, 104, 182, 116, 182, 108, 162);
        using var tuskR = RoundPoly(2, 140, 182, 152, 182, 148, 162);
        Sticker(c, tuskL, bone.Face, 4);
        Sticker(c, tuskR, bone.Face, 4);
    }

    /// <summary>
    /// The base spans 20 to each side of x, and side (-1 or 1) sets which way the tip leans.
    /// Horn(178, 96, 1) stands on x 158 to 198 at y 104 and ends at (212, 42); the left horn ends
    /// at (44, 42).
    /// </summary>
    static SKPath Horn(float x, float y, int side)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x - 20, y + 8);
        b.QuadTo(x - 6 + side * 14, y - 20, x + side * 34, y - 54);
        b.QuadTo(x + side * 2 + 16, y - 12, x + 20, y + 8);
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// The sizes w and h are half extents, for ovals and squares alike. Which eye is which is
    /// judged by the canvas middle, x = 128, so the two centres must lie on either side of it.
    /// </summary>
    static void Eyes(SKCanvas c, float lx, float ly, float rx, float ry, float w, float h, float lid, bool square = false)
    {
        foreach (var (x, y) in new[] { (lx, ly), (rx, ry) })
        {
            using var white = square ? RRect(x - w, y - h, w * 2, h * 2, 8) : Oval(x, y, w, h);
            Sticker(c, white, Style.White, 5);
            // Pupils move 3 towards the middle and 5 down: the slime's eyes at x 100 and 156 get
            // pupils at 103 and 153.
            using var pupil = Circle(x + (x < 128 ? 3 : -3), y + 5, w * 0.5f);
            Inside(c, white, pupil, Style.Ink);
            // With the pupils shifted by 3 and -3, offsets of -1 and -7 put the highlight 4 left
            // of the pupil's centre in both eyes, as if lit from one side.
            Draw(c, Circle(x + (x < 128 ? -1 : -7), y - 1, w * 0.18f), Style.White);
            if (lid > 0)
            {
                // Starts 4 above the eye and reaches lid + 2 into it: with lid 6, as on the spiky
                // ball, the upper 8 pixels are covered. A lid of 0 draws none.
                using var cover = RRect(x - w - 4, y - h - 4, w * 2 + 8, lid + 6, 0);
                Inside(c, white, cover, Style.Ink);
            }
        }
    }

    static void Cheeks(SKCanvas c, float lx, float ly, float rx, float ry)
    {
        // Partly transparent, so that the tinted body underneath shows through and the cheeks suit
        // any tint.
        Draw(c, Oval(lx, ly, 13, 7), Style.Pink.Face.WithAlpha(150));
        Draw(c, Oval(rx, ry, 13, 7), Style.Pink.Face.WithAlpha(150));
    }

    static void BodyGlint(SKCanvas c, float x, float y, float rx, float ry, float turn = -35) =>
        Glint(c, x, y, rx, ry, turn, 190);

    // ---- boxes ----

    static void BigBox(SKCanvas c)
    {
        // The gradient reaches zero alpha at this circle's own radius, 112, so the glow fades out
        // without a visible edge.
        using var glow = Circle(128, 120, 112);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 120), 112,
            new[] { Style.Highlight.WithAlpha(170), Style.Highlight.WithAlpha(0) }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true }) c.DrawPath(glow, paint);
        for (int i = 0; i < 8; i++)
        {
            using var ray = RoundPoly(2, 128, 120, 118, 8, 138, 8);
            // Rays stand 45 degrees apart from 22.5, so none points straight up. They are drawn
            // before the box, which hides the point where they meet.
            using var turned = Turned(ray, i * 45 + 22.5f, 128, 120);
            Draw(c, turned, Style.Highlight.WithAlpha(90));
        }
        Icons.Scaled(c, 1.8f, 9, 128, 124, k => Icons.GiftBox(k, Style.Gold, Style.Red));
        Icons.Sparkle(c, 214, 64, 16);
        Icons.Sparkle(c, 42, 90, 11);
        Icons.Sparkle(c, 204, 200, 9);
    }

    // ---- flying bonus craft ----

    static void Saucer(SKCanvas c)
    {
        using var dome = Oval(256, 112, 76, 68);
        using var domeCut = RRect(150, 40, 212, 80, 0);
        // Keeps the dome down to y 120 only; the disc, drawn later, hides the cut edge. Op gives
        // null when the operation fails, and the empty path then leaves the saucer without a dome
        // instead of throwing.
        using var domeTop = dome.Op(domeCut, SKPathOp.Intersect) ?? new SKPath();
        using var disc = Oval(256, 150, 206, 54);
        using var skirt = Oval(256, 186, 96, 26);
        using var all = Union(domeTop, disc, skirt);
        DropShadowUnder(c, all);
        Rim(c, all, O);
        // glass dome with a coin inside: the prize on board
        Draw(c, domeTop, Style.Gem.Light);
        Icons.CoinAt(c, 256, 92, 24);
        using var glassShade = Crescent(domeTop, 10, 0);
        Draw(c, glassShade, Style.Gem.Face.WithAlpha(160));
        Glint(c, 222, 76, 14, 8, -40, 200);
        Draw(c, skirt, Style.Steel.Shade);
        Draw(c, disc, Style.Purple.Face);
        Shade(c, disc, Style.Purple.Shade, 18);
        using var band = Oval(256, 140, 206, 30);
        using var bandLow = Oval(256, 150, 206, 30);
        // The band is as wide as the disc but only 30 high each way against 54, so what remains is
        // a light crescent above it (from y 96) and one below (down to 204).
        using var lighter = Minus(disc, bandLow);
        Draw(c, lighter, Style.Purple.Light);
        Line(c, 70, 152, 442, 152, Style.Ink.WithAlpha(90), 4);
        SKColor[] lights = { Style.Gold.Face, Style.Green.Face, Style.Red.Face, Style.Gem.Face };
        for (int i = 0; i < 9; i++)
        {
            // Runs from about -0.87 to 0.87, giving x from about 91 to 421. The parabola puts the
            // middle bulb at y 180 and the outer ones near 165, so the row bends like the disc's
            // front edge.
            float t = (i - 4) / 4.6f;
            float x = 256 + t * 190;
            float y = 160 + (1 - t * t) * 20;
            using var bulb = Circle(x, y, 10);
            Sticker(c, bulb, lights[i % lights.Length], 4);
            Draw(c, Circle(x - 3, y - 3, 3), Style.White);
        }
        using var beam = Oval(256, 200, 44, 10);
        Draw(c, beam, Style.Highlight);
    }

    static void Airship(SKCanvas c)
    {
        using var balloon = Oval(262, 96, 196, 72);
        using var finTop = RoundPoly(6, 96, 86, 40, 30, 70, 30, 132, 74);
        using var finLow = RoundPoly(6, 96, 106, 40, 162, 70, 162, 132, 118);
        using var gondola = RRect(196, 172, 132, 48, 16);
        // Each rope starts inside the balloon and ends inside the gondola. Both are drawn later
        // and hide the ends, so only the short piece between them shows.
        using var ropeA = Bar(224, 150, 220, 176, 6);
        using var ropeB = Bar(300, 150, 304, 176, 6);
        using var prop = Oval(30, 96, 10, 44);
        using var shaft = RRect(30, 90, 44, 12, 4);
        using var all = Union(balloon, finTop, finLow, gondola, ropeA, ropeB, prop, shaft);
        DropShadowUnder(c, all);
        Rim(c, all, O);
        Draw(c, ropeA, Style.Wood.Shade);
        Draw(c, ropeB, Style.Wood.Shade);
        Draw(c, shaft, Style.Steel.Shade);
        Draw(c, prop, Style.Steel.Light);
        Draw(c, finTop, Style.Red.Shade);
        Draw(c, finLow, Style.Red.Shade);
        Draw(c, balloon, Style.Red.Face);
        for (int i = 0; i < 3; i++)
        {
            // Stripes start at x 170, 240 and 310 and are taller than the balloon (y 20 to 180
            // against 24 to 168), so Inside has to trim them to its curve.
            using var stripe = RRect(170 + i * 70, 20, 26, 160, 0);
            Inside(c, balloon, stripe, Style.Cream);
        }
        // Translucent ink, laid on after the stripes, darkens the red and the cream alike.
        Shade(c, balloon, Style.Ink.WithAlpha(50), 22);
        Glint(c, 200, 56, 48, 14, -8, 150);
        Draw(c, gondola, Style.Wood.Face);
        Shade(c, gondola, Style.Wood.Shade, 10);
        Icons.Scaled(c, 0.42f, 4, 262, 188, Icons.Gift);
        // Not part of the joined silhouette, so it gets its own thinner outline, over the
        // balloon's right tip at x 458.
        using var nose = Circle(452, 96, 10);
        Sticker(c, nose, Style.Gold.Face, 4);
    }

    static void DropShadowUnder(SKCanvas c, SKPath all)
    {
        // The silhouette is lowered by 10 and outlined in the shadow colour. Call this before Rim
        // and the fills, which must cover all but the strip that sticks out below.
        using var shadow = Moved(all, 0, 10);
        Rim(c, shadow, O, Style.Shadow);
    }

    // ---- pickups ----

    static void Pickup(SKCanvas c, SKColor glow, Action<SKCanvas> draw)
    {
        // Radius 62 leaves 2 pixels free on each side of the 128 canvas, and the gradient is fully
        // transparent there.
        using var halo = Circle(64, 64, 62);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 62,
            new[] { glow.WithAlpha(200), glow.WithAlpha(0) }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true }) c.DrawPath(halo, paint);
        // Drawn last so that it lies over the halo; the callback must place its picture round (64,
        // 64) itself.
        draw(c);
    }
}
