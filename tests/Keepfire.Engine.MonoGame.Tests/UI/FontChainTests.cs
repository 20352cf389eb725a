using Keepfire.Engine.MonoGame;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.MonoGame.Tests.UI;

/// <summary>
/// Glyph atlases are small pages. A glyph that does not fit an empty page cannot be drawn at all, so the
/// largest size glyphs are rasterised at must fit one, for the widest and tallest glyphs of every face.
/// </summary>
public sealed class FontChainTests : IDisposable
{
    readonly Engine.Tests.TestEngineLite engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Glyphs_at_the_largest_rasterised_size_fit_one_page_in_every_face()
    {
        // Wide capitals, a tall accented one, descenders, symbols only the second face has, CJK from the third.
        const string sample = "WMQ@ÅÇgjy%★♥✓█←合并大炮龍鬱";
        var font = engine.Engine.UI.BoldFont;
        Assert.Equal(3, font.Faces.Count);
        int widest = 0, tallest = 0, drawn = 0;
        foreach (var face in font.Faces)
        {
            var source = UIFont.Parse(face);
            foreach (var rune in sample.EnumerateRunes())
            {
                if (source.GetGlyphId(rune.Value) is not int id || id == 0) continue;
                source.GetGlyphMetrics(id, FontChain.MaxPixels, out _, out int x0, out int y0, out int x1, out int y1);
                widest = Math.Max(widest, x1 - x0);
                tallest = Math.Max(tallest, y1 - y0);
                drawn++;
            }
        }
        Assert.True(drawn >= sample.Length, "some sample characters are in no face");
        // FontStashSharp pads each glyph by a few pixels on every side.
        Assert.True(widest + 8 <= FontChain.PageSize && tallest + 8 <= FontChain.PageSize,
            "a glyph of " + widest + "×" + tallest + " at " + FontChain.MaxPixels + " px does not fit a " + FontChain.PageSize + "² page");
    }
}
