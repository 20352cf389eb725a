using System.Text.RegularExpressions;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// Ten game minutes of the greedy run: the executable's start-up on a fake clock, a player who buys, merges,
/// fills the wall and takes each rank-up with a tap on the rank-change dialog's button. The career must go on.
/// </summary>
public sealed partial class GreedyRunTests
{
    [Fact]
    public async Task Ten_minutes_of_greedy_play_raise_the_rank_through_the_dialog_and_the_best_cannon_level()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keepfire-greedy-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, output) = await SoakProcess.Run(dir, "the greedy run", "--greedy", "--hours", "0.17");
            // The runner fails on its own when a rank moves without the tap, the player is stuck or the log holds an error.
            Assert.True(exitCode == 0, output);

            // The last row of each table: the rank and the best level reached.
            var ranks = RankRow().Matches(output);
            var levels = LevelRow().Matches(output);
            Assert.NotEmpty(ranks);
            Assert.NotEmpty(levels);
            int rank = int.Parse(ranks[^1].Groups[1].Value), level = int.Parse(levels[^1].Groups[1].Value);
            Assert.True(rank > 1, "the rank stayed at " + rank + ":\n" + output);
            Assert.True(level > 1, "the best cannon level stayed at " + level + ":\n" + output);
            var taps = Regex.Match(output, @"rank-ups taken (\d+)");
            Assert.Equal(rank - 1, int.Parse(taps.Groups[1].Value));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // "| rank | minute | kills to leave it | best cannon level then | kills in all |"
    [GeneratedRegex(@"^\| (\d+) \| [\d.]+ \| [\d?]+ \| \d+ \| \d+ \|\r?$", RegexOptions.Multiline)]
    private static partial Regex RankRow();

    // "| level | minute | rank then |"
    [GeneratedRegex(@"^\| (\d+) \| [\d.]+ \| \d+ \|\r?$", RegexOptions.Multiline)]
    private static partial Regex LevelRow();
}
