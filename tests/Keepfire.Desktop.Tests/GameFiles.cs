using System.Diagnostics;

namespace Keepfire.Desktop.Tests;

/// <summary>Reading what a running game writes, and waiting for it, in the window tests.</summary>
internal static class GameFiles
{
    /// <summary>The whole file as it stands while the game may still be writing it; "" when it is not there yet.</summary>
    public static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    /// <summary>Polls what the game writes; the limit only ends a test that would otherwise hang.</summary>
    public static bool WaitFor(Func<bool> condition, int seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>How many times a line stands in a log's text.</summary>
    public static int Occurrences(string text, string line)
    {
        int n = 0;
        for (int i = text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = text.IndexOf(line, i + line.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
