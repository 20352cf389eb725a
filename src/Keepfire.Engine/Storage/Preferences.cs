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

    // Damaged files go aside under this name and a time; a second one in the same second gets a number.
    const string BrokenSuffix = ".broken-";

    /// <summary>Set when a damaged file could not be moved aside: this session does not write over it.</summary>
    bool writeBlocked;

    // Save failures are logged when they begin, not at every save that repeats them.
    bool saveFailing;

    void Load()
    {
        AtomicFile.RemoveStale(FilePath);
        string? problem;
        if (Directory.Exists(FilePath)) problem = "is a folder, not a file";
        else if (!File.Exists(FilePath)) return;
        else
        {
            try { problem = Parse(File.ReadAllBytes(FilePath)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = "cannot be read (" + ex.Message + ")"; }
        }
        if (problem is null) return;

        // The readable entries are written back at the next save, under the file's own name.
        dirty = true;
        string kept = values.Count.ToString(CultureInfo.InvariantCulture) + " readable entries kept";
        string? aside = MoveAside(out string? moveError);
        if (aside is not null)
        {
            logger.Error(FilePath + " " + problem + "; moved aside to " + aside + "; " + kept, "Preferences");
            return;
        }
        writeBlocked = true;
        logger.Error(FilePath + " " + problem + "; it could not be moved aside (" + moveError + "), so this session does not write over it; "
            + kept, "Preferences");
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // Reads the entries up to the first break in the file's syntax; an entry of the wrong shape drops only
    // itself. Null when the whole file was sound, else what was wrong with it.
    string? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        List<string>? dropped = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "holds no JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = TryGetString(ref reader);
                reader.Read();
                if (ReadEntry(ref reader, out var entry, out string why) && key is not null) values[key] = entry;
                else (dropped ??= new()).Add((key ?? "(a name that is not UTF-8)") + ": " + (key is null ? "unreadable name" : why));
            }
            while (reader.Read()) { } // anything after the object is a syntax error too
        }
        catch (JsonException ex)
        {
            string where = "breaks off at line " + ((ex.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)
                + ", byte " + ((ex.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            return dropped is null ? where : where + " and drops " + string.Join("; ", dropped);
        }
        return dropped is null ? null : "has malformed entries, dropped: " + string.Join("; ", dropped);
    }

    // One entry: {"t": "s"|"i"|"f", "v": text}. Leaves the reader on the entry's last token, whatever its shape.
    static bool ReadEntry(ref Utf8JsonReader reader, out Entry entry, out string why)
    {
        entry = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            why = "not an object";
            reader.Skip();
            return false;
        }
        string? kind = null, text = null;
        bool numeric = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isKind = reader.ValueTextEquals("t"u8), isValue = reader.ValueTextEquals("v"u8);
            reader.Read();
            if (isKind && reader.TokenType == JsonTokenType.String) kind = TryGetString(ref reader);
            else if (isValue && reader.TokenType == JsonTokenType.String) text = TryGetString(ref reader);
            else if (isValue && reader.TokenType == JsonTokenType.Number)
            {
                text = Encoding.UTF8.GetString(reader.ValueSpan);
                numeric = true;
            }
            else reader.Skip();
        }
        Kind? k = kind switch { "s" => Kind.String, "i" => Kind.Int, "f" => Kind.Float, _ => null };
        if (k is null) why = kind is null ? "no kind \"t\"" : "unknown kind \"" + kind + "\"";
        else if (text is null) why = "no text value \"v\"";
        else if (numeric && k == Kind.String) why = "a number where text belongs";
        else
        {
            why = "";
            entry = new Entry(k.Value, text);
            return true;
        }
        return false;
    }

    // Null for a string that is not valid UTF-8.
    static string? TryGetString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    string? MoveAside(out string? error)
    {
        error = null;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string aside = FilePath + BrokenSuffix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside) || AtomicFile.LinkTarget(aside) is not null) continue;
            try
            {
                // A rename moves a link itself, never the file it points to.
                if (Directory.Exists(FilePath) && AtomicFile.LinkTarget(FilePath) is null) Directory.Move(FilePath, aside);
                else File.Move(FilePath, aside);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return null;
            }
        }
        error = "no free name beside it";
        return null;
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
        if (writeBlocked) return SaveFailed("the damaged file " + FilePath + " is still in place");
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
            AtomicFile.Write(FilePath, ms.GetBuffer().AsSpan(0, (int)ms.Length), logger);
            dirty = false;
            saveFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return SaveFailed(ex.Message);
        }
    }

    bool SaveFailed(string reason)
    {
        if (!saveFailing) logger.Error("preferences not saved: " + reason, "Preferences");
        saveFailing = true;
        return false;
    }
}
