/*
 * Measures what one benchmark scenario costs per frame: time, allocated bytes, saves, breaches,
 * live objects and pool growth. Run makes a temporary folder and a headless host, hands the host
 * to Play and tears both down even when Play throws. Play starts the hub through StartHub, loads
 * the career scene, plays the warm-up unmeasured, then fills one array slot per measured frame and
 * closes with the totals. Hub, game manager and engine are reached through statics, so one run has
 * to finish its teardown before the next begins.
 */
using System.Diagnostics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Hosting;

namespace Keepfire.Scenarios;

/// <summary>
/// Plays one scenario on the real hub and career scene, headless, on the calling thread: warm-up, then
/// the measured frames, each timed and its allocations counted around <see cref="GameEngine.Step"/>.
/// </summary>
public static class ScenarioRunner
{
    public const int Seed = 20260101;
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Seconds of game time, not wall time: at 60 frames a second Play samples the pools every 600
    /// measured frames.
    /// </summary>
    public const float PoolSampleSeconds = 10f;

    /// <summary>
    /// The letter becomes part of the temporary folder's name. A kind without a case of its own
    /// falls through to C, so a new kind shares that letter until it gets a case here.
    /// </summary>
    public static string Letter(ScenarioKind kind) => kind switch
    {
        ScenarioKind.Saturation => "A",
        ScenarioKind.KillHeavy => "B",
        ScenarioKind.FullField => "D",
        _ => "C",
    };

    public static ScenarioResult Run(ScenarioKind kind, double warmupSeconds, double minutes, bool traceAlloc = false, bool board = true, bool render = false, bool profile = false)
    {
        // The process id keeps processes running side by side apart. A folder left under the same
        // name is deleted first, so the game starts on an empty one.
        string folder = Path.Combine(Path.GetTempPath(), "keepfire-scenario-" + Letter(kind) + "-" + Environment.ProcessId);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(folder, Path.Combine(AppContext.BaseDirectory, "assets"), seed: Seed);
        try
        {
            return Play(host, kind, warmupSeconds, minutes, traceAlloc, board, render, profile);
        }
        finally
        {
            // Also reached when Play fails before there is a hub, hence the null check. The hub is
            // destroyed while the host can still step, and the host is disposed before its folder
            // is deleted.
            Client.Ins?.Destroy();
            host.Step();
            host.Dispose();
            // A file still held open must not cost the caller its result, so an IOException leaves
            // the folder behind.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The game's kept objects, texts and career scene on a headless host, and its hub initialised.</summary>
    internal static Client StartHub(HeadlessHost host)
    {
        var engine = host.Engine;
        // Set before the first node is made: the Node constructor below gets a name but no engine.
        GameEngine.Current = engine;
        // The scenarios play past the tutorial, as a returning player does.
        engine.Preferences.SetInt(Keepfire.Toturial.ToturialModule.SkipOnFreshSavePref, 1);
        new Node("GameManager").AddComponent<GameManager>();
        Keepfire.UI.Sound.AudioManager.Create();
        Keepfire.Framework.Localization.LocalizationStartup.Run();
        // Play loads this scene by name, so it has to be registered before StartHub returns.
        MainScene.Register(engine);
        var client = Client.Create();
        client.Init(null);
        // The hub may not be ready when Init returns, so the host is stepped until Inited turns
        // true or the limit of 600 runs out.
        if (!host.StepUntil(() => client.Inited, 600)) throw new InvalidOperationException("the hub did not start");
        return client;
    }

    static ScenarioResult Play(HeadlessHost host, ScenarioKind kind, double warmupSeconds, double minutes, bool traceAlloc, bool board, bool render, bool profile)
    {
        var engine = host.Engine;
        var client = StartHub(host);

        // The main board over the field, as in the game: its counters and timers run every frame.
        if (board) Keepfire.UI.UI.Create();
        // BeforeCareer needs the hub but must come ahead of the scene load; AfterCareer must wait
        // until CareerReady holds.
        CareerScenario.BeforeCareer(client, kind);
        engine.Scenes.LoadAsync(MainScene.Name);
        if (!host.StepUntil(() => CareerScenario.CareerReady, 120))
            throw new InvalidOperationException("the career scene did not come up");
        CareerScenario.AfterCareer(client, kind);
        if (board && Keepfire.UI.MainBoard.Show() is null) throw new InvalidOperationException("the main board did not open");

        var result = new ScenarioResult(kind, warmupSeconds, minutes) { Board = board };
        // Read before the warm-up, so the differences taken at the end cover the warm-up frames as
        // well as the measured ones.
        long deaths0 = Enemy.Deaths, paid0 = client.Player.KillsPaid;
        int boxes0 = client.Cannon.RewardBoxesPlaced;
        double coins0 = client.Player.Coin, killCoins0 = client.Player.KillCoinsPaid;

        var step = TimeSpan.FromSeconds(Frame);
        // Frame counts drive the run: 5 seconds of warm-up are 300 frames. With render on these
        // frames are rendered too, so the measured renders are not the first.
        int warmFrames = (int)Math.Round(warmupSeconds * 60);
        var nullContext = new Keepfire.Engine.Rendering.NullDrawContext();
        for (int i = 0; i < warmFrames; i++)
        {
            OneFrame(host, client, kind, step);
            if (render) engine.Render(nullContext);
        }

        // At 60 frames a second, 2 minutes are 7200 frames. The result's storage is set up here,
        // ahead of the loop, so that it is not charged to a measured frame.
        int frames = (int)Math.Round(minutes * 60 * 60);
        result.Allocate(frames, render);
        var saves = new List<SaveRecord>();
        bool measuring = false;
        int frameNow = 0;
        // The lambda captures the variables, not their values: frameNow gives the index the loop
        // last set, and measuring drops saves that come before or after the loop.
        client.SaveStats.Saved = s =>
        {
            if (measuring) saves.Add(new SaveRecord(frameNow, s.LastSerializeTicks, s.LastWriteTicks, s.LastFlushTicks, s.LastTotalTicks, s.LastUnchanged));
        };
        int samplesEvery = (int)(PoolSampleSeconds * 60);
        SamplePools(result, 0);
        var player = client.Player;
        long gcBefore = GC.CollectionCount(0);
        // Stays null without traceAlloc, which the using declaration accepts. It is made before
        // measuring but turned on only now, so that setup is left out.
        using var trace = traceAlloc ? new AllocationTrace() : null;
        measuring = true;
        if (trace is not null) trace.Active = true;
        int pooledBefore = PooledCount();
        if (profile)
        {
            result.Census = new FrameCensus();
            engine.Profile = result.Census.Profile;
            Keepfire.Engine.Physics.PhysicsWorld.For(engine).Profile = result.Census.Physics;
        }
        long wallStart = Stopwatch.GetTimestamp();
        double cpuStart = ThreadCpu.Seconds();
        for (int f = 0; f < frames; f++)
        {
            frameNow = f;
            CareerScenario.Tick(client, kind, Frame);
            host.Clock.Advance(step);
            // Both counters are read before the step, since a frame is flagged as saving or
            // breaching by their change across it.
            long savesBefore = client.SaveStats.Count;
            int breachesBefore = player.UnSpawnTriggerTimes;
            // The timestamps sit inside the allocation readings, so the ticks do not include
            // asking for the byte count. Tick and the clock's advance came earlier and are not
            // charged to the frame.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            result.Ticks[f] = t1 - t0;
            result.Bytes[f] = a1 - a0;
            result.Saved[f] = client.SaveStats.Count != savesBefore;
            result.Breach[f] = player.UnSpawnTriggerTimes != breachesBefore;
            if (result.RenderTicks is { } renderTicks && result.RenderBytes is { } renderBytes)
            {
                // The engine's render passes into a context that draws nothing: their own cost and garbage.
                long r0 = GC.GetAllocatedBytesForCurrentThread();
                long rt0 = Stopwatch.GetTimestamp();
                engine.Render(nullContext);
                renderTicks[f] = Stopwatch.GetTimestamp() - rt0;
                renderBytes[f] = GC.GetAllocatedBytesForCurrentThread() - r0;
            }
            result.Enemies[f] = SpawnEnemy.Ins?.enemyList.Count ?? 0;
            result.Bullets[f] = LiveCount(Bullet.PoolName);
            // Counts pooled objects whether active or not, after the timed span. Growth is judged
            // on the sum over the pools against the previous frame's sum.
            int pooled = PooledCount();
            result.PoolGrew[f] = pooled > pooledBefore;
            pooledBefore = pooled;
            // f starts at 0, so the first sample inside the loop falls at f = 599 and is stamped
            // 10 seconds.
            if ((f + 1) % samplesEvery == 0) SamplePools(result, (f + 1) / 60.0);
        }
        measuring = false;
        // The profiles are detached before the census is taken, so it works on figures that no
        // longer change.
        engine.Profile = null;
        Keepfire.Engine.Physics.PhysicsWorld.For(engine).Profile = null;
        result.Census?.TakeCensus(engine);
        if (trace is not null)
        {
            trace.Active = false;
            trace.Print();
            int shown = 0;
            // Lists at most the first 25 frames that allocated without saving; frames with a save
            // are passed over.
            for (int f = 0; f < frames && shown < 25; f++)
                if (result.Bytes[f] > 0 && !result.Saved[f])
                {
                    Console.WriteLine("  frame " + f + " (" + (f / 60.0).ToString("F2") + " s): " + result.Bytes[f] + " B, enemies " + result.Enemies[f] + ", bullets " + result.Bullets[f]);
                    shown++;
                }
        }
        result.WallSeconds = (Stopwatch.GetTimestamp() - wallStart) / (double)Stopwatch.Frequency;
        double cpuEnd = ThreadCpu.Seconds();
        // Seconds returns −1 where the thread clock is not available; a difference is stored only
        // if both readings are real.
        if (cpuStart >= 0 && cpuEnd >= 0) result.ThreadCpuSeconds = cpuEnd - cpuStart;
        result.Gen0Collections = GC.CollectionCount(0) - gcBefore;
        client.SaveStats.Saved = null;
        result.Saves.AddRange(saves);

        result.Deaths = Enemy.Deaths - deaths0;
        result.KillsPaid = player.KillsPaid - paid0;
        result.CoinGain = player.Coin - coins0;
        result.KillCoins = player.KillCoinsPaid - killCoins0;
        // Breaches and merges are the counters as they stand, with no starting value taken off,
        // unlike the totals around them.
        result.Breaches = player.UnSpawnTriggerTimes;
        result.Merges = RestingBaseManager.Ins?.PassMerges ?? 0;
        result.RewardBoxes = client.Cannon.RewardBoxesPlaced - boxes0;
        result.Check();
        return result;
    }

    /// <summary>
    /// Keeps the order of the measured loop: scenario tick, clock, engine step. A change to one
    /// belongs in the other, or the warm-up no longer prepares for what is measured.
    /// </summary>
    static void OneFrame(HeadlessHost host, Client client, ScenarioKind kind, TimeSpan step)
    {
        CareerScenario.Tick(client, kind, Frame);
        host.Clock.Advance(step);
        host.Engine.Step(Frame);
    }

    /// <summary>Objects of that pool out on the field.</summary>
    internal static int LiveCount(string pool)
    {
        // The comparison with true covers both a missing game manager, where the call yields null,
        // and an unknown pool name; either counts as 0.
        if (GameManager.Ins?.Pool.AllPools.TryGetValue(pool, out var sub) != true || sub is null) return 0;
        int n = 0;
        var list = sub.goList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveSelf) n++;
        return n;
    }

    static int PooledCount()
    {
        int n = 0;
        if (GameManager.Ins?.Pool is { } pool)
            foreach (var sub in pool.AllPools.Values) n += sub.goList.Count;
        return n;
    }

    /// <summary>
    /// Stores the full size of each pool by name, inactive objects included; without a game manager
    /// the sample is still added, but empty.
    /// </summary>
    static void SamplePools(ScenarioResult result, double at)
    {
        var sample = new PoolSample(at);
        if (GameManager.Ins?.Pool is { } pool)
            foreach (var (name, sub) in pool.AllPools) sample.Sizes[name] = sub.goList.Count;
        result.PoolSamples.Add(sample);
    }
}
