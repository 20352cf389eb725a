using System.Globalization;
using System.Security.Cryptography;
using Keepfire.Engine;
using Keepfire.Engine.UI;

namespace Keepfire.Desktop;

/// <summary>
/// The part of the start that needs neither the window nor the game's own thread, begun on worker threads
/// as the process starts so that it overlaps the opening of the window: the two font chains read and
/// parsed, the cipher library and the culture data loaded by the system. The game thread takes the fonts
/// when it builds its engine; a warm-up that failed leaves the engine to load as it always would.
/// </summary>
public sealed class Warmup
{
    readonly Task<(UIFont Regular, UIFont Bold)> fonts;

    Warmup(string assetFolder)
    {
        fonts = Task.Run(() => UIFont.ReadDefaults(assetFolder));
        // Loaded once per process whichever thread asks first: the preferences and the save decipher at
        // once, and display texts are formatted in the language's culture.
        Task.Run(static () =>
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
            Try(static () =>
            {
                foreach (var name in new[] { "zh-CN", "zh-TW", "en-US" })
                    _ = 1234.5.ToString("N", CultureInfo.GetCultureInfo(name));
            });
        });
    }

    // The game meets the same fault where it uses these, and says so there.
    static void Try(Action warm)
    {
        try { warm(); }
        catch (Exception) { }
    }

    public static Warmup Start(string assetFolder) => new(assetFolder);

    /// <summary>Gives the engine the fonts read (waiting for them if they are not ready yet).</summary>
    public void Apply(GameEngine engine)
    {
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
