using Keepfire.Engine.Hosting;
using Keepfire.Framework.Localization;

namespace Keepfire.Desktop;

/// <summary>The game's own options on the executable's command line.</summary>
public sealed class GameOptions : IGameOptions
{
    /// <summary>The display language for this run (one the game ships), or null.</summary>
    public string? Lang { get; set; }

    /// <summary>(window) Quit, saving as on close, right after the first frame that shows the career board.</summary>
    public bool QuitOnBoard { get; set; }

    public bool TryParse(string option, Func<string> value)
    {
        switch (option)
        {
            case "--lang":
                {
                    string v = value();
                    if (!IsShipped(v)) throw new ArgumentException("--lang takes " + ShippedInWords() + ", not " + v);
                    Lang = v;
                    return true;
                }
            case "--quit-on-board":
                QuitOnBoard = true;
                return true;
            default:
                return false;
        }
    }

    public void Check(HostOptions host)
    {
        if (QuitOnBoard && host.Headless) throw new ArgumentException("--quit-on-board needs a window; drop --headless");
        if (QuitOnBoard && host.Scene is not null) throw new ArgumentException("--quit-on-board waits for the career board; drop --scene");
    }

    public string UsageLines =>
        ("  --lang " + string.Join("|", LocalizationStartup.Shipped)).PadRight(21) + "play in this language for this run\n"
        + """
          --quit-on-board    (window) quit, saving as on close, right after the first frame with the
                             career board on screen; prints that frame's time since process start

        """;

    /// <summary>The command line as the executable reads it.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out GameOptions game)
    {
        game = new GameOptions();
        return HostOptions.Parse(args, game);
    }

    public static string Usage => HostOptions.UsageOf("Keepfire", new GameOptions());

    static bool IsShipped(string name)
    {
        foreach (var l in LocalizationStartup.Shipped)
            if (l.ToString() == name) return true;
        return false;
    }

    // "zh, zht or en"
    static string ShippedInWords()
    {
        var names = LocalizationStartup.Shipped;
        string s = "";
        for (int i = 0; i < names.Length; i++)
            s += (i == 0 ? "" : i == names.Length - 1 ? " or " : ", ") + names[i];
        return s;
    }
}
