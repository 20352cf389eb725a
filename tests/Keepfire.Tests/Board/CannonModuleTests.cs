/*
 * Drives the cannon board module through a BoardFixture, a game started on optional save text, and
 * checks both the lists in memory and the JSON on disk. The save tests change the board, call
 * SaveData, step the host a frame and then read the file, since the file is checked after that
 * frame. The clock tests move time with f.Seconds and read what a RecordingView was told. The
 * catalogue test starts its own GameHost on a copied asset folder, because it rewrites the Cannon
 * table.
 */
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Board;

public sealed class CannonModuleTests
{
    /// <summary>
    /// With no save text the lists still have their full lengths, twelve cells and five firing
    /// positions, so other code can index them straight away.
    /// </summary>
    [Fact]
    public void A_save_without_its_member_starts_with_an_empty_board_and_level_1_and_writes_the_three_keys()
    {
        using var f = new BoardFixture();
        Assert.Equal(new int[12], f.Cannon.restCannonList);
        Assert.Equal(new int[5], f.Cannon.weaponCannonList);
        Assert.Equal(1, f.Cannon.UnlockMaxCannonData.Level);
        Assert.Equal(50, f.Cannon.MaxCannonLevel);
        // Assert.Same holds the module to one CannonData object per level: the highest level is
        // the catalogue's own row, not an equal one. Level 51 is past the table, and the exact
        // lookup answers null.
        Assert.Same(f.Cannon.GetCannonData(1), f.Cannon.UnlockMaxCannonData);
        Assert.Null(f.Cannon.GetCannonData(51));

        // Four and two entries go in, and the saved lists are padded with 0 to twelve and five.
        // The saved highest level stays 1 although a level 4 cannon stands on the board: SetBoard
        // does not raise it.
        f.Cannon.SetBoard(new[] { 3, 0, -1, -2 }, new[] { 4, 0 });
        f.Cannon.SaveData();
        f.G.Host.Step();
        // The text is compared whole, so the order of the keys and the compact form are part of
        // what is checked.
        Assert.Equal("{\"RestCannonList\":[3,0,-1,-2,0,0,0,0,0,0,0,0],\"WeaponCannonList\":[4,0,0,0,0],\"UnlockMaxCannonData\":1}",
            f.G.ReadSave()["ModCannon"].ToJsonString());
    }

    /// <summary>
    /// An unreadable entry becomes 0 but keeps its place: in the first row the −1 stays at index 3
    /// behind "x" and null, so later cannons do not shift to other cells.
    /// </summary>
    [Theory]
    // saved lists and highest level -> what the module holds
    [InlineData("[2,\"x\",null,-1,-2,{}]", "[5,true]", "7", "2,0,0,-1,-2,0,0,0,0,0,0,0", "5,0,0,0,0", 7)]
    // levels the table lacks fall back to the nearest lower level it holds; unknown codes are empty cells
    [InlineData("[60,-3,51]", "[99,-1]", "99", "50,0,50,0,0,0,0,0,0,0,0,0", "50,0,0,0,0", 50)]
    [InlineData("[]", "[]", "0", "0,0,0,0,0,0,0,0,0,0,0,0", "0,0,0,0,0", 1)]
    [InlineData("{}", "7", "\"12\"", "0,0,0,0,0,0,0,0,0,0,0,0", "0,0,0,0,0", 12)]
    // a list longer than the board keeps its first places
    [InlineData("[1,2,3,4,5,6,7,8,9,10,11,12,13]", "[1,2,3,4,5,6]", "1", "1,2,3,4,5,6,7,8,9,10,11,12", "1,2,3,4,5", 1)]
    public void A_saved_board_is_read_forgivingly_and_never_names_a_level_without_a_row(
        string rest, string weapon, string max, string expectRest, string expectWeapon, int expectMax)
    {
        // The fragments go in as raw JSON, so a row can also give a member the wrong type: an
        // object or a number in place of a list reads as an empty board, while the string "12"
        // still reads as level 12.
        string save = "{\"ModCannon\":{\"RestCannonList\":" + rest + ",\"WeaponCannonList\":" + weapon + ",\"UnlockMaxCannonData\":" + max + "}}";
        using var f = new BoardFixture(save);
        Assert.Equal(expectRest, string.Join(",", f.Cannon.restCannonList));
        Assert.Equal(expectWeapon, string.Join(",", f.Cannon.weaponCannonList));
        Assert.Equal(expectMax, f.Cannon.UnlockMaxCannonData.Level);
        Assert.Same(f.Cannon.GetCannonData(expectMax), f.Cannon.UnlockMaxCannonData);
    }

    /// <summary>
    /// Every row of BoardChanges starts here: cell 1 is the first free one, cell 2 holds a little
    /// box, and the highest level equals the best cannon, 5. Changing this text changes the
    /// expected lists of all the rows.
    /// </summary>
    const string SavedBoard = "{\"ModCannon\":{\"RestCannonList\":[3,0,-1,5],\"WeaponCannonList\":[2,0],\"UnlockMaxCannonData\":5}}";

    // A saved list as written: the board's twelve cells or five firing positions, the rest empty.
    static string Cells(params int[] first) => "[" + string.Join(",", first.Concat(new int[12 - first.Length])) + "]";
    /// <summary>
    /// Called with no arguments it gives five zeros; more than five would ask for an array of
    /// negative length and throw.
    /// </summary>
    static string Pads(params int[] first) => "[" + string.Join(",", first.Concat(new int[5 - first.Length])) + "]";

    /// <summary>
    /// The opened box becomes level 2, the content for highest level 5. A sale takes two calls:
    /// Drop hands out the number t, and AnswerSale needs that same number with the answer. The
    /// longer board holds a 7, yet the highest level stays 5, as SetBoard leaves it alone.
    /// </summary>
    public static readonly TheoryData<string, Action<CannonModule>, string, string, int> BoardChanges = new()
    {
        // what changed -> the saved grid, firing positions and highest level
        { "a cannon put into the first free cell", c => c.PutCannon(4), Cells(3, 4, -1, 5), Pads(2), 5 },
        { "a cannon moved onto a firing position", c => c.Drop(BoardPlace.Cell(0), BoardPlace.Pad(1), false, out _), Cells(0, 0, -1, 5), Pads(2, 3), 5 },
        { "a box opened", c => c.OpenLittleBox(2), Cells(3, 0, 2, 5), Pads(2), 5 },
        { "a cannon sold", c => { c.Drop(BoardPlace.Cell(3), null, true, out int t); c.AnswerSale(BoardPlace.Cell(3), t, true, out _); }, Cells(3, 0, -1), Pads(2), 5 },
        { "the board set shorter", c => c.SetBoard(new[] { 3, 0, -1 }, new[] { 2 }), Cells(3, 0, -1), Pads(2), 5 },
        { "the board set longer", c => c.SetBoard(new[] { 3, 0, -1, 5, -2, 7, 1, 1, 1, 1, 1, 1, 9 }, new[] { 2, 0, 0, 0, 0, 6 }), Cells(3, 0, -1, 5, -2, 7, 1, 1, 1, 1, 1, 1), Pads(2), 5 },
        { "the board emptied", c => c.SetBoard(null, null), Cells(), Pads(), 5 },
        { "a new highest level", c => c.ReFreshUnlockMaxCannonData(c.GetCannonData(6)!), Cells(3, 0, -1, 5), Pads(2), 6 },
    };

    [Theory]
    [MemberData(nameof(BoardChanges))]
    public void A_changed_board_is_saved_and_the_next_launch_reads_it_back(string change, Action<CannonModule> edit, string rest, string weapon, int max)
    {
        string expected = "{\"RestCannonList\":" + rest + ",\"WeaponCannonList\":" + weapon + ",\"UnlockMaxCannonData\":" + max + "}";
        string text;
        using (var f = new BoardFixture(SavedBoard))
        {
            // Saving before the edit proves that the file held the old board in full-length form,
            // so the later match must come from the edit and not from what was already there.
            f.Cannon.SaveData();
            f.G.Host.Step();
            Assert.Equal("{\"RestCannonList\":" + Cells(3, 0, -1, 5) + ",\"WeaponCannonList\":" + Pads(2) + ",\"UnlockMaxCannonData\":5}", f.G.ReadSave()["ModCannon"].ToJsonString());
            edit(f.Cannon);
            f.Cannon.SaveData();
            f.G.Host.Step();
            // Assert.True is used for its message, which names the change that failed along with
            // the text found.
            Assert.True(expected == f.G.ReadSave()["ModCannon"].ToJsonString(), change + ": " + f.G.ReadSave()["ModCannon"]);
            text = File.ReadAllText(f.G.SavePath);
        }
        // The second launch gets the first one's file as text, read before that fixture was
        // disposed, so nothing but the save carries the board over.
        using var next = new BoardFixture(text);
        Assert.Equal(rest, "[" + string.Join(",", next.Cannon.restCannonList) + "]");
        Assert.Equal(weapon, "[" + string.Join(",", next.Cannon.weaponCannonList) + "]");
        Assert.Equal(max, next.Cannon.UnlockMaxCannonData.Level);
    }

    public static readonly TheoryData<string, int[]> TableOrders = new()
    {
        // how the rows stand in the file, levels left out
        { "reversed", Array.Empty<int>() },
        { "shuffled", Array.Empty<int>() },
        { "shuffled with levels 1, 10, 11 and 50 left out", new[] { 1, 10, 11, 50 } },
    };

    [Theory]
    [MemberData(nameof(TableOrders))]
    public void The_catalogue_finds_levels_whatever_the_order_of_the_table(string order, int[] missing)
    {
        // The folder name carries a new Guid, so parallel or repeated runs do not meet in one
        // folder and the built assets keep their table.
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        try
        {
            string dataPath = Path.Combine(assets, "Data.json");
            var data = JObject.Parse(File.ReadAllText(dataPath))!;
            var values = data["Cannon"]["Values"].AsArray();
            // Column 1 of a row is its level. ToList must run here: the query is lazy and would
            // find nothing once values is cleared below.
            var rows = values.Where(r => !missing.Contains(r[1].AsInt())).ToList();
            // The order text works as a switch: exactly "reversed" reverses, and any other text
            // shuffles.
            if (order == "reversed") rows.Reverse();
            else
            {
                var shuffled = rows.ToArray();
                // The fixed seed repeats the same order on each run, so a failure can be
                // reproduced.
                new Random(11).Shuffle(shuffled);
                rows = shuffled.ToList();
            }
            values.Clear();
            foreach (var r in rows) values.Add(r);
            File.WriteAllText(dataPath, data.ToJsonString());
            var levels = rows.Select(r => r[1].AsInt()).ToHashSet();

            // Levels 60, 11, 10 and 1 are picked to hit the gaps: 60 is above the table, and the
            // others are missing in the third case.
            const string save = "{\"ModCannon\":{\"RestCannonList\":[60,11,7,-1,1],\"WeaponCannonList\":[10,0],\"UnlockMaxCannonData\":11}}";
            using var g = new GameHost(assets, d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), save));
            var c = g.StartClient().Cannon;

            Assert.Equal(levels.Order(), c.Rows.Select(r => r.Level));
            // The number of rows is expected here, not the highest level: with four of the fifty
            // left out it is 46, although level 49 is still there.
            Assert.Equal(rows.Count, c.MaxCannonLevel);
            // The nearest level at or below, else the lowest: what a save from another build falls back to.
            int AtOrBelow(int level) => levels.Where(l => l <= level).DefaultIfEmpty(levels.Min()).Max();
            // The range runs past both ends of the table. In the third case the exact lookup gives
            // null for 10 while the fallback gives 9, and −2 to 1 fall back to 2, the lowest level
            // left.
            for (int level = -2; level <= 53; level++)
            {
                Assert.Equal(levels.Contains(level) ? level : null, c.GetCannonData(level)?.Level);
                Assert.True(AtOrBelow(level) == c.GetCannonDataAtOrBelow(level)!.Level, order + ": level " + level);
            }
            Assert.Equal(AtOrBelow(int.MaxValue), c.GetCannonDataAtOrBelow(int.MaxValue)!.Level);
            // With levels left out this reads 49, 9, 7, −1, 2: the box code passes through
            // untouched, while missing levels are replaced.
            Assert.Equal(new[] { AtOrBelow(60), AtOrBelow(11), 7, -1, AtOrBelow(1), 0, 0, 0, 0, 0, 0, 0 }, c.restCannonList);
            Assert.Equal(new[] { AtOrBelow(10), 0, 0, 0, 0 }, c.weaponCannonList);
            Assert.Same(c.GetCannonDataAtOrBelow(11), c.UnlockMaxCannonData);
            Assert.Empty(g.Errors());
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    [Fact]
    public void Two_cannons_merge_only_when_of_one_level_below_the_top()
    {
        using var f = new BoardFixture();
        var c = f.Cannon;
        Assert.True(c.IsCannonCompose(c.GetCannonData(1)!, c.GetCannonData(1)!));
        // Two of level 49 may merge because 50 exists to become; two of 50 have no next row.
        Assert.True(c.IsCannonCompose(c.GetCannonData(49)!, c.GetCannonData(49)!));
        Assert.False(c.IsCannonCompose(c.GetCannonData(50)!, c.GetCannonData(50)!));
        Assert.False(c.IsCannonCompose(c.GetCannonData(3)!, c.GetCannonData(4)!));
    }

    [Fact]
    public void A_new_highest_level_raises_the_event_and_pays_only_its_own_reward_once()
    {
        using var f = new BoardFixture();
        var c = f.Cannon;
        var seen = new List<int>();
        // The event belongs to the type, not to the module instance, and hands over the new row as
        // its first argument.
        CannonModule.EventOnUnlockCannon.Register((_, args) => seen.Add(((CannonData)args[0]!).Level));
        Assert.True(c.ReFreshUnlockMaxCannonData(c.GetCannonData(5)!));
        // Read after the step to level 5, so that level's reward is already in the figure and the
        // later sums show level 7's alone.
        int diamonds = f.Client.Player.Diamond;

        Assert.False(c.ReFreshUnlockMaxCannonData(c.GetCannonData(5)!));
        Assert.False(c.ReFreshUnlockMaxCannonData(c.GetCannonData(3)!));
        Assert.Equal(diamonds, f.Client.Player.Diamond);

        // Going from 5 to 7 passes over 6, whose reward is not paid and whose event is not raised.
        Assert.True(c.ReFreshUnlockMaxCannonData(c.GetCannonData(7)!));
        Assert.Equal(diamonds + c.GetCannonData(7)!.UnLockReward, f.Client.Player.Diamond);
        Assert.Equal(new[] { 5, 7 }, seen);
        Assert.Same(c.GetCannonData(7), c.UnlockMaxCannonData);
        // The diamonds saved with the new level, by the end of the frame.
        f.G.Host.Step();
        // SaveData is not called in this test, so the file shows that raising the level saves the
        // player and the board by itself.
        var saved = f.G.ReadSave();
        Assert.Equal(f.Client.Player.Diamond, saved["ModPlayer"]["Diamond"].AsInt());
        Assert.Equal(7, saved["ModCannon"]["UnlockMaxCannonData"].AsInt());
    }

    // The box clock's boxes, as the board's view is told of them: code −1 or −2 at a cell.
    static List<int> BoxesPlaced(RecordingView view) =>
        view.Changes.Where(c => c.Kind == BoardChangeKind.Placed && BoardState.IsBox(c.Code)).Select(c => c.Code).ToList();

    [Fact]
    public void Boxes_come_every_45_seconds_little_first_and_the_drawn_Nth_one_big_with_the_highest_rows_content()
    {
        using var f = new BoardFixture();
        var view = RecordingView.Attach(f.Cannon);
        // The highest level is raised first, because the box content is looked up through that
        // row's FreeBoxCannonLv.
        f.Cannon.ReFreshUnlockMaxCannonData(f.Cannon.GetCannonData(12)!);
        var content = f.Cannon.GetCannonData(f.Cannon.UnlockMaxCannonData.FreeBoxCannonLv);

        f.Seconds(44);
        Assert.Empty(BoxesPlaced(view));
        f.Seconds(1);
        Assert.Equal(1, f.Cannon.littleRewardBoxSpawnNum);
        Assert.InRange(f.Cannon.bigRewardBoxSpawnNum, 20, 25);
        Assert.Equal(CannonModule.LittleBoxCell, f.Cannon.restCannonList[0]);
        Assert.Same(content, f.Cannon.BoxContent(0));
        f.Cannon.bigRewardBoxSpawnNum = 20; // as if 20 was drawn
        // One box has come already, so these 19 ticks bring the count to 20: ticks 2 to 19 give
        // little boxes and the 20th gives the big one.
        for (int i = 0; i < 19; i++)
        {
            f.Cannon.SetBoard(null, null); // room for every box
            f.Seconds(45);
        }

        var boxes = BoxesPlaced(view);
        Assert.Equal(20, boxes.Count);
        Assert.All(boxes.Take(19), code => Assert.Equal(CannonModule.LittleBoxCell, code));
        Assert.Equal(CannonModule.BigBoxCell, boxes[19]);
        Assert.Equal(CannonModule.BigBoxCell, f.Cannon.restCannonList[0]);
        Assert.Same(content, f.Cannon.BoxContent(0));
        // The big box starts a new round: the count returns to 0 and the next target is drawn
        // again from 20 to 25.
        Assert.Equal(0, f.Cannon.littleRewardBoxSpawnNum);
        Assert.InRange(f.Cannon.bigRewardBoxSpawnNum, 20, 25);
        // Each box is on disk as soon as it is placed.
        Assert.Equal(CannonModule.BigBoxCell, f.G.ReadSave()["ModCannon"]["RestCannonList"][0].OptInt(0));
    }

    [Fact]
    public void A_box_tick_with_a_full_grid_still_counts_and_its_box_is_lost()
    {
        using var f = new BoardFixture();
        var view = RecordingView.Attach(f.Cannon);
        var full = Enumerable.Repeat(1, 12).ToArray();
        // The view is attached before this call and still ends with no changes, so SetBoard itself
        // reports nothing to it.
        f.Cannon.SetBoard(full, null);
        f.Seconds(45);
        Assert.Equal(1, f.Cannon.littleRewardBoxSpawnNum);
        Assert.Equal(full, f.Cannon.restCannonList);
        Assert.Empty(view.Changes);
    }

    [Fact]
    public void A_box_named_for_a_cell_goes_there_only_when_the_cell_exists_and_is_free()
    {
        using var f = new BoardFixture();
        f.Cannon.SetBoard(new[] { 0, 3 }, null);
        f.Cannon.SpawnBigRewardBox(2);
        // Index 12 is one past the last cell. Cell 0 is free and still stays empty, so a refused
        // box is not moved to another cell.
        f.Cannon.SpawnLittleRewardBox(12); // no such cell
        f.Cannon.SpawnLittleRewardBox(1); // a cannon stands there
        Assert.Equal(new[] { 0, 3, -2, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, f.Cannon.restCannonList);
    }

    [Fact]
    public void The_flying_bonus_leaves_every_180_seconds_from_its_start_point()
    {
        using var f = new BoardFixture();
        // The anchors must exist before the clock runs out: they give the node the bonus is hung
        // under and the point it starts from.
        var anchors = new Node("Anchors").AddComponent<PoolSpawnPos>();
        anchors.trsRewardBox = new Node("Boxes");
        anchors.posSpawnUFO = new Node("UFOStart") { LocalPosition = new System.Numerics.Vector3(-60, 5, 40) };
        f.Seconds(179);
        Assert.Equal(0, anchors.trsRewardBox.ChildCount);
        f.Seconds(1);
        var ufo = Assert.Single(anchors.trsRewardBox.Children);
        Assert.Contains(ufo.Name, CannonModule.UFOPools);
        Assert.Equal(-60f, ufo.Position.X, 3);
        Assert.Equal(0, f.Cannon.tempUFOTime);
    }

    /// <summary>
    /// The first two rows stop the clocks by mode with the tutorial far along; the third stays in
    /// career play and stops them by step 1.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Battle, 10)]
    [InlineData(GameMode.Secret, 10)]
    [InlineData(GameMode.Normal, 1)]
    public void The_clocks_stand_still_outside_career_play_and_before_tutorial_step_2(GameMode mode, int step)
    {
        using var f = new BoardFixture();
        // Empty scenes are enough, as the test needs just the change of mode.
        foreach (var name in new[] { "Battle", "Secret", "Main" }) f.G.Engine.Scenes.Register(name, _ => { });
        if (mode != GameMode.Normal)
        {
            Assert.True(f.Client.Game.ChangeScene(mode, showLoading: false));
            Assert.True(f.G.Host.StepUntil(() => !f.Client.Game.IsLoadingScene, 10));
        }
        f.Cannon.NowToturial = () => step;
        // 200 seconds is longer than both the 45 and the 180 second clock, so either one running
        // would leave a trace.
        f.Seconds(200);
        Assert.Equal(0f, f.Cannon.tempRewardBoxTime);
        Assert.Equal(0f, f.Cannon.tempUFOTime);
        Assert.Equal(new int[12], f.Cannon.restCannonList);

        f.Cannon.NowToturial = () => 2;
        if (mode != GameMode.Normal) return;
        // The paused time was not stored up, so the first box comes after 45 seconds of running
        // clock.
        f.Seconds(45);
        Assert.Equal(CannonModule.LittleBoxCell, f.Cannon.restCannonList[0]);
    }

    [Fact]
    public void A_board_view_that_went_with_its_scene_is_not_told_any_more()
    {
        using var f = new BoardFixture();
        var view = RecordingView.Attach(f.Cannon);
        view.Node.Destroy();
        f.G.Host.Step();
        // A box code in place of a cell index asks for the first free cell. The module still
        // places the box with no view left to tell.
        f.Cannon.SpawnLittleRewardBox(CannonModule.LittleBoxCell);
        Assert.Empty(view.Changes);
        Assert.Equal(CannonModule.LittleBoxCell, f.Cannon.restCannonList[0]);
    }
}
