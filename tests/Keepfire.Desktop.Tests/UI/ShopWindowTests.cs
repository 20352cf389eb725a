using System.Diagnostics;
using System.Text.Json;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests.UI;

/// <summary>The shop through the real window and mouse: opened from its button, drawn over the board, a purchase, the back key.</summary>
[Collection(DrivenWindow.Name)]
public sealed class ShopWindowTests
{
    // Window points of the 540 × 960 window (half the canvas): the shop button; with cannons up to level 6 the
    // list glides to its end and the coin button of level 2 stands in the second row.
    const int ShopX = 482, ShopY = 912, LevelTwoX = 418, LevelTwoY = 284;

    [Fact]
    public void The_shop_draws_over_the_board_sells_a_cannon_and_closes_on_escape()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to drive the window");
        using var s = new WindowSession();
        Directory.CreateDirectory(s.DataDir);
        File.WriteAllText(Path.Combine(s.DataDir, "SaveData"),
            "{\"ModPlayer\":{\"Coin\":100000},\"ModCannon\":{\"RestCannonList\":[0,0,0,0,0,0,0,0,0,0,0,0],\"UnlockMaxCannonData\":6}," + WindowSession.SignedIn + "}");
        string log = Path.Combine(s.DataDir, "keepfire.log");
        using var game = s.Start(new[] { "--data-dir", s.DataDir, "--size", "540x960" }, display);
        try
        {
            var x = new XDo(display);
            Assert.True(WaitFor(() => File.Exists(log) && ReadShared(log).Contains("BoardShown"), 60), "the board was not shown");
            string? window = null;
            Assert.True(WaitFor(() => (window = x.Out("search", "--onlyvisible", "--pid", game.Id.ToString())) is { Length: > 0 }, 30), "no window");
            window = window!.Split('\n')[0].Trim();
            x.Run("windowmove", window, "0", "1000");
            x.Run("windowraise", window);
            x.Run("windowfocus", window);

            x.Click(window, ShopX, ShopY);
            string open = Shot(x, window, s, 1);
            x.Click(window, LevelTwoX, LevelTwoY);
            x.Run("key", "--window", window, "--delay", "100", "Escape");
            string closed = Shot(x, window, s, 2);

            var img = WindowSession.ReadPng(open);
            // Over the board: the cream panel in the middle, and below it the buy button, dimmed but drawn
            // (a stale clip once left only the list in the frame, the rest the window's clear colour).
            int cream = WindowSession.CountPixels(img, 40, 200, 500, 800, (r, g, b) => r > 220 && g > 200 && b > 160);
            Assert.True(cream > 20000, "no panel: " + cream);
            int board = WindowSession.CountPixels(img, 100, 890, 440, 950, (r, g, b) => g > r + 10 && g > b + 10);
            Assert.True(board > 2000, "the board under the shop is not drawn: " + board);
            // Closed: the field is back where the panel was.
            var after = WindowSession.ReadPng(closed);
            int creamAfter = WindowSession.CountPixels(after, 40, 200, 500, 800, (r, g, b) => r > 220 && g > 200 && b > 160);
            Assert.True(creamAfter < cream / 4, "the shop is still open: " + creamAfter);
        }
        finally
        {
            Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the game did not quit");
        }

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.DataDir, "SaveData")));
        var root = save.RootElement;
        Assert.Equal(1, root.GetProperty("ModShop").GetProperty("cannonInfoArray")[1].GetProperty("BuyTimes").GetInt32());
        Assert.Contains(2, root.GetProperty("ModCannon").GetProperty("RestCannonList").EnumerateArray().Select(e => e.GetInt32()));
        Assert.DoesNotContain(" EXCEPTION ", File.ReadAllText(log));
    }

    // F12, then the file the game writes for it.
    static string Shot(XDo x, string window, WindowSession s, int count)
    {
        x.Run("key", "--window", window, "--delay", "100", "F12");
        string[] files = Array.Empty<string>();
        Assert.True(WaitFor(() => (files = Directory.GetFiles(s.DataDir, "screenshot-*.png")).Length >= count, 20), "no screenshot " + count);
        Array.Sort(files, StringComparer.Ordinal);
        return files[count - 1];
    }
}
