/*
 * Turns the enemy table into a dictionary keyed by level when Init runs, and GetEnemyData answers
 * from it with null for a level that has no row.
 */
using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Combat;

/// <summary>The enemy table by level; career enemies take the row of the player's current rank. Saves nothing.</summary>
public sealed class EnemyModule : BaseModule
{
    readonly Dictionary<int, EnemyData> enemyDic = new();

    /// <summary>
    /// This is the live dictionary, not a copy, so a holder sees Destroy empty it.
    /// </summary>
    public IReadOnlyDictionary<int, EnemyData> Rows => enemyDic;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        // Without this, a second Init would report its levels as repeated and keep the old rows.
        enemyDic.Clear();
        var table = db[EnemyData.TableName];
        if (table is null) Log.Error("EnemyModule: the table \"" + EnemyData.TableName + "\" is missing from Data");
        else
        {
            for (int i = 0; i < table.RowsCount; i++)
            {
                var row = new EnemyData(table.GetRow(i)!);
                if (!enemyDic.TryAdd(row.Level, row))
                    Log.Error("EnemyModule: level " + row.Level.ToString(CultureInfo.InvariantCulture) + " repeated in the table; the first row is kept");
            }
        }
        // Runs after a missing table too, with the dictionary left empty.
        cb?.Invoke();
    }

    public void Ready() { }

    public void Destroy() => enemyDic.Clear();

    public ModuleSlot Slot => ModuleSlot.Enemy;
    public string? ToJsonKey() => null;

    public JObject? ToJsonValue() => null;

    /// <summary>The row of that level, or null.</summary>
    public EnemyData? GetEnemyData(int level) => enemyDic.GetValueOrDefault(level);
}
