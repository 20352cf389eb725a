using Keepfire.Core;
using Keepfire.Testing;

namespace Keepfire.Tests.Core.Storage;

/// <summary>The folder lock on folders that cannot be written and over links, with real files.</summary>
public sealed class DataFolderFaultTests
{
    [Fact]
    public void A_read_only_folder_is_reported_as_such_and_only_a_held_lock_refuses()
    {
        using var m = MountedFolder.TryCreate(64, out string reason);
        if (m is null) Assert.Skip(reason);
        string withLock = Path.Combine(m.Path, "used"), bare = Path.Combine(m.Path, "new");
        Directory.CreateDirectory(bare);
        using (DataFolderLock.TryAcquire(withLock, out _)) { } // an earlier run left its lock file
        m.MakeReadOnly();

        // Never run here before: no lock file can be made, the game runs unlocked and says why.
        using (var unlocked = DataFolderLock.TryAcquire(bare, out string message, out var refusal))
        {
            Assert.NotNull(unlocked);
            Assert.Equal(DataFolderLock.Refusal.None, refusal);
            Assert.Equal("", message);
            Assert.False(unlocked.Held);
            Assert.True(unlocked.ReadOnly);
            var note = Assert.Single(unlocked.Notes);
            Assert.Contains("cannot be written", note);
            Assert.Contains("without the folder's lock", note);
            Assert.DoesNotContain("already running", note);
        }

        // Its old lock file still keeps a second copy away.
        using (var first = DataFolderLock.TryAcquire(withLock, out _))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.True(first.ReadOnly);
            Assert.Null(DataFolderLock.TryAcquire(withLock, out string message, out var refusal));
            Assert.Equal(DataFolderLock.Refusal.HeldByAnotherCopy, refusal);
            Assert.Contains("already running", message);
        }

        // A folder that cannot even be made is no "already running" either.
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(bare, "deeper"), out string cannot, out var why));
        Assert.Equal(DataFolderLock.Refusal.FolderUnusable, why);
        Assert.Contains("cannot be created", cannot);
    }

    [Fact]
    public void A_link_in_the_lock_files_place_is_removed_and_never_followed()
    {
        using var trap = new LinkTrap();
        string data = trap.Data, victim = trap.Victim, ghost = trap.Ghost;
        string lockPath = Path.Combine(data, DataFolderLock.LockFileName);
        foreach (var target in new[] { victim, ghost })
        {
            File.CreateSymbolicLink(lockPath, target);
            using (var held = DataFolderLock.TryAcquire(data, out string message))
            {
                Assert.NotNull(held);
                Assert.True(held.Held);
                Assert.Contains(held.Notes, n => n.Contains("was a link to " + target, StringComparison.Ordinal));
                Assert.Null(new FileInfo(lockPath).LinkTarget);
                // The victim is not the file locked: a copy of the game could still take it.
                using var other = new FileStream(victim, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            File.Delete(lockPath);
        }
        Assert.True(trap.OutsideUntouched);
    }
}
