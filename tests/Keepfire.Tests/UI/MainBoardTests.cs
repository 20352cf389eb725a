/*
 * Exercises the main board over a career board: buying cannons and the level-up offer, aiming by
 * pointer, the refresh of its figures, the buttons that open other dialogs and the rank bar. Start
 * builds the career board with the UI created in its set-up, shows the main board and steps three
 * frames before looking it up. The tests then call the board's handlers or move the scripted
 * pointer, and read results from the grid, the module and the board's nodes. Each test disposes
 * the career board it was given.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

public sealed class MainBoardTests
{
    /// <summary>
    /// Without arguments the grid has twelve empty cells and the wall five empty places, so a test
    /// that passes nothing starts with no cannon at all.
    /// </summary>
    static (CareerBoard B, MainBoard Board) Start(int[]? grid = null, int[]? wall = null)
    {
        var b = new CareerBoard(grid: grid ?? new int[12], wall: wall ?? new int[5], before: _ => Keepfire.UI.UI.Create());
        var group = MainBoard.Show();
        Assert.NotNull(group);
        b.G.Host.StepFrames(3);
        var board = group!.Find<MainBoard>();
        Assert.NotNull(board);
        return (b, board!);
    }

    /// <summary>
    /// Counts the occupied cells; level 0 marks an empty one.
    /// </summary>
    static int Filled(CareerBoard b)
    {
        int n = 0;
        foreach (int l in b.GridLevels()) if (l != 0) n++;
        return n;
    }

    [Fact]
    public void The_up_level_offer_comes_on_its_purchase_count_then_starts_afresh_and_a_full_grid_or_short_purse_skips_it()
    {
        var (b, board) = Start();
        using var _ = b;
        // Repeated draws test the inclusive limits 14 and 38, as a single draw could hide a wrong
        // bound.
        for (int i = 0; i < 500; i++) Assert.InRange(board.DrawOfferCount(), 14, 38);
        Assert.InRange(board.randomNum, 14, 38);
        Assert.Equal(0, board.buyTimes);

        var offers = new List<int>();
        Action<bool>? answer = null;
        // Keeps the answer callback instead of calling it, so the test can look at the state
        // between the offer and its acceptance.
        b.Client.Seams.UpLevelOffer.Fill((level, a) => { offers.Add(level); answer = a; });
        b.Client.Player.Coin = 1e9;
        // Forces the offer's turn: presses at counts 0, 1 and 2 buy, and the fourth press, at
        // count 3, makes the offer.
        board.randomNum = 3;
        for (int i = 0; i < 3; i++) board.BtnBuyCannon();
        Assert.Equal(3, Filled(b));
        Assert.Equal(3, board.buyTimes);
        Assert.Empty(offers);

        // On its turn the press offers instead of buying.
        board.BtnBuyCannon();
        Assert.Equal(new[] { 1 }, offers);
        Assert.Equal(3, Filled(b));
        Assert.Equal(0, board.buyTimes);
        Assert.InRange(board.randomNum, 14, 38);
        // The callback was passed level 1, yet accepting it leaves a level 3 cannon on the grid.
        answer!(true);
        b.G.Host.StepFrames(2);
        Assert.Contains(3, b.GridLevels());

        // Too few coins: only the tip, nothing counted.
        b.Client.Player.Coin = 0;
        board.BtnBuyCannon();
        Assert.Equal(0, board.buyTimes);

        // With the grid full the offer is skipped on its turn and the purchase is tried (and refused).
        b.Client.Player.Coin = 1e9;
        while (Filled(b) < 12) board.BtnBuyCannon();
        int before = offers.Count;
        // Makes this press the offer's turn, so the full grid must be what holds it back. The
        // filling loop above could not trigger an offer itself: twelve cells take fewer purchases
        // than the lowest count, 14.
        board.randomNum = board.buyTimes;
        board.BtnBuyCannon();
        Assert.Equal(before, offers.Count);
        Assert.Equal(12, Filled(b));
    }

    [Fact]
    public void Holding_on_the_field_turns_the_wall_to_the_point_after_a_short_rest_and_a_held_key_or_a_low_point_never_aims()
    {
        var (b, board) = Start(grid: new[] { 2 }, wall: new[] { 0, 0, 3 });
        using var _ = b;
        var target = new Vector3(-40, 5, 40);
        // Projects a known world point to the screen, so the direction the gun ends up in can be
        // checked against the same point.
        var s = b.Camera.WorldToScreen(target);
        var point = new Vector2(s.X, s.Y);

        // A key held with no finger down aims at nothing and does not run the deferred action.
        int ran = 0;
        board.action = () => ran++;
        b.G.Host.Input.State.KeysDown.Add(Key.Space);
        // The pointer goes down together with the key. Nothing aims after 0.1 seconds but the wall
        // does after 0.3, so the rest ends between the two.
        b.PointerAt(point, true);
        b.Step(0.1f);
        Assert.False(b.Module.IsFireOnCommand);
        Assert.False(board.rectAim!.Node.ActiveSelf);
        Assert.Equal(0, ran);
        b.Step(0.2f);
        Assert.True(b.Module.IsFireOnCommand);
        Assert.True(board.rectAim.Node.ActiveSelf);
        b.Step(0.8f);
        var marker = board.rectAim.WorldRect.Center;
        Assert.InRange(Vector2.Distance(marker, b.Engine.Input.PointerCanvas), 0, 2);
        var gun = b.WallCannon(2)!;
        var d = target - gun.Node.Position;
        // Yaw measured from +Z towards +X, hence X before Z in Atan2. Normalising brings it into
        // one range before it is compared with the gun's angle, within one degree.
        float want = Angles.Normalize(MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg);
        Assert.InRange(Angles.ToEuler(gun.Node.Rotation).Y, want - 1, want + 1);

        // Below the aim line (over the grid) the aim stops.
        var low = b.Camera.WorldToScreen(new Vector3(-30, 5, -136));
        b.PointerAt(new Vector2(low.X, low.Y), true);
        b.Step(0.1f);
        Assert.False(b.Module.IsFireOnCommand);
        Assert.False(board.rectAim.Node.ActiveSelf);

        // Released, with the key still down: the deferred action runs once.
        b.PointerAt(point, false);
        // The key is still down here, so it is the pointer's release that lets the deferred action
        // run; the second frame would expose a repeat.
        b.G.Host.StepFrames(2);
        Assert.Equal(1, ran);
        Assert.False(b.Module.IsFireOnCommand);
        b.G.Host.Input.State.KeysDown.Clear();

        // A press on the buy button never aims.
        var centre = board.btnBuy!.Node.GetComponent<Keepfire.Engine.UI.RectTransform>()!.WorldRect.Center;
        b.PointerAt(centre, true);
        // Half a second is longer than the rest after which a hold on the field began to aim, so
        // the button's position is what prevents it.
        b.Step(0.5f);
        Assert.False(b.Module.IsFireOnCommand);
        b.PointerAt(centre, false);
        b.G.Host.StepFrames(2);
    }

    [Fact]
    public void The_figures_are_formatted_only_when_they_change()
    {
        var (b, board) = Start();
        using var _ = b;
        var coin = board.txtCoin!.Text;
        var price = board.txtBuyCost!.Text;
        var speed = board.txtSpeedUpTime!.Text;
        b.G.Host.StepFrames(5);
        // Assert.Same compares references: a string formatted again with equal characters would
        // fail, which is how needless formatting shows up.
        Assert.Same(coin, board.txtCoin.Text);
        Assert.Same(price, board.txtBuyCost.Text);
        Assert.Same(speed, board.txtSpeedUpTime.Text);
        Assert.False(board.goSpeedEff!.ActiveSelf);

        b.Client.Player.Coin += 12345;
        b.Client.Game.DoubleSpeedTime = 90;
        b.G.Host.StepFrames(1);
        Assert.NotEqual(coin, board.txtCoin.Text);
        // One frame may already have taken the 90 seconds below the full minute and a half, so
        // 01:29 is accepted beside 01:30.
        Assert.Matches("^01:(29|30)$", board.txtSpeedUpTime.Text);
        Assert.True(board.goSpeedEff.ActiveSelf);
        var shown = board.txtSpeedUpTime.Text;
        b.G.Host.StepFrames(3);
        // The same second: the same string.
        Assert.Same(shown, board.txtSpeedUpTime.Text);
    }

    [Fact]
    public void The_plus_buttons_of_the_counters_open_the_free_coin_and_diamond_offers_and_the_bank_icon_the_bank()
    {
        var (b, board) = Start();
        using var _ = b;
        board.btnAdsCoin.OnClick.Invoke();
        b.G.Host.StepFrames(2);
        Assert.NotNull(ModMenu.Ins!.TopGroup?.Find<AdsCoinDialog>());
        // Closed before the next button, so that TopGroup can only be the dialog that button
        // opened.
        ModMenu.Ins.TopGroup!.Close();
        board.btnAdsDiamond.OnClick.Invoke();
        b.G.Host.StepFrames(2);
        Assert.NotNull(ModMenu.Ins!.TopGroup?.Find<AdsDiamondDialog>());
        ModMenu.Ins.TopGroup!.Close();
        board.btnBank.OnClick.Invoke();
        b.G.Host.StepFrames(2);
        Assert.NotNull(ModMenu.Ins!.TopGroup?.Find<BankDialog>());
    }

    /// <summary>
    /// A target of 0 gives an empty bar even with 5 kills, 1 of 3 would be 0 in integer division,
    /// and 7 of 4 is held at a full bar.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 0f)]
    [InlineData(1, 3, 1f / 3)]
    [InlineData(7, 4, 1f)]
    public void The_rank_bar_divides_as_floating_point_and_guards_a_zero_target(int kills, int target, float fill) =>
        Assert.Equal(fill, MainBoard.RankProgress(kills, target), 4);
}
