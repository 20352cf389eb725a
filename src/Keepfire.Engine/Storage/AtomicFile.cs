using System.Globalization;
using System.Text;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind, and never write through a link: whatever
/// stands at the temporary name is removed and the file is then created new there (a link put back in
/// between makes the creation fail, it is not followed), and the rename puts the file in place of a link at
/// the target instead of writing to where the link points.
/// </summary>
public static class AtomicFile
{
    /// <summary>Stopwatch ticks the last write on this thread spent flushing to disk (for the save benchmarks).</summary>
    public static long LastFlushTicks
    {
        get => lastFlushTicks;
        private set => lastFlushTicks = value;
    }

    [ThreadStatic] static long lastFlushTicks;

    /// <summary>
    /// Writes a temporary file beside the target, flushes it to disk and renames it over the target.
    /// On any failure the temporary file is removed, the target keeps its old content and the fault is
    /// thrown (<see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) for the caller to log.
    /// A link in the target's place is replaced by the file, with a line in <paramref name="log"/>.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Logger? log = null)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            // A leftover of this process id or a link: unlinked, never opened.
            File.Delete(tmp);
            // Unbuffered: a full disk fails in Write or Flush, never again later in Dispose.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, FileOptions.None))
            {
                fs.Write(bytes);
                long before = System.Diagnostics.Stopwatch.GetTimestamp();
                fs.Flush(flushToDisk: true);
                LastFlushTicks = System.Diagnostics.Stopwatch.GetTimestamp() - before;
            }
            string? link = LinkTarget(full);
            File.Move(tmp, full, overwrite: true);
            if (link is not null)
                (log ?? Log.Current).Error("replaced the link " + full + " (to " + link + ") by the file itself; the linked file was not touched", "AtomicFile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void WriteText(string path, string text, Logger? log = null) => Write(path, Encoding.UTF8.GetBytes(text), log);

    /// <summary>Removes temporary files left by a write that was cut short.</summary>
    public static void RemoveStale(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(path) + ".*.tmp")) TryDelete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Where the link at <paramref name="path"/> points, or null when no link is there.</summary>
    public static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
