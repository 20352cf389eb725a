using System.Numerics;
using System.Runtime.InteropServices;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.Physics;

/// <summary>
/// The ground-plane physics of one engine: colliders, bodies, the layer matrix, the fixed step and the
/// queries. A step moves every body (swept against solid colliders), then finds the trigger overlaps,
/// then runs the contact and trigger callbacks. The engine runs no step while the time scale is 0.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    public const int AllLayers = ~0;
    const int MaxBounces = 4;
    const float Skin = 1e-3f;
    const float Push = 1e-4f;

    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, Contact }

    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public long Key;
        public Vector3 Point, Normal, Velocity;
    }

    struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
        public bool Entered;
    }

    struct FoundPair
    {
        public Collider A, B;
    }

    struct ContactPair
    {
        public Collider A, B;
        public int Stamp;
    }

    readonly GameEngine engine;
    readonly SlotList<Collider> colliders = new();
    readonly SlotList<Body> bodies = new();
    readonly ColliderBuffer floors = new();
    readonly SpatialGrid still;    // solid colliders that do not move during the step
    readonly TriggerGrid triggerGrid = new(); // the triggers where the step left them
    readonly ColliderBuffer triggers = new();
    readonly ColliderBuffer gridTriggers = new();  // what the trigger grid holds, and their bounds then
    readonly List<Vector4> gridBounds = new();
    FoundPair[] pairsFound = new FoundPair[64];  // trigger overlaps found this step
    long[] keys = new long[64];                // their trigger slot << 32 | other slot, sorted
    int found;
    bool askAfterMove;  // each body's shape asks the trigger grid as soon as it has moved (see FindTriggers)
    bool hierarchyMoved;
    readonly ColliderBuffer[] movingByLayer = new ColliderBuffer[32];
    readonly ColliderBuffer candidates = new();
    readonly uint[] layerMasks = new uint[32];
    readonly string?[] layerNames = new string?[32];
    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    readonly Dictionary<long, ContactPair> contactPairs = new();
    readonly List<PhysicsEvent> events = new();
    readonly List<long> scratchKeys = new();
    readonly Collider?[] excluded = new Collider?[MaxBounces];
    int nextId = 1;
    int stamp;
    bool dispatching;
    bool stillBuilt;
    uint movingLayers;

    PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        still = new SpatialGrid();
        for (int i = 0; i < 32; i++) movingByLayer[i] = new ColliderBuffer();
        Array.Fill(layerMasks, uint.MaxValue);
        layerNames[0] = "Default";
    }

    /// <summary>The physics of an engine, created and joined to its frame on first use.</summary>
    public static PhysicsWorld For(GameEngine engine)
    {
        var w = engine.PhysicsSystem;
        if (w is not null) return w;
        w = engine.GetSystem<PhysicsWorld>();
        if (w is null)
        {
            w = new PhysicsWorld(engine);
            engine.AddSystem(w);
        }
        engine.PhysicsSystem = w;
        return w;
    }

    /// <summary>Added to the velocity of bodies that use gravity, per second.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => colliders.Live;
    public int BodyCount => bodies.Live;

    /// <summary>Steps run so far.</summary>
    public int StepCount => stamp;

    /// <summary>Where the time of each step goes, while set (benchmarks only).</summary>
    public PhysicsProfile? Profile { get; set; }

    void IEngineSystem.OnFixedStep(GameEngine e, float dt) => Step(dt);

    // ---- layers ----

    public void DefineLayer(int layer, string name) => layerNames[layer & 31] = name;

    /// <summary>The layer of that name, or −1 when none is defined.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (layerNames[i] == name) return i;
        return -1;
    }

    public string? LayerToName(int layer) => layerNames[layer & 31];

    public void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => ((layerMasks[a & 31] >> (b & 31)) & 1) != 0;

    static bool InMask(int layer, int mask) => ((mask >> (layer & 31)) & 1) != 0;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        if (c.Id == 0) c.Id = nextId++;
        c.Slot = colliders.Add(c);
        c.RefreshBounds();
        Relink(c.Node);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        colliders.Remove(c, c.Slot);
        c.Slot = -1;
        if (!c.Node.IsDestroyed) Relink(c.Node);
        else if (c.AttachedBody is { } b && b.Shape == c) b.Shape = null;
        c.AttachedBody = null;

        // Pairs of this collider end now; the other side hears the exit at once. (Most colliders that go, such
        // as a spent bullet, are in no pair: the tables are walked only for one that is.)
        if (c.TriggerPairs > 0)
        {
            scratchKeys.Clear();
            foreach (var kv in triggerPairs)
                if (kv.Value.A == c || kv.Value.B == c) scratchKeys.Add(kv.Key);
            for (int k = 0; k < scratchKeys.Count; k++)
            {
                triggerPairs.Remove(scratchKeys[k], out var pair);
                pair.A.TriggerPairs--;
                pair.B.TriggerPairs--;
                if (pair.Entered) events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B, Key = scratchKeys[k] });
            }
        }
        if (c.ContactPairs > 0)
        {
            scratchKeys.Clear();
            foreach (var kv in contactPairs)
                if (kv.Value.A == c || kv.Value.B == c) scratchKeys.Add(kv.Key);
            for (int k = 0; k < scratchKeys.Count; k++)
            {
                contactPairs.Remove(scratchKeys[k], out var pair);
                pair.A.ContactPairs--;
                pair.B.ContactPairs--;
            }
        }
        if (!dispatching) Dispatch();
    }

    internal void Register(Body b)
    {
        if (b.World is not null) return;
        b.World = this;
        b.Slot = bodies.Add(b);
        Relink(b.Node);
    }

    internal void Unregister(Body b)
    {
        if (b.World != this) return;
        b.World = null;
        bodies.Remove(b, b.Slot);
        b.Slot = -1;
        if (b.Shape is { } s) s.AttachedBody = null;
        b.Shape = null;
    }

    /// <summary>A body moves with the first registered collider of its node.</summary>
    static void Relink(Node node)
    {
        Body? body = null;
        Collider? shape = null;
        int colliders = 0, bodies = 0;
        var list = node.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is Body b)
            {
                if (b.World is null) continue;
                bodies++;
                body ??= b;
            }
            else if (item is Collider c && c.World is not null)
            {
                colliders++;
                c.AttachedBody = null;
                shape ??= c;
            }
        }
        if (body is not null) body.Shape = shape;
        if (shape is not null) shape.AttachedBody = body;
        // A body whose node holds other colliders or bodies moves more than its own shape.
        if (bodies == 0) return;
        bool shares = colliders > 1 || bodies > 1;
        if (bodies == 1) body!.SharesNode = shares;
        else
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Body { World: not null } b) b.SharesNode = shares;
    }

    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---- the step ----

    /// <summary>One fixed step of <paramref name="dt"/> seconds, callbacks included.</summary>
    public void Step(float dt)
    {
        if (dt <= 0 || float.IsNaN(dt)) return;
        var prof = Profile;
        long t = prof is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        stamp++;

        // Still colliders go into a grid; moving ones are kept by layer with bounds that cover the step.
        // A collider whose node has not moved since its bounds were taken keeps them.
        // A collider that no body moves is where the step will leave it, so it asks the grid of triggers
        // now, while it is at hand; the answers stand if that grid proves to be this step's too (below).
        floors.Clear();
        still.Clear();
        stillBuilt = false;
        triggers.Clear();
        found = 0;
        hierarchyMoved = false;
        bool early = gridTriggers.Count > 0;
        for (uint m = movingLayers; m != 0; m &= m - 1) movingByLayer[System.Numerics.BitOperations.TrailingZeroCount(m)].Clear();
        movingLayers = 0;
        int live = 0;
        for (int r = 0; r < colliders.Count; r++)
        {
            // The walk closes the holes of those that left since the last step.
            var c = colliders[r];
            if (c is null) continue;
            if (live != r) colliders.MoveDown(live, c);
            c.Slot = live++;
            var body = c.AttachedBody;
            bool moving = body is { IsKinematic: false };
            int version = c.Node.TransformVersion;
            // A body's solid shape that its last move left where its node still is has its centre; its
            // bounds are taken below if a sweep will look at them.
            if ((c.Grown || version != c.BoundsVersion) && !(moving && version == c.CenterVersion && !c.IsTrigger && !c.IsFloor))
                c.RefreshBounds();
            if (c.IsTrigger) triggers.Add(c);
            if (!moving && early) QueryTriggers(c);
            if (c.IsFloor) { floors.Add(c); continue; }
            if (c.IsTrigger) continue;
            if (moving)
            {
                int layer = c.Node.Layer & 31;
                movingByLayer[layer].Add(c);
                movingLayers |= 1u << layer;
            }
            else still.Add(c);
        }
        colliders.Closed(live);
        // The grid of still colliders is built when the first body sweeps through it (none may move).
        // Moving solids are met by their bounds grown to cover the step, and only sweeps of layers that
        // meet theirs look: the layers no moving solid meets (bullets that pass through each other) keep
        // their bounds as they are.
        uint met = 0;
        for (uint m = movingLayers; m != 0; m &= m - 1) met |= layerMasks[System.Numerics.BitOperations.TrailingZeroCount(m)];
        for (uint m = movingLayers & met; m != 0; m &= m - 1)
        {
            var list = movingByLayer[System.Numerics.BitOperations.TrailingZeroCount(m)];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Grown || c.Node.TransformVersion != c.BoundsVersion) c.RefreshBounds();
                var b = c.AttachedBody!;
                var v = b.Velocity;
                if (b.UseGravity) v += Gravity * dt;
                float reach = v.Length() * dt;
                c.MinX -= reach; c.MaxX += reach;
                c.MinZ -= reach; c.MaxZ += reach;
                c.Grown = true;
            }
        }

        // While its node and collider are at hand, each body's shape asks the kept trigger grid where its
        // move left it; the answers stand only if the grid proves to be this step's (FindTriggers).
        askAfterMove = early;
        if (prof is not null) t = prof.Mark(StepPart.FirstLook, t);
        int bodiesLive = 0;
        for (int r = 0; r < bodies.Count; r++)
        {
            var b = bodies[r];
            if (b is null) continue;
            if (bodiesLive != r) bodies.MoveDown(bodiesLive, b);
            b.Slot = bodiesLive++;
            if (!b.IsKinematic) Move(b, dt);
        }
        bodies.Closed(bodiesLive);
        if (prof is not null) t = prof.Mark(StepPart.Moves, t);

        FindTriggers(early);
        if (prof is not null) t = prof.Mark(StepPart.Triggers, t);
        PruneContacts();
        if (prof is not null) t = prof.Mark(StepPart.Contacts, t);
        Dispatch();
        if (prof is not null)
        {
            prof.Mark(StepPart.Callbacks, t);
            prof.Steps++;
        }
    }

    /// <summary>Solid colliders a body sweeping through the box may meet: still ones from the grid, moving ones of layers it collides with.</summary>
    void GatherObstacles(int layer, float minX, float maxX, float minZ, float maxZ)
    {
        candidates.Clear();
        if (!stillBuilt)
        {
            still.Build();
            stillBuilt = true;
        }
        still.Query(minX, maxX, minZ, maxZ, candidates);
        // Only the layers that have moving colliders this step and that this layer meets.
        uint mask = layerMasks[layer & 31] & movingLayers;
        while (mask != 0)
        {
            int l = System.Numerics.BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            var list = movingByLayer[l];
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (o.MaxX < minX || o.MinX > maxX || o.MaxZ < minZ || o.MinZ > maxZ) continue;
                candidates.Add(o);
            }
        }
    }

    void Move(Body b, float dt)
    {
        var node = b.Node;
        // Colliders below the body's node, or beside its shape, move with it: their early answers are void.
        if (node.HasChildren || b.SharesNode) hierarchyMoved = true;
        var v = b.Velocity;
        if (b.UseGravity) v += Gravity * dt;
        var pos = node.Position;
        var c = b.Shape;

        if (c is null || c.IsTrigger || c.IsFloor)
        {
            pos += v * dt;
            b.Velocity = v;
            node.Position = pos;
            if (c is not null) Moved(c);
            return;
        }

        // Sideways: sweep the shape's centre against every solid collider in reach, bounce, go on.
        var p = c.Center;
        float left = 1; // fraction of the step not yet moved
        // Of `excluded` only the first `bounces` entries are read; they are let go after the sweep.
        int bounces = 0;
        while (left > 0)
        {
            var d = new Vector2(v.X, v.Z) * (dt * left);
            if (d.LengthSquared() == 0) break;
            float qMinX = MathF.Min(p.X, p.X + d.X) - c.HalfExtents.X, qMaxX = MathF.Max(p.X, p.X + d.X) + c.HalfExtents.X;
            float qMinZ = MathF.Min(p.Y, p.Y + d.Y) - c.HalfExtents.Y, qMaxZ = MathF.Max(p.Y, p.Y + d.Y) + c.HalfExtents.Y;
            Collider? best = null;
            float bestT = 2;
            Vector2 bestN = default;
            GatherObstacles(node.Layer, qMinX, qMaxX, qMinZ, qMaxZ);
            for (int i = 0; i < candidates.Count; i++)
            {
                var o = candidates[i];
                if (o == c) continue;
                if (o.Node == node || !LayersCollide(node.Layer, o.Node.Layer) || !Shapes.VerticalOverlap(c, o)) continue;
                if (IsExcluded(o, bounces)) continue;
                Shapes.Combine(c, o, out var half, out float radius);
                if (Shapes.Sweep(p - o.Center, d, half, radius, out float t, out var n) && t < bestT)
                {
                    best = o;
                    bestT = t;
                    bestN = n;
                }
            }
            if (best is null)
            {
                p += d;
                break;
            }
            p += d * bestT + bestN * Push;
            var n3 = new Vector3(bestN.X, 0, bestN.Y);
            var other = best.AttachedBody;
            var rel = v - (other is { IsKinematic: false } ? other.Velocity : Vector3.Zero);
            var touch = new Vector3(p.X - bestN.X * c.Radius0, c.Center3Y, p.Y - bestN.Y * c.Radius0);
            RecordContact(c, best, touch, n3, rel);
            float vn = Vector3.Dot(v, n3);
            if (vn < 0) v -= (1 + b.Restitution) * vn * n3;
            excluded[bounces++] = best;
            left *= 1 - bestT;
            if (bounces == MaxBounces) break;
        }
        for (int i = 0; i < bounces; i++) excluded[i] = null;
        pos.X = p.X - c.Offset.X;
        pos.Z = p.Y - c.Offset.Z;

        // Up and down: fall onto the highest floor under the shape that the step crosses.
        if (v.Y != 0)
        {
            float bottom = c.IsColumn ? pos.Y + c.Offset.Y : pos.Y + c.Offset.Y - c.Height * 0.5f;
            float dy = v.Y * dt;
            float landed = float.NegativeInfinity;
            Collider? floor = null;
            if (dy < 0)
            {
                for (int i = 0; i < floors.Count; i++)
                {
                    var f = floors[i];
                    if (f.Node == node || !LayersCollide(node.Layer, f.Node.Layer)) continue;
                    float top = f.IsColumn ? f.Center3Y : f.Top;
                    if (bottom + Skin < top || bottom + dy > top || top <= landed) continue;
                    if (!Shapes.Overlap(f, p, c.BoxHalf, c.Radius0)) continue;
                    landed = top;
                    floor = f;
                }
            }
            if (floor is not null)
            {
                pos.Y += landed - bottom;
                RecordContact(c, floor, new Vector3(p.X, landed, p.Y), Vector3.UnitY, v);
                v.Y = -b.Restitution * v.Y;
            }
            else pos.Y += dy;
        }
        b.Velocity = v;
        node.Position = pos;
        Moved(c);
    }

    // The shape's centre where its body left it. Its broad-phase bounds stay as the step began (grown, where a
    // sweep looks at them) until a later step needs them; the trigger question uses where the shape is now.
    void Moved(Collider c)
    {
        var p = c.RefreshCenter();
        if (!askAfterMove) return;
        var h = c.HalfExtents;
        var visitor = new TriggerVisitor { World = this, B = c };
        triggerGrid.Query(p.X - h.X, p.X + h.X, p.Z - h.Y, p.Z + h.Y, ref visitor);
    }

    bool IsExcluded(Collider o, int bounces)
    {
        for (int i = 0; i < bounces && i < MaxBounces; i++) if (excluded[i] == o) return true;
        return false;
    }

    void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        long key = PairKey(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out bool exists);
        pair.Stamp = stamp;
        if (exists) return;
        pair.A = a;
        pair.B = b;
        a.ContactPairs++;
        b.ContactPairs++;
        events.Add(new PhysicsEvent { Kind = EventKind.Contact, A = a, B = b, Key = key, Point = point, Normal = normal, Velocity = velocity });
    }

    void PruneContacts()
    {
        if (contactPairs.Count == 0) return;
        scratchKeys.Clear();
        foreach (var kv in contactPairs)
        {
            var pair = kv.Value;
            if (pair.Stamp == stamp) continue;
            if (!StillTouching(pair.A, pair.B)) scratchKeys.Add(kv.Key);
        }
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            contactPairs.Remove(scratchKeys[i], out var pair);
            pair.A.ContactPairs--;
            pair.B.ContactPairs--;
        }
    }

    static bool StillTouching(Collider a, Collider b)
    {
        if (b.IsFloor)
        {
            float bottom = a.IsColumn ? a.Center3Y : a.Bottom;
            float top = b.IsColumn ? b.Center3Y : b.Top;
            return MathF.Abs(bottom - top) <= Skin * 10 && Shapes.Overlap(b, a.Center, a.BoxHalf, a.Radius0);
        }
        return Shapes.VerticalOverlap(a, b) && Shapes.Separation(a, b) <= Skin;
    }

    /// <summary>
    /// The overlaps of every trigger with every other collider (a pair of triggers once, from its lower id),
    /// taken in the order of the colliders: by trigger, then by the other collider. Each collider asks the
    /// grid of triggers, which is kept from step to step while the triggers stand still. The colliders no
    /// body moved asked already, in the first look of the step, and the bodies' shapes as soon as they moved;
    /// those answers stand when the grid was kept and nothing moved colliders other than the bodies' own
    /// shapes, else every collider asks again now.
    /// </summary>
    void FindTriggers(bool early)
    {
        if (triggers.Count > 0)
        {
            // Bounds where the step left them: only what moved is taken again (the next step's first
            // look takes them when no trigger needs them now).
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                if (t.Grown || t.Node.TransformVersion != t.BoundsVersion) t.RefreshBounds();
            }
            // When the grid the shapes asked after their moves is this step's and nothing moved them since,
            // every answer is in; otherwise all ask again.
            bool kept = EnsureTriggerGrid();
            if (!early || !kept || hierarchyMoved)
            {
                found = 0;
                for (int i = 0; i < colliders.Count; i++)
                {
                    var b = colliders[i];
                    if (b is null) continue;
                    if (b.Grown || b.Node.TransformVersion != b.BoundsVersion) b.RefreshBounds();
                    QueryTriggers(b);
                }
            }
            if (keys.Length < found) keys = new long[Math.Max(found, keys.Length * 2)];
            for (int i = 0; i < found; i++) keys[i] = ((long)pairsFound[i].A.Slot << 32) | (uint)pairsFound[i].B.Slot;
            keys.AsSpan(0, found).Sort();
        }
        else
        {
            // The early answers came from triggers that are gone.
            found = 0;
            EnsureTriggerGrid();
        }
        // The pairs are read through the keys below; the found list lets its colliders go.
        Array.Clear(pairsFound, 0, found);
        for (int i = 0; i < found; i++)
        {
            var a = colliders[(int)(keys[i] >> 32)]!;
            var b = colliders[(int)(keys[i] & 0xFFFFFFFF)]!;
            long key = PairKey(a, b);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool exists);
            pair.Stamp = stamp;
            if (!exists)
            {
                // Keep the pair in id order so callbacks come in a stable order.
                if (a.Id < b.Id) { pair.A = a; pair.B = b; }
                else { pair.A = b; pair.B = a; }
                a.TriggerPairs++;
                b.TriggerPairs++;
                events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = pair.A, B = pair.B, Key = key });
            }
            else events.Add(new PhysicsEvent { Kind = EventKind.TriggerStay, A = pair.A, B = pair.B, Key = key });
        }
        if (triggerPairs.Count == 0) return;
        scratchKeys.Clear();
        foreach (var kv in triggerPairs)
            if (kv.Value.Stamp != stamp) scratchKeys.Add(kv.Key);
        for (int i = 0; i < scratchKeys.Count; i++)
        {
            triggerPairs.Remove(scratchKeys[i], out var pair);
            pair.A.TriggerPairs--;
            pair.B.TriggerPairs--;
            if (pair.Entered) events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = pair.A, B = pair.B, Key = scratchKeys[i] });
        }
    }

    /// <summary>The triggers <paramref name="b"/> overlaps (by the rules of a pair), added to the pairs found.</summary>
    void QueryTriggers(Collider b)
    {
        var visitor = new TriggerVisitor { World = this, B = b };
        triggerGrid.Query(b.MinX, b.MaxX, b.MinZ, b.MaxZ, ref visitor);
    }

    struct TriggerVisitor : IColliderVisitor
    {
        public PhysicsWorld World;
        public Collider B;

        public void Visit(Collider a) => World.TakeTrigger(a, B);
    }

    void TakeTrigger(Collider a, Collider b)
    {
        if (b == a || a.Node == b.Node) return;
        if (b.IsTrigger && b.Id < a.Id) return; // a pair of triggers is taken from its lower id
        if (!LayersCollide(a.Node.Layer, b.Node.Layer) || !Shapes.Overlap(a, b)) return;
        if (found == pairsFound.Length) Array.Resize(ref pairsFound, pairsFound.Length * 2);
        pairsFound[found++] = new FoundPair { A = a, B = b };
    }

    // The grid of triggers is built again only when a trigger came, went or moved; true when it was kept.
    bool EnsureTriggerGrid()
    {
        bool same = gridTriggers.Count == triggers.Count;
        for (int i = 0; same && i < triggers.Count; i++)
        {
            var t = triggers[i];
            var was = gridBounds[i];
            same = gridTriggers[i] == t && was.X == t.MinX && was.Y == t.MaxX && was.Z == t.MinZ && was.W == t.MaxZ;
        }
        if (same) return true;
        triggerGrid.Clear();
        gridTriggers.Clear();
        gridBounds.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            triggerGrid.Add(t);
            gridTriggers.Add(t);
            gridBounds.Add(new Vector4(t.MinX, t.MaxX, t.MinZ, t.MaxZ));
        }
        triggerGrid.Build();
        return false;
    }
}
