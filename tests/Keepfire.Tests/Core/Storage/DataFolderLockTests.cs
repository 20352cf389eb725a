/*
 * Checks that a data folder has one holder at a time and that the game's files all land under the
 * folder chosen. The lock lasts as long as the object TryAcquire returns; disposing it frees the
 * folder, and a refusal is a null result with a message.
 */
using Keepfire.Core;
using Keepfire.Engine.Storage;

namespace Keepfire.Tests.Core.Storage;

public sealed class DataFolderLockTests
{
    [Fact]
    public void Only_one_running_copy_may_hold_a_data_folder()
    {
        // The inner "data" folder does not exist yet, so TryAcquire has to create it; the cleanup
        // deletes its parent.
        string folder = Path.Combine(Path.GetTempPath(), "keepfire-lock-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            using (var first = DataFolderLock.TryAcquire(folder, out string none))
            {
                Assert.NotNull(first);
                Assert.Equal("", none);
                Assert.True(Directory.Exists(folder));
                var second = DataFolderLock.TryAcquire(folder, out string message);
                Assert.Null(second);
                Assert.Contains("already running", message);
                Assert.Contains(folder, message);
            }
            // Works only because the block above has ended and disposed the first lock.
            using var again = DataFolderLock.TryAcquire(folder, out _);
            Assert.NotNull(again);
        }
        finally { Directory.Delete(Path.GetDirectoryName(folder)!, true); }
    }

    [Fact]
    public void The_data_dir_option_points_save_preferences_log_and_downloads_at_one_folder()
    {
        Assert.Equal(Path.GetFullPath(DeviceInfo.DefaultDataFolder()), DataFolderLock.Resolve(null));
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolderLock.Resolve("some/dir"));

        using var g = new GameHost();
        var journal = new List<string>();
        var client = g.StartClient(new Fakes.FakePlayer(journal));
        client.Save(null);
        // The save is looked for after a stepped frame, not straight after the Save call.
        g.Host.Step();
        SecurePrefs.SetInt("FreeNum", 1);
        SecurePrefs.Save();
        Assert.True(File.Exists(DataFolderLock.SavePath(g.DataFolder)));
        Assert.True(File.Exists(Path.Combine(g.DataFolder, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(g.DataFolder, "keepfire.log")));
        Assert.True(Directory.Exists(DataFolderLock.DownloadDir(g.DataFolder)));
        // Both roots end in a slash, so a file name can be appended directly.
        Assert.Equal(DataFolderLock.DownloadDir(g.DataFolder) + "/", ResManager.Ins.FullDownloadDir);
        Assert.Equal(g.DataFolder + "/", CacheFile.RootDir);
    }
}
