using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.Tests.UI;

/// <summary>
/// A picture from a file knows its size at once and decodes its pixels only when they are first needed
/// (screens are built, laid out and often never drawn). A file that cannot be a picture is refused at
/// once; one whose body is damaged behind a good header draws as transparent and says why.
/// </summary>
public sealed class TextureDecodeTests
{
    static readonly byte[] Png = File.ReadAllBytes(Path.Combine(Repo.Root, "assets", "Sprites", "Game", "grid_cell.png"));

    [Fact]
    public async Task A_png_gives_its_size_at_once_and_the_decoders_pixels_on_first_use_from_any_thread()
    {
        var eager = StbImageSharp.ImageResult.FromMemory(Png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var t = Texture.Decode("grid_cell", Png);
        Assert.Equal((eager.Width, eager.Height), (t.Width, t.Height));
        Assert.False(t.HasPixels);
        await Task.Run(t.DecodeNow, TestContext.Current.CancellationToken);
        Assert.True(t.HasPixels);
        Assert.Equal(eager.Data, t.Pixels);
        Assert.Null(t.DecodeError);
        Assert.Equal(eager.Data.Length, t.Grey.Pixels.Length);
    }

    [Fact]
    public void An_image_coming_on_decodes_its_picture_on_a_worker_only_where_the_window_asks_for_it()
    {
        using var ui = new UIFixture();
        var headless = Texture.Decode("grid_cell", Png);
        UIFixture.Box("Headless", ui.Canvas.Node, 0, 0, 100, 100).Sprite = new Sprite(headless);
        ui.Step();
        Assert.False(headless.HasPixels);

        ui.UI.DecodePicturesAhead = true;
        var shown = Texture.Decode("grid_cell", Png);
        var faded = Texture.Decode("grid_cell", Png);
        UIFixture.Box("Faded", ui.Canvas.Node, 0, 0, 100, 100, Mathf.Color.White.WithAlpha(0)).Sprite = new Sprite(faded);
        var box = UIFixture.Box("Shown", ui.Canvas.Node, 0, 0, 100, 100);
        box.Node.SetActive(false);
        box.Sprite = new Sprite(shown);
        Assert.False(shown.HasPixels);
        box.Node.SetActive(true);
        Assert.True(SpinWait.SpinUntil(() => shown.HasPixels, TimeSpan.FromSeconds(30)), "the picture was never decoded");
        Assert.Null(shown.DecodeError);
        Assert.False(faded.HasPixels);
    }

    [Fact]
    public void A_damaged_body_behind_a_good_header_draws_transparent_and_says_why()
    {
        var damaged = (byte[])Png.Clone();
        // Keep the signature and the header chunk; scramble the compressed image data after them.
        for (int i = 64; i < damaged.Length - 12; i++) damaged[i] ^= 0x5A;
        var t = Texture.Decode("damaged", damaged);
        Assert.True(t.Width > 0 && t.Height > 0);
        Assert.All(t.Pixels, b => Assert.Equal(0, b));
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        Assert.False(string.IsNullOrEmpty(t.DecodeError));
    }

    [Fact]
    public void A_file_that_is_no_picture_is_refused_when_read()
    {
        Assert.ThrowsAny<Exception>(() => Texture.Decode("text", "not a picture at all"u8.ToArray()));
    }
}
