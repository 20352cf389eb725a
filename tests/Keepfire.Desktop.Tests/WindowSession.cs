using System.Diagnostics;
using StbImageSharp;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// Runs the real executable as a child process, in a window on the current display or on a virtual
/// display of its own (Xvfb), and reads back its screenshots.
/// </summary>
public sealed class WindowSession : IDisposable
{
    static readonly object Gate = new();
    static string? sharedDisplay;
    static Process? xvfb;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "keepfire-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A save member that has the day's sign-in taken (its stamp far ahead), so the sign-in does not open
    /// over the board these tests look at. Seeded in every session's data folder; a test writing its own
    /// save adds it.
    /// </summary>
    public const string SignedIn = "\"DailySign\":{\"LastSignTime\":4102444800,\"SignDayNum\":0}";

    public WindowSession()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "SaveData"), "{" + SignedIn + "}");
    }

    public string DataDir => Path.Combine(Folder, "data");

    /// <summary>The display to use, or null (with the reason) when there is none and no Xvfb to start.</summary>
    public static string? Display(out string reason)
    {
        reason = "";
        lock (Gate)
        {
            if (sharedDisplay is not null) return sharedDisplay;
            string? env = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(env) && Environment.GetEnvironmentVariable("KEEPFIRE_OWN_XVFB") != "1")
                return sharedDisplay = env;
            string? xvfbPath = FindOnPath("Xvfb");
            if (xvfbPath is null)
            {
                reason = "no display (DISPLAY is unset) and no Xvfb on PATH; install xvfb to run the window tests";
                return null;
            }
            for (int n = 140 + Environment.ProcessId % 50; n < 400; n++)
            {
                if (File.Exists("/tmp/.X" + n + "-lock")) continue;
                var psi = new ProcessStartInfo(xvfbPath)
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1280x2000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                for (int i = 0; i < 50 && !File.Exists("/tmp/.X11-unix/X" + n); i++) Thread.Sleep(100);
                if (p.HasExited) continue;
                xvfb = p;
                // SIGTERM, so the server removes its lock and socket files.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { if (xvfb is { HasExited: false }) kill(xvfb.Id, 15); };
                return sharedDisplay = ":" + n;
            }
            reason = "Xvfb would not start on any display number";
            return null;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static string ExecutableDll => Repo.Output("src/Keepfire.Desktop", "Keepfire.Desktop.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed);

    /// <summary>
    /// Runs the game with these arguments and waits for it to end (at most <paramref name="timeout"/>): the
    /// build of the tests, or the program at <paramref name="executable"/> (a published one).
    /// </summary>
    public Result Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
    {
        var psi = new ProcessStartInfo(executable ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (executable is null) psi.ArgumentList.Add(ExecutableDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (environment is not null)
            foreach (var kv in environment) psi.Environment[kv.Key] = kv.Value;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time: " + stderr.Result);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, sw.Elapsed);
    }

    /// <summary>Starts the game with these arguments and leaves it running (for tests that drive the window).</summary>
    public Process Start(IEnumerable<string> args, string display)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(ExecutableDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Asks a started game to quit as a closed window does (SIGTERM), and waits for it.</summary>
    public static bool Stop(Process p, TimeSpan timeout)
    {
        if (!p.HasExited) kill(p.Id, 15);
        if (p.WaitForExit(timeout)) return true;
        p.Kill(entireProcessTree: true);
        return false;
    }

    public static string? FindTool(string exe) => FindOnPath(exe);

    public static ImageResult ReadPng(string path)
    {
        using var fs = File.OpenRead(path);
        return ImageResult.FromStream(fs, ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// The career board on a 540 × 960 screenshot: grass at the sides of the field, the grey yard of the grid
    /// at the bottom (once the hub is ready the field replaces the title).
    /// </summary>
    public static void AssertCareerBoard(ImageResult img)
    {
        Assert.Equal(540, img.Width);
        Assert.Equal(960, img.Height);
        int grass = 0, yard = 0, total = 0;
        for (int y = img.Height / 5; y < img.Height * 19 / 20; y++)
            for (int x = 0; x < img.Width; x++)
            {
                int i = (y * img.Width + x) * 3;
                byte red = img.Data[i], green = img.Data[i + 1], blue = img.Data[i + 2];
                if (green > red + 30 && green > blue + 40) grass++;
                if (y > img.Height * 4 / 5 && Math.Abs(red - 0xA7) < 14 && Math.Abs(green - 0xB1) < 14 && Math.Abs(blue - 0xC4) < 14) yard++;
                total++;
            }
        Assert.InRange(grass * 100.0 / total, 10.0, 80.0);
        Assert.True(yard > 500, "the grid's yard is not on screen (" + yard + " pixels)");
    }

    /// <summary>Pixels in [x0, x1) × [y0, y1) whose red, green and blue pass <paramref name="match"/>.</summary>
    public static int CountPixels(ImageResult img, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (match(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
            }
        return n;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
