using System.Globalization;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Localization;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Combat;

/// <summary>
/// The career wave spawner: a batch every <see cref="SpawnTime"/> seconds, one enemy per randomly chosen
/// lane at the level of the player's rank; the living enemies in spawn order (what the cannons aim at);
/// and the clear of the whole field when an enemy reaches the end line.
/// </summary>
public sealed class SpawnEnemy : GenericSingleton<SpawnEnemy>, IAimField
{
    public const string EnemyPool = "Enemy";
    public const string DiamondEnemyPool = "DiamondEnemy";
    public const string DeadEffectPool = "DeadEffect";
    /// <summary>Seconds after a clear during which coin effects fly to the bank.</summary>
    public const float ClearTime = 2f;

    public float SpawnTime = 1;
    public int MinSpawnNum = 4, MaxSpawnNum = 8;
    public float DiamondProbability = 0.001f;

    /// <summary>One spawn point per lane, set by the scene.</summary>
    public readonly List<Node> SpawnPos = new();

    /// <summary>The size of the last batch.</summary>
    public int SpawnNum;

    /// <summary>The living enemies, oldest first.</summary>
    public readonly List<Enemy> enemyList = new();

    /// <summary>True for <see cref="ClearTime"/> seconds after the field was cleared at the end line.</summary>
    public bool isClear;

    public float tempTime;
    readonly List<int> posList = new();
    float clearLeft;
    int missingRowRank;

    public int LiveEnemyCount => enemyList.Count;

    public System.Numerics.Vector3 LiveEnemyPosition(int index) => enemyList[index].Node.Position;

    protected override void Awake()
    {
        base.Awake();
        Client.Ins?.Seams.AimField.Fill(this);
    }

    protected override void OnDestroy()
    {
        Client.Ins?.Seams.AimField.Clear(this);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (isClear)
        {
            clearLeft -= Time.DeltaTime;
            if (clearLeft <= 0) isClear = false;
        }
        var client = Client.Ins;
        if (client is not { Inited: true }) return;
        // The tutorial's permission to fight (its step above 2, or 2 with no tutorial dialog open).
        if (client.Seams.FightGate.Reach() is { } gate && !gate()) return;
        tempTime += Time.DeltaTime;
        if (tempTime < SpawnTime) return;
        tempTime = 0;
        SpawnBatch();
    }

    /// <summary>Releases one batch at once.</summary>
    public void SpawnBatch()
    {
        var client = Client.Ins;
        var pool = GameManager.Ins?.Pool;
        if (client is null || pool is null || SpawnPos.Count == 0) return;
        int rank = client.Player?.CurrentRank?.Rank ?? 1;
        var row = client.Enemy?.GetEnemyData(rank);
        if (row is null)
        {
            if (missingRowRank != rank) Log.Error("SpawnEnemy: no enemy row for rank " + rank.ToString(CultureInfo.InvariantCulture));
            missingRowRank = rank;
            return;
        }

        // A batch can never be larger than the lanes it is spread over: distinct points are drawn.
        int max = Math.Min(MaxSpawnNum, SpawnPos.Count);
        int min = Math.Clamp(MinSpawnNum, 0, max);
        var random = Engine.Random;
        SpawnNum = random.Range(min, max + 1);
        posList.Clear();
        random.DrawDistinct(posList, SpawnNum, SpawnPos.Count);

        var parent = PoolSpawnPos.Ins?.trsEnemy;
        for (int i = 0; i < posList.Count; i++)
        {
            bool diamond = random.Value < DiamondProbability;
            var node = pool.Spawn(diamond ? DiamondEnemyPool : EnemyPool, parent, SpawnPos[posList[i]]);
            var enemy = node?.GetComponent<Enemy>();
            if (enemy is null) continue;
            enemy.Type = diamond ? RewardType.Diamond : RewardType.Coin;
            enemy.InitData(row);
            enemyList.Add(enemy);
        }
        posList.Clear();
    }

    /// <summary>Takes a dead enemy off the field and gives it back to the pool.</summary>
    public void UnSpawnEnemy(Enemy enemy)
    {
        enemyList.Remove(enemy);
        GameManager.Ins?.Pool.Unspawn(enemy.Node);
    }

    /// <summary>
    /// An enemy reached the end line: every living enemy goes with a death effect, and the coins the coin
    /// enemies still carried go to the bank. Diamond enemies give nothing here.
    /// </summary>
    public void UnSpawnAll()
    {
        isClear = true;
        var client = Client.Ins;
        var bank = client?.Bank;
        var pool = GameManager.Ins?.Pool;
        var effects = PoolSpawnPos.Ins?.trsEffect;
        double before = bank?.BankCoinNum ?? 0;
        bool carried = false;
        for (int i = 0; i < enemyList.Count; i++)
        {
            var enemy = enemyList[i];
            enemy.MarkRemoved();
            if (enemy.Type == RewardType.Coin)
            {
                long coin = enemy.ComputeCoin();
                carried |= coin > 0;
                bank?.AddBankCoin(coin);
            }
            pool?.Spawn(DeadEffectPool, effects, enemy.Node);
            pool?.Unspawn(enemy.Node);
        }
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.BankCoin);
        // A clear during the two seconds of an earlier one starts them again.
        clearLeft = ClearTime;
        enemyList.Clear();
        if (bank is not null) TellBanked(bank.BankCoinNum - before, carried && bank.IsBankFull);
        client?.Save(null);
    }

    /// <summary>Coins the last clear put into the bank.</summary>
    public double LastBanked { get; private set; }

    // The word that goes with the coins flying to the bank: how many went in, or that the bank was full.
    void TellBanked(double banked, bool full)
    {
        LastBanked = banked;
        if (ModTip.Ins is null) return;
        if (banked > 0) CommonTip.Show(LocalizedUtil.TCount(LString.UI_BANK_BREACH, banked, SUtility.FormatBigNum(banked, 2)));
        else if (full) CommonTip.Show(LocalizedUtil.T(LString.UI_BANK_BREACH_FULL));
    }
}
