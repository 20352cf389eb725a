using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Tests.Board;

/// <summary>Half an hour of play by a simple script through the real pointer: the board's mass only changes by purchases.</summary>
public sealed class ScriptedPlayerTests
{
    // A cannon of level L is worth 2^(L-1) level-1 cannons; merging keeps the sum.
    static double Mass(CareerBoard b)
    {
        double m = 0;
        foreach (var l in b.GridLevels()) if (l > 0) m += Math.Pow(2, l - 1);
        foreach (var l in b.WallLevels()) if (l > 0) m += Math.Pow(2, l - 1);
        return m;
    }

    [Fact]
    public void Thirty_minutes_of_buying_merging_and_filling_the_wall_keep_the_mass_and_save_the_board()
    {
        // Reward boxes bring cannons of their own; this mass counts purchases only.
        using var b = new CareerBoard(before: c => c.Cannon.spawnRewardBoxTime = float.MaxValue);
        var player = b.Client.Player;
        double expected = Mass(b);
        int purchases = 0, merges = 0;
        const float Tick = 2f;
        for (float t = 0; t < 30 * 60; t += Tick)
        {
            // Income while the enemies are not on this board.
            player.GetCoin(40 * Tick);
            int level = Math.Max(1, b.Module.UnlockMaxCannonData.BuyCannonLv);
            if (b.Grid.GetEmptyRestBase() is not null && player.Coin >= b.Client.Shop.GetCannonPrice(level))
            {
                var bought = b.Grid.SpawnCannon(level, false);
                Assert.NotNull(bought);
                expected += Math.Pow(2, bought!.Data.Level - 1);
                purchases++;
            }
            if (TryMergePair(b)) merges++;
            FillWall(b);
            b.G.Host.StepSeconds(Tick, 1f / 30f);
            Assert.Equal(expected, Mass(b));
        }
        Assert.True(purchases > 20, purchases + " purchases");
        Assert.True(merges > 20, merges + " merges");
        Assert.Empty(b.G.Errors().Select(e => e.Message));

        // The save holds the board as it stands, and the scene rebuilt from it is the same board.
        b.Client.Save(null);
        var save = b.G.ReadSave()["ModCannon"];
        var grid = b.GridLevels();
        var wall = b.WallLevels();
        for (int i = 0; i < grid.Length; i++) Assert.Equal(grid[i], save["RestCannonList"][i].OptInt(-9));
        for (int i = 0; i < wall.Length; i++) Assert.Equal(wall[i], save["WeaponCannonList"][i].OptInt(-9));
        var old = b.Grid;
        b.Engine.Scenes.LoadAsync(MainScene.Name);
        Assert.True(b.G.Host.StepUntil(() => RestingBaseManager.Ins is { isInited: true } again && again != old, 20));
        b.Step(0.5f);
        Assert.Equal(grid, b.GridLevels());
        Assert.Equal(wall, b.WallLevels());
    }

    static bool TryMergePair(CareerBoard b)
    {
        var cells = b.Grid.RestingList;
        for (int i = 0; i < cells.Count; i++)
        {
            var a = cells[i].CannonHere;
            if (a is null || a.Data.Level >= b.Module.MaxCannonLevel) continue;
            for (int j = i + 1; j < cells.Count; j++)
            {
                var c = cells[j].CannonHere;
                if (c is null || c.Data.Level != a.Data.Level) continue;
                b.Drag(b.CellPos(j), b.CellPos(i), steps: 8);
                return cells[i].CannonHere is { } m && m.Data.Level == a.Data.Level + 1 && cells[j].IsEmpty;
            }
        }
        return false;
    }

    // The strongest cannon of the grid goes to an empty firing position, or swaps with a weaker one there.
    static void FillWall(CareerBoard b)
    {
        Cannon? best = null;
        int from = -1;
        var cells = b.Grid.RestingList;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].CannonHere is { } c && (best is null || c.Data.Level > best.Data.Level)) { best = c; from = i; }
        if (best is null) return;
        for (int w = 0; w < 5; w++)
        {
            var there = b.WallCannon(w);
            if (there is null || there.Data.Level < best.Data.Level - 1)
            {
                b.Drag(b.CellPos(from), b.WallPos(w), steps: 8);
                return;
            }
        }
    }
}
