using System.Globalization;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Battle.Field;

/// <summary>
/// The battle's spawner: every <see cref="SpawnTime"/> seconds a batch drops into each lane, one level for
/// both lanes, rising every five batches; the living enemies of each lane, oldest first (what each side's
/// cannons aim at); and the end of the battle, once, when an enemy reaches an end line.
/// </summary>
public sealed class BattleSpawnEnemy : GenericSingleton<BattleSpawnEnemy>
{
    public const string PlayerEnemyPool = "BattleEnemy", OpponentEnemyPool = "BattleEnemyOp", DeadEffectPool = "NormalDeadEffect";

    /// <summary>Game seconds from the score to the result dialog.</summary>
    public const float ResultDelay = 1.1f;

    /// <summary>Repeated draws of a taken drop point before the first free one is taken instead.</summary>

    static readonly Vector3 DropVelocity = new(0, -20, 0);

    public bool IsFinish;
    public bool IsPlayerWin;
    public bool IsPlayerOwn = true;
    public float SpawnTime = 2;
    public int SpawnNum;
    public int MinSpawnNum = 4;
    public int MaxSpawnNum = 6;
    public readonly List<Node> PlayerSpawnPos = new();
    public readonly List<Node> OpponentSpawnPos = new();
    public readonly List<int> posList = new();
    public readonly List<BattleEnemy> PlayerEnemyList = new();
    public readonly List<BattleEnemy> OpponentEnemyList = new();
    public float tempTime;
    public int SpawnTimes;

    // The opponent's shared firing clock. It belongs to the field rather than to the process, so a battle
    // starts with it at 0 (the first opponent's shot comes at once) instead of where the last battle left it.
    public float _fireTime;
    public float _fireTimer;

    /// <summary>What the battle rules handed over: the opponent's cannons and the scoring.</summary>
    public BattleFieldSetup Setup { get; set; } = new();

    /// <summary>The score change of the finished battle, once scored.</summary>
    public int? ScoreChange { get; private set; }

    int missingLevel;

    protected override void Update()
    {
        tempTime += Time.DeltaTime;
        if (tempTime < SpawnTime) return;
        tempTime = 0;
        Spawn();
    }

    /// <summary>The level of a batch: R − 2 for batches 1–4, one more every five batches, from 1 up to the table's size.</summary>
    public static int EnemyLevel(int rank, int spawnTimes, int tableSize)
    {
        int level = Math.Max(1, rank + spawnTimes / 5 - 2);
        return tableSize > 0 ? Math.Min(level, tableSize) : level;
    }

    /// <summary>One batch into each lane, unless the battle has ended.</summary>
    public void Spawn()
    {
        if (IsFinish) return;
        SpawnTimes++;
        var client = Client.Ins;
        int rank = client?.Player?.CurrentRank?.Rank ?? 1;
        int level = EnemyLevel(rank, SpawnTimes, client?.Enemy?.Rows.Count ?? 0);
        var row = client?.Enemy?.GetEnemyData(level);
        if (row is null)
        {
            if (missingLevel != level) Log.Error("[Battle] no enemy row for level " + level.ToString(CultureInfo.InvariantCulture));
            missingLevel = level;
            return;
        }

        SpawnLane(row, PlayerSpawnPos, PlayerEnemyPool, PlayerEnemyList, true);
        IsPlayerOwn = !IsPlayerOwn;
        posList.Clear();
        SpawnLane(row, OpponentSpawnPos, OpponentEnemyPool, OpponentEnemyList, false);
        IsPlayerOwn = !IsPlayerOwn;
        posList.Clear();
    }

    void SpawnLane(EnemyData row, List<Node> points, string poolName, List<BattleEnemy> list, bool player)
    {
        var random = Engine.Random;
        SpawnNum = random.Range(MinSpawnNum, MaxSpawnNum + 1);
        if (player) GetPlayerPos(SpawnNum);
        else GetOpponentPos(SpawnNum);
        var pool = GameManager.Ins?.Pool;
        if (pool is null) return;
        var parent = PoolSpawnPos.Ins?.trsEnemy;
        for (int k = 0; k < posList.Count; k++)
        {
            var enemy = pool.Spawn(poolName, parent, points[posList[k]])?.GetComponent<BattleEnemy>();
            if (enemy is null) continue;
            enemy.Drop(RandomRotation(), DropVelocity);
            enemy.InitData(row);
            enemy.IsPlayerOwn = IsPlayerOwn;
            list.Add(enemy);
        }
    }

    // Uniform over all rotations (three uniform draws).
    Quaternion RandomRotation()
    {
        var random = Engine.Random;
        float u1 = random.Value, u2 = random.Value * MathF.Tau, u3 = random.Value * MathF.Tau;
        float a = MathF.Sqrt(1 - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }

    /// <summary>Draws <paramref name="spawnNum"/> distinct drop points of the player's lane into <see cref="posList"/>.</summary>
    public void GetPlayerPos(int spawnNum) => DrawPoints(spawnNum, PlayerSpawnPos.Count);

    /// <summary>The same for the opponent's lane.</summary>
    public void GetOpponentPos(int spawnNum) => DrawPoints(spawnNum, OpponentSpawnPos.Count);

    // Never more points than the lane has, and the draw always ends.
    void DrawPoints(int n, int count) => Engine.Random.DrawDistinct(posList, n, count);

    /// <summary>A dead enemy of the player's lane leaves its list and goes back to the pool.</summary>
    public void UnSpawnPlayerEnemy(BattleEnemy enemy)
    {
        PlayerEnemyList.Remove(enemy);
        GameManager.Ins?.Pool.Unspawn(enemy.Node);
    }

    /// <summary>The same for the opponent's lane.</summary>
    public void UnSpawnOpponentEnemy(BattleEnemy enemy)
    {
        OpponentEnemyList.Remove(enemy);
        GameManager.Ins?.Pool.Unspawn(enemy.Node);
    }

    /// <summary>
    /// Ends the battle with its result: every enemy of both lanes goes with a puff, then the battle is
    /// scored and, 1.1 s later, the result dialog opens. A battle ends once: later calls do nothing.
    /// </summary>
    public void UnSpawnAll(bool isPlayerWin, bool isFinish)
    {
        if (IsFinish) return;
        IsFinish = isFinish;
        IsPlayerWin = isPlayerWin;
        var pool = GameManager.Ins?.Pool;
        var effects = PoolSpawnPos.Ins?.trsEffect;
        Clear(PlayerEnemyList, pool, effects);
        Clear(OpponentEnemyList, pool, effects);
        Log.Info("[Battle] the battle is over: " + (isPlayerWin ? "won" : "lost") + " after "
            + SpawnTimes.ToString(CultureInfo.InvariantCulture) + " batches");

        bool win = IsPlayerWin;
        var refresh = Setup.RefreshScore;
        if (refresh is null) OnScored(0);
        else
        {
            try { refresh(win, OnScored); }
            catch (Exception e) { Log.Error("[Battle] scoring the battle failed: " + e); }
        }
    }

    static void Clear(List<BattleEnemy> list, Framework.Pool.ObjectPool? pool, Node? effects)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var enemy = list[i];
            enemy.MarkRemoved();
            pool?.Spawn(DeadEffectPool, effects, enemy.Node);
            pool?.Unspawn(enemy.Node);
        }
        list.Clear();
    }

    // The score module's answer: the first one counts.
    void OnScored(int change)
    {
        if (ScoreChange is not null) return;
        ScoreChange = change;
        this.Delay(ResultDelay, ShowResult);
    }

    void ShowResult()
    {
        if (GameManager.Ins?.GameInfo is { } info) info.BattleWinTimes++;
        Client.Ins?.Seams.BattleResult.Reach()?.Invoke(IsPlayerWin, ScoreChange ?? 0);
    }
}
