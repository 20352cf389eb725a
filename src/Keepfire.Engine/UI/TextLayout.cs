namespace Keepfire.Engine.UI;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>One laid-out line: its text and where its box sits inside the text rect.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>
/// Breaks text into lines and places them in a box. Latin text breaks at spaces, CJK between any two
/// characters (not before closing or after opening punctuation), a word too long for the box breaks
/// where it must, and "\n" always breaks. Results are reused until an input changes.
/// </summary>
public sealed class TextLayout
{
    readonly List<TextLine> lines = new();

    string text = "";
    UIFont? font;
    float size, width, height, spacing;
    bool wrap;
    HorizontalAlign hAlign;
    VerticalAlign vAlign;
    bool valid;

    public IReadOnlyList<TextLine> Lines => lines;
    public float Size => size;
    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }

    /// <summary>Lays out again only when something changed; true when it did.</summary>
    public bool Update(UIFont font, string text, float size, float boxWidth, float boxHeight, bool wrap,
        float lineSpacing, HorizontalAlign h, VerticalAlign v)
    {
        text ??= "";
        if (valid && ReferenceEquals(font, this.font) && string.Equals(text, this.text, StringComparison.Ordinal) && size == this.size
            && boxWidth == width && boxHeight == height && wrap == this.wrap && lineSpacing == spacing && h == hAlign && v == vAlign)
            return false;
        this.font = font;
        this.text = text;
        this.size = size;
        width = boxWidth;
        height = boxHeight;
        this.wrap = wrap;
        spacing = lineSpacing;
        hAlign = h;
        vAlign = v;
        valid = true;
        Build();
        return true;
    }

    public void Invalidate() => valid = false;

    void Build()
    {
        lines.Clear();
        var f = font!;
        LineHeight = f.LineHeight(size);
        float step = LineHeight * spacing;
        float maxW = wrap ? Math.Max(1, width) : float.PositiveInfinity;
        var breaks = Breaker.Shared;
        breaks.Run(f, text, size, maxW);
        float widest = 0;
        for (int i = 0; i < breaks.Count; i++)
        {
            var (start, length, w) = breaks[i];
            if (w > widest) widest = w;
            string s = length == text.Length ? text : text.Substring(start, length);
            lines.Add(new TextLine(s, 0, 0, w));
        }
        ContentWidth = widest;
        ContentHeight = lines.Count == 0 ? 0 : step * (lines.Count - 1) + LineHeight;
        float top = vAlign switch
        {
            VerticalAlign.Middle => (height - ContentHeight) / 2,
            VerticalAlign.Bottom => height - ContentHeight,
            _ => 0,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = hAlign switch
            {
                HorizontalAlign.Center => (width - l.Width) / 2,
                HorizontalAlign.Right => width - l.Width,
                _ => 0,
            };
            lines[i] = l with { X = x, Y = top + step * i };
        }
    }

    /// <summary>Line breaks only: (start, length, width) of each line of <paramref name="text"/>.</summary>
    public static List<(int Start, int Length, float Width)> Break(UIFont font, string text, float size, float maxWidth)
    {
        var b = new Breaker();
        b.Run(font, text, size, maxWidth);
        var r = new List<(int, int, float)>(b.Count);
        for (int i = 0; i < b.Count; i++) r.Add(b[i]);
        return r;
    }

    /// <summary>
    /// Largest whole size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits
    /// the box (height, and width for every line).
    /// </summary>
    public static float BestFit(UIFont font, string text, float min, float max, float boxWidth, float boxHeight, bool wrap,
        float lineSpacing)
    {
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
        if (hi <= lo) return Math.Max(1, min);
        var b = Breaker.Shared;
        bool Fits(int s)
        {
            b.Run(font, text, s, wrap ? Math.Max(1, boxWidth) : float.PositiveInfinity);
            float lh = font.LineHeight(s);
            float h = b.Count == 0 ? 0 : lh * lineSpacing * (b.Count - 1) + lh;
            if (h > boxHeight + 0.01f) return false;
            for (int i = 0; i < b.Count; i++) if (b[i].Width > boxWidth + 0.01f) return false;
            return true;
        }
        if (Fits(hi)) return hi;
        // Fitting is monotonic in size for all practical text: search the largest size that fits.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The breaking loop, with its own reusable line list.</summary>
    sealed class Breaker
    {
        [ThreadStatic] static Breaker? shared;
        public static Breaker Shared => shared ??= new Breaker();

        readonly List<(int Start, int Length, float Width)> found = new();
        public int Count => found.Count;
        public (int Start, int Length, float Width) this[int i] => found[i];

        public void Run(UIFont font, string text, float size, float maxWidth)
        {
            found.Clear();
            int para = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i == text.Length || text[i] == '\n')
                {
                    int end = i > para && text[i - 1] == '\r' ? i - 1 : i;
                    Paragraph(font, text, para, end, size, maxWidth);
                    para = i + 1;
                }
            }
        }

        void Paragraph(UIFont font, string text, int start, int end, float size, float maxWidth)
        {
            if (start >= end)
            {
                found.Add((start, 0, 0));
                return;
            }
            int lineStart = start;
            int firstLine = found.Count;
            // Pen position and ink-left of the line so far.
            float x = 0, minX = 0;
            int breakAt = -1;          // index where the next line would start
            float breakW = 0;          // width of the line if broken there
            var prev = default(UIFont.Glyph);
            bool hasPrev = false;
            int prevCp = 0;
            for (int i = start; i < end; i++)
            {
                int ci = i;
                int cp = UIFont.CodepointAt(text.AsSpan(0, end), ref i);
                var g = font.GetGlyph(cp, size);

                if (hasPrev && BreakBetween(prevCp, cp))
                {
                    breakAt = ci;
                    breakW = TrimmedWidth(font, text, lineStart, ci, size);
                }

                float nx = x;
                if (g.Face >= 0)
                {
                    if (hasPrev) nx += font.Kerning(prev, g, size);
                    float ink = Math.Min(minX, nx + g.X0);
                    float after = nx + g.Advance;
                    // Spaces may hang over the edge; anything else that overflows breaks the line.
                    if (cp != ' ' && after - ink > maxWidth && ci > lineStart)
                    {
                        int next;
                        float w;
                        if (breakAt > lineStart) { next = breakAt; w = breakW; }
                        else { next = ci; w = TrimmedWidth(font, text, lineStart, ci, size); }
                        found.Add((lineStart, TrimEnd(text, lineStart, next) - lineStart, w));
                        lineStart = SkipSpaces(text, next, end);
                        breakAt = -1;
                        // Replay from the new line start.
                        i = lineStart - 1;
                        x = 0; minX = 0; hasPrev = false; prevCp = 0;
                        continue;
                    }
                    x = after;
                    minX = ink;
                    prev = g;
                    hasPrev = true;
                }
                prevCp = cp;
            }
            if (lineStart < end || found.Count == firstLine)
            {
                int e = TrimEnd(text, lineStart, end);
                found.Add((lineStart, e - lineStart, e > lineStart ? font.MeasureLine(text.AsSpan(lineStart, e - lineStart), size) : 0));
            }
        }

        static float TrimmedWidth(UIFont font, string text, int start, int end, float size)
        {
            int e = TrimEnd(text, start, end);
            return e > start ? font.MeasureLine(text.AsSpan(start, e - start), size) : 0;
        }

        static int TrimEnd(string text, int start, int end)
        {
            while (end > start && text[end - 1] == ' ') end--;
            return end;
        }

        static int SkipSpaces(string text, int i, int end)
        {
            while (i < end && text[i] == ' ') i++;
            return i;
        }
    }

    /// <summary>May a line break fall between these two characters?</summary>
    internal static bool BreakBetween(int before, int after)
    {
        if (after == ' ') return false;
        if (IsClosing(after) || IsOpening(before)) return false;
        if (before == ' ') return true;
        if (before == '-' && after != '-' && !IsCjk(after)) return true;
        return IsCjk(before) || IsCjk(after);
    }

    static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x20000 && c <= 0x3FFFF);

    static bool IsClosing(int c) => c switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '·'
            or '.' or ',' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    static bool IsOpening(int c) => c switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '[' or '{' => true,
        _ => false,
    };
}
