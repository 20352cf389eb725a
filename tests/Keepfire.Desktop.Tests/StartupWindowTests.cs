/*
 * Runs the built executable as a child process with different command lines and judges it only
 * from outside, by its exit code, its output and the files it leaves in the data folder. Each test
 * opens its own WindowSession, so no data folder is shared between tests. Tests that must see the
 * career board on screen are skipped when WindowSession.Display returns null; the rest pass a null
 * display. The exit codes told apart are 0 for a clean run, 2 for refused options and 3 for a data
 * folder already in use.
 */
namespace Keepfire.Desktop.Tests;

public sealed class StartupWindowTests
{
    [Fact]
    public void Frames_and_screenshot_exit_cleanly_with_the_career_board_on_screen()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        string shot = Path.Combine(s.Folder, "shot.png");
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--frames", "180", "--screenshot", shot }, display);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot: " + r.Stdout + r.Stderr);
        // The career scene's music is on from its first frame, not only after a boost.
        Assert.Contains("[Sound] music bgm", r.Stdout);

        // A zero exit code and an existing file do not show that anything was drawn, so the
        // picture itself is checked last.
        WindowSession.AssertCareerBoard(WindowSession.ReadPng(shot));
    }

    [Fact]
    public void Headless_run_of_600_frames_exits_zero()
    {
        using var s = new WindowSession();
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--headless", "--frames", "600" }, display: null);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(s.DataDir, "keepfire.log")));
    }

    /// <summary>
    /// Each pair is added to arguments that are valid by themselves, so the pair alone causes the
    /// refusal: a count of zero, text for a number, a language not offered, a rate too low or too
    /// high, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--lang", "fr")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "5000")]
    [InlineData("--bogus", "1")]
    public void Bad_options_are_refused_with_a_message(string option, string value)
    {
        using var s = new WindowSession();
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--headless", option, value }, display: null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Keepfire:", r.Stderr);
        Assert.Contains("Usage:", r.Stderr);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_refuses_and_leaves_the_save_alone()
    {
        using var s = new WindowSession();
        Directory.CreateDirectory(s.DataDir);
        string save = Path.Combine(s.DataDir, "SaveData");
        File.WriteAllText(save, "{\"ModPlayer\":{\"Coin\":5}}");
        // The first copy holds the folder while it runs headless for a while.
        using var first = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { WindowSession.ExecutableDll, "--data-dir", s.DataDir, "--headless" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // The first copy has no --frames, so it does not end by itself while the second one is
        // tried; the finally block has to end it.
        try
        {
            string lockFile = Path.Combine(s.DataDir, "keepfire.lock");
            // The log file appearing is the sign that the first copy is up. It is polled 100 times
            // at 100 ms, about ten seconds, and then the test goes on and leaves the verdict to
            // the assertions.
            for (int i = 0; i < 100 && !File.Exists(Path.Combine(s.DataDir, "keepfire.log")); i++) Thread.Sleep(100);
            // Read after the wait, not taken from the seeded text, so that what the first copy may
            // have written while starting is not blamed on the second.
            string before = File.ReadAllText(save);
            var r = s.Run(new[] { "--data-dir", s.DataDir, "--headless", "--frames", "10" }, display: null);
            Assert.Equal(3, r.ExitCode);
            Assert.Contains("already running", r.Stderr);
            Assert.Equal(before, File.ReadAllText(save));
            Assert.True(File.Exists(lockFile));
        }
        finally
        {
            // Runs after a failed assertion too. Waiting for the exit means the process is gone
            // before the session it runs in is disposed.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [Fact]
    public void Quit_on_board_exits_zero_after_the_board_frame_and_saves()
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        Directory.CreateDirectory(s.DataDir);
        string save = Path.Combine(s.DataDir, "SaveData");
        // The seed holds no CurrentRank, so finding that key afterwards proves the game rewrote
        // the file, while 4321 is a value easy to recognise as carried over.
        File.WriteAllText(save, "{\"ModPlayer\":{\"Coin\":4321}}");
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--quit-on-board" }, display);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        // One line names the presented frame: the first one when the start is over before the loading page
        // is due, later ones on a machine slow enough to show the loading page first.
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("board shown: frame ", StringComparison.Ordinal));
        // Takes the digits between the prefix and the first comma: "board shown: frame 7, ..."
        // gives 7. Single has already failed the test if the line is missing or printed twice.
        int frame = int.Parse(line["board shown: frame ".Length..line.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(frame, 1, 600);
        Assert.Contains("ms after process start, monotonic ", line);
        // Quitting saved as closing does: the save was rewritten by the game, the coins kept.
        string text = File.ReadAllText(save);
        Assert.Contains("\"CurrentRank\"", text);
        Assert.Contains("4321", text);
    }

    /// <summary>
    /// The rows hold one and two arguments, which is why the parameter is a params array.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--scene", "world")]
    public void Quit_on_board_is_refused_without_the_career_window(params string[] other)
    {
        using var s = new WindowSession();
        var r = s.Run(new[] { "--data-dir", s.DataDir, "--quit-on-board" }.Concat(other), display: null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--quit-on-board", r.Stderr);
    }
}
