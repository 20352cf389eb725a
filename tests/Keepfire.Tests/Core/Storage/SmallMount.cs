using System.Diagnostics;

namespace Keepfire.Tests.Core.Storage;

/// <summary>
/// A tiny tmpfs mounted over a test's data folder, to see the save meet a full disk or a read-only folder
/// for real (file modes do not stop root, a read-only mount does). Skips the test where mounting is not
/// allowed. Mount it after the host is made, so the engine's own log file stays on the disk below.
/// </summary>
public sealed class SmallMount : IDisposable
{
    readonly string dir;
    bool mounted;

    SmallMount(string dir) => this.dir = dir;

    public static SmallMount Over(string dir, string size = "64k")
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("a tmpfs mount needs Linux");
        var m = new SmallMount(dir);
        string? problem = Run("mount", "-t", "tmpfs", "-o", "size=" + size + ",mode=0755", "tmpfs", dir);
        if (problem is not null) Assert.Skip("mounting a tmpfs is not allowed here: " + problem);
        m.mounted = true;
        return m;
    }

    /// <summary>Remounts read-only (true) or writable again (false).</summary>
    public void ReadOnly(bool on)
    {
        string? problem = Run("mount", "-o", "remount," + (on ? "ro" : "rw"), dir);
        if (problem is not null) Assert.Skip("remounting the tmpfs is not allowed here: " + problem);
    }

    /// <summary>Fills the free space with one file; returns its path.</summary>
    public string Fill()
    {
        string path = Path.Combine(dir, "filler");
        var block = new byte[1024];
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        return path;
    }

    static string? Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : (err.Trim().Length > 0 ? err.Trim() : "exit code " + p.ExitCode);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return ex.Message;
        }
    }

    public void Dispose()
    {
        if (!mounted) return;
        mounted = false;
        if (Run("umount", dir) is not null) Run("umount", "-l", dir);
    }
}
