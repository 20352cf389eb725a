/*
 * Checks that whole-file writes either replace the target or leave it as it was, with preferences
 * saved the same way. One test works in a mounted folder that is first filled and then made
 * read-only; the other puts symbolic links where the target and its temporary file belong. Both
 * read the files back from disk and look for leftover temporary files.
 */
using System.Text;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Storage;
using Keepfire.Testing;

namespace Keepfire.Engine.Tests.Storage;

/// <summary>Whole-file writes on a full disk, a read-only folder and over links, with real files.</summary>
public sealed class AtomicFileTests
{
    static string[] Temporaries(string dir) => Directory.GetFiles(dir, "*.tmp");

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        using var m = MountedFolder.TryCreate(128, out string reason);
        // Where the folder can't be mounted, the test is skipped with the reason given rather than
        // failed.
        if (m is null) Assert.Skip(reason);
        string target = Path.Combine(m.Path, "SaveData");
        File.WriteAllText(target, "old");
        var log = new Logger { WriteToConsole = false };
        var prefs = new Preferences(Path.Combine(m.Path, "prefs.json"), log);
        prefs.SetString("kept", "before");
        Assert.True(prefs.Save());
        string prefsBefore = File.ReadAllText(prefs.FilePath);
        m.Fill();

        // Full disk: the data needs new pages that are not there.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(target, new byte[64 * 1024]));
        Assert.Equal("old", File.ReadAllText(target));
        prefs.SetString("big", new string('x', 64 * 1024));
        Assert.False(prefs.Save());
        // AtomicFile.Write throws on failure, while Save returns false and logs; the Single check
        // below holds this second failure to no further log entry.
        Assert.False(prefs.Save()); // the same failure again: logged once
        Assert.Equal(prefsBefore, File.ReadAllText(prefs.FilePath));
        Assert.Empty(Temporaries(m.Path));
        Assert.Single(log.Entries(), e => e.Level == LogLevel.Error && e.Message.StartsWith("preferences not saved", StringComparison.Ordinal));

        // Read-only: the same, whatever the data.
        File.Delete(Path.Combine(m.Path, "fill"));
        m.MakeReadOnly();
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(target, "new"u8));
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Temporaries(m.Path));
        // A new instance has to read the file, whereas prefs still holds its values in memory and
        // would prove nothing about the disk.
        var reread = new Preferences(prefs.FilePath, log);
        Assert.Equal("before", reread.GetString("kept"));
    }

    [Fact]
    public void A_link_in_the_targets_place_is_replaced_and_the_file_it_points_to_is_untouched()
    {
        using var trap = new LinkTrap();
        string data = trap.Data, victim = trap.Victim, ghost = trap.Ghost;
        string target = Path.Combine(data, "SaveData");
        File.CreateSymbolicLink(target, victim);
        // The temporary file's name is known: a link put there beforehand is not written through either.
        File.CreateSymbolicLink(Path.Combine(data, ".SaveData." + Environment.ProcessId + ".tmp"), victim);
        var log = new Logger { WriteToConsole = false };
        AtomicFile.Write(target, "ours"u8, log);
        Assert.Equal("theirs", File.ReadAllText(victim));
        // LinkTarget is null for a plain file, so the link itself was replaced and not followed.
        Assert.Null(new FileInfo(target).LinkTarget);
        Assert.Equal("ours", File.ReadAllText(target));
        Assert.Contains(log.Entries(), e => e.Source == "AtomicFile" && e.Message.Contains(victim, StringComparison.Ordinal));
        // The target is the only entry left, so the link planted under the temporary name is gone
        // too.
        Assert.Equal(new[] { "SaveData" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));

        // A dangling link creates nothing where it points.
        string prefsPath = Path.Combine(data, "prefs.json");
        File.CreateSymbolicLink(prefsPath, ghost);
        var prefs = new Preferences(prefsPath, log);
        prefs.SetInt("IsAudioOn", 0);
        Assert.True(prefs.Save());
        Assert.False(File.Exists(ghost));
        Assert.Null(new FileInfo(prefsPath).LinkTarget);
        // The default of 1 differs from the saved 0, so a value that was not read back would show.
        Assert.Equal(0, new Preferences(prefsPath, log).GetInt("IsAudioOn", 1));
        Assert.True(trap.OutsideUntouched);
    }
}
