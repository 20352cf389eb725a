using Keepfire.Engine.Core;
using Keepfire.Framework.Json;

namespace Keepfire.Combat;

/// <summary>One row of the "Enemy" table: the life range of a level and the weights of its diamond rewards.</summary>
public sealed class EnemyData
{
    public const string TableName = "Enemy";

    /// <summary>The first and last columns of the diamond weights: column c weighs c − 3 diamonds.</summary>
    public const int FirstDiamondColumn = 4, LastDiamondColumn = 8;

    public int ID;
    public int Level;
    public long MinLife;
    public long MaxLife;

    /// <summary>The weight of each diamond reward by its column, in column order.</summary>
    public readonly Dictionary<int, int> GetDiamondDic = new();

    public EnemyData() { }

    /// <summary>
    /// Builds the row from its cells. Both life bounds are read as 64-bit: the late levels of a
    /// realistic table pass the 32-bit range.
    /// </summary>
    public EnemyData(JArray row)
    {
        ID = Cell(row, 0).OptInt(0);
        Level = Cell(row, 1).OptInt(0);
        MinLife = Cell(row, 2).OptLong(0);
        MaxLife = Cell(row, 3).OptLong(0);
        for (int c = FirstDiamondColumn; c <= LastDiamondColumn; c++) GetDiamondDic[c] = Math.Max(0, Cell(row, c).OptInt(0));
    }

    static JToken Cell(JArray row, int i) => i < row.Count ? row[i] : new JNone();

    /// <summary>A diamond reward drawn by the weights: 1 to 5, or 0 when every weight is 0.</summary>
    public int GetRandomDiamond(RandomService random)
    {
        long sum = 0;
        for (int c = FirstDiamondColumn; c <= LastDiamondColumn; c++) sum += Weight(c);
        if (sum <= 0) return 0;
        long pick = random.Range(1, (int)Math.Min(sum, int.MaxValue - 1) + 1);
        for (int c = FirstDiamondColumn; c <= LastDiamondColumn; c++)
        {
            int w = Weight(c);
            if (w >= pick) return Math.Max(1, c - 3);
            pick -= w;
        }
        return 0;
    }

    int Weight(int column) => GetDiamondDic.TryGetValue(column, out int w) ? w : 0;
}
