using Keepfire.Engine.Core;
using Keepfire.Engine.Resources;

namespace Keepfire.Core;

/// <summary>The one way the game loads an asset by path; forwards to <see cref="ResManager.Ins"/>.</summary>
public static class UResources
{
    /// <summary>Whether the download folder may replace built-in text and data assets (off by default).</summary>
    public static bool AllowDownloads
    {
        get => ResManager.Ins.AllowDownloads;
        set => ResManager.Ins.AllowDownloads = value;
    }

    public static string? ReqFile(string path) => ResManager.Ins.ReqFile(path);

    public static T? Load<T>(string path) where T : class => ResManager.Ins.Load<T>(path);

    /// <summary>Any kind: a template when one is registered at the path, else a text asset.</summary>
    public static object? Load(string path) => (object?)Load<Template>(path) ?? Load<TextAsset>(path);

    public static object? Load(string path, Type type)
    {
        if (type == typeof(TextAsset)) return Load<TextAsset>(path);
        if (type == typeof(byte[])) return Load<byte[]>(path);
        if (type == typeof(Template)) return Load<Template>(path);
        throw new NotSupportedException("no untyped loader for " + type.Name + "; use Load<T>");
    }

    public static void LoadAsync<T>(string path, Action<T?>? onDone) where T : class => ResManager.Ins.LoadAsync(path, onDone);

    /// <summary>Any kind, later: a template when one is registered at the path, else a text asset.</summary>
    public static void LoadAsync(string path, Action<object?>? onDone)
    {
        if (ResManager.Ins.Engine.Resources.HasTemplate(path)) LoadAsync<Template>(path, onDone);
        else LoadAsync<TextAsset>(path, onDone);
    }

    public static void LoadAsync(string path, Type type, Action<object?>? onDone)
    {
        if (type == typeof(TextAsset)) LoadAsync<TextAsset>(path, onDone);
        else if (type == typeof(byte[])) LoadAsync<byte[]>(path, onDone);
        else if (type == typeof(Template)) LoadAsync<Template>(path, onDone);
        else throw new NotSupportedException("no untyped loader for " + type.Name + "; use LoadAsync<T>");
    }

    /// <summary>Builds the template at the path; null when none is registered.</summary>
    public static Node? Instantiate(string path, Node? parent = null) =>
        ResManager.Ins.Engine.Resources.HasTemplate(path) ? ResManager.Ins.Engine.Resources.Instantiate(path, parent) : null;

    public static DataFile LoadDataFile(string path) => ResManager.Ins.LoadDataFile(path);

    public static void LoadDataFileAsync(string path, Action<DataFile> onDone) => ResManager.Ins.LoadDataFileAsync(path, onDone);
}
