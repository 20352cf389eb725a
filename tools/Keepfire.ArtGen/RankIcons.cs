/*
 * Registers ten rank badges and draws them by tier: Insignia picks a routine, which builds the
 * silhouettes, gives them to Base for one common rim and shadow, and then paints wreath or wings,
 * shield, emblem and crown from back to front. Wreath, Wing and Crown supply the silhouettes,
 * while DrawWreath, Feathers and DrawCrown paint the same shapes, so each pair must use the same
 * geometry. The shield outline comes from MenuIcons.Shield. Coordinates are those of a 128 box
 * with y growing downwards, which Add scales by two.
 */
using SkiaSharp;
using static Keepfire.ArtGen.Gfx;
using static Keepfire.ArtGen.Icons;

namespace Keepfire.ArtGen;

/// <summary>
/// The career rank insignia, one per tier of five ranks (the Rank table's <c>RankIcon</c>): a shield that
/// climbs from plain steel to gold, chevrons for the enlisted tiers, stars for the officers, and a wreath,
/// wings and a crown on the last three. Drawn in the 128 icon box and doubled, so the badge and the
/// dialogs show them crisp up to 128 canvas units.
/// </summary>
static class RankIcons
{
    /// <summary>
    /// Must match the names in Add: a higher number without a further name runs past the end of
    /// that array.
    /// </summary>
    public const int Tiers = 10;

    static float O => Icons.Rim;

    public static void Add(Catalog cat)
    {
        cat.Section("UI: career rank insignia (256 px, one per tier of five ranks)");
        string[] names = { "Recruit", "Private", "Corporal", "Sergeant", "Lieutenant", "Captain", "Major", "Colonel", "General", "Marshal" };
        for (int t = 1; t <= Tiers; t++)
        {
            // A copy per pass, because the lambda captures the variable and a for loop has just
            // one. Drawn after the loop, all badges would otherwise see 11 and fall to the default
            // case.
            int tier = t;
            cat.Add("UI/rank_tier" + tier, 256, 256, "rank insignia, tier " + tier + ": " + names[tier - 1] + " I–V",
                c => Icons.Scaled(c, 2f, 12f, 128, 128, k => Insignia(k, tier)));
        }
    }

    static void Insignia(SKCanvas c, int tier)
    {
        // Any tier outside 1 to 9 gets the Marshal badge, so a new tier needs its own case.
        switch (tier)
        {
            case 1: Enlisted(c, Style.Steel, 1, rocker: false); break;
            case 2: Enlisted(c, Style.Green, 2, rocker: false); break;
            case 3: Enlisted(c, Style.Blue, 3, rocker: false); break;
            case 4: Enlisted(c, Style.Purple, 3, rocker: true); break;
            case 5: Officer(c, Style.Red, 1); break;
            case 6: Officer(c, Style.Red, 2); break;
            case 7: Officer(c, NightRamp, 3); break;
            case 8: Colonel(c); break;
            case 9: General(c); break;
            default: Marshal(c); break;
        }
    }

    static readonly Ramp NightRamp = new(Style.Night, Style.NightShade, Style.NightLight);

    // ---- the shield ----

    // The face of the shield with its inner ring (the rim and shadow are the caller's, round all its parts).
    static void ShieldFace(SKCanvas c, SKPath shield, Ramp face, SKColor ring)
    {
        Part(c, shield, face, 8);
        // The bounds equal the box the shield was made from, as no curve point of Shield lies
        // outside it. A shield at (16, 10, 96, 108) gets its ring at (26, 22, 76, 84).
        var b = shield.Bounds;
        using var inner = MenuIcons.Shield(b.Left + 10, b.Top + 12, b.Width - 20, b.Height - 24);
        Ring(c, inner, ring, 4);
    }

    /// <summary>
    /// The start and step keep the stack centred near y 57 whatever its height. Two chevrons start
    /// at 40 and 57 and end at 73; three start at 32, 49 and 66 and end at 82. With the rocker they
    /// move up to 24, 39 and 54 to make room for it.
    /// </summary>
    static void Enlisted(SKCanvas c, Ramp face, int chevrons, bool rocker)
    {
        using var shield = MenuIcons.Shield(16, 10, 96, 108);
        Base(c, shield);
        ShieldFace(c, shield, face, face.Light);
        // stacked from the top, the rocker closing them from below
        float top = rocker ? 24 : chevrons switch { 1 => 50, 2 => 40, _ => 32 };
        float step = rocker ? 15 : 17;
        for (int i = 0; i < chevrons; i++) Chevron(c, 64, top + i * step);
        if (rocker)
        {
            // From 50° to 130°, so it is centred on the bottom of the circle, lowest at y 90. Its
            // ends lie about 26 units from the middle, close to the chevrons' 25.
            using var arc = Stroked(Arc(64, 50, 40, 50, 80), 9, SKStrokeCap.Butt);
            Sticker(c, arc, Style.Gold.Face, 3);
            Shade(c, arc, Style.Gold.Shade, 3);
        }
        Glint(c, 34, 28, 8, 4, -30);
    }

    /// <summary>
    /// y is the apex; the arms drop 16 units over 25 to either side.
    /// </summary>
    static void Chevron(SKCanvas c, float cx, float y)
    {
        using var line = Polyline(cx - 25, y + 16, cx, y, cx + 25, y + 16);
        using var band = Stroked(line, 9, SKStrokeCap.Butt);
        Sticker(c, band, Style.Gold.Face, 3);
        Shade(c, band, Style.Gold.Shade, 3);
    }

    static void Officer(SKCanvas c, Ramp face, int stars)
    {
        using var shield = MenuIcons.Shield(16, 10, 96, 108);
        Base(c, shield);
        ShieldFace(c, shield, face, Style.Gold.Face);
        Stars(c, stars, 62);
        Glint(c, 34, 28, 8, 4, -30);
    }

    /// <summary>
    /// cy is the middle of the group, not of a star: three stars at 62 have centres at y 47 and 74.
    /// Any count other than 1 or 2 draws three.
    /// </summary>
    static void Stars(SKCanvas c, int n, float cy)
    {
        switch (n)
        {
            case 1: GoldStar(c, 64, cy, 24); break;
            case 2: GoldStar(c, 45, cy, 16); GoldStar(c, 83, cy, 16); break;
            default: GoldStar(c, 64, cy - 15, 14); GoldStar(c, 44, cy + 12, 14); GoldStar(c, 84, cy + 12, 14); break;
        }
    }

    /// <summary>
    /// Inner radius, rounding and shade scale with r, so small stars keep their form: r 24 gives
    /// about 11, 2.2 and 3.8. The sticker edge stays at 3.
    /// </summary>
    static void GoldStar(SKCanvas c, float cx, float cy, float r)
    {
        using var star = Star(cx, cy, r, r * 0.46f, 5, r * 0.09f);
        Sticker(c, star, Style.Gold.Face, 3);
        Shade(c, star, Style.Gold.Shade, r * 0.16f);
    }

    // ---- the three top tiers ----

    static void Colonel(SKCanvas c)
    {
        using var shield = MenuIcons.Shield(26, 10, 76, 92);
        using var wreath = Wreath(64, 64, 56);
        Base(c, shield, wreath);
        // Takes the same centre and radius as the Wreath given to Base, or the leaves would leave
        // their rim. It precedes the shield, which covers whatever reaches under it.
        DrawWreath(c, 64, 64, 56, Style.Green);
        ShieldFace(c, shield, NightRamp, Style.Gold.Face);
        Stars(c, 3, 54);
        Glint(c, 42, 26, 7, 3.5f, -30);
    }

    static void General(SKCanvas c)
    {
        using var shield = MenuIcons.Shield(32, 14, 64, 90);
        using var wingL = Wing(left: true);
        using var wingR = Wing(left: false);
        Base(c, shield, wingL, wingR);
        // Wings go before the shield, because the feathers start at x 46 and its mirror 82, inside
        // the shield's edges at 32 and 96.
        Feathers(c, left: true);
        Feathers(c, left: false);
        ShieldFace(c, shield, Style.Red, Style.Gold.Face);
        GoldStar(c, 64, 56, 19);
        Glint(c, 46, 28, 6, 3, -30);
    }

    static void Marshal(SKCanvas c)
    {
        using var shield = MenuIcons.Shield(30, 28, 68, 88);
        using var wreath = Wreath(64, 74, 52);
        using var crown = Crown();
        Base(c, shield, wreath, crown);
        DrawWreath(c, 64, 74, 52, Style.Gold);
        Part(c, shield, Style.Gold, 8);
        // The same inset as in ShieldFace, 10 at the sides and 12 at top and bottom, written out
        // because this field is filled as well as ringed.
        using var inner = MenuIcons.Shield(40, 40, 48, 64);
        Draw(c, inner, Style.Red.Face);
        Shade(c, inner, Style.Red.Shade, 5);
        Ring(c, inner, Style.White, 3);
        using var star = Star(64, 70, 17, 8, 5, 1.5f);
        Sticker(c, star, Style.White, 3);
        Shade(c, star, Style.Grey.Light, 3);
        // Last, since the crown's band reaches y 36 and overlaps the shield's top at y 28.
        DrawCrown(c, crown);
        Glint(c, 44, 42, 6, 3, -30);
    }

    // Leaves along two arcs under the shield, meeting at the bottom.
    static SKPath Wreath(float cx, float cy, float r)
    {
        // Same leaves as DrawWreath, merged into one silhouette for Base.
        var leaves = new List<SKPath>();
        foreach (var (angle, side) in WreathLeaves())
            leaves.Add(Leaf(cx, cy, r, angle, side));
        var all = Union(leaves.ToArray());
        foreach (var l in leaves) l.Dispose();
        return all;
    }

    static void DrawWreath(SKCanvas c, float cx, float cy, float r, Ramp ramp)
    {
        foreach (var (angle, side) in WreathLeaves())
        {
            using var leaf = Leaf(cx, cy, r, angle, side);
            Draw(c, leaf, ramp.Face);
            Shade(c, leaf, ramp.Shade, 3);
        }
    }

    static IEnumerable<(float Angle, int Side)> WreathLeaves()
    {
        // degrees clockwise from +x: the left branch runs from the bottom (100°) up to 200°, the right mirrors it
        for (int i = 0; i < 5; i++)
        {
            // Left leaves sit at 104, 126, 148, 170 and 192°, right ones at 76, 54, 32, 10 and
            // -12°. Pairs come from the bottom up, so a higher leaf is painted over the one below
            // it.
            float a = 104 + i * 22;
            yield return (a, -1);
            yield return (180 - a, 1);
        }
    }

    static SKPath Leaf(float cx, float cy, float r, float angleDeg, int side)
    {
        double a = angleDeg * Math.PI / 180;
        float x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
        using var oval = Oval(x, y, 11, 5.5f);
        // along the branch, tipped outwards and upwards
        return Turned(oval, angleDeg + 90 + side * 28, x, y);
    }

    // Three feathers fanning out from the shield's side, longest on top.
    static readonly (float X0, float Y0, float X1, float Y1, float W)[] FeatherBars =
    {
        (46, 70, 22, 73, 11), (46, 57, 17, 53, 12), (46, 44, 15, 31, 13),
    };

    /// <summary>
    /// The right side mirrors the left about x 64: a bar from x 46 to 22 becomes 82 to 106.
    /// </summary>
    static SKPath Feather(int i, bool left)
    {
        var (x0, y0, x1, y1, w) = FeatherBars[i];
        return left ? Bar(x0, y0, x1, y1, w) : Bar(128 - x0, y0, 128 - x1, y1, w);
    }

    static SKPath Wing(bool left)
    {
        using var a = Feather(0, left);
        using var b = Feather(1, left);
        using var c = Feather(2, left);
        return Union(a, b, c);
    }

    static void Feathers(SKCanvas c, bool left)
    {
        var white = new Ramp(Style.White, Style.CreamShade, Style.White);
        // From the lowest feather to the highest, so the longest one ends up on top.
        for (int i = 0; i < FeatherBars.Length; i++)
        {
            using var f = Feather(i, left);
            Sticker(c, f, white.Face, 2.5f);
            Shade(c, f, white.Shade, 4);
        }
    }

    static SKPath Crown()
    {
        using var band = RoundPoly(3, 38, 36, 36, 10, 51, 22, 64, 4, 77, 22, 92, 10, 90, 36);
        using var tipL = Circle(36, 10, 5);
        using var tipM = Circle(64, 5, 5);
        using var tipR = Circle(92, 10, 5);
        return Union(band, tipL, tipM, tipR);
    }

    /// <summary>
    /// The crown path still belongs to the caller. The gems have fixed positions on the band and
    /// must be moved along with Crown.
    /// </summary>
    static void DrawCrown(SKCanvas c, SKPath crown)
    {
        Sticker(c, crown, Style.Gold.Face, O * 0.6f);
        Shade(c, crown, Style.Gold.Shade, 5);
        using var gem = Circle(64, 26, 5);
        Draw(c, gem, Style.Red.Face);
        using var gemL = Circle(47, 29, 3.5f);
        Draw(c, gemL, Style.Gem.Face);
        using var gemR = Circle(81, 29, 3.5f);
        Draw(c, gemR, Style.Gem.Face);
    }
}
