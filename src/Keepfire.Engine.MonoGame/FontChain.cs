using FontStashSharp;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// The game's fonts as one fallback chain: a Latin face, DejaVu Sans for symbols, Droid Sans Fallback for CJK.
/// </summary>
public static class FontChain
{
    public static readonly string[] Files = { "Lato-Bold.ttf", "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" };

    public static FontSystem Load(string assetFolder)
    {
        var system = new FontSystem(new FontSystemSettings
        {
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            TextureWidth = 2048,
            TextureHeight = 2048,
            GlyphRenderer = GlyphCounter.Renderer,
        });
        foreach (var f in Files)
        {
            string path = Path.Combine(assetFolder, "fonts", f);
            if (File.Exists(path)) system.AddFont(File.ReadAllBytes(path));
        }
        return system;
    }
}
