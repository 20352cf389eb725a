using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Keepfire.Board;
using Keepfire.Engine.Camera;
using StbImageSharp;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests.UI;

/// <summary>
/// A player's progress through the real window and mouse (xdotool), from a fresh folder: two cannons bought
/// and merged into a new level (the unlock dialog), the shop opened and a cannon bought there, the career
/// dialog opened from the rank badge and the rank taken in the rank-change dialog (the rank reward follows).
/// The save holds the 100 kills of rank 1 and nothing else, so the rank-up is there to take without minutes of
/// waiting for kills. Every step waits for the log, the save or a screenshot showing the dialog's button
/// where the next click goes; the screenshots are kept in window-shots/ to be looked at.
/// </summary>
[Collection(DrivenWindow.Name)]
public sealed class CareerProgressWindowTests
{
    // Window points of the 540 × 960 window (half the canvas).
    static readonly Vector2 Buy = new(270, 922), Shop = new(482, 912), Badge = new(420, 55);
    // In the dialogs, each at its full size: the unlock dialog's claim, the shop's level-2 coin button (the list
    // holds levels 1 and 2), the career dialog's way to the rank change, its rank-up, the reward's claim.
    static readonly Vector2 UnlockClaim = new(170, 704), ShopLevelTwo = new(418, 373), CareerChange = new(270, 694),
        RankUp = new(372, 658), RewardClaim = new(170, 662);
    // Where each shows its green, clear of its label and of the tip that tells of a screenshot (over the low buttons' lower halves).
    static readonly Vector2 BuyGreen = new(380, 905), UnlockGreen = new(235, 700), ShopGreen = new(470, 360), CareerGreen = new(150, 694),
        RankUpGreen = new(300, 640), RewardGreen = new(235, 642);
    // The grass at the window's right edge, bright on the bare board and dark under a dialog's backdrop.
    static readonly Vector2 Grass = new(531, 600);

    [Theory]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("en")]
    public void Merge_to_a_new_level_buy_in_the_shop_and_take_a_rank_up_from_the_career_dialog(string lang)
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to drive the window");
        using var s = new WindowSession();
        Directory.CreateDirectory(s.DataDir);
        // Rank 1's kill target reached: the rank-up waits for the career dialog.
        File.WriteAllText(Path.Combine(s.DataDir, "SaveData"), "{\"ModPlayer\":{\"DestroyEnemyNum\":400}," + WindowSession.SignedIn + "}");
        using var game = s.Start(new[] { "--data-dir", s.DataDir, "--size", "540x960", "--lang", lang }, display);
        var d = new GameDriver(new XDo(display), s, game, "progress-" + lang);
        try
        {
            d.WaitLog("BoardShown");
            d.FindWindow();
            d.Shot("board");

            // Two cannons from the buy button, then one dragged onto the other: level 2 is new.
            d.Click(Buy);
            d.WaitSave(save => Count(Grid(save), 1) == 1, "the first purchase");
            d.Click(Buy);
            d.WaitSave(save => Count(Grid(save), 1) == 2, "the second purchase");
            int[] grid = [];
            d.WaitSave(save => (grid = Grid(save)).Length == 12, "the grid");
            int from = Array.IndexOf(grid, 1), to = Array.LastIndexOf(grid, 1);
            d.Drag(CellOnScreen(from), CellOnScreen(to));
            d.WaitLog("[Cannon] unlock dialog: level 2");
            d.WaitSave(save => save.GetProperty("ModCannon").GetProperty("UnlockMaxCannonData").GetInt32() == 2, "level 2 unlocked");
            d.ShotUntil("unlock", img => Green(img, UnlockGreen) && !Green(img, Grass));
            d.Key("Escape");

            // The shop: level 2 for coins.
            d.Click(Shop);
            d.ShotUntil("shop", img => Green(img, ShopGreen) && !Green(img, Grass));
            d.Click(ShopLevelTwo);
            d.WaitSave(save => save.GetProperty("ModShop").GetProperty("cannonInfoArray")[1].GetProperty("BuyTimes").GetInt32() == 1, "level 2 bought in the shop");
            d.Key("Escape");

            // The badge, the career dialog, the rank change, the rank-up; the new best rank shows its reward.
            d.Click(Badge);
            d.ShotUntil("career", img => Green(img, CareerGreen) && !Green(img, Grass));
            d.Click(CareerChange);
            d.ShotUntil("change-rank", img => Green(img, RankUpGreen) && !Green(img, Grass));
            d.Click(RankUp);
            d.WaitSave(save => save.GetProperty("ModPlayer").GetProperty("CurrentRank").GetInt32() == 2, "rank 2");
            d.ShotUntil("rank-reward", img => Green(img, RewardGreen));
            d.Click(RewardClaim);
            d.ShotUntil("board-rank-2", img => !Green(img, RewardGreen) && Green(img, BuyGreen) && Green(img, Grass));
        }
        finally
        {
            Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the game did not quit");
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.DataDir, "SaveData")));
        var player = doc.RootElement.GetProperty("ModPlayer");
        Assert.Equal(2, player.GetProperty("CurrentRank").GetInt32());
        Assert.Equal(2, player.GetProperty("OnceMaxRank").GetInt32());
        Assert.Equal(0, player.GetProperty("DestroyEnemyNum").GetInt32());
        // Level 2's unlock diamonds and rank 2's reward, each once.
        Assert.Equal(6 + 5, player.GetProperty("Diamond").GetInt32());
        var cannons = Grid(doc.RootElement);
        Assert.Equal(2, Count(cannons, 2));
        string log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEPTION ", log);
    }

    static int[] Grid(JsonElement save)
    {
        var a = save.GetProperty("ModCannon").GetProperty("RestCannonList");
        var list = new int[a.GetArrayLength()];
        for (int i = 0; i < list.Length; i++) list[i] = a[i].GetInt32();
        return list;
    }

    static int Count(int[] list, int value) => list.Count(v => v == value);

    // A cell's cannon, seen through the game's own camera; the window shows the canvas at half size.
    static Vector2 CellOnScreen(int cell)
    {
        var cam = new WorldCamera();
        cam.LookAt(FieldLayout.CameraEye, FieldLayout.CameraTarget, FieldLayout.CameraFieldOfView);
        var p = cam.WorldToScreen(FieldLayout.Cells[cell] with { Y = FieldLayout.CannonHeight });
        return new Vector2(p.X, p.Y) * 0.5f;
    }

    // Most of a small box around the point is the green of a button (the board dimmed under a dialog is not).
    static bool Green(ImageResult img, Vector2 at)
    {
        int x0 = (int)at.X - 8, y0 = (int)at.Y - 5;
        int n = WindowSession.CountPixels(img, x0, y0, x0 + 16, y0 + 10, (r, g, b) => g > 170 && r < 170 && b < 130);
        return n > 16 * 10 * 7 / 10;
    }
}
