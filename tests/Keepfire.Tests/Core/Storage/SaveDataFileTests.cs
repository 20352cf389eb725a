using Keepfire.Core;

namespace Keepfire.Tests.Core.Storage;

public sealed class SaveDataFileTests
{
    static void Write(string dir, string name, string text) => File.WriteAllText(Path.Combine(dir, name), text);

    static string[] Broken(GameHost g) => Directory.GetFiles(g.DataFolder, SaveDataFile.FileName + ".broken-*");

    [Fact]
    public void A_good_save_is_copied_to_the_backup_at_launch_before_any_save()
    {
        using var g = new GameHost(prepareData: d => Write(d, SaveDataFile.FileName, "{\"ModPlayer\":{\"Coin\":1.5}}"));
        var save = SaveDataFile.LoadAtLaunch();
        Assert.Equal(1.5, save["ModPlayer"]["Coin"].AsDouble());
        Assert.Equal("{\"ModPlayer\":{\"Coin\":1.5}}", File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName)));
        Assert.True(SaveDataFile.Write("{\"ModPlayer\":{\"Coin\":2.5}}"));
        Assert.Equal("{\"ModPlayer\":{\"Coin\":1.5}}", File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName)));
        Assert.Empty(Directory.GetFiles(g.DataFolder, "*.tmp"));
    }

    [Fact]
    public void A_text_equal_to_the_file_is_not_written_again_unless_the_file_changed_meanwhile()
    {
        const string a = "{\"ModPlayer\":{\"Coin\":1.0}}";
        using var g = new GameHost();
        SaveDataFile.LoadAtLaunch();
        Assert.True(SaveDataFile.Write(a));
        Assert.False(SaveDataFile.LastWriteUnchanged);
        Assert.True(SaveDataFile.Write(a));
        Assert.True(SaveDataFile.LastWriteUnchanged);

        // Changed or removed behind the game's back: the same text is written again.
        File.WriteAllText(g.SavePath, "{}");
        Assert.True(SaveDataFile.Write(a));
        Assert.False(SaveDataFile.LastWriteUnchanged);
        Assert.Equal(a, File.ReadAllText(g.SavePath));
        File.Delete(g.SavePath);
        Assert.True(SaveDataFile.Write(a));
        Assert.False(SaveDataFile.LastWriteUnchanged);
        Assert.Equal(a, File.ReadAllText(g.SavePath));

        Assert.True(SaveDataFile.Write("{\"ModPlayer\":{\"Coin\":2.0}}"));
        Assert.False(SaveDataFile.LastWriteUnchanged);
        Assert.Contains("2.0", File.ReadAllText(g.SavePath));
    }

    [Theory]
    [InlineData("{\"ModPlayer\":{\"Coin\":")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_save_is_moved_aside_never_overwritten_and_the_backup_takes_over(string damaged)
    {
        using var g = new GameHost(prepareData: d =>
        {
            Write(d, SaveDataFile.FileName, damaged);
            Write(d, SaveDataFile.BackupName, "{\"ModPlayer\":{\"Coin\":7.0}}");
        });
        var save = SaveDataFile.LoadAtLaunch();
        Assert.Equal(7.0, save["ModPlayer"]["Coin"].AsDouble());
        var aside = Assert.Single(Broken(g));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.False(File.Exists(g.SavePath));
        Assert.Contains(g.Errors(), e => e.Message.Contains("moved aside", StringComparison.Ordinal));

        Assert.True(SaveDataFile.Write("{\"ModPlayer\":{\"Coin\":8.0}}"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal("{\"ModPlayer\":{\"Coin\":7.0}}", File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName)));
    }

    [Fact]
    public void With_no_usable_backup_the_game_starts_from_an_empty_save_and_says_so()
    {
        using var g = new GameHost(prepareData: d =>
        {
            Write(d, SaveDataFile.FileName, "{broken");
            Write(d, SaveDataFile.BackupName, "{also broken");
        });
        var save = SaveDataFile.LoadAtLaunch();
        Assert.Equal(0, save.Count);
        Assert.Single(Broken(g));
        Assert.Contains(g.Errors(), e => e.Message.Contains("starting from an empty save", StringComparison.Ordinal));
        // The damaged backup stays until a good launch replaces it.
        Assert.Equal("{also broken", File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName)));
    }

    [Fact]
    public void A_first_start_has_no_file_and_logs_nothing()
    {
        using var g = new GameHost();
        Assert.False(CacheFile.Read(SaveDataFile.FileName, out string? content));
        Assert.Null(content);
        Assert.Equal(0, SaveDataFile.LoadAtLaunch().Count);
        Assert.Empty(g.Errors());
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
            Write(d, SaveDataFile.FileName, "{\"ModPlayer\":{\"Coin\":12");
            Write(d, SaveDataFile.BackupName, "{\"ModPlayer\":{\"Coin\":11.0}}");
        });
        var journal = new List<string>();
        var bank = new Fakes.FakeLeaderBoard(journal);
        var client = g.StartClient(bank);
        Assert.Equal(11.0, bank.SeenSave!["ModPlayer"]["Coin"].AsDouble());
        Assert.Equal(11.0, client.Player.Coin);
        client.Save(null);
        g.Host.Step();
        var saved = g.ReadSave();
        Assert.Equal(11.0, saved["ModPlayer"]["Coin"].AsDouble());
        Assert.Equal("{\"Coin\":123456789.5}", saved["LeaderBoard"].ToJsonString());
        Assert.Single(Broken(g));
    }
}
