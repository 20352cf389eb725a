using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Keepfire.Engine.UI;

/// <summary>
/// A chain of font faces: each character is drawn from the first face that has it (a Latin face,
/// then symbols, then CJK). Metrics come from the same rasteriser the window draws with, so text laid
/// out headless breaks where the window breaks it.
/// </summary>
public sealed class UIFont
{
    internal readonly struct Glyph(int face, int id, int advance, int x0)
    {
        public readonly int Face = face;
        public readonly int Id = id;
        public readonly int Advance = advance;
        public readonly int X0 = x0;
    }

    readonly IFontSource[] sources;
    readonly Dictionary<float, Dictionary<int, Glyph>> glyphsBySize = new();
    readonly Dictionary<float, (int Ascent, int Descent, int LineHeight)> metricsBySize = new();

    // A face is parsed once per file read, however many chains and glyph caches use it: parsing copies
    // the whole file (4 MB for the CJK face) into the rasteriser's own memory.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], IFontSource> Parsed = new();

    /// <summary>The rasteriser's face for these file bytes, parsed on first use; the window's glyph cache asks for it too.</summary>
    public static IFontSource Parse(byte[] face) =>
        Parsed.GetValue(face, static f => new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(f));

    public UIFont(string name, IReadOnlyList<byte[]> faces)
    {
        Name = name;
        Faces = faces;
        sources = new IFontSource[faces.Count];
        for (int i = 0; i < faces.Count; i++) sources[i] = Parse(faces[i]);
    }

    public string Name { get; }

    /// <summary>The TTF files of the chain, in order; the backend builds its glyph cache from the same bytes.</summary>
    public IReadOnlyList<byte[]> Faces { get; }

    /// <summary>The backend's font object for this chain.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Loads a chain from font files under the asset folder ("fonts/Lato-Regular.ttf"); missing files are left out.</summary>
    public static UIFont Load(GameEngine engine, string name, params string[] paths)
    {
        var faces = new List<byte[]>(paths.Length);
        foreach (var p in paths)
        {
            var bytes = engine.Resources.Load<byte[]>(p);
            if (bytes is null) engine.Logger.Error("font file missing: " + p, "UI");
            else faces.Add(bytes);
        }
        return new UIFont(name, faces);
    }

    /// <summary>
    /// The engine's two default chains read straight from the asset folder, without an engine: a start-up
    /// reads and parses them on another thread while the window opens. A file shared by both chains is read once.
    /// </summary>
    public static (UIFont Regular, UIFont Bold) ReadDefaults(string assetFolder)
    {
        var read = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        UIFont Chain(string name, string[] paths)
        {
            var faces = new List<byte[]>(paths.Length);
            foreach (var p in paths)
            {
                if (!read.TryGetValue(p, out var bytes))
                {
                    string file = Path.Combine(assetFolder, p);
                    read[p] = bytes = File.Exists(file) ? File.ReadAllBytes(file) : null;
                }
                if (bytes is not null) faces.Add(bytes);
            }
            return new UIFont(name, faces);
        }
        return (Chain("Regular", UISystem.RegularFontFiles), Chain("Bold", UISystem.BoldFontFiles));
    }

    /// <summary>Ascent, descent (negative) and line height of the first face, in whole units, as the window uses them.</summary>
    public (int Ascent, int Descent, int LineHeight) Metrics(float size)
    {
        if (metricsBySize.TryGetValue(size, out var m)) return m;
        if (sources.Length == 0)
        {
            int s = (int)MathF.Round(size);
            m = ((int)MathF.Round(size * 0.8f), -(int)MathF.Round(size * 0.2f), s);
        }
        else
        {
            sources[0].GetMetricsForSize(size, out int a, out int d, out int lh);
            m = (a, d, lh);
        }
        metricsBySize[size] = m;
        return m;
    }

    public float LineHeight(float size) => Metrics(size).LineHeight;

    internal Glyph GetGlyph(int codepoint, float size)
    {
        if (!glyphsBySize.TryGetValue(size, out var map))
        {
            // Best fit and scale feedback try many sizes; keep the cache from growing for ever.
            if (glyphsBySize.Count > 64) glyphsBySize.Clear();
            glyphsBySize[size] = map = new Dictionary<int, Glyph>();
        }
        if (map.TryGetValue(codepoint, out var g)) return g;
        g = new Glyph(-1, 0, 0, 0);
        if (sources.Length == 0)
        {
            if (codepoint > 32) g = new Glyph(0, codepoint, (int)MathF.Round(size * (codepoint > 0x2E80 ? 1f : 0.5f)), 0);
            else if (codepoint == 32) g = new Glyph(0, 32, (int)MathF.Round(size * 0.25f), 0);
        }
        else
        {
            for (int i = 0; i < sources.Length; i++)
            {
                int? id = sources[i].GetGlyphId(codepoint);
                if (id is null) continue;
                sources[i].GetGlyphMetrics(id.Value, size, out int advance, out int x0, out _, out _, out _);
                g = new Glyph(i, id.Value, advance, x0);
                break;
            }
        }
        map[codepoint] = g;
        return g;
    }

    internal int Kerning(in Glyph prev, in Glyph next, float size)
    {
        // Kerning pairs only exist inside one face.
        if (prev.Face < 0 || prev.Face != next.Face || sources.Length == 0) return 0;
        return sources[prev.Face].GetGlyphKernAdvance(prev.Id, next.Id, size);
    }

    /// <summary>Width of one line as the window measures it (ink start to pen end).</summary>
    public float MeasureLine(string text, float size) => MeasureLine(text.AsSpan(), size);

    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        float x = 0, minX = 0, maxX = 0;
        Glyph prev = new(-1, 0, 0, 0);
        bool hasPrev = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            var g = GetGlyph(cp, size);
            if (g.Face < 0) continue;
            if (hasPrev) x += Kerning(prev, g, size);
            if (x + g.X0 < minX) minX = x + g.X0;
            x += g.Advance;
            if (x > maxX) maxX = x;
            prev = g;
            hasPrev = true;
        }
        return maxX - minX;
    }

    /// <summary>Pen position after the text (advances and kerning), where a caret after it stands.</summary>
    public float PenAdvance(ReadOnlySpan<char> text, float size)
    {
        float x = 0;
        Glyph prev = new(-1, 0, 0, 0);
        bool hasPrev = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            var g = GetGlyph(cp, size);
            if (g.Face < 0) continue;
            if (hasPrev) x += Kerning(prev, g, size);
            x += g.Advance;
            prev = g;
            hasPrev = true;
        }
        return x;
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public override string ToString() => Name;
}
