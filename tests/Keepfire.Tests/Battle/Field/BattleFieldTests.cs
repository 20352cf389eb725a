using System.Numerics;
using Keepfire.Battle.Field;
using Keepfire.Combat;
using Keepfire.Core;

namespace Keepfire.Tests.Battle.Field;

/// <summary>The battle field: whole battles, the batches, the two sides' fire, bullets and the end.</summary>
public sealed class BattleFieldTests
{
    static readonly int[] Strong = { 20, 20, 20, 20, 20 };

    // Taps every few frames until the battle ends (or a minute of game time has gone).
    static void PlayOut(BattleFixture f, int framesPerTap)
    {
        for (int frame = 0; frame < 3600 && !f.Spawner.IsFinish; frame++)
        {
            f.G.Host.Input.State.PointerDown = frame % framesPerTap == 0;
            f.G.Host.Step();
        }
        f.G.Host.Input.State.PointerDown = false;
        var sp = f.Spawner;
        string diag = "batches " + sp.SpawnTimes + " player " + sp.PlayerEnemyList.Count + " opp " + sp.OpponentEnemyList.Count
            + " first " + (sp.PlayerEnemyList.Count > 0 ? sp.PlayerEnemyList[0].Node.Position + " landed " + sp.PlayerEnemyList[0].IsCollision : "")
            + " cannons " + f.PlayerWeapons.Cannons.Count + "/" + f.OpponentWeapons.Cannons.Count + " errors " + string.Join(" | ", f.G.Errors().Take(3).Select(e => e.Message));
        Assert.True(f.Spawner.IsFinish, "the battle never ended: " + diag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_battle_ends_at_the_first_breached_line_and_is_scored_once(bool playerStrong)
    {
        // The strong side keeps its lane clear; the other side's lane is breached first and that side loses:
        // a player tapping fast with five cannons against an opponent without any, or a player tapping once a
        // second with one small cannon against five.
        using var f = new BattleFixture(playerStrong ? Strong : new[] { 1 }, playerStrong ? Array.Empty<int>() : Strong, keepClock: true);
        var info = GameManager.Ins!.GameInfo;
        int winTimes = info.BattleWinTimes;

        PlayOut(f, framesPerTap: playerStrong ? 4 : 60);

        Assert.Equal(playerStrong, f.Spawner.IsPlayerWin);
        Assert.Equal(new[] { playerStrong }, f.Scored);
        Assert.Empty(f.Spawner.PlayerEnemyList);
        Assert.Empty(f.Spawner.OpponentEnemyList);
        Assert.Equal(0, f.Live(BattleSpawnEnemy.PlayerEnemyPool) + f.Live(BattleSpawnEnemy.OpponentEnemyPool));

        // The result dialog 1.1 s of game time later, with the score change; the counter rises once.
        f.G.Host.StepSeconds(1.0f);
        Assert.Empty(f.Results);
        f.G.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { (playerStrong, BattleFixture.ChangeFor(playerStrong)) }, f.Results);
        Assert.Equal(winTimes + 1, info.BattleWinTimes);

        // Over: no more batches, and taps fire nothing.
        int batches = f.Spawner.SpawnTimes;
        f.G.Host.StepSeconds(5);
        int bullets = f.LiveBullets();
        f.Tap();
        Assert.Equal(batches, f.Spawner.SpawnTimes);
        Assert.Equal(0, f.LiveBullets() - bullets);
        Assert.Single(f.Scored);
        Assert.Single(f.Results);
    }
}
