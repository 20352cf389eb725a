
namespace Keepfire.Desktop.Tests;

/// <summary>
/// Ten game minutes of the soak runner: the executable's start-up on a fake clock across a midnight, the scripted
/// player through the pointer, quit, and a fresh game on the same folder that must come back to the save.
/// </summary>
public sealed class SoakSmokeTests
{
    [Fact]
    public async Task Ten_minutes_of_scripted_play_across_midnight_log_no_error_and_reload_to_the_saved_state()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keepfire-soak-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, output) = await SoakProcess.Run(dir, "the soak", "--hours", "0.17");
            Assert.True(exitCode == 0, output);
            Assert.Contains("day change: seen 1 time(s)", output);
            Assert.Contains("came back equal to the save on quit", output);
            Assert.Contains("RESULT: PASS", File.ReadAllText(Path.Combine(dir, "result.txt")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
