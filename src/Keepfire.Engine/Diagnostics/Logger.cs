using System.Text;

namespace Keepfire.Engine.Diagnostics;

public enum LogLevel { Info, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, string? Source, DateTime Time);

/// <summary>
/// The engine's log: console, a file in the data folder, and a short in-memory tail that tests read.
/// </summary>
public sealed class Logger : IDisposable
{
    const int TailSize = 512;

    /// <summary>Past this size the file moves to "name.1" and starts afresh: at opening, and while the game runs.</summary>
    public long MaxFileBytes { get; set; } = 2 * 1024 * 1024;

    readonly object gate = new();
    readonly LogEntry[] tail = new LogEntry[TailSize];
    int tailStart, tailCount;
    StreamWriter? file;
    string? filePath;
    long fileBytes;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Raised for every entry, after it is written.</summary>
    public event Action<LogEntry>? Written;

    public static Logger Fallback { get; } = new();

    /// <summary>
    /// Starts writing the log to <paramref name="path"/>. A link in its place is removed first (the file it
    /// points to is never written); a file that cannot be opened leaves the log on the console and in memory.
    /// Never throws.
    /// </summary>
    public void OpenFile(string path)
    {
        string? note;
        lock (gate)
        {
            CloseFile();
            filePath = path;
            note = TryOpen(path);
        }
        if (note is not null) Write(LogLevel.Error, note, "Logger");
    }

    // Null, or a line to log once the file is open (or, when it is not, to say why).
    string? TryOpen(string path)
    {
        string? note = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string? link = new FileInfo(path).LinkTarget;
            if (link is not null)
            {
                File.Delete(path);
                note = "the log file " + path + " was a link to " + link + "; the link was removed and a new file started";
            }
            else if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                File.Move(path, path + ".1", overwrite: true);
            var stream = OpenForAppend(path);
            fileBytes = stream.Length;
            // No buffer below the writer: a line that cannot be written fails at once and leaves nothing
            // pending for a later flush or dispose to throw on.
            file = new StreamWriter(stream, new UTF8Encoding(false), 1024) { AutoFlush = true };
            return note;
        }
        catch (Exception ex)
        {
            file = null;
            string line = "log file " + path + " unavailable, logging to the console only: " + ex.Message;
            return note is null ? line : note + "; " + line;
        }
    }

    // Created new when missing (a link put there meanwhile makes that fail rather than be followed);
    // opened without creating when present.
    static FileStream OpenForAppend(string path)
    {
        if (!File.Exists(path))
        {
            try { return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, 0); }
            catch (IOException) when (File.Exists(path) && new FileInfo(path).LinkTarget is null) { }
        }
        var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0);
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    void CloseFile()
    {
        var f = file;
        file = null;
        if (f is null) return;
        try { f.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Error(string message) => Write(LogLevel.Error, message, null);
    public void Error(string message, string source) => Write(LogLevel.Error, message, source);

    public void Exception(Exception ex, string? source = null) =>
        Write(LogLevel.Exception, ex.GetType().Name + ": " + ex.Message + Environment.NewLine + ex.StackTrace, source);

    public void Write(LogLevel level, string message, string? source)
    {
        var entry = new LogEntry(level, message, source, DateTime.Now);
        string? lost = null;
        lock (gate)
        {
            int index = (tailStart + tailCount) % TailSize;
            tail[index] = entry;
            if (tailCount < TailSize) tailCount++;
            else tailStart = (tailStart + 1) % TailSize;

            string line = Format(entry);
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            if (file is not null)
            {
                try
                {
                    file.WriteLine(line);
                    fileBytes += Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk: the file goes quiet for the rest of the run, the console and the tail go on.
                    CloseFile();
                    lost = "log file " + filePath + " cannot be written, logging to the console only: " + ex.Message;
                }
                // A session left running for days must not grow the file without bound.
                if (file is not null && fileBytes > MaxFileBytes && filePath is not null)
                {
                    CloseFile();
                    lost = TryOpen(filePath);
                }
            }
        }
        Written?.Invoke(entry);
        if (lost is not null) Write(LogLevel.Error, lost, "Logger");
    }

    static string Format(LogEntry e)
    {
        string level = e.Level switch { LogLevel.Info => "INFO", LogLevel.Error => "ERROR", _ => "EXCEPTION" };
        string time = e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        return e.Source is null ? $"{time} {level} {e.Message}" : $"{time} {level} [{e.Source}] {e.Message}";
    }

    /// <summary>The most recent entries, oldest first.</summary>
    public List<LogEntry> Entries()
    {
        lock (gate)
        {
            var list = new List<LogEntry>(tailCount);
            for (int i = 0; i < tailCount; i++) list.Add(tail[(tailStart + i) % TailSize]);
            return list;
        }
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in Entries()) if (e.Level == level) n++;
        return n;
    }

    /// <summary>Closes the file; never throws, whatever the disk did.</summary>
    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}

/// <summary>Game-facing log that writes to the running engine's logger.</summary>
public static class Log
{
    internal static Logger Current => GameEngine.Current?.Logger ?? Logger.Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception ex, string? source = null) => Current.Exception(ex, source);
}
