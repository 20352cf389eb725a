/*
 * Reads the text table and builds one JSON object per dictionary and language. Build checks the
 * header, then takes the rows in order and checks each text with Balanced and PlaceholderSet
 * before adding it. The first fault throws a TextTableException that names the file and, for a
 * header or row fault, the line, so a caller never gets a partly filled result.
 */
using System.Text.RegularExpressions;
using Keepfire.DataBuilder;
using Keepfire.Framework.Json;

namespace Keepfire.TextBuilder;

/// <summary>A fault in the text table: the file, the line and what is wrong.</summary>
public sealed class TextTableException(string message) : Exception(message);

/// <summary>
/// The text table: one row per key with its dictionary and its text in each language. Every key has all
/// three texts, the texts of a key take the same placeholders, and a key is in one dictionary only, so
/// the languages cannot drift apart.
/// </summary>
public static partial class TextTable
{
    public static readonly string[] Dictionaries = { "ZunoText", "ScriptText", "UIPanelText" };
    /// <summary>
    /// The order must match the text columns of the table, because Build reads language i from cell
    /// 2 + i.
    /// </summary>
    public static readonly string[] Languages = { "zh", "zht", "en" };

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex KeyPattern();

    /// <summary>
    /// Captures only the index, so {0} and {0:N2} count as the same placeholder.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^{}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>dictionary → language → the dictionary's object, keys in table order.</summary>
    public static Dictionary<string, Dictionary<string, JObject>> Build(string file)
    {
        string text = File.ReadAllText(file);
        List<Csv.Row> rows;
        // Rethrown as TextTableException because the program's catch handles that type and not
        // FormatException.
        try { rows = Csv.Parse(text); }
        catch (FormatException ex) { throw new TextTableException(file + ": " + ex.Message); }
        if (rows.Count == 0) throw new TextTableException(file + ": the table is empty");
        var header = rows[0].Cells;
        string[] want = { "Dict", "Key", "zh", "zht", "en" };
        if (header.Count != want.Length || !header.SequenceEqual(want))
            throw new TextTableException(file + ":1: the header must be " + string.Join(",", want));

        var result = new Dictionary<string, Dictionary<string, JObject>>();
        foreach (var d in Dictionaries)
        {
            result[d] = new Dictionary<string, JObject>();
            foreach (var l in Languages) result[d][l] = new JObject();
        }
        // One map spans all dictionaries, so a key repeated in another dictionary is rejected too.
        // Keys that differ only in case count as different.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            string where = file + ":" + row.Line + ": ";
            if (row.Cells.Count != want.Length) throw new TextTableException(where + "the row has " + row.Cells.Count + " cells, not " + want.Length);
            // Dictionary and key lose surrounding spaces, while the texts are stored exactly as
            // written.
            string dict = row.Cells[0].Trim(), key = row.Cells[1].Trim();
            if (!result.ContainsKey(dict)) throw new TextTableException(where + "unknown dictionary \"" + dict + "\" (have " + string.Join(", ", Dictionaries) + ")");
            if (!KeyPattern().IsMatch(key)) throw new TextTableException(where + "\"" + key + "\" is no key (letters, digits and underscores)");
            if (seen.TryGetValue(key, out int first)) throw new TextTableException(where + "the key " + key + " is already on line " + first);
            seen[key] = row.Line;
            // Null means no language has been read yet; an empty string means the first text has
            // no placeholders, and the others must then have none either.
            string? placeholders = null;
            for (int i = 0; i < Languages.Length; i++)
            {
                string lang = Languages[i], value = row.Cells[2 + i];
                if (value.Trim().Length == 0) throw new TextTableException(where + key + " has no " + lang + " text");
                if (value.Contains('\n') || value.Contains('\r'))
                    throw new TextTableException(where + key + " (" + lang + "): write a line break as $$$, not as a break in the cell");
                if (!Balanced(value)) throw new TextTableException(where + key + " (" + lang + "): unmatched { or } (write {{ and }} for braces)");
                string p = PlaceholderSet(value);
                if (placeholders is null) placeholders = p;
                else if (p != placeholders)
                    throw new TextTableException(where + key + ": the " + lang + " text takes placeholders " + Show(p) + " but zh takes " + Show(placeholders));
                result[dict][lang].Add(key, new JString(value));
            }
        }
        return result;
    }

    static string Show(string set) => set.Length == 0 ? "none" : set;

    /// <summary>
    /// The sorted set ignores order and repeats, so a translation may rearrange its placeholders:
    /// "{1} of {0}, {1}" gives "{0},{1}".
    /// </summary>
    static string PlaceholderSet(string value)
    {
        var set = new SortedSet<int>();
        // Escaped braces go first, otherwise the literal {{0}} would count as placeholder 0.
        foreach (Match m in Placeholder().Matches(value.Replace("{{", "").Replace("}}", ""))) set.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(",", set.Select(i => "{" + i + "}"));
    }

    /// <summary>
    /// Depth may only be 0 or 1 once escaped pairs are removed: "{0}" passes, "{0{1}}" fails on
    /// nesting and "}{" fails at its first character.
    /// </summary>
    static bool Balanced(string value)
    {
        string s = value.Replace("{{", "").Replace("}}", "");
        int depth = 0;
        foreach (char c in s)
        {
            if (c == '{') { if (++depth > 1) return false; }
            else if (c == '}') { if (--depth < 0) return false; }
        }
        // A brace still open at the end, as in "{0", leaves depth at 1 and fails here.
        return depth == 0;
    }
}
