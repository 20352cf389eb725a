using System.Globalization;
using Keepfire.Engine.Mathf;

namespace Keepfire.Core;

/// <summary>The game's shared helpers. This part: big-number texts and the cannon palette.</summary>
public static partial class SUtility
{
    // Largest first: the first threshold a number reaches gives its suffix.
    static readonly double[] bigThresholds = { 1e27, 1e24, 1e21, 1e18, 1e15, 1e12, 1e9, 1e6, 1e3 };
    static readonly string[] bigSuffixes = { "AE", "AD", "AC", "AB", "AA", "T", "B", "M", "K" };

    /// <summary>The tint of cannon level L is entry (L − 1) mod 9.</summary>
    public static readonly Color[] CannonColors =
    {
        Convert16ToColor("0092FF"), Convert16ToColor("FF46A1"), Convert16ToColor("00FFC0"),
        Convert16ToColor("FF6800"), Convert16ToColor("FFC400"), Convert16ToColor("FFF800"),
        Convert16ToColor("69FF00"), Convert16ToColor("00F9FF"), Convert16ToColor("FF5CFF"),
    };

    /// <summary>The palette entry of a cannon level (levels below 1 wrap like the others).</summary>
    public static Color CannonColor(int level)
    {
        int i = (level - 1) % CannonColors.Length;
        return CannonColors[i < 0 ? i + CannonColors.Length : i];
    }

    /// <summary>"RRGGBB" or "RRGGBBAA" (no '#') as a colour; white when the text is no colour.</summary>
    public static Color Convert16ToColor(string str)
    {
        Color.TryParseHex("#" + str, out var color);
        return color;
    }

    // Whole-number texts by (suffix, figure): a life bar shows a few hundred distinct texts at most, and
    // enemies are hit many times a second, so each text is formatted once. Shared between engine threads:
    // two threads racing on a slot only format the same text twice.
    const int WholeSlots = 1024;
    static readonly string?[] wholeTexts = new string?[(bigThresholds.Length + 1) * WholeSlots];

    /// <summary><see cref="FormatBigNum"/> with no decimals, from a cache of the texts already made.</summary>
    public static string FormatBigNumWhole(double num)
    {
        if (!(num >= 0) || num >= 1e30) return FormatBigNum(num, 0);
        int slot = bigThresholds.Length;
        double q = -1;
        for (int i = 0; i < bigThresholds.Length; i++)
        {
            if (num < bigThresholds[i]) continue;
            slot = i;
            q = Math.Round(num / bigThresholds[i], MidpointRounding.ToEven);
            break;
        }
        if (q < 0) q = Math.Round(num, MidpointRounding.ToEven);
        if (q >= WholeSlots) return FormatBigNum(num, 0);
        int key = slot * WholeSlots + (int)q;
        return wholeTexts[key] ??= FormatBigNum(num, 0);
    }

    /// <summary>
    /// What <see cref="FormatBigNum"/> would show, as numbers: the suffix and the rounded digits. Equal
    /// figures give equal texts, so a counter that changes often formats only when this changes.
    /// </summary>
    public static (int Suffix, double Digits) BigNumShown(double num, int fixNum = 2)
    {
        if (double.IsNaN(num)) return (-2, 0);
        if (double.IsInfinity(num)) return (-3, num);
        if (fixNum < 0) fixNum = 0;
        if (fixNum > 15) fixNum = 15;
        for (int i = 0; i < bigThresholds.Length; i++)
        {
            if (num < bigThresholds[i]) continue;
            double q = num / bigThresholds[i];
            double scale = Math.Pow(10, fixNum);
            // Past the range the formatter leaves the quotient unrounded: the quotient itself is the figure.
            return double.IsFinite(q * scale) ? (i, Math.Round(q * scale, MidpointRounding.ToEven)) : (i + 100, q);
        }
        return (-1, Math.Round(num, MidpointRounding.ToEven) + 0.0);
    }

    /// <summary>
    /// The display text of a coin, diamond, price, attack or life figure: "1.23K", "100AD", "999".
    /// <paramref name="fixNum"/> decimals (halves to even) with a suffix per factor of 1000, a whole
    /// number below 1000. <paramref name="connectStr"/> and <paramref name="forward"/> have no effect.
    /// </summary>
    public static string FormatBigNum(double num, int fixNum = 2, string? connectStr = null, bool forward = false)
    {
        // A figure that overflowed or was never a number must not print "Infinity" or "NaN" on a button.
        if (double.IsNaN(num)) return "0";
        if (double.IsInfinity(num)) return num > 0 ? "∞" : "-∞";
        if (fixNum < 0) fixNum = 0;
        if (fixNum > 15) fixNum = 15;
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < bigThresholds.Length; i++)
        {
            if (num < bigThresholds[i]) continue;
            double q = num / bigThresholds[i];
            double scale = Math.Pow(10, fixNum);
            // Past about 1e300 the scaled figure overflows; such a quotient has no decimals to round.
            if (double.IsFinite(q * scale)) q = Math.Round(q * scale, MidpointRounding.ToEven) / scale;
            return q.ToString("G15", inv) + bigSuffixes[i];
        }
        // + 0.0 turns a rounded −0 (from −0.4, say) into 0.
        double whole = Math.Round(num, MidpointRounding.ToEven) + 0.0;
        return whole.ToString("F0", inv);
    }
}
