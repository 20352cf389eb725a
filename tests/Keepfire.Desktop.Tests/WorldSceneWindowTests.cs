/*
 * Runs the real game on its world scene in a child process and judges it from outside, by exit
 * code, screenshot and log. Each test asks for a display first and is skipped when there is none,
 * then opens a session whose data folder receives the log. Run returns only once the process has
 * ended, so the files are read after that and before disposal deletes the folder.
 */
namespace Keepfire.Desktop.Tests;

public sealed class WorldSceneWindowTests
{
    [Fact]
    public void The_world_scene_draws_field_enemies_cannons_and_text()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        string shot = Path.Combine(s.Folder, "world.png");
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--scene", "world", "--frames", "90", "--screenshot", shot }, display);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        var img = WindowSession.ReadPng(shot);

        int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match) =>
            WindowSession.CountPixels(img, x0, y0, x1, y1, match);

        // The bands are fractions of the picture and follow its size, but the enemy, caption and
        // cell minimums are fixed pixel counts. The floor's box is a ninth of the picture and must
        // exceed a thirtieth, about 30% of the box.
        int w = img.Width, h = img.Height;
        // The field floor (slate blue) fills the middle of the canvas.
        Assert.True(Count(w / 3, h / 3, w * 2 / 3, h * 2 / 3, (r, g, b) => b > r + 12 && b > 60 && b < 110) > w * h / 30, "no field floor");
        // Red enemies in the upper half, gold caption text near the top, white cell outlines in the bottom fifth.
        Assert.True(Count(0, h / 4, w, h / 2, (r, g, b) => r > 200 && g < 140 && b < 140) > 40, "no enemies");
        Assert.True(Count(0, h / 8, w, h / 4, (r, g, b) => r > 200 && g > 170 && b < 140) > 40, "no caption");
        Assert.True(Count(0, h * 4 / 5, w, h, (r, g, b) => r > 110 && g > 110 && b > 110) > 200, "no grid cells");
        var log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.DoesNotContain("no texture at", log);
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_on_silently()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        // An output driver that does not exist: opening the device fails.
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" };
        // Run sets ALSOFT_DRIVERS itself and applies this dictionary afterwards, so the bad name
        // wins.
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--scene", "world", "--frames", "60" }, display, environment: env);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        var log = File.ReadAllText(Path.Combine(s.DataDir, "keepfire.log"));
        Assert.Contains("no audio device, the game stays silent", log);
        Assert.Contains("world pass:", log);
    }
}
