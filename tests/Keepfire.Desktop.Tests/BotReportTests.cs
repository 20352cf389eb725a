namespace Keepfire.Desktop.Tests;

/// <summary>
/// A few game minutes of the playing bot's report on one seed: two launches (so the offline reward is paid
/// after the absence between them), the report, its tables and its plots written.
/// </summary>
public sealed class BotReportTests
{
    static readonly string[] Sources = { "kills", "boxes", "videos", "offline", "wheel", "sign-in", "bank" };

    [Fact]
    public async Task A_short_report_is_written_with_every_source_and_pays_kills_and_offline()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keepfire-bot-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, output) = await SoakProcess.Run("the bot report",
                ["--bot-report", "--hours", "0.06", "--session-hours", "0.03", "--seeds", "1", "--videos", "sometimes", "--out", dir]);
            Assert.True(exitCode == 0, output);

            // The table of what each source paid names them all in its head.
            string head = File.ReadAllLines(Path.Combine(dir, "bot-report.md")).Single(l => l.StartsWith("| run | kills |", StringComparison.Ordinal));
            foreach (var s in Sources) Assert.Contains("| " + s + " |", head);
            foreach (var png in new[] { "bot-level.png", "bot-rank.png", "bot-income.png", "bot-price.png" })
                Assert.True(new FileInfo(Path.Combine(dir, png)).Length > 1000, png + " missing or empty");

            // What the sources paid, per run: kills always pay; the second launch pays the absence.
            var paid = File.ReadAllLines(Path.Combine(dir, "bot-sources.csv")).Skip(1).Select(l => l.Split(','))
                .ToDictionary(c => c[2], c => double.Parse(c[3], System.Globalization.CultureInfo.InvariantCulture));
            foreach (var s in Sources) Assert.True(paid.ContainsKey(s), "no row for " + s);
            Assert.True(paid["kills"] > 0, "kills paid nothing");
            Assert.True(paid["offline"] > 0, "the launch after the absence paid no offline reward");

            // The first cannon levels come within the first minutes.
            var reached = File.ReadAllLines(Path.Combine(dir, "bot-reached.csv"));
            Assert.Contains(reached, l => l.StartsWith("sometimes,1,level,2,", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
