using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;

namespace Keepfire.Scenarios;

/// <summary>The three scripted career fields the scenario runner (and the window benchmark) play.</summary>
public enum ScenarioKind
{
    /// <summary>Five top-level cannons, double speed, enemies that cannot die, full batches: the fullest field.</summary>
    Saturation,
    /// <summary>Enemies that die in one or two hits with five-fold coins: the kill and payment path.</summary>
    KillHeavy,
    /// <summary>Automatic merging with a free level-1 cannon every fraction of a second and reward boxes: the save path.</summary>
    MergeChurn,
    /// <summary>
    /// A field that stays full: about 150 enemies on a short stretch of the lanes far from the wall, put back at
    /// the spawn line before they come near it (so nothing breaches), one in eight of them killable; five top
    /// cannons firing every frame, so some 300 bullets fly.
    /// </summary>
    FullField,
}

/// <summary>
/// Sets a real career field up for a scenario, independent of the host (headless runner or window).
/// Call <see cref="BeforeCareer"/> once the hub is initialised and before "Main" loads,
/// <see cref="AfterCareer"/> once the grid and the wall are up, and <see cref="Tick"/> once per frame.
/// </summary>
public static class CareerScenario
{
    /// <summary>The rank played (the top one: its enemies and buffs are the largest figures).</summary>
    public const int Rank = 50;

    /// <summary>Saturation: the enemy life, far beyond what the wall deals in a run.</summary>
    public const long UnkillableLife = 1_000_000_000_000_000;

    /// <summary>Saturation: the shot interval of the wall's cannons, so bullets fill the field.</summary>
    public const float SaturationAttackRate = 0.05f;

    /// <summary>Merge churn: seconds between two free level-1 cannons.</summary>
    public const float FreeCannonInterval = 0.25f;

    /// <summary>Merge churn: seconds between two reward boxes.</summary>
    public const float RewardBoxInterval = 3f;

    /// <summary>Full field: the spawner releases full batches while fewer enemies live, empty ones otherwise.</summary>
    public const int FullFieldEnemies = 150;

    /// <summary>Full field: an enemy that walks below this z is put back at the spawn line.</summary>
    public const float FullFieldReturnZ = 90f;

    /// <summary>Full field: every this many enemies put back at the spawn line, one comes back with a life that a few top-level shots end.</summary>
    public const int FullFieldKillableEvery = 6;

    /// <summary>Full field: top-level shots a killable enemy takes.</summary>
    public const int FullFieldKillShots = 3;

    /// <summary>Full field: the wall's shot interval, below a frame, so every cannon fires every frame.</summary>
    public const float FullFieldAttackRate = 0.001f;

    // The boosts' own limit; topped up shortly before they run out, so their timers count down on the
    // board as in play.
    const float BoostSeconds = 1800f, TopUpBelow = 10f;

    [ThreadStatic] static float freeCannonClock;

    // Full field: the row a killable enemy is given, and the enemies put back so far.
    sealed class FullFieldRows
    {
        public required EnemyData Killable;
        public int Count;
    }

    [ThreadStatic] static FullFieldRows? fullField;

    /// <summary>True once the career scene is up far enough for <see cref="AfterCareer"/>: grid, wall and spawner.</summary>
    public static bool CareerReady =>
        RestingBaseManager.Ins is { isInited: true } && WeaponBaseManager.Ins is { isInited: true } && SpawnEnemy.Ins is not null;

    /// <summary>State the career scene restores from: rank, wall, grid, boosts.</summary>
    public static void BeforeCareer(Client client, ScenarioKind kind)
    {
        freeCannonClock = 0;
        fullField = null;
        var player = client.Player;
        var rank = player.GetRankData(Rank) ?? player.CurrentRank;
        player.CurrentRank = rank;
        player.OnceMaxRank = rank;
        player.Coin = 1e12;

        var cannon = client.Cannon;
        int top = cannon.MaxCannonLevel;
        var game = client.Game;
        // The field is what A and B measure: no reward boxes filling the grid with cannons of their own.
        if (kind != ScenarioKind.MergeChurn) cannon.spawnRewardBoxTime = float.MaxValue;
        switch (kind)
        {
            case ScenarioKind.Saturation:
            case ScenarioKind.FullField:
                cannon.SetBoard(null, new[] { top, top, top, top, top });
                game.DoubleSpeedTime = BoostSeconds;
                break;
            case ScenarioKind.KillHeavy:
                cannon.SetBoard(null, new[] { top, top, top, top, top });
                game.FiveCoinTime = BoostSeconds;
                // Fast enough fire that the wall keeps up with full batches: kills, not breaches.
                game.DoubleSpeedTime = BoostSeconds;
                break;
            case ScenarioKind.MergeChurn:
                // A lower wall so the enemies of the rank still come and go while the grid churns.
                int wall = Math.Max(1, top - 10);
                cannon.SetBoard(null, new[] { wall, wall, wall, wall, wall });
                player.AutoComposeTime = BoostSeconds;
                // Boxes on a short clock; the first big one after a few little ones.
                cannon.spawnRewardBoxTime = RewardBoxInterval;
                cannon.tempRewardBoxTime = 0;
                cannon.bigRewardBoxSpawnNum = 4;
                break;
        }
    }

    /// <summary>Tweaks of the running scene and the tables it reads: batch sizes, enemy life, shot interval.</summary>
    public static void AfterCareer(Client client, ScenarioKind kind)
    {
        var spawner = SpawnEnemy.Ins;
        var row = client.Enemy.GetEnemyData(client.Player.CurrentRank.Rank);
        switch (kind)
        {
            case ScenarioKind.Saturation:
                if (spawner is not null) spawner.MinSpawnNum = spawner.MaxSpawnNum = 8;
                if (row is not null) row.MinLife = row.MaxLife = UnkillableLife;
                if (client.Cannon.GetCannonData(client.Cannon.MaxCannonLevel) is { } top) top.AttackRate = SaturationAttackRate;
                break;
            case ScenarioKind.FullField:
                if (spawner is not null) spawner.MinSpawnNum = spawner.MaxSpawnNum = 8;
                if (client.Cannon.GetCannonData(client.Cannon.MaxCannonLevel) is { } gun) gun.AttackRate = FullFieldAttackRate;
                if (row is not null && client.Cannon.GetCannonData(client.Cannon.MaxCannonLevel) is { } shooter)
                {
                    row.MinLife = row.MaxLife = UnkillableLife;
                    long killable = Bullet.ShotDamage(shooter.AttackDamage) * FullFieldKillShots;
                    fullField = new FullFieldRows { Killable = CopyRow(row, killable) };
                }
                break;
            case ScenarioKind.KillHeavy:
                if (spawner is not null) spawner.MinSpawnNum = spawner.MaxSpawnNum = 8;
                // One top-level shot (with the rank's attack buff) kills; a few enemies take two.
                if (row is not null && client.Cannon.GetCannonData(client.Cannon.MaxCannonLevel) is { } wall)
                {
                    long shot = Bullet.ShotDamage(wall.AttackDamage);
                    row.MinLife = shot / 2;
                    row.MaxLife = shot + shot / 2;
                }
                break;
            case ScenarioKind.MergeChurn:
                // The big box's offer answered as a watched video.
                client.Seams.BigRewardBox.Fill((_, answer) => answer(false));
                break;
        }
    }

    static EnemyData CopyRow(EnemyData row, long life)
    {
        var copy = new EnemyData { ID = row.ID, Level = row.Level, MinLife = life, MaxLife = life };
        foreach (var (column, weight) in row.GetDiamondDic) copy.GetDiamondDic[column] = weight;
        return copy;
    }

    // Full field: batches while the field is short of enemies; those that came too near the wall back at the
    // spawn line. Runs before the frame, outside its measurement.
    static void KeepFieldFull()
    {
        var spawner = SpawnEnemy.Ins;
        var rows = fullField;
        if (spawner is null || rows is null) return;
        var list = spawner.enemyList;
        spawner.MinSpawnNum = spawner.MaxSpawnNum = list.Count < FullFieldEnemies ? 8 : 0;
        for (int i = 0; i < list.Count; i++)
        {
            var enemy = list[i];
            var p = enemy.Node.Position;
            if (p.Z >= FullFieldReturnZ) continue;
            // Back at the spawn line; now and then as one that the wall can kill (the cannons aim at the older
            // half of the field, so a killable enemy has to come from the enemies already there).
            enemy.Node.Position = p with { Z = FieldLayout.SpawnLineZ };
            if (++rows.Count % FullFieldKillableEvery == 0) enemy.InitData(rows.Killable);
        }
    }

    // The player taps every big box that can be opened.
    static void TapBigBoxes()
    {
        var grid = RestingBaseManager.Ins;
        if (grid is null) return;
        var cells = grid.RestingList;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Content?.GetComponent<RewardBox>() is { boxType: BoxType.BigRewardBox, isCanOpen: true } box) box.Tap();
    }

    /// <summary>The scripted actions of one frame of <paramref name="dt"/> game seconds.</summary>
    public static void Tick(Client client, ScenarioKind kind, float dt)
    {
        var game = client.Game;
        switch (kind)
        {
            case ScenarioKind.Saturation:
                if (game.DoubleSpeedTime < TopUpBelow) game.DoubleSpeedTime = BoostSeconds;
                break;
            case ScenarioKind.FullField:
                if (game.DoubleSpeedTime < TopUpBelow) game.DoubleSpeedTime = BoostSeconds;
                KeepFieldFull();
                break;
            case ScenarioKind.KillHeavy:
                if (game.FiveCoinTime < TopUpBelow) game.FiveCoinTime = BoostSeconds;
                if (game.DoubleSpeedTime < TopUpBelow) game.DoubleSpeedTime = BoostSeconds;
                break;
            case ScenarioKind.MergeChurn:
                if (client.Player.AutoComposeTime < TopUpBelow) client.Player.AutoComposeTime = BoostSeconds;
                freeCannonClock += dt;
                if (freeCannonClock >= FreeCannonInterval)
                {
                    freeCannonClock -= FreeCannonInterval;
                    RestingBaseManager.Ins?.SpawnFreeCannon(1);
                    TapBigBoxes();
                }
                break;
        }
    }
}
