using System.Globalization;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Physics;

namespace Keepfire.Battle.Field;

/// <summary>
/// One side's firing positions: when the field starts it puts a battle cannon on each position whose level
/// is above 0 — the career wall's levels for the player, the opponent's levels for the other side.
/// </summary>
public sealed class BattleWeaponBaseManager : Behaviour
{
    static readonly Quaternion Facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public bool IsPlayerOwn = true;

    /// <summary>The firing positions, in firing-position order.</summary>
    public readonly List<Node> WeaponList = new();

    /// <summary>The cannons placed, in firing-position order.</summary>
    public readonly List<BattleCannon> Cannons = new();

    protected override void Start() => InitCannon();

    public void InitCannon()
    {
        var client = Client.Ins;
        var module = client?.Cannon;
        var pool = GameManager.Ins?.Pool;
        if (module is null || pool is null) return;
        var setup = BattleSpawnEnemy.Ins?.Setup;
        IReadOnlyList<int>? levels = IsPlayerOwn ? setup?.PlayerCannons ?? module.weaponCannonList : setup?.OpponentCannons;
        Cannons.Clear();
        for (int i = 0; i < WeaponList.Count; i++)
        {
            // A missing entry is an empty position (a fresh save has no list until a cannon is placed).
            int level = levels is not null && i < levels.Count ? levels[i] : 0;
            if (level <= 0) continue;
            // Never above the cannon table's top level.
            level = Math.Min(level, module.MaxCannonLevel);
            var row = module.GetCannonData(level);
            if (row is null)
            {
                Log.Error("[Battle] no cannon row for level " + level.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            var anchor = WeaponList[i];
            var node = pool.Spawn(BattleCannon.PoolPrefix + row.PoolName, anchor, anchor);
            var cannon = node?.GetComponent<BattleCannon>();
            if (cannon is null) continue;
            if (!IsPlayerOwn) node!.Rotation = Facing;
            cannon.IsPlayerOwn = IsPlayerOwn;
            cannon.InitData(row);
            Cannons.Add(cannon);
        }
    }
}

/// <summary>An end line: the first enemy that reaches it ends the battle with this line's result.</summary>
public sealed class BattleUnSpawnEnemy : Behaviour, ITriggerHandler
{
    /// <summary>False on the player's end line, true on the opponent's.</summary>
    public bool IsPlayerWin;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != BattleEnemy.Tag) return;
        if (other.Node.GetComponent<BattleEnemy>() is { IsDead: true }) return;
        BattleSpawnEnemy.Ins?.UnSpawnAll(IsPlayerWin, true);
    }
}

/// <summary>The two end lines, which the battle board measures the enemies' distance to.</summary>
public sealed class BattleMiscPos : GenericSingleton<BattleMiscPos>
{
    /// <summary>The opponent's end line.</summary>
    public Node? trsEnemyUnSpawnLine;

    /// <summary>The player's end line.</summary>
    public Node? trsPlayerUnSpawnLine;
}
