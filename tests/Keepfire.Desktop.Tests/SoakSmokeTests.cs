using System.Diagnostics;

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
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Repo.Output("bench/Keepfire.Soak", "Keepfire.Soak.dll"));
            foreach (var a in new[] { "--hours", "0.17", "--data-dir", Path.Combine(dir, "data"), "--result", Path.Combine(dir, "result.txt") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            limit.CancelAfter(TimeSpan.FromSeconds(120));
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the soak did not end in 2 minutes");
            }
            string output = await stdout + await stderr;
            Assert.True(p.ExitCode == 0, output);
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
