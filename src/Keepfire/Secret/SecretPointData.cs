using System.Globalization;
using System.Numerics;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Secret;

/// <summary>Where a secret level stands for the player; saved by name.</summary>
public enum PointState
{
    CanIn = 0,
    Lock = 1,
    Pass = 2,
}

/// <summary>One row of the "Secret" table: one secret level, fought with one cannon of its own level.</summary>
public sealed class SecretPointData
{
    public const string TableName = "Secret";

    public int ID;

    /// <summary>The level's number: the table's key, the level of its one cannon and the cannon level that opens it.</summary>
    public int Level;

    /// <summary>Life of every enemy of the level.</summary>
    public long Life;

    /// <summary>Where the enemies start, relative to the spawner, in table order.</summary>
    public List<Vector3> EnemyPosList = new();

    /// <summary>Diamonds paid for passing the level.</summary>
    public int RewardDiamond;

    public SecretPointData() { }

    /// <summary>Builds the row from its cells in column order; a missing or odd cell reads as 0 (or no points).</summary>
    public SecretPointData(JArray cells)
    {
        ID = Cell(cells, 0).OptInt();
        Level = Cell(cells, 1).OptInt();
        Life = Cell(cells, 2).OptLong();
        EnemyPosList = ParsePoints(Cell(cells, 3).OptString(), Level);
        RewardDiamond = Cell(cells, 4).OptInt();
    }

    static JToken Cell(JArray cells, int i) => i < cells.Count ? cells[i] : new JNone();

    /// <summary>
    /// The start points: a JSON array of "x,y,z" texts. A point that does not read as three numbers is
    /// left out and logged, so one bad cell costs one enemy, not the level.
    /// </summary>
    public static List<Vector3> ParsePoints(string text, int level)
    {
        var list = new List<Vector3>();
        var array = JArray.OptParse(text, null);
        if (array is null)
        {
            Log.Error("[Secret] level " + level.ToString(CultureInfo.InvariantCulture) + ": the start points are no array: " + text);
            return list;
        }
        foreach (var item in array)
        {
            if (TryPoint(item.OptString(), out var p)) list.Add(p);
            else Log.Error("[Secret] level " + level.ToString(CultureInfo.InvariantCulture) + ": start point \"" + item.OptString() + "\" is not x,y,z");
        }
        return list;
    }

    static bool TryPoint(string text, out Vector3 p)
    {
        p = default;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        const NumberStyles style = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[0], style, c, out float x) || !float.TryParse(parts[1], style, c, out float y)
            || !float.TryParse(parts[2], style, c, out float z)) return false;
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return false;
        p = new Vector3(x, y, z);
        return true;
    }

    public override string ToString() => "Secret Lv." + Level.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The player's state of one secret level.</summary>
public sealed class SecretPointInfo
{
    public SecretPointData Data = null!;
    public PointState State;

    /// <summary>Level of this entry.</summary>
    public int Level => Data.Level;
}
