using System.Diagnostics;

namespace Keepfire.Scenarios;

/// <summary>One save seen during the measured frames (Stopwatch ticks).</summary>
public readonly record struct SaveRecord(int Frame, long SerializeTicks, long WriteTicks, long FlushTicks, long TotalTicks);

/// <summary>The size of every object pool at a moment of the measured run.</summary>
public sealed class PoolSample(double seconds)
{
    public double Seconds { get; } = seconds;
    public SortedDictionary<string, int> Sizes { get; } = new(StringComparer.Ordinal);
}

/// <summary>The raw per-frame figures of one run and the checks made on them.</summary>
public sealed class ScenarioResult(ScenarioKind kind, double warmupSeconds, double minutes)
{
    public ScenarioKind Kind { get; } = kind;
    public double WarmupSeconds { get; } = warmupSeconds;
    public double Minutes { get; } = minutes;

    public long[] Ticks = Array.Empty<long>();
    public long[] Bytes = Array.Empty<long>();
    public bool[] Saved = Array.Empty<bool>();
    public bool[] Breach = Array.Empty<bool>();
    public bool[] PoolGrew = Array.Empty<bool>();
    public int[] Enemies = Array.Empty<int>();
    public int[] Bullets = Array.Empty<int>();

    public readonly List<SaveRecord> Saves = new();
    public readonly List<PoolSample> PoolSamples = new();
    public readonly List<string> Failures = new();

    public double WallSeconds;
    public long Gen0Collections;
    public long Deaths, KillsPaid;
    public double CoinGain, KillCoins;
    public int Breaches, Merges, RewardBoxes;

    public int Frames => Ticks.Length;

    public void Allocate(int frames)
    {
        Ticks = new long[frames];
        Bytes = new long[frames];
        Saved = new bool[frames];
        Breach = new bool[frames];
        PoolGrew = new bool[frames];
        Enemies = new int[frames];
        Bullets = new int[frames];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The pools that grew over the second half of the run by more than a rare new peak of live objects
    /// explains (four objects or 10 %): a pool only grows at a new peak, so a leak shows as steady growth.
    /// </summary>
    public List<string> GrowingPools()
    {
        var growing = new List<string>();
        if (PoolSamples.Count < 2) return growing;
        var mid = PoolSamples[PoolSamples.Count / 2];
        var last = PoolSamples[^1];
        foreach (var (name, size) in last.Sizes)
        {
            int before = mid.Sizes.GetValueOrDefault(name);
            if (size - before > Math.Max(4, before / 10)) growing.Add(name + " " + before + " → " + size);
        }
        return growing;
    }

    /// <summary>The scenario's own checks; a failure turns the exit code non-zero.</summary>
    public void Check()
    {
        if (Kind == ScenarioKind.KillHeavy)
        {
            if (Deaths == 0) Failures.Add("no enemy died: the kill accounting proved nothing");
            if (Deaths != KillsPaid) Failures.Add("kills " + Deaths + " but payments " + KillsPaid);
            if (CoinGain != KillCoins) Failures.Add("coins gained " + CoinGain.ToString("R") + " but kills paid " + KillCoins.ToString("R"));
        }
        foreach (var name in GrowingPools()) Failures.Add("pool still grows in the second half: " + name);
    }
}
