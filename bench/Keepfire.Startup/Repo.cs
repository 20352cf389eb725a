using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Keepfire.Startup;

/// <summary>Where the checkout and the timed programs are: the just-in-time builds of this configuration, and native publishes.</summary>
public static class Repo
{
#if DEBUG
    public const string Configuration = "Debug";
#else
    public const string Configuration = "Release";
#endif

    /// <summary>A program to start: its native launcher, else "dotnet" with its assembly first.</summary>
    public sealed record Runnable(string Path, string[] Prefix, string Folder);

    public static string Root()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(System.IO.Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
        throw new InvalidOperationException("no Keepfire.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The just-in-time build beside this program's own (a project reference builds it first).</summary>
    public static Runnable Program(string root, string projectDir, string name)
    {
        string dir = System.IO.Path.Combine(root, projectDir, "bin", Configuration, "net10.0");
        string launcher = System.IO.Path.Combine(dir, name);
        if (File.Exists(launcher)) return new Runnable(launcher, Array.Empty<string>(), dir);
        string dll = System.IO.Path.Combine(dir, name + ".dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("not built: " + dll + " (dotnet build -c " + Configuration + ")");
        return new Runnable("dotnet", new[] { dll }, dir);
    }

    /// <summary>This machine's runtime identifier as the publish command takes it ("linux-x64").</summary>
    public static string Rid()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        return os + "-" + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
    }

    /// <summary>
    /// Publishes a project ahead of time (as a release is) into <paramref name="into"/> and answers the
    /// executable; the project file says that its publish is native.
    /// </summary>
    public static Runnable PublishNative(string root, string projectDir, string name, string into, TextWriter log)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", System.IO.Path.Combine(root, projectDir), "-c", "Release", "-r", Rid(), "-o", into, "-nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("dotnet publish " + projectDir + " failed:\n" + output + err.Result);
        string exe = System.IO.Path.Combine(into, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(exe)) throw new InvalidOperationException("the publish of " + projectDir + " made no " + exe);
        log.WriteLine("published " + projectDir + " natively in " + sw.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        return new Runnable(exe, Array.Empty<string>(), into);
    }
}
