using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Camera;
using Keepfire.Engine.UI;
using Keepfire.Engine.World;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

public sealed class BreachFeedbackTests
{
    static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    static List<CoinEffect> Flying()
    {
        var list = new List<CoinEffect>();
        if (!GameManager.Ins!.Pool.AllPools.TryGetValue(DeadEffect.CoinEffectPool, out var sub)) return list;
        foreach (var n in sub.goList)
            if (n.ActiveSelf && n.GetComponent<CoinEffect>() is { IsFlying: true } c) list.Add(c);
        return list;
    }

    // Two batches on the field, the oldest enemy put just before the end line: it walks over it. Returns
    // how many enemies the field held.
    static int Breach(CareerBoard b, SpawnEnemy spawner)
    {
        spawner.SpawnBatch();
        spawner.SpawnBatch();
        int enemies = spawner.enemyList.Count;
        var first = spawner.enemyList[0];
        first.Node.Position = first.Node.Position with { Z = FieldLayout.EndLineZ + CombatTemplates.EnemyRadius + 0.5f };
        Assert.True(b.G.Host.StepUntil(() => spawner.enemyList.Count == 0, 30), "no breach");
        return enemies;
    }

    [Fact]
    public void At_a_breach_every_enemy_turns_into_coins_seen_flying_to_the_bank_icon_with_a_word_of_how_many()
    {
        using var b = new CareerBoard(grid: new int[12], wall: new int[5], before: _ => Keepfire.UI.UI.Create());
        LocalizationStartup.Run("en");
        // A fixed draw, so a failure repeats.
        b.Engine.Random.Seed(7);
        var board = MainBoard.Show()!.Find<MainBoard>()!;
        b.G.Host.StepFrames(3);
        var spawner = SpawnEnemy.Ins!;
        spawner.SpawnTime = float.MaxValue;
        var bank = b.Client.Bank;
        var pos = CoinPos.Ins!;
        double before = bank.BankCoinNum;

        int enemies = Breach(b, spawner);
        double banked = bank.BankCoinNum - before;
        Assert.True(banked > 0);
        Assert.Equal(banked, spawner.LastBanked);
        Assert.Equal("Breakthrough! +" + SUtility.FormatBigNum(banked, 2) + " coins to the bank", Tip);

        var coins = Flying();
        Assert.True(coins.Count >= enemies, coins.Count + " coins for at least " + enemies + " enemies");
        Assert.All(coins, c => Assert.True(c.ToBank));
        // Each coin moves on the screen at the bank icon, never away from it, is halfway there halfway
        // through its flight (seen crossing the screen, not racing over it at the end), and ends on it.
        var camera = WorldCamera.For(b.Engine);
        var icon = board.trsBank!.GetComponent<RectTransform>()!.WorldRect;
        var target = new Vector2(icon.X + icon.Width / 2, icon.Y + icon.Height / 2);
        var first = new Dictionary<CoinEffect, float>();
        var last = new Dictionary<CoinEffect, float>();
        int arrivalsBefore = pos.BankArrivals;
        int halfway = (int)(CoinEffect.FlyTime / 2 * 60);
        for (int frame = 0; frame < 120 && Flying().Count > 0; frame++)
        {
            foreach (var c in Flying())
            {
                var s = camera.WorldToScreen(c.Node.Position);
                float d = Vector2.Distance(new Vector2(s.X, s.Y), target);
                if (last.TryGetValue(c, out float was)) Assert.True(d <= was + 0.5f, "a coin turned away from the bank");
                else first[c] = d;
                last[c] = d;
                if (frame == halfway) Assert.InRange(d / first[c], 0.3f, 0.7f);
            }
            b.G.Host.Step();
        }
        Assert.Empty(Flying());
        Assert.Equal(coins.Count, pos.BankArrivals - arrivalsBefore);
        Assert.All(last.Values, d => Assert.True(d < icon.Width / 2, "a coin went before it reached the icon: " + d));
        // The icon answers the coins with a swell, and stands as it was once they are in.
        float maxSwell = 1;
        for (int frame = 0; frame < 20; frame++)
        {
            b.G.Host.Step();
            maxSwell = Math.Max(maxSwell, board.trsBank.LocalScale.X);
        }
        Assert.True(maxSwell > 1.2f, "the bank icon did not swell: " + maxSwell);
        b.Step(0.5f);
        Assert.Equal(1, board.trsBank.LocalScale.X, 3);

        // A full bank takes nothing, and the player is told so.
        bank.BankCoinNum = bank.Data.MaxCoin;
        CommonTip.Ins!.Node.SetActive(false);
        Breach(b, spawner);
        Assert.Equal(0, spawner.LastBanked);
        Assert.Equal(LocalizedUtil.T(LString.UI_BANK_BREACH_FULL), Tip);
    }
}
