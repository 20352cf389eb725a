using System.Numerics;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Input;

/// <summary>
/// What the UI tells world picking. The UI routes the pointer first (its system runs before this one);
/// a press it is over or has captured never reaches the world.
/// </summary>
public interface IUIPointerState
{
    /// <summary>A UI element that takes the pointer is under it this frame.</summary>
    bool IsPointerOverUI { get; }

    /// <summary>The pointer is held and its press began over the UI.</summary>
    bool PointerCapturedByUI { get; }
}

/// <summary>The pointer as a picked world object sees it; one object, reused for every event.</summary>
public sealed class WorldPointerEvent
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Where the press met the picked object's shape.</summary>
    public Vector3 PressPoint { get; internal set; }

    /// <summary>The ray from the camera through the pointer, this frame.</summary>
    public Ray Ray { get; internal set; }

    public Pickable? Target { get; internal set; }

    /// <summary>Unscaled seconds since the press.</summary>
    public float HeldTime { get; internal set; }
}

/// <summary>Behaviours on a picked node get the press, a drag every frame while held, and the release wherever it happens.</summary>
public interface IWorldPointerHandler
{
    void OnPointerDown(WorldPointerEvent e) { }
    void OnPointerDrag(WorldPointerEvent e) { }
    void OnPointerUp(WorldPointerEvent e) { }
}

/// <summary>
/// Marks a node the pointer can pick. Its shape is the node's collider as the camera sees it (a column
/// collider at its own height, so its footprint); without a collider, a disk of <see cref="Radius"/>
/// at the node's height.
/// </summary>
public sealed class Pickable : Behaviour
{
    /// <summary>Among shapes under the pointer the highest priority wins, then the nearest to the camera.</summary>
    public int Priority { get; set; }

    public float Radius { get; set; } = 4f;

    internal int Order;

    protected internal override void OnEnable() => WorldPointer.For(Engine).Add(this);
    protected internal override void OnDisable() => WorldPointer.For(Engine).Remove(this);

    /// <summary>Does the ray meet this object's shape, and how far along?</summary>
    public bool Hit(in Ray ray, out float distance, out Vector3 point)
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { IsInWorld: true } c)
            {
                bool hit = PhysicsWorld.Raycast(c, ray, out var h);
                distance = h.Distance;
                point = h.Point;
                return hit;
            }
        }
        var p = Node.Position;
        if (ray.IntersectHorizontalPlane(p.Y, out distance))
        {
            point = ray.GetPoint(distance);
            if (Vector2.DistanceSquared(new Vector2(point.X, point.Z), new Vector2(p.X, p.Z)) <= Radius * Radius) return true;
        }
        point = default;
        return false;
    }
}

/// <summary>
/// World picking: a press the UI did not take picks the topmost pickable object under the pointer, which
/// captures the pointer until release. Runs in the input point of the frame, after the UI.
/// </summary>
public sealed class WorldPointer : IEngineSystem
{
    readonly GameEngine engine;
    readonly List<Pickable> pickables = new();
    readonly WorldPointerEvent data = new();
    Pickable? captured;
    Vector2 last;
    float pressTime;
    int nextOrder;

    WorldPointer(GameEngine engine) => this.engine = engine;

    public static WorldPointer For(GameEngine engine)
    {
        var w = engine.GetSystem<WorldPointer>();
        if (w is null)
        {
            w = new WorldPointer(engine);
            engine.AddSystem(w);
        }
        return w;
    }

    /// <summary>Filled in by the UI toolkit; null means no UI is ever under the pointer.</summary>
    public IUIPointerState? UI { get; set; }

    /// <summary>Is the pointer over a UI element this frame?</summary>
    public bool IsPointerOverUI => UI?.IsPointerOverUI ?? false;

    /// <summary>The object holding the pointer, from its press to the release.</summary>
    public Pickable? Captured => captured;

    public WorldPointerEvent Pointer => data;

    internal void Add(Pickable p)
    {
        p.Order = nextOrder++;
        pickables.Add(p);
    }

    internal void Remove(Pickable p)
    {
        pickables.Remove(p);
        if (captured == p) captured = null;
    }

    /// <summary>The pickable the ray through a canvas point would pick now, if any.</summary>
    public Pickable? Pick(Vector2 canvasPoint) => Pick(WorldCamera.For(engine).ScreenPointToRay(canvasPoint), out _);

    Pickable? Pick(in Ray ray, out Vector3 point)
    {
        Pickable? best = null;
        float bestDistance = 0;
        point = default;
        for (int i = 0; i < pickables.Count; i++)
        {
            var p = pickables[i];
            if (!p.IsActiveAndEnabled || !p.Hit(ray, out float d, out var at)) continue;
            bool better = best is null
                || p.Priority > best.Priority
                || (p.Priority == best.Priority && (d < bestDistance - 1e-4f || (MathF.Abs(d - bestDistance) <= 1e-4f && p.Order > best.Order)));
            if (!better) continue;
            best = p;
            bestDistance = d;
            point = at;
        }
        return best;
    }

    void IEngineSystem.OnInput(GameEngine e)
    {
        var input = e.Input;
        var pos = input.PointerCanvas;
        data.Delta = pos - last;
        last = pos;
        data.Position = pos;

        if (captured is not null && (!captured.IsActiveAndEnabled || captured.Node.IsDestroyed)) captured = null;

        if (input.PointerPressed && captured is null && !(UI?.PointerCapturedByUI ?? false) && !IsPointerOverUI)
        {
            var ray = WorldCamera.For(e).ScreenPointToRay(pos);
            var hit = Pick(ray, out var point);
            if (hit is not null)
            {
                captured = hit;
                pressTime = (float)e.Time.UnscaledTime;
                data.Target = hit;
                data.PressPosition = pos;
                data.PressPoint = point;
                data.Ray = ray;
                data.HeldTime = 0;
                Send(hit, 0);
            }
        }
        else if (captured is not null)
        {
            data.Ray = WorldCamera.For(e).ScreenPointToRay(pos);
            data.HeldTime = (float)e.Time.UnscaledTime - pressTime;
            var target = captured;
            if (input.PointerHeld) Send(target, 1);
            else
            {
                captured = null;
                Send(target, 2);
                data.Target = null;
            }
        }
    }

    void Send(Pickable target, int kind)
    {
        var comps = target.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IWorldPointerHandler h || comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (kind == 0) h.OnPointerDown(data);
                else if (kind == 1) h.OnPointerDrag(data);
                else h.OnPointerUp(data);
            }
            catch (Exception ex)
            {
                engine.Logger.Exception(ex, b + (kind == 0 ? ".OnPointerDown" : kind == 1 ? ".OnPointerDrag" : ".OnPointerUp"));
            }
        }
    }
}
