using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keepfire.Engine;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Storage;

namespace Keepfire.Scenarios;

/// <summary>
/// A fresh save's hour of headless play, as the executable runs it (`--headless --frames 216000`):
/// timed as whole processes of the built executable, then once in this process with the frame's phases
/// timed. Nothing is scripted: the game plays itself from a new data folder.
/// </summary>
public static class HourRun
{
    public const int Frames = 216_000;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        int runs = 3, frames = Frames;
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], inv);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], inv);
            else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else
            {
                Console.Error.WriteLine("usage: hour [--runs N] [--frames F] [--out DIR]  (unknown: " + args[i] + ")");
                return 2;
            }
        }
        string root = RepoRoot();
        string folder = Path.Combine(Path.GetTempPath(), "keepfire-hour-" + Environment.ProcessId.ToString(inv));
        var b = new StringBuilder();
        b.AppendLine("## A fresh save's hour, headless (" + frames.ToString(inv) + " frames at 60 Hz)");
        b.AppendLine();
        double realSeconds = frames / 60.0;
        var walls = new List<double>();
        string exe = Executable(root, out string[] prefix);
        for (int r = 0; r < runs; r++)
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var p in prefix) psi.ArgumentList.Add(p);
            foreach (var a in new[] { "--headless", "--frames", frames.ToString(inv), "--data-dir", folder }) psi.ArgumentList.Add(a);
            long t0 = Stopwatch.GetTimestamp();
            using var proc = Process.Start(psi)!;
            // Read both streams to the end so the child never blocks on a full pipe.
            var err = proc.StandardError.ReadToEndAsync();
            proc.StandardOutput.ReadToEnd();
            proc.WaitForExit();
            double wall = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
            if (proc.ExitCode != 0)
            {
                Console.Error.WriteLine("the executable exited " + proc.ExitCode.ToString(inv) + ": " + err.Result);
                return 1;
            }
            walls.Add(wall);
        }
        walls.Sort();
        if (walls.Count > 0)
        {
            double median = walls[(walls.Count - 1) / 2];
            b.AppendLine("the executable (" + Path.GetFileName(prefix.Length > 0 ? prefix[0] : exe) + "), whole process, " + runs.ToString(inv) + " runs: median "
                + median.ToString("F2", inv) + " s (" + walls[0].ToString("F2", inv) + "–" + walls[^1].ToString("F2", inv) + ") = "
                + (realSeconds / median).ToString("F0", inv) + " × real time, " + (median * 1e6 / frames).ToString("F1", inv) + " µs a frame with start-up");
            b.AppendLine();
        }

        // In this process, with the phases timed: the engine as the executable creates it.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        var census = new FrameCensus();
        double inProcess = 0;
        var thread = new Thread(() => inProcess = Profiled(folder, frames, census), 64 * 1024 * 1024) { Name = "hour" };
        thread.Start();
        thread.Join();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        b.AppendLine("in this process: " + inProcess.ToString("F2", inv) + " s of frames (start-up left out) = " + (realSeconds / inProcess).ToString("F0", inv) + " × real time");
        b.AppendLine();
        b.AppendLine(census.Markdown(1 / 60.0));
        string text = b.ToString();
        Console.WriteLine(text);
        outDir ??= Path.Combine(root, "bench", "results");
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "hour.md"), text);
        return 0;
    }

    static double Profiled(string folder, int frames, FrameCensus census)
    {
        var options = new HostOptions { Headless = true, DataDir = folder };
        using var engine = Keepfire.Desktop.Program.CreateEngine(options, new Keepfire.Desktop.GameOptions(), new EngineOptions
        {
            DataFolder = folder,
            AssetFolder = DeviceInfo.FindAssetFolder(),
            LogToConsole = false,
        });
        engine.Profile = census.Profile;
        Keepfire.Engine.Physics.PhysicsWorld.For(engine).Profile = census.Physics;
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) engine.Step(1f / 60f);
        double wall = (Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency;
        engine.Profile = null;
        Keepfire.Engine.Physics.PhysicsWorld.For(engine).Profile = null;
        census.TakeCensus(engine);
        engine.Quit();
        return wall;
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
        throw new InvalidOperationException("no Keepfire.sln above " + AppContext.BaseDirectory);
    }

    // The executable built in this program's configuration: its launcher, else dotnet with its assembly.
    static string Executable(string root, out string[] prefix)
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        string dir = Path.Combine(root, "src", "Keepfire.Desktop", "bin", configuration, "net10.0");
        string launcher = Path.Combine(dir, "Keepfire.Desktop");
        prefix = Array.Empty<string>();
        if (File.Exists(launcher)) return launcher;
        string dll = Path.Combine(dir, "Keepfire.Desktop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("not built: " + dll + " (dotnet build -c " + configuration + ")");
        prefix = new[] { dll };
        return "dotnet";
    }
}
