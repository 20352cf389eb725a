using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Physics;

/// <summary>
/// Moves its node by <see cref="Velocity"/> in fixed steps, with swept contacts against solid colliders so a
/// fast small body never passes through what lies in its path. Needs a collider on the same node to touch
/// anything; without one it just moves.
/// </summary>
public sealed class Body : Behaviour
{
    float restitution;
    internal PhysicsWorld? World;
    internal Collider? Shape;
    internal bool SharesNode;
    internal int Slot = -1;        // place in the world's list at the last step      // its node holds other colliders or bodies, which move with it

    public Vector3 Velocity { get; set; }

    /// <summary>Adds the world's gravity to the velocity each step.</summary>
    public bool UseGravity { get; set; }

    /// <summary>Moved by code only: velocity and gravity are ignored, others still hit it.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Bounce: 1 keeps the speed along the contact normal (mirrored), 0 removes it.</summary>
    public float Restitution
    {
        get => restitution;
        set => restitution = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    public float Speed => Velocity.Length();

    /// <summary>The collider this body moves with, if any.</summary>
    public Collider? Collider => Shape;

    protected internal override void OnEnable() => PhysicsWorld.For(Engine).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
