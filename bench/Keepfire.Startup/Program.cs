/*
 * Measures how long the program's builds take to start, as a script of top-level statements that
 * runs once from argument parsing to the written report. The main loop gives a Case a prepared
 * data folder and hands both to Launch, which starts the process and finds its first-frame time in
 * a line the child prints. Samples collect in the Case's own lists, and only after the loop do
 * Stats and Ratio reduce them to medians for the table. Failures are counted rather than thrown,
 * so one bad run still leaves a report but turns the exit code to 1. Launch and Screenshot share
 * the culture held in inv; the other helpers are static and capture nothing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Keepfire.Startup;

// dotnet run -c Release --project bench/Keepfire.Startup [-- --runs N] [--jit-only] [--save-only DIR]
// (--save-only writes the large save's data folder into DIR and stops.)
// Under the current DISPLAY, the empty window and the game are each measured in two builds made the same way:
// just in time (this configuration's build) and native (published ahead of time, as a release is, into
// bench/results/native/). N runs of each case (after one unmeasured run each, for the file cache): the empty
// window, the game on a fresh data folder and the game on a large save, all interleaved, each round starting
// one case further on. Each run is timed from
// just before the process is started to the present of its first frame (the game: the first frame with the
// career board, via --quit-on-board) and to its exit; every case is divided by the empty window of its own
// build. Then each build of the game runs 120 frames on a fresh folder and leaves a screenshot in
// bench/results/ (startup-jit.png, startup-native.png), and the two are compared. Exit code 1 when a run fails.
var inv = CultureInfo.InvariantCulture;
int runs = 10;
bool jitOnly = false;
string? saveOnly = null;
for (int i = 0; i < args.Length; i++)
{
    // The index moves past the number only when it parses and is above zero. "--runs 0" or "--runs
    // -3" therefore matches no branch and ends in the usage message with exit code 2.
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out runs) && runs > 0) i++;
    else if (args[i] == "--jit-only") jitOnly = true;
    else if (args[i] == "--save-only" && i + 1 < args.Length) saveOnly = args[++i];
    else
    {
        Console.Error.WriteLine("usage: [--runs N] [--jit-only] [--save-only DIR]  (unknown: " + args[i] + ")");
        return 2;
    }
}
string root = Repo.Root();
// Located before --save-only is handled, because BigSave.Write takes the assets folder beside this
// build. Repo.Program throws when the game has not been built.
var jitGame = Repo.Program(root, "src/Keepfire.Desktop", "Keepfire.Desktop");
if (saveOnly is not null)
{
    long bytes = BigSave.Write(saveOnly, Path.Combine(jitGame.Folder, "assets"));
    Console.WriteLine("large save written to " + Path.Combine(saveOnly, "SaveData") + " (" + bytes.ToString(inv) + " bytes)");
    return 0;
}
// Checked only after --save-only has returned, since writing a save opens no window.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no DISPLAY: start one (Xvfb :92 -screen 0 1280x2000x24 &) and set DISPLAY");
    return 2;
}

string results = Path.Combine(root, "bench", "results");
Directory.CreateDirectory(results);
// The names are keys as well as labels: the report looks up "JIT" and "native" by these exact
// strings, and the screenshot file names are their lower-case forms.
var builds = new List<(string Name, Repo.Runnable Empty, Repo.Runnable Game)>
{
    ("JIT", Repo.Program(root, "bench/Keepfire.EmptyWindow", "Keepfire.EmptyWindow"), jitGame),
};
if (!jitOnly)
{
    // PublishNative reports a failed publish as InvalidOperationException; stopping here means
    // nothing is timed with one build missing.
    try
    {
        string native = Path.Combine(results, "native");
        builds.Add(("native",
            Repo.PublishNative(root, "bench/Keepfire.EmptyWindow", "Keepfire.EmptyWindow", Path.Combine(native, "empty"), Console.Out),
            Repo.PublishNative(root, "src/Keepfire.Desktop", "Keepfire.Desktop", Path.Combine(native, "game"), Console.Out)));
    }
    catch (InvalidOperationException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
}

// The process id keeps two runners working at the same time out of each other's folders.
string work = Path.Combine(Path.GetTempPath(), "keepfire-startup-" + Environment.ProcessId);
Directory.CreateDirectory(work);
// Written once and copied for each large-save run, so what the game saves on quitting changes the
// copy and not the next run's starting point.
string template = Path.Combine(work, "large-template");
long saveBytes = BigSave.Write(template, Path.Combine(jitGame.Folder, "assets"));

// The marker is the start of the output line Launch waits for; "board shown:" must stay equal to
// QuitOnBoard.Prefix in the game. Each build gets exactly one case with IsGame false, which the
// report relies on to find its baseline.
var cases = new List<Case>();
foreach (var b in builds)
{
    cases.Add(new Case(b.Name, "empty window", b.Empty, null, "first frame:", IsGame: false));
    cases.Add(new Case(b.Name, "fresh data folder", b.Game, null, "board shown:", IsGame: true));
    cases.Add(new Case(b.Name, "large save", b.Game, template, "board shown:", IsGame: true));
}
string loadBefore = Load();
int failures = 0;
var shots = new List<(string Build, string File)>();
try
{
    // The bound is inclusive because round 0 is the unmeasured one: 10 runs make 11 rounds.
    for (int round = 0; round <= runs; round++)
        // Each round starts one case further on: the run just after another process's exit is slower (by
        // 10–25 ms after an empty window here), so no case may always follow the same one.
        for (int k = 0; k < cases.Count; k++)
        {
            var c = cases[(k + round) % cases.Count];
            string data = Fresh(Path.Combine(work, "run"), c.Template);
            var (ok, first, exit, why) = Launch(c, data);
            // A failed launch adds no sample, so a case may end with fewer than the requested
            // runs. A failure in round 0 counts towards the exit code too.
            if (!ok)
            {
                Console.Error.WriteLine(c.Build + " " + c.Name + ": " + why);
                failures++;
                continue;
            }
            // Shows that the game really loaded the large save: had it started afresh, the file it
            // leaves on quitting would not carry this rank. The times are still recorded, but the
            // runner will exit with 1.
            if (c.Template is not null && !File.ReadAllText(Path.Combine(data, "SaveData")).Contains("\"CurrentRank\":" + BigSave.Rank, StringComparison.Ordinal))
            {
                Console.Error.WriteLine(c.Build + " " + c.Name + ": the game did not keep rank " + BigSave.Rank + " from the large save");
                failures++;
            }
            if (round == 0) continue; // the unmeasured run
            c.First.Add(first);
            c.Exit.Add(exit);
        }
    foreach (var b in builds)
    {
        string shot = Path.Combine(results, "startup-" + b.Name.ToLowerInvariant() + ".png");
        // An old picture must go first, because Screenshot takes the file's existence as proof
        // that this run wrote it.
        if (File.Exists(shot)) File.Delete(shot);
        string data = Fresh(Path.Combine(work, "shot"), null);
        if (Screenshot(b.Game, data, shot) is { } why)
        {
            Console.Error.WriteLine(b.Name + " screenshot: " + why);
            failures++;
        }
        else shots.Add((b.Name, shot));
    }
}
finally
{
    try { Directory.Delete(work, true); } catch (IOException) { }
}
string loadAfter = Load();

var sb = new StringBuilder();
sb.Append("# Start-up, ").Append(runs.ToString(inv)).Append(" runs each (DISPLAY ").Append(Environment.GetEnvironmentVariable("DISPLAY"))
  .Append(", ").Append(Environment.ProcessorCount.ToString(inv)).AppendLine(" cores)");
sb.AppendLine();
sb.Append("Load average (1, 5, 15 min) before: ").Append(loadBefore).Append("; after: ").Append(loadAfter).AppendLine(".");
sb.AppendLine();
sb.Append("Process start to its first presented frame (the game: the first with the career board) and to its exit, in ms; ")
  .Append("each case divided by the empty window of its own build. The large save is ").Append(saveBytes.ToString(inv)).AppendLine(" bytes.");
sb.AppendLine();
sb.AppendLine("| build | case | first frame median | min | max | exit median | min | max | first frame ÷ empty | exit ÷ empty |");
sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
foreach (var b in builds)
{
    var empty = cases.Find(c => c.Build == b.Name && !c.IsGame)!;
    foreach (var c in cases)
    {
        if (c.Build != b.Name) continue;
        // Stats yields three cells, so a row has 2 + 3 + 3 + 2 = 10 cells, matching the header
        // above.
        sb.Append("| ").Append(c.Build).Append(" | ").Append(c.Name).Append(" | ").Append(Stats(c.First)).Append(" | ").Append(Stats(c.Exit))
          .Append(" | ").Append(Ratio(c.First, empty.First)).Append(" | ").Append(Ratio(c.Exit, empty.Exit)).AppendLine(" |");
    }
}
if (builds.Count > 1)
{
    var jitEmpty = cases.Find(c => c.Build == "JIT" && !c.IsGame)!;
    sb.AppendLine();
    foreach (var c in cases)
        if (c.Build == "native" && c.IsGame)
            sb.Append("- native, ").Append(c.Name).Append(" ÷ the JIT empty window: first frame ").Append(Ratio(c.First, jitEmpty.First))
              .Append(", exit ").Append(Ratio(c.Exit, jitEmpty.Exit)).AppendLine();
}
if (shots.Count > 0)
{
    sb.AppendLine();
    sb.Append("Screenshots after 120 frames on a fresh data folder: ");
    for (int i = 0; i < shots.Count; i++) sb.Append(i == 0 ? "" : ", ").Append(Path.GetFileName(shots[i].File)).Append(" (").Append(shots[i].Build).Append(')');
    sb.AppendLine(".");
    // Two entries exist only when both builds ran and both pictures were written.
    if (shots.Count == 2) sb.Append("- ").Append(Compare(shots[0].File, shots[1].File)).AppendLine();
}
string report = sb.ToString();
Console.WriteLine(report);
File.WriteAllText(Path.Combine(results, "startup.md"), report);
Console.WriteLine("written: " + Path.Combine(results, "startup.md"));
return failures == 0 ? 0 : 1;

(bool Ok, double FirstMs, double ExitMs, string Why) Launch(Case c, string data)
{
    var psi = Start(c.Program);
    if (c.IsGame)
        foreach (var a in new[] { "--data-dir", data, "--quit-on-board" }) psi.ArgumentList.Add(a);
    // Taken before Process.Start so that creating the process is part of the measured time.
    long started = Stopwatch.GetTimestamp();
    using var p = Process.Start(psi)!;
    // Read in the background: if nobody emptied this pipe, a child with much to say on it would
    // block while the loop below waits on its output.
    var stderr = p.StandardError.ReadToEndAsync();
    long? shown = null;
    string? line;
    // Goes on after the marker until the child closes its output, so later lines cannot fill the
    // pipe and hold up its exit.
    while ((line = p.StandardOutput.ReadLine()) is not null)
    {
        if (shown is null && line.StartsWith(c.Marker, StringComparison.Ordinal))
        {
            // From "board shown: frame 42, 900 ms after process start, monotonic 5000 (frequency
            // 1000000000)" the scan takes 5000 and stops at the space. A marker line without a
            // readable stamp is passed over, and a later one can still count.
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
    // Tested before the missing marker, so a crash is reported with its error output and not just
    // as an absent line.
    if (p.ExitCode != 0) return (false, 0, 0, "exit code " + p.ExitCode.ToString(inv) + ": " + stderr.Result);
    if (shown is null) return (false, 0, 0, "no \"" + c.Marker + "\" line");
    // The child's stamp can be subtracted from this process's own because both come from the
    // machine's monotonic clock, in the same ticks.
    return (true, Ms(shown.Value - started), Ms(exited - started), "");
}

// Null when the screenshot was written, else why not.
string? Screenshot(Repo.Runnable game, string data, string shot)
{
    var psi = Start(game);
    foreach (var a in new[] { "--data-dir", data, "--frames", "120", "--screenshot", shot }) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    // With both streams drained in the background neither pipe can fill, and the 120 s limit below
    // starts counting at once.
    var stdout = p.StandardOutput.ReadToEndAsync();
    var stderr = p.StandardError.ReadToEndAsync();
    if (!p.WaitForExit(120_000))
    {
        p.Kill(entireProcessTree: true);
        return "did not exit within 120 s";
    }
    if (p.ExitCode != 0) return "exit code " + p.ExitCode.ToString(inv) + ": " + stderr.Result;
    return File.Exists(shot) ? null : "no file: " + stdout.Result;
}

static ProcessStartInfo Start(Repo.Runnable program)
{
    var psi = new ProcessStartInfo(program.Path)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    // The prefix holds the assembly path when the program is "dotnet", so it has to precede the
    // options that callers append afterwards.
    foreach (var a in program.Prefix) psi.ArgumentList.Add(a);
    // OpenAL Soft reads this variable; its null driver needs no sound device.
    psi.Environment["ALSOFT_DRIVERS"] = "null";
    return psi;
}

// Without a template the folder is left absent, not empty, so the started game has to create it.
static string Fresh(string data, string? template)
{
    if (Directory.Exists(data)) Directory.Delete(data, true);
    if (template is not null) CopyFolder(template, data);
    return data;
}

static string Load()
{
    // Splitting into at most four parts leaves the three averages and one remainder, which the
    // range drops. A system without /proc ends in the IOException branch, as a missing file or
    // folder is one.
    try { return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ', 4)[..3]); }
    catch (IOException) { return "unknown"; }
    catch (UnauthorizedAccessException) { return "unknown"; }
}

static string Compare(string a, string b)
{
    var x = ReadPng(a);
    var y = ReadPng(b);
    if (x.Width != y.Width || x.Height != y.Height)
        return "the screenshots differ in size: " + x.Width + "×" + x.Height + " and " + y.Width + "×" + y.Height;
    // The bounds start inverted so that the first differing pixel sets all four; they are printed
    // only when there was one.
    int differ = 0, most = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
    for (int i = 0; i < x.Data.Length; i += 4)
    {
        // The largest difference among red, green and blue: (10, 20, 30) against (12, 15, 30)
        // gives 5. Alpha is not compared.
        int d = Math.Max(Math.Abs(x.Data[i] - y.Data[i]), Math.Max(Math.Abs(x.Data[i + 1] - y.Data[i + 1]), Math.Abs(x.Data[i + 2] - y.Data[i + 2])));
        if (d == 0) continue;
        differ++;
        most = Math.Max(most, d);
        // Four bytes make a pixel, row by row: at width 100, i = 1220 is pixel 305, so x 5 and y
        // 3.
        int px = i / 4 % x.Width, py = i / 4 / x.Width;
        (x0, y0, x1, y1) = (Math.Min(x0, px), Math.Min(y0, py), Math.Max(x1, px), Math.Max(y1, py));
    }
    var inv = CultureInfo.InvariantCulture;
    // The field goes on in real time, so what walks it after 120 frames may differ; the board around it may not.
    return differ == 0
        ? "the two screenshots are identical, pixel for pixel (" + x.Width.ToString(inv) + "×" + x.Height.ToString(inv) + ")"
        : differ.ToString(inv) + " of " + (x.Width * x.Height).ToString(inv) + " pixels differ, by at most " + most.ToString(inv)
          + " in a channel, all within x " + x0.ToString(inv) + "–" + x1.ToString(inv) + ", y " + y0.ToString(inv) + "–" + y1.ToString(inv);
}

static StbImageSharp.ImageResult ReadPng(string path)
{
    using var fs = File.OpenRead(path);
    return StbImageSharp.ImageResult.FromStream(fs, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
}

static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

static double Median(List<double> v)
{
    // NaN lets Ratio print a result for a case without samples, where indexing the empty list
    // would throw.
    if (v.Count == 0) return double.NaN;
    // Sorts a copy, leaving the caller's samples in run order. For 3, 1, 2, 10 the middle pair is
    // 2 and 3, so the median is 2.5.
    var s = new List<double>(v);
    s.Sort();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

static string Ratio(List<double> v, List<double> baseline) =>
    (Median(v) / Median(baseline)).ToString("F2", CultureInfo.InvariantCulture) + "×";

static string Stats(List<double> v)
{
    // Still three cells, so the table keeps its columns.
    if (v.Count == 0) return "- | - | -";
    var inv = CultureInfo.InvariantCulture;
    double min = double.MaxValue, max = double.MinValue;
    foreach (double x in v) { min = Math.Min(min, x); max = Math.Max(max, x); }
    return Median(v).ToString("F0", inv) + " | " + min.ToString("F0", inv) + " | " + max.ToString("F0", inv);
}

static void CopyFolder(string from, string to)
{
    Directory.CreateDirectory(to);
    // Takes only the files directly in the folder, not subfolders. File.Copy refuses to overwrite,
    // which is why Fresh deletes the target first.
    foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
}

sealed record Case(string Build, string Name, Repo.Runnable Program, string? Template, string Marker, bool IsGame)
{
    /// <summary>
    /// Filled together, once per measured run that succeeded, so equal positions in the two lists
    /// belong to the same run.
    /// </summary>
    public readonly List<double> First = new(), Exit = new();
}
