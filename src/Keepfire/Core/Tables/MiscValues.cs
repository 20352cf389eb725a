using System.Globalization;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Core;

/// <summary>
/// The loose constants of the "Misc" table: column 0 the key, column 1 the value text. A repeated key is
/// a fault in the data; it is logged and the first value kept. Numbers are read in the invariant culture.
/// </summary>
public sealed class MiscValues
{
    public const string TableName = "Misc";

    readonly Dictionary<string, string> miscDict = new(StringComparer.Ordinal);

    public int Count => miscDict.Count;

    public void Load(JsonLiteDB db)
    {
        miscDict.Clear();
        var table = db[TableName] ?? throw new Framework.Json.AppException("the table \"" + TableName + "\" is missing from Data");
        for (int row = 0; row < table.RowsCount; row++)
        {
            var cells = table.GetRow(row)!;
            string key = cells[0].AsString();
            string value = cells.Count > 1 ? cells[1].OptString() : "";
            if (!miscDict.TryAdd(key, value))
                Log.Error("Misc: key " + key + " repeated in row " + row.ToString(CultureInfo.InvariantCulture) + "; the first value is kept");
        }
    }

    public void Clear() => miscDict.Clear();

    /// <summary>The value text, or the empty text when the key is absent.</summary>
    public string GetMiscValue(string key) => miscDict.TryGetValue(key, out var v) ? v : "";

    /// <summary>The value converted to <typeparamref name="T"/>; a missing or unconvertible value is logged and gives the zero value.</summary>
    public T? GetMiscValue<T>(string key) where T : IParsable<T>
    {
        if (T.TryParse(GetMiscValue(key), CultureInfo.InvariantCulture, out T? v)) return v;
        Log.Error("MiscValue: " + key + " not found!");
        return default;
    }
}
