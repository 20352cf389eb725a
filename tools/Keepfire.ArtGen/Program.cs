using Keepfire.ArtGen;
using SkiaSharp;

// Draws every sprite of the game into assets/Sprites, with its manifest, refreshes the sprite table of
// docs/art.md and writes out/contact-sheet.png to look at. The same input gives the same bytes.
var catalog = new Catalog();
UiKit.Add(catalog);
MenuIcons.Add(catalog);
RankIcons.Add(catalog);
UiExtras.Add(catalog);
Cannons.Add(catalog);
Field.Add(catalog);
Actors.Add(catalog);
Effects.Add(catalog);

string spritesDir = Path.Combine(Repo.Root, "assets", "Sprites");
long total = 0;
int written = 0;
var rendered = new List<(SpriteDef Def, SKBitmap Bitmap)>();
var keep = new HashSet<string>(StringComparer.Ordinal);
foreach (var def in catalog.All)
{
    var bmp = Render.Sprite(def);
    Render.CheckNeutral(def, bmp);
    byte[] png = Render.Png(bmp);
    string file = Path.Combine(spritesDir, def.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(png))
    {
        File.WriteAllBytes(file, png);
        written++;
    }
    keep.Add(Path.GetFullPath(file));
    total += png.Length;
    rendered.Add((def, bmp));
}

// PNGs the catalogue no longer lists are removed, so assets/Sprites never carries stale art.
foreach (var dir in new[] { "UI", "Game" })
{
    string d = Path.Combine(spritesDir, dir);
    if (!Directory.Exists(d)) continue;
    foreach (var f in Directory.GetFiles(d, "*.png", SearchOption.AllDirectories))
        if (!keep.Contains(Path.GetFullPath(f)))
        {
            File.Delete(f);
            Console.WriteLine("removed " + Path.GetRelativePath(Repo.Root, f));
        }
}

Manifest.Write(Path.Combine(spritesDir, "sprites.json"), catalog.All);
Manifest.UpdateDocs(Path.Combine(Repo.Root, "docs", "art.md"), catalog.All, rendered);

string outDir = Path.Combine(Repo.Root, "out");
Directory.CreateDirectory(outDir);
ContactSheet.Write(Path.Combine(outDir, "contact-sheet.png"), rendered);
int zoomAt = Array.IndexOf(args, "--zoom");
if (zoomAt >= 0 && zoomAt + 1 < args.Length) ContactSheet.WriteZoom(Path.Combine(outDir, "zoom.png"), rendered, args[zoomAt + 1].Split(','));

Console.WriteLine($"{catalog.All.Count} sprites, {written} changed, {total / 1024.0:0} KiB of PNG in assets/Sprites");
foreach (var r in rendered) r.Bitmap.Dispose();
