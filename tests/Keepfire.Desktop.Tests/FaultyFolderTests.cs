using System.Diagnostics;
using System.Text;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// The real executable on a data folder that is full or read-only (a tmpfs of its own): it plays, quits with
/// exit code 0, and leaves the files there as they were, at this launch and the next.
/// </summary>
public sealed class FaultyFolderTests
{
    // A folder as a first run leaves it, its log ending on a page boundary so that any line more needs space.
    internal static MountedFolder PlayedFolder(WindowSession s, out string data)
    {
        var m = MountedFolder.TryCreate(512, out string reason);
        if (m is null) Assert.Skip(reason);
        data = Path.Combine(m.Path, "data");
        var r = s.Run(new[] { "--data-dir", data, "--headless", "--frames", "120" }, display: null);
        Assert.True(r.ExitCode == 0, "first run: exit " + r.ExitCode + ": " + r.Stderr);
        string log = Path.Combine(data, "keepfire.log");
        long length = new FileInfo(log).Length;
        File.AppendAllText(log, new string('-', (int)(4096 - length % 4096 - 1)) + "\n");
        return m;
    }

    // Every file but the log, as "relative path: length, hash", in order: a diff names the file that changed.
    internal static List<string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("keepfire.log", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(dir, f) + ": " + new FileInfo(f).Length + ", "
                + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))[..16])
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void On_a_full_folder_the_game_runs_and_quits_with_zero_at_this_launch_and_the_next()
    {
        using var s = new WindowSession();
        using var m = PlayedFolder(s, out string data);
        m.Fill();
        var before = Snapshot(m.Path);
        for (int launch = 0; launch < 2; launch++)
        {
            var r = s.Run(new[] { "--data-dir", data, "--headless", "--frames", "120" }, display: null);
            Assert.True(r.ExitCode == 0, "launch " + launch + ": exit " + r.ExitCode + ": " + r.Stderr);
            Assert.DoesNotContain("Unhandled", r.Stderr);
            Assert.Contains("[Logger] log file " + Path.Combine(data, "keepfire.log") + " cannot be written", r.Stderr);
            Assert.Contains("[Save Data]", r.Stderr);
            Assert.Equal(before, Snapshot(m.Path)); // the save untouched, no temporary file left
        }
    }

    [Fact]
    public void On_a_read_only_folder_the_game_runs_says_so_and_changes_nothing()
    {
        using var s = new WindowSession();
        using var m = PlayedFolder(s, out string data);
        string fresh = Path.Combine(m.Path, "fresh");
        Directory.CreateDirectory(fresh);
        m.MakeReadOnly();
        var before = Snapshot(m.Path);
        // A folder played before (its lock file is there) and one never played (none can be made).
        foreach (var (dir, lockNote) in new[] { (data, "its lock is held read-only"), (fresh, "runs without the folder's lock") })
        {
            var r = s.Run(new[] { "--data-dir", dir, "--headless", "--frames", "120" }, display: null);
            Assert.True(r.ExitCode == 0, dir + ": exit " + r.ExitCode + ": " + r.Stderr);
            Assert.DoesNotContain("already running", r.Stderr);
            Assert.Contains("[DataFolderLock] the data folder " + dir + " cannot be written", r.Stderr);
            Assert.Contains(lockNote, r.Stderr);
            Assert.Contains("[客户端]初始化完成", r.Stdout);
        }
        Assert.Equal(before, Snapshot(m.Path));
    }
}

/// <summary>F12 in the real window on a full folder: the screenshot fails, is logged, and leaves nothing behind.</summary>
[Collection(DrivenWindow.Name)]
public sealed class FullFolderScreenshotWindowTests
{
    [Fact]
    public void A_screenshot_on_a_full_folder_fails_with_a_log_line_and_leaves_no_file()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to press F12 in the window");
        using var s = new WindowSession();
        using var m = FaultyFolderTests.PlayedFolder(s, out string data);
        m.Fill();
        var before = FaultyFolderTests.Snapshot(m.Path);

        using var game = new WatchedGame(display, "--data-dir", data);
        Assert.True(game.WaitFor("[客户端]初始化完成", TimeSpan.FromSeconds(60)), "the hub did not start: " + game.Output);
        var x = new XDo(display);
        string window = "";
        Assert.True(Until(() => (window = x.Out("search", "--onlyvisible", "--pid", game.Process.Id.ToString()).Split('\n')[0].Trim()).Length > 0,
            TimeSpan.FromSeconds(30)), "no window");
        // The key counts once the window has the focus; pressed again until the game says what became of it.
        Assert.True(Until(() =>
        {
            x.Run("windowfocus", window);
            x.Run("key", "--window", window, "--delay", "100", "F12");
            return game.WaitFor("[screenshot]", TimeSpan.FromSeconds(3));
        }, TimeSpan.FromSeconds(40)), "no screenshot line: " + game.Output);
        Assert.True(WindowSession.Stop(game.Process, TimeSpan.FromSeconds(20)), "the game did not quit");
        Assert.True(game.Process.ExitCode == 0, "exit " + game.Process.ExitCode + ": " + game.Output);
        Assert.Contains("No space left on device", game.Output);
        Assert.Equal(before, FaultyFolderTests.Snapshot(m.Path)); // no PNG, no temporary file, the save as it was
    }

    static bool Until(Func<bool> condition, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit) if (condition()) return true;
        return false;
    }


    /// <summary>The game in a window, its console read as it comes: its log file may be the thing that fails.</summary>
    sealed class WatchedGame : IDisposable
    {
        readonly StringBuilder output = new();
        readonly object gate = new();
        public readonly Process Process;

        public WatchedGame(string display, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(WindowSession.ExecutableDll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            Process = Process.Start(psi)!;
            Process.OutputDataReceived += (_, e) => Add(e.Data);
            Process.ErrorDataReceived += (_, e) => Add(e.Data);
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        void Add(string? line)
        {
            if (line is null) return;
            lock (gate)
            {
                output.AppendLine(line);
                Monitor.PulseAll(gate);
            }
        }

        public string Output
        {
            get { lock (gate) return output.ToString(); }
        }

        /// <summary>Waits for a line holding <paramref name="text"/>, woken by each line the game prints.</summary>
        public bool WaitFor(string text, TimeSpan limit)
        {
            var sw = Stopwatch.StartNew();
            lock (gate)
            {
                while (!output.ToString().Contains(text, StringComparison.Ordinal))
                {
                    var left = limit - sw.Elapsed;
                    if (left <= TimeSpan.Zero) return false;
                    // Woken by the next line; the bound only notices a game that ended without one.
                    if (!Monitor.Wait(gate, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1)) && Process.HasExited) return false;
                }
                return true;
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
            Process.Dispose();
        }
    }
}
