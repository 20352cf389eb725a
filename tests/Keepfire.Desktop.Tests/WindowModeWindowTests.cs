using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Keepfire.Board;
using Keepfire.Engine.Camera;
using Keepfire.Engine.World;
using StbImageSharp;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests;

/// <summary>
/// The window as a desktop player handles it, driven by xdotool on the test display (bare Xvfb: no window
/// manager): resized to other shapes, full screen and back twice, F12 at each step; cannons dragged with
/// absolute pointer moves. Every step waits for what the game says (its log, its save), never for a time.
/// The screenshots are kept in window-shots/ beside the tests to be looked at.
/// </summary>
[Collection(DrivenWindow.Name)]
public sealed class WindowModeWindowTests
{
    static readonly (byte R, byte G, byte B) Mask = (8, 10, 16);

    [Fact]
    public void Any_size_and_full_screen_both_ways_show_the_canvas_with_only_the_mask_around_it()
    {
        using var run = Driven.Start(out var x, "modes");
        string display = x.Out("getdisplaygeometry").Trim();
        var parts = display.Split(' ');
        int dw = int.Parse(parts[0]), dh = int.Parse(parts[1]);

        run.Shot(540, 960, "540x960");
        foreach (var (w, h) in new[] { (800, 600), (400, 1000) })
        {
            x.Run("windowsize", run.Window, w.ToString(), h.ToString());
            run.WaitLog("window: drawing at " + w + "x" + h);
            run.Shot(w, h, w + "x" + h);
        }
        for (int round = 1; round <= 2; round++)
        {
            run.Key("F11");
            run.WaitLog("window: full screen", round);
            run.WaitLog("window: drawing at " + dw + "x" + dh, round);
            run.Shot(dw, dh, "fullscreen-" + round);
            // Alt+Enter the second time round: both keys go both ways.
            run.Key(round == 1 ? "F11" : "alt+Return");
            run.WaitLog("window: windowed 400x1000", round);
            run.WaitLog("window: drawing at 400x1000", round + 1);
            run.Shot(400, 1000, "windowed-again-" + round);
            var geometry = x.Out("getwindowgeometry", run.Window);
            Assert.Contains("400x1000", geometry);
        }
        run.Stop();
        // The first one, the three sizes, and full screen and back twice.
        Assert.Equal(8, Directory.GetFiles(run.Session.DataDir, "screenshot-*.png").Length);
    }

    [Fact]
    public void A_drag_of_absolute_moves_merges_two_cannons_and_a_drag_right_after_lands_diagonally_on_the_fifth_pad()
    {
        using var run = Driven.Start(out var x, "drags");
        var cam = new WorldCamera();
        cam.LookAt(FieldLayout.CameraEye, FieldLayout.CameraTarget, FieldLayout.CameraFieldOfView);
        // The 540 × 960 window shows the canvas at half size.
        Vector2 At(Vector3 world)
        {
            var s = cam.WorldToScreen(world);
            return new Vector2(s.X, s.Y) * 0.5f;
        }
        var buy = new Vector2(270, 922);
        var cell1 = At(FieldLayout.Cells[0] with { Y = FieldLayout.CannonHeight });
        var cell2 = At(FieldLayout.Cells[1] with { Y = FieldLayout.CannonHeight });
        // Picked up by its top, as a player does; aimed at the fifth pad's picture on the ground.
        var cell2Top = At(FieldLayout.Cells[1] with { Y = FieldLayout.CannonHeight, Z = FieldLayout.Cells[1].Z + 3 });
        var pad5 = At(FieldLayout.FiringPositions[4]);

        for (int n = 1; n <= 2; n++)
        {
            x.Run("mousemove", "--window", run.Window, ((int)buy.X).ToString(), ((int)buy.Y).ToString(), "click", "1");
            int bought = n;
            run.WaitSave(save => Count(Ints(save, "RestCannonList"), 1) == bought, "cannon " + n + " bought");
        }
        // Absolute moves only, button held, from the first cell to the second: a merge.
        run.AbsoluteDrag(cell1, cell2);
        run.WaitSave(save => Ints(save, "RestCannonList") is [0, 2, ..], "the two merged");
        // At once after the merge, diagonally up to the far pad.
        run.AbsoluteDrag(cell2Top, pad5);
        run.WaitSave(save => Ints(save, "WeaponCannonList") is [0, 0, 0, 0, 2] && Ints(save, "RestCannonList")[1] == 0,
            "the merged cannon on the fifth pad");
        run.Shot(540, 960, "after-drags");
        run.Stop();
    }

    [Fact]
    public void Unfocused_the_window_keeps_a_few_frames_a_second_and_its_rate_comes_back_with_the_focus()
    {
        using var run = Driven.Start(out var x, "focus");
        // The display's root window takes the focus: the game is paused.
        string root = x.Out("search", "--maxdepth", "0", "--name", "").Trim();
        x.Run("windowfocus", root);
        run.WaitLog("window: focus lost");
        run.WaitLog("window: frame limit 5 a second");
        x.Run("windowfocus", "--sync", run.Window);
        run.WaitLog("window: focus back");
        run.WaitLog("window: frame limit 60 a second");
        run.Stop();
    }

    static int[] Ints(JsonElement save, string list)
    {
        var a = save.GetProperty("ModCannon").GetProperty(list);
        var r = new int[a.GetArrayLength()];
        for (int i = 0; i < r.Length; i++) r[i] = a[i].GetInt32();
        return r;
    }

    static int Count(int[] a, int v)
    {
        int n = 0;
        foreach (int i in a) if (i == v) n++;
        return n;
    }

    /// <summary>Checks a screenshot: its size, nothing but the mask outside the canvas, the game inside it.</summary>
    internal static void AssertMasked(ImageResult img, int w, int h, string what)
    {
        Assert.True(img.Width == w && img.Height == h, what + ": " + img.Width + "x" + img.Height + ", not " + w + "x" + h);
        float scale = Math.Min(w / 1080f, h / 1920f);
        int x0 = (int)MathF.Round((w - 1080 * scale) / 2), y0 = (int)MathF.Round((h - 1920 * scale) / 2);
        int x1 = x0 + (int)MathF.Round(1080 * scale), y1 = y0 + (int)MathF.Round(1920 * scale);
        bool IsMask(byte r, byte g, byte b) => r == Mask.R && g == Mask.G && b == Mask.B;
        int outside = 0, unmasked = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x >= x0 && x < x1 && y >= y0 && y < y1) continue;
                outside++;
                int i = (y * w + x) * 3;
                if (!IsMask(img.Data[i], img.Data[i + 1], img.Data[i + 2])) unmasked++;
            }
        Assert.True(unmasked == 0, what + ": " + unmasked + " of " + outside + " pixels outside the canvas are not the mask");
        int inside = (x1 - x0) * (y1 - y0);
        int maskInside = WindowSession.CountPixels(img, x0, y0, x1, y1, IsMask);
        Assert.True(maskInside < inside / 10, what + ": the canvas is mostly empty (" + maskInside + " of " + inside + ")");
    }

    /// <summary>A running game in a window of its own, with the steps the tests take.</summary>
    sealed class Driven : IDisposable
    {
        public readonly WindowSession Session;
        readonly XDo x;
        readonly Process game;
        readonly string log, save, name;
        public string Window = "";
        int shots;

        Driven(XDo x, WindowSession session, Process game, string name)
        {
            this.x = x;
            Session = session;
            this.game = game;
            this.name = name;
            log = Path.Combine(Session.DataDir, "keepfire.log");
            save = Path.Combine(Session.DataDir, "SaveData");
        }

        /// <summary>The game started, on screen and focused, its board up (skips without a display or xdotool).</summary>
        public static Driven Start(out XDo x, string name)
        {
            string? display = WindowSession.Display(out string reason);
            if (display is null) Assert.Skip(reason);
            if (WindowSession.FindTool("xdotool") is null) Assert.Skip("no xdotool on PATH; install xdotool to drive the window");
            var xdo = x = new XDo(display);
            var session = new WindowSession();
            var game = session.Start(new[] { "--data-dir", session.DataDir }, display);
            var d = new Driven(xdo, session, game, name);
            d.WaitLog("[客户端]初始化完成");
            string? id = null;
            Assert.True(WaitFor(() => (id = xdo.Out("search", "--onlyvisible", "--pid", game.Id.ToString())) is { Length: > 0 }), "no window");
            // Found is not yet shown: a window can only take the focus once it is.
            xdo.Run("windowmap", "--sync", id!.Split('\n')[0].Trim());
            d.Window = id!.Split('\n')[0].Trim();
            xdo.Run("windowraise", d.Window);
            // A first screenshot: frames run, the board is up.
            d.Key("F12");
            d.WaitLog("screenshot saved to", 1);
            return d;
        }

        public void Key(string key)
        {
            // Keys go to the focused window; --sync waits until it is ours.
            x.Run("windowfocus", "--sync", Window);
            // xdotool's own 12 ms between press and release: a short tap.
            x.Run("key", key);
        }

        public void AbsoluteDrag(Vector2 from, Vector2 to)
        {
            x.Run("mousemove", "--window", Window, ((int)from.X).ToString(), ((int)from.Y).ToString());
            x.Run("mousedown", "1");
            const int steps = 8;
            for (int k = 1; k <= steps; k++)
            {
                var p = Vector2.Lerp(from, to, k / (float)steps);
                x.Run("mousemove", "--window", Window, ((int)MathF.Round(p.X)).ToString(), ((int)MathF.Round(p.Y)).ToString());
            }
            x.Run("mouseup", "1");
        }

        /// <summary>Waits until the log holds <paramref name="line"/> at least <paramref name="times"/> times.</summary>
        public void WaitLog(string line, int times = 1) =>
            Assert.True(WaitFor(() => Occurrences(ReadShared(log), line) >= times),
                "the game never logged \"" + line + "\" " + times + " time(s):\n" + ReadShared(log));

        public void WaitSave(Func<JsonElement, bool> holds, string what) =>
            Assert.True(WaitFor(() =>
            {
                try
                {
                    using var doc = JsonDocument.Parse(ReadShared(save));
                    return holds(doc.RootElement);
                }
                catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException) { return false; }
            }), "the save never showed " + what + ": " + (File.Exists(save) ? ReadShared(save) : "no save"));

        /// <summary>F12, then the picture it saved: checked, and kept under window-shots/ to be looked at.</summary>
        public void Shot(int w, int h, string label)
        {
            shots++;
            Key("F12");
            WaitLog("screenshot saved to", shots + 1);
            string last = "";
            foreach (var l in ReadShared(log).Split('\n'))
                if (l.Contains("screenshot saved to ", StringComparison.Ordinal)) last = l[(l.IndexOf("screenshot saved to ", StringComparison.Ordinal) + 20)..].Trim();
            string keep = Path.Combine(AppContext.BaseDirectory, "window-shots", name + "-" + label + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(keep)!);
            File.Copy(last, keep, overwrite: true);
            AssertMasked(WindowSession.ReadPng(keep), w, h, label);
        }

        public void Stop() => Assert.True(WindowSession.Stop(game, TimeSpan.FromSeconds(20)), "the game did not quit");

        public void Dispose()
        {
            if (!game.HasExited) WindowSession.Stop(game, TimeSpan.FromSeconds(20));
            game.Dispose();
            Session.Dispose();
        }
    }
}
