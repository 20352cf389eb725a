using Keepfire.Engine.Core;

namespace Keepfire.Engine.Tests.Core;

public class RandomServiceTests
{
    [Fact]
    public void A_script_is_held_to_the_engines_range_rules()
    {
        var r = new RandomService(new ScriptedRandom().Ints(9, -3, 4).Doubles(1.0, 0.5));
        Assert.Equal(4, r.Range(0, 5));        // whole-number maximum exclusive: 9 comes back as 4
        Assert.Equal(2, r.Range(2, 5));        // below the range: its low end
        Assert.Equal(7, r.Range(7, 7));        // an empty range draws nothing and gives its low end
        Assert.Equal(4, r.Range(0, 10));       // the script goes on where it was
        Assert.Equal(2f, r.Range(0f, 2f));     // a decimal maximum is inclusive
        Assert.Equal(1.5f, r.Range(1f, 2f));
    }

    [Fact]
    public void A_seed_repeats_its_draws()
    {
        var a = new RandomService(5);
        var b = new RandomService(9);
        b.Seed(5);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }

    [Theory]
    [InlineData(3, 6)]   // a script stuck on one value still gives three distinct points
    [InlineData(9, 6)]   // never more than there are
    [InlineData(0, 6)]
    [InlineData(2, 0)]   // nothing to draw from
    public void A_distinct_draw_always_ends_with_distinct_indices_in_range(int n, int count)
    {
        var r = new RandomService(new ScriptedRandom());   // past its end it repeats the low end for good
        var into = new List<int>();
        r.DrawDistinct(into, n, count);
        Assert.Equal(Math.Min(n, count), into.Count);
        Assert.Equal(into.Count, into.Distinct().Count());
        Assert.All(into, i => Assert.InRange(i, 0, count - 1));
    }
}
