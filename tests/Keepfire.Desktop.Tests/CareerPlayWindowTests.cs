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
            string shots = s.DataDir;
            int Shots() => Directory.GetFiles(shots, "screenshot-*.png").Length;
            // The key counts once the window has the focus: pressed again until the picture is there.
            Assert.True(WaitFor(() =>
            {
                x.Run("key", "--window", window, "--delay", "100", "F12");
                return WaitFor(() => Shots() >= 1, 3);
            }, 30), "no first screenshot");
            int first = Shots();

            string savePath = Path.Combine(s.DataDir, "SaveData");
            int[] Grid() => File.Exists(savePath) ? SavedInts(ReadShared(savePath), "RestCannonList") : Array.Empty<int>();
            int[] Wall() => File.Exists(savePath) ? SavedInts(ReadShared(savePath), "WeaponCannonList") : Array.Empty<int>();
            for (int i = 1; i <= 3; i++)
            {
                x.Run("windowfocus", window);
                x.Click(window, BuyX, BuyY);
                int bought = i;
                Assert.True(WaitFor(() => Count(Grid(), 1) == bought, 10), "cannon " + i + " not bought");
            }
            x.Drag(window, Cell1X, CellY, Cell2X - Cell1X, 0);
            // The merge reaches a new level: its dialog opens over the board, and the back key closes it.
            Assert.True(WaitFor(() => ReadShared(log).Contains("[Cannon] unlock dialog: level 2"), 20), "no unlock dialog");
            x.Run("key", "--window", window, "--delay", "100", "Escape");
            // Dragged again until the wall holds it: a drag made while the dialog still closes finds it in the way.
            Assert.True(WaitFor(() =>
            {
                x.Drag(window, Cell2X, CellY, WallX - Cell2X, WallY - CellY);
                return WaitFor(() => Array.IndexOf(Wall(), 2) >= 0, 3);
            }, 30), "the merged cannon did not reach the wall");
            // The wall fights for a while: play time is what this part measures, not a wait for a signal.
            Thread.Sleep(25000);
            x.Run("key", "--window", window, "--delay", "100", "F12");
            Assert.True(WaitFor(() => Shots() == first + 1, 10), "no second screenshot");
        }
        finally
        {
            Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the game did not quit");
        }

        string text = File.ReadAllText(Path.Combine(s.DataDir, "SaveData"));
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
        Assert.True(Directory.GetFiles(s.DataDir, "screenshot-*.png").Length >= 2);
    }

    static int[] SavedInts(string saveText, string list)
    {
        try
        {
            using var doc = JsonDocument.Parse(saveText);
            return Ints(doc.RootElement.GetProperty("ModCannon").GetProperty(list));
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException) { return Array.Empty<int>(); }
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
