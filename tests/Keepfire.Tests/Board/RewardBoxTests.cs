using Keepfire.Board;

namespace Keepfire.Tests.Board;

/// <summary>Reward boxes on the career grid: placed by the box clock or the save, opened by time, tap or the big box's offer.</summary>
public sealed class RewardBoxTests
{
    // 10 is the highest level obtained: boxes hold its FreeBoxCannonLv, 6. The box clock is left to the tests.
    static CareerBoard Board(int[]? grid = null) =>
        new(grid: grid ?? new int[12], before: c =>
        {
            c.Cannon.spawnRewardBoxTime = float.MaxValue;
            c.Cannon.ReFreshUnlockMaxCannonData(c.Cannon.GetCannonData(10)!);
        });

    static RewardBox? BoxIn(CareerBoard b, int cell) => b.Grid.RestingList[cell].Content?.GetComponent<RewardBox>();

    [Fact]
    public void A_little_box_ignores_taps_while_appearing_then_opens_by_itself_into_its_cannon_and_the_save_follows()
    {
        using var b = Board();
        b.Module.SpawnLittleRewardBox(Keepfire.Board.CannonModule.LittleBoxCell);
        var box = BoxIn(b, 0);
        Assert.NotNull(box);
        Assert.Equal(Keepfire.Board.CannonModule.LittleBoxCell, b.Module.restCannonList[0]);
        b.G.Host.Step();
        Assert.Equal(-1, b.G.ReadSave()["ModCannon"]["RestCannonList"][0].OptInt(0));

        box!.Tap(); // still growing in
        b.Step(0.2f);
        Assert.Same(box, BoxIn(b, 0));

        b.Step(10f); // 10.2 s: not yet
        Assert.Same(box, BoxIn(b, 0));
        b.Step(0.6f); // opened at 10.4 s, shrunk away in 0.3 s
        Assert.Equal(6, b.GridLevels()[0]);
        Assert.Equal(6, b.G.ReadSave()["ModCannon"]["RestCannonList"][0].OptInt(0));
        Assert.Empty(b.G.Errors().Select(e => e.Message));
    }

    // Mend: a tap during the 0.3 s shrink would place a second cannon.
    [Fact]
    public void A_little_box_opens_once_a_second_tap_during_its_shrink_and_its_own_clock_place_nothing_more()
    {
        using var b = Board();
        b.Module.SpawnLittleRewardBox(Keepfire.Board.CannonModule.LittleBoxCell);
        b.Step(0.5f);
        var box = BoxIn(b, 0)!;
        b.Tap(b.CellPos(0));
        Assert.False(box.isCanOpen);
        box.Tap();
        b.Step(0.1f);
        b.Tap(b.CellPos(0));
        box.OpenLittle();
        b.Step(0.5f);
        Assert.Equal(new[] { 6, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, b.GridLevels());
        // Past the self-open time: the clock went with the opening.
        b.Step(11f);
        Assert.Equal(new[] { 6, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, b.GridLevels());
        Assert.Equal(6, b.Module.restCannonList[0]);
        Assert.Empty(b.G.Errors().Select(e => e.Message));
    }

    // Mend: box timers die with the scene; a box shown again starts its clock afresh.
    [Fact]
    public void A_little_box_left_behind_by_a_scene_switch_opens_ten_seconds_after_it_is_shown_again()
    {
        using var b = Board();
        b.Engine.Scenes.Register("Battle", _ => { });
        var game = b.Client.Game;
        var screens = game.Screens;
        screens.ShowLoading = screens.CloseLoading = screens.CloseAllMenus = () => { };
        screens.ShowBoard = _ => { };
        b.Module.SpawnLittleRewardBox(Keepfire.Board.CannonModule.LittleBoxCell);
        b.Step(5f);

        Assert.True(game.ChangeScene(Keepfire.Combat.GameMode.Battle));
        Assert.True(b.G.Host.StepUntil(() => !game.IsLoadingScene, 10));
        b.Step(8f);
        Assert.Equal(Keepfire.Board.CannonModule.LittleBoxCell, b.Module.restCannonList[0]);
        Assert.True(game.ChangeScene(Keepfire.Combat.GameMode.Normal));
        Assert.True(b.G.Host.StepUntil(() => !game.IsLoadingScene && b.Grid is { isInited: true }, 10));
        Assert.NotNull(BoxIn(b, 0));

        b.Step(9f); // the first showing's clock would have run out long ago
        Assert.Equal(Keepfire.Board.CannonModule.LittleBoxCell, b.Module.restCannonList[0]);
        b.Step(2f);
        Assert.Equal(6, b.Module.restCannonList[0]);
        Assert.Equal(6, b.GridLevels()[0]);
        Assert.Empty(b.G.Errors().Select(e => e.Message));
    }

    [Fact]
    public void A_big_box_waits_for_a_tap_and_its_offer_fills_at_most_four_free_cells()
    {
        // Nine cells taken: the big box's own cell and two more are free.
        var grid = new[] { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0 };
        using var b = Board(grid);
        bool? asked = null;
        b.Client.Seams.BigRewardBox.Fill((_, answer) =>
        {
            asked = true;
            answer(false);
        });
        b.Module.SpawnBigRewardBox(Keepfire.Board.CannonModule.BigBoxCell);
        b.Step(30f);
        var box = BoxIn(b, 0);
        Assert.NotNull(box);
        Assert.Equal(Keepfire.Board.CannonModule.BigBoxCell, b.Module.restCannonList[0]);

        box!.Tap();
        b.Step(0.5f);
        Assert.True(asked);
        var levels = b.GridLevels();
        Assert.Equal(6, levels[0]);
        Assert.Equal(6, levels[10]);
        Assert.Equal(6, levels[11]);
    }

    [Fact]
    public void Paying_a_big_box_with_too_few_diamonds_grants_nothing()
    {
        using var b = Board();
        b.Client.Player.Diamond = 0;
        RewardBox.GrantBig(b.Module.GetCannonData(6), paid: true);
        b.Step(0.5f);
        Assert.All(b.GridLevels(), l => Assert.Equal(0, l));
    }

    [Fact]
    public void A_box_restored_from_the_save_holds_the_cannon_of_the_highest_level_at_restoring()
    {
        var grid = new int[12];
        grid[3] = Keepfire.Board.CannonModule.LittleBoxCell;
        using var b = Board(grid);
        var box = BoxIn(b, 3);
        Assert.NotNull(box);
        Assert.Equal(6, box!.Data!.Level);
    }
}
