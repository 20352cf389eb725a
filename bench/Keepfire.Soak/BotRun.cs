using System.Globalization;
using System.Text;
using Keepfire.Combat;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Time;

namespace Keepfire.Soak;

/// <summary>
/// One run of the playing bot (--bot): sessions of play of --session-hours each (default 1), an 8-hour absence
/// moved on the fake clock after each (the game quits and is launched again, so the offline reward is paid
/// at launch), until --hours of play. Writes into --out: PREFIX.samples.csv (every 5 minutes of play),
/// PREFIX.reached.csv (the minute each highest cannon level and rank was first reached) and
/// PREFIX.sources.csv (what each source paid), PREFIX being "VIDEOS-sSEED". Minutes are minutes of play.
/// Fails when the log holds an error, the player got stuck or the career never moved.
/// </summary>
sealed class BotRun
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;
    // The first launch in the early afternoon; each absence is eight hours, so the days turn now and then.
    static readonly DateTime StartLocal = new(2026, 3, 16, 13, 0, 0, DateTimeKind.Unspecified);
    const int FramesPerMinute = 3600;
    const double SampleMinutes = 5;
    static readonly TimeSpan Absence = TimeSpan.FromHours(8);

    /// <summary>Every source the report names, in its order; "other" is a gain the bot did not ask for and no kill made.</summary>
    public static readonly string[] Sources = { "kills", "boxes", "videos", "offline", "wheel", "sign-in", "bank", "flying bonus", "rank rewards", "new levels", "sales", "other" };

    readonly SoakOptions o;
    readonly string dataDir;
    readonly SoakReport report;
    readonly List<string> failures = new();
    readonly Dictionary<string, double> coins = new(), diamonds = new(), viaVideo = new();
    readonly List<string> samples = new(), reached = new();
    readonly Queue<(double Minute, double Gained, double Kills)> window = new();
    long playFrames;
    double gained, killsGained;
    int breaches, breachesAtRecommended, rank, level, firstRank, firstLevel, purchasesSeen;
    // Minutes of play since the bot last bought a cannon, and the longest such stretch.
    double lastPurchaseMinute, longestWithoutPurchase;
    double quitCoin = double.NaN, quitDiamond = double.NaN;
    DateTime nextLaunchUtc;
    SoakPlayer? player;

    public BotRun(SoakOptions options, string dataDir, SoakReport report)
    {
        o = options;
        this.dataDir = dataDir;
        this.report = report;
        foreach (var s in Sources)
        {
            coins[s] = 0;
            diamonds[s] = 0;
            viaVideo[s] = 0;
        }
    }

    public static string Prefix(BotVideos v, int seed) => v.ToString().ToLowerInvariant() + "-s" + seed.ToString(C);

    double Minute => playFrames / (double)FramesPerMinute;

    public bool Execute()
    {
        long total = (long)Math.Round(o.Hours * 60 * FramesPerMinute);
        long perSession = (long)Math.Round(o.SessionHours * 60 * FramesPerMinute);
        var start = new ManualWallClock(DateTime.UtcNow, SoakRun.Zone);
        start.SetLocal(StartLocal);
        nextLaunchUtc = start.UtcNow;
        samples.Add("minute,rank,best_level,coins,diamonds,buy_level,price,income_per_min,kill_income_per_min,seconds_of_income_per_purchase,breaches,attack,recommended_attack,breaches_at_recommended,longest_without_purchase,"
            + string.Join(",", Sources.Select(s => "paid_" + s.Replace(' ', '_'))));
        reached.Add("what,value,minute");
        int session = 0;
        while (playFrames < total && failures.Count == 0)
        {
            long frames = Math.Min(perSession, total - playFrames);
            session++;
            SoakRun.OnThread("session " + session.ToString(C), () => Session(frames), failures);
        }
        string prefix = Path.Combine(o.Out!, Prefix(o.Videos, o.Seed));
        Directory.CreateDirectory(o.Out!);
        File.WriteAllLines(prefix + ".samples.csv", samples);
        File.WriteAllLines(prefix + ".reached.csv", reached);
        var src = new List<string> { "source,coins,diamonds,coins_after_a_video" };
        foreach (var s in Sources) src.Add(s + "," + coins[s].ToString("R", C) + "," + diamonds[s].ToString("R", C) + "," + viaVideo[s].ToString("R", C));
        File.WriteAllLines(prefix + ".sources.csv", src);
        report.Line("player: " + player?.Counts + "; " + player?.BotCounts);
        report.Line("breaches " + breaches.ToString(C) + " (" + breachesAtRecommended.ToString(C) + " with the attack at the rank's recommended or above); longest play without a purchase "
            + longestWithoutPurchase.ToString("0.#", C) + " min; paid: " + string.Join(", ", Sources.Select(s => s + " " + SUtility.FormatBigNum(coins[s], 2))));
        report.Line("written " + prefix + ".*.csv");
        if (player?.Stuck is { } stuck) failures.Add("stuck: " + stuck);
        if (rank <= firstRank && o.Hours >= 0.1) failures.Add("the rank never rose above " + firstRank.ToString(C));
        if (level <= firstLevel) failures.Add("the best cannon level never rose above " + firstLevel.ToString(C));
        report.Line("");
        if (failures.Count == 0) report.Line("all checks passed");
        foreach (var f in failures) report.Line("FAILED: " + f);
        return failures.Count == 0;
    }

    void Session(long frames)
    {
        var clock = new ManualWallClock(nextLaunchUtc, SoakRun.Zone);
        using var game = new SoakGame(dataDir, clock, o.Seed, o.Lang, o.Render);
        if (!game.StepUntil(() => game.BoardReady, 60 * 60))
        {
            failures.Add("the career board did not come up within 60 s of a launch");
            SoakRun.ReportProblems("bot", game, failures, report);
            return;
        }
        var client = game.Client!;
        if (player is null)
        {
            player = new SoakPlayer(game, o.Seed) { Bot = o.Videos };
            rank = firstRank = client.Player.OnceMaxRank.Rank;
            level = firstLevel = client.Cannon.UnlockMaxCannonData.Level;
            reached.Add("rank," + rank.ToString(C) + ",0");
            reached.Add("level," + level.ToString(C) + ",0");
            Sample(client);
        }
        else
        {
            player.Rebind(game);
            // Paid at launch, before the board came up.
            coins["offline"] += Math.Max(0, client.Player.Coin - quitCoin);
            diamonds["offline"] += Math.Max(0, client.Player.Diamond - quitDiamond);
        }
        player.BotCounts.Launches++;
        // A breach while the board's attack matches the rank's recommended attack is one the tables should not allow.
        var onBreach = new Action<Core.ClientEvent, object?[]>((_, _) =>
        {
            breaches++;
            if (client.Player.CurrentATK >= client.Player.CurrentRank.RecommendATK) breachesAtRecommended++;
        });
        UnSpawnEnemy.EventUnSpawnAll.Register(onBreach);
        try
        {
            long every = (long)(SampleMinutes * FramesPerMinute);
            for (long f = 0; f < frames; f++)
            {
                var p = client.Player;
                double coin = p.Coin, diamond = p.Diamond, killCoins = p.KillCoinsPaid;
                long kills = p.KillsPaid;
                int levelBefore = client.Cannon.UnlockMaxCannonData.Level;
                player.BeforeFrame();
                game.Step();
                playFrames++;
                if (game.Engine.QuitRequested)
                {
                    failures.Add("the game asked to quit at minute " + Minute.ToString("0.0", C));
                    break;
                }
                // Kills count their coins themselves; the rest of a gain is the source the bot asked, or other.
                double fromKills = p.KillCoinsPaid - killCoins;
                double dc = p.Coin - coin - fromKills, dd = p.Diamond - diamond;
                if (fromKills > 0)
                {
                    coins["kills"] += fromKills;
                    gained += fromKills;
                    killsGained += fromKills;
                }
                if (dc > 0.5 || dd > 0)
                {
                    var top = UI.ModMenu.Ins?.TopGroup;
                    string s = player.RewardSource
                        ?? (f < 600 || top?.Find<UI.OfflineRewardDialog>() is not null ? "offline"
                            : client.Cannon.UnlockMaxCannonData.Level > levelBefore || top?.Find<UnlockCannonDialog>() is not null ? "new levels"
                            : dd > 0 && p.KillsPaid != kills ? "kills" : "other");
                    if (Environment.GetEnvironmentVariable("KEEPFIRE_BOT_DEBUG") is not null)
                        Console.Error.WriteLine(s + " " + dc.ToString(C) + " coins " + dd.ToString(C) + " diamonds at minute " + Minute.ToString("0.00", C) + " doing " + player.Doing
                            + " top " + (UI.ModMenu.Ins?.TopGroup?.Items.LastOrDefault()?.Instance.Name ?? "-"));
                    if (dc > 0.5)
                    {
                        coins[s] += dc;
                        gained += dc;
                        if (player.AfterVideo) viaVideo[s] += dc;
                    }
                    if (dd > 0) diamonds[s] += dd;
                }
                // A cannon from the buy button or a level of a shop buff line: anything bought with coins.
                int bought = player.Counts.Purchases + client.Shop.MaxUnlockATKBuffLv + client.Shop.MaxUnlockBuyBuffLv;
                if (bought != purchasesSeen)
                {
                    purchasesSeen = bought;
                    lastPurchaseMinute = Minute;
                }
                longestWithoutPurchase = Math.Max(longestWithoutPurchase, Minute - lastPurchaseMinute);
                int r = p.OnceMaxRank.Rank, l = client.Cannon.UnlockMaxCannonData.Level;
                for (; rank < r; rank++) reached.Add("rank," + (rank + 1).ToString(C) + "," + Minute.ToString("0.00", C));
                for (; level < l; level++) reached.Add("level," + (level + 1).ToString(C) + "," + Minute.ToString("0.00", C));
                if (playFrames % every == 0) Sample(client);
            }
            quitCoin = client.Player.Coin;
            quitDiamond = client.Player.Diamond;
            // Quit as the window's close does: the quit notifications save.
            game.Engine.Quit();
            nextLaunchUtc = clock.UtcNow + Absence;
            if (game.ProblemCount > 0) SoakRun.ReportProblems("bot session", game, failures, report);
        }
        finally
        {
            UnSpawnEnemy.EventUnSpawnAll.Remove(onBreach);
        }
    }

    void Sample(Core.Client client)
    {
        var p = client.Player;
        double minute = Minute;
        window.Enqueue((minute, gained, killsGained));
        // Income over the last ten minutes of play (less at the start).
        while (window.Count > 1 && minute - window.Peek().Minute > 10) window.Dequeue();
        var first = window.Peek();
        double span = minute - first.Minute;
        double income = span > 0 ? (gained - first.Gained) / span : 0, killIncome = span > 0 ? (killsGained - first.Kills) / span : 0;
        int buyLevel = Math.Max(1, client.Cannon.UnlockMaxCannonData.BuyCannonLv);
        double price = client.Shop.GetCannonPrice(buyLevel);
        double perPurchase = income > 0 ? price / (income / 60) : double.NaN;
        var sb = new StringBuilder();
        sb.Append(minute.ToString("0.##", C)).Append(',').Append(p.CurrentRank.Rank.ToString(C)).Append(',')
            .Append(client.Cannon.UnlockMaxCannonData.Level.ToString(C)).Append(',').Append(p.Coin.ToString("R", C)).Append(',')
            .Append(p.Diamond.ToString(C)).Append(',').Append(buyLevel.ToString(C)).Append(',').Append(price.ToString("R", C)).Append(',')
            .Append(income.ToString("R", C)).Append(',').Append(killIncome.ToString("R", C)).Append(',')
            .Append(double.IsNaN(perPurchase) ? "" : perPurchase.ToString("0.#", C)).Append(',').Append(breaches.ToString(C))
            .Append(',').Append(p.CurrentATK.ToString(C)).Append(',').Append(p.CurrentRank.RecommendATK.ToString("R", C))
            .Append(',').Append(breachesAtRecommended.ToString(C)).Append(',').Append(longestWithoutPurchase.ToString("0.#", C));
        foreach (var s in Sources) sb.Append(',').Append(coins[s].ToString("R", C));
        samples.Add(sb.ToString());
    }
}
