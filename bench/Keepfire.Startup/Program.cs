using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keepfire.Startup;

// dotnet run -c Release --project bench/Keepfire.Startup [-- --runs N] [--save-only DIR]
// (--save-only writes the large save's data folder into DIR and stops.)
// Under the current DISPLAY: N runs each (after one unmeasured run each, for the file cache) of the empty
// window, the game on a fresh data folder and the game on a large save, interleaved. Each run is timed
// from just before the process is started to the present of its first frame (the game: the first frame
// with the career board, via --quit-on-board) and to its exit. Exit code 1 when a run fails.
var inv = CultureInfo.InvariantCulture;
int runs = 10;
string? saveOnly = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out runs) && runs > 0) i++;
    else if (args[i] == "--save-only" && i + 1 < args.Length) saveOnly = args[++i];
    else
    {
        Console.Error.WriteLine("usage: [--runs N] [--save-only DIR]  (unknown: " + args[i] + ")");
        return 2;
    }
}
if (saveOnly is not null)
{
    var game = Repo.Program(Repo.Root(), "src/Keepfire.Desktop", "Keepfire.Desktop");
    long bytes = BigSave.Write(saveOnly, Path.Combine(game.Folder, "assets"));
    Console.WriteLine("large save written to " + Path.Combine(saveOnly, "SaveData") + " (" + bytes.ToString(inv) + " bytes)");
    return 0;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no DISPLAY: start one (Xvfb :92 -screen 0 1280x2000x24 &) and set DISPLAY");
    return 2;
}

string root = Repo.Root();
var desktop = Repo.Program(root, "src/Keepfire.Desktop", "Keepfire.Desktop");
var empty = Repo.Program(root, "bench/Keepfire.EmptyWindow", "Keepfire.EmptyWindow");
string work = Path.Combine(Path.GetTempPath(), "keepfire-startup-" + Environment.ProcessId);
Directory.CreateDirectory(work);
string template = Path.Combine(work, "large-template");
long saveBytes = BigSave.Write(template, Path.Combine(desktop.Folder, "assets"));

var cases = new[]
{
    new Case("empty window", empty, null, "first frame:"),
    new Case("fresh data folder", desktop, null, "board shown:"),
    new Case("large save", desktop, template, "board shown:"),
};
int failures = 0;
try
{
    for (int round = 0; round <= runs; round++)
        foreach (var c in cases)
        {
            string data = Path.Combine(work, "run");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            if (c.Template is not null) CopyFolder(c.Template, data);
            var (ok, first, exit, why) = Launch(c, data);
            if (!ok)
            {
                Console.Error.WriteLine(c.Name + ": " + why);
                failures++;
                continue;
            }
            if (c.Template is not null && !File.ReadAllText(Path.Combine(data, "SaveData")).Contains("\"CurrentRank\":" + BigSave.Rank, StringComparison.Ordinal))
            {
                Console.Error.WriteLine(c.Name + ": the game did not keep rank " + BigSave.Rank + " from the large save");
                failures++;
            }
            if (round == 0) continue; // the unmeasured run
            c.First.Add(first);
            c.Exit.Add(exit);
        }
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}

var sb = new StringBuilder();
sb.Append("# Start-up, ").Append(runs.ToString(inv)).Append(" runs each (DISPLAY ").Append(Environment.GetEnvironmentVariable("DISPLAY"))
  .Append(", ").Append(Environment.ProcessorCount.ToString(inv)).AppendLine(" cores)");
sb.AppendLine();
sb.Append("Process start to its first presented frame (the game: the first with the career board) and to its exit, in ms. ")
  .Append("The large save is ").Append(saveBytes.ToString(inv)).AppendLine(" bytes.");
sb.AppendLine();
sb.AppendLine("| case | first frame median | min | max | exit median | min | max |");
sb.AppendLine("|---|---|---|---|---|---|---|");
foreach (var c in cases)
    sb.Append("| ").Append(c.Name).Append(" | ").Append(Stats(c.First)).Append(" | ").Append(Stats(c.Exit)).AppendLine(" |");
sb.AppendLine();
double baseFirst = Median(cases[0].First), baseExit = Median(cases[0].Exit);
for (int i = 1; i < cases.Length; i++)
    sb.Append("- ").Append(cases[i].Name).Append(" / empty window: first frame ")
      .Append((Median(cases[i].First) / baseFirst).ToString("F2", inv)).Append("×, exit ")
      .Append((Median(cases[i].Exit) / baseExit).ToString("F2", inv)).AppendLine("×");
string report = sb.ToString();
Console.WriteLine(report);
string results = Path.Combine(root, "bench", "results");
Directory.CreateDirectory(results);
File.WriteAllText(Path.Combine(results, "startup.md"), report);
Console.WriteLine("written: " + Path.Combine(results, "startup.md"));
return failures == 0 ? 0 : 1;

(bool Ok, double FirstMs, double ExitMs, string Why) Launch(Case c, string data)
{
    var psi = new ProcessStartInfo(c.Program.Path)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    foreach (var a in c.Program.Prefix) psi.ArgumentList.Add(a);
    if (c.Program == desktop)
        foreach (var a in new[] { "--data-dir", data, "--quit-on-board" }) psi.ArgumentList.Add(a);
    psi.Environment["ALSOFT_DRIVERS"] = "null";
    long started = Stopwatch.GetTimestamp();
    using var p = Process.Start(psi)!;
    var stderr = p.StandardError.ReadToEndAsync();
    long? shown = null;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) is not null)
    {
        if (shown is null && line.StartsWith(c.Marker, StringComparison.Ordinal))
        {
            int at = line.IndexOf("monotonic ", StringComparison.Ordinal);
            if (at < 0) continue;
            var digits = line.AsSpan(at + "monotonic ".Length);
            int n = 0;
            while (n < digits.Length && char.IsAsciiDigit(digits[n])) n++;
            if (long.TryParse(digits[..n], NumberStyles.None, inv, out long v)) shown = v;
        }
    }
    if (!p.WaitForExit(120_000))
    {
        p.Kill(entireProcessTree: true);
        return (false, 0, 0, "did not exit within 120 s");
    }
    long exited = Stopwatch.GetTimestamp();
    if (p.ExitCode != 0) return (false, 0, 0, "exit code " + p.ExitCode.ToString(inv) + ": " + stderr.Result);
    if (shown is null) return (false, 0, 0, "no \"" + c.Marker + "\" line");
    return (true, Ms(shown.Value - started), Ms(exited - started), "");
}

static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

static double Median(List<double> v)
{
    if (v.Count == 0) return double.NaN;
    var s = new List<double>(v);
    s.Sort();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static string Stats(List<double> v)
{
    if (v.Count == 0) return "- | - | -";
    var inv = CultureInfo.InvariantCulture;
    double min = double.MaxValue, max = double.MinValue;
    foreach (double x in v) { min = Math.Min(min, x); max = Math.Max(max, x); }
    return Median(v).ToString("F0", inv) + " | " + min.ToString("F0", inv) + " | " + max.ToString("F0", inv);
}

static void CopyFolder(string from, string to)
{
    Directory.CreateDirectory(to);
    foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
}

sealed record Case(string Name, Repo.Runnable Program, string? Template, string Marker)
{
    public readonly List<double> First = new(), Exit = new();
}
