/*
 * Checks scene loading, the order of behaviour callbacks and how the update walk copes with
 * exceptions and with nodes that come and go. Small nested behaviours do the observing: they count
 * calls, log them, throw, or act from inside Update. Tests step the host frame by frame, because
 * scene loads and destruction asked for in a frame are carried out later, not at the call.
 */
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    sealed class Counter : Behaviour
    {
        public int Updates, Destroys;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void Async_load_completes_in_a_later_frame_and_kept_nodes_survive()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        int built = 0;
        e.Scenes.Register("Main", s => { built++; new Node("board").AddComponent<Counter>(); });
        e.Scenes.Register("Battle", s => new Node("field"));
        e.Scenes.LoadNow("Main");
        // Node and counter are fetched while Main is active, since the load replaces the active
        // scene and the test still has to see the board destroyed.
        var board = e.Scenes.Active.Find("board")!;
        var boardCounter = board.GetComponent<Counter>()!;
        var client = new Node("Client");
        var clientCounter = client.AddComponent<Counter>();
        client.KeepAcrossLoads();
        var loaded = new List<string>();
        // Subscribed after LoadNow, so the list holds only the load of Battle.
        e.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        bool completed = false;
        // Asked from inside a frame's update: that frame ends without the new scene.
        client.AddComponent(new Asker(() => e.Scenes.LoadAsync("Battle").Completed += _ => completed = true));
        t.Host.Step();
        Assert.False(completed);
        Assert.Equal("Main", e.Scenes.Active.Name);
        t.Host.Step();           // a later frame
        Assert.True(completed);
        Assert.Equal("Battle", e.Scenes.Active.Name);
        Assert.Equal(new[] { "Battle" }, loaded);
        Assert.True(board.IsDestroyed);
        Assert.Equal(1, boardCounter.Destroys);
        Assert.NotNull(e.Scenes.Active.Find("field"));
        Assert.False(client.IsDestroyed);
        int before = clientCounter.Updates;
        t.Host.StepFrames(3);
        // One update a frame after the switch: the kept node is neither dropped from the walk nor
        // entered in it twice.
        Assert.Equal(before + 3, clientCounter.Updates);
        Assert.Equal(1, built);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
    {
        using var t = new TestEngine();
        // The exception comes from the LoadAsync call itself, without a frame being stepped.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadAsync("Nowhere"));
    }

    [Fact]
    public void A_throwing_update_is_logged_every_frame_while_others_keep_running()
    {
        using var t = new TestEngine();
        var bad = new Node("bad");
        bad.AddComponent<Thrower>();
        var good = new Node("good").AddComponent<Counter>();
        t.Host.StepFrames(5);
        // Five frames give five updates of the good node and five logged exceptions: a throw
        // neither stops the walk nor takes the thrower out of it.
        Assert.Equal(5, good.Updates);
        var errors = t.Engine.Logger.Entries().FindAll(x => x.Level == Diagnostics.LogLevel.Exception);
        Assert.Equal(5, errors.Count);
        Assert.All(errors, x => Assert.Equal("bad:Thrower.Update", x.Source));
    }

    /// <summary>
    /// Runs its action in its first Update only. It sits on a node that outlives the load, so
    /// without the flag it would ask for the scene again in every frame.
    /// </summary>
    sealed class Asker(Action ask) : Behaviour
    {
        bool asked;
        protected internal override void Update()
        {
            if (!asked) { asked = true; ask(); }
        }
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Lifecycle_follows_active_flags_and_destroy()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var parent = new Node("p");
        var child = new Node("c", parent);
        child.AddComponent(new Recorder(log));
        t.Host.Step();
        parent.SetActive(false);
        t.Host.Step();
        parent.SetActive(true);
        t.Host.Step();
        parent.Destroy();
        // Destroy only marks the tree; the child is still alive until the next step has run.
        Assert.False(child.IsDestroyed);
        t.Host.Step();
        Assert.True(child.IsDestroyed);
        // Start comes once, before the first Update, and is not repeated when the parent is
        // switched on again. The frame spent inactive adds nothing. The last step still gives an
        // Update before OnDisable and OnDestroy, as destruction waits for the end of the frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update", "Update", "OnDisable", "OnDestroy" }, log);
    }

    sealed class Recorder(List<string> log) : Behaviour
    {
        protected internal override void Awake() => log.Add("Awake");
        protected internal override void OnEnable() => log.Add("OnEnable");
        protected internal override void Start() => log.Add("Start");
        protected internal override void Update() => log.Add("Update");
        protected internal override void OnDisable() => log.Add("OnDisable");
        protected internal override void OnDestroy() => log.Add("OnDestroy");
    }

    [Fact]
    public void Nodes_added_and_removed_while_updates_run_do_not_break_the_walk()
    {
        using var t = new TestEngine();
        var spawner = new Node("spawner").AddComponent<Spawner>();
        t.Host.StepFrames(10);
        Assert.True(spawner.Spawned >= 9);
        Assert.True(t.Engine.RunningCount < 20);
    }

    sealed class Spawner : Behaviour
    {
        public int Spawned;
        Node? last;
        /// <summary>
        /// Changes the set of behaviours while it is being walked: each call destroys the node made
        /// by the call before and adds a new one with its own Update. The first call has nothing to
        /// destroy.
        /// </summary>
        protected internal override void Update()
        {
            last?.Destroy();
            var n = new Node("spawn" + Spawned++);
            n.AddComponent<Counter>();
            last = n;
        }
    }
}
