using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

public enum TextEffect { None, Outline, Shadow }

/// <summary>
/// Text in the rect: a font chain, size, colour, alignment, wrapping, line spacing, an outline or a
/// shadow, and best fit between two sizes. The lines are laid out by the engine (headless) and the
/// window draws exactly those lines at those places.
/// </summary>
public sealed class UIText : Graphic
{
    readonly TextLayout layout = new();
    string text = "";
    float bestSize;
    bool bestValid;
    string bestText = "";
    Vector2 bestBox;

    public UIText()
    {
        // Labels usually sit on buttons: let the pointer through to them.
        RaycastTarget = false;
    }

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>The font chain; null uses the UI's default (regular) chain.</summary>
    public UIFont? Font { get; set; }
    public bool Bold { get; set; }
    public float FontSize { get; set; } = 40;
    public HorizontalAlign Align { get; set; } = HorizontalAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;
    public bool Wrap { get; set; } = true;

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Offset of the shadow, or the outline's thickness, in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(2, 2);

    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 40;

    public UIFont ResolvedFont => Font ?? (Bold ? Engine.UI.BoldFont : Engine.UI.DefaultFont);

    /// <summary>The size text is laid out at: <see cref="FontSize"/>, or the best fit.</summary>
    public float EffectiveSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var box = Rect.Size;
            if (!bestValid || box != bestBox || !string.Equals(bestText, text, StringComparison.Ordinal))
            {
                bestSize = TextLayout.BestFit(ResolvedFont, text, MinSize, MaxSize, box.X, box.Y, Wrap, LineSpacing);
                bestBox = box;
                bestText = text;
                bestValid = true;
            }
            return bestSize;
        }
    }

    /// <summary>The layout for the current rect and settings.</summary>
    public TextLayout Layout
    {
        get
        {
            var box = Rect.Size;
            layout.Update(ResolvedFont, text, EffectiveSize, box.X, box.Y, Wrap, LineSpacing, Align, VerticalAlign);
            return layout;
        }
    }

    /// <summary>Height the text needs at a given width (for lists and layout groups).</summary>
    public float PreferredHeight(float width)
    {
        var probe = new TextLayout();
        probe.Update(ResolvedFont, text, FontSize, width, 0, Wrap, LineSpacing, Align, VerticalAlign.Top);
        return probe.ContentHeight;
    }

    public float PreferredWidth => ResolvedFont.MeasureLine(text, FontSize);

    internal override void Draw(IDrawContext ctx, float alpha)
    {
        if (text.Length == 0) return;
        var c = DrawColor;
        c.A *= alpha;
        if (c.A <= 0) return;
        var l = Layout;
        var font = ResolvedFont;
        var r = Rect.LocalRect;
        var m = Node.WorldMatrix;
        // Text follows the node's scale (button feedback) but not its rotation.
        float scale = new Vector2(m.M21, m.M22).Length();
        float size = l.Size * scale;
        var e = EffectColor;
        e.A *= alpha;
        if (Grey) e = GreyOf(e);
        var lines = l.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var p = Vector2.Transform(new Vector2(r.X + line.X, r.Y + line.Y), m);
            if (Effect == TextEffect.Shadow && e.A > 0)
                ctx.DrawTextLine(font, line.Text, p + EffectDistance * scale, size, e);
            else if (Effect == TextEffect.Outline && e.A > 0)
            {
                var d = EffectDistance * scale;
                for (int k = 0; k < 8; k++)
                {
                    var o = Ring[k] * d;
                    ctx.DrawTextLine(font, line.Text, p + o, size, e);
                }
            }
            ctx.DrawTextLine(font, line.Text, p, size, c);
        }
    }

    static readonly Vector2[] Ring =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };
}
