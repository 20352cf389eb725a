namespace Keepfire.Engine.Core;

/// <summary>Where the game's random numbers come from: the seeded generator, or a script in a test.</summary>
public interface IRandomSource
{
    /// <summary>An int in [min, max); only called with a range that is not empty.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A double in [0, 1).</summary>
    double NextDouble();
}

/// <summary>
/// The game's random numbers, with one set of range rules whatever the source: a whole-number maximum is
/// exclusive, a decimal maximum inclusive. Seedable so a run repeats; a test may script the source.
/// </summary>
public sealed class RandomService
{
    sealed class Seeded(int? seed) : IRandomSource
    {
        readonly Random random = seed is int s ? new Random(s) : new Random();
        public int Next(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
        public double NextDouble() => random.NextDouble();
    }

    IRandomSource source;

    public RandomService(int? seed = null) => source = new Seeded(seed);

    public RandomService(IRandomSource source) => this.source = source;

    public void Seed(int seed) => source = new Seeded(seed);

    /// <summary>Draws from <paramref name="script"/> from now on (a test's fixed sequence).</summary>
    public void Use(IRandomSource script) => source = script;

    /// <summary>An int in [min, max); min itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // A script is held to the same range as the generator.
        return Math.Clamp(source.Next(minInclusive, maxExclusive), minInclusive, maxExclusive - 1);
    }

    /// <summary>Redraws of a taken index before <see cref="DrawDistinct"/> takes the first free one instead.</summary>
    public const int MaxRedraws = 16;

    /// <summary>
    /// Appends to <paramref name="into"/> distinct indices in [0, <paramref name="count"/>) until it holds
    /// <paramref name="n"/> of them (at most <paramref name="count"/>): each a fresh draw, redrawn when taken; after a
    /// run of <see cref="MaxRedraws"/> taken draws the first free index, so the draw always ends (a scripted source
    /// may repeat itself for good).
    /// </summary>
    public void DrawDistinct(List<int> into, int n, int count)
    {
        n = Math.Clamp(n, 0, Math.Max(0, count));
        int redraws = 0;
        while (into.Count < n)
        {
            int index = Range(0, count);
            if (!into.Contains(index))
            {
                into.Add(index);
                redraws = 0;
                continue;
            }
            if (++redraws < MaxRedraws) continue;
            for (int i = 0; i < count; i++)
                if (!into.Contains(i))
                {
                    into.Add(i);
                    break;
                }
            redraws = 0;
        }
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)NextDouble();

    public double NextDouble() => Math.Clamp(source.NextDouble(), 0, Math.BitDecrement(1.0));
}
