using System.Diagnostics;

namespace Keepfire.Desktop.Tests;

/// <summary>The soak runner as a child process, as its tests start it: a data folder and a result file of its own.</summary>
internal static class SoakProcess
{
    /// <summary>Runs it with <paramref name="args"/> (plus its folders under <paramref name="dir"/>); exit code and all it printed.</summary>
    public static Task<(int ExitCode, string Output)> Run(string dir, string what, params string[] args) =>
        Run(what, [.. args, "--data-dir", Path.Combine(dir, "data"), "--result", Path.Combine(dir, "result.txt")]);

    /// <summary>Runs it with exactly <paramref name="args"/> (the bot report keeps its runs' folders itself).</summary>
    public static async Task<(int ExitCode, string Output)> Run(string what, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Repo.Output("bench/Keepfire.Soak", "Keepfire.Soak.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        limit.CancelAfter(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail(what + " did not end in 2 minutes");
        }
        return (p.ExitCode, await stdout + await stderr);
    }
}
