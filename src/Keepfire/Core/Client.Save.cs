using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

// The hub's save: a change marks it, the frame's end writes it; the sections this build cannot read or
// does not own go back as they were read.
public sealed partial class Client
{
    bool changed;

    // Modules whose Init or Ready threw: they get no ticks and write nothing. The sections this session
    // writes back exactly as they were read: those of the failed modules, and the members no module of this
    // build owns (a newer build's), each after the module whose member it followed in the file (-1: first).
    readonly List<BaseModule> failed = new();
    readonly Dictionary<BaseModule, (string Key, JToken Value)> keptSections = new();
    readonly List<(int After, string Key, JToken Value)> keptMembers = new();

    // Its section was read but not understood: writing its default state over it would lose the progress for
    // good (the next launch copies the save to the backup). The section goes back as read until a build reads it.
    void ModuleFailed(BaseModule m, Exception ex, string stage, JObject save)
    {
        string source = m.GetType().Name + "." + stage;
        if (failed.Contains(m))
        {
            Log.Exception(ex, source);
            return;
        }
        failed.Add(m);
        RebuildTicks();
        string? key = KeyOf(m);
        string kept;
        if (!string.IsNullOrEmpty(key) && save.TryGetValue(key, out var raw))
        {
            keptSections[m] = (key, raw);
            kept = "its saved section \"" + key + "\" is written back as read";
        }
        else kept = "it had no saved section";
        Engine.Logger.Write(LogLevel.Exception, ex.GetType().Name + ": " + ex.Message + "; " + kept
            + ", and it gets no ticks and saves nothing this session" + Environment.NewLine + ex.StackTrace, source);
    }

    static string? KeyOf(BaseModule m)
    {
        try { return m.ToJsonKey(); }
        catch (Exception ex)
        {
            Log.Exception(ex, m.GetType().Name + ".ToJsonKey");
            return null;
        }
    }

    void KeepUnownedMembers(JObject save)
    {
        keptMembers.Clear();
        var owner = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < modList.Count; i++)
            if (KeyOf(modList[i]) is { Length: > 0 } key) owner.TryAdd(key, i);
        int after = -1;
        string names = "";
        for (int j = 0; j < save.Count; j++)
        {
            string key = save.KeyAt(j);
            if (owner.TryGetValue(key, out int i))
            {
                after = i;
                continue;
            }
            keptMembers.Add((after, key, save.ValueAt(j)));
            names += (names.Length == 0 ? "" : ", ") + key;
        }
        if (names.Length > 0) Log.Info("[客户端]saved sections no module of this build reads are kept as they are: " + names);
    }

    void AddKeptMembers(JObject root, int after)
    {
        foreach (var (at, key, value) in keptMembers)
            if (at == after) root.Add(key, value);
    }

    /// <summary>
    /// Marks the game as changed: the save file is rewritten from every module at the end of this frame
    /// (or sooner, by <see cref="Flush"/>). Does nothing before the hub is initialised or while the game is
    /// switching scenes. <paramref name="onDone"/> is not called.
    /// </summary>
    public void Save(Action<Exception?>? onDone)
    {
        if (!Inited) return;
        if (gameLoading is { IsLoadingScene: true }) return;
        changed = true;
        SaveStats.Requests++;
    }

    /// <summary>Something changed since the save file was last written.</summary>
    public bool HasUnsavedChanges => changed;

    /// <summary>Writes the save file now if something changed since it was last written.</summary>
    public void Flush()
    {
        if (!changed) return;
        // A change marked before a switch began waits for the switch to end.
        if (gameLoading is { IsLoadingScene: true }) return;
        changed = false;
        SaveData();
    }

    // For the engine's hooks, which have no caller to hand a module's fault to.
    void FlushLogged()
    {
        try { Flush(); }
        catch (Exception ex) { Log.Exception(ex, "[Save Data]"); }
    }

    /// <summary>How many saves were written and how long the last one took.</summary>
    public SaveStats SaveStats { get; } = new();

    void SaveData()
    {
        long start = global::System.Diagnostics.Stopwatch.GetTimestamp();
        SaveStats.LastUnchanged = false;
        var root = new JObject();
        AddKeptMembers(root, -1);
        for (int i = 0; i < modList.Count; i++)
        {
            var m = modList[i];
            if (failed.Contains(m))
            {
                if (keptSections.TryGetValue(m, out var section)) root.Add(section.Key, section.Value);
            }
            else if (m.ToJsonKey() is { Length: > 0 } key && m.ToJsonValue() is { } value) root.Add(key, value);
            AddKeptMembers(root, i);
        }
        try
        {
            string text = root.ToJsonString();
            long written = global::System.Diagnostics.Stopwatch.GetTimestamp();
            SaveStats.LastSerializeTicks = written - start;
            bool ok = SaveFile.Write(text);
            SaveStats.LastWriteTicks = global::System.Diagnostics.Stopwatch.GetTimestamp() - written;
            SaveStats.LastUnchanged = SaveFile.LastWriteUnchanged;
            if (SaveStats.LastUnchanged) SaveStats.Unchanged++;
            if (ok) Log.Info("[Save Data]");
            else if (!SaveFile.LastFailureRepeated) Log.Error("[Save Data] the save was not written; the file keeps its previous state");
        }
        catch (Exception ex)
        {
            exception = ex;
            Log.Exception(ex, "[Save Data]");
        }
        SaveStats.LastFlushTicks = SaveStats.LastUnchanged ? 0 : Keepfire.Engine.Storage.AtomicFile.LastFlushTicks;
        SaveStats.LastTotalTicks = global::System.Diagnostics.Stopwatch.GetTimestamp() - start;
        SaveStats.Count++;
        SaveStats.Saved?.Invoke(SaveStats);
    }
}
