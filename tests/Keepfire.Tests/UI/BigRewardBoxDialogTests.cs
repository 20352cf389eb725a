using Keepfire.Board;
using Keepfire.Engine.Input;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>A big box of the grid opened through its offer: tapped on the board, paid by a video or by diamonds.</summary>
public sealed class BigRewardBoxDialogTests
{
    // 10 is the highest level obtained: boxes hold its FreeBoxCannonLv, 6, and the offer costs its BonusCost.
    static CareerBoard Board(int[] grid) =>
        new(grid: grid, before: c =>
        {
            Keepfire.UI.UI.Create();
            LocalizationStartup.Run("en");
            c.Cannon.spawnRewardBoxTime = float.MaxValue;
            c.Cannon.ReFreshUnlockMaxCannonData(c.Cannon.GetCannonData(10)!);
        });

    static int Cost(CareerBoard b) => b.Module.UnlockMaxCannonData.BonusCost;

    static string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    static BigRewardBoxDialog? Open() => ModMenu.Ins!.TopGroup?.Find<BigRewardBoxDialog>();

    /// <summary>Taps the big box of a cell on the board: the box goes and its offer opens.</summary>
    static BigRewardBoxDialog TapBox(CareerBoard b, int cell)
    {
        Assert.NotNull(b.Grid.RestingList[cell].Content?.GetComponent<RewardBox>());
        b.Tap(b.CellPos(cell));
        b.G.Host.Step();
        Assert.Null(b.Grid.RestingList[cell].Content);
        Assert.Equal(CannonModule.EmptyCell, b.Module.restCannonList[cell]);
        return Open() ?? throw new Xunit.Sdk.XunitException("the big box's offer did not open");
    }

    static int Video(CareerBoard b, int call, string reply)
    {
        var p = b.G.Platform;
        var record = p.CallsOf("showVideoAds").ElementAt(call);
        p.Answer((int)record.Args[1]!, "{}");
        b.G.Host.Step();
        p.Answer((int)record.Args[2]!, reply);
        b.G.Host.StepFrames(2);
        return b.GridLevels().Count(l => l == 6);
    }

    // The headless host has no font files; everything else it logs as an error counts.
    static IEnumerable<string> GameErrors(CareerBoard b) =>
        b.G.Errors().Select(e => e.Message).Where(m => !m.StartsWith("font file missing", StringComparison.Ordinal));

    static void Escape(CareerBoard b)
    {
        b.G.Host.Input.State.KeysDown.Add(Key.Escape);
        b.G.Host.Step();
        b.G.Host.Input.State.KeysDown.Remove(Key.Escape);
        b.G.Host.StepFrames(2);
    }

    [Fact]
    public void A_big_box_restored_from_the_save_opens_by_video_into_as_many_cannons_as_there_are_free_cells()
    {
        // The box's own cell and two more free: three cannons.
        using var b = Board(new[] { -2, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0 });
        b.G.Platform.Returns("isVideoAdsReady", true);
        b.Step(0.5f);
        var dialog = TapBox(b, 0);
        b.G.Host.Step();
        // The box is gone from the file too, whatever is chosen.
        Assert.Equal(0, b.G.ReadSave()["ModCannon"]["RestCannonList"][0].OptInt(-9));
        Assert.Equal("x" + Cost(b), dialog.txtDiamondCost.Text);
        Assert.Equal(6, dialog.imgCannon.Level);
        Assert.Equal("Open it for up to 4 Lv.6 cannons, one for each free cell.", dialog.txtLine.Text);
        UnlockCannonTests.AssertTextsFit(dialog.Group!, "en");

        int diamonds = b.Client.Player.Diamond;
        dialog.BtnAds();
        Assert.Equal(0, Video(b, 0, "{\"Status\":false}"));
        Assert.Same(dialog, Open());
        dialog.BtnAds();
        Assert.Equal(3, Video(b, 1, "{\"Status\":true}"));
        Assert.Null(Open());
        Assert.Equal(new[] { 6, 1, 1, 1, 1, 1, 1, 1, 1, 1, 6, 6 }, b.Module.restCannonList);
        Assert.Equal(diamonds, b.Client.Player.Diamond);
        Assert.Empty(GameErrors(b));

        try
        {
            foreach (var lang in new[] { "zh", "zht" })
            {
                LocalizationStartup.Run(lang);
                var shown = BigRewardBoxDialog.Show(b.Module.GetCannonData(6)!, _ => { })!;
                b.G.Host.StepFrames(2);
                UnlockCannonTests.AssertTextsFit(shown, lang);
                shown.Close();
            }
        }
        finally { LocalizationStartup.Run("en"); }
    }

    [Fact]
    public void Diamonds_open_a_big_box_only_when_the_player_has_enough_and_a_short_purse_loses_the_box_for_a_tip()
    {
        using var b = Board(new[] { -2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, -2 });
        b.Step(0.5f);
        var player = b.Client.Player;
        int cost = Cost(b);
        Assert.True(cost > 0);

        player.Diamond = cost - 1;
        TapBox(b, 0).BtnDiamond();
        b.G.Host.StepFrames(2);
        Assert.Null(Open());
        Assert.Equal("Not enough diamonds", Tip);
        Assert.Equal(cost - 1, player.Diamond);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, -2 }, b.Module.restCannonList);

        player.Diamond = cost + 5;
        TapBox(b, 11).BtnDiamond();
        b.G.Host.StepFrames(2);
        Assert.Equal(5, player.Diamond);
        Assert.Equal(new[] { 6, 6, 6, 6, 0, 0, 0, 0, 0, 0, 0, 0 }, b.Module.restCannonList);
        Assert.Equal(5, b.G.ReadSave()["ModPlayer"]["Diamond"].OptInt(-1));
    }

    [Fact]
    public void A_big_box_pays_once_a_video_finishing_after_the_back_key_pays_and_a_second_video_pays_nothing()
    {
        using var b = Board(new[] { -2, 0, 0, 0, 0, 0, 0, 0, 0, 0, -2, 0 });
        b.G.Platform.Returns("isVideoAdsReady", true);
        b.Step(0.5f);

        // Closed without a choice: nothing, and the box is gone.
        TapBox(b, 10);
        Escape(b);
        Assert.Null(Open());
        Assert.Equal(new[] { -2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, b.Module.restCannonList);

        // Two videos from one offer, the dialog closed meanwhile: the first watched one opens the box, once.
        var dialog = TapBox(b, 0);
        dialog.BtnAds();
        dialog.BtnAds();
        Escape(b);
        Assert.Null(Open());
        Assert.Equal(4, Video(b, 0, "{\"Status\":true}"));
        Assert.Equal(4, Video(b, 1, "{\"Status\":true}"));
        Assert.Equal(new[] { 6, 6, 6, 6, 0, 0, 0, 0, 0, 0, 0, 0 }, b.Module.restCannonList);
        Assert.Empty(GameErrors(b));
    }
}
