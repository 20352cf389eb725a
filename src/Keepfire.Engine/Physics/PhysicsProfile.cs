using System.Diagnostics;

namespace Keepfire.Engine.Physics;

/// <summary>The parts of a physics step, in the order the step runs them.</summary>
public enum StepPart
{
    /// <summary>Every collider's bounds, the grids' contents, the early trigger questions.</summary>
    FirstLook,
    /// <summary>The bodies' sweeps and moves, and their shapes' trigger questions.</summary>
    Moves,
    /// <summary>The pairs found, sorted and matched against the kept pairs (enter, stay, exit).</summary>
    Triggers,
    /// <summary>Contacts that ended.</summary>
    Contacts,
    /// <summary>The queued callbacks.</summary>
    Callbacks,
}

/// <summary>
/// Stopwatch ticks spent in each part of <see cref="PhysicsWorld.Step"/>, summed over the steps run while it
/// is the world's <see cref="PhysicsWorld.Profile"/>. The benchmarks read it; the game never sets one.
/// </summary>
public sealed class PhysicsProfile
{
    public static readonly int PartCount = Enum.GetValues<StepPart>().Length;

    readonly long[] ticks = new long[PartCount];

    public long Steps { get; internal set; }

    public long Ticks(StepPart part) => ticks[(int)part];

    /// <summary>Mean microseconds a step in the part.</summary>
    public double MicrosPerStep(StepPart part) => Steps == 0 ? 0 : ticks[(int)part] * 1e6 / Stopwatch.Frequency / Steps;

    public void Reset()
    {
        Array.Clear(ticks);
        Steps = 0;
    }

    /// <summary>Books the time since <paramref name="since"/> to the part and returns now.</summary>
    internal long Mark(StepPart part, long since)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)part] += now - since;
        return now;
    }
}
