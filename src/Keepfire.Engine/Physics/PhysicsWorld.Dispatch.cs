/*
 * Delivers the callbacks that physics has queued in the events list. Dispatch walks the queue in
 * order, checks that an enter, stay or contact still holds, and then calls Trigger or ContactTo
 * once for each side of the pair. Those two find the node's handlers and log an exception from one
 * handler, so the others still run. Callbacks may change the world during the walk, which is why
 * validity is checked at delivery.
 */
using System.Runtime.InteropServices;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs the queued callbacks in order. A callback may disable or destroy colliders: their pairs end at once
    /// (exits are queued behind), and queued enters and stays of pairs that ended are dropped.
    /// </summary>
    void Dispatch()
    {
        if (events.Count == 0) return;
        dispatching = true;
        try
        {
            // Count is read again on each pass, so events appended by a callback are delivered in
            // this same run; a foreach would throw once the list changed.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        {
                            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, e.Key);
                            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) continue;
                            // Written before the callbacks run, because a handler may change
                            // triggerPairs and this ref into the dictionary must not be used after
                            // that.
                            pair.Entered = true;
                            Trigger(e.A, e.B, e.Kind);
                            Trigger(e.B, e.A, e.Kind);
                            break;
                        }
                    case EventKind.TriggerStay:
                        if (!triggerPairs.ContainsKey(e.Key)) continue;
                        Trigger(e.A, e.B, e.Kind);
                        Trigger(e.B, e.A, e.Kind);
                        break;
                    case EventKind.TriggerExit:
                        // No lookup here: an exit concerns a pair that has already ended, so the
                        // test used for enter and stay could drop it.
                        Trigger(e.A, e.B, e.Kind);
                        Trigger(e.B, e.A, e.Kind);
                        break;
                    case EventKind.Contact:
                        // Contacts are checked by membership instead of by key: if either collider
                        // has left this world, neither side hears.
                        if (e.A.World != this || e.B.World != this) continue;
                        ContactTo(e.A, new Contact(e.A, e.B, e.Point, e.Normal, e.Velocity));
                        // The second side sees the same point with normal and velocity reversed,
                        // so a normal of (1, 0, 0) becomes (-1, 0, 0).
                        ContactTo(e.B, new Contact(e.B, e.A, e.Point, -e.Normal, -e.Velocity));
                        break;
                }
            }
        }
        finally
        {
            // In a finally block, so the queue is emptied and the flag lowered even when something
            // throws.
            events.Clear();
            dispatching = false;
        }
    }

    void Trigger(Collider self, Collider other, EventKind kind)
    {
        var node = self.Node;
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        // A handler that adds or removes components does not disturb this loop, since a rebuild
        // creates new arrays and leaves this one as it was.
        var handlers = self.TriggerHandlers();
        for (int i = 0; i < handlers.Length; i++)
        {
            var b = handlers[i].Behaviour;
            // Tested just before each call, because an earlier handler may have disabled this
            // behaviour.
            if (!b.IsActiveAndEnabled) continue;
            var h = handlers[i].Hears;
            try
            {
                if (kind == EventKind.TriggerEnter) h.OnTriggerEnter(other);
                else if (kind == EventKind.TriggerStay) h.OnTriggerStay(other);
                else h.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                engine.Logger.Exception(ex, b + (kind == EventKind.TriggerEnter ? ".OnTriggerEnter" : kind == EventKind.TriggerStay ? ".OnTriggerStay" : ".OnTriggerExit"));
            }
        }
    }

    void ContactTo(Collider self, in Contact contact)
    {
        var node = self.Node;
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        var handlers = self.ContactHandlers();
        for (int i = 0; i < handlers.Length; i++)
        {
            var b = handlers[i].Behaviour;
            if (!b.IsActiveAndEnabled) continue;
            var h = handlers[i].Hears;
            try { h.OnContactEnter(in contact); }
            catch (Exception ex) { engine.Logger.Exception(ex, b + ".OnContactEnter"); }
        }
    }
}
