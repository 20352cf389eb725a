/*
 * Runs the playing bot once for each pair of video setting and seed, then joins the results into
 * tables, plots and a Markdown report. Execute reads the options and starts the child processes
 * through RunChild, several at a time. When the last has ended, Load reads each run's CSV files
 * back into a Run, and WriteCsv, Plots and Markdown work from that list alone. The file names and
 * columns are a contract with BotRun, which writes what Load parses. A run that failed is still
 * loaded and reported, but it turns the exit code to 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keepfire.Core;
using ScottPlot;

namespace Keepfire.Soak;

/// <summary>
/// The playing bot's report (--bot-report): one bot run per seed and video setting, each in its own process
/// (this executable with --bot), then bot-report.md, bot-runs.csv and the plots (PNG) in --out.
/// Options: --hours H (3), --seeds 1,2,3, --videos never,sometimes,always, --session-hours H (1), --videos-per-day N (the game's), --jobs N
/// (processes at once; the processor count), --out DIR (bench/results/bot).
/// </summary>
static class BotReport
{
    /// <summary>
    /// Numbers go to child processes and into comma-separated files, so they need the same form on
    /// each machine: a culture that writes 1.5 as "1,5" would split one cell into two.
    /// </summary>
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// One child's results. Samples holds a row per sample as text, keyed by column name; Reached
    /// holds the first minute of each level and rank; Paid is keyed by source, and its ViaVideo is
    /// a part of Coins, not an addition to it.
    /// </summary>
    sealed record Run(BotVideos Videos, int Seed, List<Dictionary<string, string>> Samples, List<(string What, int Value, double Minute)> Reached,
        Dictionary<string, (double Coins, double Diamonds, double ViaVideo)> Paid, bool Passed);

    /// <summary>
    /// Returns 0 when each run passed, 1 when at least one failed and 2 for an unknown option. A
    /// missing or malformed value throws instead.
    /// </summary>
    public static int Execute(string[] args)
    {
        double hours = 3, session = 1;
        // 0 means no limit was given: RunChild then leaves the option out and the game's own
        // number applies.
        int perDay = 0;
        int[] seeds = { 1, 2, 3 };
        var videos = new[] { BotVideos.Never, BotVideos.Sometimes, BotVideos.Always };
        int jobs = Environment.ProcessorCount;
        string output = Path.GetFullPath(Path.Combine("bench", "results", "bot"));
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value it returns, so the loop does not read that value as the next
            // option. As the last argument, "--hours" has nothing after it and throws.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--hours": hours = double.Parse(Value(), C); break;
                case "--session-hours": session = double.Parse(Value(), C); break;
                case "--seeds": seeds = Value().Split(',').Select(s => int.Parse(s, C)).ToArray(); break;
                case "--videos": videos = Value().Split(',').Select(v => Enum.Parse<BotVideos>(v, ignoreCase: true)).ToArray(); break;
                // ParallelOptions rejects a degree of 0, so anything below 1 becomes 1.
                case "--jobs": jobs = Math.Max(1, int.Parse(Value(), C)); break;
                case "--out": output = Path.GetFullPath(Value()); break;
                case "--videos-per-day": perDay = int.Parse(Value(), C); break;
                default:
                    Console.Error.WriteLine("bot report: unknown option " + args[i]);
                    Console.Error.WriteLine("usage: Keepfire.Soak --bot-report [--hours H] [--seeds 1,2,3] [--videos never,sometimes,always] [--session-hours H] [--videos-per-day N] [--jobs N] [--out DIR]");
                    return 2;
            }
        }
        Directory.CreateDirectory(output);
        // Each run's own files and log under runs/; the report, the joined tables and the plots beside it.
        string runsDir = Path.Combine(output, "runs");
        // The pair is both the key in passed and the prefix of the run's files, so a pair should
        // be listed only once.
        var runs = new List<(BotVideos V, int S)>();
        foreach (var v in videos)
            foreach (int s in seeds) runs.Add((v, s));
        var passed = new Dictionary<(BotVideos, int), bool>();
        var wall = Stopwatch.StartNew();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, r =>
        {
            bool ok = RunChild(r.V, r.S, hours, session, perDay, runsDir);
            // Several runs can end at the same moment and Dictionary does not take concurrent
            // writes, hence the lock. The reads below need none, as Parallel.ForEach has returned
            // by then.
            lock (passed) passed[(r.V, r.S)] = ok;
            Console.Out.WriteLine(BotRun.Prefix(r.V, r.S) + (ok ? " done" : " FAILED") + " after " + wall.Elapsed.TotalSeconds.ToString("0", C) + " s");
        });
        // Follows the order of the options, not the order in which runs finished, so tables and
        // legends come out in the same order each time.
        var loaded = runs.Select(r => Load(runsDir, r.V, r.S, passed[(r.V, r.S)])).ToList();
        WriteCsv(output, loaded);
        Plots(output, loaded);
        File.WriteAllText(Path.Combine(output, "bot-report.md"), Markdown(loaded, hours, session));
        Console.Out.WriteLine("report: " + Path.Combine(output, "bot-report.md"));
        return loaded.All(r => r.Passed) ? 0 : 1;
    }

    // This same program with --bot: "dotnet Keepfire.Soak.dll" or the apphost.
    static bool RunChild(BotVideos v, int seed, double hours, double session, int perDay, string output)
    {
        string self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument; an apphost is the program already.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BotReport).Assembly.Location);
        // Each argument is added on its own, so a path with spaces needs no quoting. Load looks
        // for files under the same directory and prefix that are passed on here.
        foreach (var a in new[] { "--bot", "--videos", v.ToString().ToLowerInvariant(), "--seed", seed.ToString(C), "--hours", hours.ToString(C),
                     "--session-hours", session.ToString(C), "--out", output, "--result", Path.Combine(output, BotRun.Prefix(v, seed) + ".log.txt") })
            psi.ArgumentList.Add(a);
        if (perDay > 0)
        {
            psi.ArgumentList.Add("--videos-per-day");
            psi.ArgumentList.Add(perDay.ToString(C));
        }
        using var p = Process.Start(psi)!;
        // Both pipes have to be drained at once: if stderr were read only after stdout had ended,
        // a child filling the stderr pipe would block and neither side would move on. The stdout
        // text itself is dropped.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (err.Result.Length > 0) Console.Error.WriteLine(BotRun.Prefix(v, seed) + ": " + err.Result);
        // The exit code alone decides whether a run passed; text on stderr is shown but does not
        // fail it.
        return p.ExitCode == 0;
    }

    /// <summary>
    /// A file that does not exist leaves its collection empty, so a run that died early still gets
    /// its place in the report. Cells are split at plain commas, with no support for quoting.
    /// </summary>
    static Run Load(string dir, BotVideos v, int seed, bool passed)
    {
        string prefix = Path.Combine(dir, BotRun.Prefix(v, seed));
        var samples = new List<Dictionary<string, string>>();
        var reached = new List<(string, int, double)>();
        var paid = new Dictionary<string, (double, double, double)>();
        if (File.Exists(prefix + ".samples.csv"))
        {
            var lines = File.ReadAllLines(prefix + ".samples.csv");
            var head = lines[0].Split(',');
            foreach (var line in lines.Skip(1))
            {
                var cells = line.Split(',');
                // Pairs header names with cells by position, so later code asks for a column by
                // name. With the header "minute,rank", the line "5,2" becomes minute = 5 and rank
                // = 2.
                samples.Add(head.Zip(cells).ToDictionary(x => x.First, x => x.Second));
            }
        }
        if (File.Exists(prefix + ".reached.csv"))
            foreach (var line in File.ReadAllLines(prefix + ".reached.csv").Skip(1))
            {
                var c = line.Split(',');
                reached.Add((c[0], int.Parse(c[1], C), double.Parse(c[2], C)));
            }
        if (File.Exists(prefix + ".sources.csv"))
            foreach (var line in File.ReadAllLines(prefix + ".sources.csv").Skip(1))
            {
                var c = line.Split(',');
                // The fourth column, coins after a video, may be absent and then counts as 0.
                paid[c[0]] = (double.Parse(c[1], C), double.Parse(c[2], C), c.Length > 3 ? double.Parse(c[3], C) : 0);
            }
        return new Run(v, seed, samples, reached, paid, passed);
    }

    // The career's pacing marks, one row a run: what docs/balance.md tunes the tables against.
    static string Marks(IReadOnlyList<Run> runs, double hours)
    {
        var sb = new StringBuilder();
        sb.AppendLine("## Against the marks");
        sb.AppendLine();
        sb.AppendLine("First slow level: the first new highest level of the first hour that came more than 3 minutes after the one before "
            + "(minute / level). Longest rank: the most hours of play one rank took (and which). Breaches: all, and in brackets those "
            + "while the board's attack was at the rank's recommended attack or above.");
        sb.AppendLine();
        sb.AppendLine("| run | first slow level | rank 5 (min) | level 50 (h) | longest rank (h) | longest play without a purchase (min) | breaches |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in runs)
        {
            var levels = r.Reached.Where(x => x.What == "level").OrderBy(x => x.Value).ToList();
            string slow = "none";
            // Compares each level with the one before it and stops at the first gap over 3
            // minutes, or once a level falls after the first hour. Levels 1 to 4 at minutes 0, 1,
            // 2.5 and 6 give gaps of 1, 1.5 and 3.5, so the cell reads "6 / 4".
            for (int i = 1; i < levels.Count && levels[i].Minute <= 60; i++)
                if (levels[i].Minute - levels[i - 1].Minute > 3)
                {
                    slow = string.Format(C, "{0:0} / {1}", levels[i].Minute, levels[i].Value);
                    break;
                }
            var ranks = r.Reached.Where(x => x.What == "rank").OrderBy(x => x.Value).ToList();
            // NaN stands for "not reached" here and for level 50 below, since 0 would be a valid
            // minute. The row turns it into a dash or "not in H".
            double rank5 = ranks.Where(x => x.Value == 5).Select(x => x.Minute).DefaultIfEmpty(double.NaN).First();
            double top = levels.Where(x => x.Value == 50).Select(x => x.Minute).DefaultIfEmpty(double.NaN).First();
            double longest = 0;
            int longestRank = 1;
            for (int i = 0; i < ranks.Count; i++)
            {
                // The last rank reached is still running at the end of the run.
                double took = (i + 1 < ranks.Count ? ranks[i + 1].Minute : hours * 60) - ranks[i].Minute;
                if (took > longest) (longest, longestRank) = (took, ranks[i].Value);
            }
            // Breaches and the longest stretch without a purchase are running figures, so the last
            // sample holds the run's final sampled values. A run without samples shows dashes.
            var last = r.Samples.LastOrDefault();
            sb.AppendLine(string.Format(C, "| {0} | {1} | {2} | {3} | {4:0.0} (rank {5}{6}) | {7} | {8} ({9}) |", BotRun.Prefix(r.Videos, r.Seed), slow,
                double.IsNaN(rank5) ? "—" : rank5.ToString("0.0", C), double.IsNaN(top) ? "not in " + hours.ToString(C) : (top / 60).ToString("0.0", C),
                longest / 60, longestRank, ranks.Count > 0 && longestRank == ranks[^1].Value ? ", still running" : "",
                last is null ? "—" : last.GetValueOrDefault("longest_without_purchase", "—"),
                last?.GetValueOrDefault("breaches", "—") ?? "—", last?.GetValueOrDefault("breaches_at_recommended", "—") ?? "—"));
        }
        sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>
    /// A missing column or an empty cell gives NaN rather than an exception; BotRun leaves the
    /// seconds per purchase empty while there is no income. NumberStyles.Float also takes exponents
    /// such as 1E+20, which large coin sums are written with.
    /// </summary>
    static double Num(Dictionary<string, string> row, string key) =>
        row.TryGetValue(key, out var s) && double.TryParse(s, NumberStyles.Float, C, out double d) ? d : double.NaN;

    // Every run's samples in one file, a run per block of rows.
    static void WriteCsv(string dir, List<Run> runs)
    {
        var sb = new StringBuilder();
        bool head = false;
        foreach (var r in runs)
        {
            // The header comes from the first run that has samples and is written once, so the
            // runs must share the same columns in the same order.
            if (r.Samples.Count == 0) continue;
            if (!head)
            {
                sb.Append("videos,seed,").AppendLine(string.Join(",", r.Samples[0].Keys));
                head = true;
            }
            foreach (var s in r.Samples)
                sb.Append(r.Videos.ToString().ToLowerInvariant()).Append(',').Append(r.Seed.ToString(C)).Append(',').AppendLine(string.Join(",", s.Values));
        }
        File.WriteAllText(Path.Combine(dir, "bot-runs.csv"), sb.ToString());
        // Runs with nothing reached add no lines, so this table and the next need no check for
        // empty runs.
        var reach = new StringBuilder("videos,seed,what,value,minute\n");
        foreach (var r in runs)
            foreach (var x in r.Reached)
                reach.Append(r.Videos.ToString().ToLowerInvariant()).Append(',').Append(r.Seed.ToString(C)).Append(',').Append(x.What).Append(',')
                    .Append(x.Value.ToString(C)).Append(',').Append(x.Minute.ToString("0.00", C)).Append('\n');
        File.WriteAllText(Path.Combine(dir, "bot-reached.csv"), reach.ToString());
        var paid = new StringBuilder("videos,seed,source,coins,diamonds,coins_after_a_video\n");
        foreach (var r in runs)
            foreach (var (s, (c, d, v)) in r.Paid)
                paid.Append(r.Videos.ToString().ToLowerInvariant()).Append(',').Append(r.Seed.ToString(C)).Append(',').Append(s).Append(',')
                    .Append(c.ToString("R", C)).Append(',').Append(d.ToString("R", C)).Append(',').Append(v.ToString("R", C)).Append('\n');
        File.WriteAllText(Path.Combine(dir, "bot-sources.csv"), paid.ToString());
    }

    /// <summary>
    /// Plots looks each run's setting up here by index, so a new BotVideos value needs a colour or
    /// the lookup throws.
    /// </summary>
    static readonly Dictionary<BotVideos, Color> Colours = new()
    {
        [BotVideos.Never] = Colors.SteelBlue,
        [BotVideos.Sometimes] = Colors.DarkOrange,
        [BotVideos.Always] = Colors.Crimson,
    };

    // One line per run, coloured by video setting; the legend names each setting once.
    static void Plots(string dir, List<Run> runs)
    {
        // Draws one chart and saves it under the given name. pick turns a run into its points; a
        // run without points gets neither a line nor a legend entry.
        void Lines(string file, string title, string y, Func<Run, (double[] X, double[] Y)> pick, bool logY, string x = "minutes of play")
        {
            var plot = new Plot();
            var named = new HashSet<BotVideos>();
            foreach (var r in runs)
            {
                var (xs, ys) = pick(r);
                if (xs.Length == 0) continue;
                // Zero and negative values have no logarithm, so they become NaN and are not drawn
                // as a value. An income of 1000 is plotted as 3, as the axis label says.
                if (logY) ys = ys.Select(v => v > 0 ? Math.Log10(v) : double.NaN).ToArray();
                var line = plot.Add.ScatterLine(xs, ys);
                line.Color = Colours[r.Videos];
                line.LineWidth = 2;
                // HashSet.Add returns true only the first time a setting is seen, so of three
                // seeds with one setting just the first line drawn is labelled.
                if (named.Add(r.Videos)) line.LegendText = "videos " + r.Videos.ToString().ToLowerInvariant();
            }
            plot.Title(title);
            plot.XLabel(x);
            plot.YLabel(logY ? y + " (log10)" : y);
            plot.ShowLegend(Alignment.UpperLeft);
            plot.SavePng(Path.Combine(dir, file), 900, 560);
        }
        (double[], double[]) Steps(Run r, string what)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            foreach (var x in r.Reached.Where(x => x.What == what))
            {
                if (xs.Count > 0)
                {
                    xs.Add(x.Minute);
                    ys.Add(ys[^1]);
                }
                xs.Add(x.Minute);
                ys.Add(x.Value);
            }
            // Carries the last value on to the final sample's minute; otherwise the line would end
            // at the last rise and look like a shorter run.
            if (r.Samples.Count > 0 && xs.Count > 0)
            {
                xs.Add(Num(r.Samples[^1], "minute"));
                ys.Add(ys[^1]);
            }
            return (xs.ToArray(), ys.ToArray());
        }
        (double[], double[]) Series(Run r, string key) =>
            (r.Samples.Select(s => Num(s, "minute")).ToArray(), r.Samples.Select(s => Num(s, key)).ToArray());
        Lines("bot-level.png", "Highest cannon level", "level", r => Steps(r, "level"), false);
        Lines("bot-rank.png", "Highest rank", "rank", r => Steps(r, "rank"), false);
        Lines("bot-income.png", "Income per minute (all sources, last 10 minutes)", "coins a minute", r => Series(r, "income_per_min"), true);
        Lines("bot-price.png", "Price of the next cannon bought", "coins", r => Series(r, "price"), true);
        Lines("bot-income-price.png", "Income against price (one point every 5 minutes)", "coins a minute",
            r => (r.Samples.Select(s => Num(s, "price") > 0 ? Math.Log10(Num(s, "price")) : double.NaN).ToArray(), r.Samples.Select(s => Num(s, "income_per_min")).ToArray()),
            true, "price of the next cannon (log10)");
        Lines("bot-seconds-per-purchase.png", "Seconds of income per purchase", "seconds", r => Series(r, "seconds_of_income_per_purchase"), true);
    }

    /// <summary>
    /// Builds the whole report as text and writes no file. The image names in it must match those
    /// Plots saves, and the links work because Execute puts both in the same directory.
    /// </summary>
    static string Markdown(List<Run> runs, double hours, double session)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# The playing bot on the tables of assets/data");
        sb.AppendLine();
        sb.AppendLine(string.Format(C, "{0} h of play per run, sessions of {1} h each followed by an 8-hour absence (quit, clock moved, launch: offline reward at launch). "
            + "Seeds {2}; videos never, sometimes (about one offer in three, the free-coins offer every 5 to 10 min when short), always (every offer; free coins every 30 s when short). "
            + "Minutes are minutes of play. Files: bot-runs.csv (samples every 5 min), bot-reached.csv, bot-sources.csv, the PNG plots; each run's own files and log in runs/.",
            hours, session, string.Join(", ", runs.Select(r => r.Seed).Distinct())));
        sb.AppendLine();
        foreach (var r in runs.Where(r => !r.Passed))
            sb.AppendLine("**run " + BotRun.Prefix(r.Videos, r.Seed) + " failed its checks**; see its log.").AppendLine();
        sb.AppendLine("![highest cannon level](bot-level.png) ![rank](bot-rank.png)");
        sb.AppendLine();
        sb.AppendLine("![income](bot-income.png) ![price](bot-price.png) ![income against price](bot-income-price.png) ![seconds of income per purchase](bot-seconds-per-purchase.png)");
        sb.AppendLine();
        // Marks needs the planned hours, as it closes the last rank's stretch with them.
        sb.Append(Marks(runs, hours));
        foreach (string what in new[] { "level", "rank" })
        {
            sb.AppendLine(what == "level" ? "## Highest cannon level: the minute each was first reached" : "## Rank: the minute each was first reached");
            sb.AppendLine();
            // Without any entries the maximum falls back to 1, and as the rows begin at 2 the
            // table then has a header and no rows.
            int max = runs.SelectMany(r => r.Reached).Where(x => x.What == what).Select(x => x.Value).DefaultIfEmpty(1).Max();
            sb.Append("| ").Append(what).Append(" |");
            foreach (var r in runs) sb.Append(' ').Append(BotRun.Prefix(r.Videos, r.Seed)).Append(" |");
            // One separator cell for the first column and one per run; the count must match the
            // header line or the Markdown table breaks.
            sb.AppendLine().Append("|---|").AppendLine(string.Concat(runs.Select(_ => "---|")));
            for (int v = 2; v <= max; v++)
            {
                sb.Append("| ").Append(v.ToString(C)).Append(" |");
                foreach (var r in runs)
                {
                    // Takes the first minute at which this run reached exactly this value; a run
                    // that never got there shows a dash, so runs of unequal progress share one
                    // table.
                    var hit = r.Reached.Where(x => x.What == what && x.Value == v).Select(x => x.Minute).DefaultIfEmpty(double.NaN).First();
                    sb.Append(' ').Append(double.IsNaN(hit) ? "—" : hit.ToString("0.0", C)).Append(" |");
                }
                sb.AppendLine();
            }
            sb.AppendLine();
        }
        sb.AppendLine("## What each source paid (coins, share of all; diamonds in brackets)");
        sb.AppendLine();
        sb.AppendLine("A reward is counted under what the bot tapped for it (a big box opened with a video is a box's, a spin is the wheel's); "
            + "\"videos\" is the free-coins offer. The last column: of all coins, the share that came after a video the bot watched. "
            + "\"other\" is a gain in a frame with no kill and nothing asked for (the coin rain, a boost's coins).");
        sb.AppendLine();
        sb.Append("| run |").Append(string.Concat(BotRun.Sources.Select(s => " " + s + " |"))).AppendLine(" after a video |");
        sb.Append("|---|").Append(string.Concat(BotRun.Sources.Select(_ => "---|"))).AppendLine("---|");
        foreach (var r in runs)
        {
            // The base for the shares in this row. A run that was paid no coins, or has no sources
            // file, has a base of 0, so the percentages are left out instead of dividing by zero.
            double all = r.Paid.Values.Sum(x => x.Coins);
            sb.Append("| ").Append(BotRun.Prefix(r.Videos, r.Seed)).Append(" |");
            foreach (var s in BotRun.Sources)
            {
                // A source the run has no entry for counts as zero, which keeps the columns lined
                // up. With 300 coins of 1200 in all, the share reads "(25 %)".
                var (c, d, _) = r.Paid.TryGetValue(s, out var x) ? x : (0, 0, 0);
                sb.Append(' ').Append(SUtility.FormatBigNum(c, 2)).Append(all > 0 ? string.Format(C, " ({0:0.#} %)", 100 * c / all) : "")
                    .Append(d > 0 ? " [" + d.ToString("0", C) + "]" : "").Append(" |");
            }
            // Counted across the sources, so it overlaps the columns before it and is not one more
            // share to add to them.
            double video = r.Paid.Values.Sum(x => x.ViaVideo);
            sb.AppendLine(all > 0 ? string.Format(C, " {0:0.#} % |", 100 * video / all) : " — |");
        }
        sb.AppendLine();
        sb.AppendLine("## Every 30 minutes: income, price, breaches (first seed of each setting)");
        sb.AppendLine();
        sb.AppendLine("| run | minute | rank | best level | coins | price of the next cannon | income a minute | of it kills | seconds of income per purchase | attack / recommended | breaches so far | of them at the recommended attack |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        // GroupBy keeps the order of the list, so the first run of each group is the one with the
        // first seed given.
        foreach (var r in runs.GroupBy(r => r.Videos).Select(g => g.First()))
            foreach (var s in r.Samples.Where(s => Num(s, "minute") % 30 < 0.01))
                sb.AppendLine(string.Format(C, "| {0} | {1:0} | {2} | {3} | {4} | {5} | {6} | {7} | {8} | {9:0.##} | {10} | {11} |", BotRun.Prefix(r.Videos, r.Seed),
                    Num(s, "minute"), s["rank"], s["best_level"], SUtility.FormatBigNum(Num(s, "coins"), 2), SUtility.FormatBigNum(Num(s, "price"), 2),
                    SUtility.FormatBigNum(Num(s, "income_per_min"), 2), SUtility.FormatBigNum(Num(s, "kill_income_per_min"), 2),
                    s["seconds_of_income_per_purchase"], Num(s, "attack") / Num(s, "recommended_attack"), s["breaches"], s["breaches_at_recommended"]));
        return sb.ToString();
    }
}
