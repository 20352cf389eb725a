/*
 * Draws the nine-slice panels, buttons and controls of the UI. Add registers each sprite with a
 * size, a use text, a painter and, where it stretches, a border; the painters run later, when a
 * sprite is rendered. Most painters build depth the same way: outline the body, fill it with the
 * shade colour, then lay a shorter or shifted face over it so that a strip of shade stays visible.
 * Borders must cover the corners and that strip, so a change to a radius or shade height means
 * checking the border in Add too.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;

namespace Keepfire.ArtGen;

/// <summary>Panels, buttons and controls of the UI (assets/Sprites/UI). Nine-slice art at 2×: use a border scale of 0.5.</summary>
static class UiKit
{
    const float O = Style.Outline;

    public static void Add(Catalog cat)
    {
        cat.Section("UI: panels");
        // Borders read left, top, right, bottom. A corner takes 6 px of outline and 40 px of
        // radius, 46 in all; the bottom adds 10 px of shade to make 56, which the 64 px border
        // covers.
        cat.Add("UI/panel_light", 256, 256, "dialog body, light cream card with a bottom shade", c => Panel(c, 256, 256, Style.Cream, Style.CreamShade, Style.CreamDeep),
            border: new Border(56, 56, 56, 64));
        cat.Add("UI/panel_dark", 256, 256, "dark card: boards, battle panels, headers", c => Panel(c, 256, 256, Style.Night, Style.NightShade, Style.NightLight),
            border: new Border(56, 56, 56, 64));
        cat.Add("UI/panel_inset", 128, 128, "recessed well inside a light panel (list cells, counters)", c => Inset(c, 128, 128),
            border: Border.All(28));
        cat.Add("UI/pill_dark", 256, 96, "translucent dark pill behind the coin and diamond counters", c => Pill(c, 256, 96, Style.Ink.WithAlpha(150)),
            border: new Border(48, 44, 48, 44));
        cat.Add("UI/tip_bg", 512, 128, "floating tip background (translucent)", c => Pill(c, 512, 128, Style.Ink.WithAlpha(205)),
            border: Border.All(60));
        // The tails and folds reach in to x 120 and, mirrored, x 392, so borders of 136 px keep
        // them out of the stretched centre.
        cat.Add("UI/ribbon_title", 512, 160, "title ribbon of a dialog; stretch horizontally only", Ribbon,
            border: new Border(136, 0, 136, 0));
        // The small bottom border is enough because the tab has no lower corners: Tab lets its
        // body run off the canvas.
        cat.Add("UI/tab_on", 256, 128, "selected tab, joins a light panel below it", c => Tab(c, Style.Cream, Style.White.WithAlpha(150)),
            border: new Border(44, 44, 44, 8));
        cat.Add("UI/tab_off", 256, 128, "unselected tab", c => Tab(c, Style.CreamDeep, Style.CreamShade.WithAlpha(120)),
            border: new Border(44, 44, 44, 8));

        cat.Section("UI: buttons");
        var buttons = new (string Name, Ramp Ramp, string Use)[]
        {
            ("green", Style.Green, "main positive action (buy, OK, claim)"),
            ("orange", Style.Orange, "secondary action, diamonds"),
            ("blue", Style.Blue, "neutral action, video"),
            ("red", Style.Red, "cancel, sell, danger"),
            ("grey", Style.Grey, "disabled look of any button"),
        };
        // Each pass has its own b, so each painter keeps its own ramp although it runs later. The
        // bottom border of 52 covers 6 px of outline, 12 px of shade and 30 px of radius.
        foreach (var b in buttons)
            cat.Add("UI/btn_" + b.Name, 256, 128, b.Use + "; bottom shade 12 px", c => Button(c, 256, 128, b.Ramp),
                border: new Border(44, 40, 44, 52));
        cat.Add("UI/btn_close", 128, 128, "close button of a dialog", c => RoundButton(c, Style.Red, Cross));
        cat.Add("UI/btn_back", 128, 128, "back button of a board", c => RoundButton(c, Style.Blue, BackArrow));

        cat.Section("UI: controls");
        cat.Add("UI/toggle_on", 256, 128, "switch, on", c => Toggle(c, true));
        cat.Add("UI/toggle_off", 256, 128, "switch, off", c => Toggle(c, false));
        cat.Add("UI/checkbox_off", 128, 128, "check box, empty", c => Checkbox(c, false));
        cat.Add("UI/checkbox_on", 128, 128, "check box, ticked", c => Checkbox(c, true));
        cat.Add("UI/bar_frame", 256, 64, "slider / progress bar track; put bar_fill inside it, inset 8 px", BarFrame,
            border: new Border(30, 28, 30, 28));
        // The tint flag makes Render.CheckNeutral reject a pixel whose channels differ by more
        // than 40, so BarFill may use near-greys only.
        cat.Add("UI/bar_fill", 256, 48, "slider / progress fill, white-based: tint it (green rank, gold bank)", BarFill,
            border: Border.All(22), tint: true);
        cat.Add("UI/slider_knob", 128, 128, "slider handle", SliderKnob);
        cat.Add("UI/radial_disc", 256, 256, "plain disc for radial (360°) fills, white-based", c => Draw(c, Circle(128, 128, 126), Style.White), tint: true);
        cat.Add("UI/red_dot", 64, 64, "red-dot notice mark on buttons", RedDot);
    }

    // ---- panels ----

    static void Panel(SKCanvas c, int w, int h, SKColor face, SKColor shade, SKColor line)
    {
        // The O px left free on each side give the outline room inside the canvas. For h = 256 the
        // body spans y 6 to 250 and the face below ends at 240, which leaves 10 px of shade.
        using var body = RRect(O, O, w - 2 * O, h - 2 * O, Style.RadiusPanel);
        Rim(c, body, O);
        Draw(c, body, shade);
        using var top = RRect(O, O, w - 2 * O, h - 2 * O - Style.PanelShade, Style.RadiusPanel);
        Draw(c, top, face);
        // Inset by 12 px with a radius 12 px smaller, so the line stays parallel to the panel's
        // edge round the corners.
        using var inner = RRect(O + 12, O + 12, w - 2 * O - 24, h - 2 * O - Style.PanelShade - 24, Style.RadiusPanel - 12);
        Ring(c, inner, line, 3);
    }

    static void Inset(SKCanvas c, int w, int h)
    {
        using var well = RRect(4, 4, w - 8, h - 8, 20);
        Draw(c, well, Style.CreamShade);
        // an inner shadow along the top edge makes it read as sunk into the panel
        using var lip = RRect(4, 4, w - 8, h - 8, 20);
        // Starts 6 px below the lip and ends below it too (y 128 against 124 for h = 128), so the
        // subtraction leaves a band at the top and none at the bottom.
        using var lower = RRect(4, 10, w - 8, h - 10, 20);
        using var band = Minus(lip, lower);
        Draw(c, band, Style.CreamDeep);
    }

    static void Pill(SKCanvas c, int w, int h, SKColor col)
    {
        // The radius plus the 2 px margin sets the smallest border: for h = 96 it is 42 + 2 = 44,
        // for h = 128 it is 58 + 2 = 60, the values used in Add.
        using var p = RRect(2, 2, w - 4, h - 4, (h - 4) / 2f - 4);
        Draw(c, p, col);
    }

    static void Ribbon(SKCanvas c)
    {
        var r = Style.Red;
        // tails behind the band, cut as swallowtails
        using var tailL = Poly(4, 56, 120, 56, 120, 148, 4, 148, 36, 102);
        // The right side mirrors the left about x 256: each x becomes 512 − x.
        using var tailR = Poly(508, 56, 392, 56, 392, 148, 508, 148, 476, 102);
        using var foldL = Poly(72, 124, 120, 148, 120, 124);
        using var foldR = Poly(440, 124, 392, 148, 392, 124);
        using var band = RRect(60, 16, 392, 108, 14);
        // The outline follows the merged shape and is drawn before the fills, so no ink line
        // crosses where the band overlaps the tails. The band is filled after tails and folds to
        // lie in front of them.
        using var all = Union(tailL, tailR, band, foldL, foldR);
        Rim(c, all, O);
        Draw(c, tailL, r.Shade);
        Draw(c, tailR, r.Shade);
        Draw(c, foldL, Style.Ink);
        Draw(c, foldR, Style.Ink);
        Draw(c, band, r.Face);
        using var lower = RRect(60, 108, 392, 16, 0, 14);
        Inside(c, band, lower, r.Shade);
        using var gloss = RRect(76, 26, 360, 30, 12);
        Draw(c, gloss, r.Light.WithAlpha(120));
        // stitching as plain lines: dashes would stretch with the centre slice
        Line(c, 78, 64, 434, 64, r.Light.WithAlpha(90), 3);
        Line(c, 78, 100, 434, 100, r.Shade.WithAlpha(160), 3);
    }

    static void Tab(SKCanvas c, SKColor face, SKColor gloss)
    {
        c.Save();
        c.ClipRect(new SKRect(0, 0, 256, 128));
        // The body ends at y 146, past the canvas height of 128, so its lower edge and outline are
        // cut off and the tab opens downwards.
        using var body = RRect(O, O, 256 - 2 * O, 140, 30, 0);
        Rim(c, body, O);
        Draw(c, body, face);
        using var g = RRect(O + 14, O + 10, 256 - 2 * O - 28, 22, 11);
        Draw(c, g, gloss);
        // Undoes the clip, which would otherwise stay on the caller's canvas.
        c.Restore();
    }

    // ---- buttons ----

    public static void Button(SKCanvas c, float w, float h, Ramp ramp, float x = 0, float y = 0)
    {
        // x and y move the whole button, so it can also be painted into a larger picture; w and h
        // include the outline.
        using var body = RRect(x + O, y + O, w - 2 * O, h - 2 * O, Style.RadiusButton);
        Rim(c, body, O);
        Draw(c, body, ramp.Shade);
        using var face = RRect(x + O, y + O, w - 2 * O, h - 2 * O - Style.ButtonShade, Style.RadiusButton);
        Draw(c, face, ramp.Face);
        // The gloss covers 42 % of the face's height: for h = 128 the face is 104 px high and the
        // gloss about 44 px.
        float gh = (h - 2 * O - Style.ButtonShade) * 0.42f;
        using var gloss = RRect(x + O + 10, y + O + 6, w - 2 * O - 20, gh, Style.RadiusButton - 10);
        Draw(c, gloss, ramp.Light.WithAlpha(110));
        using var glint = RRect(x + O + 16, y + O + 10, 30, 11, 5.5f);
        Draw(c, glint, Style.White.WithAlpha(210));
    }

    /// <summary>A round button of 128 px with a white symbol drawn by <paramref name="symbol"/>.</summary>
    public static void RoundButton(SKCanvas c, Ramp ramp, Action<SKCanvas> symbol)
    {
        using var body = Circle(64, 64, 54);
        Rim(c, body, O);
        Draw(c, body, ramp.Shade);
        // The face spans y 6 to 110 and the body 10 to 118, so it must be clipped to the body at
        // the top; at the bottom 8 px of shade remain.
        using var face = Circle(64, 58, 52);
        Inside(c, body, face, ramp.Face);
        using var gloss = Oval(52, 36, 30, 16);
        using var tilted = Turned(gloss, -20, 52, 36);
        Inside(c, face, tilted, ramp.Light.WithAlpha(120));
        // The symbol comes last, over the gloss, and draws in the same 128 px coordinates.
        symbol(c);
    }

    static void Cross(SKCanvas c)
    {
        using var a = Bar(44, 38, 84, 78, 18);
        using var b = Bar(84, 38, 44, 78, 18);
        // Merged first, so that the outline runs round the whole cross and not through its middle.
        // The bars cross at (64, 58), the centre of the button's face, not of the canvas.
        using var x = Union(a, b);
        Sticker(c, x, Style.White, 5);
    }

    static void BackArrow(SKCanvas c)
    {
        // Spans y 32 to 84, which centres it on the face at y 58.
        using var arrow = RoundPoly(4, 34, 58, 62, 32, 62, 48, 92, 48, 92, 68, 62, 68, 62, 84);
        Sticker(c, arrow, Style.White, 5);
    }

    // ---- controls ----

    static void Toggle(SKCanvas c, bool on)
    {
        var ramp = on ? Style.Green : Style.Grey;
        using var track = RRect(12, 20, 232, 88, 44);
        Rim(c, track, O);
        Draw(c, track, ramp.Shade);
        // Starts 8 px below the track and ends level with it, so the shade shows along the top and
        // the track looks hollow.
        using var inner = RRect(12, 28, 232, 80, 40);
        Inside(c, track, inner, ramp.Face);
        // Both positions are 68 px from the middle at x 128. The knob covers x 158 to 234 when on
        // and 22 to 98 when off, which leaves room for the mark on the other side.
        float kx = on ? 196 : 60;
        using var knob = Circle(kx, 64, 38);
        Rim(c, knob, O);
        Draw(c, knob, Style.TintShade);
        // Reaches 2 px above the knob (y 24 against 26), hence the clip.
        using var knobFace = Circle(kx, 60, 36);
        Inside(c, knob, knobFace, Style.White);
        Glint(c, kx - 14, 48, 10, 6);
        // a small mark on the free side tells on from off without colour
        if (on) Sticker(c, Bar(72, 50, 72, 78, 10), Style.White, 0);
        else Ring(c, Circle(184, 64, 13), Style.White.WithAlpha(230), 7);
    }

    static void Checkbox(SKCanvas c, bool on)
    {
        using var box = RRect(14, 18, 100, 96, 22);
        Rim(c, box, O);
        Draw(c, box, Style.TintShade);
        using var face = RRect(14, 18, 100, 86, 22);
        Draw(c, face, Style.White);
        // The empty box is complete at this point; the tick only goes on top, so both states share
        // one frame.
        if (!on) return;
        using var tick = CheckMark(30, 60, 56, 86, 108, 26, 16);
        Sticker(c, tick, Style.Green.Face, 5);
    }

    /// <summary>
    /// Turns the line through three points into a closed outline of the given width, which can be
    /// filled and outlined like any other shape. The caller owns the returned path and disposes it.
    /// </summary>
    public static SKPath CheckMark(float x0, float y0, float x1, float y1, float x2, float y2, float width)
    {
        using var line = Polyline(x0, y0, x1, y1, x2, y2);
        return Stroked(line, width);
    }

    static void BarFrame(SKCanvas c)
    {
        // The track is 52 px high, so a radius of 26 makes its ends half circles.
        using var track = RRect(O, O, 256 - 2 * O, 64 - 2 * O, 26);
        Rim(c, track, O);
        Draw(c, track, Style.NightShade);
        // A strip with nearly square ends; clipping it to the track keeps it within the round
        // ends.
        using var shadow = RRect(O, O, 256 - 2 * O, 12, 6);
        Inside(c, track, shadow, Style.Ink.WithAlpha(120));
    }

    static void BarFill(SKCanvas c)
    {
        // Fills the canvas to its edges without an outline, since the frame around it brings its
        // own.
        using var body = RRect(0, 0, 256, 48, 22);
        Draw(c, body, Style.TintShade);
        using var face = RRect(0, 0, 256, 38, 22);
        Inside(c, body, face, Hex("EEF1F5"));
        using var gloss = RRect(12, 6, 232, 12, 6);
        Draw(c, gloss, Style.White);
    }

    static void SliderKnob(SKCanvas c)
    {
        using var knob = Circle(64, 64, 44);
        Rim(c, knob, O);
        Draw(c, knob, Style.TintShade);
        // Shifted up 5 px and 2 px smaller than the knob: it is clipped at the top and leaves 7 px
        // of shade at the bottom.
        using var face = Circle(64, 59, 42);
        Inside(c, knob, face, Style.White);
        Glint(c, 48, 42, 12, 7);
    }

    static void RedDot(SKCanvas c)
    {
        using var outer = Circle(32, 32, 25);
        Rim(c, outer, 4);
        Draw(c, outer, Style.White);
        using var dot = Circle(32, 32, 19);
        Draw(c, dot, Style.Red.Face);
        // Taking this higher, smaller circle from the dot leaves a crescent, 6 px thick at the
        // bottom (y 45 to 51).
        using var low = Circle(32, 27, 18);
        using var crescent = Minus(dot, low);
        Draw(c, crescent, Style.Red.Shade);
        Glint(c, 25, 24, 6, 4);
    }

    static SKColor Hex(string s) => Style.Hex(s);
}
