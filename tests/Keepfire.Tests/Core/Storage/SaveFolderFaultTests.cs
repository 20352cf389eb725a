/*
 * Runs a real client against a data folder that sits on a small mount, and checks what is left on
 * disk and what the player is told when writing fails. Each test makes the host first, mounts over
 * its data folder, puts any files in place and only then starts the client, because the load and
 * the backup attempt happen at start. The outcome is read from the file text, the notice taken
 * through TakeOnly and the error log. The mount is declared after the host, so it is disposed
 * first.
 */
using Keepfire.Core;
using Keepfire.Testing;

namespace Keepfire.Tests.Core.Storage;

/// <summary>The real hub saving into a folder that is full or read-only, on a small tmpfs.</summary>
public sealed class SaveFolderFaultTests
{
    /// <summary>
    /// The 7 is what tells the tests which file the player was loaded from.
    /// </summary>
    const string Good = "{\"ModPlayer\":{\"Coin\":7.0}}";

    static string BackupPath(GameHost g) => Path.Combine(g.DataFolder, SaveDataFile.BackupName);

    /// <summary>
    /// Taking a notice consumes it, so the second assertion proves that just one was waiting. A
    /// later HasNotice check in the same test then sees only notices raised after this call.
    /// </summary>
    static SaveNotice TakeOnly(Client client)
    {
        Assert.True(client.SaveFile.TryTakeNotice(out var notice));
        Assert.False(client.SaveFile.HasNotice);
        return notice;
    }

    [Fact]
    public void A_full_disk_fails_the_save_leaves_the_old_file_and_tells_the_player_once_per_run_of_failures()
    {
        using var g = new GameHost();
        using var mount = MountedFolder.OverOrSkip(g.DataFolder, 64);
        var client = g.StartClient();
        client.Player.Coin = 100;
        client.Save(null);
        client.Flush();
        // The text after one good save is the reference: a failed write must leave exactly this,
        // not a shortened or half-written file.
        string before = File.ReadAllText(g.SavePath);
        Assert.False(client.SaveFile.HasNotice);

        string filler = mount.Fill();
        client.Player.Coin += 1;
        client.Save(null);
        client.Flush();
        var notice = TakeOnly(client);
        Assert.Equal(SaveNoticeKind.NotSaving, notice.Kind);
        Assert.Equal(g.DataFolder, notice.Folder);
        // Told already: the saves that keep failing say nothing more.
        for (int i = 0; i < 2; i++)
        {
            client.Player.Coin += 1;
            client.Save(null);
            g.Host.Step();
        }
        Assert.False(client.SaveFile.HasNotice);
        Assert.Equal(before, File.ReadAllText(g.SavePath));
        Assert.True(client.SaveFile.WriteFailing);
        // The log has the reason once per run too, not two lines at every save.
        Assert.Single(g.Errors(), e => e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase));
        Assert.Single(g.Errors(), e => e.Message.Contains("the save was not written", StringComparison.Ordinal));
        Assert.True(client.Inited);

        // Space again: the save goes through; a later failure is a new run and is told again.
        File.Delete(filler);
        client.Save(null);
        client.Flush();
        Assert.False(client.SaveFile.WriteFailing);
        // 100 to start, 1 more before the first failure and 2 in the loop: the save after space
        // returns carries the coins gained while writes were failing.
        Assert.Equal(103.0, g.ReadSave()["ModPlayer"]["Coin"].AsDouble());
        Assert.True(g.Logged("[Save Data] saving works again"));
        mount.Fill();
        client.Player.Coin += 1;
        client.Save(null);
        client.Flush();
        Assert.Equal(SaveNoticeKind.NotSaving, TakeOnly(client).Kind);
        // The player holds 104 by now, so 103 on disk shows that the second run of failures also
        // left the last good save in place.
        Assert.Equal(103.0, g.ReadSave()["ModPlayer"]["Coin"].AsDouble());
    }

    [Fact]
    public void A_read_only_folder_starts_from_the_save_and_reports_that_progress_is_not_kept()
    {
        using var g = new GameHost();
        using var mount = MountedFolder.OverOrSkip(g.DataFolder, 64);
        // Written before the remount, since nothing can be created in the folder after it.
        File.WriteAllText(g.SavePath, Good);
        mount.MakeReadOnly();
        var client = g.StartClient();
        Assert.Equal(7.0, client.Player.Coin);
        // The backup fails at start, yet the load above succeeded: this failure is logged and does
        // not stop the game.
        Assert.True(g.Logged("could not keep the backup"));

        client.Player.Coin += 1;
        client.Save(null);
        client.Player.Coin += 1;
        client.Save(null);
        g.Host.StepFrames(5);
        Assert.Equal(Good, File.ReadAllText(g.SavePath));
        var notice = TakeOnly(client);
        Assert.Equal(SaveNoticeKind.NotSaving, notice.Kind);
        Assert.Equal(g.DataFolder, notice.Folder);
        Assert.Contains(g.Errors(), e => e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase));
        Assert.True(client.Inited);
    }

    [Fact]
    public void A_damaged_save_that_cannot_be_moved_aside_is_never_written_over_in_that_session()
    {
        using var g = new GameHost();
        using var mount = MountedFolder.OverOrSkip(g.DataFolder, 64);
        // This text does not parse as JSON while the backup beside it does, so a loaded Coin of 7
        // can only come from the backup.
        File.WriteAllText(g.SavePath, "{broken");
        File.WriteAllText(BackupPath(g), Good);
        mount.MakeReadOnly();
        var client = g.StartClient();
        // Play goes on from the backup, but nothing is saved.
        Assert.Equal(7.0, client.Player.Coin);
        Assert.False(client.SaveFile.WritesAllowed);
        var notice = TakeOnly(client);
        Assert.Equal(SaveNoticeKind.NotSavingDamaged, notice.Kind);
        Assert.Equal(g.DataFolder, notice.Folder);
        Assert.True(g.Logged("could not move SaveData aside"));

        // The folder becomes writable again: the block holds all the same.
        mount.MakeWritable();
        for (int i = 0; i < 2; i++)
        {
            client.Player.Coin += 1;
            client.Save(null);
            g.Host.Step();
        }
        Assert.Equal("{broken", File.ReadAllText(g.SavePath));
        Assert.Equal(Good, File.ReadAllText(BackupPath(g)));
        // The exact listing also rules out a leftover temporary file or a late moved-aside copy.
        // It is sorted because the order of directory entries is not fixed.
        Assert.Equal(new[] { "SaveData", "SaveData.bak" }, Directory.GetFileSystemEntries(g.DataFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.False(client.SaveFile.HasNotice);
    }
}
