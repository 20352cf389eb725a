using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Tests.Board;

namespace Keepfire.Tests.Combat;

/// <summary>
/// Half an hour of career play with a simple scripted player, through the real pointer: buy when the
/// coins allow, merge pairs of a level, keep the wall full with the strongest cannons. This board has no
/// screens, so its rank stays: rising through the rank dialogs is the greedy player's run (GreedyRunTests)
/// and the window's (CareerProgressWindowTests), where the player taps Promote.
/// </summary>
public sealed class CareerRunTests(ITestOutputHelper output)
{
    const float Frame = 1f / 30f;
    const float GameSeconds = 30 * 60;

    // A cannon of level L is worth 2^(L−1) level-1 cannons: merging keeps the sum, buying and selling change it.
    static double Mass(CareerBoard f)
    {
        double m = 0;
        foreach (int l in f.GridLevels()) if (l > 0) m += Math.Pow(2, l - 1);
        foreach (int l in f.WallLevels()) if (l > 0) m += Math.Pow(2, l - 1);
        return m;
    }

    [Fact]
    public void Half_an_hour_of_play_never_fails_keeps_the_merge_mass_and_saves_a_board_that_reloads_the_same()
    {
        int[] savedGrid, savedWall;
        string savePath;
        var folder = Path.Combine(Path.GetTempPath(), "keepfire-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int ranks, kills = 0, bought = 0, merges = 0, breaches = 0;
        try
        {
            // Reward boxes bring cannons of their own; this mass counts purchases and sales only.
            using (var f = new CareerBoard(grid: new int[12], wall: new int[5], before: c => c.Cannon.spawnRewardBoxTime = float.MaxValue))
            {
                // A diamond kill shows its tip, as in the game, so the texts are loaded.
                Keepfire.Framework.Localization.LocalizationStartup.Run("en");
                Assert.NotNull(SpawnEnemy.Ins);
                var player = f.Client.Player;
                double mass = Mass(f);
                var breach = new Action<ClientEvent, object?[]>((_, _) => breaches++);
                UnSpawnEnemy.EventUnSpawnAll.Register(breach);
                float next = 0;
                int lastKills = 0;
                for (float t = 0; t < GameSeconds; t += Frame)
                {
                    f.G.Host.Step(Frame);
                    if (player.DestroyEnemyNum < lastKills) lastKills = 0; // counter restarts with each rank
                    kills += player.DestroyEnemyNum - lastKills;
                    lastKills = player.DestroyEnemyNum;
                    if (t < next) continue;
                    next = t + 0.5f;

                    Assert.Equal(mass, Mass(f));
                    var buy = f.Module.GetCannonData(Math.Max(1, f.Module.UnlockMaxCannonData.BuyCannonLv))!;
                    double price = f.Client.Shop?.GetCannonPrice(buy.Level) ?? buy.PriceFactor;
                    if (player.Coin >= price && f.Grid.GetEmptyRestBase() is not null)
                    {
                        Assert.NotNull(f.Grid.SpawnCannon(buy.Level, false));
                        mass += Math.Pow(2, buy.Level - 1);
                        bought++;
                        continue;
                    }
                    if (MergeAPair(f)) { merges++; continue; }
                    FillTheWall(f);
                }
                f.G.Host.StepSeconds(1, Frame);
                Assert.Equal(mass, Mass(f));
                UnSpawnEnemy.EventUnSpawnAll.Remove(breach);
                ranks = player.CurrentRank.Rank;

                var errors = new HashSet<string>();
                foreach (var e in f.G.Errors())
                    errors.Add(e.Level + " " + e.Message);
                Assert.Empty(errors);

                f.Client.Save(null);
                var save = f.G.ReadSave()["ModCannon"];
                savedGrid = ToInts(save["RestCannonList"]);
                savedWall = ToInts(save["WeaponCannonList"]);
                Assert.Equal(Normalise(f.GridLevels()), Normalise(savedGrid));
                Assert.Equal(f.WallLevels(), savedWall);
                savePath = Path.Combine(folder, SaveDataFile.FileName);
                File.Copy(f.G.SavePath, savePath);
            }

            // A new launch on that save stands the same board up.
            using (var g = new CareerBoard(saveFile: savePath))
            {
                Assert.Equal(Normalise(savedGrid), Normalise(g.GridLevels()));
                Assert.Equal(savedWall, g.WallLevels());
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        output.WriteLine("rank " + ranks + ", kills " + kills + ", bought " + bought + ", merges " + merges + ", breaches " + breaches
            + ", wall " + string.Join(",", savedWall));
        Assert.True(bought > 20, "bought " + bought);
        Assert.True(merges > 10, "merged " + merges);
        Assert.True(kills > 500, "killed " + kills);
        // Nothing but the player's tap on a rank dialog moves the rank.
        Assert.Equal(1, ranks);
    }

    static int[] ToInts(Keepfire.Framework.Json.JToken token)
    {
        var a = token.OptArray(null)!;
        var list = new int[a.Count];
        for (int i = 0; i < list.Length; i++) list[i] = a[i].AsInt();
        return list;
    }

    // Both kinds of reward box read as one "box" on the board.
    static int[] Normalise(int[] levels)
    {
        var copy = (int[])levels.Clone();
        for (int i = 0; i < copy.Length; i++) if (copy[i] < 0) copy[i] = -1;
        return copy;
    }

    /// <summary>Drags one cannon of the grid onto another of its level (below the top); false when there is no pair.</summary>
    static bool MergeAPair(CareerBoard f)
    {
        var levels = f.GridLevels();
        for (int a = 0; a < levels.Length; a++)
        {
            if (levels[a] <= 0 || levels[a] >= f.Module.MaxCannonLevel) continue;
            for (int b = a + 1; b < levels.Length; b++)
            {
                if (levels[b] != levels[a]) continue;
                f.Drag(f.CellPos(b), f.CellPos(a));
                return true;
            }
        }
        return false;
    }

    /// <summary>An empty firing position takes the best grid cannon; a weaker wall cannon swaps with a stronger grid one.</summary>
    static void FillTheWall(CareerBoard f)
    {
        var grid = f.GridLevels();
        int best = -1;
        for (int i = 0; i < grid.Length; i++) if (grid[i] > 0 && (best < 0 || grid[i] > grid[best])) best = i;
        if (best < 0) return;
        var wall = f.WallLevels();
        int weakest = 0;
        for (int i = 0; i < wall.Length; i++) if (wall[i] < wall[weakest]) weakest = i;
        if (wall[weakest] >= grid[best]) return;
        f.Drag(f.CellPos(best), f.WallPos(weakest));
    }
}
