/*
 * Wraps the resource loader so that each request tries up to three paths and takes the first that
 * succeeds. Candidates alone sets the order, and the synchronous, asynchronous and data-file
 * methods all walk it. Plain loads report failure with null, while the data-file loads hand back a
 * DataFile whose IsOk tells the outcome.
 */
using Keepfire.Core;
using Keepfire.Engine.Resources;

namespace Keepfire.Framework.Localization;

/// <summary>
/// Language-aware loads through the resource loader: the current language's folder first, then the
/// English folder, then the path without a prefix.
/// </summary>
public static class LResources
{
    const string EnglishFolder = "en/";

    /// <summary>
    /// Runs lazily: in the synchronous methods a later path is built only after the earlier ones
    /// failed. Equal paths are not filtered out.
    /// </summary>
    static IEnumerable<string> Candidates(string path)
    {
        yield return Localization.ConvertAssetPath(path);
        yield return EnglishFolder + path;
        yield return path;
    }

    public static T? Load<T>(string path) where T : class
    {
        foreach (var p in Candidates(path))
        {
            var asset = UResources.Load<T>(p);
            if (asset is not null) return asset;
        }
        // No candidate gave an asset, so callers must handle null.
        return null;
    }

    public static object? Load(string path)
    {
        foreach (var p in Candidates(path))
        {
            var asset = UResources.Load(p);
            if (asset is not null) return asset;
        }
        return null;
    }

    public static object? Load(string path, Type type)
    {
        foreach (var p in Candidates(path))
        {
            var asset = UResources.Load(p, type);
            if (asset is not null) return asset;
        }
        return null;
    }

    /// <summary>Answers in a later frame with the first of the three paths that exists.</summary>
    public static void LoadAsync<T>(string path, Action<T?>? onDone) where T : class
    {
        // Copied to a list because the callbacks need access by index, and so all attempts use the
        // paths worked out at the start of the call.
        var paths = new List<string>(Candidates(path));
        void Next(int i)
        {
            if (i >= paths.Count)
            {
                onDone?.Invoke(null);
                return;
            }
            // One request at a time: the next path is asked for only from the callback of the one
            // before, which keeps the order of preference.
            UResources.LoadAsync<T>(paths[i], asset =>
            {
                if (asset is not null) onDone?.Invoke(asset);
                else Next(i + 1);
            });
        }
        Next(0);
    }

    public static string? ReqFile(string path)
    {
        foreach (var p in Candidates(path))
        {
            var f = UResources.ReqFile(p);
            if (f is not null) return f;
        }
        return null;
    }

    public static DataFile LoadDataFile(string path)
    {
        DataFile? first = null;
        foreach (var p in Candidates(path))
        {
            var f = UResources.LoadDataFile(p);
            if (f.IsOk) return f;
            // Keeps the failure of the preferred path, so a caller sees what went wrong there and
            // not with the last fallback. The result isn't null, since Candidates yields three
            // paths.
            first ??= f;
        }
        return first!;
    }

    public static void LoadDataFileAsync(string path, Action<DataFile> onDone)
    {
        var paths = new List<string>(Candidates(path));
        DataFile? first = null;
        void Next(int i)
        {
            UResources.LoadDataFileAsync(paths[i], f =>
            {
                first ??= f;
                // Either the first success or, after the last path, the first failure goes to
                // onDone. Testing i + 1 here keeps Next from running past the list.
                if (f.IsOk || i + 1 >= paths.Count) onDone(f.IsOk ? f : first);
                else Next(i + 1);
            });
        }
        Next(0);
    }
}
