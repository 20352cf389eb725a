using System.Text;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Storage;

namespace Keepfire.Core;

/// <summary>
/// Whole files in the persistent data folder. Writes are atomic (temporary file beside the target,
/// flushed to disk, renamed over it), so a crash leaves either the old or the new content.
/// </summary>
public static class CacheFile
{
    /// <summary>The running engine's data folder with a trailing "/".</summary>
    public static string RootDir
    {
        get
        {
            var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
            return engine.Device.DataFolder.TrimEnd('/', '\\') + "/";
        }
    }

    public static string PathOf(string file) => RootDir + file;

    /// <summary>The whole text of the file; false (content null) when it is absent or cannot be read.</summary>
    public static bool Read(string file, out string? content)
    {
        content = null;
        try
        {
            string path = PathOf(file);
            if (!File.Exists(path)) return false;
            content = File.ReadAllText(path, Encoding.UTF8);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("CacheFile: cannot read " + file + ": " + ex.Message);
            content = null;
            return false;
        }
    }

    public static bool Save(string file, string content, bool logErrors = true) => Save(file, new UTF8Encoding(false).GetBytes(content), logErrors);

    /// <param name="logErrors">False for a caller that already reported this failure (a full disk fails every save).</param>
    public static bool Save(string file, byte[] data, bool logErrors = true)
    {
        try
        {
            AtomicFile.Write(PathOf(file), data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (logErrors) Log.Error("CacheFile: cannot write " + file + ": " + ex.Message);
            return false;
        }
    }
}
