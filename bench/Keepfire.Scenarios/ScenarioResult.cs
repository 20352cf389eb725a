using System.Diagnostics;

namespace Keepfire.Scenarios;

/// <summary>One save seen during the measured frames (Stopwatch ticks).</summary>
/// <summary>One save; <paramref name="Unchanged"/>: its text equalled the file's, so nothing was written.</summary>
public readonly record struct SaveRecord(int Frame, long SerializeTicks, long WriteTicks, long FlushTicks, long TotalTicks, bool Unchanged);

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
    public long[]? RenderTicks, RenderBytes;
    public int[] Enemies = Array.Empty<int>();
    public int[] Bullets = Array.Empty<int>();

    public readonly List<SaveRecord> Saves = new();
    public readonly List<PoolSample> PoolSamples = new();
    public readonly List<string> Failures = new();

    public double WallSeconds;
    /// <summary>CPU time of the thread over the measured loop (the frames and the runner's own bookkeeping), −1 where unknown.</summary>
    public double ThreadCpuSeconds = -1;
    public long Gen0Collections;
    public long Deaths, KillsPaid;
    public double CoinGain, KillCoins;
    public int Breaches, Merges, RewardBoxes;
    public bool Board;

    /// <summary>The phases of the measured frames and the running behaviours at their end (--profile).</summary>
    public FrameCensus? Census;

    public int Frames => Ticks.Length;

    public void Allocate(int frames, bool render = false)
    {
        RenderTicks = render ? new long[frames] : null;
        RenderBytes = render ? new long[frames] : null;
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
    /// The pools that still grow in the second half of the run. A pool only grows at a new peak of live
    /// objects, so a rare step (a breach with more coins than ever) is no leak; a leak grows in most
    /// sampling intervals, or by a large part of its size.
    /// </summary>
    public List<string> GrowingPools()
    {
        var growing = new List<string>();
        int half = PoolSamples.Count / 2;
        int intervals = PoolSamples.Count - 1 - half;
        if (intervals < 2) return growing;
        foreach (var name in PoolSamples[^1].Sizes.Keys)
        {
            int steps = 0;
            for (int i = half + 1; i < PoolSamples.Count; i++)
                if (PoolSamples[i].Sizes.GetValueOrDefault(name) > PoolSamples[i - 1].Sizes.GetValueOrDefault(name)) steps++;
            int before = PoolSamples[half].Sizes.GetValueOrDefault(name), after = PoolSamples[^1].Sizes[name];
            if (steps * 2 >= intervals || after - before > 4 + before / 4)
                growing.Add(name + " " + before + " → " + after + " (grew in " + steps + " of " + intervals + " intervals)");
        }
        return growing;
    }

    /// <summary>What a full field holds at once, in most of its frames.</summary>
    public const int FullEnemies = 130, FullBullets = 300;
    public const double FullShare = 0.9;

    /// <summary>The share of the measured frames with at least <see cref="FullEnemies"/> enemies and <see cref="FullBullets"/> bullets alive.</summary>
    public double FullFrameShare()
    {
        int n = 0;
        for (int f = 0; f < Frames; f++)
            if (Enemies[f] >= FullEnemies && Bullets[f] >= FullBullets) n++;
        return Frames == 0 ? 0 : n / (double)Frames;
    }

    /// <summary>The scenario's own checks; a failure turns the exit code non-zero.</summary>
    public void Check()
    {
        if (Kind == ScenarioKind.FullField && FullFrameShare() < FullShare)
            Failures.Add("the field held " + FullEnemies + " enemies and " + FullBullets + " bullets in only " + (FullFrameShare() * 100).ToString("F1") + " % of the frames");
        if (Kind == ScenarioKind.FullField && Breaches > 0) Failures.Add(Breaches + " breaches: the full field is meant to hold");
        if (Kind is ScenarioKind.KillHeavy or ScenarioKind.FullField)
        {
            if (Deaths == 0) Failures.Add("no enemy died: the kill accounting proved nothing");
            if (Deaths != KillsPaid) Failures.Add("kills " + Deaths + " but payments " + KillsPaid);
            if (CoinGain != KillCoins) Failures.Add("coins gained " + CoinGain.ToString("R") + " but kills paid " + KillCoins.ToString("R"));
        }
        foreach (var name in GrowingPools()) Failures.Add("pool still grows in the second half: " + name);
    }
}
