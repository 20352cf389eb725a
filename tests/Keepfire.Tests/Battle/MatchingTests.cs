/*
 * Walks both ways into a battle, the search from the leaderboard and the challenger who turns up
 * on the main board, by pressing buttons, stepping game time and reading the open dialogs, the
 * game mode and the matched rival. Each test opens a Board, which sets up the scene and the random
 * source before it shows the main board, because the challenge times are drawn from that source.
 * Tests of the search then call OpenLeaderBoard and press "BtnMatching"; tests of the challenge
 * script two draws and step to known points of the cycle. A start that succeeds ends in
 * OnlyTheBattleBoard, a failed or cancelled one on the board it came from.
 */
using Keepfire.Battle;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Testing;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.Battle;

/// <summary>
/// Matching from the leaderboard and the main board's challenge offer, on the real hub and the real career
/// board; the battle scene is a stand-in named "Battle" (or missing, to see the start fail safely).
/// </summary>
public sealed class MatchingTests
{
    /// <summary>The scripted decimals first, then a seeded sequence: the board keeps drawing while the test waits.</summary>
    sealed class Scripted : IRandomSource
    {
        readonly Queue<double> doubles;
        /// <summary>
        /// A fixed seed, so the draws after the scripted ones are the same on every run.
        /// </summary>
        readonly Random rest = new(7);

        public Scripted(params double[] values) => doubles = new Queue<double>(values);

        /// <summary>
        /// Whole numbers come from the seeded sequence and leave the queue alone, so an integer
        /// draw can't use up a scripted decimal.
        /// </summary>
        public int Next(int minInclusive, int maxExclusive) => rest.Next(minInclusive, maxExclusive);

        public double NextDouble() => doubles.Count > 0 ? doubles.Dequeue() : rest.NextDouble();
    }

    sealed class Board : IDisposable
    {
        public readonly CareerBoard B;
        public readonly MainBoard Main;
        public int BattleBuilt;

        public Board(bool battleScene = true, IRandomSource? script = null)
        {
            B = new CareerBoard(wall: new[] { 10, 0, 0, 0, 0 }, before: c => Keepfire.UI.UI.Create());
            if (battleScene)
                B.Engine.Scenes.Register(GameModule.BattleScene, _ =>
                {
                    BattleBuilt++;
                    new Node("BattleRoot");
                });
            // Must come before the main board is shown: the first decimal sets when the challenger
            // comes, the second how long it stays.
            if (script is not null) B.Engine.Random.Use(script);
            Main = MainBoard.Show()!.Find<MainBoard>()!;
            // This tenth of a second counts towards the challenge cycle, so a test's own steps
            // start from about 0.1 s.
            B.Step(0.1f);
        }

        public Client Client => B.Client;
        public BattleModule Battle => B.Client.Battle!;
        public GameModule Game => B.Client.Game;
        public Button ChallengeButton => Main.Node.FindDeep("BtnChallenge")!.GetComponent<Button>()!;
        public AIChallengeController Offer => ChallengeButton.Node.GetComponent<AIChallengeController>()!;
        public bool Dot => Offer.redPoint!.IsShown;
        /// <summary>
        /// Looks in the topmost menu group alone: null means that T isn't on top, even if it is
        /// open further down.
        /// </summary>
        public T? Top<T>() where T : Behaviour => ModMenu.Ins!.TopGroup?.Find<T>();
        /// <summary>
        /// True when the key was acted on, as when it cancels a search; false while a scene loads.
        /// </summary>
        public bool BackKey() => Keepfire.UI.UI.Ins!.Node.GetComponent<BackKeyDispatcher>()!.Dispatch();

        public LeaderBoard OpenLeaderBoard()
        {
            Main.btnBattle.OnClick.Invoke();
            B.Step(0.1f);
            return Top<LeaderBoard>()!;
        }

        /// <summary>
        /// Raises the click event directly, with no pointer and no frame, so two calls in a row are
        /// a double press within one frame.
        /// </summary>
        public static void Press(Behaviour dialog, string button) => dialog.Node.FindDeep(button)!.GetComponent<Button>()!.OnClick.Invoke();

        public void Dispose() => B.Dispose();
    }

    [Fact]
    public void Matching_waits_its_random_time_then_starts_one_battle_against_the_nearest_rival_even_on_a_double_press()
    {
        using var f = new Board();
        var leader = f.OpenLeaderBoard();
        // The wait is drawn from [1.5, 3] s: 0.5 of the way is 2.25 s.
        f.B.Engine.Random.Use(new Scripted(0.5));
        Board.Press(leader, "BtnMatching");
        Board.Press(leader, "BtnMatching");
        var dialog = f.Top<MatchingDialog>();
        Assert.NotNull(dialog);
        // The second press must not have stacked another dialog on the first.
        Assert.Single(ModMenu.Ins!.TopPage!.Groups, g => g.Find<MatchingDialog>() is not null);
        Assert.Equal(2.25f, dialog!.loadTime, 3);

        // Just short of the 2.25 s: no rival is chosen before the wait is over, so a cancel up to
        // here has nothing to undo.
        f.B.Step(2.1f);
        Assert.False(dialog.isLoad);
        Assert.Null(f.Battle.CurMatchPlayer);
        Assert.True(dialog.btnCancel.IsInteractable());

        // Frame by frame: the load is asked for in one frame and finished at the end of a later one.
        Assert.True(f.B.G.Host.StepUntil(() => dialog.isLoad, 15));
        Assert.True(f.Game.IsLoadingScene);
        var rival = f.Battle.CurMatchPlayer;
        Assert.NotNull(rival);
        Assert.Equal(5, rival!.Cannon.Count);
        // The mode changes as the load begins, not when the scene is ready.
        Assert.Equal(GameMode.Battle, f.Game.Mode);
        // Loading: the cancel is greyed and the back key is swallowed.
        Assert.False(dialog.btnCancel.IsInteractable());
        Assert.False(f.BackKey());
        dialog.BtnCancel();
        // No second search can open while the battle loads. The direct cancel just before must
        // have no effect either: the same rival is still matched at the end.
        Assert.Null(MatchingDialog.Show());

        Assert.True(f.B.G.Host.StepUntil(() => !f.Game.IsLoadingScene, 30));
        f.B.Step(0.5f);
        Assert.Equal(1, f.BattleBuilt);
        Assert.Equal("BattleRoot", Assert.Single(f.B.Engine.Scenes.Active.Roots).Name);
        // The switch closed the matching dialog, the leaderboard and the main board; the rival is the battle's.
        OnlyTheBattleBoard();
        Assert.Same(rival, f.Battle.CurMatchPlayer);
    }

    /// <summary>
    /// One page holding one group: any menu dialog left open by the scene switch fails this.
    /// </summary>
    static void OnlyTheBattleBoard()
    {
        var page = Assert.Single(ModMenu.Ins!.Pages);
        Assert.NotNull(Assert.Single(page.Groups).Find<BattleBoard>());
    }

    [Fact]
    public void On_the_real_battle_field_the_matched_rival_fields_the_cannons_drawn_for_it()
    {
        using var f = new Board(battleScene: false);
        Keepfire.Battle.Field.BattleScene.Register(f.B.Engine);
        Board.Press(f.OpenLeaderBoard(), "BtnMatching");
        Assert.True(f.B.G.Host.StepUntil(() => f.Battle.CurMatchPlayer is not null, 300));
        // Taken as soon as it is drawn, before the scene is up, so the check below shows that the
        // field uses this very rival and draws no new one.
        var rival = f.Battle.CurMatchPlayer!;
        Assert.True(f.B.G.Host.StepUntil(() => !f.Game.IsLoadingScene, 30));
        f.B.Step(0.5f);
        OnlyTheBattleBoard();
        var sides = new List<Keepfire.Battle.Field.BattleWeaponBaseManager>();
        foreach (var root in f.B.Engine.Scenes.Active.Roots)
        {
            var found = new List<Keepfire.Battle.Field.BattleWeaponBaseManager>();
            root.GetComponentsInChildren(found);
            sides.AddRange(found);
        }
        var theirs = Assert.Single(sides, s => !s.IsPlayerOwn);
        // Sorted on both sides and without zeros: the levels must agree, whatever position each
        // cannon stands in, and an empty position has no cannon.
        Assert.Equal(rival.Cannon.Where(l => l > 0).Order(), theirs.Cannons.Select(c => c.Data!.Level).Order());
        // The fixture's wall is 10 and four empty positions, hence a single cannon.
        Assert.Equal(new[] { 10 }, Assert.Single(sides, s => s.IsPlayerOwn).Cannons.Select(c => c.Data!.Level));
    }

    [Fact]
    public void Cancelling_within_the_wait_leaves_everything_as_it_was_and_the_back_key_cancels_too()
    {
        using var f = new Board();
        var leader = f.OpenLeaderBoard();
        foreach (bool byKey in new[] { false, true })
        {
            Board.Press(leader, "BtnMatching");
            var dialog = f.Top<MatchingDialog>()!;
            // 1 s is inside the shortest wait of 1.5 s. The 4 s after the cancel outlast the
            // longest, 3 s, so a search still running would show itself. The second round also
            // proves that a cancelled search can be started again.
            f.B.Step(1f);
            if (byKey) Assert.True(f.BackKey());
            else dialog.BtnCancel();
            f.B.Step(4f);
            Assert.Null(MatchingDialog.Ins);
            Assert.Same(leader, f.Top<LeaderBoard>());
            Assert.Null(f.Battle.CurMatchPlayer);
            Assert.Equal(GameMode.Normal, f.Game.Mode);
            Assert.False(f.Game.IsLoadingScene);
            Assert.Equal(0, f.BattleBuilt);
        }
    }

    [Fact]
    public void Without_a_battle_scene_matching_logs_closes_and_leaves_the_player_on_the_board_unmatched()
    {
        using var f = new Board(battleScene: false);
        var leader = f.OpenLeaderBoard();
        Board.Press(leader, "BtnMatching");
        // Longer than the longest wait of 3 s, so the start has been tried whatever was drawn.
        f.B.Step(3.5f);
        Assert.True(f.B.G.Logged("[Matching] the battle could not start"));
        Assert.Null(MatchingDialog.Ins);
        Assert.Same(leader, f.Top<LeaderBoard>());
        // The rival drawn for the failed start is dropped and the mode is back to normal; a
        // leftover of either would look like a battle under way.
        Assert.Null(f.Battle.CurMatchPlayer);
        Assert.Equal(GameMode.Normal, f.Game.Mode);
        Assert.False(f.Game.IsLoadingScene);
        Assert.Equal(1f, f.B.Engine.Time.TimeScale);
        // A new search may start.
        Assert.NotNull(MatchingDialog.Show());
    }

    [Fact]
    public void On_a_fresh_save_the_opponent_reads_the_empty_firing_positions_as_empty()
    {
        // A bare host rather than Board, whose wall has a cannon: here the firing positions must
        // be those of a new save.
        using var g = new GameHost();
        var client = g.StartClient();
        Assert.All(client.Cannon.weaponCannonList, l => Assert.Equal(0, l));
        // Every move of a level scripted to 0: five empty positions, no attack.
        g.Engine.Random.Use(new ScriptedRandom().Ints(0, 0, 0, 0, 0));
        var rival = client.LeaderBoard!.MatchPlayer();
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, rival.Cannon);
        Assert.Equal(0m, rival.ATK);
        // Reading an empty position must not log a missing cannon row.
        Assert.Empty(g.Errors());
    }

    // ---- the challenge ----

    [Fact]
    public void A_challenger_comes_into_each_cycle_once_and_stays_until_its_end_with_the_red_dot_on()
    {
        // Comes at 10 + 0.2 × 5 = 11 s, leaves at 11 + 3 + 0.5 × 3 = 15.5 s.
        using var f = new Board(script: new Scripted(0.2, 0.5));
        var offer = f.Offer;
        Assert.Equal((11f, 15.5f), (offer._challengeTime, offer._challengeObsoleteTime));

        // With the 0.1 s from the set-up the cycle stands at 10.8 s, before the arrival at 11. The
        // later steps bring it to 11.2 (arrived), 15.4 (still there) and 15.8 (gone at 15.5).
        f.B.Step(10.7f);
        Assert.False(f.Dot);
        Assert.Null(f.Battle.ChallengePlayer);
        f.B.Step(0.4f);
        Assert.True(f.Dot);
        var challenger = f.Battle.ChallengePlayer;
        Assert.NotNull(challenger);
        f.B.Step(4.2f);
        Assert.Same(challenger, f.Battle.ChallengePlayer);
        f.B.Step(0.4f);
        Assert.False(f.Dot);
        Assert.Null(f.Battle.ChallengePlayer);
        // The next cycle: its own draw, and again a quiet start.
        Assert.InRange(offer._challengeTime, 10f, 15f);
        // The script is used up by now, so the new times come from the seeded sequence and only
        // their ranges can be checked: arrival at 10 to 15 s, a stay of 3 to 6 s.
        Assert.InRange(offer._challengeObsoleteTime - offer._challengeTime, 3f, 6f);
        StepToNext(f);
    }

    // From early in a cycle: the dot stays off until the cycle's challenge time, then comes on.
    static void StepToNext(Board f)
    {
        var offer = f.Offer;
        // The caller must be at the start of a cycle; later on, the arrival might already have
        // passed and the first step would be wrong or negative.
        Assert.InRange(offer._challengeTimer, 0f, 0.5f);
        // Stops 0.1 s before the arrival; the next 0.2 s lands 0.1 s after it.
        f.B.Step(offer._challengeTime - offer._challengeTimer - 0.1f);
        Assert.False(f.Dot);
        Assert.Null(f.Battle.ChallengePlayer);
        f.B.Step(0.2f);
        Assert.True(f.Dot);
        Assert.NotNull(f.Battle.ChallengePlayer);
    }

    [Fact]
    public void The_button_without_a_challenger_shows_a_tip_and_opens_nothing()
    {
        using var f = new Board();
        // Only 0.1 s into the cycle, and no challenger comes before 10 s.
        f.ChallengeButton.OnClick.Invoke();
        f.B.Step(0.1f);
        Assert.Null(ChallengeDialog.Ins);
        Assert.Same(f.Main, f.Top<MainBoard>());
        Assert.Equal("No challenger yet", CommonTip.Ins!.Content.Text);
    }

    [Fact]
    public void The_open_invitation_holds_the_cycle_and_declining_sends_the_challenger_away_at_once()
    {
        using var f = new Board(script: new Scripted(0.2, 0.5));
        // About 11.6 s into the cycle: the challenger came at 11 and would leave at 15.5.
        f.B.Step(11.5f);
        var challenger = f.Battle.ChallengePlayer!;
        f.ChallengeButton.OnClick.Invoke();
        var dialog = f.Top<ChallengeDialog>()!;
        Assert.Equal(challenger.Nickname + " challenges you!\nWill you accept?", dialog.txtDesc.Text);
        Assert.True(f.Offer.IsOpenChallenge);
        // Long past the cycle's end, the challenger is still there under the open dialog.
        f.B.Step(20f);
        Assert.Same(challenger, f.Battle.ChallengePlayer);

        Board.Press(dialog, "BtnDefuse");
        // Checked before any frame is stepped: declining itself clears the offer, while the dialog
        // is looked for only after the next step.
        Assert.False(f.Dot);
        Assert.Null(f.Battle.ChallengePlayer);
        f.B.Step(0.1f);
        Assert.Null(ChallengeDialog.Ins);
        Assert.False(f.Offer.IsOpenChallenge);
        // The cycle goes on from where it stood (≈11.6 of 15.5 s); only a new one brings the next challenger.
        f.B.Step(3.7f);
        // About 15.4 s, just before the old cycle ends; the next 0.4 s crosses 15.5 and a new
        // departure time is drawn.
        Assert.False(f.Dot);
        Assert.Equal(15.5f, f.Offer._challengeObsoleteTime);
        f.B.Step(0.4f);
        Assert.NotEqual(15.5f, f.Offer._challengeObsoleteTime);
        StepToNext(f);
    }

    [Fact]
    public void Accepting_fights_that_challenger_behind_the_loading_page_once_even_on_a_double_press()
    {
        using var f = new Board(script: new Scripted(0.2, 0.5));
        f.B.Step(11.5f);
        var challenger = f.Battle.ChallengePlayer!;
        f.ChallengeButton.OnClick.Invoke();
        var dialog = f.Top<ChallengeDialog>()!;
        // Three presses with no frame between them: the first decides, and neither the second
        // accept nor the late decline may change the match or start another load.
        Board.Press(dialog, "BtnOK");
        Board.Press(dialog, "BtnOK");
        Board.Press(dialog, "BtnDefuse");
        Assert.Same(challenger, f.Battle.CurMatchPlayer);
        Assert.True(f.Game.IsLoadingScene);
        Assert.True(ModLoad.Ins!.Pages.Count > 0);

        Assert.True(f.B.G.Host.StepUntil(() => !f.Game.IsLoadingScene, 30));
        f.B.Step(0.5f);
        Assert.Equal(1, f.BattleBuilt);
        Assert.Equal(GameMode.Battle, f.Game.Mode);
        Assert.Same(challenger, f.Battle.CurMatchPlayer);
        OnlyTheBattleBoard();
        // The loading page must go once the battle is up, or it would stay over the battle board.
        Assert.Empty(ModLoad.Ins.Pages);
    }

    [Fact]
    public void Accepting_without_a_battle_scene_keeps_the_board_and_the_challenger_waiting()
    {
        using var f = new Board(battleScene: false, script: new Scripted(0.2, 0.5));
        f.B.Step(11.5f);
        var challenger = f.Battle.ChallengePlayer!;
        f.ChallengeButton.OnClick.Invoke();
        Board.Press(f.Top<ChallengeDialog>()!, "BtnOK");
        f.B.Step(0.1f);
        Assert.Null(ChallengeDialog.Ins);
        Assert.Same(f.Main, f.Top<MainBoard>());
        Assert.Null(f.Battle.CurMatchPlayer);
        // A failed start costs the player nothing: the match is undone but the offer stands.
        Assert.Same(challenger, f.Battle.ChallengePlayer);
        // The flag has to drop with the dialog, because the cycle is held for as long as the
        // invitation is open.
        Assert.False(f.Offer.IsOpenChallenge);
        Assert.Equal(GameMode.Normal, f.Game.Mode);
    }
}
