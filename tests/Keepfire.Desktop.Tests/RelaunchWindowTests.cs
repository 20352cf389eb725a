using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// Coming back to the game through the real window and mouse (xdotool): a first run quits as a closed window
/// does, the desktop setting "ClockOffsetHours" moves the clock five hours on, and the relaunch pays the time
/// away and offers the day's sign-in over it. The sign-in is taken, the income doubled with diamonds, the wheel
/// opened from the side panel and spun (its video runs as the desktop plays videos). Every step waits for the
/// log, the save or a screenshot showing where the next click goes; the screenshots are kept in window-shots/.
/// Unlike the other window tests, this folder has no sign-in stamp: the sign-in is what is tested.
/// </summary>
[Collection(DrivenWindow.Name)]
public sealed class RelaunchWindowTests
{
    // Window points of the 540 × 960 window (half the canvas): the sign-in's button, the offline dialog's
    // diamond button, the side panel's tab and its wheel entry, the wheel's spin button.
    static readonly Vector2 SignIn = new(165, 689), Double = new(170, 614), Tab = new(18, 478), Wheel = new(75, 527), Spin = new(270, 713);
    // The sector under the pointer, the first one's yellow while the wheel rests.
    static readonly Vector2 TopSector = new(245, 262);
    // Where each shows its colour, clear of its label.
    static readonly Vector2 SignInGreen = new(100, 705), DoubleBlue = new(100, 630), WheelGreen = new(40, 540), SpinGreen = new(170, 714);

    const int Hours = 5, StartDiamonds = 500;

    [Fact]
    public void Quit_move_the_clock_relaunch_double_the_offline_income_sign_in_and_spin_the_wheel()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to drive the window");
        using var s = new WindowSession();
        string savePath = Path.Combine(s.DataDir, "SaveData"), settings = Path.Combine(s.DataDir, "settings.json");
        // Overwrites the session's sign-in stamp; short videos.
        File.WriteAllText(savePath, "{\"ModPlayer\":{\"Coin\":1000,\"Diamond\":" + StartDiamonds + "}}");
        File.WriteAllText(settings, "{\"AdSeconds\":0.5}");
        string[] args = { "--data-dir", s.DataDir, "--size", "540x960", "--lang", "en" };

        // The first run: up to the board, then the quit path, which stores the exit time.
        long exitStamp;
        using (var first = s.Start(args, display))
        {
            var d = new GameDriver(new XDo(display), s, first, "relaunch");
            try
            {
                d.WaitLog("launch dialogs:");
                d.FindWindow();
                d.ShotUntil("1-first-run", img => Colour(img, SignInGreen, Green));
            }
            finally
            {
                Assert.True(WindowSession.Stop(first, TimeSpan.FromSeconds(20)), "the first run did not quit");
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(savePath));
            exitStamp = doc.RootElement.GetProperty("ModPlayer").GetProperty("OfflineTime").GetInt64();
            Assert.Equal(0, doc.RootElement.GetProperty("DailySign").GetProperty("SignDayNum").GetInt32());
        }
        File.Delete(Path.Combine(s.DataDir, "keepfire.log"));
        foreach (var f in Directory.GetFiles(s.DataDir, "screenshot-*.png")) File.Delete(f);

        File.WriteAllText(settings, "{\"AdSeconds\":0.5,\"ClockOffsetHours\":" + Hours + "}");
        double offline;
        using var game = s.Start(args, display);
        var x = new GameDriver(new XDo(display), s, game, "relaunch");
        try
        {
            x.WaitLog("wall clock moved by " + Hours + " h");
            string line = x.WaitLog("launch dialogs:");
            offline = OfflineIn(line);
            Assert.True(offline > 0, line);
            Assert.Contains("sign-in opened", line, StringComparison.Ordinal);
            x.FindWindow();

            // The sign-in opens over the offline dialog: take it, then the back key shows the dialog below.
            x.ShotUntil("2-sign-in", img => Colour(img, SignInGreen, Green));
            x.Click(SignIn);
            x.WaitSave(r => r.GetProperty("DailySign").GetProperty("SignDayNum").GetInt32() == 1, "the first day signed");
            x.ShotUntil("3-signed", img => !Colour(img, SignInGreen, Green));
            x.Key("Escape");
            x.ShotUntil("4-offline", img => Colour(img, DoubleBlue, Blue));
            x.Click(Double);
            // Day one's 10 diamonds in, the double's 20 out; the income paid a second time.
            x.WaitSave(r => Player(r).GetProperty("Diamond").GetInt32() == StartDiamonds + 10 - 20, "the double paid for");
            x.WaitSave(r => Player(r).GetProperty("Coin").GetDouble() >= 1000 + 2 * offline, "the income doubled");
            x.ShotUntil("5-doubled", img => !Colour(img, DoubleBlue, Blue));

            // The wheel from the side panel, spun through its video.
            x.Click(Tab);
            x.ShotUntil("6-side-panel", img => Colour(img, WheelGreen, Green));
            x.Click(Wheel);
            x.ShotUntil("7-wheel", img => Colour(img, SpinGreen, Green) && Colour(img, TopSector, Yellow));
            x.Click(Spin);
            x.WaitSave(r => r.GetProperty("LuckyTurn").GetProperty("TodayTurnTimes").GetInt32() == 1, "one spin counted");
            // Turning: the first sector (yellow) has left the pointer.
            x.ShotUntil("8-spinning", img => !Colour(img, TopSector, Yellow));
            x.WaitLog("[LuckyTurn] prize ");
            x.Shot("9-prize");
        }
        finally
        {
            Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the relaunch did not quit");
        }

        using var save = JsonDocument.Parse(File.ReadAllText(savePath));
        var root = save.RootElement;
        var player = Player(root);
        // Five hours on the moved clock since the first run's exit (a little more for the time the relaunch ran).
        Assert.InRange(player.GetProperty("OfflineTime").GetInt64() - exitStamp, Hours * 3600 - 5, Hours * 3600 + 600);
        Assert.True(player.GetProperty("Coin").GetDouble() >= 1000 + 2 * offline);
        Assert.True(player.GetProperty("Diamond").GetInt32() >= StartDiamonds - 10);
        var sign = root.GetProperty("DailySign");
        Assert.Equal(1, sign.GetProperty("SignDayNum").GetInt32());
        Assert.InRange(sign.GetProperty("LastSignTime").GetInt64() - exitStamp, Hours * 3600 - 5, Hours * 3600 + 600);
        var wheel = root.GetProperty("LuckyTurn");
        Assert.Equal(1, wheel.GetProperty("TodayTurnTimes").GetInt32());
        Assert.InRange(wheel.GetProperty("LastTurnTime").GetInt64() - exitStamp, Hours * 3600 - 5, Hours * 3600 + 600);
        string log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.Equal(1, Occurrences(log, "[LuckyTurn] prize "));
        Assert.DoesNotContain(" ERROR ", log);
        Assert.DoesNotContain(" EXCEPTION ", log);
    }

    static JsonElement Player(JsonElement root) => root.GetProperty("ModPlayer");

    static double OfflineIn(string line)
    {
        const string key = "offline income ";
        int at = line.IndexOf(key, StringComparison.Ordinal) + key.Length;
        int end = line.IndexOf(',', at);
        return double.Parse(line[at..end], CultureInfo.InvariantCulture);
    }

    static bool Green(byte r, byte g, byte b) => g > 170 && r < 170 && b < 130;
    static bool Yellow(byte r, byte g, byte b) => r > 220 && g > 170 && b < 110;
    static bool Blue(byte r, byte g, byte b) => b > 200 && r < 160 && g > 120 && g < 230;

    // Most of a small box around the point has the button's colour (the board dimmed under a dialog has not).
    static bool Colour(ImageResult img, Vector2 at, Func<byte, byte, byte, bool> match)
    {
        int x0 = (int)at.X - 8, y0 = (int)at.Y - 5;
        return WindowSession.CountPixels(img, x0, y0, x0 + 16, y0 + 10, match) > 16 * 10 * 7 / 10;
    }
}
