using System.Diagnostics;
using System.Text.Json;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// A person's first minutes, through the real window and a real mouse (xdotool): three cannons bought with the
/// buy button, two merged by hand, the merged one dragged onto the wall, kills, quit; then the save file.
/// </summary>
[Collection(DrivenWindow.Name)]
public sealed class CareerPlayWindowTests
{
    // Window points of the 540 × 960 window (half the canvas): the buy button, the first two cells, the middle pad.
    const int BuyX = 270, BuyY = 922, Cell1X = 175, Cell2X = 238, CellY = 768;
    const int WallX = 270, WallY = 715;

    [Fact]
    public void Buy_three_merge_two_put_the_merged_one_on_the_wall_and_the_save_holds_it_with_the_coins_earned()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to drive the window");
        using var s = new WindowSession();
        using var game = s.Start(new[] { "--data-dir", s.DataDir }, display);
        try
        {
            var x = new XDo(display);
            string log = Path.Combine(s.DataDir, "keepfire.log");
            Assert.True(WaitFor(() => File.Exists(log) && ReadShared(log).Contains("[客户端]初始化完成"), 60), "the hub did not start");
            string? window = null;
            Assert.True(WaitFor(() => (window = x.Out("search", "--onlyvisible", "--pid", game.Id.ToString())) is { Length: > 0 }, 30), "no window");
            window = window!.Split('\n')[0].Trim();
            // Other window tests may share the display: ours goes to a corner of its own, on top, with the focus.
            x.Run("windowmove", window, "0", "1000");
            x.Run("windowraise", window);
            x.Run("windowfocus", window);
            Thread.Sleep(2000);
            x.Run("key", "--window", window, "--delay", "100", "F12");

            for (int i = 0; i < 3; i++)
            {
                x.Run("windowfocus", window);
                x.Click(window, BuyX, BuyY);
            }
            Thread.Sleep(800);
            x.Drag(window, Cell1X, CellY, Cell2X - Cell1X, 0);
            // The merge reaches a new level: its dialog opens over the board, and the back key closes it.
            Assert.True(WaitFor(() => ReadShared(log).Contains("[Cannon] unlock dialog: level 2"), 20), "no unlock dialog");
            Thread.Sleep(300);
            x.Run("key", "--window", window, "--delay", "100", "Escape");
            Thread.Sleep(800);
            x.Drag(window, Cell2X, CellY, WallX - Cell2X, WallY - CellY);
            Thread.Sleep(25000);
            x.Run("key", "--window", window, "--delay", "100", "F12");
            Thread.Sleep(1000);
        }
        finally
        {
            Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the game did not quit");
        }

        string savePath = Path.Combine(s.DataDir, "SaveData");
        Assert.True(File.Exists(savePath), "no save written");
        string text = File.ReadAllText(savePath);
        using var save = JsonDocument.Parse(text);
        var cannon = save.RootElement.GetProperty("ModCannon");
        var wall = Ints(cannon.GetProperty("WeaponCannonList"));
        var grid = Ints(cannon.GetProperty("RestCannonList"));
        Assert.True(Array.IndexOf(wall, 2) >= 0, "no merged cannon on the wall: " + text);
        Assert.Equal(1, Count(grid, 1));
        var player = save.RootElement.GetProperty("ModPlayer");
        Assert.True(player.GetProperty("DestroyEnemyNum").GetInt32() > 0 || player.GetProperty("CurrentRank").GetInt32() > 1, "no kills");
        var shop = save.RootElement.GetProperty("ModShop").GetProperty("cannonInfoArray")[0];
        Assert.Equal(3, shop.GetProperty("BuyTimes").GetInt32());
        // 2000 at the start, less three purchases of at most a few hundred: the kills paid more than that back.
        double coins = player.GetProperty("Coin").GetDouble();
        Assert.True(coins > 2000 - 3 * 150, "coins " + coins);
        Assert.Equal(2, Directory.GetFiles(s.DataDir, "screenshot-*.png").Length);
    }

    static int[] Ints(JsonElement a)
    {
        var list = new int[a.GetArrayLength()];
        for (int i = 0; i < list.Length; i++) list[i] = a[i].GetInt32();
        return list;
    }

    static int Count(int[] a, int v)
    {
        int n = 0;
        foreach (int i in a) if (i == v) n++;
        return n;
    }

}

/// <summary>A window driven by a real mouse keeps the display to itself: another window opening would take the focus.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DrivenWindow
{
    public const string Name = "Driven window";
}
