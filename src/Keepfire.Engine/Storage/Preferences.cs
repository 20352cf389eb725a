using System.Globalization;
using System.Text;
using System.Text.Json;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Engine.Storage;

/// <summary>
/// The key-value preference store: typed values kept in memory and flushed as one JSON file,
/// written atomically (temporary file, flush to disk, rename) on request and at exit.
/// </summary>
public sealed class Preferences
{
    enum Kind : byte { String, Int, Float }

    readonly record struct Entry(Kind Kind, string Text);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Logger logger;
    bool dirty;

    public Preferences(string file, Logger logger)
    {
        FilePath = file;
        this.logger = logger;
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty => dirty;

    void Load()
    {
        AtomicFile.RemoveStale(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) continue;
                string kind = v.GetProperty("t").GetString() ?? "s";
                string text = v.GetProperty("v").GetString() ?? "";
                values[p.Name] = new Entry(kind switch { "i" => Kind.Int, "f" => Kind.Float, _ => Kind.String }, text);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            // Keep the broken file for a look and start afresh rather than refuse to start.
            string aside = FilePath + ".broken-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            values.Clear();
            logger.Error("preferences unreadable, moved aside to " + aside + ": " + ex.Message, "Preferences");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public IEnumerable<string> Keys => values.Keys;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? ""));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    void Set(string key, Entry e)
    {
        if (values.TryGetValue(key, out var old) && old == e) return;
        values[key] = e;
        dirty = true;
    }

    /// <summary>Writes the file if anything changed. Returns false (and logs) when the write failed.</summary>
    public bool Save()
    {
        if (!dirty && File.Exists(FilePath)) return true;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, e) in values)
                {
                    w.WriteStartObject(k);
                    w.WriteString("t", e.Kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" });
                    w.WriteString("v", e.Text);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            AtomicFile.Write(FilePath, ms.ToArray());
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Error("preferences not saved: " + ex.Message, "Preferences");
            return false;
        }
    }
}

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    /// <summary>Stopwatch ticks the last write on this thread spent flushing to disk (for the save benchmarks).</summary>
    public static long LastFlushTicks
    {
        get => lastFlushTicks;
        private set => lastFlushTicks = value;
    }

    [ThreadStatic] static long lastFlushTicks;

    /// <summary>Writes a temporary file beside the target, flushes it to disk and renames it over the target.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            long before = System.Diagnostics.Stopwatch.GetTimestamp();
            fs.Flush(flushToDisk: true);
            LastFlushTicks = System.Diagnostics.Stopwatch.GetTimestamp() - before;
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Removes temporary files left by a write that was cut short.</summary>
    public static void RemoveStale(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(path) + ".*.tmp"))
        {
            try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static void WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));
}
