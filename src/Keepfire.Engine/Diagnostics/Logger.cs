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

    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                    File.Move(path, path + ".1", overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                fileBytes = stream.Length;
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception ex)
            {
                file = null;
                Console.Error.WriteLine("log file unavailable: " + ex.Message);
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);
    public void Error(string message) => Write(LogLevel.Error, message, null);
    public void Error(string message, string source) => Write(LogLevel.Error, message, source);

    public void Exception(Exception ex, string? source = null) =>
        Write(LogLevel.Exception, ex.GetType().Name + ": " + ex.Message + Environment.NewLine + ex.StackTrace, source);

    public void Write(LogLevel level, string message, string? source)
    {
        var entry = new LogEntry(level, message, source, DateTime.Now);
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
                catch (IOException) { }
                // A session left running for days must not grow the file without bound.
                if (fileBytes > MaxFileBytes && filePath is not null) OpenFile(filePath);
            }
        }
        Written?.Invoke(entry);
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

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>Game-facing log that writes to the running engine's logger.</summary>
public static class Log
{
    static Logger Current => GameEngine.Current?.Logger ?? Logger.Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Error(string message) => Current.Error(message);
    public static void Exception(Exception ex, string? source = null) => Current.Exception(ex, source);
}
