using System.Diagnostics;

namespace Keepfire.Core;

/// <summary>
/// Count and timing of the saves this hub wrote (Stopwatch ticks), so the benchmarks can tell the
/// serialising from the file write and its flush to disk.
/// </summary>
public sealed class SaveStats
{
    /// <summary>Saves made (or attempted) since start-up, unchanged ones included: each one serialises every module.</summary>
    public long Count { get; internal set; }

    /// <summary>Changes marked with <c>Client.Save</c> since start-up; those of one frame make one save.</summary>
    public long Requests { get; internal set; }

    /// <summary>Saves whose text equalled the file's, so nothing was written.</summary>
    public long Unchanged { get; internal set; }

    /// <summary>The last save's text equalled the file's: its write and flush times are those of a comparison.</summary>
    public bool LastUnchanged { get; internal set; }

    /// <summary>The last save: building the document and its text.</summary>
    public long LastSerializeTicks { get; internal set; }

    /// <summary>The last save: the atomic write, flush included.</summary>
    public long LastWriteTicks { get; internal set; }

    /// <summary>The last save: the flush to disk alone (part of the write).</summary>
    public long LastFlushTicks { get; internal set; }

    /// <summary>The last save from start to end, its log line included.</summary>
    public long LastTotalTicks { get; internal set; }

    /// <summary>Called after every save with these figures filled in.</summary>
    public Action<SaveStats>? Saved { get; set; }

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
