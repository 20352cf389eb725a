using System.Diagnostics;
using System.Globalization;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.MonoGame;

namespace Keepfire.Scenarios;

/// <summary>
/// A scenario's field drawn in a real window on the current display: the desktop game's own start-up
/// (hub, desktop platform, career scene, main board) with the scenario's state, a warm-up, then every
/// presented frame's times and counters for a span of wall-clock seconds. The last frame is saved as a
/// screenshot beside the report, to see what was measured.
/// </summary>
public static class RenderScenario
{
    public const string Usage = "usage: render [A|B|C|D] [--seconds N] [--warmup S] [--out DIR]";

    public static int Run(string[] args)
    {
        var kind = ScenarioKind.Saturation;
        double seconds = 60, warmup = 30;
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i].ToUpperInvariant())
            {
                case "A": kind = ScenarioKind.Saturation; break;
                case "B": kind = ScenarioKind.KillHeavy; break;
                case "C": kind = ScenarioKind.MergeChurn; break;
                case "D": kind = ScenarioKind.FullField; break;
                case "--SECONDS" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--WARMUP" when i + 1 < args.Length: warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--OUT" when i + 1 < args.Length: outDir = args[++i]; break;
                default:
                    Console.Error.WriteLine(Usage + "  (unknown: " + args[i] + ")");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render needs a display: start one (Xvfb :92 -screen 0 1280x2000x24 &) and set DISPLAY");
            return 2;
        }
        outDir ??= RenderReport.ResultsFolder();
        Directory.CreateDirectory(outDir);
        string letter = ScenarioRunner.Letter(kind);
        string folder = Path.Combine(Path.GetTempPath(), "keepfire-render-" + letter + "-" + Environment.ProcessId);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(outDir, "render-" + letter + ".png");
        var recorder = new FrameRecorder(kind, warmup, seconds);
        try
        {
            // No frame limit: the scenario measures what a frame costs to make, as fast as they come.
            var options = new HostOptions { DataDir = folder, Screenshot = shot, Fps = 0 };
            using (var host = new MonoGameHost(options, _ => CreateEngine(folder, kind, recorder)))
            {
                host.FramePresented += recorder.OnPresented;
                host.QuitWhen = () => recorder.Done;
                host.Run();
                host.EngineOrNull?.Dispose();
                if (host.ExitCode != 0) Console.Error.WriteLine("the screenshot could not be written");
            }
        }
        finally
        {
            recorder.LogErrors = RenderReport.ErrorLines(Path.Combine(folder, "keepfire.log"));
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        if (recorder.Failure is not null || recorder.Count == 0)
        {
            Console.Error.WriteLine("render scenario " + letter + " failed: " + (recorder.Failure ?? "no frame was measured"));
            return 1;
        }
        string text = RenderReport.Markdown(recorder, shot);
        Console.WriteLine(text);
        string file = Path.Combine(outDir, "render-" + letter + ".md");
        File.WriteAllText(file, text);
        Console.WriteLine("written: " + file + " and " + shot);
        return 0;
    }

    // The desktop executable's start-up, with the scenario's driver riding along on a kept node.
    static GameEngine CreateEngine(string folder, ScenarioKind kind, FrameRecorder recorder)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataFolder = folder,
            AssetFolder = RenderReport.AssetFolder(),
            RandomSeed = ScenarioRunner.Seed,
            LogToConsole = false,
        });
        engine.Preferences.SetInt(Keepfire.Toturial.ToturialModule.SkipOnFreshSavePref, 1);
        TitleScene.Register(engine);
        engine.Scenes.LoadNow(TitleScene.Name);
        var driver = new Node("ScenarioDriver");
        driver.KeepAcrossLoads();
        driver.AddComponent(new ScenarioDriver(kind, recorder));
        GameStart.Run(engine);
        return engine;
    }

    /// <summary>Puts the scenario's state in before "Main" builds, its tweaks once the field is up, and its script every frame.</summary>
    sealed class ScenarioDriver(ScenarioKind kind, FrameRecorder recorder) : Behaviour
    {
        int phase;

        protected override void Update()
        {
            var client = Client.Ins;
            if (client is null || !client.Inited) return;
            switch (phase)
            {
                case 0:
                    if (Engine.Scenes.Active?.Name == MainScene.Name)
                    {
                        recorder.Failure = "the career scene was built before the scenario's state went in";
                        phase = 3;
                        return;
                    }
                    CareerScenario.BeforeCareer(client, kind);
                    phase = 1;
                    break;
                case 1:
                    if (RestingBaseManager.Ins is { isInited: true } && WeaponBaseManager.Ins is { isInited: true } && SpawnEnemy.Ins is not null)
                    {
                        CareerScenario.AfterCareer(client, kind);
                        recorder.CareerStarted = Stopwatch.GetTimestamp();
                        phase = 2;
                    }
                    break;
                case 2:
                    CareerScenario.Tick(client, kind, Engine.Time.UnscaledDeltaTime);
                    recorder.Enemies = SpawnEnemy.Ins?.enemyList.Count ?? 0;
                    recorder.Bullets = ScenarioRunner.LiveCount(Bullet.PoolName);
                    break;
            }
        }
    }
}

/// <summary>Every presented frame of the measured span, in arrays made before it starts.</summary>
public sealed class FrameRecorder
{
    public readonly ScenarioKind Kind;
    public readonly double WarmupSeconds, Seconds;
    public readonly double[] FrameMs, UpdateMs, DrawMs, PresentMs, IntervalMs;
    public readonly int[] DrawCalls, UIDrawCalls, WorldDrawCalls, Glyphs, EnemyCounts, BulletCounts;

    /// <summary>Stopwatch time the field was set up (0 until then); written by the scenario's driver.</summary>
    public long CareerStarted;
    public int Enemies, Bullets;
    public string? Failure;

    /// <summary>The error lines of the game's log over the whole run.</summary>
    public List<string> LogErrors = new();

    /// <summary>Glyphs rasterised and frames presented before the measured span (start-up and warm-up).</summary>
    public long GlyphsBefore, FramesBefore;
    public double MeasuredWallSeconds;
    public int Count;
    long measureStart;

    public FrameRecorder(ScenarioKind kind, double warmupSeconds, double seconds)
    {
        Kind = kind;
        WarmupSeconds = warmupSeconds;
        Seconds = seconds;
        // Room for 2000 frames a second; past that the span ends early.
        int capacity = (int)Math.Ceiling(seconds * 2000) + 1;
        FrameMs = new double[capacity];
        UpdateMs = new double[capacity];
        DrawMs = new double[capacity];
        PresentMs = new double[capacity];
        IntervalMs = new double[capacity];
        DrawCalls = new int[capacity];
        UIDrawCalls = new int[capacity];
        WorldDrawCalls = new int[capacity];
        Glyphs = new int[capacity];
        EnemyCounts = new int[capacity];
        BulletCounts = new int[capacity];
    }

    public bool Done { get; private set; }

    public void OnPresented(MonoGameHost host)
    {
        if (Done) return;
        var s = host.Stats;
        if (Failure is not null) { Done = true; return; }
        if (CareerStarted == 0) return;
        long now = s.PresentedAt;
        if (measureStart == 0)
        {
            if (RenderStatsMs(now - CareerStarted) < WarmupSeconds * 1000) return;
            measureStart = now;
            GlyphsBefore = s.TotalGlyphsRasterised;
            FramesBefore = s.Frames;
            return;
        }
        int i = Count++;
        FrameMs[i] = s.FrameMs;
        UpdateMs[i] = s.UpdateMs;
        DrawMs[i] = s.DrawMs;
        PresentMs[i] = s.PresentMs;
        IntervalMs[i] = s.IntervalMs;
        DrawCalls[i] = s.DrawCalls;
        UIDrawCalls[i] = s.UIDrawCalls;
        WorldDrawCalls[i] = s.WorldDrawCalls;
        Glyphs[i] = s.GlyphsRasterised;
        EnemyCounts[i] = Enemies;
        BulletCounts[i] = Bullets;
        MeasuredWallSeconds = RenderStatsMs(now - measureStart) / 1000;
        if (MeasuredWallSeconds >= Seconds || Count == FrameMs.Length) Done = true;
    }

    static double RenderStatsMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
