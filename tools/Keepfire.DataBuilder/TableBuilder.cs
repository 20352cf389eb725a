/*
 * Build sorts the CSV files of a folder and has BuildTable turn each into a names-and-values
 * object. BuildTable reads the rows through Csv.Parse, takes column names and types from the first
 * row and passes each further cell to Cell, which converts it by its column's type. The first
 * fault ends the whole build with a TableException that names the file and, where known, the line.
 */
using System.Globalization;
using Keepfire.Framework.Json;

namespace Keepfire.DataBuilder;

/// <summary>
/// Turns the table files (one CSV per table, header cells "Name:type") into the "Data" object:
/// { table: { "Columes": [names], "Values": [[cells]...] } }, "Misc" first, the others by name.
/// Types: int, long, float, double, bool, string, json (a JSON value written as it stands).
/// </summary>
public static class TableBuilder
{
    public const string FirstTable = "Misc";

    public static JObject Build(string folder)
    {
        var files = Directory.GetFiles(folder, "*.csv");
        // Ordinal comparison makes the order, and with it the output, independent of the machine's
        // language and of the order in which the folder is listed.
        Array.Sort(files, (a, b) =>
        {
            bool am = IsMisc(a), bm = IsMisc(b);
            if (am != bm) return am ? -1 : 1;
            return string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b));
        });
        // After the sort Misc can only be in front, so looking at the first file is enough.
        if (files.Length == 0 || !IsMisc(files[0])) throw new TableException(folder, 0, "the table " + FirstTable + ".csv is missing");
        var data = new JObject();
        foreach (var f in files) data.Add(Path.GetFileNameWithoutExtension(f), BuildTable(f));
        return data;
    }

    static bool IsMisc(string file) => string.Equals(Path.GetFileNameWithoutExtension(file), FirstTable, StringComparison.Ordinal);

    public static JObject BuildTable(string file)
    {
        List<Csv.Row> rows;
        // The parser's message already names the line, so 0 is passed to leave it out of the
        // prefix.
        try { rows = Csv.Parse(File.ReadAllText(file)); }
        catch (FormatException ex) { throw new TableException(file, 0, ex.Message); }
        if (rows.Count == 0) throw new TableException(file, 1, "no header row");

        var header = rows[0];
        var names = new JArray();
        var types = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var h in header.Cells)
        {
            // The last colon splits the cell, so a name may hold colons: "a:b:int" gives the name
            // "a:b" and the type int. Without a colon the column is a string.
            int colon = h.LastIndexOf(':');
            string name = (colon < 0 ? h : h[..colon]).Trim();
            string type = colon < 0 ? "string" : h[(colon + 1)..].Trim().ToLowerInvariant();
            if (name.Length == 0) throw new TableException(file, header.Line, "a column has no name");
            // Names are compared by exact case, so "Id" and "id" are two columns.
            if (!seen.Add(name)) throw new TableException(file, header.Line, "column " + name + " appears twice");
            if (type is not ("int" or "long" or "float" or "double" or "bool" or "string" or "json"))
                throw new TableException(file, header.Line, "column " + name + " has the unknown type " + type);
            names.Add(name);
            types.Add(type);
        }

        bool misc = IsMisc(file);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var values = new JArray();
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Cells.Count != types.Count)
                throw new TableException(file, row.Line, "the row has " + row.Cells.Count + " cells, the header " + types.Count);
            var cells = new JArray(types.Count);
            for (int c = 0; c < types.Count; c++) cells.Add(Cell(file, row.Line, (string)names[c], types[c], row.Cells[c]));
            // In Misc the first column is the key and must be unique; other tables may repeat
            // theirs.
            if (misc && !keys.Add(cells[0].AsString()))
                throw new TableException(file, row.Line, "the key " + cells[0].AsString() + " is already in the table");
            values.Add(cells);
        }

        var table = new JObject();
        table.Add("Columes", names);
        table.Add("Values", values);
        return table;
    }

    static JToken Cell(string file, int line, string column, string type, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        string t = text.Trim();
        bool ok;
        JToken? token = null;
        switch (type)
        {
            // Text keeps its outer spaces, and an empty cell is valid here. The number and bool
            // types parse the trimmed text and refuse an empty cell.
            case "string": return new JString(text);
            // A value out of range fails as well: 2147483648 is refused here but fits a long
            // column.
            case "int": ok = int.TryParse(t, NumberStyles.Integer, inv, out int i); if (ok) token = new JInt(i); break;
            case "long": ok = long.TryParse(t, NumberStyles.Integer, inv, out long l); if (ok) token = new JLong(l); break;
            // The finite check refuses NaN and infinity, which TryParse accepts as words and, for
            // infinity, also returns for a number that is too large, such as 1e99.
            case "float": ok = float.TryParse(t, NumberStyles.Float, inv, out float f) && float.IsFinite(f); if (ok) token = new JFloat(f); break;
            case "double": ok = double.TryParse(t, NumberStyles.Float, inv, out double d) && double.IsFinite(d); if (ok) token = new JDouble(d); break;
            case "bool": ok = bool.TryParse(t, out bool b); if (ok) token = new JBool(b); break;
            // Only json gets here, since BuildTable has refused unknown types.
            default:
                try { token = JsonReader.Parse(t); ok = token is not null; }
                catch (JsonParseException) { ok = false; }
                break;
        }
        if (!ok) throw new TableException(file, line, "column " + column + ": \"" + text + "\" is no " + type);
        return token!;
    }
}

/// <summary>
/// Puts the place before the message, as in "Misc.csv(12): error KFDATA: ...", the form MSBuild
/// recognises as an error. A line of 0 means unknown and drops the brackets.
/// </summary>
public sealed class TableException(string file, int line, string message)
    : Exception(file + (line > 0 ? "(" + line + ")" : "") + ": error KFDATA: " + message);
