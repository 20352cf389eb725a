using System.Diagnostics;

namespace Keepfire.Engine.Diagnostics;

/// <summary>The points of the frame that <see cref="FrameProfile"/> times, in frame order.</summary>
public enum FramePhase
{
    Input,
    Starts,
    Physics,
    Update,
    Routines,
    Tweens,
    LateUpdate,
    EndOfFrame,
    Layout,
}

/// <summary>
/// Stopwatch ticks spent in each phase of <see cref="GameEngine.Step"/>, summed over the frames stepped
/// while it is the engine's <see cref="GameEngine.Profile"/>. The benchmarks read it; the game never sets one.
/// </summary>
public sealed class FrameProfile
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    readonly long[] ticks = new long[PhaseCount];

    public long Frames { get; internal set; }

    /// <summary>Fixed steps run (the physics phase may run none, one or several a frame).</summary>
    public long FixedSteps { get; internal set; }

    public long Ticks(FramePhase phase) => ticks[(int)phase];

    /// <summary>Mean microseconds a frame in the phase.</summary>
    public double MicrosPerFrame(FramePhase phase) =>
        Frames == 0 ? 0 : ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    public void Reset()
    {
        Array.Clear(ticks);
        Frames = 0;
        FixedSteps = 0;
    }

    /// <summary>Books the time since <paramref name="since"/> to the phase and returns now.</summary>
    internal long Mark(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - since;
        return now;
    }
}
