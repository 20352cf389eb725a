using System.Diagnostics;

namespace Keepfire.Testing;

/// <summary>
/// A tiny file system of its own (tmpfs) for the tests of full disks and read-only folders: chmod means
/// nothing to root, a mount does. Needs the right to mount (root on Linux); <see cref="TryCreate"/> says why
/// not otherwise, for Assert.Skip. Unmounted and removed on Dispose.
/// </summary>
public sealed class MountedFolder : IDisposable
{
    public readonly string Path;
    // Mounted over a folder the test owns: Dispose unmounts but leaves the folder.
    readonly bool ownsFolder;

    MountedFolder(string path, bool ownsFolder = true)
    {
        Path = path;
        this.ownsFolder = ownsFolder;
    }

    /// <summary><see cref="TryOver"/>, skipping the test with the reason when no mount can be made.</summary>
    public static MountedFolder OverOrSkip(string dir, int kilobytes)
    {
        var m = TryOver(dir, kilobytes, out string reason);
        if (m is null) Assert.Skip(reason);
        return m;
    }

    /// <summary>
    /// A tmpfs of <paramref name="kilobytes"/> KiB mounted over an existing folder (a test's data folder), or
    /// null with the reason. Mount it after the host is made, so the engine's log stays on the disk below.
    /// </summary>
    public static MountedFolder? TryOver(string dir, int kilobytes, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "tmpfs mounts are for Linux";
            return null;
        }
        string? error = Mount("-t", "tmpfs", "-o", "size=" + kilobytes + "k,mode=0755", "tmpfs", dir);
        if (error is null) return new MountedFolder(dir, ownsFolder: false);
        reason = "cannot mount a tmpfs here (needs root): " + error;
        return null;
    }

    /// <summary>A fresh mount of <paramref name="kilobytes"/> KiB, or null with the reason it could not be made.</summary>
    public static MountedFolder? TryCreate(int kilobytes, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "tmpfs mounts are for Linux";
            return null;
        }
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "keepfire-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string? error = Mount("-t", "tmpfs", "-o", "size=" + kilobytes + "k,mode=0777", "tmpfs", dir);
        if (error is null) return new MountedFolder(dir);
        Directory.Delete(dir);
        reason = "cannot mount a tmpfs here (needs root): " + error;
        return null;
    }

    /// <summary>Fills the space left with one file, "fill", so that the next write of a new page fails; returns its path.</summary>
    public string Fill()
    {
        string path = System.IO.Path.Combine(Path, "fill");
        var block = new byte[4096];
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        return path;
    }

    /// <summary>Remounts the folder read-only, its files kept.</summary>
    public void MakeReadOnly() => Check(Mount("-o", "remount,ro", Path));

    public void MakeWritable() => Check(Mount("-o", "remount,rw", Path));

    static void Check(string? error)
    {
        if (error is not null) throw new InvalidOperationException("remount failed: " + error);
    }

    // Null on success, else what mount said.
    static string? Mount(params string[] args) => Run("mount", args);

    static string? Run(string tool, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : (err.Trim().Length > 0 ? err.Trim() : tool + " exit " + p.ExitCode);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return tool + " unavailable: " + ex.Message;
        }
    }

    public void Dispose()
    {
        // A lazy unmount: a file still open in the test (or a child) must not leave the mount behind.
        Run("umount", new[] { "-l", Path });
        if (!ownsFolder) return;
        try { Directory.Delete(Path); } catch (IOException) { }
    }
}
