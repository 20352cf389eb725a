/*
 * Finds built programs through Repo and runs them with the dotnet host.
 */
using System.Diagnostics;

namespace Keepfire.Engine.Tests;

/// <summary>Starts sibling programs of the repository (built alongside the tests) as child processes.</summary>
public static class ChildProcess
{
    public static string RepoRoot => Repo.Root;

    public static string ProjectDll(string folder, string project) =>
        Repo.Output(Path.Combine(folder, project), project + ".dll");

    public static Process Start(string dll, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        // Redirection needs UseShellExecute off. The caller gets the running process and should
        // read both streams, because a child blocks once a pipe is full.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Adds to the inherited environment, replacing variables of the same name.
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start " + dll);
    }
}
