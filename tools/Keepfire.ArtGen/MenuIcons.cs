/*
 * Draws the menu icons from vector shapes in a fixed 128 by 128 box and registers them with the
 * catalog, which the main program later turns into PNGs. A typical drawing method builds its
 * outlines, passes them together to Base for the common shadow and rim, then paints the parts from
 * back to front, so the order of calls decides what covers what. Coordinates are absolute, with y
 * growing downwards and angles running clockwise from +x. Helpers such as Awning, Sword, Gear and
 * Shield return a new path that the caller must dispose; RankIcons builds its badges on Shield.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;
using static Keepfire.ArtGen.Icons;

namespace Keepfire.ArtGen;

/// <summary>The 128 px icons of the menus and switches, in the style of <see cref="Icons"/>.</summary>
static class MenuIcons
{
    /// <summary>
    /// Width for shapes that are rimmed or shadowed outside Base: the coin, the swords and the
    /// slash.
    /// </summary>
    static float O => Icons.Rim;

    public static void Add(Catalog cat)
    {
        cat.Section("UI: icons (128 px)");
        // The name goes into the path, which is also the PNG file name and the manifest key:
        // "coin" gives UI/icon_coin. Renaming an icon makes the next run write a new file and
        // delete the old one.
        void Icon(string name, string purpose, Action<SKCanvas> draw) => cat.Add("UI/icon_" + name, 128, 128, purpose, draw);
        Icon("coin", "coins: counters, prices, rewards", Coin);
        Icon("diamond", "diamonds: counters, prices, rewards", Diamond);
        Icon("bank", "bank button and dialog", Bank);
        Icon("shop", "shop button", Shop);
        Icon("battle", "battle (ranked) button", Battle);
        Icon("secret", "secret levels button", Secret);
        Icon("wheel", "lucky wheel button", Wheel);
        Icon("signin", "daily sign-in button", SignIn);
        Icon("settings", "settings button", Settings);
        // On and off share one method; the lambda fixes the flag so that it fits the one-argument
        // callback.
        Icon("sound_on", "sound switch, on", c => Sound(c, true));
        Icon("sound_off", "sound switch, off", c => Sound(c, false));
        Icon("vibration_on", "vibration switch, on", c => Vibration(c, true));
        Icon("vibration_off", "vibration switch, off", c => Vibration(c, false));
        Icon("speed_x2", "double speed button and timer", SpeedX2);
        Icon("auto_merge", "auto-merge button and timer", AutoMerge);
        Icon("video", "watch a video for a reward", Video);
        Icon("lock", "locked item or level", Lock);
        Icon("star", "stars, ratings, level marks", c => StarIcon(c));
        Icon("rank", "career rank badge", Rank);
        Icon("trophy", "leaderboard, battle results", Trophy);
        Icon("gift", "gift / reward box", Gift);
        Icon("buy", "buy (cart)", Buy);
        Icon("plus", "add more (next to a counter)", Plus);
        Icon("info", "information", Info);
        Icon("arrow", "before → after, pointing hint; turn it for other directions", Arrow);
        Icon("check", "done, signed, claimed", Check);
    }

    /// <summary>
    /// The legs are painted before the body, whose oval reaches down to y 110 and so hides their
    /// flat tops at y 96.
    /// </summary>
    static void Bank(SKCanvas c)
    {
        // a piggy bank with a coin going in
        using var body = Oval(62, 74, 46, 36);
        using var ear = RoundPoly(4, 40, 50, 52, 26, 66, 44);
        using var snout = RRect(96, 62, 22, 26, 9);
        using var legA = RRect(34, 96, 16, 22, 5);
        using var legB = RRect(74, 96, 16, 22, 5);
        using var tail = Stroked(Arc(14, 66, 8, 40, 250), 6);
        using var coin = Circle(62, 26, 16);
        Base(c, body, ear, snout, legA, legB, tail, coin);
        var p = Style.Pink;
        Part(c, legA, p, 0); Part(c, legB, p, 0);
        Draw(c, tail, p.Shade);
        Part(c, body, p, 9);
        Part(c, ear, p, 0);
        Draw(c, snout, p.Light);
        Shade(c, snout, p.Face, 5);
        Draw(c, Circle(103, 72, 3), p.Shade);
        Draw(c, Circle(111, 72, 3), p.Shade);
        Draw(c, Circle(84, 62, 5), Style.Ink);
        Glint(c, 38, 58, 12, 6, -35);
        using var slot = RRect(46, 41, 32, 7, 3.5f);
        Draw(c, slot, Style.Ink);
        // The coin ends at y 42 but its rim reaches further, so the clip cuts the rim at y 44,
        // inside the dark slot (y 41 to 48), and the coin seems to slip in. The rim is drawn here
        // a second time because the body has painted over the one from Base.
        c.Save();
        c.ClipRect(new SKRect(0, 0, 128, 44));
        Rim(c, coin, O);
        CoinAt(c, 62, 26, 16, rim: false);
        c.Restore();
    }

    /// <summary>
    /// The awning is painted after the house and hides its top edge: the scallops hang down to y
    /// 51, the house starts at y 48.
    /// </summary>
    static void Shop(SKCanvas c)
    {
        using var house = RRect(20, 48, 88, 66, 6);
        using var awning = Awning();
        Base(c, house, awning);
        Part(c, house, new Ramp(Style.Cream, Style.CreamShade, Style.White), 7);
        using var door = RRect(54, 72, 26, 42, 5, 0);
        Part(c, door, Style.Wood, 0);
        Draw(c, Circle(74, 94, 3), Style.Gold.Face);
        using var window = RRect(28, 70, 20, 20, 4);
        Draw(c, window, Style.Gem.Light);
        Shade(c, window, Style.Gem.Face, 5);
        using var window2 = RRect(86, 70, 16, 20, 4);
        Draw(c, window2, Style.Gem.Light);
        Shade(c, window2, Style.Gem.Face, 5);
        // striped awning
        Draw(c, awning, Style.White);
        // Bands 0, 2 and 4 turn red, at x 10, 46 and 82; the white fill stays visible between
        // them. The 18-unit band equals the scallop spacing in Awning, so a scallop has a single
        // colour. Change both together.
        for (int i = 0; i < 6; i++)
        {
            if (i % 2 == 1) continue;
            using var stripe = new SKPath();
            using var band = RRect(10 + i * 18f, 10, 18, 60, 0);
            Inside(c, awning, band, Style.Red.Face);
        }
        Shade(c, awning, Style.Ink.WithAlpha(50), 6);
    }

    /// <summary>
    /// A strip with six circles along its lower edge. Their centres run from x 19 to 109 with
    /// radius 9, so they span x 10 to 118, exactly the width of the strip. Union gives a separate
    /// path, which is why the parts can be disposed before it is returned.
    /// </summary>
    static SKPath Awning()
    {
        using var top = RRect(10, 16, 108, 26, 8, 0);
        var parts = new List<SKPath> { top };
        for (int i = 0; i < 6; i++) parts.Add(Circle(19 + i * 18, 42, 9));
        var all = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        return all;
    }

    static void Battle(SKCanvas c)
    {
        using var a = Sword();
        using var swordA = Turned(a, -45, 64, 64);
        using var swordB = Turned(a, 45, 64, 64);
        // The union serves the shadow alone: one shadow for both swords, laid down before either
        // is painted, so neither sword casts it on the other. The rims come from DrawSword, one
        // per sword, which keeps the upper blade distinct where they cross.
        using var all = Union(swordA, swordB);
        DropShadow(c, all, O);
        DrawSword(c, 45);
        DrawSword(c, -45);
    }

    /// <summary>
    /// Silhouette of an upright sword, point up, which callers turn about the box centre (64, 64).
    /// Pieces overlap slightly, the guard ending at y 92 and the grip starting at y 90, so the
    /// union has no gaps.
    /// </summary>
    static SKPath Sword()
    {
        using var blade = Poly(55, 20, 64, 6, 73, 20, 73, 82, 55, 82);
        using var guard = RRect(38, 80, 52, 12, 6);
        using var grip = RRect(58, 90, 12, 20, 3);
        using var pommel = Circle(64, 114, 7);
        return Union(blade, guard, grip, pommel);
    }

    /// <summary>
    /// Paints one sword by rotating the canvas instead of the paths. The coordinates of the pieces
    /// repeat those in Sword; move them together, or the rim and the shadow no longer fit the
    /// paint.
    /// </summary>
    static void DrawSword(SKCanvas c, float turn)
    {
        // Needs the Restore at the end: without it the second sword would be turned on top of the
        // first one's rotation.
        c.Save();
        c.RotateDegrees(turn, 64, 64);
        using var shape = Sword();
        Rim(c, shape, O);
        using var blade = Poly(55, 20, 64, 6, 73, 20, 73, 82, 55, 82);
        Draw(c, blade, Style.Steel.Light);
        using var edge = Poly(64, 6, 73, 20, 73, 82, 64, 82);
        Draw(c, edge, Style.Steel.Face);
        using var guard = RRect(38, 80, 52, 12, 6);
        Part(c, guard, Style.Gold, 4);
        using var grip = RRect(58, 92, 12, 18, 3);
        Draw(c, grip, Style.Wood.Shade);
        using var pommel = Circle(64, 114, 7);
        Part(c, pommel, Style.Gold, 3);
        c.Restore();
    }

    static void Secret(SKCanvas c)
    {
        using var lid = RRect(14, 30, 100, 36, 22, 4);
        using var box = RRect(14, 60, 100, 52, 4, 8);
        Base(c, lid, box);
        var p = Style.Purple;
        Part(c, box, p, 8);
        Part(c, lid, p, 0);
        using var lidLine = RRect(14, 60, 100, 6, 0);
        Draw(c, lidLine, p.Shade);
        using var bandL = RRect(28, 30, 12, 82, 0);
        using var bandR = RRect(88, 30, 12, 82, 0);
        // The bands are plain rectangles from y 30 to 112 across lid and box. Clipping them to the
        // union of both trims them to the rounded outline.
        using var body = Union(lid, box);
        Inside(c, body, bandL, Style.Gold.Face);
        Inside(c, body, bandR, Style.Gold.Face);
        using var plate = RRect(50, 48, 28, 34, 6);
        Sticker(c, plate, Style.Gold.Face, 4);
        Shade(c, plate, Style.Gold.Shade, 5);
        using var hole = Union(Circle(64, 60, 5), Poly(60, 62, 68, 62, 70, 74, 58, 74));
        Draw(c, hole, Style.Ink);
        Glint(c, 36, 40, 10, 5, -15);
        Sparkle(c, 108, 22, 10);
        Sparkle(c, 18, 20, 7);
    }

    static void Wheel(SKCanvas c)
    {
        using var disc = Circle(64, 68, 50);
        using var pointer = RoundPoly(3, 52, 6, 76, 6, 64, 30);
        Base(c, disc, pointer);
        Draw(c, disc, Style.Gold.Face);
        SKColor[] cols = { Style.Red.Face, Style.Cream, Style.Blue.Face, Style.Cream, Style.Green.Face, Style.Cream };
        using var face = Circle(64, 68, 40);
        // Six wedges of 60° starting at -120°, so the first (red) spans -120° to -60° and is
        // centred straight up, under the pointer. The arc's rectangle is the bounding box of the
        // radius 40 face; without a forced move, ArcTo joins the centre to the start of the arc,
        // and Close adds the other straight side.
        for (int i = 0; i < 6; i++)
        {
            using var b = new SKPathBuilder();
            b.MoveTo(64, 68);
            b.ArcTo(new SKRect(24, 28, 104, 108), -120 + i * 60, 60, false);
            b.Close();
            using var wedge = b.Detach();
            Draw(c, wedge, cols[i]);
        }
        Ring(c, face, Style.Gold.Shade, 3);
        // Twelve studs, 30° apart, at radius 45: the middle of the gold border between the face
        // (40) and the disc (50).
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            Draw(c, Circle(64 + 45 * (float)Math.Cos(a), 68 + 45 * (float)Math.Sin(a), 2.6f), Style.White);
        }
        using var hub = Circle(64, 68, 10);
        Sticker(c, hub, Style.Gold.Face, 3);
        // Painted after the wedges and the border because it reaches down over them, from y 6 to
        // about y 30, while the disc starts at y 18.
        Draw(c, pointer, Style.Red.Face);
        Shade(c, pointer, Style.Red.Shade, 4);
    }

    static void SignIn(SKCanvas c)
    {
        using var page = RRect(14, 24, 100, 90, 14);
        using var ringA = RRect(36, 10, 12, 28, 6);
        using var ringB = RRect(80, 10, 12, 28, 6);
        Base(c, page, ringA, ringB);
        Part(c, page, new Ramp(Style.White, Style.TintShade, Style.White), 8);
        // The header and the darker strip along its foot (y 46 to 52) are clipped to the page, so
        // they follow its rounded top corners.
        using var header = RRect(14, 24, 100, 28, 14, 0);
        Inside(c, page, header, Style.Red.Face);
        using var headerLow = RRect(14, 46, 100, 6, 0);
        Inside(c, page, headerLow, Style.Red.Shade);
        // The rings follow the header because they hang over it: they start 14 units above the
        // page and end at y 38.
        Part(c, ringA, Style.Steel, 0);
        Part(c, ringB, Style.Steel, 0);
        using var tick = UiKit.CheckMark(40, 78, 58, 94, 90, 62, 14);
        Sticker(c, tick, Style.Green.Face, 4);
    }

    static void Settings(SKCanvas c)
    {
        using var gear = Gear(64, 62, 46, 34, 8);
        Base(c, gear);
        Part(c, gear, Style.Steel, 8, 0);
        using var ring = Circle(64, 62, 24);
        Draw(c, ring, Style.Steel.Shade);
        // The hole is ink painted over the gear, not an opening cut through it.
        using var hole = Circle(64, 62, 13);
        Draw(c, hole, Style.Ink);
        Glint(c, 44, 36, 8, 5, -40);
    }

    /// <summary>
    /// Builds a gear from a root circle of radius rIn and teeth reaching out to rOut. One upright
    /// tooth is made at twelve o'clock and turned into place for each position. The result is a new
    /// path; the circle and the turned teeth are disposed here.
    /// </summary>
    public static SKPath Gear(float cx, float cy, float rOut, float rIn, int teeth)
    {
        var parts = new List<SKPath> { Circle(cx, cy, rIn) };
        // Half of the root circle's share per tooth, so teeth and gaps are equally wide there. For
        // the settings icon: 34 * 2π / 8 * 0.5, about 13.4 units.
        float toothW = rIn * 2 * (float)Math.PI / teeth * 0.5f;
        for (int i = 0; i < teeth; i++)
        {
            // The extra 6 units sink the tooth into the root circle, so its flat foot leaves no
            // gap against the curve. With radii 46 and 34 the tooth is 18 high, 12 of it outside
            // the circle.
            using var t = RRect(cx - toothW / 2, cy - rOut, toothW, rOut - rIn + 6, 4);
            parts.Add(Turned(t, i * 360f / teeth, cx, cy));
        }
        var all = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        return all;
    }

    static SKPath Speaker() => RoundPoly(4, 14, 46, 34, 46, 60, 22, 60, 106, 34, 82, 14, 82);

    /// <summary>
    /// Base runs inside the branches because the outline depends on the state: two waves when on, a
    /// cross when off. The speaker is painted after either. The waves start at -50° and sweep 100°,
    /// which makes them symmetrical about the horizontal.
    /// </summary>
    static void Sound(SKCanvas c, bool on)
    {
        using var speaker = Speaker();
        if (on)
        {
            using var w1 = Stroked(Arc(62, 64, 20, -50, 100), 10);
            using var w2 = Stroked(Arc(62, 64, 40, -50, 100), 10);
            Base(c, speaker, w1, w2);
            Draw(c, w1, Style.Blue.Face);
            Draw(c, w2, Style.Blue.Face);
        }
        else
        {
            using var x1 = Bar(76, 46, 108, 82, 12);
            using var x2 = Bar(108, 46, 76, 82, 12);
            Base(c, speaker, x1, x2);
            using var x = Union(x1, x2);
            Draw(c, x, Style.Red.Face);
        }
        Part(c, speaker, new Ramp(Style.White, Style.TintShade, Style.White), 7);
        // Covers the straight back of the speaker, x 14 to 34, over the shading just painted
        // there.
        using var cone = RRect(14, 46, 20, 36, 4);
        Draw(c, cone, Style.Steel.Face);
    }

    static void Vibration(SKCanvas c, bool on)
    {
        using var phone = RRect(40, 14, 48, 100, 10);
        // Both marks are built in either state but used only when on. They sit in an array without
        // using declarations, so the loop at the end has to dispose them.
        SKPath[] marks =
        {
            Stroked(Polyline(28, 36, 18, 48, 28, 60, 18, 72, 28, 84), 7),
            Stroked(Polyline(100, 36, 110, 48, 100, 60, 110, 72, 100, 84), 7),
        };
        using var slash = Bar(24, 108, 104, 22, 12);
        if (on) Base(c, phone, marks[0], marks[1]);
        else Base(c, phone, slash);
        Part(c, phone, new Ramp(Style.Night, Style.NightShade, Style.NightLight), 6);
        using var screen = RRect(46, 24, 36, 70, 4);
        Draw(c, screen, Style.Gem.Light);
        // Half of the screen, cut along the diagonal from bottom left to top right, in the darker
        // tone.
        using var screenLow = Poly(46, 94, 82, 24, 82, 94);
        Inside(c, screen, screenLow, Style.Gem.Face);
        Draw(c, Circle(64, 103, 4), Style.NightLight);
        // The slash lies across the phone, which has covered the rim Base gave it, so it is rimmed
        // again before it is filled. The marks stand beside the phone and need no second rim.
        if (on) { Draw(c, marks[0], Style.Blue.Face); Draw(c, marks[1], Style.Blue.Face); }
        else { Rim(c, slash, O); Draw(c, slash, Style.Red.Face); }
        foreach (var m in marks) m.Dispose();
    }

    static void SpeedX2(SKCanvas c)
    {
        using var a = RoundPoly(8, 8, 22, 56, 56, 8, 90);
        using var b = RoundPoly(8, 50, 22, 98, 56, 50, 90);
        Base(c, a, b);
        Part(c, a, Style.Orange, 7);
        Part(c, b, Style.Orange, 7);
        Glint(c, 22, 38, 6, 4, 35);
        Glint(c, 64, 38, 6, 4, 35);
        // The label overlaps the triangles and is not among Base's outlines, so it gets its own
        // shadow and rim on top of them.
        using var label = TextPath("x2", 50, 92, 118);
        DropShadow(c, label, 5);
        Rim(c, label, 5);
        Draw(c, label, Style.White);
    }

    static void AutoMerge(SKCanvas c)
    {
        // two arrows chasing each other round a lightning bolt
        using var arcA = Stroked(Arc(64, 64, 40, 200, 120), 14, SKStrokeCap.Butt);
        // The arcs start at 200° and 20° and sweep 120°, ending at 320° and 140°, the angles given
        // to the arrow heads. Change a start or sweep and the head's angle must follow. Butt caps
        // keep the stroke from bulging past its ends.
        using var arcB = Stroked(Arc(64, 64, 40, 20, 120), 14, SKStrokeCap.Butt);
        using var headA = ArrowHead(64, 64, 40, 320, 24);
        using var headB = ArrowHead(64, 64, 40, 140, 24);
        using var bolt = RoundPoly(2, 70, 30, 44, 70, 62, 70, 56, 98, 84, 56, 66, 56);
        Base(c, arcA, arcB, headA, headB, bolt);
        // Arc and head are joined so that the fill treats them as one arrow, with no seam between
        // them.
        using var arrowA = Union(arcA, headA);
        using var arrowB = Union(arcB, headB);
        Part(c, arrowA, Style.Green, 0);
        Part(c, arrowB, Style.Green, 0);
        Draw(c, bolt, Style.Gold.Face);
        Shade(c, bolt, Style.Gold.Shade, 5);
    }

    /// <summary>A triangle at angle <paramref name="deg"/> on a circle, pointing clockwise.</summary>
    static SKPath ArrowHead(float cx, float cy, float r, float deg, float size)
    {
        // The base is centred on the circle and reaches 0.75 * size to either side along the
        // radius; the tip lies size further along the tangent. With centre (64, 64), r 40, size 24
        // and 0°, the base runs from (86, 64) to (122, 64) and the tip is at (104, 88), before
        // rounding.
        double a = deg * Math.PI / 180;
        float px = cx + r * (float)Math.Cos(a), py = cy + r * (float)Math.Sin(a);
        float tx = -(float)Math.Sin(a), ty = (float)Math.Cos(a); // clockwise tangent
        float nx = (float)Math.Cos(a), ny = (float)Math.Sin(a);
        return RoundPoly(2,
            px + nx * size * 0.75f, py + ny * size * 0.75f,
            px - nx * size * 0.75f, py - ny * size * 0.75f,
            px + tx * size, py + ty * size);
    }

    /// <summary>
    /// The lens is painted first and starts at x 86, 6 units inside the body, so the body covers
    /// the joint.
    /// </summary>
    static void Video(SKCanvas c)
    {
        using var body = RRect(8, 32, 84, 66, 14);
        using var lens = RoundPoly(5, 86, 56, 120, 36, 120, 94, 86, 74);
        Base(c, body, lens);
        Part(c, lens, Style.Purple, 0);
        Shade(c, lens, Style.Purple.Shade, 6);
        Part(c, body, Style.Purple, 8);
        using var play = RoundPoly(4, 38, 46, 66, 64, 38, 82);
        Sticker(c, play, Style.White, 0);
        Glint(c, 22, 42, 8, 4, -20);
    }

    /// <summary>
    /// The arc of radius 24 about (64, 44) ends at x 40 and x 88, where the two straight legs take
    /// over. The legs run to y 62, below the body's top at y 56, and the body is painted later to
    /// hide their ends.
    /// </summary>
    static void Lock(SKCanvas c)
    {
        using var shackle = Stroked(Polyline(40, 62, 40, 44), 14, SKStrokeCap.Butt);
        using var arc = Stroked(Arc(64, 44, 24, 180, 180), 14, SKStrokeCap.Butt);
        using var shackleR = Stroked(Polyline(88, 44, 88, 62), 14, SKStrokeCap.Butt);
        using var loop = Union(shackle, arc, shackleR);
        using var body = RRect(22, 56, 84, 62, 14);
        Base(c, loop, body);
        Part(c, loop, Style.Steel, 0);
        Part(c, body, Style.Gold, 9);
        using var hole = Union(Circle(64, 80, 8), RoundPoly(2, 59, 82, 69, 82, 72, 102, 56, 102));
        Draw(c, hole, Style.Ink);
        Glint(c, 38, 66, 9, 5, -20);
    }

    /// <summary>
    /// A shield filling the given box, symmetrical about its middle, with the points at top and
    /// bottom centre. Shoulders lie at 10% of the height and the sides stay straight to 45%. For
    /// (16, 10, 96, 108) that is y 20.8 and y 58.6, with the tip at (64, 118). RankIcons relies on
    /// the outline touching all four sides of the box.
    /// </summary>
    internal static SKPath Shield(float x, float y, float w, float h)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x + w / 2, y);
        b.QuadTo(x + w * 0.8f, y + h * 0.1f, x + w, y + h * 0.1f);
        b.LineTo(x + w, y + h * 0.45f);
        b.QuadTo(x + w, y + h * 0.82f, x + w / 2, y + h);
        b.QuadTo(x, y + h * 0.82f, x, y + h * 0.45f);
        b.LineTo(x, y + h * 0.1f);
        b.QuadTo(x + w * 0.2f, y + h * 0.1f, x + w / 2, y);
        b.Close();
        return b.Detach();
    }

    static void Rank(SKCanvas c)
    {
        using var shield = Shield(16, 10, 96, 108);
        Base(c, shield);
        Part(c, shield, Style.Blue, 8);
        // Inset by 12 at the sides and 14 at top and bottom, leaving a blue border outside the
        // gold ring.
        using var inner = Shield(28, 24, 72, 80);
        Ring(c, inner, Style.Gold.Face, 5);
        using var star = Star(64, 62, 24, 11, 5, 2);
        Sticker(c, star, Style.Gold.Face, 0);
        Shade(c, star, Style.Gold.Shade, 4);
        Glint(c, 36, 30, 8, 4, -30);
    }

    /// <summary>
    /// The stem runs from y 72 to 94, into both the bowl (down to y 78) and the plinth (from y 92).
    /// Those two are painted after it and hide its ends.
    /// </summary>
    static void Trophy(SKCanvas c)
    {
        using var handleL = Stroked(Arc(32, 44, 16, 90, 180), 9);
        using var handleR = Stroked(Arc(96, 44, 16, -90, 180), 9);
        using var bowl = Bowl();
        using var stem = RRect(56, 72, 16, 22, 3);
        using var plinth = RRect(32, 92, 64, 26, 6);
        Base(c, handleL, handleR, bowl, stem, plinth);
        Draw(c, handleL, Style.Gold.Shade);
        Draw(c, handleR, Style.Gold.Shade);
        Part(c, stem, Style.Gold, 0);
        Part(c, plinth, Style.Wood, 6);
        using var plate = RRect(48, 100, 32, 8, 3);
        Draw(c, plate, Style.Gold.Light);
        Part(c, bowl, Style.Gold, 9);
        using var star = Star(64, 42, 13, 6, 5, 1.5f);
        Draw(c, star, Style.Gold.Light);
        Glint(c, 42, 26, 7, 4, -20);
    }

    /// <summary>
    /// The two curves mirror each other about x 64, so a control point moved on one side needs its
    /// counterpart moved too.
    /// </summary>
    static SKPath Bowl()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(28, 14);
        b.LineTo(100, 14);
        b.CubicTo(100, 56, 84, 78, 64, 78);
        b.CubicTo(44, 78, 28, 56, 28, 14);
        b.Close();
        return b.Detach();
    }

    static void Buy(SKCanvas c)
    {
        using var handle = Stroked(Polyline(8, 24, 24, 24, 38, 86, 100, 86), 9);
        using var basket = RoundPoly(5, 28, 36, 118, 36, 106, 76, 38, 76);
        using var wheelA = Circle(46, 104, 10);
        using var wheelB = Circle(92, 104, 10);
        Base(c, handle, basket, wheelA, wheelB);
        Draw(c, handle, Style.Steel.Shade);
        Part(c, basket, Style.Green, 7);
        // The outer slats lean inwards by 4 units, following the basket's tapering sides; the
        // middle one is upright.
        Line(c, 54, 44, 58, 70, Style.Green.Shade, 5);
        Line(c, 80, 44, 80, 70, Style.Green.Shade, 5);
        Line(c, 104, 44, 100, 70, Style.Green.Shade, 5);
        Draw(c, wheelA, Style.InkSoft);
        Draw(c, wheelB, Style.InkSoft);
        Draw(c, Circle(46, 104, 4), Style.Steel.Light);
        Draw(c, Circle(92, 104, 4), Style.Steel.Light);
    }

    static void Plus(SKCanvas c)
    {
        using var disc = Circle(64, 62, 50);
        Base(c, disc);
        Part(c, disc, Style.Green, 8);
        using var a = Bar(64, 36, 64, 86, 18);
        using var b = Bar(39, 61, 89, 61, 18);
        // Joined first, so the two bars are painted as one shape without a line where they cross.
        using var plus = Union(a, b);
        Sticker(c, plus, Style.White, 0);
    }

    static void Info(SKCanvas c)
    {
        using var disc = Circle(64, 62, 50);
        Base(c, disc);
        Part(c, disc, Style.Blue, 8);
        // The dot ends at y 45 and the stem starts at y 52, which keeps 7 units of blue between
        // them.
        using var dot = Circle(64, 36, 9);
        using var stem = RRect(55, 52, 18, 38, 6);
        Draw(c, dot, Style.White);
        Draw(c, stem, Style.White);
        Glint(c, 38, 36, 10, 5, -40, 120);
    }

    /// <summary>
    /// Points right. Shaft and head are both centred on y 62, so the arrow is symmetrical top to
    /// bottom.
    /// </summary>
    static void Arrow(SKCanvas c)
    {
        using var arrow = RoundPoly(6, 12, 46, 62, 46, 62, 18, 116, 62, 62, 106, 62, 78, 12, 78);
        Base(c, arrow);
        Part(c, arrow, Style.Green, 8);
        Glint(c, 28, 54, 9, 4, 0);
    }

    static void Check(SKCanvas c)
    {
        using var tick = UiKit.CheckMark(20, 62, 50, 92, 108, 30, 24);
        Base(c, tick);
        Part(c, tick, Style.Green, 6);
    }
}
