/*
 * Exercises SaveDataFile on real files: reading at launch, falling back to the backup, moving
 * damaged files aside, skipping equal writes and refreshing the backup. A test puts files in the
 * data folder, calls LoadAtLaunch and then Write, in that order, and compares what is on disk. The
 * object remembers its last write and the age of its backup, so a new launch is played by making a
 * new SaveDataFile. The last test goes through the whole hub instead.
 */
using Keepfire.Core;

namespace Keepfire.Tests.Core.Storage;

public sealed class SaveDataFileTests
{
    const string Good = "{\"ModPlayer\":{\"Coin\":7.0}}";

    static void Write(string dir, string name, string text) => File.WriteAllText(Path.Combine(dir, name), text);

    /// <summary>
    /// Lists folders as well as files, since a folder in the save's place is moved aside too. In
    /// ordinal order a name comes before the same name with a suffix.
    /// </summary>
    static string[] Aside(GameHost g, string name) =>
        Directory.GetFileSystemEntries(g.DataFolder, name + ".broken-*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Throws if there is no backup, so a test that calls it also proves that the file exists.
    /// </summary>
    static string Backup(GameHost g) => File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName));

    [Fact]
    public void A_good_save_is_copied_to_the_backup_at_launch_before_any_save()
    {
        using var g = new GameHost(prepareData: d => Write(d, SaveDataFile.FileName, "{\"ModPlayer\":{\"Coin\":1.5}}"));
        var file = new SaveDataFile(g.Engine);
        var save = file.LoadAtLaunch();
        Assert.Equal(1.5, save["ModPlayer"]["Coin"].AsDouble());
        Assert.Equal("{\"ModPlayer\":{\"Coin\":1.5}}", Backup(g));
        // The backup was just made at launch, so this write leaves it at 1.5 while the save moves
        // on to 2.5. No temporary file may remain afterwards.
        Assert.True(file.Write("{\"ModPlayer\":{\"Coin\":2.5}}"));
        Assert.Equal("{\"ModPlayer\":{\"Coin\":1.5}}", Backup(g));
        Assert.Empty(Directory.GetFiles(g.DataFolder, "*.tmp"));
        Assert.False(file.HasNotice);
    }

    [Fact]
    public void A_text_equal_to_the_file_is_not_written_again_unless_the_file_changed_meanwhile()
    {
        const string a = "{\"ModPlayer\":{\"Coin\":1.0}}";
        using var g = new GameHost();
        var file = new SaveDataFile(g.Engine);
        file.LoadAtLaunch();
        Assert.True(file.Write(a));
        Assert.False(file.LastWriteUnchanged);
        // Write also returns true when it skips the work; only LastWriteUnchanged tells the two
        // cases apart.
        Assert.True(file.Write(a));
        Assert.True(file.LastWriteUnchanged);

        // Changed or removed behind the game's back: the same text is written again.
        File.WriteAllText(g.SavePath, "{}");
        // The text equals the last one written but not what is on disk now, so remembering the
        // last text alone would not be enough to skip.
        Assert.True(file.Write(a));
        Assert.False(file.LastWriteUnchanged);
        Assert.Equal(a, File.ReadAllText(g.SavePath));
        File.Delete(g.SavePath);
        Assert.True(file.Write(a));
        Assert.False(file.LastWriteUnchanged);
        Assert.Equal(a, File.ReadAllText(g.SavePath));

        Assert.True(file.Write("{\"ModPlayer\":{\"Coin\":2.0}}"));
        Assert.False(file.LastWriteUnchanged);
        Assert.Contains("2.0", File.ReadAllText(g.SavePath));
    }

    // What stands in a file's place at launch: absent, a good save, damaged text, or a folder.
    public enum Held { None, Good, Cut, Array, Empty, Zeros, Folder }

    /// <summary>
    /// Null means there is no text to write, for None and Folder. Empty gives "", not null, so Put
    /// does create a file of length zero.
    /// </summary>
    static string? TextOf(Held h) => h switch
    {
        Held.Good => Good,
        Held.Cut => "{\"ModPlayer\":{\"Coin\":",
        Held.Array => "[1,2,3]",
        Held.Empty => "",
        Held.Zeros => "\0\0\0\0",
        _ => null,
    };

    static void Put(string dir, string name, Held h)
    {
        string path = Path.Combine(dir, name);
        if (h == Held.Folder)
        {
            Directory.CreateDirectory(path);
            // A file inside lets the test see later that the folder was moved with its contents.
            File.WriteAllText(Path.Combine(path, "inside"), "x");
        }
        else if (TextOf(h) is { } text) File.WriteAllText(path, text);
    }

    /// <summary>
    /// For example, a cut save with a good backup gives 7 coins, a RestoredFromBackup notice and
    /// the save moved aside. With no save and a damaged backup the game starts afresh, and it is
    /// the backup that is moved.
    /// </summary>
    [Theory]
    // save, backup -> coins in play (0: a new game), the notice, which file was moved aside
    [InlineData(Held.None, Held.None, 0.0, null, null)]
    [InlineData(Held.None, Held.Good, 7.0, SaveNoticeKind.RestoredFromBackup, null)]
    [InlineData(Held.Folder, Held.Good, 7.0, SaveNoticeKind.RestoredFromBackup, SaveDataFile.FileName)]
    [InlineData(Held.Cut, Held.Good, 7.0, SaveNoticeKind.RestoredFromBackup, SaveDataFile.FileName)]
    [InlineData(Held.Array, Held.Good, 7.0, SaveNoticeKind.RestoredFromBackup, SaveDataFile.FileName)]
    [InlineData(Held.Empty, Held.Good, 7.0, SaveNoticeKind.RestoredFromBackup, SaveDataFile.FileName)]
    [InlineData(Held.Zeros, Held.Good, 7.0, SaveNoticeKind.RestoredFromBackup, SaveDataFile.FileName)]
    [InlineData(Held.Cut, Held.None, 0.0, SaveNoticeKind.StartedAfresh, SaveDataFile.FileName)]
    [InlineData(Held.Cut, Held.Cut, 0.0, SaveNoticeKind.StartedAfresh, SaveDataFile.FileName)]
    [InlineData(Held.None, Held.Array, 0.0, SaveNoticeKind.StartedAfresh, SaveDataFile.BackupName)]
    public void The_launch_falls_back_from_the_save_to_the_backup_to_a_new_game_keeping_every_damaged_file(
        Held save, Held backup, double coins, SaveNoticeKind? notice, string? keptName)
    {
        // Both files must be in place before the engine starts, as they would be at a real launch.
        using var g = new GameHost(prepareData: d =>
        {
            Put(d, SaveDataFile.FileName, save);
            Put(d, SaveDataFile.BackupName, backup);
        });
        var file = new SaveDataFile(g.Engine);
        var loaded = file.LoadAtLaunch();
        // A new game has no such path, so the default 0 stands for it.
        Assert.Equal(coins, loaded.Get("ModPlayer.Coin").OptDouble(0));

        // Every damaged thing is kept aside with what it held; nothing good is moved.
        foreach (var (name, held) in new[] { (SaveDataFile.FileName, save), (SaveDataFile.BackupName, backup) })
        {
            var aside = Aside(g, name);
            // Nothing was damaged in this place, so there must be no copy aside.
            if (held is Held.None or Held.Good)
            {
                Assert.Empty(aside);
                continue;
            }
            var kept = Assert.Single(aside);
            if (held == Held.Folder) Assert.Equal("x", File.ReadAllText(Path.Combine(kept, "inside")));
            else Assert.Equal(TextOf(held), File.ReadAllText(kept));
            // The damaged thing is moved, not copied, and the launch writes nothing in its place;
            // a restored save reaches the disk with the next Write.
            Assert.False(Path.Exists(Path.Combine(g.DataFolder, name)));
        }

        if (notice is null)
        {
            Assert.False(file.HasNotice);
            Assert.Empty(g.Errors());
        }
        else
        {
            Assert.True(file.TryTakeNotice(out var n));
            Assert.Equal(notice, n.Kind);
            Assert.Equal(g.DataFolder, n.Folder);
            // When both files are damaged, as in the Cut and Cut row, both are moved aside but the
            // notice names the save.
            Assert.Equal(keptName is null ? null : Assert.Single(Aside(g, keptName)), n.Kept);
            // A notice is handed out once; a second take finds none.
            Assert.False(file.TryTakeNotice(out _));
            Assert.NotEmpty(g.Errors());
        }

        // Saving goes on; a readable backup is never replaced by the session's first save.
        Assert.True(file.Write("{\"ModPlayer\":{\"Coin\":8.0}}"));
        Assert.Equal("{\"ModPlayer\":{\"Coin\":8.0}}", File.ReadAllText(g.SavePath));
        if (backup == Held.Good) Assert.Equal(Good, Backup(g));
    }

    [Fact]
    public void Play_refreshes_the_backup_from_the_last_good_save_every_five_minutes()
    {
        using var g = new GameHost(prepareData: d => Write(d, SaveDataFile.FileName, Good));
        var file = new SaveDataFile(g.Engine);
        file.LoadAtLaunch();
        const string a = "{\"ModPlayer\":{\"Coin\":10.0}}", b = "{\"ModPlayer\":{\"Coin\":11.0}}";
        Assert.True(file.Write(a));
        // Stops two seconds short of the interval, so the write of b must leave the launch backup
        // alone. The three seconds stepped later go one second past it.
        g.Host.StepSeconds((float)SaveDataFile.BackupInterval - 2, 0.25f);
        Assert.True(file.Write(b));
        Assert.Equal(Good, Backup(g));

        // Due now: an unchanged save still carries the file's text into the backup.
        g.Host.StepSeconds(3, 0.25f);
        Assert.True(file.Write(b));
        Assert.True(file.LastWriteUnchanged);
        Assert.Equal(b, Backup(g));
        // The refresh just made starts the interval again, so this write does not reach the
        // backup.
        Assert.True(file.Write(a));
        Assert.Equal(b, Backup(g));

        // A first start makes its backup with its first save.
        File.Delete(g.SavePath);
        File.Delete(Path.Combine(g.DataFolder, SaveDataFile.BackupName));
        // A new object forgets the write and backup times of the old one, and with both files
        // deleted it sees a first start.
        var fresh = new SaveDataFile(g.Engine);
        fresh.LoadAtLaunch();
        Assert.True(fresh.Write(a));
        Assert.Equal(a, Backup(g));
    }

    [Fact]
    public void A_second_broken_save_in_the_same_second_gets_its_own_name_and_the_first_is_kept()
    {
        using var g = new GameHost();
        // With the clock held still, both damaged files get the same time in their names, which
        // forces the "-1" ending on the second.
        g.Host.ClockFollowsFrames = false;
        Write(g.DataFolder, SaveDataFile.FileName, "{first");
        new SaveDataFile(g.Engine).LoadAtLaunch();
        Write(g.DataFolder, SaveDataFile.FileName, "{second");
        new SaveDataFile(g.Engine).LoadAtLaunch();
        var aside = Aside(g, SaveDataFile.FileName);
        Assert.Equal(2, aside.Length);
        // The text of each file shows that the second move did not overwrite the first.
        Assert.Equal("{first", File.ReadAllText(aside[0]));
        Assert.Equal("{second", File.ReadAllText(aside[1]));
        Assert.EndsWith("-1", aside[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_start_has_no_file_and_logs_nothing()
    {
        using var g = new GameHost();
        // A missing file is an ordinary case: false and null content, with no error logged.
        Assert.False(CacheFile.Read(SaveDataFile.FileName, out string? content));
        Assert.Null(content);
        Assert.Equal(0, new SaveDataFile(g.Engine).LoadAtLaunch().Count);
        Assert.Empty(g.Errors());
        // Save creates the missing folders. The single character must be stored as its three UTF-8
        // bytes and nothing else, so no byte order mark is written.
        Assert.True(CacheFile.Save("sub/dir/file", "中"));
        Assert.True(CacheFile.Read("sub/dir/file", out content));
        Assert.Equal("中", content);
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD }, File.ReadAllBytes(Path.Combine(g.DataFolder, "sub/dir/file")));
    }

    [Fact]
    public void The_hub_recovers_a_damaged_save_through_the_backup_at_start()
    {
        using var g = new GameHost(prepareData: d =>
        {
            // The save is cut off at 12 and the backup holds 11, so the number of coins tells
            // which file was used.
            Write(d, SaveDataFile.FileName, "{\"ModPlayer\":{\"Coin\":12");
            Write(d, SaveDataFile.BackupName, "{\"ModPlayer\":{\"Coin\":11.0}}");
        });
        var journal = new List<string>();
        var bank = new Fakes.FakeLeaderBoard(journal);
        var client = g.StartClient(bank);
        // The module was handed the recovered save, so recovery happens before the hub loads its
        // modules.
        Assert.Equal(11.0, bank.SeenSave!["ModPlayer"]["Coin"].AsDouble());
        Assert.Equal(11.0, client.Player.Coin);
        client.Save(null);
        g.Host.Step();
        var saved = g.ReadSave();
        Assert.Equal(11.0, saved["ModPlayer"]["Coin"].AsDouble());
        // This section was in neither file; it comes from the fake module, so the hub's save holds
        // the recovered data and the modules' own.
        Assert.Equal("{\"Coin\":123456789.5}", saved["LeaderBoard"].ToJsonString());
        Assert.Single(Aside(g, SaveDataFile.FileName));
        // The notice is still waiting after start and a save, so it is left for whoever shows it
        // to the player.
        Assert.True(client.SaveFile.TryTakeNotice(out var notice));
        Assert.Equal(SaveNoticeKind.RestoredFromBackup, notice.Kind);
    }
}
