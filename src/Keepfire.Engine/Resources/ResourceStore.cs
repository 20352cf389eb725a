using Keepfire.Engine.Core;

namespace Keepfire.Engine.Resources;

/// <summary>
/// Assets by path, case-insensitive and without extension ("UI/Menu/AlphaBlock", "Data"), from the
/// read-only asset folder, plus templates registered by code. One path loads one object; asynchronous
/// loads of a path share one load and answer in order in a later frame.
/// </summary>
public sealed class ResourceStore
{
    sealed class Loader(string[] extensions, Func<string, object> load)
    {
        public readonly string[] Extensions = extensions;
        public readonly Func<string, object> Load = load;
    }

    sealed class Pending(Type type, string key, long frame)
    {
        public readonly Type Type = type;
        public readonly string Key = key;
        public readonly long Frame = frame;
        public readonly List<Action<object?>> Callbacks = new();
    }

    static readonly string[] TextExtensions = { ".txt", ".json", ".bytes", ".csv", ".xml", ".dat", "" };

    readonly GameEngine engine;
    readonly Dictionary<Type, Loader> loaders = new();
    readonly Dictionary<(Type, string), object?> cache = new();
    readonly Dictionary<string, Template> templates = new(StringComparer.OrdinalIgnoreCase);
    readonly List<Pending> pending = new();
    Dictionary<string, List<string>>? index;

    internal ResourceStore(GameEngine engine, string assetFolder)
    {
        this.engine = engine;
        AssetFolder = Path.GetFullPath(assetFolder);
        RegisterLoader(TextExtensions, f => new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)));
        RegisterLoader(TextExtensions, f => File.ReadAllBytes(f));
    }

    public string AssetFolder { get; }

    /// <summary>Teaches the store to load a kind of asset from files with these extensions (in order of preference).</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, T> load) where T : class =>
        loaders[typeof(T)] = new Loader(extensions, f => load(f));

    public void RegisterTemplate(string path, Func<Node?, Node> build) =>
        templates[Normalize(path)] = new Template(path, build);

    // The template table ignores case, so a question needs only the slashes made plain: no new string
    // for a clean path (clocks in the game ask now and then during play).
    public bool HasTemplate(string path) => templates.ContainsKey(PlainSlashes(path));

    /// <summary>Registers the template unless one has that path already (a page's builder, on its first show).</summary>
    public void EnsureTemplate(string path, Func<Node?, Node> build)
    {
        if (!HasTemplate(path)) RegisterTemplate(path, build);
    }

    static string PlainSlashes(string path) =>
        path.Contains('\\') || path.StartsWith('/') || path.EndsWith('/') ? path.Replace('\\', '/').Trim('/') : path;

    /// <summary>Builds a registered template; null (and an error in the log) when none has that path.</summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        var t = Load<Template>(path);
        if (t is null)
        {
            engine.Logger.Error("no template at " + path, "Resources");
            return null;
        }
        return t.Instantiate(parent);
    }

    public static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim('/');
        return p.ToLowerInvariant();
    }

    /// <summary>The file behind a path for one of the extensions, or null.</summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        var idx = index ??= BuildIndex();
        string key = Normalize(path);
        string stem = StripExtension(key);
        if (!idx.TryGetValue(stem, out var files)) return null;
        if (stem.Length != key.Length)
        {
            // The path names its extension: only that file will do.
            string ext = key[stem.Length..];
            foreach (var f in files)
                if (string.Equals(Path.GetExtension(f), ext, StringComparison.OrdinalIgnoreCase)) return f;
            return null;
        }
        foreach (var ext in extensions)
            foreach (var f in files)
                if (ext.Length == 0 || string.Equals(Path.GetExtension(f), ext, StringComparison.OrdinalIgnoreCase))
                    return f;
        return null;
    }

    static string StripExtension(string key)
    {
        int slash = key.LastIndexOf('/');
        int dot = key.LastIndexOf('.');
        return dot > slash + 1 ? key[..dot] : key;
    }

    Dictionary<string, List<string>> BuildIndex()
    {
        var idx = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(AssetFolder)) return idx;
        foreach (var f in Directory.EnumerateFiles(AssetFolder, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(AssetFolder, f).Replace('\\', '/');
            string key = StripExtension(rel.ToLowerInvariant());
            if (!idx.TryGetValue(key, out var list)) idx[key] = list = new List<string>(1);
            list.Add(f);
        }
        return idx;
    }

    /// <summary>Forgets the file index, so files added since are seen.</summary>
    public void Rescan() => index = null;

    /// <summary>Loads an asset now; the same path gives the same object. Null when it does not exist.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    object? Load(Type type, string path)
    {
        string key = Normalize(path);
        if (cache.TryGetValue((type, key), out var hit)) return hit;
        object? result = null;
        if (type == typeof(Template))
        {
            templates.TryGetValue(key, out var t);
            result = t;
        }
        else if (loaders.TryGetValue(type, out var loader))
        {
            var file = FindFile(path, loader.Extensions);
            if (file is not null)
            {
                try { result = loader.Load(file); }
                catch (Exception ex) { engine.Logger.Exception(ex, "Resources:" + path); }
            }
        }
        else throw new NotSupportedException("no loader for " + type.Name);
        if (result is not null) cache[(type, key)] = result;
        return result;
    }

    /// <summary>Loads in a later frame; loads of one path share one load and answer in the order asked.</summary>
    public void LoadAsync<T>(string path, Action<T?> done) where T : class
    {
        string key = Normalize(path);
        Pending? p = null;
        foreach (var q in pending)
            if (q.Type == typeof(T) && q.Key == key) { p = q; break; }
        if (p is null)
        {
            p = new Pending(typeof(T), key, engine.Time.FrameCount);
            pending.Add(p);
        }
        p.Callbacks.Add(o => done((T?)o));
    }

    public int PendingCount => pending.Count;

    internal void FinishLoads()
    {
        if (pending.Count == 0) return;
        long frame = engine.Time.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Frame >= frame) continue;
            pending.RemoveAt(i--);
            object? result = Load(p.Type, p.Key);
            foreach (var cb in p.Callbacks)
            {
                try { cb(result); }
                catch (Exception ex) { engine.Logger.Exception(ex, "Resources:" + p.Key); }
            }
        }
    }

    /// <summary>Drops cached assets (not templates), so the next load reads the file again.</summary>
    public void Unload(string path)
    {
        string key = Normalize(path);
        var drop = new List<(Type, string)>();
        foreach (var k in cache.Keys) if (k.Item2 == key && k.Item1 != typeof(Template)) drop.Add(k);
        foreach (var k in drop) cache.Remove(k);
    }
}
