/*
 * Plays the rank dialogs of the career board as a player would and checks rank, diamonds, tip,
 * open pages and save along the way. CareerDialogs builds the running game and turns taps, key
 * presses and video replies into input and frames. The path runs from the rank badge to the career
 * dialog, then the rank-change dialog and, after a new best rank, the reward dialog. Open dialogs
 * are found through static members such as Ins, so they are looked up again after an opening. The
 * last test sets up its own host, as it needs a shortened rank table.
 */
using System.Numerics;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Board;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>
/// The career board with the menu layer and the main board, videos ready on the scripted platform; the
/// player reaches every rank dialog through the pointer, from the rank badge.
/// </summary>
sealed class CareerDialogs : IDisposable
{
    public readonly CareerBoard B;
    public readonly MainBoard Board;

    /// <summary>
    /// The hook in before runs while the career board is being built, ahead of MainBoard.Show, so a
    /// test can change kills or shop levels before the main board and its badge exist. Without a
    /// wall argument the wall is five zeros.
    /// </summary>
    public CareerDialogs(int[]? wall = null, Action<Client>? before = null, string? saveFile = null)
    {
        B = new CareerBoard(wall: wall ?? new int[5], saveFile: saveFile, before: c =>
        {
            // The UI comes before the caller's hook, so the hook may already rely on it.
            Keepfire.UI.UI.Create();
            before?.Invoke(c);
        });
        B.G.Platform.Returns("isVideoAdsReady", true);
        Board = MainBoard.Show()!.Find<MainBoard>()!;
        Step(3);
    }

    public PlayerModule Player => B.Client.Player;
    public Keepfire.Tests.Platform.ScriptedPlatform Platform => B.G.Platform;
    public void Step(int frames = 1) => B.G.Host.StepFrames(frames);

    /// <summary>
    /// Presses the centre of the node's rectangle on the screen, not the node itself, so the node
    /// needs a RectTransform and must be where a pointer can reach it. Down and up fall in separate
    /// frames, and two more frames let the dialogs react before the caller looks.
    /// </summary>
    public void Tap(Node node)
    {
        var r = node.GetComponent<RectTransform>()!.WorldRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        B.PointerAt(at, true);
        Step();
        B.PointerAt(at, false);
        Step(2);
    }

    public void Tap(Component c) => Tap(c.Node);

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second frame two calls in a
    /// row would look like one held key, which counts as a single press.
    /// </summary>
    public void Escape()
    {
        B.G.Host.Input.State.KeysDown.Add(Key.Escape);
        Step();
        B.G.Host.Input.State.KeysDown.Remove(Key.Escape);
        Step();
    }

    /// <summary>From the badge through the career dialog to the rank-change dialog.</summary>
    public ChangeRankDialog OpenChangeRank()
    {
        // Starts at the badge, so any dialog left over the board has to be closed first. A missing
        // dialog throws here, which tells a failed opening apart from a failed assertion in the
        // test.
        Tap(Board.btnRank!);
        var career = CareerDialog.Ins ?? throw new InvalidOperationException("the badge opened no career dialog");
        Tap(career.btnChangeRank);
        return ChangeRankDialog.Ins ?? throw new InvalidOperationException("no rank-change dialog");
    }

    /// <summary>
    /// Counts the video requests since the platform was made and never goes down; to show that a
    /// press asked for none, compare it with a count taken before the press.
    /// </summary>
    public int Videos => Platform.CallsOf("showVideoAds").Count();

    /// <summary>The platform ends the last video with this reply (its start first).</summary>
    public void FinishVideo(bool watched)
    {
        // Callback 1 reports the start and callback 2 the end, each followed by a frame so the
        // game handles them in order. Answering callback 2 again by hand plays a repeated finish.
        Platform.Answer(Platform.CallbackId("showVideoAds", 1), "{}");
        Step();
        Platform.Answer(Platform.CallbackId("showVideoAds", 2), watched ? "{\"Status\":true}" : "{\"Status\":false}");
        Step();
    }

    /// <summary>
    /// Null while the tip is hidden, so comparing it with a text also proves that the tip is
    /// showing.
    /// </summary>
    public string? Tip => CommonTip.Ins is { } t && t.Node.ActiveSelf ? t.Content.Text : null;

    public static string T(string key) => LocalizedUtil.T(key);

    public void Dispose() => B.Dispose();
}

public sealed class CareerDialogTests
{
    /// <summary>
    /// The argument is pasted in as it stands and must be a whole JSON object. The random file name
    /// keeps tests from sharing a save; the caller deletes the file.
    /// </summary>
    static string SaveOf(string player)
    {
        string file = Path.Combine(Path.GetTempPath(), "keepfire-save-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{\"ModPlayer\":" + player + "}");
        return file;
    }

    /// <summary>
    /// With D diamonds at the start, taking rank 2 gives D + 5 and its watched video D + 10; the
    /// repeated finish leaves D + 10, in memory and in the save.
    /// </summary>
    [Fact]
    public void A_rank_up_short_of_the_kills_is_refused_and_at_the_target_it_is_taken_paying_the_rank_once_and_its_video_once_more()
    {
        using var f = new CareerDialogs();
        var p = f.Player;
        var dialog = f.OpenChangeRank();
        Assert.NotNull(CareerDialog.Ins);
        Assert.Equal(2, dialog.nextRankData!.Rank);
        // Grey is only a look: the button still takes the press below and answers it with the
        // refusal.
        Assert.True(UGUIGrey.IsGrey(dialog.imgUpRankBtn));

        // Refused: both dialogs close and the tip says why.
        f.Tap(dialog.btnUpRank);
        Assert.Null(ChangeRankDialog.Ins);
        Assert.Null(CareerDialog.Ins);
        Assert.Equal(CareerDialogs.T(LString.UI_CHANGERANKDIALOG_BTNUPRANK_1), f.Tip);
        Assert.Equal(1, p.CurrentRank.Rank);
        Assert.Equal(1, ModMenu.Ins!.TopPageGroupCount);

        // The kills of rank 1 are in: the button is in colour and takes the rank.
        p.DestroyEnemyNum = p.CurrentRank.UpgradeNum;
        // Read before the tap, so the checks below measure what was paid and don't depend on the
        // starting balance.
        int diamonds = p.Diamond;
        dialog = f.OpenChangeRank();
        Assert.False(UGUIGrey.IsGrey(dialog.imgUpRankBtn));
        f.Tap(dialog.btnUpRank);
        Assert.Equal(2, p.CurrentRank.Rank);
        // Taking a rank uses up the kills, so the next rank is counted from zero.
        Assert.Equal(0, p.DestroyEnemyNum);
        Assert.Equal(diamonds + 5, p.Diamond);
        Assert.Equal(CareerDialogs.T(LString.UI_CHANGERANKDIALOG_BTNUPRANK), f.Tip);
        // The test never asks for a save, so this shows that the rank-up wrote one by itself.
        var save = f.B.G.ReadSave()["ModPlayer"];
        Assert.Equal(2, save["CurrentRank"].AsInt());
        Assert.Equal(diamonds + 5, save["Diamond"].AsInt());

        // The new best rank shows what it brought, over the board alone.
        var reward = ModMenu.Ins!.TopGroup!.Find<RankRewardDialog>()!;
        Assert.Equal(2, ModMenu.Ins.TopPageGroupCount);
        Assert.Equal(p.GetRankData(1)!.RankName, reward.txtBeforeRank.Text);
        Assert.Equal(p.CurrentRank.RankName, reward.txtAfterRank.Text);
        Assert.Equal("+ 5", reward.txtDiamond.Text);
        Assert.Equal(LocalizedUtil.T(LString.UI_RANKREWARDDIALOG_ONENABLE, RankArt.Percent(0.02f)), reward.txtATKBuff.Text);
        // The badge shows the new rank.
        Assert.Equal(p.CurrentRank.RankName, f.Board.txtCurrentLevel!.Text);

        // The video pays the diamonds once more and closes the dialog; a second finish pays nothing.
        var rewardGroup = reward.Group!;
        f.Tap(reward.btnAds);
        Assert.Equal(1, f.Videos);
        f.FinishVideo(watched: true);
        Assert.Equal(diamonds + 10, p.Diamond);
        Assert.False(rewardGroup.IsOpen);
        f.Platform.Answer(f.Platform.CallbackId("showVideoAds", 2), "{\"Status\":true}");
        f.Step();
        Assert.Equal(diamonds + 10, p.Diamond);
        Assert.Equal(diamonds + 10, f.B.G.ReadSave()["ModPlayer"]["Diamond"].AsInt());
        Assert.Empty(Faults(f.B.G));
    }

    /// <summary>
    /// Follows one save: rank 3 with 40 diamonds goes down to 2, back to 3 for nothing, then to 4
    /// for 5 more, which makes 45, and by three videos down to 1. The best rank goes from 3 to 4
    /// and never falls.
    /// </summary>
    [Fact]
    public void Going_down_takes_a_watched_video_back_up_to_a_rank_reached_before_pays_nothing_and_rank_1_never_goes_down()
    {
        string save = SaveOf("{\"CurrentRank\":3,\"OnceMaxRank\":3,\"Diamond\":40}");
        // The fixture is declared inside the try, so it is disposed before the finally block
        // deletes the save it was loaded from.
        try
        {
            using var f = new CareerDialogs(saveFile: save);
            var p = f.Player;

            // A video not watched to the end changes nothing; the dialog closed at the press.
            f.Tap(f.OpenChangeRank().btnDownRank);
            Assert.Null(ChangeRankDialog.Ins);
            // Unlike a press on rank up, which closes both dialogs, going down leaves the career
            // dialog open.
            Assert.NotNull(CareerDialog.Ins);
            f.FinishVideo(watched: false);
            Assert.Equal(3, p.CurrentRank.Rank);

            // Closes the career dialog left standing, so the next OpenChangeRank can reach the
            // badge again.
            f.Escape();
            f.Tap(f.OpenChangeRank().btnDownRank);
            f.FinishVideo(watched: true);
            Assert.Equal(2, p.CurrentRank.Rank);
            Assert.Equal(3, p.OnceMaxRank.Rank);
            Assert.Equal(CareerDialogs.T(LString.UI_CHANGERANKDIALOG_BTNDOWNRANK_1), f.Tip);
            Assert.Equal(2, f.B.G.ReadSave()["ModPlayer"]["CurrentRank"].AsInt());
            f.Escape();

            // Back up to 3: no reward, no reward dialog.
            p.DestroyEnemyNum = p.CurrentRank.UpgradeNum;
            f.Tap(f.OpenChangeRank().btnUpRank);
            Assert.Equal(3, p.CurrentRank.Rank);
            // Rank 3 is no higher than the best rank of 3, so its reward counts as already taken.
            Assert.True(p.IsAlreadyGetReward);
            Assert.Equal(40, p.Diamond);
            Assert.Equal(1, ModMenu.Ins!.TopPageGroupCount);
            // Up to 4, a new best: paid once.
            p.DestroyEnemyNum = p.CurrentRank.UpgradeNum;
            f.Tap(f.OpenChangeRank().btnUpRank);
            Assert.Equal(45, p.Diamond);
            Assert.NotNull(ModMenu.Ins.TopGroup!.Find<RankRewardDialog>());
            f.Escape();

            // Down to 1 by videos; from there the press only says so and asks for no video.
            for (int rank = 4; rank > 1; rank--)
            {
                // Three rounds, 4 to 3, 3 to 2 and 2 to 1, each paid for with its own watched
                // video.
                f.Tap(f.OpenChangeRank().btnDownRank);
                f.FinishVideo(watched: true);
                f.Escape();
            }
            Assert.Equal(1, p.CurrentRank.Rank);
            int videos = f.Videos;
            f.Tap(f.OpenChangeRank().btnDownRank);
            Assert.Equal(CareerDialogs.T(LString.UI_CHANGERANKDIALOG_BTNDOWNRANK), f.Tip);
            Assert.Equal(videos, f.Videos);
            Assert.Equal(1, p.CurrentRank.Rank);
            Assert.Equal(4, p.OnceMaxRank.Rank);
        }
        finally { File.Delete(save); }
    }

    /// <summary>
    /// The count starts three short of the target, so real kills have to carry it over.
    /// Outlets.IsCanOpen is the permission to open unasked: opening by itself spends it, and a rank
    /// change returns it.
    /// </summary>
    [Fact]
    public void The_kill_that_meets_the_target_opens_the_rank_change_by_itself_once_per_rank_and_never_over_another_dialog()
    {
        // A strong wall on a field of rank-1 enemies: kills come every second or so.
        using var f = new CareerDialogs(wall: new[] { 12, 12, 12, 12, 12 },
            before: c => c.Player.DestroyEnemyNum = c.Player.CurrentRank.UpgradeNum - 3);
        var p = f.Player;
        int target = p.CurrentRank.UpgradeNum;

        // While the settings stand over the board the target is met in silence; the badge's dot lights.
        Assert.True(p.DestroyEnemyNum < target);
        var settings = SettingDialog.Show()!;
        Assert.True(f.B.G.Host.StepUntil(() => p.DestroyEnemyNum >= target, 60 * 60), "no kill reached the target");
        Assert.Null(ChangeRankDialog.Ins);
        Assert.True(f.Board.redPointRank!.IsShown);
        // An opening held back by another dialog does not spend the permission, which is why a
        // later kill can still open the rank change.
        Assert.True(p.Outlets.IsCanOpen);

        // Back on the board, the next kill opens it.
        settings.Close();
        // The target is already met here, so the test waits for one kill more than this count.
        int kills = p.DestroyEnemyNum;
        Assert.True(f.B.G.Host.StepUntil(() => p.DestroyEnemyNum > kills, 60 * 60), "no kill came");
        // The frame of the first kill opens it (a second kill may land in the same step).
        Assert.NotNull(ChangeRankDialog.Ins);
        Assert.False(p.Outlets.IsCanOpen);
        Assert.False(UGUIGrey.IsGrey(ChangeRankDialog.Ins!.imgUpRankBtn));
        // Opened from inside a physics step, it still pops in to its full size.
        f.Step(30);
        Assert.Equal(1f, ChangeRankDialog.Ins!.Node.FindDeep("Panel")!.LocalScale.X, 3);

        // Closed without taking the rank, it stays closed however many kills follow.
        f.Escape();
        Assert.Null(ChangeRankDialog.Ins);
        kills = p.DestroyEnemyNum;
        // Three further kills, all past the target, would each open the dialog again if the spent
        // permission were not checked.
        Assert.True(f.B.G.Host.StepUntil(() => p.DestroyEnemyNum >= kills + 3, 60 * 60));
        Assert.Null(ChangeRankDialog.Ins);
        Assert.Equal(1, ModMenu.Ins!.TopPageGroupCount);

        // Taken through the career dialog, the rank change gives the permission back.
        f.Tap(f.OpenChangeRank().btnUpRank);
        Assert.Equal(2, p.CurrentRank.Rank);
        Assert.True(p.Outlets.IsCanOpen);
        Assert.False(f.Board.redPointRank.IsShown);
    }

    /// <summary>
    /// Buff level 0 expects one call and level 1 expects none. The save stands at rank 4 with
    /// enough kills, so one press brings rank 5.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Closing_the_reward_of_rank_5_calls_for_the_shop_step_only_before_an_attack_buff_is_bought(int atkBuffLevel, bool raised)
    {
        string save = SaveOf("{\"CurrentRank\":4,\"OnceMaxRank\":4,\"DestroyEnemyNum\":1000}");
        try
        {
            using var f = new CareerDialogs(saveFile: save, before: c => c.Shop.MaxUnlockATKBuffLv = atkBuffLevel);
            int calls = 0;
            PlayerModule.EventOnOpenShop.Register((_, _) => calls++);
            f.Tap(f.OpenChangeRank().btnUpRank);
            var reward = ModMenu.Ins!.TopGroup!.Find<RankRewardDialog>()!;
            // Taking the rank raises nothing yet; the call comes with the closing of the reward
            // dialog.
            Assert.Equal(0, calls);
            var group = reward.Group!;
            f.Tap(reward.btnGet);
            Assert.False(group.IsOpen);
            Assert.Equal(raised ? 1 : 0, calls);
        }
        finally { File.Delete(save); }
    }

    /// <summary>
    /// The save has a high rank and large amounts, so the texts are long when they are measured
    /// against their boxes.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zht")]
    public void The_three_dialogs_fill_in_each_language_and_every_text_fits_its_box(string lang)
    {
        string save = SaveOf("{\"CurrentRank\":24,\"OnceMaxRank\":24,\"Coin\":123456789,\"Diamond\":1234,\"DestroyEnemyNum\":5000}");
        using var f = new CareerDialogs(saveFile: save);
        try
        {
            // The language is set before the dialogs open, so they fill their texts in it.
            LocalizationStartup.Run(lang);
            var p = f.Player;
            var change = f.OpenChangeRank();
            var career = CareerDialog.Ins!;
            f.Step(20);
            Assert.Equal(p.CurrentRank.RankName, career.txtRankName.Text);
            Assert.Equal(LocalizedUtil.T(LString.UI_CAREERDIALOG_KILLS, 5000, p.CurrentRank.UpgradeNum), career.txtKills.Text);
            // The bar stands at its full value of 1 once the kills reach the target.
            Assert.Equal(1f, career.sliExp.Value);
            Assert.Equal(SUtility.FormatBigNum(123456789, 2), career.txtCoin.Text);
            Assert.Contains("\n", career.txtATKBuff.Text);
            Assert.EndsWith(RankArt.Percent(f.B.Client.Game.ATKBuff), career.txtATKBuff.Text);
            Assert.Equal(p.GetRankData(25)!.RankName, change.txtNextRank.Text);
            Assert.Equal(SUtility.FormatBigNum(p.GetRankData(25)!.RecommendATK, 2), change.txtRecommendATK.Text);
            // An empty wall is short of the recommendation.
            Assert.Equal(RankArt.Short, change.txtRecommendATK.Color);
            Fits(career.Node);
            Fits(change.Node);

            f.Tap(change.btnUpRank);
            var reward = ModMenu.Ins!.TopGroup!.Find<RankRewardDialog>()!;
            f.Step(20);
            // Row 24 is named by number because the current rank is already 25 here.
            Assert.Equal(p.GetRankData(24)!.RankName, reward.txtBeforeRank.Text);
            Fits(reward.Node);
        }
        finally
        {
            // The language outlives the fixture, so it is put back even when an assertion fails.
            LocalizationStartup.Run("en");
            File.Delete(save);
        }
    }

    // What went wrong apart from the test assets' missing fonts and dictionaries.
    static IEnumerable<string> Faults(GameHost g)
    {
        // Messages are matched by how they start, so an error that merely mentions a font further
        // on is still reported. The second prefix is Chinese for "not found".
        foreach (var e in g.Errors())
            if (!e.Message.StartsWith("font file missing", StringComparison.Ordinal) && !e.Message.StartsWith("没有找到", StringComparison.Ordinal))
                yield return e.Message;
    }

    /// <summary>
    /// Measures the active texts only, with half a unit to spare for rounding. Lines are checked
    /// one by one against the width, and the whole content against the height.
    /// </summary>
    static void Fits(Node dialog)
    {
        var texts = new List<UIText>();
        dialog.GetComponentsInChildren(texts, includeInactive: false);
        // A dialog without texts would pass the loop below unchecked.
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var size = t.Rect.Size;
            var layout = t.Layout;
            foreach (var line in layout.Lines)
                Assert.True(line.Width <= size.X + 0.5f, t.Node.Name + ": \"" + line.Text + "\" does not fit its width " + size.X);
            Assert.True(layout.ContentHeight <= size.Y + 0.5f, t.Node.Name + ": \"" + t.Text + "\" does not fit its height " + size.Y);
        }
    }

    /// <summary>
    /// At rank 10 of 10 there is no row 11, so the dialog shows row 10 as the next one. Its button
    /// is grey in spite of 100000 kills, and a press closes the dialog and leaves the rank at 10.
    /// </summary>
    [Fact]
    public void At_the_top_of_a_rank_table_shorter_than_the_cannon_table_the_next_rank_shown_is_the_top_row()
    {
        // Ten ranks against fifty cannon levels.
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        try
        {
            // The table is cut in a private copy of the assets and written back before the host is
            // made from it; rows go from the end, which keeps ranks 1 to 10.
            string dataPath = Path.Combine(assets, "Data.json");
            var data = Keepfire.Framework.Json.JObject.Parse(File.ReadAllText(dataPath))!;
            var values = data["Rank"]["Values"].AsArray();
            while (values.Count > 10) values.RemoveAt(values.Count - 1);
            File.WriteAllText(dataPath, data.ToJsonString());

            using var g = new GameHost(assets, d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName),
                "{\"ModPlayer\":{\"CurrentRank\":10,\"OnceMaxRank\":10,\"DestroyEnemyNum\":100000}}"));
            // CareerDialogs does this setup elsewhere; here the engine, language, client and UI
            // are brought up by hand in that order.
            GameEngine.Current = g.Engine;
            LocalizationStartup.Run("en");
            var client = g.StartClient();
            Keepfire.UI.UI.Create();
            // Guards the premise: the case needs more cannon levels than ranks.
            Assert.Equal(50, client.Cannon.MaxCannonLevel);
            var group = ChangeRankDialog.Show()!;
            g.Host.StepFrames(2);
            var dialog = group.Find<ChangeRankDialog>()!;
            Assert.Equal(10, dialog.nextRankData!.Rank);
            Assert.Equal(client.Player.CurrentRank.RankName, dialog.txtNextRank.Text);
            Assert.True(UGUIGrey.IsGrey(dialog.imgUpRankBtn));
            // The same press as CareerDialogs.Tap, written out because this test has no such
            // fixture.
            var r = dialog.btnUpRank.Node.GetComponent<RectTransform>()!.WorldRect;
            g.Host.Input.State.PointerScreen = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            g.Host.Input.State.PointerDown = true;
            g.Host.Step();
            g.Host.Input.State.PointerDown = false;
            g.Host.StepFrames(2);
            Assert.Equal(10, client.Player.CurrentRank.Rank);
            Assert.False(group.IsOpen);
            Assert.Empty(Faults(g));
        }
        finally { Directory.Delete(assets, true); }
    }
}
