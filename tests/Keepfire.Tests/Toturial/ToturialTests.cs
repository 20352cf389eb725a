using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Tests.Board;
using Keepfire.Toturial;
using Keepfire.UI;

namespace Keepfire.Tests.Toturial;

public sealed class ToturialTests
{
    // A fresh folder (or the given save) with the UI and the career board, the main board shown.
    static CareerBoard Start(string? save = null, bool tutorial = true)
    {
        string? file = null;
        if (save is not null)
        {
            file = Path.Combine(Path.GetTempPath(), "keepfire-toturial-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(file, save);
        }
        var b = new CareerBoard(grid: file is null ? new int[12] : null, wall: file is null ? new int[5] : null, saveFile: file,
            tutorial: tutorial, before: _ => Keepfire.UI.UI.Create());
        if (file is not null) File.Delete(file);
        b.Client.Player.Coin = 1e9;
        Assert.NotNull(MainBoard.Show());
        b.G.Host.StepFrames(3);
        return b;
    }

    static ToturialType? Hint() => ToturialDialog.Ins is { IsShowing: true } d ? d.index : null;

    static void TapAt(CareerBoard b, Vector2 p)
    {
        b.PointerAt(p, true);
        b.G.Host.StepFrames(2);
        b.PointerAt(p, false);
        b.G.Host.StepFrames(3);
    }

    // Taps the middle of what the open hint marks: the hint must stand on the real, pressable target.
    static void TapHintTarget(CareerBoard b)
    {
        var rect = ToturialDialog.Ins?.TargetRect;
        Assert.True(rect is not null, "the hint marks nothing");
        // The text never lies over what the hint marks, nor does the hand.
        var d = ToturialDialog.Ins!;
        Assert.False(d.BubbleRect.Overlaps(rect!.Value), d.index + ": the text covers " + rect);
        Assert.False(rect.Value.Contains(d.HandTip), d.index + ": the hand covers " + rect);
        AssertHintHidesNothing(b);
        TapAt(b, rect.Value.Center);
    }

    static readonly string[] BoardButtons = { "BtnBuyCannon", "Rank", "BtnSecret", "BtnStore", "BtnBattle", "BtnDoubleSpeed", "BtnAutoCompose" };

    // Beyond its target a hint hides nothing the player needs: over the board its text and hand lie on none
    // of the other buttons and its text stays above the wall's cannons; in the career and the rank change
    // its text leaves every line of the dialog readable.
    static void AssertHintHidesNothing(CareerBoard b)
    {
        var d = ToturialDialog.Ins!;
        Assert.True(d.TargetRect is not null, d.index + ": the hint marks nothing");
        var target = d.TargetRect!.Value;
        if (d.index is ToturialType.UpgradeLevelInCareer or ToturialType.UpgradeLevelInChangeRank)
        {
            Keepfire.Engine.Core.Behaviour dialog = d.index == ToturialType.UpgradeLevelInCareer ? CareerDialog.Ins! : ChangeRankDialog.Ins!;
            var texts = new List<Keepfire.Engine.UI.UIText>();
            dialog.Node.GetComponentsInChildren(texts);
            foreach (var text in texts)
                if (text.Text.Length > 0)
                    Assert.False(d.BubbleRect.Overlaps(text.Rect.WorldRect), d.index + ": the text covers \"" + text.Text + "\"");
            return;
        }
        if (d.index is ToturialType.OpenBuff or ToturialType.BuyBuff) return;
        MainBoard? board = null;
        foreach (var page in ModMenu.Ins!.Pages)
            foreach (var g in page.Groups)
                board ??= g.Find<MainBoard>();
        Assert.NotNull(board);
        foreach (var name in BoardButtons)
            if (board!.Node.FindDeep(name) is { ActiveInHierarchy: true } n
                && n.GetComponent<Keepfire.Engine.UI.RectTransform>()!.WorldRect is var r && r != target)
            {
                Assert.False(d.BubbleRect.Overlaps(r), d.index + ": the text lies on " + name);
                Assert.False(d.HandLiesOn(r), d.index + ": the hand lies on " + name + " " + r + " " + d.HandRect);
            }
        float padTop = b.Camera.WorldToScreen(b.WallPos(0)).Y - 70;
        if (d.index != ToturialType.CannonFight)
            Assert.True(d.BubbleRect.Bottom <= padTop, d.index + ": the text hides the wall's cannons");
    }

    static int SavedStep(CareerBoard b)
    {
        b.Client.Flush();
        return b.G.ReadSave()["ToturialModule"]["NowToturial"].OptInt(-1);
    }

    [Fact]
    public void A_fresh_folder_plays_buy_merge_and_wall_through_the_pointer_with_the_release_gates()
    {
        using var b = Start();
        var t = b.Client.Toturial;
        Assert.Equal(0, t.NowToturial);
        Assert.Equal(ToturialType.BuyCannon, Hint());
        Assert.False(b.Client.Seams.FightGate.Value!());

        // The buy hint stays after the first purchase; the second moves on and saves step 1.
        TapHintTarget(b);
        Assert.Equal(1, b.GridLevels()[0]);
        Assert.Equal(ToturialType.BuyCannon, Hint());
        TapHintTarget(b);
        Assert.Equal(new[] { 1, 1 }, b.GridLevels()[..2]);
        Assert.Equal(ToturialType.ComposeCannon, Hint());
        AssertHintHidesNothing(b);
        Assert.Equal(1, SavedStep(b));

        // Only the first cell's cannon is lifted; a drop elsewhere than the second cell goes back.
        b.Drag(b.CellPos(1), b.CellPos(0));
        Assert.Equal(new[] { 1, 1, 0 }, b.GridLevels()[..3]);
        b.Drag(b.CellPos(0), b.CellPos(2));
        Assert.Equal(new[] { 1, 1, 0 }, b.GridLevels()[..3]);
        Assert.Equal(b.CellPos(0).X, b.CellCannon(0)!.Node.Position.X, 2);
        b.Drag(b.CellPos(0), b.WallPos(0));
        Assert.Equal(0, b.WallLevels()[0]);
        Assert.Equal(ToturialType.ComposeCannon, Hint());

        // The merge on the second cell: step 2 and the wall hint, which holds the waves back.
        b.Drag(b.CellPos(0), b.CellPos(1));
        b.Step(0.5f);
        Assert.Equal(2, b.GridLevels()[1]);
        Assert.Equal(2, t.NowToturial);
        Assert.Equal(ToturialType.CannonFight, Hint());
        Assert.False(b.Client.Seams.FightGate.Value!());
        // The new level's celebration comes over the hint; the player takes it.
        var unlock = ModMenu.Ins!.TopGroup?.Find<UnlockCannonDialog>();
        Assert.NotNull(unlock);
        unlock!.BtnGet();
        b.G.Host.StepFrames(3);
        Assert.Equal(ToturialType.CannonFight, Hint());

        // A drop on a cell is refused during the wall hint; on a firing position it is step 3.
        b.Drag(b.CellPos(1), b.CellPos(4));
        Assert.Equal(2, b.GridLevels()[1]);
        b.Drag(b.CellPos(1), b.WallPos(0));
        Assert.Equal(2, b.WallLevels()[0]);
        Assert.Equal(3, t.NowToturial);
        Assert.Null(Hint());
        Assert.True(b.Client.Seams.FightGate.Value!());
        Assert.Equal(3, SavedStep(b));

        // A breakthrough with nothing open brings the aim hint; holding on the field takes step 4.
        UnSpawnEnemy.EventUnSpawnAll.Trigger();
        Assert.Equal(ToturialType.ManualAim, Hint());
        AssertHintHidesNothing(b);
        var field = ToturialDialog.Ins!.TargetRect!.Value.Center;
        b.PointerAt(field, true);
        b.Step(0.4f);
        b.PointerAt(field, false);
        b.G.Host.StepFrames(2);
        Assert.Equal(4, t.NowToturial);
        Assert.True(t.IsToturialOver);
        Assert.Null(Hint());
        Assert.Equal(4, SavedStep(b));
    }

    [Fact]
    public void A_first_cannon_moved_away_before_the_second_purchase_skips_the_merge_hint_it_could_not_finish()
    {
        using var b = Start();
        TapHintTarget(b);
        b.Drag(b.CellPos(0), b.WallPos(0));
        Assert.Equal(1, b.WallLevels()[0]);
        TapHintTarget(b);
        Assert.Equal(new[] { 1, 0 }, b.GridLevels()[..2]);
        Assert.Equal(2, b.Client.Toturial.NowToturial);
        Assert.Equal(ToturialType.CannonFight, Hint());
    }

    [Fact]
    public void The_rank_secret_and_shop_hints_point_at_their_dialogs_and_the_dialogs_close_them()
    {
        using var b = Start("{\"ToturialModule\":{\"NowToturial\":4,\"BuyCannonCount\":2,\"IsFirstEnter\":false},\"DailySign\":{\"LastSignTime\":4102444800,\"SignDayNum\":0}}");
        var t = b.Client.Toturial;
        PlayerModule_CanUpgrade(b);
        Keepfire.Economy.PlayerModule.EventOnCanUpgradeRank.Trigger();
        Assert.Equal(ToturialType.UpgradeLevel, Hint());
        TapHintTarget(b);
        Assert.NotNull(CareerDialog.Ins);
        Assert.Equal(ToturialType.UpgradeLevelInCareer, Hint());
        TapHintTarget(b);
        Assert.NotNull(ChangeRankDialog.Ins);
        Assert.Equal(ToturialType.UpgradeLevelInChangeRank, Hint());
        TapHintTarget(b);
        Assert.Equal(5, t.NowToturial);
        Assert.Equal(5, SavedStep(b));

        // The sixth level opens the secret levels: the hint on their button, closed by the chooser.
        while (ModMenu.Ins!.TopPageGroupCount > 1) ModMenu.Ins.Back(true);
        b.Client.Cannon.ReFreshUnlockMaxCannonData(b.Client.Cannon.GetCannonData(b.Client.Secret.OpenLv)!);
        Assert.Equal(6, t.NowToturial);
        while (ModMenu.Ins!.TopGroup?.Find<ToturialDialog>() is null && ModMenu.Ins.TopPageGroupCount > 1) ModMenu.Ins.Close(ModMenu.Ins.TopGroup!, true);
        Assert.Equal(ToturialType.OpenSecret, Hint());
        b.G.Host.StepFrames(2);
        AssertHintHidesNothing(b);
        ChooseSecretDialog.Show();
        Assert.Null(Hint());

        // The shop step, then the buff panel's first free level.
        Keepfire.Economy.PlayerModule.EventOnOpenShop.Trigger();
        Assert.Equal(ToturialType.OpenShop, Hint());
        b.G.Host.StepFrames(2);
        AssertHintHidesNothing(b);
        ShopDialog.Show();
        Assert.Null(Hint());
        Keepfire.UI.ShopDialog.EventOnOpenBuff.Trigger();
        Assert.Equal(ToturialType.OpenBuff, Hint());
        Keepfire.UI.ShopDialog.EventOnBuyBuff.Trigger();
        Assert.Equal(7, t.NowToturial);
        Assert.Equal(ToturialType.BuyBuff, Hint());
        Assert.Equal(7, SavedStep(b));
    }

    static void PlayerModule_CanUpgrade(CareerBoard b)
    {
        var p = b.Client.Player;
        p.DestroyEnemyNum = p.CurrentRank.UpgradeNum;
        Assert.True(p.IsUpgradeRank(true), "no rank-up could be made possible");
    }

    /// <summary>A relaunch at each step resumes there: the hint of that step (step 1 moves on to the wall), or none.</summary>
    [Theory]
    [InlineData(0, 0, ToturialType.BuyCannon)]
    [InlineData(1, 2, ToturialType.CannonFight)]
    [InlineData(2, 2, ToturialType.CannonFight)]
    [InlineData(3, 3, null)]
    [InlineData(4, 4, null)]
    [InlineData(5, 5, null)]
    [InlineData(6, 6, null)]
    [InlineData(7, 7, null)]
    public void A_relaunch_resumes_at_its_step(int saved, int after, ToturialType? hint)
    {
        using var b = Start("{\"ToturialModule\":{\"NowToturial\":" + saved + ",\"BuyCannonCount\":" + Math.Min(saved, 1) + ",\"IsFirstEnter\":false}}");
        Assert.Equal(after, b.Client.Toturial.NowToturial);
        Assert.Equal(hint, Hint());
        // The waves: held while a hint of the first steps shows, free from step 3 (and at step 2 without a hint).
        Assert.Equal(after > 2, b.Client.Seams.FightGate.Value!());
    }

    [Fact]
    public void An_old_save_without_the_section_counts_as_finished_and_a_fresh_folder_sends_the_first_entry_once()
    {
        using (var old = Start("{\"ModPlayer\":{\"Coin\":5}}"))
        {
            Assert.Equal(ToturialModule.FinishedStep, old.Client.Toturial.NowToturial);
            Assert.Null(Hint());
            Assert.True(old.Client.Seams.FightGate.Value!());
            Assert.False(old.G.Logged("进入游戏"));
            Assert.False(ShopDialog.IsTutorialBuffTime(ShopDialog.TutorialGiftStep));
        }
        using var fresh = Start();
        Assert.True(fresh.G.Logged("[Toturial] 新手引导 {进入游戏:1}"));
        fresh.Client.Flush();
        var section = fresh.G.ReadSave()["ToturialModule"];
        Assert.Equal("{\"NowToturial\":0,\"BuyCannonCount\":0,\"IsFirstEnter\":false}", section.ToString());
    }

    [Fact]
    public void Mends_spawning_at_step_2_own_group_close_and_repeated_or_late_events()
    {
        using var b = Start("{\"ToturialModule\":{\"NowToturial\":2,\"BuyCannonCount\":2,\"IsFirstEnter\":false}}");
        var t = b.Client.Toturial;
        var gate = b.Client.Seams.FightGate.Value!;
        Assert.Equal(ToturialType.CannonFight, Hint());
        Assert.False(gate());
        // 1. Step 2 with no hint open: the waves come.
        ToturialDialog.CloseHint();
        Assert.True(gate());

        // 2. The hint closes its own group, not the dialog opened over it.
        ToturialDialog.Show(ToturialType.CannonFight);
        var unlock = UnlockCannonDialog.Show(b.Client.Cannon.GetCannonData(2)!);
        Assert.NotNull(unlock);
        Cannon.EventCannonFight.Trigger();
        Assert.Equal(3, t.NowToturial);
        Assert.Null(Hint());
        Assert.Same(unlock, ModMenu.Ins!.TopGroup);

        // 3. Twice, or out of order: at most one move, never back.
        Cannon.EventCannonFight.Trigger();
        Cannon.EventComposeCannon.Trigger();
        RestingBaseManager.EventBuyCannon.Trigger();
        MainBoard.EventShowMainBoard.Trigger();
        Assert.Equal(3, t.NowToturial);
        Keepfire.Economy.PlayerModule.EventOnRankChange.Trigger(true, null);
        Keepfire.Economy.PlayerModule.EventOnRankChange.Trigger(true, null);
        Assert.Equal(5, t.NowToturial);
        MainBoard.EventManualAim.Trigger();
        Assert.Equal(5, t.NowToturial);
    }

    [Theory]
    [InlineData(1080, 2340, -66.14f)]
    [InlineData(1080, 1920, null)]
    [InlineData(1080, 1080, null)]
    public void Hint_art_moves_up_on_tall_screens_only(float w, float h, float? y)
    {
        var p = ToturialPosFit.PositionFor(w, h);
        Assert.Equal(y is null, p is null);
        if (y is { } expected) Assert.Equal(expected, p!.Value.Y, 2);
    }
}
