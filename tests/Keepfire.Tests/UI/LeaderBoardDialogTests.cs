/*
 * Opens the leaderboard as a player would, through the main board's battle button, and compares
 * what it draws with the client's own state. Open builds the career board, shows the main board,
 * presses the button and steps frames, then hands back the board and the dialog. Cell reaches the
 * row view behind a list index. Each test owns the returned board and must dispose it.
 */
using Keepfire.Core;
using Keepfire.Engine.UI;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>The leaderboard screen on the real hub, opened from the main board's battle button.</summary>
public sealed class LeaderBoardDialogTests
{
    /// <summary>
    /// The before callback runs during the board's set-up, after the UI exists and before a screen
    /// is shown, so a test can change the score that the ranking is later read from.
    /// </summary>
    static (CareerBoard B, LeaderBoard Dialog) Open(Action<Client>? before = null)
    {
        var b = new CareerBoard(wall: new[] { 10, 0, 0, 0, 0 }, before: c => { Keepfire.UI.UI.Create(); before?.Invoke(c); });
        var board = MainBoard.Show()!.Find<MainBoard>()!;
        b.Step(3);
        board.btnBattle.OnClick.Invoke();
        b.Step(3);
        var dialog = ModMenu.Ins!.Pages[^1].Last!.Find<LeaderBoard>();
        Assert.NotNull(dialog);
        return (b, dialog!);
    }

    /// <summary>
    /// Works only for an index that has a view at the moment; the null-forgiving operators turn a
    /// missing row into an exception rather than a failed assert.
    /// </summary>
    static RankingItem Cell(LeaderBoard d, int index) => d.list.ViewFor(index)!.GetComponent<RankingItem>()!;

    [Fact]
    public void The_battle_button_opens_the_ranked_list_with_medals_for_the_first_three_and_the_player_below_it()
    {
        var (b, d) = Open();
        using var _ = b;
        var client = b.Client;
        Assert.Equal(20, d.list.Count);
        Assert.Equal(client.Battle!.CurrentRanking, d.MyRanking);
        // Five rows cover both sides of the medal boundary: indexes 0 to 2 show the picture, while
        // 3 and 4 show the texts "4" and "5".
        for (int i = 0; i < 5; i++)
        {
            var cell = Cell(d, i);
            var e = d.Entries[i];
            Assert.Same(e, cell.info);
            Assert.Equal(i < 3, cell.imgRanking.Node.ActiveSelf);
            Assert.Equal(i >= 3, cell.txtRanking.Node.ActiveSelf);
            if (i >= 3) Assert.Equal((i + 1).ToString(), cell.txtRanking.Text);
            Assert.Equal("Captain_" + e.Nickname, cell.txtNickname.Text);
            Assert.Equal("Score: " + e.Score, cell.txtScore.Text);
            Assert.Equal("Attack: " + SUtility.FormatBigNum(e.ATK, 2), cell.txtATK.Text);
            Assert.False(cell.IsMine);
        }
        // The player's own line: below the list, with the wall's attack.
        Assert.True(d.MyRanking > 20);
        // A rank past 20 has no row among the twenty, so the line below must show it as a number.
        Assert.Equal(d.MyRanking.ToString(), d.txtMyRanking.Text);
        Assert.False(d.imgMyRanking.Node.ActiveSelf);
        Assert.Equal("Captain_" + client.Player.Nickname, d.txtMyNickname.Text);
        Assert.Equal("ATK:" + SUtility.FormatBigNum(client.Player.CurrentATK, 2), d.txtMyATK.Text);
        Assert.True(client.Player.CurrentATK > 0);
        Assert.Equal("200", d.txtMyScore.Text);
    }

    [Fact]
    public void A_player_on_the_list_has_the_lit_line_and_a_medal_for_the_top_three()
    {
        var (b, d) = Open(c => c.Battle!.CurrentScore = 99999);
        using var _ = b;
        Assert.Equal(1, d.MyRanking);
        Assert.True(d.imgMyRanking.Node.ActiveSelf);
        Assert.False(d.txtMyRanking.Node.ActiveSelf);
        Assert.True(Cell(d, 0).IsMine);
        Assert.Equal(LeaderBoard.MineTint, Cell(d, 0).imgBack.Color);
        Assert.False(Cell(d, 1).IsMine);
        Assert.Equal(LeaderBoard.RowTint, Cell(d, 1).imgBack.Color);
    }

    [Fact]
    public void The_match_button_hands_over_to_matching_and_the_back_key_closes_the_leaderboard_alone()
    {
        var (b, d) = Open();
        using var _ = b;
        void Press() => d.Node.FindDeep("BtnMatching")!.GetComponent<Button>()!.OnClick.Invoke();
        // Emptied, the seam says once that nothing takes the press (the matching dialog fills it as built).
        b.Client.Seams.Matching.Fill(null);
        Press();
        // The second press gives Assert.Single its meaning: a message logged per press would be
        // found twice.
        Press();
        Assert.Single(b.G.Engine.Logger.Entries(), e => e.Message.StartsWith("[Seams] Matching is not filled", StringComparison.Ordinal));
        int matched = 0;
        b.Client.Seams.Matching.Fill(() => matched++);
        Press();
        Assert.Equal(1, matched);

        // Dispatch must report the key as handled; afterwards the main board's group is the last
        // one again.
        Assert.True(Keepfire.UI.UI.Ins!.Node.GetComponent<BackKeyDispatcher>()!.Dispatch());
        b.Step(2);
        Assert.Null(ModMenu.Ins!.Pages[^1].Last!.Find<LeaderBoard>());
        Assert.NotNull(ModMenu.Ins.Pages[^1].Last!.Find<MainBoard>());
    }
}
