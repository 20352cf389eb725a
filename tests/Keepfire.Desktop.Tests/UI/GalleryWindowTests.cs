/*
 * Opens the gallery scene at two window sizes, lets it run 30 frames and checks the screenshot by
 * the colours of its controls. One set of canvas points serves both sizes, scaled by the picture's
 * width over 1080. A last count of dark pixels shows that text was drawn, which single colour
 * samples could miss.
 */
namespace Keepfire.Desktop.Tests.UI;

public sealed class GalleryWindowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_gallery_opens_in_a_window_and_draws_its_controls(int width, int height)
    {
        string? display = WindowSession.Display(out string reason);
        if (display is null) Assert.Skip(reason);
        using var s = new WindowSession();
        string shot = Path.Combine(s.Folder, "gallery.png");
        var r = s.Run(new[]
        {
            "--data-dir", s.DataDir, "--scene", "gallery", "--frames", "30",
            "--size", width + "x" + height, "--screenshot", shot,
        }, display);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + ": " + r.Stderr);
        var img = WindowSession.ReadPng(shot);
        // The scale below rests on this width, so a wrong size fails here and not as a puzzling
        // colour.
        Assert.Equal(width, img.Width);
        float k = width / 1080f;

        (byte R, byte G, byte B) At(float cx, float cy)
        {
            // At width 540, canvas point (60, 230) becomes pixel (30, 115). Data holds three bytes
            // a pixel, row by row, so its red byte is at (115 * 540 + 30) * 3 = 186390.
            int x = (int)(cx * k), y = (int)(cy * k);
            int i = (y * img.Width + x) * 3;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        // Canvas points: the dark title bar, the green buy button, the blue button, the greyed locked one,
        // the orange progress fill and the white text card.
        var title = At(900, 60);
        Assert.True(title.R < 50 && title.G < 50 && title.B < 60, "title bar " + title);
        var buy = At(60, 230);
        Assert.True(buy.G > 140 && buy.R < 110 && buy.B < 120, "buy button " + buy);
        var blue = At(400, 230);
        Assert.True(blue.B > 180 && blue.R < 90, "blue button " + blue);
        var grey = At(740, 230);
        // Grey means neighbouring channels less than 12 apart; the lower limit on red keeps a
        // black, undrawn spot from passing.
        Assert.True(Math.Abs(grey.R - grey.G) < 12 && Math.Abs(grey.G - grey.B) < 12 && grey.R > 100, "locked button is not grey " + grey);
        var fill = At(60, 760);
        Assert.True(fill.R > 200 && fill.G > 120 && fill.B < 80, "progress fill " + fill);
        var card = At(540, 1150);
        Assert.True(card.R > 240 && card.G > 240 && card.B > 240, "text card " + card);

        // Text is drawn: dark pixels inside the card, where the paragraphs are.
        int ink = 0;
        for (int y = (int)(1090 * k); y < (int)(1180 * k); y++)
            for (int x = (int)(64 * k); x < (int)(500 * k); x++)
            {
                int i = (y * img.Width + x) * 3;
                if (img.Data[i] < 90 && img.Data[i + 1] < 90) ink++;
            }
        // The limit follows the area: over 200 pixels at full size, over 50 at half size, where
        // the box scanned is 218 by 45 pixels.
        Assert.True(ink > 200 * k * k, ink + " ink pixels");
    }
}
