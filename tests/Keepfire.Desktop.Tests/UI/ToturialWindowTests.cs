using System.Text.Json;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests.UI;

/// <summary>The first minute of a brand-new player, through the real window and mouse: the tutorial's hints lead the way.</summary>
[Collection(DrivenWindow.Name)]
public sealed class ToturialWindowTests
{
    // Window points of the 540 × 960 window (half the canvas): the buy button, the first two cells, the first
    // firing position, and the unlock dialog's claim button.
    const int BuyX = 270, BuyY = 920, CellY = 765, Cell0X = 172, Cell1X = 237, PadY = 715, ClaimX = 170, ClaimY = 726;

    [Fact]
    public void A_fresh_folder_buys_two_merges_and_puts_a_cannon_on_the_wall_as_the_hints_say()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to drive the window");
        using var s = new WindowSession();
        // No save at all: a new player.
        File.Delete(Path.Combine(s.DataDir, "SaveData"));
        string log = Path.Combine(s.DataDir, "keepfire.log");
        bool Logged(string line) => File.Exists(log) && ReadShared(log).Contains(line, StringComparison.Ordinal);
        using var game = s.Start(new[] { "--data-dir", s.DataDir, "--size", "540x960" }, display);
        try
        {
            var x = new XDo(display);
            Assert.True(WaitFor(() => Logged("BoardShown"), 60), "the board was not shown");
            string? window = null;
            Assert.True(WaitFor(() => (window = x.Out("search", "--onlyvisible", "--pid", game.Id.ToString())) is { Length: > 0 }, 30), "no window");
            window = window!.Split('\n')[0].Trim();
            x.Run("windowmove", window, "0", "1000");
            x.Run("windowraise", window);
            x.Run("windowfocus", window);

            x.Click(window, BuyX, BuyY);
            x.Click(window, BuyX, BuyY);
            Assert.True(WaitFor(() => Logged("[Toturial] step 1"), 20), "two purchases did not take step 1");
            x.Drag(window, Cell0X, CellY, Cell1X - Cell0X, 0);
            Assert.True(WaitFor(() => Logged("[Toturial] step 2"), 20), "the merge did not take step 2");
            // The new level's celebration comes over the wall hint; the player claims it.
            Assert.True(WaitFor(() => Logged("unlock dialog: level 2"), 20), "no unlock dialog");
            Thread.Sleep(600);
            x.Click(window, ClaimX, ClaimY);
            Thread.Sleep(600);
            x.Drag(window, Cell1X, CellY, Cell0X - Cell1X, PadY - CellY);
            Assert.True(WaitFor(() => Logged("[Toturial] step 3"), 20), "the wall did not take step 3");
        }
        finally
        {
            Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the game did not quit");
        }

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.DataDir, "SaveData")));
        var root = save.RootElement;
        Assert.Equal(3, root.GetProperty("ToturialModule").GetProperty("NowToturial").GetInt32());
        Assert.Equal(2, root.GetProperty("ModCannon").GetProperty("WeaponCannonList")[0].GetInt32());
        Assert.Contains("新手引导 {进入游戏:1}", ReadShared(log));
        Assert.DoesNotContain(" EXCEPTION ", ReadShared(log));
    }
}
