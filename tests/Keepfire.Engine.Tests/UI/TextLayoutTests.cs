/*
 * Checks where text breaks into lines, where those lines go in their box, which size best fit
 * picks, and what is drawn in the end. Widths are mostly taken from the fixture's own font through
 * MeasureLine, so the expected breaks follow the font's metrics instead of fixed numbers. The
 * tests go from TextLayout.Break, through TextLayout.Update and BestFit, to a UIText rendered into
 * a recording context and compared with its own layout.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Break returns start and length ranges into the text. Cutting them out as strings shows what
    /// each line holds and which spaces were left out.
    /// </summary>
    static string[] Lines(UIFont font, string text, float size, float width)
    {
        var r = TextLayout.Break(font, text, size, width);
        return r.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Fact]
    public void Latin_breaks_at_spaces_CJK_between_characters_and_long_words_where_they_must()
    {
        using var ui = new UIFixture();
        var font = ui.UI.DefaultFont;
        Assert.Equal(3, font.Faces.Count);
        float w = font.MeasureLine("merge two cannons", 40);

        // One unit over the measured width lets the first line fit while leaving no room for the
        // next word.
        Assert.Equal(new[] { "merge two cannons", "of the same level" }, Lines(font, "merge two cannons of the same level", 40, w + 1));
        // Spaces at a break belong to neither line.
        Assert.Equal(new[] { "merge", "two" }, Lines(font, "merge      two", 40, font.MeasureLine("merge", 40) + 5));
        // Two line breaks in a row keep the empty line between them, and an empty text still has
        // one line.
        Assert.Equal(new[] { "a", "", "b" }, Lines(font, "a\n\nb", 40, 1000));
        Assert.Equal(new[] { "" }, Lines(font, "", 40, 1000));

        float cjk = font.MeasureLine("合并大炮", 40);
        var zh = Lines(font, "合并大炮守住城墙", 40, cjk + 1);
        Assert.Equal(new[] { "合并大炮", "守住城墙" }, zh);
        // Closing punctuation never starts a line.
        var punct = Lines(font, "合并大炮，守住城墙", 40, cjk + 1);
        // Four characters fit, but the comma would then open the second line. The character before
        // it moves down with it, leaving three on the first.
        Assert.Equal("合并大", punct[0]);
        Assert.StartsWith("炮，", punct[1]);
        // Latin inside Chinese keeps the word whole.
        Assert.Equal(new[] { "等级", "Level", "50" }, Lines(font, "等级Level 50", 40, font.MeasureLine("Level", 40) + 2));

        // A word wider than the box breaks inside, no line wider than the box (but at least one character a line).
        var longWord = Lines(font, "Supercalifragilistic", 40, 120);
        Assert.True(longWord.Length > 2);
        // Joining the pieces gives the word back, so nothing is lost and no hyphen is added.
        Assert.Equal("Supercalifragilistic", string.Concat(longWord));
        Assert.All(longWord, l => Assert.True(font.MeasureLine(l, 40) <= 120, l));
        Assert.Equal(new[] { "W", "W" }, Lines(font, "WW", 40, 1));
    }

    [Fact]
    public void Alignment_places_lines_in_the_box_and_best_fit_picks_the_largest_size_that_fits()
    {
        using var ui = new UIFixture();
        var font = ui.UI.DefaultFont;
        var layout = new TextLayout();
        layout.Update(font, "one\ntwo words", 40, 600, 300, true, 1.5f, HorizontalAlign.Center, VerticalAlign.Middle);
        Assert.Equal(2, layout.Lines.Count);
        float lh = font.LineHeight(40);
        // The 1.5 spacing applies to the step from one line to the next and not after the last, so
        // two lines take 1.5 + 1 = 2.5 line heights.
        Assert.Equal(lh * 1.5f + lh, layout.ContentHeight);
        var l1 = layout.Lines[1];
        // Each line is centred by its own width, while vertically the block moves as a whole: half
        // the free height, then one spaced line down to the second.
        Assert.Equal((600 - l1.Width) / 2, l1.X, 3);
        Assert.Equal((300 - layout.ContentHeight) / 2 + lh * 1.5f, l1.Y, 3);
        // The same arguments again return false, the sign that the layout did not change.
        Assert.False(layout.Update(font, "one\ntwo words", 40, 600, 300, true, 1.5f, HorizontalAlign.Center, VerticalAlign.Middle));

        layout.Update(font, "right", 40, 600, 100, true, 1, HorizontalAlign.Right, VerticalAlign.Bottom);
        Assert.Equal(600 - layout.Lines[0].Width, layout.Lines[0].X, 3);
        Assert.Equal(100 - lh, layout.Lines[0].Y, 3);

        const string text = "Buy the next cannon for 1.25K coins";
        float best = TextLayout.BestFit(font, text, 20, 80, 400, 100, true, 1);
        Assert.InRange(best, 21, 79);
        // Measures height only, since Break already keeps lines within the width. The result must
        // fit and one unit more must not, which makes it the largest to within one unit.
        bool Fits(float s) => TextLayout.Break(font, text, s, 400).Count * font.LineHeight(s) <= 100;
        Assert.True(Fits(best));
        Assert.False(Fits(best + 1));
        // When even the largest size fits it is returned as it is; when the smallest does not fit,
        // the smallest comes back anyway.
        Assert.Equal(80, TextLayout.BestFit(font, "OK", 20, 80, 400, 100, true, 1));
        Assert.Equal(20, TextLayout.BestFit(font, text + text + text + text, 20, 80, 100, 40, true, 1));
    }

    [Fact]
    public void A_text_draws_exactly_its_laid_out_lines_with_its_effects_scale_and_the_groups_alpha()
    {
        using var ui = new UIFixture();
        var rt = UIFixture.Rect("Label", ui.Canvas.Node, 100, 200, 300, 400);
        var t = rt.Node.AddComponent(new UIText
        {
            Text = "Merge cannons of the same level to make a stronger one",
            FontSize = 40,
            Color = Color.White,
            Effect = TextEffect.Shadow,
            EffectDistance = new Vector2(3, 3),
        });
        // The group sits on the canvas node, above the label, so its alpha reaches the text by
        // inheritance: 1 * 0.5.
        ui.Canvas.Node.AddComponent(new CanvasGroup { Alpha = 0.5f });
        ui.Step();
        var ctx = new RecordingDrawContext();
        ui.Engine.Render(ctx);
        var lines = t.Layout.Lines;
        Assert.True(lines.Count > 1);
        // Each line is drawn twice, the shadow first so that the text lies over it. Line i is
        // therefore at entries 2i and 2i + 1.
        Assert.Equal(lines.Count * 2, ctx.Lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var shadow = ctx.Lines[i * 2];
            var main = ctx.Lines[i * 2 + 1];
            Assert.Equal(lines[i].Text, main.Text);
            Assert.Equal(new Vector2(100 + lines[i].X, 200 + lines[i].Y), main.Position);
            Assert.Equal(main.Position + new Vector2(3, 3), shadow.Position);
            Assert.Equal(0.5f, main.Color.A, 3);
            Assert.True(font(t).MeasureLine(lines[i].Text, 40) <= 300);
        }

        // Scaled (button feedback), the same lines draw larger about the pivot.
        rt.Node.LocalScale = new Vector3(2, 2, 1);
        // The context appends to its list, so the earlier frame has to be cleared before indices
        // count from 0 again. Entry 1 is then the first line's text, at 40 * 2 = 80.
        ctx.Lines.Clear();
        ui.Engine.Render(ctx);
        Assert.Equal(80, ctx.Lines[1].Size);
        Assert.Equal(lines[0].Text, ctx.Lines[1].Text);
        static UIFont font(UIText t) => t.ResolvedFont;
    }
}
