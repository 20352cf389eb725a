/*
 * Runs a long simulated play session on one data folder and tells, through Execute's result,
 * whether it held up. Play steps the game frame by frame, collects samples and leaves the saved
 * text and the end time in fields; Reload starts a second game from these and compares, and
 * MemoryVerdict judges the samples. Each check adds to one shared failures list, and an empty list
 * means success. Play and Reload run one after the other on threads of their own, so the order in
 * Execute matters. DayWatch is fed after each played frame and gives its verdict before the game
 * quits.
 */
using System.Diagnostics;
using System.Globalization;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Time;
using Keepfire.Framework.Json;

namespace Keepfire.Soak;

/// <summary>
/// The soak's phases: play (hourly samples, the day change watched), quit as the game does, a fresh game on
/// the same folder that must come back to the saved state, then the verdicts.
/// </summary>
sealed class SoakRun
{
    /// <summary>
    /// Keeps the report's numbers in one form, with a point for decimals, whatever the machine's
    /// culture.
    /// </summary>
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    // The game's own zone for the run: a fixed +08:00, so the run is the same on every machine.
    internal static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Soak+08", TimeSpan.FromHours(8), "Soak+08", "Soak+08");
    /// <summary>
    /// Local time in Zone, not UTC, so it is compared with the clock's LocalNow only.
    /// </summary>
    static readonly DateTime Midnight = new(2026, 3, 15, 0, 0, 0, DateTimeKind.Unspecified);

    readonly SoakOptions o;
    readonly string dataDir;
    readonly SoakReport report;
    /// <summary>
    /// Shared by the phase threads without a lock: OnThread joins each one before the next code
    /// touches the list.
    /// </summary>
    readonly List<string> failures = new();
    /// <summary>
    /// In order of time. Index 0 is taken before the first played frame and index 1 is
    /// MemoryVerdict's baseline, so adding or dropping an early sample shifts the verdict.
    /// </summary>
    readonly List<Sample> samples = new();

    public SoakRun(SoakOptions options, string dataDir, SoakReport report)
    {
        o = options;
        this.dataDir = dataDir;
        this.report = report;
    }

    /// <summary>
    /// Enemies and Rank are -1 when there is no spawner or player to ask, while Coins and Diamonds
    /// fall back to 0. The Gen counts are totals since the process started; AllocatedMb covers only
    /// the time since the sample before.
    /// </summary>
    readonly record struct Sample(double Hour, double WallSeconds, double WorkingSetMb, double HeapMb, double LiveHeapMb,
        int Gen0, int Gen1, int Gen2, int Pools, int Pooled, int Enemies, int Running, int Rank, double Coins, int Diamonds,
        int Saves, long LogBytes, int Problems, double AllocatedMb);

    // What play hands to the later phases.
    string saveOnQuit = "";
    /// <summary>
    /// Megabytes allocated by the process up to the last sample. It starts at 0, so the first
    /// sample's figure holds all start-up allocation too.
    /// </summary>
    double lastAllocated;
    /// <summary>
    /// The game clock's time at quit, not the machine's; Reload goes on from it.
    /// </summary>
    DateTime endUtc;

    public bool Execute()
    {
        var wall = Stopwatch.StartNew();
        OnThread("play", Play, failures);
        report.Line("play took " + wall.Elapsed.TotalSeconds.ToString("0.0", C) + " s of wall time");
        // The text is empty when Play gave up, threw before reading the save or found no file;
        // there is then nothing to compare with.
        if (saveOnQuit.Length > 0) OnThread("reload", Reload, failures);
        MemoryVerdict();
        report.Line("");
        if (failures.Count == 0) report.Line("all checks passed");
        foreach (var f in failures) report.Line("FAILED: " + f);
        return failures.Count == 0;
    }

    // Each phase on a thread of its own: the engine's and the game's per-thread state starts clean, as in a new process.
    internal static void OnThread(string name, Action phase, List<string> failures)
    {
        // An exception that escapes a thread ends the process, so it is carried out here and
        // becomes a failure; the other phases and the memory verdict still run.
        Exception? error = null;
        // The second argument is the thread's maximum stack size in bytes, 64 MB.
        var t = new Thread(() =>
        {
            try { phase(); }
            catch (Exception ex) { error = ex; }
        }, 64 * 1024 * 1024) { Name = "soak-" + name };
        t.Start();
        t.Join();
        if (error is not null) failures.Add(name + " threw " + error);
    }

    // ---- play ----

    void Play()
    {
        // The clock starts so that local midnight falls at the half of the run.
        var startLocal = Midnight - TimeSpan.FromHours(o.Hours / 2);
        var clock = new ManualWallClock(DateTime.UtcNow, Zone);
        // For a run of 24 hours this is noon of the day before Midnight.
        clock.SetLocal(startLocal);
        using var game = new SoakGame(dataDir, clock, o.Seed, o.Lang, o.Render);
        // The limit counts frames, at 60 to a game second: 3600 frames are the 60 s named in the
        // message.
        if (!game.StepUntil(() => game.BoardReady, 60 * 60))
        {
            failures.Add("the career board did not come up within 60 s of start-up");
            ReportProblems("play", game);
            return;
        }
        report.Line("board up after " + game.Frames.ToString(C) + " frames; local start " + clock.LocalNow().ToString("yyyy-MM-dd HH:mm:ss", C) + " (+08:00)");
        var player = new SoakPlayer(game, o.Seed);
        var day = new DayWatch(game);
        // Both free diamond videos of the day used up in the last minutes before midnight.
        double half = game.Engine.Time.UnscaledTime + o.Hours * 1800;
        // Half the run in seconds is Hours * 1800, so 43200 for 24 hours, counted from the time
        // the board came up. The floors of 1 and 2 keep both plans at positive times and in order
        // when the run is too short for 300 s before its middle.
        player.PlanDiamondVideo(Math.Max(1, half - 300));
        player.PlanDiamondVideo(Math.Max(2, half - 150));

        // An hour is 3600 * 60 = 216000 frames, the divisor used below to turn a frame number into
        // a game hour.
        long total = (long)Math.Round(o.Hours * 3600 * 60);
        // Must come to at least one frame, because the loop divides by it. Sixty minutes give
        // 216000.
        long every = (long)Math.Round(o.SampleMinutes * 60 * 60);
        // Leaves the start-up frames out of the frame count and the time per frame reported at the
        // end.
        long startFrame = game.Frames;
        var wall = Stopwatch.StartNew();
        PrintHeader();
        Take(game, 0, wall);
        for (long f = 1; f <= total; f++)
        {
            // The player acts before the step so the frame sees its input; the watcher runs after
            // it, when the frame's day-change handling is done.
            player.BeforeFrame();
            game.Step();
            day.AfterFrame();
            if (game.Engine.QuitRequested)
            {
                // Only the loop ends here: the verdicts, the quit and the reading of the save
                // below still run on what was played.
                failures.Add("the game asked to quit at game hour " + (f / 216000.0).ToString("0.00", C));
                break;
            }
            // A last stretch shorter than the interval gets no sample: 2.5 hours sampled hourly
            // give hours 0, 1 and 2.
            if (f % every == 0) Take(game, f / 216000.0, wall);
        }
        report.Line("player: " + player.Counts);
        if (player.Stuck is { } stuck) failures.Add("stuck: " + stuck);
        day.Verdict(failures, report, Midnight);

        if (GameManager.Ins?.Pool is { } pools)
        {
            var parts = new List<string>();
            foreach (var sub in pools.AllPools.Values)
            {
                // Destroyed and inactive objects count in the pool's size but not as in use.
                int used = 0;
                foreach (var n in sub.goList) if (!n.IsDestroyed && n.ActiveSelf) used++;
                parts.Add(sub.Name + " " + sub.goList.Count.ToString(C) + " (" + used.ToString(C) + " in use)");
            }
            report.Line("pools at the end: " + string.Join(", ", parts));
        }

        // Quit as the window's close does: the quit notifications save.
        var cannon = game.Client?.Cannon;
        // Read before Quit, so the report shows the board as it went into the quit.
        string grid = cannon is null ? "" : string.Join(",", cannon.restCannonList);
        string walls = cannon is null ? "" : string.Join(",", cannon.weaponCannonList);
        game.Engine.Quit();
        endUtc = clock.UtcNow;
        // Kept as text because the reloaded game works in the same folder and could write the file
        // again before the comparison.
        saveOnQuit = File.Exists(game.SavePath) ? File.ReadAllText(game.SavePath) : "";
        if (saveOnQuit.Length == 0) failures.Add("no save file after quitting");
        report.Line("board at quit: grid [" + grid + "], wall [" + walls + "]; " + game.SavesWritten.ToString(C) + " saves written");
        // Comes after Quit so that errors logged while quitting count as well.
        ReportProblems("play", game);
        // The wall time includes the full collections forced by Take and the quit, so the cost per
        // frame is an upper figure. Max keeps the divisor from being 0.
        report.Line("play frames: " + (game.Frames - startFrame).ToString(C) + " in " + wall.Elapsed.TotalSeconds.ToString("0.0", C)
            + " s (" + (wall.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, game.Frames - startFrame)).ToString("0.0", C) + " µs a frame)");
    }

    void PrintHeader()
    {
        report.Line("");
        // The columns follow the format string in Take; change the two together.
        report.Line("  hour   wall s   WS MB  heap MB  live MB  alloc MB   gen0  gen1  gen2  pools pooled enemies running rank        coins  diam  saves   log KB  errs");
    }

    /// <summary>
    /// The order of reads matters: heap size and collection counts come before the forced
    /// collection, so they show what play left behind. The collections forced by earlier samples
    /// are in the counts.
    /// </summary>
    void Take(SoakGame game, double hour, Stopwatch wall)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        double heap = GC.GetTotalMemory(false) / 1048576.0;
        // Allocated since the previous sample: what the frames cost the collector.
        double allocated = GC.GetTotalAllocatedBytes(false) / 1048576.0;
        double allocatedSince = allocated - lastAllocated;
        lastAllocated = allocated;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        // The live heap after a full collection: the figure that shows a leak, free of when the last collection ran.
        double live = GC.GetTotalMemory(true) / 1048576.0;
        // Process caches its figures, so without this second refresh the working set would be the
        // one from before the forced collection.
        process.Refresh();
        int pools = 0, pooled = 0;
        if (GameManager.Ins?.Pool is { } pool)
            foreach (var sub in pool.AllPools.Values)
            {
                pools++;
                pooled += sub.goList.Count;
            }
        var player = game.Client?.Player;
        string log = Path.Combine(dataDir, "keepfire.log");
        long logBytes = File.Exists(log) ? new FileInfo(log).Length : 0;
        var s = new Sample(hour, wall.Elapsed.TotalSeconds, process.WorkingSet64 / 1048576.0, heap, live, g0, g1, g2, pools, pooled,
            SpawnEnemy.Ins?.LiveEnemyCount ?? -1, game.Engine.RunningCount, player?.CurrentRank?.Rank ?? -1, player?.Coin ?? 0,
            player?.Diamond ?? 0, game.SavesWritten, logBytes, game.ProblemCount, allocatedSince);
        samples.Add(s);
        // Argument 18, the allocation, is printed sixth to stand under its heading, so the
        // argument order is not the column order.
        report.Line(string.Format(C, "{0,6:0.00} {1,8:0.0} {2,7:0.0} {3,8:0.0} {4,8:0.0} {18,9:0.0} {5,6} {6,5} {7,5} {8,6} {9,6} {10,7} {11,7} {12,4} {13,12} {14,5} {15,6} {16,8:0} {17,5}",
            s.Hour, s.WallSeconds, s.WorkingSetMb, s.HeapMb, s.LiveHeapMb, s.Gen0, s.Gen1, s.Gen2, s.Pools, s.Pooled, s.Enemies, s.Running,
            s.Rank, SUtility.FormatBigNum(s.Coins, 2), s.Diamonds, s.Saves, s.LogBytes / 1024.0, s.Problems, s.AllocatedMb));
    }

    void ReportProblems(string phase, SoakGame game) => ReportProblems(phase, game, failures, report);

    internal static void ReportProblems(string phase, SoakGame game, List<string> failures, SoakReport report)
    {
        if (game.ProblemCount == 0)
        {
            report.Line(phase + ": the log holds no error or exception");
            return;
        }
        // One failure stands for the whole phase however many entries there are; the entries
        // themselves go to the report only.
        failures.Add(phase + ": the log holds " + game.ProblemCount.ToString(C) + " error/exception entries");
        foreach (var e in game.Problems)
        {
            string first = e.Message.Split('\n')[0];
            // The second line of a message, often the top stack frame, is joined on: "boom\n  at
            // Foo()" prints as "boom | at Foo()".
            string at = e.Message.Contains('\n') ? e.Message.Split('\n')[1].Trim() : "";
            report.Line("  " + e.Level + " [" + (e.Source ?? "-") + "] " + first + (at.Length > 0 ? " | " + at : ""));
        }
    }

    // ---- reload ----

    // A fresh engine and hub on the same folder, a second later: the modules' state once the hub is ready must be
    // the save written on quit, member for member, and the board rebuilt from it must hold the saved cannons.
    void Reload()
    {
        var clock = new ManualWallClock(endUtc + TimeSpan.FromSeconds(1), Zone);
        using var game = new SoakGame(dataDir, clock, o.Seed, o.Lang, o.Render);
        if (!game.StepUntil(() => Client.IsInited, 60 * 60))
        {
            failures.Add("reload: the hub did not initialise");
            ReportProblems("reload", game);
            return;
        }
        var saved = JObject.Parse(saveOnQuit);
        // Taken as soon as the hub is ready, before further frames can change the state that is
        // compared.
        var now = game.ModuleState();
        int differing = 0;
        if (saved is null) failures.Add("reload: the save on quit is no JSON object");
        else
        {
            // The saved keys plus those found only in the new state, so a module missing on either
            // side shows up as "(absent)" and counts as a difference.
            var keys = new List<string>(saved.Keys);
            foreach (var k in now.Keys) if (!keys.Contains(k)) keys.Add(k);
            foreach (var k in keys)
            {
                // The comparison is on JSON text, so a changed member order or number format
                // counts as a difference too.
                string a = saved.ContainsKey(k) ? saved[k].ToJsonString() : "(absent)";
                string b = now.ContainsKey(k) ? now[k].ToJsonString() : "(absent)";
                if (a == b) continue;
                if (k == "LeaderBoard" && saved.ContainsKey(k) && now.ContainsKey(k) && IsOneDaysDrift(saved[k], now[k]))
                {
                    report.Line("reload: the leaderboard took its day's drift, the reload being on a later day");
                    continue;
                }
                differing++;
                report.Line("  reload differs in " + k + ":\n    saved    " + Cut(a) + "\n    reloaded " + Cut(b));
            }
            if (differing > 0) failures.Add("reload: " + differing.ToString(C) + " module(s) came back different from the save");
            else report.Line("reload: all " + keys.Count.ToString(C) + " saved modules came back equal to the save on quit (" + saveOnQuit.Length.ToString(C) + " bytes)");
        }
        if (!game.StepUntil(() => game.BoardReady, 60 * 60)) failures.Add("reload: the career board did not come up");
        else if (saved is not null)
        {
            // The condition is never true, so this simply runs 60 more frames, one game second,
            // before the board is read.
            game.StepUntil(() => false, 60);
            // Grid and wall are joined as two arrays, such as [0,3][5], and the board's text below
            // is built in the same shape. The two lists must therefore come in the saved cell
            // order.
            string want = saved["ModCannon"]["RestCannonList"].ToJsonString() + saved["ModCannon"]["WeaponCannonList"].ToJsonString();
            var grid = Board.RestingBaseManager.Ins!;
            var wall = Board.WeaponBaseManager.Ins!;
            var g = new JArray();
            foreach (var c in grid.RestingList) g.Add(CellValue(c));
            var w = new JArray();
            // A wall place without a cannon is written as 0.
            foreach (var c in wall.WeaponList) w.Add(c.CannonHere?.Data.Level ?? 0);
            string have = g.ToJsonString() + w.ToJsonString();
            if (want != have) failures.Add("reload: the board shows " + have + ", the save holds " + want);
            else report.Line("reload: the board shows the saved cannons " + have);
        }
        game.Engine.Quit();
        ReportProblems("reload", game);
    }

    // As the save writes a cell: 0 empty, the cannon's level, or the box codes.
    static int CellValue(Board.CannonBase place) => place.Content switch
    {
        null => Board.CannonModule.EmptyCell,
        var n when n.GetComponent<Board.Cannon>() is { } cannon => cannon.Data.Level,
        var n => n.GetComponent<Board.IRewardBox>() is { boxType: Board.BoxType.BigRewardBox } ? Board.CannonModule.BigBoxCell : Board.CannonModule.LittleBoxCell,
    };

    // The first start of a later day moves every rival once from where the save left it.
    static bool IsOneDaysDrift(JToken saved, JToken now)
    {
        // Unless the drift time moved forward no drift took place, and a difference in the module
        // is a real one. A missing time reads as 0.
        if (now["LastFloatTime"].OptLong(0) <= saved["LastFloatTime"].OptLong(0)) return false;
        var a0 = saved["ATKRatios"].OptArray(null);
        var s0 = saved["ScoreRatios"].OptArray(null);
        var a1 = now["ATKRatios"].OptArray(null);
        var s1 = now["ScoreRatios"].OptArray(null);
        // Equal lengths are required because the loops below index both arrays by the saved one's
        // count.
        if (a0 is null || s0 is null || a1 is null || s1 is null || a0.Count != a1.Count || s0.Count != s1.Count) return false;
        for (int i = 0; i < a0.Count; i++)
        {
            // Both limits are inclusive, and the 1e-5 margin absorbs float rounding from the
            // subtraction and from the trip through JSON.
            float da = a1[i].OptFloat(0) - a0[i].OptFloat(0);
            if (da < Battle.LeaderBoardModule.MinATKDrift - 1e-5f || da > Battle.LeaderBoardModule.MaxATKDrift + 1e-5f) return false;
        }
        for (int i = 0; i < s0.Count; i++)
        {
            // Whole numbers need no margin, and the upper limit is exclusive here: with limits 1
            // and 5, moves of 1 to 4 would pass.
            int ds = s1[i].OptInt(0) - s0[i].OptInt(0);
            if (ds < Battle.LeaderBoardModule.MinScoreDrift || ds >= Battle.LeaderBoardModule.MaxScoreDrift) return false;
        }
        return true;
    }

    static string Cut(string s) => s.Length <= 600 ? s : s[..600] + "…";

    // ---- memory ----

    // From the first hour on, the working set and the live heap stay within a small band of the first hour's.
    void MemoryVerdict()
    {
        report.Line("");
        // Three are needed: the one before play, the baseline and at least one later sample to
        // hold against it.
        if (samples.Count < 3)
        {
            report.Line("memory: too few samples for a verdict");
            return;
        }
        // The sample before play is passed over, since memory still fills up during the first
        // interval.
        var first = samples[1];
        double wsMax = first.WorkingSetMb, liveMax = first.LiveHeapMb;
        for (int i = 2; i < samples.Count; i++)
        {
            wsMax = Math.Max(wsMax, samples[i].WorkingSetMb);
            liveMax = Math.Max(liveMax, samples[i].LiveHeapMb);
        }
        // A tenth of the baseline plus a fixed allowance, which keeps a small baseline from giving
        // too tight a band. A working set of 200 MB may reach 228 MB, a live heap of 40 MB may
        // reach 46 MB.
        double wsBand = first.WorkingSetMb * 0.10 + 8, liveBand = first.LiveHeapMb * 0.10 + 2;
        var last = samples[^1];
        report.Line(string.Format(C, "memory: working set {0:0.0} MB at {1:0.##} h, {2:0.0} MB at the end, at most {3:0.0} MB after (band +{4:0.0} MB)",
            first.WorkingSetMb, first.Hour, last.WorkingSetMb, wsMax, wsBand));
        report.Line(string.Format(C, "memory: live heap {0:0.0} MB at {1:0.##} h, {2:0.0} MB at the end, at most {3:0.0} MB after (band +{4:0.0} MB)",
            first.LiveHeapMb, first.Hour, last.LiveHeapMb, liveMax, liveBand));
        // The peaks decide, not the last sample, so a passing rise above the band fails the run
        // even if memory falls again.
        bool ok = wsMax <= first.WorkingSetMb + wsBand && liveMax <= first.LiveHeapMb + liveBand;
        report.Line("memory verdict: " + (ok ? "flat after the first sample" : "GROWING"));
        if (!ok) failures.Add("memory grows after the first sample");
    }
}

/// <summary>Watches the day change: once, within a few seconds of local midnight, and the day's free videos back to full.</summary>
sealed class DayWatch
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    readonly SoakGame game;
    readonly List<DateTime> changes = new();
    /// <summary>
    /// -1 means not read; the report shows it when the day never changed.
    /// </summary>
    int freeBefore = -1, freeAfter = -1;
    /// <summary>
    /// True once the count after the change has been read, so later frames, in which videos may be
    /// used again, do not overwrite it.
    /// </summary>
    bool checkFree;

    public DayWatch(SoakGame game)
    {
        this.game = game;
        GameModule.EventOnTomorrow.Register((_, _) =>
        {
            changes.Add(game.Clock.LocalNow());
            // The event comes before the day's videos are given back: this is the old day's count.
            if (changes.Count == 1) freeBefore = SecurePrefs.GetInt(GameModule.FreeNumKey, GameModule.FreeNumPerDay);
        });
    }

    public void AfterFrame()
    {
        if (changes.Count > 0 && !checkFree)
        {
            checkFree = true;
            // Read after the frame that raised the event, when the new day's count is in place.
            // The default is -1, so a missing key fails the verdict instead of passing as a full
            // count.
            freeAfter = SecurePrefs.GetInt(GameModule.FreeNumKey, -1);
        }
    }

    public void Verdict(List<string> failures, SoakReport report, DateTime midnight)
    {
        string when = changes.Count == 0 ? "never" : string.Join(", ", changes.ConvertAll(d => d.ToString("yyyy-MM-dd HH:mm:ss", C)));
        report.Line("day change: seen " + changes.Count.ToString(C) + " time(s) at " + when + "; free diamond videos " + freeBefore.ToString(C)
            + " before midnight, " + freeAfter.ToString(C) + " after");
        bool crosses = game.Clock.LocalNow() >= midnight;
        // A run that ended before midnight, for example by an early quit, is reported but not
        // judged.
        if (!crosses) return;
        // The change must come exactly once, from midnight itself up to one check interval plus a
        // second later, because the game looks for a new day only at intervals.
        if (changes.Count != 1) failures.Add("day change: expected once, seen " + changes.Count.ToString(C) + " times");
        else if (changes[0] < midnight || changes[0] > midnight + TimeSpan.FromSeconds(GameModule.DayCheckInterval + 1))
            failures.Add("day change: came at " + changes[0].ToString("HH:mm:ss", C) + ", not within " + (GameModule.DayCheckInterval + 1).ToString(C) + " s of midnight");
        // Skipped when no change was seen, as that is already a failure of its own.
        if (changes.Count > 0 && freeAfter != GameModule.FreeNumPerDay)
            failures.Add("day change: the free diamond videos read " + freeAfter.ToString(C) + " after it, not " + GameModule.FreeNumPerDay.ToString(C));
    }
}
