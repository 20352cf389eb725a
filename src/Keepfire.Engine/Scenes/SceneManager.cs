using Keepfire.Engine.Core;

namespace Keepfire.Engine.Scenes;

/// <summary>A scene load in flight; it completes at the end of a later frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, long frame)
    {
        Name = name;
        RequestedFrame = frame;
    }

    public string Name { get; }
    internal long RequestedFrame { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }

    /// <summary>Runs once the new scene is built; at once if it already is.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
        Completed = null;
    }
}

/// <summary>
/// Scenes are registered builders. Loading one replaces the active scene: its nodes (all but those
/// kept across loads) are destroyed with their routines and tweens, then the builder makes the new one.
/// </summary>
public sealed class SceneManager
{
    readonly GameEngine engine;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<SceneLoad> pending = new();

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Persistent = new Scene(engine, "KeptAcrossLoads", persistent: true);
        Active = new Scene(engine, "Untitled", persistent: false);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    public bool IsLoading => pending.Count > 0;

    /// <summary>Raised after a scene is built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Starts loading a scene; it is built at the end of a later frame.</summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException("no scene named " + name);
        var op = new SceneLoad(name, engine.Time.FrameCount);
        pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException("no scene named " + name);
        return Replace(name, build);
    }

    public void KeepAcrossLoads(Node node)
    {
        if (node.Parent is not null) throw new InvalidOperationException("only a root node can be kept across loads");
        if (node.Scene == Persistent) return;
        node.Scene.RemoveRoot(node);
        node.MoveToScene(Persistent);
        Persistent.AddRoot(node);
    }

    /// <summary>Destroys every root of the active and kept scenes at once (a full restart).</summary>
    public void DestroyAll()
    {
        DestroyRoots(Active);
        DestroyRoots(Persistent);
    }

    internal void FinishLoads()
    {
        if (pending.Count == 0) return;
        long frame = engine.Time.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.RequestedFrame >= frame) continue;
            pending.RemoveAt(i--);
            try
            {
                op.Scene = Replace(op.Name, builders[op.Name]);
            }
            catch (Exception ex)
            {
                engine.Logger.Exception(ex, "scene " + op.Name);
                op.Scene = Active;
            }
            try { op.Complete(); }
            catch (Exception ex) { engine.Logger.Exception(ex, "scene " + op.Name + ":Completed"); }
        }
    }

    Scene Replace(string name, Action<Scene> build)
    {
        var old = Active;
        DestroyRoots(old);
        old.IsUnloaded = true;
        engine.Routines.StopOwnedBy(old);
        engine.Tweens.KillOwnedBy(old);

        var scene = new Scene(engine, name, persistent: false);
        Active = scene;
        var previous = GameEngine.Current;
        GameEngine.Current = engine;
        try { build(scene); }
        finally { GameEngine.Current = previous ?? engine; }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { engine.Logger.Exception(ex, "SceneLoaded"); }
        return scene;
    }

    static void DestroyRoots(Scene scene)
    {
        for (int i = scene.RootList.Count - 1; i >= 0; i--)
        {
            if (i >= scene.RootList.Count) continue;
            scene.RootList[i].DestroyNow();
        }
    }
}
