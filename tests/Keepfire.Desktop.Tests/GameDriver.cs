using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using static Keepfire.Desktop.Tests.GameFiles;

namespace Keepfire.Desktop.Tests;

/// <summary>The hand on a running game's window (xdotool) and the eye on what the game writes (log, save, screenshots).</summary>
sealed class GameDriver(XDo x, WindowSession session, Process game, string name)
{
    readonly string log = Path.Combine(session.DataDir, "keepfire.log"), save = Path.Combine(session.DataDir, "SaveData");
    string window = "";
    int shots;

    public void FindWindow()
    {
        string? id = null;
        Assert.True(WaitFor(() => (id = x.Out("search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture))) is { Length: > 0 }), "no window");
        window = id!.Split('\n')[0].Trim();
        x.Run("windowraise", window);
    }

    public void Click(Vector2 at)
    {
        x.Run("windowfocus", "--sync", window);
        x.Click(window, (int)at.X, (int)at.Y);
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        x.Run("windowfocus", "--sync", window);
        x.Drag(window, (int)from.X, (int)from.Y, (int)(to.X - from.X), (int)(to.Y - from.Y));
    }

    public void Key(string key)
    {
        // Keys go to the focused window; --sync waits until it is ours.
        x.Run("windowfocus", "--sync", window);
        x.Run("key", key);
    }

    /// <summary>Waits for a line holding <paramref name="text"/> and returns it.</summary>
    public string WaitLog(string text)
    {
        string found = "";
        Assert.True(WaitFor(() =>
        {
            // Whole lines only: the last piece may still be being written.
            var lines = ReadShared(log).Split('\n');
            for (int i = 0; i < lines.Length - 1; i++)
                if (lines[i].Contains(text, StringComparison.Ordinal)) { found = lines[i].TrimEnd('\r'); return true; }
            return false;
        }, 60), "the game never logged \"" + text + "\":\n" + ReadShared(log));
        return found;
    }

    public void WaitSave(Func<JsonElement, bool> holds, string what) =>
        Assert.True(WaitFor(() =>
        {
            try
            {
                using var doc = JsonDocument.Parse(ReadShared(save));
                return holds(doc.RootElement);
            }
            catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
            {
                return false;
            }
        }), "the save never showed " + what + ": " + ReadShared(save));

    /// <summary>F12, and the picture it saved (kept under window-shots/).</summary>
    public ImageResult Shot(string label)
    {
        shots++;
        Key("F12");
        int want = shots;
        Assert.True(WaitFor(() => Occurrences(ReadShared(log), "screenshot saved to") >= want), "screenshot " + want + " was not saved");
        string last = "";
        foreach (var l in ReadShared(log).Split('\n'))
            if (l.Contains("screenshot saved to ", StringComparison.Ordinal)) last = l[(l.IndexOf("screenshot saved to ", StringComparison.Ordinal) + 20)..].Trim();
        string keep = Path.Combine(AppContext.BaseDirectory, "window-shots", name + "-" + label + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(keep)!);
        File.Copy(last, keep, overwrite: true);
        return WindowSession.ReadPng(keep);
    }

    /// <summary>Screenshots until one shows what <paramref name="shows"/> looks for (a dialog popping in takes a few frames).</summary>
    public void ShotUntil(string label, Func<ImageResult, bool> shows)
    {
        for (int i = 0; i < 20; i++)
            if (shows(Shot(label))) return;
        Assert.Fail("no screenshot showed " + label + "; the last is window-shots/" + name + "-" + label + ".png");
    }
}
