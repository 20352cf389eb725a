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

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>The full path of the folder to use: <paramref name="dataDirOption"/> when given, else the platform default.</summary>
    public static string Resolve(string? dataDirOption) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(dataDirOption) ? DeviceInfo.DefaultDataFolder() : dataDirOption);

    /// <summary>Files of the game in a data folder.</summary>
    public static string SavePath(string folder) => Path.Combine(folder, SaveDataFile.FileName);
    public static string DownloadDir(string folder) => Path.Combine(folder, ResManager.DOWNLOAD_DIR_NAME.Trim('/'));

    /// <summary>
    /// Creates the folder when missing and takes its lock. Null, with a message for the player, when another
    /// running copy holds it or the folder cannot be used.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string message)
    {
        folder = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            message = "The data folder " + folder + " cannot be created: " + ex.Message;
            return null;
        }
        try
        {
            var fs = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            message = "";
            return new DataFolderLock(folder, fs);
        }
        catch (IOException)
        {
            message = "Keepfire is already running with the data folder " + folder + ". Close that copy first, or start this one with --data-dir and another folder.";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            message = "The data folder " + folder + " cannot be used: " + ex.Message;
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
