/*
 * Checks the board inside a running scene, where the rules tests use plain data. Most tests build
 * a CareerBoard from saved grid and wall levels, act through the client, grid or wall, then
 * compare the scene's levels with the module's lists and, where saving matters, with the saved
 * JSON. The module's lists hold the state that must survive; the cannons in the scene are rebuilt
 * from them. In those lists 0 is an empty place, a positive number a cannon's level and a negative
 * number a box. The last class starts the whole game instead and works the board through the
 * pointer.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.World;

namespace Keepfire.Tests.Board;

/// <summary>Restoring, the guards of the saved board, purchases and the attack sums.</summary>
public sealed class BoardStateTests
{
    [Fact]
    public void The_scene_stands_where_the_rules_expect()
    {
        // The numbers the rules are written in; the scene reads them from the field layout.
        Assert.Equal((-42f, 42f, -140f, -80f, 16f), (FieldLayout.DragMinX, FieldLayout.DragMaxX, FieldLayout.DragMinZ, FieldLayout.DragMaxZ, FieldLayout.DragHeight));
        Assert.Equal(5f, FieldLayout.CannonHeight);
        Assert.Equal((-32f, -62f), (FieldLayout.WarningZ, FieldLayout.EndLineZ));
        Assert.Equal((235f, -95f, 250f, -130f), (FieldLayout.BulletMaxZ, FieldLayout.BulletMinZ, FieldLayout.SecretBulletMaxZ, FieldLayout.SecretBulletMinZ));
        Assert.Equal(8, FieldLayout.SpawnPoints.Count);
        Assert.All(FieldLayout.SpawnPoints, p => Assert.Equal(138f, p.Z));

        // A cannon on the first wall position gives the height check further down a real node to
        // read.
        using var b = new CareerBoard(wall: new[] { 2 });
        // Cells run along x first, four to a row, and then to the next z: index 5 is column 1 of
        // row 1, so Cube6 stands at (-10, 5, -120).
        float[] xs = { -30, -10, 10, 30 }, zs = { -104, -120, -136 };
        Assert.Equal(12, b.Grid.RestingList.Count);
        for (int i = 0; i < 12; i++)
        {
            var cell = b.Grid.RestingList[i];
            Assert.Equal("Cube" + (i + 1), cell.Node.Name);
            Assert.Equal(RestingBase.TagName, cell.Node.Tag);
            Assert.Equal(new Vector3(xs[i % 4], 5, zs[i / 4]), cell.Node.Position);
        }
        float[] wx = { -32, -16, 0, 16, 32 };
        for (int i = 0; i < 5; i++) Assert.Equal(new Vector3(wx[i], 5, -86), b.WallPos(i));
        var trash = b.Engine.Scenes.Active.Find("Main/Trash")!;
        var box = trash.GetComponent<Keepfire.Engine.Physics.BoxCollider>()!;
        // The box is centred on the node, so half its width to either side gives the span in x, 38
        // to 46.
        Assert.Equal((38f, 46f), (trash.Position.X - box.Size.X / 2, trash.Position.X + box.Size.X / 2));
        Assert.Equal(5f, b.WallCannon(0)!.Node.Position.Y);
        Assert.NotNull(PoolSpawnPos.Ins!.trsBullet);
    }

    [Fact]
    public void Restoring_places_the_saved_board_without_rewriting_it_midway()
    {
        // The saved grid has six entries and the wall five; the grid's missing cells must come
        // back as 0. The boxes at indexes 3 and 4 both read as -1 in the scene here, while the
        // module's list must still hold -2 at index 4.
        using var b = new CareerBoard(grid: new[] { 3, 0, 5, -1, -2, 7 }, wall: new[] { 0, 7, 0, 0, 3 }, before: c => StandInBox.Register(c.Engine));
        Assert.Equal(new[] { 3, 0, 5, -1, -1, 7, 0, 0, 0, 0, 0, 0 }, b.GridLevels());
        Assert.Equal(new[] { 3, 0, 5, -1, -2, 7, 0, 0, 0, 0, 0, 0 }, b.Module.restCannonList);
        Assert.Equal(new[] { 0, 7, 0, 0, 3 }, b.WallLevels());
        Assert.True(b.WallCannon(1)!.IsCanFire && b.WallCannon(4)!.IsCanFire);
        // Compared as text, so the number and order of the wall positions count too, empty ones
        // included.
        Assert.Equal("[0,7,0,0,3]", b.G.ReadSave()["ModCannon"]["WeaponCannonList"].ToJsonString());
    }

    [Fact]
    public void A_visit_to_another_scene_leaves_the_saved_board_alone_and_the_board_comes_back()
    {
        using var b = new CareerBoard(grid: new[] { 3, 0, 6 }, wall: new[] { 0, 4 });
        // The battle scene gets an empty builder, so that what the test sees comes from leaving
        // the board and not from a battle.
        b.Engine.Scenes.Register(GameModule.BattleScene, _ => { });
        var saveBefore = b.G.ReadSave()["ModCannon"].ToJsonString();
        // Copies, because the module's lists are live: a reference kept here would be compared
        // with itself later and would pass whatever had changed.
        var restBefore = b.Module.restCannonList.ToArray();
        var wallBefore = b.Module.weaponCannonList.ToArray();
        Assert.True(b.Client.Game.ChangeScene(GameMode.Battle));
        // The pool has taken the cannons back; the board is the module's and stays.
        Assert.Null(b.CellCannon(0));
        Assert.True(b.G.Host.StepUntil(() => !b.Client.Game.IsLoadingScene, 20));
        // A further second gives late work in the new scene time to touch the board before the
        // lists are compared.
        b.Step(1f);
        Assert.Equal(restBefore, b.Module.restCannonList);
        Assert.Equal(wallBefore, b.Module.weaponCannonList);
        // Saving while the board is not on stage is the risky moment: a board read from the
        // emptied cells would write zeros over the player's cannons.
        b.Client.Save(null);
        Assert.Equal(saveBefore, b.G.ReadSave()["ModCannon"].ToJsonString());

        Assert.True(b.Client.Game.ChangeScene(GameMode.Normal));
        // Both conditions are needed: the load must be over, and the new scene's manager must have
        // finished setting up its cells.
        Assert.True(b.G.Host.StepUntil(() => !b.Client.Game.IsLoadingScene && RestingBaseManager.Ins is { isInited: true }, 20));
        b.Step(0.5f);
        Assert.Equal(new[] { 3, 0, 6, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, b.GridLevels());
        Assert.Equal(new[] { 0, 4, 0, 0, 0 }, b.WallLevels());
    }

    // Mend: reading the attack sums never refreshes or saves.
    [Fact]
    public void Reading_the_attack_is_a_pure_sum()
    {
        using var b = new CareerBoard(grid: new[] { 3, 5 }, wall: new[] { 0, 4 });
        int saves = CountSaves(b);
        // The player's attack takes in the grid and the wall, here levels 3, 5 and 4; the wall's
        // own total further down takes the level 4 alone.
        long expected = b.Module.GetCannonData(3)!.ATK + b.Module.GetCannonData(5)!.ATK + b.Module.GetCannonData(4)!.ATK;
        // Fifty reads in a row, so that a read which saved would raise the count compared below.
        for (int i = 0; i < 50; i++) Assert.Equal(expected, b.Client.Player.CurrentATK);
        Assert.Equal(b.Module.GetCannonData(4)!.ATK, b.Wall.TotalATK);
        Assert.Equal(saves, CountSaves(b));
        using var empty = new CareerBoard();
        Assert.Equal(0, empty.Wall.TotalATK);
    }

    /// <summary>
    /// Counts saves by their log lines, so a change to the "[Save Data]" prefix would leave this at
    /// 0 and make the comparison of counts meaningless.
    /// </summary>
    static int CountSaves(CareerBoard b)
    {
        int n = 0;
        foreach (var e in b.Engine.Logger.Entries())
            if (e.Message.StartsWith("[Save Data]", StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void Coin_purchases_check_room_and_coins_and_the_video_upgrade_adds_two_levels()
    {
        using var b = new CareerBoard();
        var player = b.Client.Player;
        player.Coin = 1e12;
        // Price and count are read before buying, since the purchase raises both. Level 4 is what
        // is paid for and counted, though the cannon placed is level 4 + 2 = 6.
        double price = b.Client.Shop.GetCannonPrice(4);
        int bought = b.Client.Shop[4]!.BuyTimes;
        var six = b.Grid.SpawnCannon(4, isAdsUpLv: true)!;
        Assert.Equal(6, six.Data.Level);
        Assert.Equal(1e12 - price, player.Coin);
        Assert.Equal(bought + 1, b.Client.Shop[4]!.BuyTimes);
        Assert.True(b.Client.Shop.GetCannonPrice(4) > price);

        // There is room in the grid here, so the refusal comes from the coins and must leave them
        // at 0.
        player.Coin = 0;
        Assert.Null(b.Grid.SpawnCannon(1, false));
        Assert.Equal(0, player.Coin);
        Assert.Null(b.Grid.SpawnDiamondCannon(1));

        player.Coin = 1e12;
        // The level 6 cannon already holds one of the twelve cells, so eleven more fill the grid.
        // Coins are plentiful now, which leaves the lack of room as the reason for the refusals
        // below.
        for (int i = 0; i < 11; i++) Assert.NotNull(b.Grid.SpawnFreeCannon(1));
        double coins = player.Coin;
        Assert.Null(b.Grid.SpawnCannon(1, false));
        Assert.Null(b.Grid.SpawnFreeCannon(1));
        Assert.Equal(coins, player.Coin);
    }

    // Mend: "+2 levels" is offered only where level + 2 exists; bought anyway at the top, it places the top level.
    [Fact]
    public void The_video_upgrade_near_the_top_places_the_top_level()
    {
        using var b = new CareerBoard();
        int top = b.Module.MaxCannonLevel;
        // top - 2 is the last level with two more above it; from top - 1 the upgrade would land on
        // top + 1, which the table does not have.
        Assert.True(RestingBaseManager.CanUpLevel(top - 2));
        Assert.False(RestingBaseManager.CanUpLevel(top - 1));
        // Large enough that the price near the top cannot be what decides the test.
        b.Client.Player.Coin = 1e300;
        var placed = b.Grid.SpawnCannon(top - 1, isAdsUpLv: true)!;
        Assert.Equal(top, placed.Data.Level);
        Assert.Equal(new[] { top }, b.GridLevels()[..1]);
    }
}

/// <summary>
/// Runs the real start-up from the title scene, so the pointer, camera, cells and merging are
/// tested together.
/// </summary>
public sealed class BoardStartupTests
{
    [Fact]
    public void With_the_whole_start_up_a_cannon_is_dragged_and_merged_through_the_pointer()
    {
        using var g = new GameHost();
        Keepfire.Core.TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(Keepfire.Core.TitleScene.Name);
        // The day's sign-in would open over the board half a second in.
        Keepfire.Core.GameStart.Run(g.Engine).Seams.SignInDue.Fill(() => false);
        Assert.True(g.Host.StepUntil(() => RestingBaseManager.Ins is { isInited: true }, 200));
        var grid = RestingBaseManager.Ins!;
        grid.SpawnFreeCannon(1);
        grid.SpawnFreeCannon(1);
        g.Host.StepSeconds(0.6f);
        var camera = Keepfire.Engine.Camera.WorldCamera.For(g.Engine);
        // The pointer lives in screen space, so world points are projected and their depth
        // dropped.
        Vector2 At(Vector3 w) { var s = camera.WorldToScreen(w); return new Vector2(s.X, s.Y); }
        var from = At(grid.RestingList[1].Node.Position);
        // Cells stand at height 5 and a dragged cannon at 16, so adding 11 aims at the spot over
        // cell 0 where the held cannon will be seen.
        var to = At(grid.RestingList[0].Node.Position + new Vector3(0, 11, 0));
        g.Host.Input.State.PointerScreen = from;
        g.Host.Input.State.PointerDown = true;
        g.Host.Step();
        // A press that lands on the menu layer would not reach the board, so this rules that out
        // before the drag is checked.
        Assert.False(g.Engine.UI.IsPointerOverUI);
        Assert.True(grid.RestingList[1].CannonHere!.isDraging);
        // Moves a tenth of the way per frame, as a hand would; at k = 10 the pointer is exactly on
        // the target.
        for (int k = 1; k <= 10; k++)
        {
            g.Host.Input.State.PointerScreen = Vector2.Lerp(from, to, k / 10f);
            g.Host.Step();
        }
        g.Host.StepFrames(4);
        g.Host.Input.State.PointerDown = false;
        g.Host.StepFrames(3);
        // Two level 1 cannons become one of level 2 in the cell dropped on, and the cell the drag
        // began in is left empty.
        Assert.Equal(2, grid.RestingList[0].CannonHere!.Data.Level);
        Assert.Null(grid.RestingList[1].CannonHere);
    }
}
