/*
 * Drives one game frame by frame with a greedy scripted player and turns what it observes into
 * Markdown tables and a pass or fail verdict. Execute hands Play to a thread helper, and Play
 * starts the game, waits for the board, then alternates player and game steps until the game time
 * is used up. Two event handlers and a per-frame poll fill the lists and the breach count, which
 * Take and Tables read. Checks add text to failures instead of throwing, and the run passes only
 * if that list ends up empty.
 */
using System.Globalization;
using System.Text;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Time;

namespace Keepfire.Soak;

/// <summary>
/// The greedy run (--greedy): the soak's game and hands with a player who only plays to progress, for a
/// couple of hours of game time. It writes when each rank and each highest cannon level was first reached,
/// and fails when the rank or the best level never rose, when a rank moved without the player's tap on
/// the rank-up button, when the player got stuck, or when the log holds an error.
/// </summary>
sealed class ProgressRun
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    // A morning, far from midnight: the day change is the soak's business.
    static readonly DateTime StartLocal = new(2026, 3, 16, 9, 0, 0, DateTimeKind.Unspecified);
    /// <summary>
    /// 60 frames a second for 60 seconds, the pace at which SoakGame.Step moves the clock.
    /// </summary>
    const int FramesPerMinute = 3600;

    readonly SoakOptions o;
    readonly string dataDir;
    readonly SoakReport report;
    readonly List<string> failures = new();

    public ProgressRun(SoakOptions options, string dataDir, SoakReport report)
    {
        o = options;
        this.dataDir = dataDir;
        this.report = report;
    }

    /// <summary>
    /// One row of either table: What is a rank in ranks and a cannon level in levels. Rank and
    /// Level hold both highest values at that moment, so each table can show the other's progress.
    /// </summary>
    readonly record struct Reached(int What, double Minute, int Rank, int Level, long Kills);
    readonly record struct Sample(double Minute, int Rank, int KillsAtRank, int Target, int Level, string Wall, double Coins,
        long Attack, double Recommended, int Breaches);

    readonly List<Reached> ranks = new(), levels = new();
    readonly List<Sample> samples = new();
    /// <summary>
    /// Filled by the rank handler while frames run and turned into failures after the loop.
    /// </summary>
    readonly List<string> behindTheBack = new();
    /// <summary>
    /// A running total that is not reset between samples, so the breaches in one interval are the
    /// difference between two rows.
    /// </summary>
    int breaches;

    public bool Execute()
    {
        // Play returns nothing; its outcome reaches the verdict below through the failures list,
        // which the helper receives too.
        SoakRun.OnThread("greedy play", Play, failures);
        report.Line("");
        if (failures.Count == 0) report.Line("all checks passed");
        foreach (var f in failures) report.Line("FAILED: " + f);
        return failures.Count == 0;
    }

    void Play()
    {
        var clock = new ManualWallClock(DateTime.UtcNow, SoakRun.Zone);
        // Must be set before the game is created: SoakGame reads the clock once in its constructor
        // and derives the time of each later frame from that start.
        clock.SetLocal(StartLocal);
        using var game = new SoakGame(dataDir, clock, o.Seed, o.Lang, o.Render);
        // 3600 frames at 60 a second, the 60 s named in the message. On failure the method returns
        // before any handler is registered or any table written.
        if (!game.StepUntil(() => game.BoardReady, 60 * 60))
        {
            failures.Add("the career board did not come up within 60 s of start-up");
            SoakRun.ReportProblems("greedy play", game, failures, report);
            return;
        }
        var client = game.Client!;
        var player = new SoakPlayer(game, o.Seed, greedy: true);
        // Start-up frames are left out, so minute 0 is the moment the board is ready.
        long start = game.Frames;
        double Minute() => (game.Frames - start) / (double)FramesPerMinute;

        // Every rank change must come from the player's tap on the rank-up button, in the frame it lands.
        var onRank = new Action<ClientEvent, object?[]>((_, args) =>
        {
            // Anything but a true first argument, including no arguments at all, counts as a move
            // down and is recorded whatever the player was doing.
            bool up = args.Length > 0 && args[0] is true;
            if (!up || player.Doing != SoakPlayer.TakeRankUp)
                behindTheBack.Add((up ? "up" : "down") + " to rank " + client.Player.CurrentRank.Rank.ToString(C)
                    + " at minute " + Minute().ToString("0.0", C) + " while the player was doing \"" + player.Doing + "\"");
        });
        var onBreach = new Action<ClientEvent, object?[]>((_, _) => breaches++);
        PlayerModule.EventOnRankChange.Register(onRank);
        UnSpawnEnemy.EventUnSpawnAll.Register(onBreach);
        try
        {
            int rank = client.Player.CurrentRank.Rank, level = client.Cannon.UnlockMaxCannonData.Level;
            int firstRank = rank, firstLevel = level;
            // The starting values go in as minute 0 rows, so neither list is empty when Tables
            // takes the last rank.
            ranks.Add(new Reached(rank, 0, rank, level, 0));
            levels.Add(new Reached(level, 0, rank, level, 0));
            report.Line("board up after " + game.Frames.ToString(C) + " frames: rank " + rank.ToString(C) + ", best cannon level " + level.ToString(C));
            long total = (long)Math.Round(o.Hours * 60 * FramesPerMinute);
            // SampleMinutes is at least 1 after parsing, so this is at least 3600 and the modulo
            // below cannot divide by zero. With the default 2 hours and 10 minutes, total is
            // 432000 and every is 36000: 12 samples besides the one at minute 0.
            long every = (long)Math.Round(o.SampleMinutes * FramesPerMinute);
            Take(game, 0);
            for (long f = 1; f <= total; f++)
            {
                player.BeforeFrame();
                game.Step();
                // Ends the play early as a failure, but the checks and tables after the loop still
                // run on what was gathered.
                if (game.Engine.QuitRequested)
                {
                    failures.Add("the game asked to quit at minute " + Minute().ToString("0.0", C));
                    break;
                }
                // The highest rank ever reached is polled, not the current one, so a drop in rank
                // adds no row and does not lower the count.
                int r = client.Player.OnceMaxRank.Rank, l = client.Cannon.UnlockMaxCannonData.Level;
                if (r > rank)
                {
                    // A jump over several ranks in one frame gets a row for each: from 2 to 4 adds
                    // 3 and 4, both with the same minute and kills.
                    for (int k = rank + 1; k <= r; k++) ranks.Add(new Reached(k, Minute(), r, l, client.Player.KillsPaid));
                    rank = r;
                }
                if (l > level)
                {
                    for (int k = level + 1; k <= l; k++) levels.Add(new Reached(k, Minute(), r, l, client.Player.KillsPaid));
                    level = l;
                }
                if (f % every == 0) Take(game, f / (double)FramesPerMinute);
            }
            report.Line("player: " + player.Counts);
            report.Line("kills " + client.Player.KillsPaid.ToString(C) + ", breaches " + breaches.ToString(C));
            if (player.Stuck is { } stuck) failures.Add("stuck: " + stuck);
            foreach (var b in behindTheBack) failures.Add("the rank moved without the player's tap: " + b);
            if (rank <= firstRank) failures.Add("the rank never rose above " + firstRank.ToString(C));
            if (level <= firstLevel) failures.Add("the best cannon level never rose above " + firstLevel.ToString(C));
            // Catches ranks gained without enough taps: rising from 1 to 4 needs at least 3. Extra
            // taps are not a failure.
            if (player.Counts.RankUps < rank - firstRank)
                failures.Add("rose " + (rank - firstRank).ToString(C) + " ranks with " + player.Counts.RankUps.ToString(C) + " rank-up taps");
            Tables(client, Minute());
            // Comes before the problems are reported, so an error logged during this call is
            // already in the game's list.
            game.Engine.Quit();
            SoakRun.ReportProblems("greedy play", game, failures, report);
        }
        finally
        {
            // The events are static and would keep the handlers beyond this run, so they are
            // removed even when a frame throws.
            PlayerModule.EventOnRankChange.Remove(onRank);
            UnSpawnEnemy.EventUnSpawnAll.Remove(onBreach);
        }
    }

    void Take(SoakGame game, double minute)
    {
        var client = game.Client!;
        var player = client.Player;
        var rank = player.CurrentRank;
        var walls = new StringBuilder();
        foreach (int w in client.Cannon.weaponCannonList)
        {
            if (walls.Length > 0) walls.Append(' ');
            walls.Append(w.ToString(C));
        }
        // The values are copied at this instant, kills being those counted towards the current
        // rank, since the live objects change with the next frame.
        samples.Add(new Sample(minute, rank.Rank, player.DestroyEnemyNum, rank.UpgradeNum, client.Cannon.UnlockMaxCannonData.Level,
            walls.ToString(), player.Coin, player.CurrentATK, player.NextRankShown.RecommendATK, breaches));
    }

    // Markdown, ready for docs/balance.md.
    void Tables(Client client, double end)
    {
        report.Line("");
        report.Line("### Ranks: the minute each was first reached");
        report.Line("");
        report.Line("| rank | minute | kills to leave it | best cannon level then | kills in all |");
        report.Line("|---|---|---|---|---|");
        foreach (var r in ranks)
            report.Line("| " + r.What.ToString(C) + " | " + r.Minute.ToString("0.0", C) + " | " + Target(client, r.What) + " | "
                + r.Level.ToString(C) + " | " + r.Kills.ToString(C) + " |");
        report.Line("");
        report.Line("### Highest cannon level: the minute each was first reached");
        report.Line("");
        report.Line("| level | minute | rank then |");
        report.Line("|---|---|---|");
        foreach (var l in levels)
            report.Line("| " + l.What.ToString(C) + " | " + l.Minute.ToString("0.0", C) + " | " + l.Rank.ToString(C) + " |");
        report.Line("");
        report.Line("### Samples");
        report.Line("");
        report.Line("| minute | rank | kills / target | best level | wall | coins | attack | next rank's recommended | breaches |");
        report.Line("|---|---|---|---|---|---|---|---|---|");
        foreach (var s in samples)
            report.Line(string.Format(C, "| {0:0} | {1} | {2} / {3} | {4} | {5} | {6} | {7} | {8} | {9} |", s.Minute, s.Rank, s.KillsAtRank, s.Target,
                s.Level, s.Wall, SUtility.FormatBigNum(s.Coins, 2), SUtility.FormatBigNum(s.Attack, 2), SUtility.FormatBigNum(s.Recommended, 2), s.Breaches));
        var last = ranks[^1];
        var player = client.Player;
        report.Line("");
        report.Line(string.Format(C, "last rank {0} reached at minute {1:0.0}, {2:0.0} minutes before the end; {3} of its {4} kills made since",
            last.What, last.Minute, end - last.Minute, player.DestroyEnemyNum, player.CurrentRank.UpgradeNum));
    }

    /// <summary>
    /// Gives a question mark when the game has no data for the rank, so the table row is still
    /// written.
    /// </summary>
    static string Target(Client client, int rank) =>
        client.Player.GetRankData(rank) is { } row ? row.UpgradeNum.ToString(C) : "?";
}
