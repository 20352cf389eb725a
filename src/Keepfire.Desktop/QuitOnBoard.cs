using System.Diagnostics;
using System.Globalization;
using Keepfire.Engine.MonoGame;

namespace Keepfire.Desktop;

/// <summary>
/// --quit-on-board: the window quits (saving as on close) right after the first presented frame that
/// shows the career board, and prints when that frame was presented, for start-up timing.
/// </summary>
static class QuitOnBoard
{
    /// <summary>The line's prefix; the start-up runner looks for it.</summary>
    public const string Prefix = "board shown:";

    public static void Attach(MonoGameHost host, Core.Client client)
    {
        bool shown = false, told = false;
        client.Seams.BoardShown.Fill(() => shown = true);
        host.QuitWhen = () => shown;
        host.FramePresented += h =>
        {
            if (!shown || told) return;
            told = true;
            long now = Stopwatch.GetTimestamp();
            double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            // The monotonic stamp is the same clock as Stopwatch in the process that started this one.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix} frame {h.Stats.Frames}, {sinceStart:F0} ms after process start, monotonic {now} (frequency {Stopwatch.Frequency})"));
            Console.Out.Flush();
        };
    }
}
