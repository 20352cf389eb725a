using System.Runtime.InteropServices;

namespace Keepfire.Scenarios;

/// <summary>The calling thread's CPU time (Linux and macOS: clock_gettime with the thread's CPU clock).</summary>
internal static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>Seconds of CPU the calling thread has used, or −1 where the clock is not available.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return -1;
        // CLOCK_THREAD_CPUTIME_ID: 3 on Linux, 16 on macOS.
        int clock = OperatingSystem.IsLinux() ? 3 : 16;
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : -1;
        }
        catch (DllNotFoundException) { return -1; }
        catch (EntryPointNotFoundException) { return -1; }
    }
}
