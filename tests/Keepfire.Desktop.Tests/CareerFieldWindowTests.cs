/*
 * Runs the game for 900 frames on a save written beforehand, then judges it by exit code, by
 * colours counted in its screenshot and by its log. The pixel counts are lower bounds, so exact
 * positions don't matter. Without a display the test is skipped.
 */
namespace Keepfire.Desktop.Tests;

public sealed class CareerFieldWindowTests
{
    [Fact]
    public void A_busy_career_field_draws_enemies_in_the_lanes_and_shots_with_trails()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        // File.WriteAllText creates no folders, so the directory has to exist first.
        Directory.CreateDirectory(s.DataDir);
        // Rank 12 sends green spiked enemies; double speed shows the shots' trails.
        File.WriteAllText(Path.Combine(s.DataDir, "SaveData"),
            "{\"ModPlayer\":{\"Coin\":5000,\"CurrentRank\":12,\"OnceMaxRank\":12},\"ModCannon\":{\"RestCannonList\":[3,0,0,0,0,0,0,0,0,0,0,0],"
            + "\"WeaponCannonList\":[9,11,12,10,8],\"UnlockMaxCannonData\":12},\"ModGame\":{\"doubleSpeedTime\":300}," + WindowSession.SignedIn + "}");
        string shot = Path.Combine(s.Folder, "field.png");
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--size", "540x960", "--frames", "900", "--screenshot", shot }, display);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        var img = WindowSession.ReadPng(shot);

        int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match) =>
            WindowSession.CountPixels(img, x0, y0, x1, y1, match);

        // Regions scale with the picture: at 540 × 960 the columns run from 216 to 324 and the
        // enemy rows from 240 to 672.
        int w = img.Width, h = img.Height;
        // The middle of the lanes (sand, away from the grass) between the spawn line and the wall.
        int x0 = w * 40 / 100, x1 = w * 60 / 100;
        // Green must lead both other channels by over 30: (90, 160, 80) counts, sandy (200, 190,
        // 140) does not.
        Assert.True(Count(x0, h / 4, x1, h * 7 / 10, (r, g, b) => g > r + 30 && g > b + 30) > 60, "no enemies in the lanes");
        // The blue limit keeps white and pale pixels out of the count.
        Assert.True(Count(x0, h / 4, x1, h * 85 / 100, (r, g, b) => r > 200 && g > 120 && b < 110) > 20, "no shots in flight");
        var log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.DoesNotContain("no texture at", log);
        Assert.DoesNotContain(" EXCEPTION ", log);
    }
}
