using System.Diagnostics;

namespace Keepfire.Desktop.Tests;

/// <summary>xdotool on one display, for the tests that drive the real window as a player would.</summary>
internal sealed class XDo(string display)
{
    /// <summary>Runs xdotool and returns what it printed.</summary>
    public string Out(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        // A --sync that never sees its change would wait for ever.
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(" ", args) + " did not finish");
        }
        return o.Result;
    }

    public void Run(params string[] args) => Out(args);

    /// <summary>A press and release with short pauses, as a hand makes them.</summary>
    public void Click(string window, int wx, int wy)
    {
        Run("mousemove", "--window", window, wx.ToString(), wy.ToString());
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(100);
        Run("mouseup", "1");
        Thread.Sleep(400);
    }

    /// <summary>A press, relative moves with short pauses, a release.</summary>
    public void Drag(string window, int wx, int wy, int dx, int dy)
    {
        const int steps = 8;
        Run("mousemove", "--window", window, wx.ToString(), wy.ToString());
        Thread.Sleep(150);
        Run("mousedown", "1");
        Thread.Sleep(150);
        for (int k = 1; k <= steps; k++)
        {
            int sx = dx * k / steps - dx * (k - 1) / steps, sy = dy * k / steps - dy * (k - 1) / steps;
            Run("mousemove_relative", "--", sx.ToString(), sy.ToString());
            Thread.Sleep(50);
        }
        Thread.Sleep(300);
        Run("mouseup", "1");
    }
}
