/*
 * Checks how large numbers become short texts and how colours are chosen for cannon levels. The
 * tables compare SUtility's formatter, its cached whole-number variant and its shown-figure helper
 * with each other on values next to rounding edges. One test then follows a figure to the diamond
 * counter on the main board, where a frame must pass before the text catches up.
 */
using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Tests.Core;

public sealed class BigNumTests
{
    /// <summary>
    /// The suffix is picked before rounding, so 999999 becomes 999.999 and then "1000K", not "1M".
    /// Halves go to the even digit: 1.25 gives 1.2 and 1.35 gives 1.4. Below 1000 the result is a
    /// whole number whatever the decimals asked for, negative numbers get no suffix, and past the
    /// last suffix AE the figure simply grows, as in "2500AE".
    /// </summary>
    [Theory]
    [InlineData(999.5, 2, "1000")]
    [InlineData(1000, 2, "1K")]
    [InlineData(1234, 2, "1.23K")]
    [InlineData(1250, 1, "1.2K")]
    [InlineData(1350, 1, "1.4K")]
    [InlineData(999999, 2, "1000K")]
    [InlineData(2.5, 2, "2")]
    [InlineData(3.5, 2, "4")]
    [InlineData(123456789, 0, "123M")]
    [InlineData(1e27, 2, "1AE")]
    [InlineData(1e26, 2, "100AD")]
    [InlineData(1e24, 2, "1AD")]
    [InlineData(1.5e12, 2, "1.5T")]
    [InlineData(4.2e15, 2, "4.2AA")]
    [InlineData(7e18, 2, "7AB")]
    [InlineData(8e21, 2, "8AC")]
    [InlineData(2.5e30, 2, "2500AE")]
    [InlineData(0, 2, "0")]
    [InlineData(-1500, 2, "-1500")]
    [InlineData(-2.5, 2, "-2")]
    // Never "-0", "Infinity…" or "NaN" on screen.
    [InlineData(-0.4, 2, "0")]
    [InlineData(-0.0, 2, "0")]
    [InlineData(-0.5, 2, "0")]
    [InlineData(double.PositiveInfinity, 2, "∞")]
    [InlineData(double.NegativeInfinity, 2, "-∞")]
    [InlineData(double.NaN, 2, "0")]
    [InlineData(double.MaxValue, 2, "1.79769313486232E+281AE")]
    public void Big_numbers_read_with_suffixes_and_halves_to_even(double num, int fixNum, string expected)
    {
        Assert.Equal(expected, SUtility.FormatBigNum(num, fixNum, null, false));
    }

    /// <summary>
    /// Cached texts must be the same object, not just equal. 150100 is 150.1K and 149800 is 149.8K;
    /// both round to "150K" and must share one string.
    /// </summary>
    [Fact]
    public void Cached_whole_texts_match_the_formatter_and_are_made_once()
    {
        double[] nums = { 0, 0.4, 0.5, 1.5, 999, 999.5, 999.6, 1000, 1499, 1500, 2500, 999_499, 999_500, 999_999, 123_456_789,
            1e27, 9.994e29, 1e30, 5e31, -1, -1500, double.NaN, double.PositiveInfinity };
        foreach (double n in nums)
        {
            string first = SUtility.FormatBigNumWhole(n);
            Assert.Equal(SUtility.FormatBigNum(n, 0), first);
            // Identity is required from 0 up to 1e29. Negative, infinite and larger numbers are
            // compared by text alone, as is NaN, for which both comparisons are false.
            if (n >= 0 && n < 1e29) Assert.Same(first, SUtility.FormatBigNumWhole(n));
        }
        // Two figures that show alike share their text.
        Assert.Same(SUtility.FormatBigNumWhole(150_100), SUtility.FormatBigNumWhole(149_800));
    }

    [Fact]
    public void Equal_shown_figures_mean_equal_texts_and_a_changed_text_a_changed_figure()
    {
        // Neighbours lie on both sides of a rounding edge: at two decimals 1004 and 1005 both show
        // "1K" while 1006 shows "1.01K".
        double[] nums = { 0, 0.4, -0.4, 2.5, 3.5, 999.4, 999.5, 1000, 1004, 1005, 1006, 1234, 1235, 999_994, 999_995, 1e12, 1.004e12, 1.006e12,
            2.5e30, -1500, double.NaN, double.PositiveInfinity, double.NegativeInfinity, double.MaxValue, double.MaxValue / 2 };
        foreach (int fix in new[] { 0, 2 })
            foreach (double a in nums)
                foreach (double b in nums)
                {
                    bool sameText = SUtility.FormatBigNum(a, fix) == SUtility.FormatBigNum(b, fix);
                    bool sameFigure = SUtility.BigNumShown(a, fix) == SUtility.BigNumShown(b, fix);
                    // Equal figures must give equal texts, because a caller that skips redrawing
                    // on an unchanged figure would otherwise show a stale text. The reverse is not
                    // required: two different figures may share a text.
                    if (sameFigure) Assert.True(sameText, a + " and " + b + " share a figure but not a text");
                    if (!sameText) Assert.False(sameFigure);
                }
    }

    [Fact]
    public void The_text_is_the_same_under_a_decimal_comma_culture()
    {
        // The culture belongs to the running thread, so it is put back in finally; otherwise later
        // tests could run with a decimal comma.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal("1.23K", SUtility.FormatBigNum(1234, 2)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_diamond_counter_shows_money_with_two_decimals()
    {
        // The hook creates the UI so that the main board has a menu stack to open in.
        using var b = new Keepfire.Tests.Board.CareerBoard(before: _ => Keepfire.UI.UI.Create());
        var board = Keepfire.UI.MainBoard.Show()!.Find<Keepfire.UI.MainBoard>()!;
        // 1005 is 1.005K and rounds to the even 1, 1235 is 1.235K and gives 1.24, and
        // int.MaxValue, 2147483647, gives 2.15B.
        var cases = new (int Diamonds, string Shown)[]
        {
            (0, "0"), (999, "999"), (1000, "1K"), (1005, "1K"), (1234, "1.23K"), (1235, "1.24K"), (12_340, "12.34K"),
            (999_999, "1000K"), (1_234_567, "1.23M"), (int.MaxValue, "2.15B"),
        };
        foreach (var (diamonds, shown) in cases)
        {
            b.Client.Player.Diamond = diamonds;
            b.G.Host.Step();
            Assert.Equal(shown, board.txtDiamond!.Text);
        }
    }

    [Fact]
    public void The_cannon_palette_has_nine_colours_that_repeat_by_level()
    {
        Assert.Equal(9, SUtility.CannonColors.Length);
        Assert.Equal(Color.FromBytes(0x00, 0x92, 0xFF), SUtility.CannonColors[0]);
        Assert.Equal(Color.FromBytes(0xFF, 0x5C, 0xFF), SUtility.CannonColors[8]);
        // Levels count from 1 and wrap after nine: level 10 is index 0 again and level 18 is index
        // 8.
        Assert.Equal(SUtility.CannonColors[0], SUtility.CannonColor(1));
        Assert.Equal(SUtility.CannonColors[0], SUtility.CannonColor(10));
        Assert.Equal(SUtility.CannonColors[8], SUtility.CannonColor(18));

        // The digits are read as red, green, blue and alpha. A text that cannot be read as a
        // colour gives white.
        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x44), SUtility.Convert16ToColor("11223344"));
        Assert.Equal(Color.White, SUtility.Convert16ToColor("#FFAA00")); // the '#' is added by the helper
        Assert.Equal(Color.White, SUtility.Convert16ToColor("nonsense"));
    }
}
