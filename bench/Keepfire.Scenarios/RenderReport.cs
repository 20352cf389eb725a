/*
 * Turns the per-frame arrays of a FrameRecorder into a markdown report. Markdown takes the
 * recorder's Count as the length of the valid data, Of passes that many leading values to
 * Spread.Of, and Row lays the resulting figures out as one table line. Numbers are formatted with
 * the invariant culture, so reports from different machines can be compared. The folder lookups
 * and the log filter stand apart from this path and take nothing from the recorder.
 */
using System.Globalization;
using System.Text;

namespace Keepfire.Scenarios;

/// <summary>The window run's figures as a markdown table.</summary>
public static class RenderReport
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The game's full asset folder (fonts and sprites too) copied beside this program.</summary>
    public static string AssetFolder() => Keepfire.Engine.Storage.DeviceInfo.FindAssetFolder();

    /// <summary>bench/results of the checkout the command runs in, else the current folder.</summary>
    public static string ResultsFolder()
    {
        // Climbs from the current directory, not from the program's own; Parent is null above the
        // root, which ends the search.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Keepfire.sln"))) return Path.Combine(dir.FullName, "bench", "results");
        // A results folder below the current directory. Either way the path is only put together
        // here, not created.
        return Path.Combine(Environment.CurrentDirectory, "results");
    }

    /// <summary>
    /// A missing log gives an empty list, not an exception. The match is case-sensitive and
    /// includes the spaces around the word, so "ERRORS" or "error" does not count; a line with both
    /// markers is added once.
    /// </summary>
    public static List<string> ErrorLines(string log)
    {
        var lines = new List<string>();
        if (!File.Exists(log)) return lines;
        foreach (var line in File.ReadLines(log))
            if (line.Contains(" ERROR ", StringComparison.Ordinal) || line.Contains(" EXCEPTION ", StringComparison.Ordinal)) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Copies only the first count entries, because unused slots after them would distort the
    /// median and mean. count must not exceed the array's length.
    /// </summary>
    static Spread Of(double[] values, int count)
    {
        var list = new List<double>(count);
        for (int i = 0; i < count; i++) list.Add(values[i]);
        return Spread.Of(list);
    }

    /// <summary>
    /// Widens the counts to double so they go through the same Spread and Row as the times.
    /// </summary>
    static Spread Of(int[] values, int count)
    {
        var list = new List<double>(count);
        for (int i = 0; i < count; i++) list.Add(values[i]);
        return Spread.Of(list);
    }

    /// <summary>
    /// The digits become part of the format string: F(2.5, 3) uses "F3" and gives "2.500".
    /// </summary>
    static string F(double v, int digits) => v.ToString("F" + digits.ToString(Inv), Inv);

    /// <summary>
    /// The column order here has to match the table header written in Markdown.
    /// </summary>
    static string Row(string name, Spread s, string unit, int digits = 3) =>
        "| " + name + " | " + F(s.Median, digits) + " | " + F(s.P99, digits) + " | " + F(s.Max, digits) + " | " + F(s.Mean, digits) + " | " + unit + " |";

    public static string Markdown(FrameRecorder r, string screenshot)
    {
        int n = r.Count;
        long glyphs = 0;
        int glyphFrames = 0;
        // Sums the glyphs and counts the frames that had at least one: 0, 3, 0, 5 gives 8 glyphs
        // in 2 frames.
        for (int i = 0; i < n; i++)
        {
            glyphs += r.Glyphs[i];
            if (r.Glyphs[i] > 0) glyphFrames++;
        }
        var sb = new StringBuilder();
        sb.Append("# Render scenario ").Append(ScenarioRunner.Letter(r.Kind)).Append(" (").Append(r.Kind).AppendLine(") in the window");
        sb.AppendLine();
        // The window size and vsync are fixed text here, not values read from the recorder; the
        // display and core count come from the environment.
        sb.Append("- display ").Append(Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)")
          .Append(", window 540x960, vsync asked, ").Append(Environment.ProcessorCount.ToString(Inv)).AppendLine(" cores");
        sb.Append("- warm-up ").Append(F(r.WarmupSeconds, 0)).Append(" s after the field was set up (")
          .Append(r.FramesBefore.ToString(Inv)).Append(" frames since the window opened, ")
          .Append(r.GlyphsBefore.ToString(Inv)).AppendLine(" glyphs rasterised by then)");
        // The rate is presented frames over wall time: 600 frames in 10 s print as 60.0. The lower
        // bound avoids dividing by a zero time.
        sb.Append("- measured ").Append(n.ToString(Inv)).Append(" presented frames in ").Append(F(r.MeasuredWallSeconds, 1))
          .Append(" s of wall time (").Append(F(n / Math.Max(1e-9, r.MeasuredWallSeconds), 1)).AppendLine(" frames/s)");
        sb.Append("- screenshot of the frame after the span: ").AppendLine(screenshot);
        sb.AppendLine();
        sb.AppendLine("| per frame | median | p99 | max | mean | unit |");
        sb.AppendLine("|---|---|---|---|---|---|");
        // Names indented by two spaces are parts of the row above. Each row's statistics come from
        // its own array, so the medians or p99s of the parts need not add up to those of the
        // whole.
        sb.AppendLine(Row("update + draw (CPU, before present)", Of(r.FrameMs, n), "ms"));
        sb.AppendLine(Row("  update (engine step)", Of(r.UpdateMs, n), "ms"));
        sb.AppendLine(Row("  draw (render passes, batches)", Of(r.DrawMs, n), "ms"));
        sb.AppendLine(Row("present (swap)", Of(r.PresentMs, n), "ms"));
        sb.AppendLine(Row("interval between presents (wall)", Of(r.IntervalMs, n), "ms"));
        // Whole numbers per frame, but their mean can be a fraction, hence one digit instead of
        // the default three.
        sb.AppendLine(Row("draw calls (device)", Of(r.DrawCalls, n), "calls", 1));
        sb.AppendLine(Row("  UI batcher flushes", Of(r.UIDrawCalls, n), "calls", 1));
        sb.AppendLine(Row("  world batch sends", Of(r.WorldDrawCalls, n), "calls", 1));
        sb.AppendLine(Row("glyphs rasterised (atlas misses)", Of(r.Glyphs, n), "glyphs", 2));
        sb.AppendLine(Row("enemies alive", Of(r.EnemyCounts, n), "", 1));
        sb.AppendLine(Row("bullets alive", Of(r.BulletCounts, n), "", 1));
        sb.AppendLine();
        sb.Append("Glyphs rasterised during the span: ").Append(glyphs.ToString(Inv)).Append(", in ")
          .Append(glyphFrames.ToString(Inv)).AppendLine(" frames.");
        sb.Append("Error lines in the game's log over the whole run: ").Append(r.LogErrors.Count.ToString(Inv)).AppendLine(r.LogErrors.Count == 0 ? "." : ":");
        // Lists at most five lines, while the count above gives the full number.
        for (int i = 0; i < r.LogErrors.Count && i < 5; i++) sb.Append("    ").AppendLine(r.LogErrors[i]);
        return sb.ToString();
    }
}
