using System.Globalization;

namespace Keepfire.Engine.Hosting;

/// <summary>The command line of the executable.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Lang { get; set; }

    /// <summary>(window) Quit, saving as on close, right after the first frame that shows the career board.</summary>
    public bool QuitOnBoard { get; set; }

    /// <summary>A developer scene to start in instead of the game ("world", "gallery").</summary>
    public string? Scene { get; set; }

    /// <summary>(window) Frames a second at most; null: the display's refresh rate (60 when unknown); 0: no limit, focused or not.</summary>
    public int? Fps { get; set; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    public static string Usage =>
        """
        Usage: Keepfire [options]
          --data-dir DIR     keep the save, preferences and logs in DIR
          --headless         run without a window, on a fixed 60 Hz step, as fast as it goes
          --frames N         run N frames, then quit as the window's close button does
          --screenshot FILE  (window) write a PNG of the last frame before quitting
          --lang zh|zht|en   play in this language for this run
          --size WxH         window size in pixels (default 540x960)
          --fps N            (window) at most N frames a second (default: the display's refresh
                             rate, 60 when unknown; 0: no limit at all); a few a second while
                             unfocused, except in runs of --frames N or --quit-on-board
          --scene NAME       start in a developer scene
          --quit-on-board    (window) quit, saving as on close, right after the first frame with the
                             career board on screen; prints that frame's time since process start
          --help             show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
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
                case "--lang":
                    {
                        string v = Value();
                        if (v != "zh" && v != "zht" && v != "en") throw new ArgumentException("--lang takes zh, zht or en, not " + v);
                        o.Lang = v;
                        break;
                    }
                case "--fps":
                    {
                        string v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
                            throw new ArgumentException("--fps takes a whole number from 0 (no limit) to 1000, not " + v);
                        o.Fps = n;
                        break;
                    }
                case "--scene": o.Scene = Value(); break;
                case "--quit-on-board": o.QuitOnBoard = true; break;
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
        if (o.Headless && o.QuitOnBoard) throw new ArgumentException("--quit-on-board needs a window; drop --headless");
        if (o.Scene is not null && o.QuitOnBoard) throw new ArgumentException("--quit-on-board waits for the career board; drop --scene");
        return o;
    }

    public sealed class HelpRequested : Exception
    {
        public HelpRequested() : base("help") { }
    }
}
