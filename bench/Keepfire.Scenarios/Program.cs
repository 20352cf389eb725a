using System.Globalization;
using Keepfire.Scenarios;

// dotnet run -c Release --project bench/Keepfire.Scenarios -- A|B|C|D|all [--minutes N] [--warmup S] [--out DIR]
// (-- merge: the whole-save serialisations of nine hand merges; -- render: see RenderScenario;
// -- hour [--runs N]: a fresh save's hour as the executable plays it headless, timed, then with its phases)
// Each scenario runs on its own thread (the engine's state is per thread), headless, fixed seed, 60 Hz.
// The main board is shown over the field as in the game (--no-board leaves it out).
// --render also runs the engine's render passes into a null context each frame and reports them apart.
// --profile also times the phases of the measured frames and counts the running behaviours by type.
// --trace-alloc also prints the sampled allocations of the measured frames by type.
// Exit code 1 when a check fails (B and D: a kill not paid exactly once; D: a field not full), 2 on bad arguments.
if (args.Length > 0 && args[0] == "render") return RenderScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "merge") return HandMerge.Run();
if (args.Length > 0 && args[0] == "hour") return HourRun.Run(args[1..]);
var kinds = new List<ScenarioKind>();
double minutes = 5, warmup = 600;
string? outDir = null;
bool traceAlloc = false, board = true, render = false, profile = false;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    switch (a.ToUpperInvariant())
    {
        case "A": kinds.Add(ScenarioKind.Saturation); break;
        case "B": kinds.Add(ScenarioKind.KillHeavy); break;
        case "C": kinds.Add(ScenarioKind.MergeChurn); break;
        case "D": kinds.Add(ScenarioKind.FullField); break;
        case "ALL": kinds.AddRange(new[] { ScenarioKind.Saturation, ScenarioKind.KillHeavy, ScenarioKind.MergeChurn, ScenarioKind.FullField }); break;
        case "--MINUTES" when i + 1 < args.Length: minutes = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--WARMUP" when i + 1 < args.Length: warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--TRACE-ALLOC": traceAlloc = true; break;
        case "--NO-BOARD": board = false; break;
        case "--RENDER": render = true; break;
        case "--PROFILE": profile = true; break;
        case "--OUT" when i + 1 < args.Length: outDir = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: A|B|C|D|all [--minutes N] [--warmup S] [--out DIR] [--no-board] [--render] [--trace-alloc] [--profile]  (unknown: " + a + ")");
            return 2;
    }
}
if (kinds.Count == 0)
{
    Console.Error.WriteLine("usage: A|B|C|D|all [--minutes N] [--warmup S] [--out DIR]");
    return 2;
}
outDir ??= ResultsFolder();
Directory.CreateDirectory(outDir);

int failures = 0;
foreach (var kind in kinds)
{
    ScenarioResult? result = null;
    Exception? error = null;
    var thread = new Thread(() =>
    {
        try { result = ScenarioRunner.Run(kind, warmup, minutes, traceAlloc, board, render, profile); }
        catch (Exception ex) { error = ex; }
    }, 64 * 1024 * 1024) { Name = "scenario " + kind };
    thread.Start();
    thread.Join();
    if (error is not null || result is null)
    {
        Console.Error.WriteLine("scenario " + kind + " failed: " + error);
        failures++;
        continue;
    }
    string text = Report.Markdown(result);
    Console.WriteLine(text);
    string file = Path.Combine(outDir, "scenario-" + ScenarioRunner.Letter(kind) + ".md");
    File.WriteAllText(file, text);
    File.WriteAllText(Path.ChangeExtension(file, ".json"), Report.Json(result));
    Console.WriteLine("written: " + file + " (and .json)");
    Console.WriteLine();
    if (result.Failures.Count > 0)
    {
        failures++;
        foreach (var f in result.Failures) Console.Error.WriteLine("scenario " + ScenarioRunner.Letter(kind) + " FAILED: " + f);
    }
}
return failures == 0 ? 0 : 1;

// bench/results of the checkout the command runs in, else the current folder.
static string ResultsFolder()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Keepfire.sln"))) return Path.Combine(dir.FullName, "bench", "results");
    return Path.Combine(Environment.CurrentDirectory, "results");
}
