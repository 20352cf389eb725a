/*
 * Reduces one ScenarioResult to printable figures. Compute sorts the raw per-frame arrays and save
 * records into groups of its own, and Spread.Of turns each group into median, p99, max and mean.
 * Markdown and Json each run Compute afresh on the result they are given, then lay the same
 * figures out for a reader or for a program. Both take the run as finished: the checks' failures,
 * pool samples and totals are read from the result as they stand, not worked out here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Keepfire.Scenarios;

/// <summary>Order statistics of a series.</summary>
public readonly record struct Spread(int Count, double Median, double P99, double Max, double Mean)
{
    /// <summary>
    /// Sorts the caller's list in place, so a list passed in loses its frame order; anything that
    /// needs the order must be read before or kept elsewhere. The figures are picked from the
    /// sorted values by index, with no interpolation, so median, p99 and max are values that really
    /// occurred.
    /// </summary>
    public static Spread Of(List<double> values)
    {
        // An empty series gives all zeros with Count 0, which keeps the index below in range and
        // the mean from becoming NaN.
        if (values.Count == 0) return default;
        values.Sort();
        double sum = 0;
        foreach (double v in values) sum += v;
        // The median is the lower middle one: of 4 values, index (4 - 1) / 2 = 1. P99 is the
        // nearest rank: 200 values give ceil(198) - 1 = index 197. Below 100 values the rank
        // rounds up to the last one, so p99 equals the max.
        return new Spread(values.Count, values[(values.Count - 1) / 2], values[(int)Math.Ceiling(0.99 * values.Count) - 1], values[^1], sum / values.Count);
    }
}

/// <summary>The figures of a run, as a readable markdown table and as JSON.</summary>
public static class Report
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// "Steady" frames are those without a save; they split into growth frames, in which a pool
    /// grew, and "quiet" ones. So SteadyFrames = QuietFrames + GrowthFrames, and the byte totals
    /// add up the same way. The AllocFrames counts are the frames of a group with more than 0
    /// bytes.
    /// </summary>
    sealed record Figures(Spread Logic, Spread LogicNoBreach, List<(int Frame, double Ms, long Bytes)> Breaches,
        long SteadyBytes, Spread SteadyPerFrame, int SteadyFrames, int SteadyAllocFrames,
        long QuietBytes, Spread QuietPerFrame, int QuietFrames, int QuietAllocFrames, long GrowthBytes, int GrowthFrames,
        long SaveFrameBytes, Spread SaveFramePerFrame, int SaveFrames,
        Spread Enemies, Spread Bullets, Spread Serialize, Spread Write, Spread Flush, Spread WriteNoFlush, Spread SaveTotal, double SavesPerSecond);

    /// <summary>
    /// One pass over the frames, then one over the saves. Values are copied into new lists because
    /// Spread.Of reorders what it gets, and the result's arrays must stay indexed by frame for the
    /// other readers.
    /// </summary>
    static Figures Compute(ScenarioResult r)
    {
        var logic = new List<double>();
        var logicNoBreach = new List<double>();
        var steady = new List<double>();
        var saveFrames = new List<double>();
        var breaches = new List<(int, double, long)>();
        long steadyBytes = 0, saveBytes = 0, quietBytes = 0, growthBytes = 0;
        int steadyAlloc = 0, quietAlloc = 0, growthFrames = 0;
        var quiet = new List<double>();
        var enemies = new List<double>();
        var bullets = new List<double>();
        // Frames is the length of Ticks; the other per-frame arrays are indexed with it and so
        // must be as long, as ScenarioResult.Allocate makes them.
        for (int f = 0; f < r.Frames; f++)
        {
            double ms = ScenarioResult.Ms(r.Ticks[f]);
            logic.Add(ms);
            // A breach frame counts in the overall logic series and is left out of the second one.
            // Its frame number is stored with it, since the sorted series no longer tells which
            // frame was slow.
            if (r.Breach[f]) breaches.Add((f, ms, r.Bytes[f]));
            else logicNoBreach.Add(ms);
            // Save frames are set apart first, so a frame that both saved and grew a pool counts
            // only as a save frame. Of 100 frames with 10 saves and 5 growths among the rest,
            // steady is 90 and quiet is 85.
            if (r.Saved[f])
            {
                saveFrames.Add(r.Bytes[f]);
                saveBytes += r.Bytes[f];
            }
            else
            {
                steady.Add(r.Bytes[f]);
                steadyBytes += r.Bytes[f];
                if (r.Bytes[f] > 0) steadyAlloc++;
                if (r.PoolGrew[f])
                {
                    growthFrames++;
                    growthBytes += r.Bytes[f];
                }
                else
                {
                    quiet.Add(r.Bytes[f]);
                    quietBytes += r.Bytes[f];
                    if (r.Bytes[f] > 0) quietAlloc++;
                }
            }
            enemies.Add(r.Enemies[f]);
            bullets.Add(r.Bullets[f]);
        }
        var ser = new List<double>();
        var wr = new List<double>();
        var fl = new List<double>();
        var tot = new List<double>();
        var nof = new List<double>();
        foreach (var s in r.Saves)
        {
            ser.Add(ScenarioResult.Ms(s.SerializeTicks));
            tot.Add(ScenarioResult.Ms(s.TotalTicks));
            // The file's figures are those of the saves that wrote it.
            if (s.Unchanged) continue;
            wr.Add(ScenarioResult.Ms(s.WriteTicks));
            fl.Add(ScenarioResult.Ms(s.FlushTicks));
            // WriteTicks includes the flush, so the difference is the time spent on the write
            // itself.
            nof.Add(ScenarioResult.Ms(s.WriteTicks - s.FlushTicks));
        }
        int steadyFrames = steady.Count;
        int quietFrames = quiet.Count;
        // The save rate counts unchanged saves too and is per second of game time at 60 frames a
        // second, not of wall time: 120 saves in 3600 frames are 2 per second. The tiny lower
        // bound keeps a run of no frames from dividing 0 by 0.
        return new Figures(Spread.Of(logic), Spread.Of(logicNoBreach), breaches, steadyBytes, Spread.Of(steady), steadyFrames, steadyAlloc,
            quietBytes, Spread.Of(quiet), quietFrames, quietAlloc, growthBytes, growthFrames,
            saveBytes, Spread.Of(saveFrames), saveFrames.Count, Spread.Of(enemies), Spread.Of(bullets),
            Spread.Of(ser), Spread.Of(wr), Spread.Of(fl), Spread.Of(nof), Spread.Of(tot), r.Saves.Count / Math.Max(1e-9, r.Frames / 60.0));
    }

    static int Unchanged(ScenarioResult r)
    {
        int n = 0;
        foreach (var s in r.Saves)
            if (s.Unchanged) n++;
        return n;
    }

    /// <summary>
    /// Fixed-point text with a dot whatever the machine's culture; 1.23456 becomes "1.235".
    /// </summary>
    static string F(double v, int digits = 3) => v.ToString("F" + digits.ToString(Inv), Inv);

    // The first figure of /proc/loadavg, or "unknown" off Linux.
    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>
    /// The cell order must match the table header written in Markdown. The sample count is not
    /// shown, so a row of zeros may also mean an empty series.
    /// </summary>
    static string Row(string name, Spread s, string unit, int digits = 3) =>
        "| " + name + " | " + F(s.Median, digits) + " | " + F(s.P99, digits) + " | " + F(s.Max, digits) + " | " + F(s.Mean, digits) + " | " + unit + " |";

    public static string Markdown(ScenarioResult r)
    {
        var x = Compute(r);
        var b = new StringBuilder();
        b.AppendLine("## Scenario " + ScenarioRunner.Letter(r.Kind) + " (" + r.Kind + ")");
        b.AppendLine();
        b.AppendLine("seed " + ScenarioRunner.Seed + ", 60 Hz, warm-up " + F(r.WarmupSeconds, 0) + " s, measured " + F(r.Minutes, 1) + " min = "
            + r.Frames + " frames; wall " + F(r.WallSeconds, 1) + " s; " + Environment.ProcessorCount + " cores; gen-0 GCs " + r.Gen0Collections
            + "; breaches " + x.Breaches.Count + "; merges " + r.Merges + "; reward boxes " + r.RewardBoxes
            + (r.Board ? "; main board shown" : "; no main board"));
        b.AppendLine();
        // The CPU time is negative where it could not be read, and the line is then left out. 6 s
        // over 3600 frames print as 1666.7 µs. The load average is read while the report is built,
        // not during the run.
        if (r.ThreadCpuSeconds >= 0)
        {
            // On a busy machine the wall clock counts the time the thread waited for a core; this does not.
            b.AppendLine("CPU time of the frame thread over the measured loop: " + F(r.ThreadCpuSeconds * 1e6 / r.Frames, 1)
                + " µs a frame (the runner's own bookkeeping included); load average " + LoadAverage());
            b.AppendLine();
        }
        b.AppendLine("| figure | median | p99 | max | mean | unit |");
        b.AppendLine("|---|---|---|---|---|---|");
        b.AppendLine(Row("logic per frame (all)", x.Logic, "ms"));
        b.AppendLine(Row("logic per frame (no breach)", x.LogicNoBreach, "ms"));
        b.AppendLine(Row("bytes per frame (no save)", x.SteadyPerFrame, "B", 0));
        b.AppendLine(Row("bytes per frame (no save, no pool growth)", x.QuietPerFrame, "B", 0));
        b.AppendLine(Row("bytes per frame (save frames)", x.SaveFramePerFrame, "B", 0));
        // Allocate makes both render arrays or neither, with equal length, so one index serves
        // both.
        if (r.RenderTicks is { } rt && r.RenderBytes is { } rb)
        {
            var ms = new List<double>();
            var bytes = new List<double>();
            for (int f = 0; f < rt.Length; f++)
            {
                ms.Add(ScenarioResult.Ms(rt[f]));
                bytes.Add(rb[f]);
            }
            b.AppendLine(Row("render passes, null context", Spread.Of(ms), "ms"));
            b.AppendLine(Row("render passes: bytes per frame", Spread.Of(bytes), "B", 0));
        }
        b.AppendLine(Row("enemies", x.Enemies, "", 1));
        b.AppendLine(Row("bullets", x.Bullets, "", 1));
        // If every save was unchanged, the "written saves" rows still appear, filled with zeros.
        if (r.Saves.Count > 0)
        {
            b.AppendLine(Row("save: serialise", x.Serialize, "ms"));
            b.AppendLine(Row("save: write (with flush), written saves", x.Write, "ms"));
            b.AppendLine(Row("save: flush alone, written saves", x.Flush, "ms"));
            b.AppendLine(Row("save: write without flush, written saves", x.WriteNoFlush, "ms"));
            b.AppendLine(Row("save: total (one whole write), all saves", x.SaveTotal, "ms"));
        }
        b.AppendLine();
        b.AppendLine("allocation outside save frames: " + x.SteadyBytes + " B over " + x.SteadyFrames + " frames, " + x.SteadyAllocFrames
            + " frames allocated; of those frames " + x.GrowthFrames + " grew a pool (" + x.GrowthBytes + " B); without them: " + x.QuietBytes + " B over "
            + x.QuietFrames + " frames, " + x.QuietAllocFrames + " allocated; save frames: " + x.SaveFrames + ", " + x.SaveFrameBytes + " B");
        if (r.Saves.Count > 0)
            b.AppendLine("saves: " + r.Saves.Count + " (" + F(x.SavesPerSecond, 2) + " per second), " + Unchanged(r)
                + " of them equal to the file and not written again");
        // Breaches were added in frame order and are not sorted, so these are the first twelve of
        // the run, not the slowest; the JSON lists them all.
        if (x.Breaches.Count > 0)
        {
            b.Append("breach frames (ms / B):");
            for (int i = 0; i < x.Breaches.Count && i < 12; i++)
                b.Append(' ').Append(F(x.Breaches[i].Ms)).Append('/').Append(x.Breaches[i].Bytes.ToString(Inv));
            if (x.Breaches.Count > 12) b.Append(" …");
            b.AppendLine();
        }
        b.AppendLine("frames with at least " + ScenarioResult.FullEnemies + " enemies and " + ScenarioResult.FullBullets + " bullets alive: "
            + F(r.FullFrameShare() * 100, 1) + " %");
        if (r.Kind is ScenarioKind.KillHeavy or ScenarioKind.FullField)
            b.AppendLine("kills " + r.Deaths + ", payments " + r.KillsPaid + ", coins gained " + F(r.CoinGain, 0) + ", paid for kills " + F(r.KillCoins, 0));
        if (r.Census is { } census)
        {
            b.AppendLine();
            b.AppendLine(census.Markdown(ScenarioRunner.Frame));
        }
        b.AppendLine();
        b.AppendLine("pool sizes over time (s → objects):");
        b.AppendLine();
        // The union over all samples is needed because a pool may be missing from some of them.
        // Ordinal sorting keeps the row order the same on every machine.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in r.PoolSamples) foreach (var n in s.Sizes.Keys) names.Add(n);
        b.Append("| pool |");
        foreach (var s in r.PoolSamples) b.Append(' ').Append(F(s.Seconds, 0)).Append(" |");
        b.AppendLine();
        b.Append("|---|");
        foreach (var _ in r.PoolSamples) b.Append("---|");
        b.AppendLine();
        foreach (var n in names)
        {
            b.Append("| ").Append(n).Append(" |");
            // One cell per sample, in the order of the header's columns; "-" marks a pool absent
            // from that sample, as distinct from one of size 0.
            foreach (var s in r.PoolSamples) b.Append(' ').Append(s.Sizes.TryGetValue(n, out int v) ? v.ToString(Inv) : "-").Append(" |");
            b.AppendLine();
        }
        b.AppendLine();
        // Failures is filled by ScenarioResult.Check, which is not called here, so it has to run
        // before the report is made.
        b.AppendLine(r.Failures.Count == 0 ? "checks: passed" : "checks FAILED: " + string.Join("; ", r.Failures));
        return b.ToString();
    }

    /// <summary>
    /// Holds the figures unrounded. The render passes, the census and the load average appear only
    /// in the markdown.
    /// </summary>
    public static string Json(ScenarioResult r)
    {
        var x = Compute(r);
        using var ms = new MemoryStream();
        // The writer buffers its output; leaving this block disposes it and flushes the rest into
        // the stream, so the bytes may be taken only afterwards.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scenario", ScenarioRunner.Letter(r.Kind));
            w.WriteString("kind", r.Kind.ToString());
            w.WriteNumber("seed", ScenarioRunner.Seed);
            w.WriteNumber("warmupSeconds", r.WarmupSeconds);
            w.WriteNumber("minutes", r.Minutes);
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("cores", Environment.ProcessorCount);
            w.WriteNumber("wallSeconds", r.WallSeconds);
            // An unknown CPU time leaves the property out rather than writing -1.
            if (r.ThreadCpuSeconds >= 0) w.WriteNumber("threadCpuSeconds", r.ThreadCpuSeconds);
            w.WriteNumber("gen0Collections", r.Gen0Collections);
            WriteSpread(w, "logicMs", x.Logic);
            WriteSpread(w, "logicMsNoBreach", x.LogicNoBreach);
            w.WriteStartArray("breachFrames");
            foreach (var (frame, msv, bytes) in x.Breaches)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", frame);
                w.WriteNumber("ms", msv);
                w.WriteNumber("bytes", bytes);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("steadyBytesTotal", x.SteadyBytes);
            w.WriteNumber("steadyFrames", x.SteadyFrames);
            w.WriteNumber("steadyFramesAllocating", x.SteadyAllocFrames);
            WriteSpread(w, "steadyBytesPerFrame", x.SteadyPerFrame);
            w.WriteNumber("poolGrowthFrames", x.GrowthFrames);
            w.WriteNumber("poolGrowthBytes", x.GrowthBytes);
            w.WriteNumber("quietBytesTotal", x.QuietBytes);
            w.WriteNumber("quietFrames", x.QuietFrames);
            w.WriteNumber("quietFramesAllocating", x.QuietAllocFrames);
            WriteSpread(w, "quietBytesPerFrame", x.QuietPerFrame);
            w.WriteNumber("saveFrames", x.SaveFrames);
            w.WriteNumber("saveFramesBytesTotal", x.SaveFrameBytes);
            WriteSpread(w, "saveFrameBytes", x.SaveFramePerFrame);
            WriteSpread(w, "enemies", x.Enemies);
            WriteSpread(w, "bullets", x.Bullets);
            // A fraction from 0 to 1 here, while the markdown shows it as a percentage.
            w.WriteNumber("fullFrameShare", r.FullFrameShare());
            w.WriteNumber("saves", r.Saves.Count);
            w.WriteNumber("savesUnchanged", Unchanged(r));
            w.WriteNumber("savesPerSecond", x.SavesPerSecond);
            WriteSpread(w, "saveSerializeMs", x.Serialize);
            WriteSpread(w, "saveWriteMs", x.Write);
            WriteSpread(w, "saveFlushMs", x.Flush);
            WriteSpread(w, "saveWriteNoFlushMs", x.WriteNoFlush);
            WriteSpread(w, "saveTotalMs", x.SaveTotal);
            w.WriteBoolean("mainBoard", r.Board);
            w.WriteNumber("merges", r.Merges);
            w.WriteNumber("rewardBoxes", r.RewardBoxes);
            w.WriteNumber("deaths", r.Deaths);
            w.WriteNumber("killsPaid", r.KillsPaid);
            w.WriteNumber("coinGain", r.CoinGain);
            w.WriteNumber("killCoins", r.KillCoins);
            w.WriteStartArray("pools");
            foreach (var s in r.PoolSamples)
            {
                w.WriteStartObject();
                w.WriteNumber("seconds", s.Seconds);
                // Pool names become properties beside "seconds"; a pool absent from a sample has
                // no property in its object.
                foreach (var (n, v) in s.Sizes) w.WriteNumber(n, v);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("failures");
            foreach (var f in r.Failures) w.WriteStringValue(f);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// The count lets a reader tell an empty series from one whose values really were 0.
    /// Utf8JsonWriter throws on NaN and infinity, so the zeros Spread.Of returns for an empty list
    /// matter here.
    /// </summary>
    static void WriteSpread(Utf8JsonWriter w, string name, Spread s)
    {
        w.WriteStartObject(name);
        w.WriteNumber("count", s.Count);
        w.WriteNumber("median", s.Median);
        w.WriteNumber("p99", s.P99);
        w.WriteNumber("max", s.Max);
        w.WriteNumber("mean", s.Mean);
        w.WriteEndObject();
    }
}
