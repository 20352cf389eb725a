using System.Collections;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.Engine.Scenes;
using Keepfire.Framework;

namespace Keepfire.Core;

/// <summary>What <see cref="UResources.LoadDataFile"/> read: the bytes, or why there are none.</summary>
public sealed class DataFile
{
    internal DataFile(string path, byte[]? bytes, string? error)
    {
        Path = path;
        Bytes = bytes;
        Error = error;
    }

    /// <summary>The file that was (or would have been) read.</summary>
    public string Path { get; }
    public byte[]? Bytes { get; }
    public string? Error { get; }
    public bool IsOk => Error is null;

    /// <summary>UTF-8 text without a byte-order mark; empty when the read failed.</summary>
    public string Text => Bytes is null ? "" : new TextAsset(System.IO.Path.GetFileName(Path), Bytes).Text;
}

/// <summary>
/// The game's resource loader over the engine's resources. Files in the download folder ("/Update/"
/// below the data folder) may stand in for built-in text and data assets, but only while
/// <see cref="AllowDownloads"/> is on (off by default), never for key or configuration assets, and
/// never as code. Asynchronous loads of one path share one load.
/// </summary>
public sealed class ResManager : Behaviour
{
    public const string DOWNLOAD_DIR_NAME = "/Update/";
    public const string DIR_SPLIT = "_!_";

    [ThreadStatic] static ResManager? ins;

    /// <summary>Assets that only ever come from the built-in asset folder.</summary>
    public static readonly HashSet<string> ProtectedAssets = new(StringComparer.OrdinalIgnoreCase)
    {
        AESKey.DEFAULT_NAME, "DESKey", "ClientConfig",
    };

    public readonly Dictionary<string, string> DownloadedFiles = new(StringComparer.Ordinal);
    public readonly Dictionary<(Type, string), object> CachedObjects = new();
    public readonly Dictionary<(Type, string), List<Action<object?>>> AsyncLoadingQueue = new();

    /// <summary>Whether downloaded files may replace built-in text and data assets (a setting; off by default).</summary>
    public bool AllowDownloads { get; set; }

    public string FullDownloadDir { get; private set; } = "";

    public static ResManager Ins
    {
        get
        {
            var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
            if (ins is null || ins.IsDestroyed || !ins.IsAttached || ins.Engine != engine)
            {
                var node = new Node("ResManager(AUTO)");
                node.KeepAcrossLoads();
                ins = node.AddComponent<ResManager>();
            }
            return ins;
        }
    }

    protected override void Awake()
    {
        ins = this;
        ReadDownloadDir();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (ins == this) ins = null;
    }

    public void ReadDownloadDir()
    {
        DownloadedFiles.Clear();
        CachedObjects.Clear();
        AsyncLoadingQueue.Clear();
        FullDownloadDir = Engine.Device.DataFolder.TrimEnd('/', '\\') + DOWNLOAD_DIR_NAME;
        try
        {
            if (Directory.Exists(FullDownloadDir))
            {
                foreach (var f in Directory.EnumerateFiles(FullDownloadDir))
                    DownloadedFiles[System.IO.Path.GetFileName(f)] = f;
            }
            else Directory.CreateDirectory(FullDownloadDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("ResManager: download folder unusable: " + ex.Message);
        }
    }

    void OnSceneLoaded(Scene scene) => StartRoutine(ClearCacheNextFrame());

    IEnumerator ClearCacheNextFrame()
    {
        yield return null;
        CachedObjects.Clear();
    }

    static bool IsProtected(string path)
    {
        string name = path.Replace('\\', '/').Trim('/');
        return ProtectedAssets.Contains(name) || string.Equals(name, AESKey.DefaultAsset, StringComparison.OrdinalIgnoreCase);
    }

    static bool IsReplaceableType(Type t) => t == typeof(TextAsset) || t == typeof(byte[]);

    /// <summary>The downloaded file standing in for <paramref name="path"/>, or null.</summary>
    public string? ReqFile(string path)
    {
        if (!AllowDownloads || IsProtected(path)) return null;
        return DownloadedFiles.TryGetValue(path, out var f) ? f : null;
    }

    public T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), ResourceStore.Normalize(path));
        if (CachedObjects.TryGetValue(key, out var hit)) return (T)hit;
        if (TryDownloaded(path, typeof(T), out object? downloaded))
        {
            CachedObjects[key] = downloaded!;
            return (T)downloaded!;
        }
        return Engine.Resources.Load<T>(path);
    }

    bool TryDownloaded(string path, Type type, out object? asset)
    {
        asset = null;
        if (!AllowDownloads || !IsReplaceableType(type) || IsProtected(path)) return false;
        string name = path.Replace('\\', '/').Trim('/').Replace("/", DIR_SPLIT, StringComparison.Ordinal);
        if (!DownloadedFiles.TryGetValue(name, out var file)) return false;
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            int slash = path.LastIndexOf('/');
            asset = type == typeof(byte[]) ? bytes : new TextAsset(slash < 0 ? path : path[(slash + 1)..], bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("ResManager: downloaded " + name + " unreadable, using the built-in asset: " + ex.Message);
            return false;
        }
    }

    /// <summary>Answers in a later frame (at once when cached); requests for one path share one load, answered in order.</summary>
    public void LoadAsync<T>(string path, Action<T?>? onDone) where T : class
    {
        var key = (typeof(T), ResourceStore.Normalize(path));
        if (CachedObjects.TryGetValue(key, out var hit))
        {
            onDone?.Invoke((T)hit);
            return;
        }
        Action<object?> cb = onDone is null ? static _ => { } : o => onDone(o as T);
        if (AsyncLoadingQueue.TryGetValue(key, out var queue))
        {
            queue.Add(cb);
            return;
        }
        AsyncLoadingQueue[key] = new List<Action<object?>> { cb };
        StartRoutine(LoadLater<T>(path, key));
    }

    IEnumerator LoadLater<T>(string path, (Type, string) key) where T : class
    {
        yield return null;
        T? asset = Load<T>(path);
        if (!AsyncLoadingQueue.Remove(key, out var queue)) yield break;
        foreach (var cb in queue)
        {
            try { cb(asset); }
            catch (Exception ex) { Log.Exception(ex, "ResManager:" + path); }
        }
    }

    /// <summary>
    /// A read-only data file of the built-in assets (a downloaded file of the same name stands in only
    /// while downloads are allowed). Only relative paths inside the asset folder are read.
    /// </summary>
    public DataFile LoadDataFile(string path)
    {
        string? why = CheckDataPath(path);
        if (why is not null)
        {
            Log.Error("ResManager: data file " + path + " refused: " + why);
            return new DataFile(path, null, why);
        }
        string file = DataFileLocation(path);
        try
        {
            if (!File.Exists(file)) return new DataFile(file, null, "not found");
            return new DataFile(file, File.ReadAllBytes(file), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFile(file, null, ex.Message);
        }
    }

    public void LoadDataFileAsync(string path, Action<DataFile> onDone) => StartRoutine(LoadDataFileLater(path, onDone));

    IEnumerator LoadDataFileLater(string path, Action<DataFile> onDone)
    {
        yield return null;
        onDone(LoadDataFile(path));
    }

    static string? CheckDataPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return "empty path";
        if (path.Contains("://", StringComparison.Ordinal)) return "addresses are not read";
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\')) return "absolute paths are not read";
        foreach (var part in path.Replace('\\', '/').Split('/'))
            if (part == "..") return "paths may not climb out of the asset folder";
        return null;
    }

    string DataFileLocation(string path)
    {
        if (AllowDownloads && !IsProtected(Path.ChangeExtension(path, null)))
        {
            string stem = Path.GetFileNameWithoutExtension(path);
            foreach (var (name, file) in DownloadedFiles)
                if (name == stem || Path.GetFileNameWithoutExtension(name) == stem) return file;
        }
        string root = Engine.Device.AssetFolder;
        return Path.GetFullPath(Path.Combine(root, path));
    }
}
