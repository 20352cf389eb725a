using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>Nine-slice border in sprite pixels, in the engine's order: left, top, right, bottom.</summary>
readonly record struct Border(int Left, int Top, int Right, int Bottom)
{
    public static Border All(int b) => new(b, b, b, b);
    public override string ToString() => $"{Left}, {Top}, {Right}, {Bottom}";
}

/// <summary>One sprite: where it goes, its size, what it is for and how it is drawn.</summary>
sealed record SpriteDef(string Path, int Width, int Height, string Purpose, Action<SKCanvas> Paint)
{
    public Border? Border { get; init; }
    /// <summary>White-based: meant to be multiplied by a tint colour.</summary>
    public bool Tint { get; init; }
    /// <summary>The point (in sprite pixels) that sits on the object's position; the centre when absent.</summary>
    public SKPoint? Pivot { get; init; }
    /// <summary>Extra named points (in sprite pixels), such as a cannon's muzzle.</summary>
    public (string Name, SKPoint At)[] Points { get; init; } = [];
    /// <summary>A sheet group heading for the contact sheet and the docs.</summary>
    public string Group { get; init; } = "";
}

sealed class Catalog
{
    public List<SpriteDef> All { get; } = new();
    string group = "";

    public void Section(string name) => group = name;

    public SpriteDef Add(SpriteDef def)
    {
        if (def.Width % 16 != 0 || def.Height % 16 != 0)
            throw new InvalidOperationException($"{def.Path}: {def.Width}x{def.Height} is not a multiple of 16");
        foreach (var d in All)
            if (string.Equals(d.Path, def.Path, StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"{def.Path} is listed twice");
        var withGroup = def with { Group = group };
        All.Add(withGroup);
        return withGroup;
    }

    public SpriteDef Add(string path, int w, int h, string purpose, Action<SKCanvas> paint,
        Border? border = null, bool tint = false, SKPoint? pivot = null) =>
        Add(new SpriteDef(path, w, h, purpose, paint) { Border = border, Tint = tint, Pivot = pivot });
}
