/*
 * Runs the dialogs scene once per language and checks the pictures by sampling colours at known
 * canvas points and counting dark pixels where text belongs. Each case starts the executable twice
 * on one data folder, stopping at a different frame to catch a different dialog. All points are
 * given on a canvas 1080 wide and scaled to the screenshot's real size.
 */
namespace Keepfire.Desktop.Tests.UI;

public sealed class DialogsWindowTests
{
    [Theory]
    [InlineData("zh")]
    [InlineData("zht")]
    [InlineData("en")]
    public void The_settings_dialog_the_question_and_the_tip_draw_over_the_board(string lang)
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        string settings = Path.Combine(s.Folder, "settings.png"), question = Path.Combine(s.Folder, "question.png");
        // The same scene at two lengths: at 60 frames the settings dialog and the tip are up, at
        // 200 the question is.
        foreach (var (frames, shot) in new[] { (60, settings), (200, question) })
        {
            var r = s.Run(new[] { "--data-dir", s.DataDir, "--scene", "dialogs", "--lang", lang, "--frames", frames.ToString(), "--screenshot", shot }, display);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        }

        var img = WindowSession.ReadPng(settings);
        // Screenshot pixels per canvas unit. For a picture 540 wide k is 0.5, so canvas point
        // (760, 750) is read at pixel (380, 375).
        float k = img.Width / 1080f;
        (byte R, byte G, byte B) At(StbImageSharp.ImageResult im, float cx, float cy)
        {
            int i = ((int)(cy * k) * im.Width + (int)(cx * k)) * 3;
            return (im.Data[i], im.Data[i + 1], im.Data[i + 2]);
        }
        // Counts pixels with all three channels under 110 in a canvas rectangle, its right and
        // bottom edges excluded.
        int Ink(StbImageSharp.ImageResult im, float x0, float y0, float x1, float y1)
        {
            int n = 0;
            for (int y = (int)(y0 * k); y < (int)(y1 * k); y++)
                for (int x = (int)(x0 * k); x < (int)(x1 * k); x++)
                {
                    int i = (y * im.Width + x) * 3;
                    if (im.Data[i] < 110 && im.Data[i + 1] < 110 && im.Data[i + 2] < 110) n++;
                }
            return n;
        }

        // Canvas points: the cream panel, the two switches on (green), the row names drawn in ink, the
        // language in use green among blue ones, the dark tip.
        var panel = At(img, 540, 1320);
        Assert.True(panel.R > 220 && panel.G > 210 && panel.B > 180, "panel " + panel);
        foreach (float y in new[] { 750f, 930f })
        {
            var sw = At(img, 760, y);
            Assert.True(sw.G > 150 && sw.R < 150 && sw.B < 120, "switch at " + y + " " + sw);
        }
        // The limit is an area, so it shrinks with k squared: at k = 0.5 it is 37.5, and 38 dark
        // pixels are enough.
        Assert.True(Ink(img, 340, 710, 560, 790) > 150 * k * k, "no sound label");
        string[] langs = { "zh", "zht", "en" };
        for (int i = 0; i < langs.Length; i++)
        {
            // The button centres are at x = 206, 442 and 678, in the order of langs.
            var b = At(img, 206 + 236 * i, 1168);
            bool current = langs[i] == lang;
            Assert.True(current ? b.G > 200 && b.B < 150 : b.B > 200 && b.R < 150, langs[i] + " button " + b);
        }
        var tip = At(img, 540, 1466);
        Assert.True(tip.R < 90 && tip.G < 90 && tip.B < 110, "tip " + tip);

        // The question: its green OK button and its text.
        var q = WindowSession.ReadPng(question);
        // k was taken from the settings picture; it holds here because both runs use the same
        // window options.
        var ok = At(q, 700, 1140);
        Assert.True(ok.G > 150 && ok.R < 150, "OK button " + ok);
        Assert.True(Ink(q, 200, 860, 880, 960) > 150 * k * k, "no question text");
    }
}
