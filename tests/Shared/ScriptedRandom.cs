using Keepfire.Engine.Core;

namespace Keepfire.Testing;

/// <summary>
/// A fixed sequence for the engine's random: whole numbers and decimals queued by the test, in the order the
/// game draws them; past the end of a queue, the low end of the range (0 for decimals).
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    readonly Queue<int> ints = new();
    readonly Queue<double> doubles = new();

    public ScriptedRandom Ints(params int[] values) { foreach (int v in values) ints.Enqueue(v); return this; }

    public ScriptedRandom Doubles(params double[] values) { foreach (double v in values) doubles.Enqueue(v); return this; }

    public int IntsLeft => ints.Count;

    public int Next(int minInclusive, int maxExclusive) => ints.Count > 0 ? ints.Dequeue() : minInclusive;

    public double NextDouble() => doubles.Count > 0 ? doubles.Dequeue() : 0;
}
