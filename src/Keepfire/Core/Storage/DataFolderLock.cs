using Keepfire.Engine.Storage;

namespace Keepfire.Core;

/// <summary>
/// The data folder of this run (--data-dir, else the platform default) and the lock that lets only one
/// running copy of the game use it. The save file, the preferences, the log and the download folder all
/// live in this one folder. The lock is an exclusive lock on a file in the folder; the system drops it
/// when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "keepfire.lock";

    FileStream? stream;
    readonly List<string> notes;

    DataFolderLock(string folder, FileStream? stream, List<string> notes)
    {
        Folder = folder;
        this.stream = stream;
        this.notes = notes;
    }

    public string Folder { get; }

    /// <summary>
    /// False when the folder cannot be written (a read-only file system, no permission, a full disk) and
    /// the lock file could neither be created nor opened: the game runs unlocked, and nothing it writes
    /// there will land anyway.
    /// </summary>
    public bool Held => stream is not null;

    /// <summary>True when the folder refused a write while the lock was taken.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>What the game's log should say about the folder once it runs (read-only, a link removed).</summary>
    public IReadOnlyList<string> Notes => notes;

    /// <summary>The full path of the folder to use: <paramref name="dataDirOption"/> when given, else the platform default.</summary>
    public static string Resolve(string? dataDirOption) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(dataDirOption) ? DeviceInfo.DefaultDataFolder() : dataDirOption);

    /// <summary>Files of the game in a data folder.</summary>
    public static string SavePath(string folder) => Path.Combine(folder, SaveDataFile.FileName);
    public static string DownloadDir(string folder) => Path.Combine(folder, ResManager.DOWNLOAD_DIR_NAME.Trim('/'));

    /// <summary>Why <see cref="TryAcquire"/> gave no lock.</summary>
    public enum Refusal { None, HeldByAnotherCopy, FolderUnusable }

    /// <summary>
    /// Creates the folder when missing and takes its lock. Null, with a message for the player, when another
    /// running copy holds it or the folder can neither be found nor created. A folder that exists but cannot
    /// be written gives an unheld lock (<see cref="Held"/> false) with a note for the log: the game still runs.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string message) => TryAcquire(folder, out message, out _);

    public static DataFolderLock? TryAcquire(string folder, out string message, out Refusal refusal)
    {
        folder = Path.GetFullPath(folder);
        message = "";
        refusal = Refusal.None;
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = Refusal.FolderUnusable;
            message = "The data folder " + folder + " cannot be created: " + ex.Message;
            return null;
        }

        var notes = new List<string>();
        string path = Path.Combine(folder, LockFileName);
        string? link = AtomicFile.LinkTarget(path);
        if (link is not null)
        {
            // The lock is never taken through a link: it would create or lock a file outside the folder.
            try
            {
                File.Delete(path);
                notes.Add("the lock file " + path + " was a link to " + link + "; the link was removed");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                notes.Add("the lock file " + path + " is a link to " + link + " and cannot be removed (" + ex.Message
                    + "); this copy runs without the folder's lock");
                return new DataFolderLock(folder, null, notes) { ReadOnly = true };
            }
        }

        Exception? writeFault;
        try
        {
            return new DataFolderLock(folder, OpenOrCreate(path, FileAccess.ReadWrite), notes);
        }
        catch (IOException ex) when (IsHeld(ex))
        {
            return HeldElsewhere(folder, out message, out refusal);
        }
        catch (Exception ex) when (IsUnwritable(ex))
        {
            writeFault = ex;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = Refusal.FolderUnusable;
            message = "The data folder " + folder + " cannot be used: " + ex.Message;
            return null;
        }

        // A folder made read-only after an earlier run still has its lock file: a lock taken on it read-only
        // still keeps a second copy away.
        string why = "the data folder " + folder + " cannot be written (" + writeFault.Message + ")";
        if (File.Exists(path))
        {
            try
            {
                notes.Add(why + "; its lock is held read-only and nothing the game saves will be kept");
                return new DataFolderLock(folder, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), notes) { ReadOnly = true };
            }
            catch (IOException ex) when (IsHeld(ex))
            {
                return HeldElsewhere(folder, out message, out refusal);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                notes.RemoveAt(notes.Count - 1);
                why += "; its lock file cannot be opened either (" + ex.Message + ")";
            }
        }
        notes.Add(why + "; this copy runs without the folder's lock and nothing the game saves will be kept");
        return new DataFolderLock(folder, null, notes) { ReadOnly = true };
    }

    static DataFolderLock? HeldElsewhere(string folder, out string message, out Refusal refusal)
    {
        refusal = Refusal.HeldByAnotherCopy;
        message = "Keepfire is already running with the data folder " + folder + ". Close that copy first, or start this one with --data-dir and another folder.";
        return null;
    }

    // Created new when missing (never through a link put there meanwhile), else opened without creating.
    static FileStream OpenOrCreate(string path, FileAccess access)
    {
        if (!File.Exists(path))
        {
            try { return new FileStream(path, FileMode.CreateNew, access, FileShare.None); }
            catch (IOException ex) when (!IsHeld(ex) && File.Exists(path) && AtomicFile.LinkTarget(path) is null) { }
        }
        return new FileStream(path, FileMode.Open, access, FileShare.None);
    }

    // The lock of another process: EWOULDBLOCK from flock on Linux (11) and macOS (35), a sharing or lock
    // violation on Windows.
    static bool IsHeld(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    // Read-only file system (EROFS 30), no permission, a full disk or quota (ENOSPC 28, EDQUOT 122 / 69).
    static bool IsUnwritable(Exception ex) =>
        ex is UnauthorizedAccessException
        || ex is IOException io && (io.HResult is 30 or 28 or 122 or 69 or 13 or 1
            || io.HResult == unchecked((int)0x80070013) || io.HResult == unchecked((int)0x80070070));

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
