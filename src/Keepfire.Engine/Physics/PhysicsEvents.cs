using System.Numerics;

namespace Keepfire.Engine.Physics;

/// <summary>
/// Trigger callbacks, for behaviours on either node of an overlapping pair where one collider is a trigger.
/// Each pair gets one callback per fixed step: enter, then stay every step it still overlaps, then exit
/// (also when either collider is disabled or destroyed). Overlaps are taken where each step leaves things,
/// so a trigger thinner than a body moves in one step can be crossed unseen; solid contacts are swept.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>A solid contact as one side sees it.</summary>
public readonly struct Contact
{
    public Contact(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Self { get; }
    public Collider Other { get; }

    /// <summary>Where the shapes touched, at the moving body's height.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other's, before the bounce.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Called once when two solid colliders start touching, after the step that made them touch.</summary>
public interface IContactHandler
{
    void OnContactEnter(in Contact contact);
}

/// <summary>What a ray query hit.</summary>
public readonly struct RayHit
{
    public RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
}
