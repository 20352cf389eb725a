using System.Globalization;
using System.Security.Cryptography;
using Keepfire.Engine;
using Keepfire.Engine.UI;

namespace Keepfire.Desktop;

/// <summary>
/// The part of the start that needs neither the window nor the game's own thread, done on worker threads:
/// the two font chains read and parsed, the culture data touched and the cipher library loaded. With a
/// window, all of it begins once the window is open: reading, parsing and loading libraries beside the
/// window's own opening slowed that by more than they took (about 25 ms on the test machine), while the
/// first milliseconds of the window's start (its drawing side and the shader's compile) need none of it. The
/// game thread takes the fonts when it builds its engine; a warm-up that failed leaves the engine to load
/// as it always would.
/// </summary>
public sealed class Warmup
{
    readonly string assetFolder;
    Task<(UIFont Regular, UIFont Bold)>? fonts;

    Warmup(string assetFolder) => this.assetFolder = assetFolder;

    /// <summary>Starts reading the fonts and touching the culture data (once).</summary>
    public void Begin()
    {
        if (fonts is not null) return;
        fonts = Task.Run(() => UIFont.ReadDefaults(assetFolder));
        // Display texts are formatted in the language's culture; its data is there before the first text.
        Task.Run(static () => Try(static () =>
        {
            foreach (var name in new[] { "zh-CN", "zh-TW", "en-US" })
                _ = 1234.5.ToString("N", CultureInfo.GetCultureInfo(name));
        }));
    }

    /// <summary>
    /// Loads the cipher library on a worker (the preferences and the save are deciphered a few milliseconds
    /// into the game's start).
    /// </summary>
    public void StartCiphers() => Task.Run(static () =>
    {
        // The cipher library loads its providers at the first real use of each cipher, not at creation.
        Try(static () =>
        {
            using var des = DES.Create();
            des.Key = [1, 2, 3, 4, 5, 6, 7, 8];
            des.DecryptCbc(des.EncryptCbc(new byte[1], new byte[8]), new byte[8]);
        });
        Try(static () =>
        {
            using var aes = Aes.Create();
            aes.Key = new byte[16];
            aes.DecryptCbc(aes.EncryptCbc(new byte[1], new byte[16]), new byte[16]);
        });
        Try(static () => MD5.HashData(new byte[1]));
    });

    // The game meets the same fault where it uses these, and says so there.
    static void Try(Action warm)
    {
        try { warm(); }
        catch (Exception) { }
    }

    /// <summary>A warm-up for this asset folder; nothing starts before <see cref="Begin"/>.</summary>
    public static Warmup For(string assetFolder) => new(assetFolder);

    /// <summary>Gives the engine the fonts read (waiting for them if they are not ready yet).</summary>
    public void Apply(GameEngine engine)
    {
        if (fonts is null) return;
        try
        {
            // A chain that lacks a file is left to the engine, which names the missing file in the log.
            var (regular, bold) = fonts.GetAwaiter().GetResult();
            if (regular.Faces.Count == UISystem.RegularFontFiles.Length) engine.UI.DefaultFont = regular;
            if (bold.Faces.Count == UISystem.BoldFontFiles.Length) engine.UI.BoldFont = bold;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Logger.Info("fonts not read ahead (" + ex.Message + "); the engine reads them itself");
        }
    }
}
