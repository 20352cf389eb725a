using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>Closing dialogs: self-closing pages, the back key, scene switches and the open-dialog flag.</summary>
public sealed class DialogMendTests
{
    static readonly string[] BoardPaths = { UIStackFixture.Board };
    static readonly string[] EffectPaths = { UITemplates.AlphaBlock, UIStackFixture.Effect };
    static readonly string[] UnlockPaths = { UITemplates.AlphaBGBlock, UIStackFixture.Unlock };

    [Fact]
    public void An_effect_closing_below_an_unlock_dialog_closes_only_itself()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        var effect = f.Find<Recorder>(f.Menu.Overlay(EffectPaths));
        var unlock = f.Menu.Overlay(UnlockPaths);
        f.Log.Clear();

        Assert.True(effect.CloseSelf());
        f.Step();
        Assert.Equal("board | unlock", f.TopPage());
        Assert.True(unlock.IsOpen);
        // Nothing was uncovered: the unlock dialog was on top all along and the board stays paused.
        Assert.Equal(new[] { "effect:Close" }, f.Log);
        Assert.Null(f.Menu.Node.FindDeep("AlphaBlock"));
        Assert.NotNull(f.Menu.Node.FindDeep("AlphaBGBlock"));
        // Its canvases closed ranks: the unlock dialog now sorts right above the board.
        Assert.Equal(new[] { 110, 120 }, new[] { unlock.Items[0].InstanceCanvas!.SortOrder, unlock.Items[1].InstanceCanvas!.SortOrder });

        // Closing the top group by itself resumes what it uncovers, and closing twice is refused.
        var unlockDialog = f.Find<Recorder>(unlock);
        Assert.True(unlockDialog.CloseSelf());
        Assert.False(unlock.Close());
        Assert.Equal(new[] { "effect:Close", "unlock:Close", "board:Resume" }, f.Log);
    }

    [Fact]
    public void One_escape_over_two_stacked_dialogs_closes_one()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        f.Menu.Overlay(UnlockPaths);
        f.Menu.Overlay<ArgsDialog, (int, string)>(new[] { UITemplates.AlphaBGBlock, UIStackFixture.Dialog }, (1, "x"));
        f.Log.Clear();

        f.Escape();
        Assert.Equal("board | unlock", f.TopPage());
        // Held down for several frames it is still one press.
        f.Game.Host.Input.State.KeysDown.Add(Engine.Input.Key.Escape);
        f.Step(5);
        Assert.Equal("board", f.TopPage());
        f.Game.Host.Input.State.KeysDown.Clear();
        f.Step();
        // The board has no back button: the key does nothing to it.
        f.Escape();
        Assert.Equal("board", f.TopPage());
        Assert.Equal(new[] { "dialog:Close", "unlock:Resume", "unlock:Close", "board:Resume" }, f.Log);
    }

    [Fact]
    public void The_back_key_passes_a_button_that_does_not_answer_it_and_waits_for_blocking_pages()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        var unlock = f.Menu.Overlay(UnlockPaths);
        unlock.Find<MenuBackBtn>()!.dontRespondToEscapeKey = true;
        f.Escape();
        Assert.True(unlock.IsOpen);
        unlock.Find<MenuBackBtn>()!.dontRespondToEscapeKey = false;

        // The wait overlay blocks the key, and so does the loading page.
        var wait = WaitingDialog.Show();
        f.Step();
        f.Escape();
        Assert.True(unlock.IsOpen);
        WaitingDialog.Close(wait);
        LoadBoard.Show();
        f.Escape();
        Assert.True(unlock.IsOpen);
        LoadBoard.Close();
        Assert.Empty(f.Load.Pages);

        // So does a scene that is loading.
        f.Engine.Scenes.Register("Next", _ => { });
        f.Engine.Scenes.LoadAsync("Next");
        var back = f.Root.Node.GetComponent<BackKeyDispatcher>()!;
        Assert.False(back.Dispatch());
        f.Step();
        Assert.True(back.Dispatch());
        Assert.False(unlock.IsOpen);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_scene_switch_closes_every_group_of_the_menu_layer()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        f.Menu.Overlay(EffectPaths);
        f.Menu.Cover(new[] { UIStackFixture.Battle }, false);
        f.Menu.Overlay(UnlockPaths);
        f.Log.Clear();
        f.Menu.CloseAll(true);
        f.Step();
        Assert.Empty(f.Menu.Pages);
        Assert.Equal(new[] { "unlock:Close", "battle:Close", "effect:Close", "board:Close" }, f.Log);
        Assert.Equal(0, f.Menu.Node.ChildCount);
    }

    [Fact]
    public void The_open_flag_of_a_single_dialog_is_cleared_only_by_the_open_one()
    {
        using var f = new UIStackFixture();
        var first = WaitingDialog.Show()!;
        var firstDialog = f.Find<WaitingDialog>(first);
        Assert.Same(firstDialog, WaitingDialog.Ins);
        // Closed and shown again in the same frame: the old one's close and destruction leave the new one.
        WaitingDialog.Close(first);
        var second = WaitingDialog.Show()!;
        f.Step();
        Assert.True(firstDialog.IsDestroyed);
        Assert.Same(f.Find<WaitingDialog>(second), WaitingDialog.Ins);

        // Two open at once: the older closing leaves the newer as the open one.
        var third = WaitingDialog.Show()!;
        WaitingDialog.Close(second);
        f.Step();
        Assert.Same(f.Find<WaitingDialog>(third), WaitingDialog.Ins);
        WaitingDialog.Close(third);
        Assert.Null(WaitingDialog.Ins);
    }

    [Fact]
    public void The_opener_of_the_wait_overlay_closes_that_overlay_whatever_opened_above_it()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        var wait = WaitingDialog.Show();
        // A dialog opens over it before the purchase answers.
        var unlock = f.Menu.Overlay(UnlockPaths);
        WaitingDialog.Close(wait);
        Assert.True(unlock.IsOpen);
        Assert.Null(WaitingDialog.Ins);
        Assert.Equal("board | unlock", f.TopPage());
    }

    [Fact]
    public void The_yes_no_dialog_answers_first_and_then_closes_only_itself()
    {
        using var f = new UIStackFixture();
        f.Menu.Cover(BoardPaths, false);
        var answers = new List<bool>();
        UIGroup? opened = null;
        var question = CommonChooseDialog.Show(yes =>
        {
            answers.Add(yes);
            // The answer opens the next dialog (a video offer, say) over the question.
            opened = f.Menu.Overlay(UnlockPaths);
        }, "Watch a video for one more try?")!;
        var dialog = f.Find<CommonChooseDialog>(question);
        Assert.Equal("Watch a video for one more try?", dialog.txtTip.Text);
        Assert.Equal(UITemplates.AlphaBlock, question.Items[0].Template.Path);

        // Pressed through the pointer, as a player would.
        f.Step();
        var ok = question.Items[1].Instance.FindDeep("BtnOK")!;
        var p = ok.GetComponent<RectTransform>()!.WorldRect;
        var centre = new System.Numerics.Vector2(p.X + p.Width / 2, p.Y + p.Height / 2);
        f.Game.Host.Input.State.PointerScreen = centre;
        f.Game.Host.Input.State.PointerDown = true;
        f.Step();
        f.Game.Host.Input.State.PointerDown = false;
        f.Step();

        Assert.Equal(new[] { true }, answers);
        Assert.False(question.IsOpen);
        Assert.True(opened!.IsOpen);
        Assert.Equal("board | unlock", f.TopPage());
    }

    [Fact]
    public void A_second_tip_replaces_the_first_and_restarts_its_fade()
    {
        using var f = new UIStackFixture();
        f.Engine.Time.TimeScale = 0; // tips run on unscaled time
        CommonTip.Show("first");
        var tip = CommonTip.Ins!;
        f.Game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, tip.CanvasGroup.Alpha, 3);

        CommonTip.Show("second");
        Assert.Same(tip, CommonTip.Ins);
        Assert.Equal("second", tip.Content.Text);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        f.Game.Host.StepSeconds(0.1f);
        Assert.InRange(tip.CanvasGroup.Alpha, 0.2f, 0.9f);
        // The first tip would have ended at 2.0 s; the second runs its full 2.0 s from its own start.
        f.Game.Host.StepSeconds(1.6f);
        Assert.True(tip.Node.ActiveSelf);
        f.Game.Host.StepSeconds(0.4f);
        Assert.False(tip.Node.ActiveSelf);
        Assert.Single(f.Root.tip!.Node.Children);
    }

    [Fact]
    public void The_tip_pill_fits_its_text_and_lets_the_pointer_through()
    {
        using var f = new UIStackFixture();
        CommonTip.Show("OK");
        var tip = CommonTip.Ins!;
        float shortWidth = tip.Back.SizeDelta.X;
        CommonTip.Show("No video is ready right now. Please try again later, or come back tomorrow for more.");
        f.Step();
        Assert.True(tip.Back.SizeDelta.X > shortWidth);
        Assert.True(tip.Back.SizeDelta.X <= 960);
        foreach (var line in tip.Content.Layout.Lines) Assert.True(line.Width <= tip.Content.Rect.Size.X + 0.5f);
        Assert.False(tip.CanvasGroup.BlocksRaycasts);
        Assert.Equal(Color.White, tip.Content.Color);
    }
}
