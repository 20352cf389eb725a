using System.Globalization;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Storage;
using Keepfire.Engine.Time;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>What the player is told about the save file.</summary>
public enum SaveNoticeKind
{
    /// <summary>The save was damaged or missing and the game went back to the backup.</summary>
    RestoredFromBackup,

    /// <summary>The save was damaged and no backup could be read: a new game started.</summary>
    StartedAfresh,

    /// <summary>A damaged save could be neither read nor moved aside: nothing is written over it this session.</summary>
    NotSavingDamaged,

    /// <summary>Writing the save failed (read-only folder, full disk): progress is not being kept.</summary>
    NotSaving,
}

/// <param name="Folder">the data folder</param>
/// <param name="Kept">where the damaged file was kept, null when nothing was moved aside</param>
public readonly record struct SaveNotice(SaveNoticeKind Kind, string Folder, string? Kept);

/// <summary>
/// The save file "SaveData" of one hub: read once per launch with a fallback chain, written whole and
/// atomically. A launch that reads a good file first copies it to "SaveData.bak", and play refreshes that
/// copy from the last good save every <see cref="BackupInterval"/> seconds. A file that cannot be read or
/// parsed is moved aside under a name with the time and never overwritten; when it cannot be moved, nothing
/// is written for the rest of the session. What the player should hear about waits in <see cref="TryTakeNotice"/>.
/// </summary>
public sealed class SaveDataFile
{
    public const string FileName = "SaveData";
    public const string BackupName = "SaveData.bak";

    /// <summary>Seconds of play (unscaled) between two refreshes of the backup.</summary>
    public const double BackupInterval = 300;

    readonly GameEngine engine;
    readonly List<SaveNotice> notices = new();

    // Set when a damaged save could not be moved aside: saving over it would destroy it.
    bool writeBlocked;
    // Set when a damaged backup could not be moved aside: refreshing it would destroy it.
    bool backupBlocked;
    // The last write failed; the player has been told and is told again only after a success.
    bool failing;
    bool blockLogged;
    // Unscaled time of the last backup copy; null while there is none from this launch.
    double? backupAt;

    // What this launch last wrote, and the file as it stood afterwards: a move saves once per part it touches,
    // and about half of those texts equal the one already on disk.
    string? lastText;
    long lastLength;
    DateTime lastWriteTime;

    public SaveDataFile(GameEngine engine) => this.engine = engine;

    public bool WritesAllowed => !writeBlocked;

    /// <summary>The last write failed (or writes are blocked): progress is not being kept.</summary>
    public bool WriteFailing => failing;

    /// <summary>The last <see cref="Write"/> failed as the one before it did: already logged and told, so callers stay quiet.</summary>
    public bool LastFailureRepeated { get; private set; }

    /// <summary>The last <see cref="Write"/> found the file already holding that text and left it alone.</summary>
    public bool LastWriteUnchanged { get; private set; }

    public bool HasNotice => notices.Count > 0;

    /// <summary>The oldest notice the player has not been shown yet.</summary>
    public bool TryTakeNotice(out SaveNotice notice)
    {
        if (notices.Count == 0)
        {
            notice = default;
            return false;
        }
        notice = notices[0];
        notices.RemoveAt(0);
        return true;
    }

    static string Folder => CacheFile.RootDir.TrimEnd('/');

    /// <summary>The saved object for this launch; "{}" on a first start or when nothing readable is left.</summary>
    public JObject LoadAtLaunch()
    {
        writeBlocked = backupBlocked = failing = blockLogged = false;
        backupAt = null;
        lastText = null;
        notices.Clear();
        RemoveStaleTemporaries();
        var main = TryRead(FileName, out string? problem);
        if (main is not null)
        {
            KeepBackup();
            return main;
        }

        string? kept = null;
        if (problem is not null)
        {
            kept = MoveAside(FileName);
            if (kept is null)
            {
                writeBlocked = failing = true;
                Log.Error("[Save Data] " + problem + "; it could not be moved aside either, so this session will not save over it");
                Notify(SaveNoticeKind.NotSavingDamaged, null);
            }
            else Log.Error("[Save Data] " + problem + "; moved aside to " + kept);
        }

        var backup = TryRead(BackupName, out string? backupProblem);
        if (backup is not null)
        {
            Log.Error("[Save Data] " + (problem is null ? FileName + " is missing; started" : "started") + " from the backup " + BackupName);
            // The backup is this launch's starting point: it stays as it is until the next refresh.
            backupAt = engine.Time.UnscaledTime;
            if (!writeBlocked) Notify(SaveNoticeKind.RestoredFromBackup, kept);
            return backup;
        }
        if (problem is null && backupProblem is null) return new JObject(); // first start

        if (backupProblem is not null)
        {
            string? keptBackup = MoveAside(BackupName);
            if (keptBackup is null) backupBlocked = true;
            Log.Error("[Save Data] " + backupProblem + (keptBackup is null ? "; it stays in place and is not refreshed this session" : "; moved aside to " + keptBackup));
            // Left in place when it cannot be moved, so the player is told where it stays.
            kept ??= keptBackup ?? BackupName;
        }
        else Log.Error("[Save Data] no backup " + BackupName);
        Log.Error("[Save Data] starting from an empty save");
        if (!writeBlocked) Notify(SaveNoticeKind.StartedAfresh, kept);
        return new JObject();
    }

    void Notify(SaveNoticeKind kind, string? keptName)
    {
        foreach (var n in notices)
            if (n.Kind == kind) return;
        notices.Add(new SaveNotice(kind, Folder, keptName is null ? null : CacheFile.PathOf(keptName)));
    }

    /// <summary>
    /// Writes the whole save atomically; false (and logged) when it could not be written. A text equal to the
    /// one this launch last wrote is not written again while the file is still the one written then.
    /// </summary>
    public bool Write(string text)
    {
        LastWriteUnchanged = false;
        LastFailureRepeated = false;
        if (writeBlocked)
        {
            LastFailureRepeated = blockLogged;
            if (!blockLogged) Log.Error("[Save Data] not written: the damaged save file is still in place");
            blockLogged = true;
            return false;
        }
        var file = new FileInfo(CacheFile.PathOf(FileName));
        if (lastText is not null && string.Equals(text, lastText, StringComparison.Ordinal)
            && file.Exists && file.Length == lastLength && file.LastWriteTimeUtc == lastWriteTime)
        {
            LastWriteUnchanged = true;
            RefreshBackup(text);
            return true;
        }
        lastText = null;
        if (!CacheFile.Save(FileName, text, logErrors: !failing))
        {
            LastFailureRepeated = failing;
            // One notice per run of failures: a full disk fails every save until space is freed.
            if (!failing) Notify(SaveNoticeKind.NotSaving, null);
            failing = true;
            return false;
        }
        if (failing) Log.Info("[Save Data] saving works again");
        failing = false;
        file.Refresh();
        if (file.Exists)
        {
            lastText = text;
            lastLength = file.Length;
            lastWriteTime = file.LastWriteTimeUtc;
        }
        RefreshBackup(text);
        return true;
    }

    // The text just written (or found in place) is the last good save; copy it when the backup is due.
    void RefreshBackup(string text)
    {
        if (backupBlocked) return;
        double now = engine.Time.UnscaledTime;
        if (backupAt is double at && now - at < BackupInterval) return;
        backupAt = now;
        CacheFile.Save(BackupName, text);
    }

    // Null with a null problem: no file. Null with a problem: something in its place that is no readable save.
    static JObject? TryRead(string file, out string? problem)
    {
        problem = null;
        string path = CacheFile.PathOf(file);
        if (Directory.Exists(path))
        {
            problem = file + " is a folder, not a file";
            return null;
        }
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

    void KeepBackup()
    {
        backupAt = engine.Time.UnscaledTime;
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

    // The name it was moved to, or null when it could not be moved. Never replaces an earlier one.
    string? MoveAside(string file)
    {
        string stamp = engine.Clock.LocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string from = CacheFile.PathOf(file);
        bool folder = Directory.Exists(from);
        for (int n = 0; n < 100; n++)
        {
            string name = file + ".broken-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            string to = CacheFile.PathOf(name);
            if (File.Exists(to) || Directory.Exists(to)) continue;
            try
            {
                if (folder) Directory.Move(from, to);
                else File.Move(from, to);
                return name;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("[Save Data] could not move " + file + " aside: " + ex.Message);
                return null;
            }
        }
        Log.Error("[Save Data] could not move " + file + " aside: every name for this second is taken");
        return null;
    }
}
