using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>
/// The read-only table database built from the "Data" asset: one <see cref="Table"/> per member, each an
/// object with "Columes" (column names) and "Values" (rows of cells in column order).
/// </summary>
public sealed class JsonLiteDB
{
    readonly Dictionary<string, Table> tables = new(StringComparer.Ordinal);
    bool inited;

    public bool Inited => inited;

    public IEnumerable<string> TableNames => tables.Keys;

    public void Load(JObject json)
    {
        Reset();
        foreach (var member in json)
            tables[member.Name!] = new Table(member.AsObject());
        inited = true;
    }

    public void Load(string json) =>
        Load(JObject.Parse(json) ?? throw new AppException("the table text holds no JSON object"));

    public void Reset()
    {
        tables.Clear();
        inited = false;
    }

    /// <summary>The table, or null when the database is not loaded or has no such table.</summary>
    public Table? this[string name] => inited && tables.TryGetValue(name, out var t) ? t : null;
}

/// <summary>One table: column ordinals by name and the rows in file order (shared, not copied).</summary>
public sealed class Table
{
    readonly Dictionary<string, int> columes = new(StringComparer.Ordinal);
    readonly List<JArray> values = new();

    public Table(JObject table)
    {
        var names = table["Columes"].AsArray();
        for (int i = 0; i < names.Count; i++) columes[names[i].AsString()] = i;
        foreach (var row in table["Values"].AsArray()) values.Add(row.AsArray());
    }

    public int RowsCount => values.Count;

    public IEnumerable<string> ColumeNames => columes.Keys;

    public JArray? GetRow(int row) => (uint)row < (uint)values.Count ? values[row] : null;

    public JToken? GetValue(int row, int colume)
    {
        if ((uint)row >= (uint)values.Count || colume < 0) return null;
        var r = values[row];
        return colume < r.Count ? r[colume] : null;
    }

    public int GetColumeOrdinal(string columeName) => columes.TryGetValue(columeName, out int i) ? i : -1;

    public TableReader GetReader() => new(this);
}

/// <summary>Walks a table row by row; cells by column name.</summary>
public sealed class TableReader
{
    readonly Table table;
    int index = -1;

    internal TableReader(Table table) => this.table = table;

    public int Index => index;

    public bool Read()
    {
        if (index < table.RowsCount) index++;
        return index < table.RowsCount;
    }

    public JToken? this[string colume] => table.GetValue(index, table.GetColumeOrdinal(colume));

    public override string ToString() => table.GetRow(index)?.ToString() ?? "";
}
