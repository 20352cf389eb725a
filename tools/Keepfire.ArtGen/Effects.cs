/*
 * Registers and paints the small combat sprites and the merge flash. Add gives the catalogue a
 * size and a paint callback for each, and the drawing runs later, when the callback is invoked.
 * The methods share no state, but some pictures must agree: frame and fill of the life bar use the
 * same inner rectangle, and the four puff frames come from one method so that they play as one
 * movement.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>Shots, life bars, the death puff and the aim marker.</summary>
static class Effects
{
    public static void Add(Catalog cat)
    {
        cat.Section("Game: effects");
        cat.Add("Game/bullet", 64, 64, "cannon shot", Bullet);
        // The pivot lies in the round head, so the trail reaches back to the left from the shot's
        // position.
        cat.Add(new SpriteDef("Game/bullet_trail", 128, 32, "short trail behind a shot (during double speed); white-based, head on the right, stretch along the flight", Trail)
        { Tint = true, Pivot = new SKPoint(120, 16) });
        cat.Add("Game/lifebar_frame", 128, 32, "enemy life bar, frame; draw lifebar_fill in the same rect", LifeFrame, border: Border.All(14));
        cat.Add("Game/lifebar_fill", 128, 32, "enemy life bar, fill; white-based, cut it to the life left", LifeFill, border: Border.All(14), tint: true);
        for (int f = 0; f < 4; f++)
        {
            // A copy for the callback, which runs after the loop has ended. The shared variable
            // would then be 4, beyond the four-entry tables in Puff.
            int frame = f;
            cat.Add($"Game/death_puff_{frame}", 256, 256, $"death effect, frame {frame + 1} of 4 (about 0.06 s each)", c => Puff(c, frame));
        }
        cat.Add("Game/aim_marker", 256, 256, "the manual-aim marker under the finger", Aim);
        cat.Add("Game/merge_flash", 256, 256, "flash where two cannons merge; scale it up and fade it out", MergeFlash);
    }

    static void Bullet(SKCanvas c)
    {
        using var glow = Circle(32, 32, 30);
        Blurred(c, glow, Style.Orange.Face.WithAlpha(150), 5);
        using var ball = Circle(32, 32, 18);
        Sticker(c, ball, Style.Gold.Face, 3);
        Shade(c, ball, Style.Orange.Face, 6);
        // Both highlights sit up and to the left of the ball's centre at 32, so the light seems to
        // come from there.
        Draw(c, Circle(29, 28, 9), Style.Gold.Light);
        Draw(c, Circle(26, 25, 4), Style.White);
    }

    static void Trail(SKCanvas c)
    {
        using var shape = new SKPathBuilder();
        // The tail is 2 pixels high at the left edge and widens to 24 at the head. The half circle
        // round (116, 16) starts at (116, 4), where the first curve ends, and finishes at (116,
        // 28), where the second begins.
        shape.MoveTo(0, 15);
        shape.QuadTo(80, 6, 116, 4);
        shape.ArcTo(new SKRect(104, 4, 128, 28), -90, 180, false);
        shape.QuadTo(80, 26, 0, 17);
        shape.Close();
        using var path = shape.Detach();
        // Opacity rises from nothing at the tail to 230 at the head, so the trail has no visible
        // start even when stretched.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(124, 16),
            new[] { Style.White.WithAlpha(0), Style.White.WithAlpha(110), Style.White.WithAlpha(230) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawPath(path, paint);
    }

    static void LifeFrame(SKCanvas c)
    {
        using var frame = RRect(2, 2, 124, 28, 13);
        Draw(c, frame, Style.Ink);
        // The same rectangle as the fill in LifeFill; drawn into one target, the fill covers this
        // well exactly and leaves the frame visible.
        using var well = RRect(6, 6, 116, 20, 9);
        Draw(c, well, Style.NightShade);
    }

    static void LifeFill(SKCanvas c)
    {
        using var fill = RRect(6, 6, 116, 20, 9);
        Draw(c, fill, Style.TintShade);
        // Covers the upper 14 of 20 pixels, leaving a strip of shade along the bottom. White takes
        // the tint at full strength, the strip a darker version of it.
        using var face = RRect(6, 6, 116, 14, 7);
        Inside(c, fill, face, Style.White);
        using var gloss = RRect(12, 8, 104, 4, 2);
        Draw(c, gloss, Style.White);
    }

    /// <summary>
    /// Needs a frame from 0 to 3, as it indexes the tables of distance, size and opacity.
    /// </summary>
    static void Puff(SKCanvas c, int frame)
    {
        // a flash, then puffs that swell, drift outwards and thin away; the same jitter in every frame keeps
        // each puff on its own path
        float[] ring = { 26, 50, 72, 90 };
        float[] size = { 26, 38, 32, 20 };
        byte[] alpha = { 255, 255, 210, 120 };
        if (frame == 0)
        {
            // Drawn before the puffs, which reach only about 50 pixels from the centre in this
            // frame, so the points of the star stick out behind them.
            using var flash = Star(128, 128, 100, 42, 8, 6);
            Draw(c, flash, Style.Highlight);
            // Turned by half the 45° between points, so the inner points fall between the outer
            // ones.
            using var core = Star(128, 128, 62, 30, 8, 4, 22.5f);
            Draw(c, core, Style.White);
        }
        var smoke = Style.White.WithAlpha(alpha[frame]);
        var shade = Style.TintShade.WithAlpha(alpha[frame]);
        var edge = Style.Hex("9AA2B4").WithAlpha(alpha[frame]);
        // These three tables are read with the same index, so a new puff needs an entry in each.
        // The uneven values keep the cloud from looking like a regular ring.
        float[] angle = { 0, 47, 101, 149, 196, 252, 307 };
        float[] reach = { 1f, 0.78f, 1.1f, 0.86f, 1.04f, 0.8f, 0.95f };
        float[] bulk = { 1f, 0.82f, 0.95f, 1.1f, 0.78f, 1f, 0.88f };
        for (int i = 0; i < angle.Length; i++)
        {
            // Every frame turns the ring by 6° and lifts it by 6 pixels. Puff 0 in frame 2 has
            // angle 12°, distance 72 and radius 32, which puts it at about (198, 131).
            double a = (angle[i] + frame * 6) * Math.PI / 180;
            float r = size[frame] * bulk[i];
            float d = ring[frame] * reach[i];
            float x = 128 + d * (float)Math.Cos(a), y = 128 + d * (float)Math.Sin(a) - frame * 6;
            using var puff = Circle(x, y, r);
            Sticker(c, puff, smoke, 4, edge);
            Shade(c, puff, shade, r * 0.3f);
        }
        if (frame >= 1)
        {
            // the middle fills in as the cloud grows, then opens up
            using var middle = Circle(128, 128 - frame * 6, frame == 3 ? 0 : size[frame] * 1.1f);
            // The last frame draws no middle, which leaves the cloud hollow as it fades.
            if (frame < 3) { Sticker(c, middle, smoke, 4, edge); Shade(c, middle, shade, size[frame] * 0.3f); }
        }
        if (frame is 1 or 2)
            for (int i = 0; i < 5; i++)
            {
                // Five sparkles 72° apart, moving out from 100 to 114 while shrinking from 12 to
                // 8; unlike the puffs they do not rise.
                double a = (i * 72 + 36) * Math.PI / 180;
                float d = frame == 1 ? 100 : 114;
                Icons.Sparkle(c, 128 + d * (float)Math.Cos(a), 128 + d * (float)Math.Sin(a), frame == 1 ? 12 : 8, Style.Highlight);
            }
    }

    static void Aim(SKCanvas c)
    {
        using var ring = Circle(128, 128, 78);
        // The wider white stroke lies under the red one and leaves (26 - 14) / 2 = 6 pixels of
        // white on either side, the same width as the edges of the ticks and the dot.
        Ring(c, ring, Style.White, 26);
        Ring(c, ring, Style.Red.Face, 14);
        for (int i = 0; i < 4; i++)
        {
            // Runs from y 22 to 66 and so crosses the ring, whose top is at 128 - 78 = 50. Quarter
            // turns about the centre give the other three.
            using var tick = RRect(120, 22, 16, 44, 8);
            using var turned = Turned(tick, i * 90, 128, 128);
            Sticker(c, turned, Style.Red.Face, 6, Style.White);
        }
        using var dot = Circle(128, 128, 14);
        Sticker(c, dot, Style.Red.Face, 6, Style.White);
    }

    static void MergeFlash(SKCanvas c)
    {
        using var glow = Circle(128, 128, 120);
        // The gradient reaches full transparency at 120, the radius of the circle, so the glow has
        // no hard edge.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 120,
            new[] { Style.White, Style.Highlight.WithAlpha(180), Style.Highlight.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true }) c.DrawPath(glow, paint);
        for (int i = 0; i < 4; i++)
        {
            // A four-pointed star repeats after 90°, so four steps of 22.5° spread 16 rays evenly.
            // The unturned star is the brightest and stands out as an upright cross.
            using var ray = Star(128, 128, 118, 10, 4, 0, i * 22.5f);
            Draw(c, ray, Style.White.WithAlpha(i == 0 ? (byte)220 : (byte)90));
        }
    }
}
