using Keepfire.Engine.MonoGame;
using Keepfire.Engine.Storage;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.MonoGame.Tests.UI;

/// <summary>
/// The window draws the engine's lines one by one with the font rasteriser's glyph cache. These tests
/// hold the two to the same measure: each line the engine made is exactly as wide in the window, and
/// each break the engine made is one the window's own wrapping would make too (the next piece would
/// not have fitted).
/// </summary>
public sealed class TextMetricsTests : IDisposable
{
    readonly Engine.Tests.TestEngineLite engine = new();

    public void Dispose() => engine.Dispose();

    public static TheoryData<string, float, float> Paragraphs => new()
    {
        { "Merge two cannons of the same level to make a stronger one. Coins buy more cannons; ranks raise attack and lower prices.", 40, 460 },
        { "Merge two cannons of the same level to make a stronger one. Coins buy more cannons; ranks raise attack and lower prices.", 23, 300 },
        { "把两门同级的大炮合并成一门更强的大炮。金币可以买更多的大炮，军衔提高攻击力，降低价格。", 32, 460 },
        { "把兩門同級的大砲合併成一門更強的大砲。金幣可以買更多的大砲。", 57.5f, 610 },
        { "Lv.12 ★ 价格 1.25K · Rank 5 军衔 AVATAR Toy Wave", 36, 280 },
        { "Supercalifragilisticexpialidocious antidisestablishmentarianism", 44, 250 },
        { "Line one\nline two is longer than the box is wide\n\n空行之后", 30, 260 },
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void Lines_measured_headless_are_the_lines_the_window_draws(string text, float size, float width)
    {
        var font = engine.Engine.UI.DefaultFont;
        var fonts = MonoGameDrawContext.FontsFor(font)!;
        Assert.NotNull(fonts);
        var window = fonts.GetFont(size);
        Assert.Equal(font.LineHeight(size), window.LineHeight);

        var lines = TextLayout.Break(font, text, size, width);
        Assert.True(lines.Count > 1);
        for (int i = 0; i < lines.Count; i++)
        {
            var (start, length, w) = lines[i];
            string line = text.Substring(start, length);
            float drawn = line.Length == 0 ? 0 : window.MeasureString(line).X;
            Assert.Equal(drawn, w);
            Assert.True(drawn <= width || line.Length == 1 || !line.Contains(' '), "line wider than the box: " + line);

            // A wrapped line: adding what starts the next line would overflow in the window too.
            int end = start + length;
            if (i + 1 < lines.Count && end < text.Length && text[end] != '\n')
            {
                var (nextStart, nextLength, _) = lines[i + 1];
                string next = text.Substring(nextStart, nextLength);
                int piece = FirstPiece(next);
                string joined = text.Substring(start, nextStart - start) + next[..piece];
                Assert.True(window.MeasureString(joined.TrimEnd()).X > width, "could have kept '" + next[..piece] + "' on: " + line);
            }
        }
    }

    // What the next line starts with that would have to move up: its first word, or a CJK character
    // with any closing punctuation that must stay with it.
    static int FirstPiece(string next)
    {
        if (next.Length == 0) return 0;
        if (next[0] > 0x2E80)
        {
            int n = 1;
            while (n < next.Length && "，。、！？；：）」』】》…·".Contains(next[n])) n++;
            return n;
        }
        int sp = next.IndexOf(' ');
        int cjk = -1;
        for (int i = 1; i < next.Length; i++) if (next[i] > 0x2E80) { cjk = i; break; }
        int end = next.Length;
        if (sp > 0) end = sp;
        if (cjk > 0 && cjk < end) end = cjk;
        return end;
    }

    [Fact]
    public void The_window_builds_its_glyph_cache_once_per_chain_from_the_engines_font_files()
    {
        var regular = engine.Engine.UI.DefaultFont;
        var bold = engine.Engine.UI.BoldFont;
        var a = MonoGameDrawContext.FontsFor(regular);
        Assert.Same(a, MonoGameDrawContext.FontsFor(regular));
        Assert.NotSame(a, MonoGameDrawContext.FontsFor(bold));
        Assert.Equal(3, regular.Faces.Count);
        // CJK comes from the last face, Latin from the first: both measure in the window as in the engine.
        Assert.Equal(a!.GetFont(40).MeasureString("合并").X, regular.MeasureLine("合并", 40));
        Assert.Equal(MonoGameDrawContext.FontsFor(bold)!.GetFont(40).MeasureString("Bold").X, bold.MeasureLine("Bold", 40));
    }
}
