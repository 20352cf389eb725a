namespace Keepfire.Engine.Time;

/// <summary>Frame time: scaled and unscaled deltas, totals, the time scale and the frame counter.</summary>
public sealed class GameTime
{
    /// <summary>Longest frame the game sees; a longer stall is cut to this so nothing jumps.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Length of one physics step on scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; stops while the time scale is 0.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal float FixedAccumulator;

    internal void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaxDeltaTime) unscaledDelta = MaxDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    /// <summary>The delta for a clock that runs on scaled or unscaled time.</summary>
    public float Delta(bool unscaled) => unscaled ? UnscaledDeltaTime : DeltaTime;
}
