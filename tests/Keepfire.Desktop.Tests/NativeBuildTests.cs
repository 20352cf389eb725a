using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// The release build, published once for the tests of this class: the desktop game compiled ahead of time
/// into one native executable with its assets beside it, as a player gets it. Trimming leaves out what
/// nothing visibly uses, so code that reaches something only by reflection works in every other test and
/// fails here first.
/// </summary>
public sealed class NativeBuild : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "keepfire-native-" + Guid.NewGuid().ToString("N"));

    /// <summary>The published executable, or null with <see cref="Problem"/> saying why.</summary>
    public string? Executable { get; }

    public string Problem { get; } = "";

    /// <summary>True when the machine cannot compile native code at all (no linker): the tests skip.</summary>
    public bool Unsupported { get; }

    public NativeBuild()
    {
        if (!OperatingSystem.IsLinux())
        {
            (Unsupported, Problem) = (true, "the native build is tested on Linux");
            return;
        }
        if (WindowSession.FindTool("clang") is null)
        {
            (Unsupported, Problem) = (true, "no clang on PATH: native compilation needs clang and zlib1g-dev (.ci/run installs them)");
            return;
        }
        string rid = "linux-" + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        string output = Path.Combine(Folder, "publish");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(Repo.Root, "src", "Keepfire.Desktop"), "-c", "Release", "-r", rid, "-o", output, "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            Problem = "dotnet publish did not finish in 15 minutes";
            return;
        }
        string log = stdout + stderr.Result;
        string exe = Path.Combine(output, "Keepfire.Desktop");
        if (p.ExitCode != 0 || !File.Exists(exe)) Problem = "dotnet publish failed (exit " + p.ExitCode + "):\n" + log;
        // Warnings are errors in our own code; the compiler's trimming and AOT analysis of the packages must be clean too.
        else if (log.Contains("warning IL", StringComparison.Ordinal)) Problem = "the native compilation warned:\n" + log;
        else Executable = exe;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public sealed class NativeBuildTests(NativeBuild build) : IClassFixture<NativeBuild>
{
    string Executable()
    {
        if (build.Unsupported) Assert.Skip(build.Problem);
        Assert.True(build.Executable is not null, build.Problem);
        return build.Executable!;
    }

    [Fact]
    public void The_published_game_is_one_native_executable_with_its_assets_beside_it()
    {
        string exe = Executable();
        string dir = Path.GetDirectoryName(exe)!;
        // Self-contained and ahead of time: no managed assemblies or runtime to load beside it.
        Assert.Empty(Directory.GetFiles(dir, "*.dll"));
        Assert.False(File.Exists(Path.Combine(dir, "Keepfire.Desktop.runtimeconfig.json")));
        foreach (var asset in new[] { "Data.json", "ClientConfig.txt", "en/UIPanelText.json", "fonts/DroidSansFallbackFull.ttf", "Sprites/Game/tile_grass.png" })
            Assert.True(File.Exists(Path.Combine(dir, "assets", asset)), "missing asset " + asset);
    }

    [Fact]
    public void The_published_game_plays_600_frames_headless_and_saves()
    {
        string exe = Executable();
        using var s = new WindowSession();
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--headless", "--frames", "600" }, display: null, executable: exe);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        Assert.True(File.Exists(Path.Combine(s.DataDir, "SaveData")), "no save: " + r.Stdout);
        Assert.Contains("\"CurrentRank\"", File.ReadAllText(Path.Combine(s.DataDir, "SaveData")));
        string log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.Contains("[客户端]初始化完成", log);
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEPTION ", log);
    }

    [Fact]
    public void The_published_game_draws_the_career_board_in_a_window()
    {
        string exe = Executable();
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        string shot = Path.Combine(s.Folder, "shot.png");
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--frames", "120", "--screenshot", shot }, display, executable: exe);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot: " + r.Stdout + r.Stderr);
        WindowSession.AssertCareerBoard(WindowSession.ReadPng(shot));
        string log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEPTION ", log);
    }
}
