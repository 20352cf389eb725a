using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>
/// assets/Sprites/sprites.json: size, nine-slice border, tint flag, pivot and named points of every sprite, keyed
/// by its path under assets/Sprites without ".png". The game reads borders and pivots from it.
/// </summary>
static class Manifest
{
    public static void Write(string file, IReadOnlyList<SpriteDef> all)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            sb.Append("  \"").Append(d.Path).Append("\": { \"size\": [").Append(d.Width).Append(", ").Append(d.Height).Append(']');
            if (d.Border is { } b) sb.Append(", \"border\": [").Append(b.ToString()).Append(']');
            if (d.Tint) sb.Append(", \"tint\": true");
            if (d.Pivot is { } p) sb.Append(", \"pivot\": ").Append(Point(p));
            foreach (var (name, at) in d.Points) sb.Append(", \"").Append(name).Append("\": ").Append(Point(at));
            sb.Append(" }").Append(i + 1 < all.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        WriteIfChanged(file, sb.ToString());
    }

    static string Point(SKPoint p) => "[" + Num(p.X) + ", " + Num(p.Y) + "]";

    static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    const string Begin = "<!-- sprite table: written by tools/Keepfire.ArtGen, do not edit by hand -->";
    const string End = "<!-- end of sprite table -->";

    /// <summary>Rewrites the sprite table between the two markers of docs/art.md (the rest is hand-written).</summary>
    public static void UpdateDocs(string file, IReadOnlyList<SpriteDef> all, List<(SpriteDef Def, SKBitmap Bitmap)> rendered)
    {
        if (!File.Exists(file)) return;
        string text = File.ReadAllText(file);
        int a = text.IndexOf(Begin, StringComparison.Ordinal);
        int b = text.IndexOf(End, StringComparison.Ordinal);
        if (a < 0 || b < a) return;
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        string group = "";
        foreach (var d in all)
        {
            if (d.Group != group)
            {
                group = d.Group;
                sb.Append("\n**").Append(group).Append("**\n\n");
                sb.Append("| sprite | size | purpose | nine-slice l, t, r, b | notes |\n|---|---|---|---|---|\n");
            }
            var notes = new List<string>();
            if (d.Tint) notes.Add("tint");
            if (d.Pivot is { } p) notes.Add("pivot " + Num(p.X) + ", " + Num(p.Y));
            foreach (var (name, at) in d.Points) notes.Add(name + " " + Num(at.X) + ", " + Num(at.Y));
            sb.Append("| `").Append(d.Path).Append("` | ").Append(d.Width).Append('×').Append(d.Height)
              .Append(" | ").Append(d.Purpose).Append(" | ").Append(d.Border?.ToString() ?? "")
              .Append(" | ").Append(string.Join("; ", notes)).Append(" |\n");
        }
        sb.Append('\n');
        string updated = text[..a] + sb + text[b..];
        WriteIfChanged(file, updated);
    }

    static void WriteIfChanged(string file, string content)
    {
        if (File.Exists(file) && File.ReadAllText(file) == content) return;
        File.WriteAllText(file, content, new UTF8Encoding(false));
    }
}
