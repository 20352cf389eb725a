using System.Globalization;

namespace Keepfire.Engine.Hosting;

/// <summary>The options a game adds to the host's command line.</summary>
public interface IGameOptions
{
    /// <summary>Takes <paramref name="option"/> when it is one of the game's; <paramref name="value"/> reads the value after it.</summary>
    bool TryParse(string option, Func<string> value);

    /// <summary>Once every option is read: throws <see cref="ArgumentException"/> when the game's clash with the host's.</summary>
    void Check(HostOptions host);

    /// <summary>The game's lines of the usage text, each ending in a line break.</summary>
    string UsageLines { get; }
}

/// <summary>The host's part of the executable's command line.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }

    /// <summary>A developer scene to start in instead of the game ("world", "gallery").</summary>
    public string? Scene { get; set; }

    /// <summary>(window) Frames a second at most; null: the display's refresh rate (60 when unknown); 0: no limit, focused or not.</summary>
    public int? Fps { get; set; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>The usage text of <paramref name="program"/>: the host's options, then the game's.</summary>
    public static string UsageOf(string program, IGameOptions? game = null) =>
        "Usage: " + program + " [options]\n"
        + """
          --data-dir DIR     keep the save, preferences and logs in DIR
          --headless         run without a window, on a fixed 60 Hz step, as fast as it goes
          --frames N         run N frames, then quit as the window's close button does
          --screenshot FILE  (window) write a PNG of the last frame before quitting
          --size WxH         window size in pixels (default 540x960)
          --fps N            (window) at most N frames a second (default: the display's refresh
                             rate, 60 when unknown; 0: no limit at all); a few a second while
                             unfocused, except in runs of --frames N or --quit-on-board
          --scene NAME       start in a developer scene

        """
        + (game?.UsageLines ?? "")
        + "  --help             show this text";

    /// <summary>
    /// Parses the arguments, the game's options first; throws <see cref="ArgumentException"/> with a readable
    /// message on a bad one.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args, IGameOptions? game = null)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException(a + " needs a value");
                return args[++i];
            }
            if (game is not null && game.TryParse(a, Value)) continue;
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                            throw new ArgumentException("--frames takes a whole number above 0, not " + v);
                        o.Frames = n;
                        break;
                    }
                case "--screenshot": o.Screenshot = Value(); break;
                case "--fps":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
                            throw new ArgumentException("--fps takes a whole number from 0 (no limit) to 1000, not " + v);
                        o.Fps = n;
                        break;
                    }
                case "--scene": o.Scene = Value(); break;
                case "--size":
                    {
                        string v = Value();
                        var parts = v.Split('x');
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 100 || h < 100 || w > 8192 || h > 8192)
                            throw new ArgumentException("--size takes WIDTHxHEIGHT, such as 540x960, not " + v);
                        o.Width = w;
                        o.Height = h;
                        break;
                    }
                case "--help": case "-h": throw new HelpRequested();
                default: throw new ArgumentException("unknown option " + a);
            }
        }
        if (o.Headless && o.Screenshot is not null) throw new ArgumentException("--screenshot needs a window; drop --headless");
        game?.Check(o);
        return o;
    }

    public sealed class HelpRequested : Exception
    {
        public HelpRequested() : base("help") { }
    }
}
