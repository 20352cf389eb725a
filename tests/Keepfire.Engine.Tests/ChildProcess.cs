using System.Diagnostics;

namespace Keepfire.Engine.Tests;

/// <summary>Starts sibling programs of the repository (built alongside the tests) as child processes.</summary>
public static class ChildProcess
{
    /// <summary>The repository root, found from the test assembly's folder.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
            throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The build configuration the tests were built in (Debug or Release).</summary>
    public static string Configuration =>
        new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;

    public static string ProjectDll(string folder, string project) =>
        Path.Combine(RepoRoot, folder, project, "bin", Configuration, "net10.0", project + ".dll");

    public static Process Start(string dll, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start " + dll);
    }
}
