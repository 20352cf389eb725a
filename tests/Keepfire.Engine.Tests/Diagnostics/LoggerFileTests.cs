/*
 * Runs Logger against a real file system: rollover at MaxFileBytes into a ".1" sibling, a disk
 * with no room left, and symbolic links sitting at either name. Each test opens the log with
 * OpenFile, writes through Info and Error, and then checks the files or the entries the logger
 * keeps in memory. File contents are read only after the logger is disposed, while Entries() is
 * read before or after that.
 */
using Keepfire.Engine.Diagnostics;
using Keepfire.Testing;

namespace Keepfire.Engine.Tests;

public sealed class LoggerFileTests
{
    [Fact]
    public void A_long_session_rolls_the_file_over_at_its_cap_instead_of_growing_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keepfire-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "keepfire.log");
        try
        {
            // 300 lines carry at least 40 bytes of padding each, 12,000 in all, so a 4096-byte cap
            // has to be reached during the loop.
            using (var log = new Logger { WriteToConsole = false, MaxFileBytes = 4096 })
            {
                log.OpenFile(path);
                // Mixed widths: the cap counts bytes, and Chinese text is three bytes a character.
                for (int i = 0; i < 300; i++) log.Info("[Save Data] 存档 " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 40));
                log.Error("last line");
            }
            // The slack lets a line cross the cap: the longest message here is 62 bytes of text
            // (12 + 6 + 1 + 3 + 40), before anything the logger puts in front.
            Assert.True(new FileInfo(path).Length <= 4096 + 200, "the file outgrew its cap: " + new FileInfo(path).Length);
            Assert.True(new FileInfo(path + ".1").Length > 0);
            Assert.Contains("last line", File.ReadAllText(path));
            Assert.Contains("存档 299", File.ReadAllText(path) + File.ReadAllText(path + ".1"));
        }
        finally
        {
            // Swallowing IOException, which includes a missing directory, keeps the cleanup from
            // hiding a failed assertion.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void On_a_full_disk_the_file_goes_quiet_once_and_nothing_throws_at_any_launch()
    {
        using var m = MountedFolder.TryCreate(64, out string reason);
        if (m is null) Assert.Skip(reason);
        string path = Path.Combine(m.Path, "keepfire.log");
        m.Fill();
        // The second round opens the same path with the disk still full, as a relaunch would.
        for (int launch = 0; launch < 2; launch++)
        {
            var log = new Logger { WriteToConsole = false };
            log.OpenFile(path);
            for (int i = 0; i < 200; i++) log.Info("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 100));
            log.Error("still heard");
            log.Dispose();
            // Source "Logger" marks what the logger says about itself; 201 lines that cannot be
            // stored must yield a single such entry.
            var lost = log.Entries().Where(e => e.Source == "Logger").ToList();
            Assert.Single(lost);
            Assert.Contains("cannot be written", lost[0].Message);
            Assert.Equal("still heard", log.Entries()[^1].Message);
        }
    }

    [Fact]
    public void A_link_at_the_log_or_its_rolled_name_is_replaced_and_what_it_points_to_is_untouched()
    {
        using var trap = new LinkTrap();
        string data = trap.Data, victim = trap.Victim, ghost = trap.Ghost;
        string path = Path.Combine(data, "keepfire.log");
        File.CreateSymbolicLink(path, victim);
        File.CreateSymbolicLink(path + ".1", ghost);
        using (var log = new Logger { WriteToConsole = false, MaxFileBytes = 2048 })
        {
            log.OpenFile(path);
            // 20 messages of 105 characters make 2,100 bytes, just past the 2048 cap.
            for (int i = 0; i < 20; i++) log.Info("line " + new string('x', 100)); // rolls over onto the ".1" link
            Assert.Contains(log.Entries(), e => e.Source == "Logger" && e.Message.Contains(victim, StringComparison.Ordinal));
        }
        Assert.True(trap.OutsideUntouched);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Null(new FileInfo(path + ".1").LinkTarget);
        // The notice was written on opening, so the rollover carried it into ".1".
        Assert.Contains("was a link to " + victim, File.ReadAllText(path + ".1"));

        // A dangling link: the log starts a file of its own, nothing is created where it points.
        File.Delete(path);
        File.CreateSymbolicLink(path, ghost);
        using (var log = new Logger { WriteToConsole = false }) { log.OpenFile(path); log.Info("here"); }
        Assert.False(File.Exists(ghost));
        Assert.Contains("here", File.ReadAllText(path));
    }
}
