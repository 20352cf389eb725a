/*
 * Renders two PNG pictures for checking the sprites by eye. Write first works out where headings
 * and cells go, because the bitmap needs its final height before anything can be drawn, then
 * paints the swatches and lets Demo fill the lower part. WriteZoom puts chosen sprites in one row
 * at full size. Both draw through DrawBitmap, which Demo uses too, so tints look the same
 * everywhere.
 */
using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>out/contact-sheet.png: every sprite on a light and a dark swatch with its name, then the tints
/// and nine-slice stretches the game will use. Only for looking at; never committed.</summary>
static class ContactSheet
{
    const int Cols = 6;
    const int Swatch = 150;
    /// <summary>
    /// Two swatches with a gap of 4 take 304 of the 324 pixels; the other 20 separate the columns.
    /// </summary>
    const int CellW = Swatch * 2 + 24;
    const int CellH = Swatch + 44;
    const int Margin = 24;
    static readonly SKColor LightBg = Style.Hex("E9ECF1");
    static readonly SKColor DarkBg = Style.Hex("343B58");
    static readonly SKColor PageBg = Style.Hex("F7F8FA");

    public static void Write(string file, List<(SpriteDef Def, SKBitmap Bitmap)> sprites)
    {
        // rows: a heading per group, then its cells
        var layout = new List<(string? Heading, int Index)>();
        // A start value meant to differ from real group names, so the first sprite opens a
        // heading.
        string group = "\0";
        for (int i = 0; i < sprites.Count; i++)
        {
            // A heading is added whenever the group changes from one sprite to the next, with
            // index -1 as it has no sprite. Sprites of a group must therefore be adjacent, or its
            // heading appears again.
            if (sprites[i].Def.Group != group) { group = sprites[i].Def.Group; layout.Add((group, -1)); }
            layout.Add((null, i));
        }
        int y = Margin;
        int col = 0;
        var places = new List<(int Index, int X, int Y)>();
        var headings = new List<(string Text, int Y)>();
        foreach (var (heading, index) in layout)
        {
            if (heading is not null)
            {
                // Closes a row that is only partly filled; a full row has already moved y on and
                // reset col. After eight sprites col is 2, so the heading drops one more row.
                if (col > 0) { y += CellH; col = 0; }
                headings.Add((heading, y + 30));
                y += 44;
                continue;
            }
            places.Add((index, Margin + col * CellW, y));
            if (++col == Cols) { col = 0; y += CellH; }
        }
        if (col > 0) y += CellH;
        int demoTop = y + 10;
        int width = Margin * 2 + Cols * CellW;
        // Demo.Height has to agree with what Demo.Draw uses, or the demo is cut off or leaves a
        // gap.
        int height = demoTop + Demo.Height(sprites) + Margin;

        using var sheet = new SKBitmap(width, height);
        using var c = new SKCanvas(sheet);
        c.Clear(PageBg);
        foreach (var (text, hy) in headings) Gfx.Caption(c, text, 26, Margin, hy, Style.Ink);
        foreach (var (index, x, cy) in places)
        {
            var (def, bmp) = sprites[index];
            DrawSwatch(c, bmp, def, new SKRect(x, cy, x + Swatch, cy + Swatch), LightBg);
            DrawSwatch(c, bmp, def, new SKRect(x + Swatch + 4, cy, x + 2 * Swatch + 4, cy + Swatch), DarkBg);
            // Drops the folder. Without a slash IndexOf gives -1, the range starts at 0 and the
            // full path stays.
            string name = def.Path[(def.Path.IndexOf('/') + 1)..];
            Gfx.Caption(c, name, 17, x, cy + Swatch + 20, Style.Ink);
            Gfx.Caption(c, $"{def.Width}×{def.Height}" + (def.Tint ? "  tint" : "") + (def.Border is null ? "" : "  9-slice"),
                14, x, cy + Swatch + 37, Style.InkSoft);
        }
        Demo.Draw(c, sprites, Margin, demoTop, width - 2 * Margin);
        c.Flush();
        File.WriteAllBytes(file, Render.Png(sheet));
        Console.WriteLine($"{Path.GetRelativePath(Repo.Root, file)}  {width}x{height}");
    }

    static void DrawSwatch(SKCanvas c, SKBitmap bmp, SpriteDef def, SKRect box, SKColor bg)
    {
        using (var p = Gfx.Fill(bg)) c.DrawRoundRect(box, 10, 10, p);
        // Fits the sprite inside a 6-pixel margin: a 256×256 sprite is scaled by 138 / 256 = 0.54.
        // The cap at 1 on the next step keeps small sprites at their own size.
        float s = Math.Min((box.Width - 12) / bmp.Width, (box.Height - 12) / bmp.Height);
        s = Math.Min(s, 1f);
        float w = bmp.Width * s, h = bmp.Height * s;
        var dst = SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
        // The path length picks the colour, so a sprite keeps it from run to run:
        // "Game/bullet_trail" has 17 characters and takes entry 8.
        DrawBitmap(c, bmp, dst, def.Tint ? Style.CannonColors[Math.Abs(def.Path.Length) % 9] : null, bg == DarkBg);
    }

    public static void DrawBitmap(SKCanvas c, SKBitmap bmp, SKRect dst, SKColor? tint = null, bool untinted = false)
    {
        using var image = SKImage.FromBitmap(bmp);
        using var paint = new SKPaint { IsAntialias = true };
        // white-based sprites show their tint on the light swatch and their own white on the dark one
        if (tint is { } t && !untinted) paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
        // Mipmaps keep strongly reduced sprites smooth.
        c.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    /// <summary>out/zoom.png: the named sprites at full size side by side (tinted ones in a level colour).</summary>
    public static void WriteZoom(string file, List<(SpriteDef Def, SKBitmap Bitmap)> sprites, IReadOnlyList<string> paths)
    {
        // Order follows the requested paths, not the catalogue. A name matches the full path or
        // the part after a slash, so "cannon_t1" does not bring in "cannon_t1_gun".
        var chosen = new List<(SpriteDef Def, SKBitmap Bitmap)>();
        foreach (var p in paths)
            foreach (var s in sprites)
                if (s.Def.Path.Equals(p, StringComparison.OrdinalIgnoreCase) || s.Def.Path.EndsWith("/" + p, StringComparison.OrdinalIgnoreCase))
                    chosen.Add(s);
        // Without a match no file is written, and one from an earlier run stays.
        if (chosen.Count == 0) return;
        // Starts with the left gap and adds a gap after each sprite: two of 256 give 16 + 272 +
        // 272 = 560.
        int w = 16, h = 0;
        foreach (var (d, _) in chosen) { w += d.Width + 16; h = Math.Max(h, d.Height); }
        using var bmp = new SKBitmap(w, h + 32);
        using var c = new SKCanvas(bmp);
        c.Clear(Style.Hex("8FA3BF"));
        float x = 16;
        int i = 0;
        foreach (var (d, b) in chosen)
        {
            // The counter moves only when a tinted sprite is drawn, so untinted ones use up no
            // colour.
            DrawBitmap(c, b, SKRect.Create(x, 16, d.Width, d.Height), d.Tint ? Style.CannonColors[i++ % 9] : null);
            x += d.Width + 16;
        }
        File.WriteAllBytes(file, Render.Png(bmp));
    }
}
