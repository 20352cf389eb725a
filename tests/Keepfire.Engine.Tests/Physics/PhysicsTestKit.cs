/*
 * Builds the nodes physics tests need and records what they hear. Circle and Box make a named,
 * tagged node with one collider, Bullet puts a moving body on such a circle, and Log attaches a
 * recorder. Tests hand the same list to several recorders, so one list holds the callbacks of all
 * those nodes in the order they came.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Tests.Physics;

/// <summary>Writes every physics callback of its node into a shared log as "node:kind:other".</summary>
sealed class PhysicsLog : Behaviour, ITriggerHandler, IContactHandler
{
    public List<string>? Lines;
    public readonly List<Contact> Contacts = new();
    public Action<Collider>? OnEnter;

    public void OnTriggerEnter(Collider other)
    {
        // The line goes in before OnEnter runs, so whatever that action sets off is logged after
        // the enter that caused it.
        Lines?.Add(Node.Name + ":enter:" + other.Node.Name);
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Lines?.Add(Node.Name + ":stay:" + other.Node.Name);
    public void OnTriggerExit(Collider other) => Lines?.Add(Node.Name + ":exit:" + other.Node.Name);

    public void OnContactEnter(in Contact contact)
    {
        Contacts.Add(contact);
        Lines?.Add(Node.Name + ":contact:" + contact.Other.Node.Name);
    }
}

static class PhysicsKit
{
    public static Node Circle(string name, Vector3 at, float radius, bool trigger = false, string tag = "Untagged")
    {
        var n = new Node(name) { Tag = tag };
        n.Position = at;
        n.AddComponent(new CircleCollider { Radius = radius, IsTrigger = trigger });
        return n;
    }

    public static Node Box(string name, Vector3 at, Vector2 size, bool trigger = false, string tag = "Untagged")
    {
        var n = new Node(name) { Tag = tag };
        n.Position = at;
        n.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return n;
    }

    /// <summary>
    /// Returns the body, not the node; a caller that wants to add more to the node goes through the
    /// body's Node.
    /// </summary>
    public static Body Bullet(string name, Vector3 at, Vector3 velocity, float radius = 0.5f, float restitution = 1f)
    {
        var n = Circle(name, at, radius);
        return n.AddComponent(new Body { Velocity = velocity, Restitution = restitution });
    }

    public static PhysicsLog Log(this Node n, List<string>? lines = null) => n.AddComponent(new PhysicsLog { Lines = lines });
}
