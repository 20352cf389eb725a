/*
 * Merges a pair of equal cannons by hand to reach a new level, then checks the unlock dialog, its
 * reward and the display stand. Board puts the pair in the first two cells, and MergePair drags
 * one onto the other and waits for the dialog. The reward is paid with the level itself; the
 * dialog's video button can pay it once more, and FinishVideo plays the platform's part in that.
 * The stand shows the buy level until an unlock dialog opens, then the highest level, turning on
 * real time. One test runs on its own copy of the assets with a shortened cannon table.
 */
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using Keepfire.Tests.Platform.Ads;
using Keepfire.UI;

namespace Keepfire.Tests.Board;

public sealed class UnlockCannonTests
{
    static CareerBoard Board(int pairOf, string? assets = null, RecordingAdAnalytics? analytics = null) =>
        new(grid: new[] { pairOf, pairOf }, assets: assets, before: c =>
        {
            Keepfire.UI.UI.Create();
            // The expected texts in these tests are English, so the language is set before each
            // board starts.
            LocalizationStartup.Run("en");
            if (analytics is not null) c.Ads!.Analytics = analytics;
        });

    /// <summary>A copy of the built assets (with the dictionaries) whose cannon table stops at <paramref name="levels"/>.</summary>
    static string CannonTable(int levels)
    {
        // The random name gives each call a folder of its own. The caller owns the folder and must
        // delete it.
        string dir = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        foreach (var lang in LocalizationStartup.Shipped)
        {
            string from = Path.Combine(GameHost.BuiltAssets, lang.ToString()), to = Path.Combine(dir, lang.ToString());
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        string data = Path.Combine(dir, "Data.json");
        var db = JObject.Parse(File.ReadAllText(data))!;
        // These rows belong to the parsed document, so removing some of them changes what is
        // written back. They go from the end, which leaves levels 1 to the limit in place.
        var rows = db["Cannon"]["Values"].AsArray();
        while (rows.Count > levels) rows.RemoveAt(rows.Count - 1);
        File.WriteAllText(data, db.ToJsonString());
        return dir;
    }

    /// <summary>
    /// Null when no group is open and also when the top group holds some other dialog.
    /// </summary>
    static UnlockCannonDialog? Open => ModMenu.Ins?.TopGroup?.Find<UnlockCannonDialog>();

    // The player merges the pair by hand; the new cannon grows, then its dialog opens.
    static UnlockCannonDialog MergePair(CareerBoard b)
    {
        b.Drag(b.CellPos(1), b.CellPos(0));
        // Gives the new cannon time to finish growing; the dialog does not open before that.
        b.Step(0.6f);
        return Open ?? throw new InvalidOperationException("no unlock dialog");
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(12, true)]
    public void A_merge_to_a_new_level_opens_its_dialog_and_levels_five_and_from_ten_bring_an_interstitial(int level, bool interstitial)
    {
        // Two cannons one level below make the wanted one: the case for level 5 starts with a pair
        // of level 4.
        using var b = Board(level - 1);
        var dialog = MergePair(b);
        Assert.Equal(level, dialog.Row!.Level);
        var inter = b.G.Platform.CallsOf("showInterAds").Select(c => c.Args[0]).ToArray();
        // Comparing the whole list also rules out a second interstitial for the same merge.
        Assert.Equal(interstitial ? new object?[] { "UnlockCannonDialog" } : Array.Empty<object?>(), inter);
    }

    // Mend: the bars measure the level against the table's top level (40 here), not a fixed 50.
    [Fact]
    public void The_dialog_shows_the_reward_paid_and_a_watched_video_pays_it_once_more()
    {
        string assets = CannonTable(40);
        var analytics = new RecordingAdAnalytics();
        try
        {
            // Declared inside the try block, so the board is disposed before the finally block
            // deletes the assets it was loaded from.
            using var b = Board(19, assets, analytics);
            var player = b.Client.Player;
            var row = b.Module.GetCannonData(20)!;
            // Taken before the merge, because reaching level 20 pays the reward at once.
            int before = player.Diamond;
            var dialog = MergePair(b);
            // Obtaining the level paid its reward; the dialog shows it and the doubled one.
            Assert.Equal(before + row.UnLockReward, player.Diamond);
            Assert.Equal("Level 20 cannon", dialog.txtCannonName.Text);
            Assert.Equal("+" + row.UnLockReward, dialog.txtNormalReward.Text);
            Assert.Equal("+" + 2 * row.UnLockReward, dialog.txtAdsReward.Text);
            // Level 20 of 40 gives 0.5; measured against 50 it would be 0.4.
            Assert.Equal(0.5f, dialog.sliRate.Value, 4);
            Assert.Equal(0.5f, dialog.sliATK.Value, 4);
            Assert.Equal(20, dialog.imgCannon.Level);

            b.G.Platform.Returns("isVideoAdsReady", true);
            var group = dialog.Group!;
            dialog.BtnAdsGet();
            // A video that was not watched to its end pays nothing and leaves the dialog open, so
            // the player can try again.
            FinishVideo(b, "{\"Status\":false}");
            Assert.True(group.IsOpen);
            Assert.Equal(before + row.UnLockReward, player.Diamond);

            dialog.BtnAdsGet();
            FinishVideo(b, "{\"Status\":true}");
            Assert.False(group.IsOpen);
            Assert.Equal(before + 2 * row.UnLockReward, player.Diamond);
            Assert.Equal(string.Format("You got {0} diamonds", row.UnLockReward), CommonTip.Ins!.Content.Text);
            // The same finish coming again pays nothing more.
            b.G.Platform.Answer(b.G.Platform.CallbackId("showVideoAds", 2), "{\"Status\":true}");
            b.G.Host.StepFrames(2);
            Assert.Equal(before + 2 * row.UnLockReward, player.Diamond);
            // Two presses and one finish: neither the failed video nor the repeated answer adds a
            // report.
            Assert.Equal(new[] { "观看广告:解锁炮塔奖励-点击", "观看广告:解锁炮塔奖励-点击", "观看广告:解锁炮塔奖励-看完" }, analytics.Sent);

            // Claim closes and pays nothing: the reward came with the level.
            var again = UnlockCannonDialog.Show(row)!;
            b.G.Host.Step();
            again.Find<UnlockCannonDialog>()!.BtnGet();
            Assert.False(again.IsOpen);
            Assert.Equal(before + 2 * row.UnLockReward, player.Diamond);

            try
            {
                foreach (var lang in new[] { "zh", "zht", "en" })
                {
                    // The language changes before the dialog is shown, and two frames run before
                    // its text lines are measured.
                    LocalizationStartup.Run(lang);
                    var shown = UnlockCannonDialog.Show(row)!;
                    b.G.Host.StepFrames(2);
                    AssertTextsFit(shown, lang);
                    shown.Close();
                }
            }
            finally { LocalizationStartup.Run("en"); }
        }
        finally
        {
            // An IOException while deleting is ignored, so a leftover temporary folder cannot fail
            // the test or hide an earlier failure.
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Answers the two callbacks of the video in order, with a frame between them. The reply given
    /// to the second decides whether it was watched, and two more frames let the dialog act on it.
    /// </summary>
    static void FinishVideo(CareerBoard b, string reply)
    {
        var p = b.G.Platform;
        p.Answer(p.CallbackId("showVideoAds", 1), "{}");
        b.G.Host.Step();
        p.Answer(p.CallbackId("showVideoAds", 2), reply);
        b.G.Host.StepFrames(2);
    }

    /// <summary>
    /// Measures the lines as last laid out, so the caller must step frames after showing the group.
    /// Half a unit of slack allows for rounding.
    /// </summary>
    internal static void AssertTextsFit(UIGroup group, string lang)
    {
        var texts = new List<UIText>();
        foreach (var item in group.Items) item.Instance.GetComponentsInChildren(texts);
        foreach (var t in texts)
            foreach (var line in t.Layout.Lines)
                Assert.True(line.Width <= t.Rect.Size.X + 0.5f, lang + " " + t.Node.Name + ": \"" + line.Text + "\" does not fit");
    }

    // Mend: two unlock dialogs in a row keep the career view until the last one closes.
    [Fact]
    public void The_stand_shows_the_buy_level_and_the_highest_level_turning_on_real_time_while_any_unlock_dialog_is_open()
    {
        using var b = Board(6);
        var stand = BuyCannonShow.Ins!;
        var module = b.Module;
        Assert.Equal(module.GetCannonData(6)!.BuyCannonLv, stand.ShownLevel);
        var shown = stand.Shown!;
        // The cannon on the stand is for show only: it has no place on the board and must not fire
        // during the three seconds below.
        Assert.True(shown.isUseToShow);
        Assert.Null(shown.Where);
        b.Step(3);
        Assert.Equal(0, shown.ShotsFired);
        Assert.False(stand.isCareerShow);

        var first = MergePair(b);
        Assert.True(stand.isCareerShow);
        Assert.Equal(7, stand.ShownLevel);
        Assert.Equal(new Vector3(BuyCannonShow.CareerScale), stand.Shown!.Node.LocalScale);

        // The turn runs on real time: a game standing still does not stop it.
        b.Engine.Time.TimeScale = 0;
        try
        {
            b.Step(25);
            // A turn covers 7.2 degrees a second, so 25 s make 180. The 5 degrees either way allow
            // about 0.7 s for the time since the dialog opened.
            Assert.InRange(stand.ShownYaw, 175, 185);
            Assert.InRange(Angles.Normalize(Angles.ToEuler(stand.Node.Rotation).Y), 175, 185);
            // The dialog's own cannon turns in step with the stand, but about Z instead of Y.
            Assert.Equal(stand.ShownYaw, first.imgCannon.Gun!.Node.LocalEulerAngles.Z, 1);
            b.Step(26); // 51 s: the rest after a whole turn
            Assert.Equal(0, stand.ShownYaw);
            b.Step(2.5f);
            // At 53.5 s the second turn is about 1.5 s old, which makes some 11 degrees.
            Assert.InRange(stand.ShownYaw, 1, 20);
        }
        finally { b.Engine.Time.TimeScale = 1; }

        var second = UnlockCannonDialog.Show(module.GetCannonData(7)!)!;
        b.G.Host.Step();
        second.Close();
        b.G.Host.Step();
        // The first dialog is still open beneath the closed one, so the stand must not fall back
        // to the buy level yet.
        Assert.True(stand.isCareerShow);
        Assert.Equal(7, stand.ShownLevel);

        // The back key closes the first: the stand shows the buy level of the new highest level, unturned.
        b.G.Host.Input.State.KeysDown.Add(Keepfire.Engine.Input.Key.Escape);
        b.G.Host.Step();
        // The key is released before the next frame, so that it counts as a single press.
        b.G.Host.Input.State.KeysDown.Remove(Keepfire.Engine.Input.Key.Escape);
        b.G.Host.Step();
        Assert.Null(Open);
        Assert.False(stand.isCareerShow);
        Assert.Equal(module.GetCannonData(7)!.BuyCannonLv, stand.ShownLevel);
        Assert.Equal(0, stand.ShownYaw);
        Assert.Equal(Quaternion.Identity, stand.Node.Rotation);
    }

    /// <summary>
    /// The cycle lasts 52 s, 50 of turning and 2 of rest. So 12.5 s give 12.5 × 7.2 = 90 degrees,
    /// 50 and 51.9 s fall in the rest, and 77 s are 25 s into the second cycle, which gives 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.5f, 90f)]
    [InlineData(49.9f, 359.28f)]
    [InlineData(50f, 0f)]
    [InlineData(51.9f, 0f)]
    [InlineData(52f + 25f, 180f)]
    public void A_turn_takes_fifty_seconds_then_rests_two(float seconds, float yaw) =>
        Assert.Equal(yaw, BuyCannonShow.Yaw(seconds), 1);
}
