using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Physics;

public enum ShapeKind { Circle, Box }

/// <summary>
/// A shape in the ground plane (x, z) at its node's world position plus <see cref="Offset"/>. The node's
/// rotation and scale do not turn or size it: sizes are world units, boxes stay axis-aligned.
/// By default a collider is a column of unlimited height; give it a <see cref="Height"/> to keep it apart
/// from things above or below (a floor under falling enemies, a trigger at cannon height).
/// Tag and layer are the node's.
/// </summary>
public abstract class Collider : Behaviour
{
    internal PhysicsWorld? World;
    internal int Id;
    internal Body? AttachedBody;
    internal int Slot = -1;        // place in the world's list at the last step
    internal int BoundsVersion = int.MinValue; // the node's transform version the bounds were taken at
    internal int CenterVersion = int.MinValue; // the node's transform version the centre was taken at
    internal bool Grown;           // bounds widened to cover a step's motion
    internal int TriggerPairs, ContactPairs; // pairs of the world's tables this collider is in

    // Cached each step: centre in the plane, bounds (maybe grown to cover the step's motion), vertical range.
    internal Vector2 Center;
    internal float MinX, MaxX, MinZ, MaxZ;
    internal float Bottom, Top, Center3Y;

    /// <summary>A trigger reports overlaps (enter/stay/exit) and never blocks.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>A floor only stops falling bodies from above; it never blocks sideways motion.</summary>
    public bool IsFloor { get; set; }

    Vector3 offset;

    /// <summary>Offset from the node's world position; y moves the vertical centre.</summary>
    public Vector3 Offset
    {
        get => offset;
        set
        {
            offset = value;
            BoundsVersion = CenterVersion = int.MinValue;
        }
    }

    float height = float.PositiveInfinity;

    /// <summary>Vertical extent centred on the node's y + Offset.Y; infinity (the default) is a column.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            IsColumn = float.IsPositiveInfinity(value);
            BoundsVersion = CenterVersion = int.MinValue;
        }
    }

    public abstract ShapeKind Kind { get; }

    // The shape's figures as fields: the step reads them for every collider, several times.
    internal Vector2 HalfExtents;   // in x and z (a circle's are its radius)
    internal float Radius0;         // circle radius, 0 for a box
    internal bool IsColumn = true;
    internal bool IsBox;
    internal Vector2 BoxHalf;       // a box's half extents, zero for a circle

    public string Tag => Node.Tag;
    public int Layer => Node.Layer;

    /// <summary>The body on the same node, if any.</summary>
    public Body? Body => AttachedBody;

    /// <summary>Registered with the physics world: enabled on an active node.</summary>
    public bool IsInWorld => World is not null;

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Node.Position + Offset;

    Handler<ITriggerHandler>[] triggerHandlers = Array.Empty<Handler<ITriggerHandler>>();
    Handler<IContactHandler>[] contactHandlers = Array.Empty<Handler<IContactHandler>>();
    int handlersVersion = -1;

    /// <summary>A behaviour that hears the collider, and the same object as what it hears (no cast per call).</summary>
    internal struct Handler<T>
    {
        public Behaviour Behaviour;
        public T Hears;
    }

    /// <summary>
    /// The behaviours of the node that hear its triggers, in component order, kept until the node gains or
    /// loses a component: most of a node's components (pictures, the body) hear neither.
    /// </summary>
    internal Handler<ITriggerHandler>[] TriggerHandlers()
    {
        if (handlersVersion != Node.ComponentsVersion) FindHandlers();
        return triggerHandlers;
    }

    /// <summary>The behaviours of the node that hear its contacts, in component order (kept as above).</summary>
    internal Handler<IContactHandler>[] ContactHandlers()
    {
        if (handlersVersion != Node.ComponentsVersion) FindHandlers();
        return contactHandlers;
    }

    void FindHandlers()
    {
        var node = Node;
        handlersVersion = node.ComponentsVersion;
        triggerHandlers = Of<ITriggerHandler>(node.Components);
        contactHandlers = Of<IContactHandler>(node.Components);
    }

    static Handler<T>[] Of<T>(IReadOnlyList<Component> list) where T : class
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour and T) n++;
        if (n == 0) return Array.Empty<Handler<T>>();
        var found = new Handler<T>[n];
        n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b and T h) found[n++] = new Handler<T> { Behaviour = b, Hears = h };
        return found;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Engine).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    internal void RefreshBounds()
    {
        BoundsVersion = Node.TransformVersion;
        Grown = false;
        var p = RefreshCenter();
        var h = HalfExtents;
        MinX = p.X - h.X; MaxX = p.X + h.X;
        MinZ = p.Z - h.Y; MaxZ = p.Z + h.Y;
    }

    /// <summary>Centre and vertical range only: the broad-phase bounds stay as the step began.</summary>
    internal Vector3 RefreshCenter()
    {
        var node = Node;
        CenterVersion = node.TransformVersion;
        var p = node.Position + offset;
        Center = new Vector2(p.X, p.Z);
        Center3Y = p.Y;
        if (IsColumn)
        {
            Bottom = float.NegativeInfinity;
            Top = float.PositiveInfinity;
        }
        else
        {
            Bottom = p.Y - height * 0.5f;
            Top = p.Y + height * 0.5f;
        }
        return p;
    }
}

public sealed class CircleCollider : Collider
{
    float radius;

    public CircleCollider() => Radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value < 0 || float.IsNaN(value) ? 0 : value;
            HalfExtents = new Vector2(radius, radius);
            Radius0 = radius;
            BoundsVersion = CenterVersion = int.MinValue;
        }
    }

    public override ShapeKind Kind => ShapeKind.Circle;
}

public sealed class BoxCollider : Collider
{
    Vector2 size;

    public BoxCollider()
    {
        IsBox = true;
        Size = Vector2.One;
    }

    /// <summary>Width along x and depth along z.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = Vector2.Max(value, Vector2.Zero);
            HalfExtents = size * 0.5f;
            BoxHalf = HalfExtents;
            BoundsVersion = CenterVersion = int.MinValue;
        }
    }

    public override ShapeKind Kind => ShapeKind.Box;
}
