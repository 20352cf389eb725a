using System.Diagnostics;
using System.Globalization;
using Keepfire.Engine.Time;

namespace Keepfire.Soak;

/// <summary>
/// The headless soak: hours of game time of the real game with a scripted player, then quit, reload and
/// compare. Run from the repository root:
///     dotnet run -c Release --project bench/Keepfire.Soak -- --hours 24
/// Options: --hours H (24), --seed N (1), --data-dir DIR (a fresh temporary folder), --result FILE,
/// --sample-minutes M (60, less for short runs), --keep (keep the temporary data folder), --lang zh|zht|en,
/// --render (also run the render passes on a null context each frame, as a window would draw).
///     dotnet run -c Release --project bench/Keepfire.Soak -- --greedy
/// is the greedy run instead (ProgressRun): 2 hours unless --hours says otherwise, samples every 10 minutes.
///     dotnet run -c Release --project bench/Keepfire.Soak -- --bot --videos sometimes --seed 2 --hours 3 --out DIR
/// is one run of the playing bot (BotRun, SoakPlayer.Bot.cs), and
///     dotnet run -c Release --project bench/Keepfire.Soak -- --bot-report --hours 3 --seeds 1,2,3 --out docs/balance
/// runs it on every seed and video setting in parallel processes and writes the report and plots (BotReport).
/// Exit code 0 only when every check passed.
/// </summary>
public static class Program
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bot-report") return BotReport.Execute(args[1..]);
        SoakOptions o;
        try { o = SoakOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("soak: " + ex.Message);
            Console.Error.WriteLine(SoakOptions.Usage);
            return 2;
        }
        bool temp = o.DataDir is null;
        string dataDir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "keepfire-soak-" + Environment.ProcessId.ToString(C));
        Directory.CreateDirectory(dataDir);
        // The developer keys stand in for the auto-merge offer; a short sponsor card as shipped. The greedy
        // player has no use for the keys.
        string settings = Path.Combine(dataDir, Platform.Desktop.DesktopSettings.FileName);
        string perDay = o.VideosPerDay > 0 ? ",\"VideosPerDay\":" + o.VideosPerDay.ToString(C) : "";
        if (!File.Exists(settings)) File.WriteAllText(settings, o.Greedy || o.Bot ? "{\"AdSeconds\":5" + perDay + "}" : "{\"DevKeys\":true,\"AdSeconds\":5}");
        string resultPath = o.Result ?? Path.Combine(Path.GetTempPath(), "keepfire-" + (o.Bot ? "bot-" + BotRun.Prefix(o.Videos, o.Seed) : o.Greedy ? "greedy" : "soak") + "-result-" + o.Hours.ToString(C) + "h.txt");

        var report = new SoakReport(resultPath);
        report.Line("Keepfire " + (o.Bot ? "playing bot (videos " + o.Videos.ToString().ToLowerInvariant() + ")" : o.Greedy ? "greedy run" : "soak") + ": " + o.Hours.ToString(C) + " h of game time, seed " + o.Seed.ToString(C) + ", data folder " + dataDir);
        report.Line("result file " + resultPath);
        bool passed;
        using (var folderLock = Core.DataFolderLock.TryAcquire(dataDir, out string lockMessage))
        {
            if (folderLock is null)
            {
                Console.Error.WriteLine("soak: " + lockMessage);
                return 3;
            }
            passed = o.Bot ? new BotRun(o, dataDir, report).Execute() : o.Greedy ? new ProgressRun(o, dataDir, report).Execute() : new SoakRun(o, dataDir, report).Execute();
        }
        report.Line(passed ? "RESULT: PASS" : "RESULT: FAIL");
        report.Dispose();
        if (temp && passed && !o.Keep)
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        else Console.Out.WriteLine("data folder kept: " + dataDir);
        return passed ? 0 : 1;
    }
}

sealed class SoakOptions
{
    public double Hours = -1;
    public int Seed = 1;
    public string? DataDir, Result;
    public double SampleMinutes = -1;
    public bool Keep, Render, Greedy, Bot;
    public BotVideos Videos = BotVideos.Never;
    public double SessionHours = 1;
    public string? Out;
    // The sponsor card's daily limit for the bot's game; the game's default when 0.
    public int VideosPerDay;
    public string? Lang;

    public const string Usage = "usage: Keepfire.Soak [--hours H] [--seed N] [--data-dir DIR] [--result FILE] [--sample-minutes M] [--keep] [--lang zh|zht|en] [--render] [--greedy] [--bot [--videos never|sometimes|always] [--session-hours H] [--out DIR]]";

    public static SoakOptions Parse(string[] args)
    {
        var o = new SoakOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            double Number(double min, double max)
            {
                string v = Value();
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d < min || d > max)
                    throw new ArgumentException(a + " takes a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not " + v);
                return d;
            }
            switch (a)
            {
                case "--hours": o.Hours = Number(0.05, 240); break;
                case "--seed": o.Seed = (int)Number(0, int.MaxValue); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); break;
                case "--result": o.Result = Path.GetFullPath(Value()); break;
                case "--sample-minutes": o.SampleMinutes = Number(1, 24 * 60); break;
                case "--keep": o.Keep = true; break;
                case "--render": o.Render = true; break;
                case "--greedy": o.Greedy = true; break;
                case "--bot": o.Bot = true; break;
                case "--session-hours": o.SessionHours = Number(0.01, 24); break;
                case "--out": o.Out = Path.GetFullPath(Value()); break;
                case "--videos-per-day": o.VideosPerDay = (int)Number(1, 17_280); break;
                case "--videos":
                    o.Videos = Value() switch
                    {
                        "never" => BotVideos.Never,
                        "sometimes" => BotVideos.Sometimes,
                        "always" => BotVideos.Always,
                        var v => throw new ArgumentException("--videos takes never, sometimes or always, not " + v),
                    };
                    break;
                case "--lang":
                    o.Lang = Value();
                    if (o.Lang is not ("zh" or "zht" or "en")) throw new ArgumentException("--lang takes zh, zht or en");
                    break;
                default: throw new ArgumentException("unknown option " + a);
            }
        }
        if (o.Hours < 0) o.Hours = o.Bot ? 3 : o.Greedy ? 2 : 24;
        if (o.Bot) o.Out ??= Path.Combine(Path.GetTempPath(), "keepfire-bot");
        // Hourly for real runs, about a dozen samples for short ones; the greedy run every ten minutes.
        if (o.SampleMinutes < 0)
            o.SampleMinutes = o.Greedy ? Math.Min(10, Math.Max(1, Math.Round(o.Hours * 6))) : o.Hours >= 2 ? 60 : Math.Max(1, Math.Round(o.Hours * 60 / 12));
        return o;
    }
}

/// <summary>Writes to stdout and the result file alike.</summary>
sealed class SoakReport : IDisposable
{
    readonly StreamWriter file;

    public SoakReport(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Line(string text)
    {
        Console.Out.WriteLine(text);
        Console.Out.Flush();
        file.WriteLine(text);
    }

    public void Dispose() => file.Dispose();
}
