/*
 * Composes a still scene of the field from finished sprites, to fill a rectangle on the caller's
 * canvas. Draw works in a square of Size pixels, turns world positions into pixels with X and Y,
 * and paints from the ground up, so later pieces cover earlier ones. Bitmaps come by name from the
 * get callback; Put centres one on a point, Tile repeats one over a rectangle, and both skip a
 * null, so the scene still draws while art is absent.
 */
using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>A flat mock of the near end of the field (8 px per world unit, before any perspective), to judge
/// the ground pieces, cannons and enemies together.</summary>
static class FieldMock
{
    public const int Size = 1080;
    const float K = 8;

    static float X(float x) => 540 + x * K;

    /// <summary>
    /// z falls towards the viewer, so y grows as z drops: z −10 is the top edge, z −62 gives 416,
    /// and the bottom edge is z −145.
    /// </summary>
    static float Y(float z) => (-10 - z) * K;

    public static void Draw(SKCanvas c, Func<string, SKBitmap?> get, SKRect area)
    {
        c.Save();
        c.ClipRect(area);
        c.Translate(area.Left, area.Top);
        // One factor, taken from the width, scales both axes, so an area that isn't square is cut
        // off or left bare at the bottom.
        c.Scale(area.Width / Size);
        Tile(c, get("Game/tile_grass"), new SKRect(0, 0, Size, Size));
        Tile(c, get("Game/tile_lane"), new SKRect(X(-42), 0, X(42), Y(-80)));
        Tile(c, get("Game/warning_area"), new SKRect(X(-42), Y(-32), X(42), Y(-62)));
        // At 0.75 the 32 px art is 24 px high, the height of this rectangle, so it repeats only
        // sideways. The wall works the same way: 128 px becomes 96.
        Tile(c, get("Game/end_line"), new SKRect(X(-42), Y(-62) - 12, X(42), Y(-62) + 12), 0.75f);
        Tile(c, get("Game/tile_wall"), new SKRect(0, Y(-78), Size, Y(-78) + 96), 0.75f);

        float[] padX = { -32, -16, 0, 16, 32 };
        // Level 0 leaves the pad empty.
        int[] padLevel = { 3, 0, 17, 26, 0 };
        for (int i = 0; i < padX.Length; i++)
        {
            Put(c, get("Game/pad"), X(padX[i]), Y(-86), 112, 112);
            if (padLevel[i] > 0) Cannon(c, get, padLevel[i], X(padX[i]), Y(-86), 120, -20 + i * 12);
        }
        float[] cellX = { -30, -10, 10, 30 };
        float[] cellZ = { -104, -120, -136 };
        // Rows follow cellZ and columns cellX. Positive numbers are cannon levels, 0 is an empty
        // cell, −1 the little reward box and −2 the big one.
        int[,] grid = { { 7, 7, 0, 33 }, { -1, 12, 41, 0 }, { 2, 0, -2, 9 } };
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 4; k++)
            {
                float x = X(cellX[k]), y = Y(cellZ[r]);
                Put(c, get("Game/grid_cell"), x, y, 140, 120);
                int v = grid[r, k];
                if (v > 0) Cannon(c, get, v, x, y, 116, 0);
                else if (v == -1) Put(c, get("Game/reward_box_little"), x, y - 8, 104, 104);
                else if (v == -2) Put(c, get("Game/reward_box_big"), x, y - 8, 112, 112);
            }
        // Lies over the empty third cell of the first row; keep the two in step.
        Put(c, get("Game/grid_cell_highlight"), X(10), Y(-104), 140, 120);
        Put(c, get("Game/trash_strip"), X(42), Y(-120), 64, 384);

        (string Name, float X, float Z, int Colour)[] enemies =
        {
            ("slime", -24, -20, 0), ("cube", 8, -28, 3), ("spiky", 26, -42, 1), ("brute", -6, -52, 6), ("slime", 18, -16, 8),
        };
        foreach (var e in enemies)
        {
            float x = X(e.X), y = Y(e.Z);
            Put(c, get("Game/cannon_shadow"), x, y + 2, 80, 30);
            // Raised 40 px so that the 96 px body ends 8 px below the ground point. Only the body
            // is tinted; the face goes over it in its own colours.
            Put(c, get("Game/enemy_" + e.Name), x, y - 40, 96, 96, Style.CannonColors[e.Colour]);
            Put(c, get("Game/enemy_" + e.Name + "_face"), x, y - 40, 96, 96);
            var frame = get("Game/lifebar_frame");
            var fill = get("Game/lifebar_fill");
            if (frame is not null && fill is not null)
            {
                Put(c, frame, x, y - 96, 72, 18);
                c.Save();
                // Clipping cuts the bar instead of squeezing it. The share shown is 0.6 + X / 100,
                // just to vary the bars: 0.36 at X −24 and 0.86 at X 26.
                c.ClipRect(SKRect.Create(x - 36, y - 105, 72 * (0.4f + e.X / 100f + 0.2f), 18));
                Put(c, fill, x, y - 96, 72, 18, Style.Hex("FF4D4D"));
                c.Restore();
            }
        }
        var trail = get("Game/bullet_trail");
        for (int i = 0; i < 3; i++)
        {
            float bx = X(-14 + i * 16), by = Y(-64 + i * 9);
            if (trail is not null)
            {
                c.Save();
                // Turns about the bullet, by −102°, −90° and −78°. The trail lies to the left
                // before turning, so it ends up below the bullet, on the wall's side.
                c.RotateDegrees(-90 + (i - 1) * 12, bx, by);
                Put(c, trail, bx - 36, by, 80, 20, Style.Orange.Face);
                c.Restore();
            }
            Put(c, get("Game/bullet"), bx, by, 32, 32);
        }
        Put(c, get("Game/death_puff_1"), X(-30), Y(-36), 110, 110);
        Put(c, get("Game/coin_pickup"), X(-26), Y(-44), 44, 44);
        Put(c, get("Game/coin_pickup"), X(-34), Y(-30), 36, 36);
        Put(c, get("Game/aim_marker"), X(24), Y(-24), 96, 96);
        Put(c, get("Game/ufo_1"), X(-20), Y(-14), 200, 100);
        c.Restore();
    }

    /// <summary>
    /// Needs a level of at least 1, which callers check; 0 would give colour index −1.
    /// </summary>
    static void Cannon(SKCanvas c, Func<string, SKBitmap?> get, int level, float x, float y, float size, float turn)
    {
        // Ten levels share a tier, capped at 5: level 10 is tier 1, 11 is tier 2, and 41 and above
        // are tier 5. Colours repeat every nine levels instead, so level 10 has the colour of
        // level 1.
        int tier = Math.Min(5, (level - 1) / 10 + 1);
        var colour = Style.CannonColors[(level - 1) % 9];
        Put(c, get("Game/cannon_shadow"), x, y + size * 0.28f, size * 0.8f, size * 0.3f);
        Put(c, get($"Game/cannon_t{tier}_base"), x, y, size, size);
        c.Save();
        // Only the gun turns; restoring before the badge keeps the number upright.
        c.RotateDegrees(turn, x, y);
        Put(c, get($"Game/cannon_t{tier}_gun"), x, y, size, size, colour);
        c.Restore();
        Put(c, get("Game/level_badge"), x, y + size * 0.36f, 40, 27);
        Gfx.Caption(c, level.ToString(), 19, x, y + size * 0.36f + 7, Style.White, SKTextAlign.Center);
    }

    static void Put(SKCanvas c, SKBitmap? bmp, float cx, float cy, float w, float h, SKColor? tint = null)
    {
        if (bmp is null) return;
        ContactSheet.DrawBitmap(c, bmp, SKRect.Create(cx - w / 2, cy - h / 2, w, h), tint);
    }

    static void Tile(SKCanvas c, SKBitmap? bmp, SKRect r, float scale = 0.5f)
    {
        if (bmp is null) return;
        using var image = SKImage.FromBitmap(bmp);
        var m = SKMatrix.CreateScale(scale, scale);
        // The translation is applied after the scale, so the pattern starts exactly at the
        // rectangle's top-left corner. At the default 0.5 a 256 px tile repeats every 128 px, or
        // 16 world units.
        m = m.PostConcat(SKMatrix.CreateTranslation(r.Left, r.Top));
        using var shader = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat,
            new SKSamplingOptions(SKFilterMode.Linear), m);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(r, paint);
    }
}
