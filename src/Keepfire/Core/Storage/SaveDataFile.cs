using System.Globalization;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Storage;
using Keepfire.Engine.Time;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>
/// The save file "SaveData": read once per launch with a fallback chain, written whole and atomically.
/// A launch that reads a good file first copies it to "SaveData.bak"; a file that cannot be read or
/// parsed is moved aside under a name with the time and never overwritten.
/// </summary>
public static class SaveDataFile
{
    public const string FileName = "SaveData";
    public const string BackupName = "SaveData.bak";

    /// <summary>Cleared when a damaged save could not be moved aside: saving over it would destroy it.</summary>
    [ThreadStatic] static bool writeBlocked;

    public static bool WritesAllowed => !writeBlocked;

    /// <summary>The saved object for this launch; "{}" on a first start or when nothing readable is left.</summary>
    public static JObject LoadAtLaunch()
    {
        writeBlocked = false;
        lastText = null;
        RemoveStaleTemporaries();
        var main = TryRead(FileName, out string? problem);
        if (main is not null)
        {
            KeepBackup();
            return main;
        }
        if (problem is null) return new JObject(); // first start

        string aside = MoveAside();
        if (aside.Length == 0)
        {
            writeBlocked = true;
            Log.Error("[Save Data] " + problem + "; it could not be moved aside either, so this session will not save over it");
        }
        else Log.Error("[Save Data] " + problem + "; moved aside to " + aside);

        var backup = TryRead(BackupName, out string? backupProblem);
        if (backup is not null)
        {
            Log.Error("[Save Data] started from the backup " + BackupName);
            return backup;
        }
        Log.Error("[Save Data] " + (backupProblem ?? "no backup " + BackupName) + "; starting from an empty save");
        return new JObject();
    }

    // What this launch last wrote, and the file as it stood afterwards: a move saves once per part it touches,
    // and about half of those texts equal the one already on disk.
    [ThreadStatic] static string? lastText;
    [ThreadStatic] static long lastLength;
    [ThreadStatic] static DateTime lastWriteTime;
    [ThreadStatic] static bool lastUnchanged;

    /// <summary>The last <see cref="Write"/> found the file already holding that text and left it alone.</summary>
    public static bool LastWriteUnchanged => lastUnchanged;

    /// <summary>
    /// Writes the whole save atomically; false (and logged) when it could not be written. A text equal to the
    /// one this launch last wrote is not written again while the file is still the one written then.
    /// </summary>
    public static bool Write(string text)
    {
        lastUnchanged = false;
        if (writeBlocked)
        {
            Log.Error("[Save Data] not written: the damaged save file is still in place");
            return false;
        }
        var file = new FileInfo(CacheFile.PathOf(FileName));
        if (lastText is not null && string.Equals(text, lastText, StringComparison.Ordinal)
            && file.Exists && file.Length == lastLength && file.LastWriteTimeUtc == lastWriteTime)
        {
            lastUnchanged = true;
            return true;
        }
        lastText = null;
        if (!CacheFile.Save(FileName, text)) return false;
        file.Refresh();
        if (file.Exists)
        {
            lastText = text;
            lastLength = file.Length;
            lastWriteTime = file.LastWriteTimeUtc;
        }
        return true;
    }

    // Null with a null problem: no file. Null with a problem: a file that is no readable save.
    static JObject? TryRead(string file, out string? problem)
    {
        problem = null;
        string path = CacheFile.PathOf(file);
        if (!File.Exists(path)) return null;
        if (!CacheFile.Read(file, out string? text) || text is null)
        {
            problem = file + " could not be read";
            return null;
        }
        try
        {
            var obj = JObject.Parse(text);
            if (obj is null) problem = file + " holds no JSON object";
            return obj;
        }
        catch (JsonParseException ex)
        {
            problem = file + " does not parse (" + ex.Message + " at " + ex.Position.ToString(CultureInfo.InvariantCulture) + ")";
            return null;
        }
    }

    // A copy of the game killed in the middle of a save leaves its temporary file behind; only one copy
    // runs on a data folder at a time, so any such file now belongs to a process that is gone.
    static void RemoveStaleTemporaries()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(CacheFile.RootDir, "." + FileName + "*.tmp"))
            {
                try { File.Delete(f); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    static void KeepBackup()
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(CacheFile.PathOf(FileName));
            AtomicFile.Write(CacheFile.PathOf(BackupName), bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Save Data] could not keep the backup " + BackupName + ": " + ex.Message);
        }
    }

    static string MoveAside()
    {
        var engine = GameEngine.Current;
        var now = engine is null ? DateTime.Now : engine.Clock.LocalNow();
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string from = CacheFile.PathOf(FileName);
        for (int n = 0; n < 100; n++)
        {
            string name = FileName + ".broken-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            string to = CacheFile.PathOf(name);
            if (File.Exists(to)) continue;
            try
            {
                File.Move(from, to);
                return name;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("[Save Data] could not move " + FileName + " aside: " + ex.Message);
                return "";
            }
        }
        return "";
    }

}
