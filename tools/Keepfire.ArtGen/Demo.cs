/*
 * Paints four stacked samples of the sprites in use: cannons, enemies, stretched UI parts and a
 * piece of the field. Draw looks sprites up by path and moves y down by fixed amounts, whether or
 * not a sprite was found, so the layout holds with an incomplete list. Height adds up the same
 * amounts beforehand for ContactSheet, which sizes its bitmap from it. Plain sprites go through
 * ContactSheet.DrawBitmap and bordered ones through NineSlice.
 */
using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>The lower part of the contact sheet: sprites used together as the game will use them (tints,
/// nine-slice stretches at the 0.5 border scale of 2× art, a piece of the field).</summary>
static class Demo
{
    /// <summary>
    /// Step from one cell to the next; the picture itself is 6 smaller, 112 pixels.
    /// </summary>
    const int TintCell = 118;
    const int Mock = 960;

    /// <summary>
    /// Mirrors the steps of y in Draw: each bracket is a 50-pixel heading plus its content and gap,
    /// 650 + 296 + 480 + 1010, and 20 to spare makes 2456. Change a step there and this sum must
    /// follow.
    /// </summary>
    public static int Height(List<(SpriteDef Def, SKBitmap Bitmap)> sprites) =>
        (50 + 5 * TintCell + 10) + (50 + 2 * TintCell + 10) + (50 + 420 + 10) + (50 + Mock) + 20;

    public static void Draw(SKCanvas c, List<(SpriteDef Def, SKBitmap Bitmap)> sprites, float x, float y, float width)
    {
        // Lookup is case-sensitive, and a path that occurs twice keeps its last bitmap.
        var by = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
        foreach (var (d, b) in sprites) by[d.Path] = b;
        SKBitmap? Get(string path) => by.TryGetValue(path, out var b) ? b : null;

        Heading(c, "Cannons in the nine level colours (base + gun, gun turned for tiers 2 and 4)", x, ref y);
        for (int t = 1; t <= 5; t++)
        {
            for (int i = 0; i < 9; i++)
            {
                var box = SKRect.Create(x + i * TintCell, y, TintCell - 6, TintCell - 6);
                var shadow = Get("Game/cannon_shadow");
                // Drawn first so that the cannon covers it; it ends 2 pixels above the bottom of
                // the box.
                if (shadow is not null) ContactSheet.DrawBitmap(c, shadow, SKRect.Create(box.Left + 6, box.Top + 62, box.Width - 12, 48));
                var b = Get($"Game/cannon_t{t}_base");
                var g = Get($"Game/cannon_t{t}_gun");
                // Base and gun are shown as a pair or not at all; x comes from i, so the other
                // cells keep their places.
                if (b is null || g is null) continue;
                ContactSheet.DrawBitmap(c, b, box);
                c.Save();
                // Even tiers run from -30° to 34° across the row. The box centre matches the
                // sprite pivot at 128 of 256, and Save and Restore keep the turn away from the
                // label and later cells.
                if (t % 2 == 0) c.RotateDegrees(-30 + i * 8, box.MidX, box.MidY);
                ContactSheet.DrawBitmap(c, g, box, Style.CannonColors[i]);
                c.Restore();
                // Tier 2 shows 11 to 19: nine colours make nine cells, so the tenth level of a
                // tier is not shown.
                Gfx.Label(c, (t * 10 - 9 + i).ToString(), 26, box.MidX, box.Bottom - 4, Style.White, 4);
            }
            y += TintCell;
        }
        y += 10;

        Heading(c, "Enemies tinted, with their untinted faces and life bars", x, ref y);
        string[] enemies = { "slime", "cube", "spiky", "brute" };
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 9; i++)
            {
                var box = SKRect.Create(x + i * TintCell, y, TintCell - 6, TintCell - 6);
                // The second row carries on where the first stopped: that one ends on "slime" at
                // index 8, this one starts with 9 % 4 = 1, "cube".
                string e = enemies[(i + row * 9) % enemies.Length];
                var body = Get("Game/enemy_" + e);
                var face = Get("Game/enemy_" + e + "_face");
                var shadow = Get("Game/cannon_shadow");
                if (shadow is not null) ContactSheet.DrawBitmap(c, shadow, SKRect.Create(box.Left + 14, box.Bottom - 30, box.Width - 28, 30));
                // Steps of two through nine colours visit all nine before repeating: 0, 2, 4, 6,
                // 8, 1, 3, 5, 7 in the first row.
                if (body is not null) ContactSheet.DrawBitmap(c, body, box, Style.CannonColors[(i * 2 + row) % 9]);
                // Comes after the body and without a tint, so the face keeps its own colours on
                // any enemy.
                if (face is not null) ContactSheet.DrawBitmap(c, face, box);
                var frame = Get("Game/lifebar_frame");
                var fill = Get("Game/lifebar_fill");
                if (frame is not null && fill is not null)
                {
                    var bar = SKRect.Create(box.Left + 24, box.Top - 2, box.Width - 48, 14);
                    ContactSheet.DrawBitmap(c, frame, bar);
                    // Life shown grows along the row from 30% to 86% of the 58-pixel inner width,
                    // so short and long fills can both be judged.
                    var inner = SKRect.Create(bar.Left + 3, bar.Top + 3, (bar.Width - 6) * (0.3f + 0.07f * i), bar.Height - 6);
                    ContactSheet.DrawBitmap(c, fill, inner, Style.Hex("FF4D4D"));
                }
            }
            y += TintCell;
        }
        y += 10;

        Heading(c, "Nine-slice at border scale 0.5 (as on the 1080×1920 canvas)", x, ref y);
        float px = x;
        var panel = Get("UI/panel_light");
        var ribbon = Get("UI/ribbon_title");
        if (panel is not null) NineSlice(c, panel, sprites, "UI/panel_light", SKRect.Create(px, y + 30, 520, 380));
        // Follows the panel so that it overlaps the panel's top edge. Both are centred on px +
        // 260, as is the title.
        if (ribbon is not null) NineSlice(c, ribbon, sprites, "UI/ribbon_title", SKRect.Create(px + 60, y, 400, 80));
        Gfx.Label(c, "SETTINGS", 34, px + 260, y + 50, Style.White, 4);
        string[] names = { "green", "orange", "blue", "red", "grey" };
        for (int i = 0; i < names.Length; i++)
        {
            var b = Get("UI/btn_" + names[i]);
            if (b is null) continue;
            // Three small buttons in steps of 150, then two large ones in steps of 230 on the row
            // below; both rows start at px + 40 and stay within the 520-wide panel.
            var r = i < 3 ? SKRect.Create(px + 40 + (i % 3) * 150, y + 130, 140, 64) : SKRect.Create(px + 40 + (i - 3) * 230, y + 220, 220, 90);
            NineSlice(c, b, sprites, "UI/btn_" + names[i], r);
            Gfx.Label(c, i < 3 ? "OK" : "CANCEL", i < 3 ? 26 : 32, r.MidX, r.MidY + 6, Style.White, 3);
        }
        var dark = Get("UI/panel_dark");
        if (dark is not null) NineSlice(c, dark, sprites, "UI/panel_dark", SKRect.Create(px + 560, y + 30, 380, 380));
        var frameB = Get("UI/bar_frame");
        var fillB = Get("UI/bar_fill");
        if (frameB is not null && fillB is not null)
        {
            NineSlice(c, frameB, sprites, "UI/bar_frame", SKRect.Create(px + 600, y + 80, 300, 32));
            // Inset by 4 on the left, top and bottom so that the frame shows round it; its 180 of
            // the 292 inner pixels give a partly filled bar.
            NineSlice(c, fillB, sprites, "UI/bar_fill", SKRect.Create(px + 604, y + 84, 180, 24), Style.Green.Face);
        }
        var tip = Get("UI/tip_bg");
        if (tip is not null)
        {
            NineSlice(c, tip, sprites, "UI/tip_bg", SKRect.Create(px + 600, y + 140, 300, 60));
            Gfx.Caption(c, "Not enough coins", 24, px + 750, y + 178, Style.White, SKTextAlign.Center);
        }
        var pill = Get("UI/pill_dark");
        var coin = Get("UI/icon_coin");
        if (pill is not null && coin is not null)
        {
            NineSlice(c, pill, sprites, "UI/pill_dark", SKRect.Create(px + 620, y + 230, 240, 48));
            ContactSheet.DrawBitmap(c, coin, SKRect.Create(px + 610, y + 222, 64, 64));
            Gfx.Caption(c, "12.5K", 28, px + 690, y + 264, Style.White);
        }
        // Moves on by the full section height, since the items above are placed relative to y
        // without changing it.
        y += 420 + 10;

        Heading(c, "The near end of the field, flat (before the camera's perspective)", x, ref y);
        FieldMock.Draw(c, Get, SKRect.Create(x, y, Mock, Mock));
    }

    /// <summary>
    /// Writes the text and moves the caller's y past it; the 50 here is the 50 in each bracket of
    /// Height.
    /// </summary>
    static void Heading(SKCanvas c, string text, float x, ref float y)
    {
        Gfx.Caption(c, text, 26, x, y + 34, Style.Ink);
        y += 50;
    }

    /// <summary>Draws a nine-slice sprite with its borders at half size, as the UI does with 2× art.</summary>
    public static void NineSlice(SKCanvas c, SKBitmap bmp, List<(SpriteDef Def, SKBitmap Bitmap)> sprites, string path, SKRect dst, SKColor? tint = null)
    {
        // Stays all zero when the path has no border; the centre is then the whole bitmap, and the
        // sprite is stretched evenly.
        Border border = default;
        foreach (var (d, _) in sprites) if (d.Path == path && d.Border is { } b) border = b;
        using var image = SKImage.FromBitmap(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        if (tint is { } t) paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
        // The stretchable middle in bitmap pixels. A 128×32 sprite with borders of 14 gives 14 to
        // 114 across and 14 to 18 down.
        var center = new SKRectI(border.Left, border.Top, bmp.Width - border.Right, bmp.Height - border.Bottom);
        c.Save();
        c.Translate(dst.Left, dst.Top);
        // The canvas is halved and the target doubled, so the size comes out as asked while the
        // borders shrink to half: a 140×64 button is drawn as 280×128. Translate must come first,
        // or the position would be halved as well.
        c.Scale(0.5f);
        c.DrawImageNinePatch(image, center, SKRect.Create(0, 0, dst.Width * 2, dst.Height * 2), SKFilterMode.Linear, paint);
        c.Restore();
    }
}
