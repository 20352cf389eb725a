/*
 * Runs one RunLane task per lane, each with its own folder and random seed, and fails on the first
 * lane that returns a text. A lane starts the probe, kills it, reads the save it left and carries
 * the last counter seen into the next round. The probe derives its other fields from that counter,
 * which is how a mixed state is recognised.
 */
using System.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Core.Storage;

/// <summary>
/// A child process runs the real hub and saves in a loop; it is killed at random moments 200 times
/// (four data folders side by side). After every kill the save must parse and hold one whole state, the
/// one before the kill or a later one.
/// </summary>
public sealed class SaveCrashTests
{
    const int Lanes = 4;
    const int KillsPerLane = 50;

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_or_the_new_state()
    {
        string probe = Repo.Output("tests/Keepfire.CrashProbe", "Keepfire.CrashProbe.dll");
        if (!File.Exists(probe)) Assert.Skip("the crash probe is not built at " + probe);
        string root = Path.Combine(Path.GetTempPath(), "keepfire-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lanes = new Task<string?>[Lanes];
            for (int i = 0; i < Lanes; i++)
            {
                string dir = Path.Combine(root, "lane" + i);
                // Fixed seeds, 1000 to 1003, repeat the same delays on each run, though where a
                // kill lands still depends on the machine's speed.
                int seed = 1000 + i;
                lanes[i] = Task.Run(() => RunLane(probe, dir, seed));
            }
            foreach (string? problem in await Task.WhenAll(lanes)) Assert.Null(problem);
        }
        finally
        {
            // A failed clean-up must not hide the result of the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns null when all rounds pass, otherwise a description of the first problem, so the test
    /// can report it after the other lanes end.
    /// </summary>
    static string? RunLane(string probe, string dir, int seed)
    {
        var random = new Random(seed);
        string save = Path.Combine(dir, "data", "SaveData");
        long last = 0;
        int savedKills = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add("save");
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            // Standard error is read and dropped, because a child blocks once a redirected pipe
            // that nobody reads is full.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // Every fourth round (0, 4, 8...) kills without waiting for "ready", but only once a
            // save has been seen: round 0 has last == 0 and so waits.
            bool afterReady = kill % 4 != 0 || last == 0;
            if (afterReady)
            {
                // Most kills land in the middle of the save loop...
                var line = p.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result != "ready")
                {
                    p.Kill(true);
                    return "lane " + dir + ": the probe did not start (" + (line.IsCompleted ? line.Result : "timeout") + ")";
                }
                Thread.Sleep(random.Next(0, 25));
            }
            else Thread.Sleep(random.Next(20, 400)); // ...some during start-up: launch read, backup, first save
            // Kill throws if the process has already ended, which is fine here. The wait that
            // follows ensures the child no longer writes when the save is read.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit();

            if (!File.Exists(save))
            {
                // After "ready" a save must exist. A kill during start-up may come before the
                // first save, so that round is passed over and not counted.
                if (afterReady) return "kill " + kill + ": no save file after the probe reported a save";
                continue;
            }
            string text = File.ReadAllText(save);
            JObject? obj;
            try { obj = JObject.Parse(text); }
            catch (JsonParseException ex) { return "kill " + kill + ": the save does not parse: " + ex.Message; }
            if (obj is null) return "kill " + kill + ": the save holds no object";
            var section = obj["ModProbe"].OptObject();
            // A missing counter reads as -1, which is below any value of last and so is reported
            // as going back. An equal counter passes: the kill came before a newer save was in
            // place.
            long counter = section["Counter"].OptLong(-1);
            if (counter < last) return "kill " + kill + ": the save went back from " + last + " to " + counter;
            // Counter 2 must come with Coin 2001.25 and Echo "value-2xx". These sums are exact in
            // a double, so plain comparison works, and the padding of 0 to 4092 letters makes the
            // file's length change between saves.
            if (section["Coin"].OptDouble(-1) != counter * 1000.5 + 0.25
                || section["Echo"].OptString() != "value-" + counter + new string('x', (int)(counter % 4093)))
                return "kill " + kill + ": the save mixes two states at counter " + counter;
            last = counter;
            savedKills++;
        }
        // Without this floor of 25 out of 50, a lane in which hardly any save was found would pass
        // without having checked much.
        return savedKills >= KillsPerLane / 2 ? null : "lane " + dir + ": too few kills found a save (" + savedKills + ")";
    }
}
