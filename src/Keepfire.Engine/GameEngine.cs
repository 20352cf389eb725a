using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Input;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.Resources;
using Keepfire.Engine.Routines;
using Keepfire.Engine.Scenes;
using Keepfire.Engine.Storage;
using Keepfire.Engine.Time;
using Keepfire.Engine.Animation;

namespace Keepfire.Engine;

public sealed class EngineOptions
{
    public required string DataFolder { get; init; }
    public required string AssetFolder { get; init; }
    public IWallClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public string? SystemLanguage { get; init; }
    public int? RandomSeed { get; init; }
    public bool LogToConsole { get; init; } = true;
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// The engine: scene tree, time, routines, tweens, scenes, resources, preferences and the frame.
/// One engine per thread; <see cref="Current"/> is the one running on this thread.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] static GameEngine? current;

    readonly BehaviourList running = new(BehaviourList.Kind.Running);
    readonly BehaviourList updating = new(BehaviourList.Kind.Update);
    readonly BehaviourList lateUpdating = new(BehaviourList.Kind.LateUpdate);
    readonly Dictionary<Type, FrameHooks> hooksByType = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<Node> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<IEngineSystem> systems = new();
    readonly List<IRenderPass> passes = new();
    readonly SafeList<Action> frameEndHooks = new();
    bool passesSorted;
    bool quitting;

    public static GameEngine? Current
    {
        get => current;
        set => current = value;
    }

    public GameEngine(EngineOptions options)
    {
        current = this;
        Logger = new Logger { WriteToConsole = options.LogToConsole };
        Directory.CreateDirectory(options.DataFolder);
        if (options.LogToFile) Logger.OpenFile(Path.Combine(options.DataFolder, "keepfire.log"));
        Clock = options.Clock ?? new SystemWallClock();
        Random = new RandomService(options.RandomSeed);
        Time = new GameTime();
        Input = new InputSystem(options.Input ?? new ScriptedInput());
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this, options.AssetFolder);
        Preferences = new Preferences(Path.Combine(options.DataFolder, "prefs.json"), Logger);
        Device = new DeviceInfo(options.DataFolder, options.AssetFolder,
            options.SystemLanguage ?? DeviceInfo.DetectSystemLanguage());
        Device.DeviceId = Preferences.GetString("engine.deviceId");
        if (Device.DeviceId.Length == 0)
        {
            Device.DeviceId = Guid.NewGuid().ToString("N");
            Preferences.SetString("engine.deviceId", Device.DeviceId);
            Preferences.Save();
        }
        // The UI is the first system: it takes the pointer before world picking.
        UI = new UI.UISystem(this);
        AddSystem(UI);
        AddRenderPass(UI.RenderPass);
        Keepfire.Engine.Input.WorldPointer.For(this).UI = UI;
        Audio = new Audio.SilentAudio(this);
        BasicPass = new BasicPass();
        AddRenderPass(BasicPass);
    }

    public Logger Logger { get; }
    public IWallClock Clock { get; set; }
    public RandomService Random { get; }
    public GameTime Time { get; }
    public InputSystem Input { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public Preferences Preferences { get; }
    public DeviceInfo Device { get; }

    internal BasicPass BasicPass { get; }
    public UI.UISystem UI { get; }

    /// <summary>Sound; silent (and recording) until a host puts a device back-end here.</summary>
    public Audio.IAudio Audio { get; set; }

    /// <summary>Moves everything the engine draws by this many canvas units (a brief screen shake); zero at rest.</summary>
    public System.Numerics.Vector2 ViewOffset { get; set; }

    /// <summary>
    /// While set, a window host steps frames without drawing or presenting them: a start-up keeps the window
    /// blank until its first screen is worth showing. Headless runs draw nothing anyway.
    /// </summary>
    public bool HoldDrawing { get; set; }

    /// <summary>Nodes destroyed so far: a holder of many nodes that saw this figure unchanged knows none of them went.</summary>
    public long NodesDestroyed { get; internal set; }

    /// <summary>Bumped whenever nodes are added, moved or removed; caches of tree order compare it.</summary>
    public int HierarchyVersion { get; internal set; }

    /// <summary>Behaviours enabled on active nodes, in the order they became so.</summary>
    public int RunningCount => running.Live;

    /// <summary>Set by whoever asked the host to stop (the game's quit button, --frames).</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>When set, each frame's phases are timed into it (benchmarks only).</summary>
    public FrameProfile? Profile { get; set; }

    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    public void AddSystem(IEngineSystem system) => systems.Add(system);

    // The systems that per-object code asks for many times a frame, kept at hand.
    internal Physics.PhysicsWorld? PhysicsSystem;
    internal Camera.WorldCamera? CameraSystem;
    internal World.WorldRenderer? RendererSystem;

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void AddRenderPass(IRenderPass pass)
    {
        passes.Add(pass);
        passesSorted = false;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Runs <paramref name="hook"/> last in every frame's end of frame, after the deferred destroys and the
    /// finished loads: whatever the frame changed, from any callback, has happened by then.
    /// </summary>
    public void AddFrameEndHook(Action hook) => frameEndHooks.Add(hook);

    public void RemoveFrameEndHook(Action hook) => frameEndHooks.Remove(hook);

    // ---- the frame ----

    /// <summary>
    /// One frame, in a fixed order: clock, input, pending starts, fixed steps, update, routines,
    /// tweens, late update, end of frame (routines, destroys, scene and asset loads, frame-end hooks), layout.
    /// Rendering is the host's, after this returns.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        current = this;
        var prof = Profile;
        long t = prof is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        Time.Advance(unscaledDelta);

        Input.Poll();
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].OnInput(this); }
            catch (Exception ex) { Logger.Exception(ex, systems[i].GetType().Name + ".OnInput"); }
        }
        if (prof is not null) t = prof.Mark(FramePhase.Input, t);

        RunStarts();
        if (prof is not null) t = prof.Mark(FramePhase.Starts, t);

        if (Time.TimeScale > 0)
        {
            Time.FixedAccumulator += Time.DeltaTime;
            float fdt = Time.FixedDeltaTime;
            int steps = 0;
            while (Time.FixedAccumulator >= fdt && steps < 16)
            {
                Time.FixedAccumulator -= fdt;
                steps++;
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].OnFixedStep(this, fdt); }
                    catch (Exception ex) { Logger.Exception(ex, systems[i].GetType().Name + ".OnFixedStep"); }
                }
            }
            if (steps == 16) Time.FixedAccumulator = 0;
            if (prof is not null) prof.FixedSteps += steps;
        }
        if (prof is not null) t = prof.Mark(FramePhase.Physics, t);

        RunUpdates(late: false);
        if (prof is not null) t = prof.Mark(FramePhase.Update, t);
        Routines.Tick();
        if (prof is not null) t = prof.Mark(FramePhase.Routines, t);
        Tweens.Tick();
        if (prof is not null) t = prof.Mark(FramePhase.Tweens, t);
        RunUpdates(late: true);
        if (prof is not null) t = prof.Mark(FramePhase.LateUpdate, t);

        Routines.TickEndOfFrame();
        FlushDestroys();
        Scenes.FinishLoads();
        Resources.FinishLoads();
        FlushDestroys();
        RunFrameEndHooks();
        if (prof is not null) t = prof.Mark(FramePhase.EndOfFrame, t);

        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].OnLayout(this); }
            catch (Exception ex) { Logger.Exception(ex, systems[i].GetType().Name + ".OnLayout"); }
        }
        if (prof is not null)
        {
            prof.Mark(FramePhase.Layout, t);
            prof.Frames++;
        }
    }

    /// <summary>Draws the frame through every render pass.</summary>
    public void Render(IDrawContext ctx)
    {
        current = this;
        if (!passesSorted)
        {
            passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            passesSorted = true;
        }
        for (int i = 0; i < passes.Count; i++)
        {
            try { passes[i].Render(this, ctx); }
            catch (Exception ex) { Logger.Exception(ex, passes[i].GetType().Name + ".Render"); }
        }
    }

    void RunFrameEndHooks()
    {
        frameEndHooks.BeginWalk();
        try
        {
            for (int i = 0; i < frameEndHooks.Count; i++)
            {
                var hook = frameEndHooks[i];
                if (hook is null) continue;
                try { hook(); }
                catch (Exception ex) { Logger.Exception(ex, (hook.Target?.ToString() ?? "frame end") + ".FrameEnd"); }
            }
        }
        finally
        {
            frameEndHooks.EndWalk();
        }
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Behaviours enabled while starting wait for the next frame's start point.
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var b = startQueue[i];
            b.StartPending = false;
            if (!b.IsRunning || b.Started) continue;
            b.Started = true;
            Guard(b, "Start", static x => x.Start());
        }
        startQueue.RemoveRange(0, n);
    }

    void RunUpdates(bool late)
    {
        var list = late ? lateUpdating : updating;
        list.BeginWalk();
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.Started || !b.IsRunning) continue;
                try
                {
                    if (late) b.LateUpdate();
                    else b.Update();
                }
                catch (Exception ex)
                {
                    Logger.Exception(ex, b + (late ? ".LateUpdate" : ".Update"));
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    internal FrameHooks HooksOf(Behaviour b)
    {
        var type = b.GetType();
        if (!hooksByType.TryGetValue(type, out var hooks))
        {
            hooks = b.FindHooks();
            hooksByType.Add(type, hooks);
        }
        return hooks;
    }

    internal void RegisterRunning(Behaviour b)
    {
        running.Add(b);
        if ((b.Hooks & FrameHooks.Update) != 0) updating.Add(b);
        if ((b.Hooks & FrameHooks.LateUpdate) != 0) lateUpdating.Add(b);
        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            startQueue.Add(b);
        }
    }

    internal void UnregisterRunning(Behaviour b)
    {
        running.Remove(b);
        updating.Remove(b);
        lateUpdating.Remove(b);
    }

    /// <summary>Adds every running behaviour that passes the filter, in running order.</summary>
    public void CollectRunning(List<Behaviour> into, Func<Behaviour, bool> filter)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var b = running[i];
            if (b is not null && b.IsRunning && filter(b)) into.Add(b);
        }
    }

    /// <summary>Runs a callback of <paramref name="target"/>; an exception is logged with its source and swallowed.</summary>
    public void Guard<T>(T target, string hook, Action<T> action) where T : class
    {
        try { action(target); }
        catch (Exception ex) { Logger.Exception(ex, target + "." + hook); }
    }

    /// <summary>Runs an action; an exception is logged with <paramref name="source"/> and swallowed.</summary>
    public void Guard(string source, Action action)
    {
        try { action(); }
        catch (Exception ex) { Logger.Exception(ex, source); }
    }

    // ---- destruction ----

    internal void DestroyNode(Node node)
    {
        if (node.IsDestroyed || node.DestroyQueued) return;
        node.DestroyQueued = true;
        destroyQueue.Add(node);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    void FlushDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.Destroyed();
            c.Node.RemoveComponent(c);
        }
        componentDestroyQueue.Clear();
        // A destroy may queue more destroys; take them in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
    }

    // ---- application notifications ----

    /// <summary>The window lost focus: the mobile "pause".</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        NotifyPause(true);
        Paused?.Invoke();
    }

    /// <summary>The window regained focus.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        NotifyPause(false);
        Resumed?.Invoke();
    }

    void NotifyPause(bool paused)
    {
        var list = new List<Behaviour>();
        CollectRunning(list, static _ => true);
        foreach (var b in list)
        {
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { Logger.Exception(ex, b + ".OnApplicationPause"); }
        }
    }

    /// <summary>The game is ending: quit notifications, then preferences are flushed.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        current = this;
        var list = new List<Behaviour>();
        CollectRunning(list, static _ => true);
        foreach (var b in list)
        {
            try { b.OnApplicationQuit(); }
            catch (Exception ex) { Logger.Exception(ex, b + ".OnApplicationQuit"); }
        }
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Logger.Exception(ex, "Quitting"); }
        Preferences.Save();
    }

    public void Dispose()
    {
        Quit();
        Logger.Dispose();
        if (current == this) current = null;
    }
}
