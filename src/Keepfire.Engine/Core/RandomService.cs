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

    /// <summary>A float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)NextDouble();

    public double NextDouble() => Math.Clamp(source.NextDouble(), 0, Math.BitDecrement(1.0));
}
