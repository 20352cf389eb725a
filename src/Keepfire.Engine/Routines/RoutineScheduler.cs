/*
 * Keeps node-owned and scene-owned routines and delayed actions in one list and resumes them from
 * there. Start steps a body at once, while Delay only queues its action. After that, Run walks the
 * list at both points of the frame, skips what is paused or still waiting, and steps the rest.
 * Stopping only marks a routine done; a later walk takes it off the list.
 */
using System.Collections;
using Keepfire.Engine.Core;
using Keepfire.Engine.Scenes;

namespace Keepfire.Engine.Routines;

/// <summary>Runs every routine and delayed action of the engine at its two points of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly GameEngine engine;
    readonly SafeList<Routine> routines = new();

    internal RoutineScheduler(GameEngine engine) => this.engine = engine;

    public int Count => routines.Live;

    /// <summary>Starts a routine; its body runs up to its first wait at once.</summary>
    public Routine Start(IEnumerator body, Node? owner, Scene? scene = null)
    {
        string source = owner is not null ? owner.Path + ":routine" : (scene?.Name ?? "engine") + ":routine";
        var r = new Routine(body, owner, owner?.Scene ?? scene ?? engine.Scenes.Active, source);
        // A destroyed owner gets back a routine that is already done: its body never runs and it
        // never enters the list.
        if (owner is not null && owner.IsDestroyed) { r.Finish(); return r; }
        routines.Add(r);
        r.Step(engine);
        return r;
    }

    /// <summary>A routine owned by a scene rather than a node: it lives until the scene is unloaded.</summary>
    public Routine StartInScene(IEnumerator body, Scene scene) => Start(body, null, scene);

    public Routine Delay(Node? owner, float seconds, Action action, bool unscaled = false)
    {
        string source = (owner?.Path ?? "engine") + ":delay";
        var r = new Routine(action, owner, owner?.Scene ?? engine.Scenes.Active, source);
        // The wait is begun here because no Step will do it. With 0 seconds the action still runs
        // no earlier than the next Tick.
        r.Waiting = unscaled ? new WaitUnscaledSeconds(seconds) : new WaitSeconds(seconds);
        r.Waiting.Begin(engine);
        routines.Add(r);
        return r;
    }

    internal void StopOwnedBy(Node node)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r is not null && r.Owner == node) r.Finish();
        }
    }

    internal void StopOwnedBy(Scene scene)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r is not null && r.OwnerScene == scene) r.Finish();
        }
    }

    /// <summary>The frame's routine point, after update.</summary>
    internal void Tick() => Run(endOfFrame: false);

    /// <summary>The end-of-frame point, after late update.</summary>
    internal void TickEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        long frame = engine.Time.FrameCount;
        routines.BeginWalk();
        try
        {
            int n = routines.Count; // routines started meanwhile wait for the next point
            for (int i = 0; i < n; i++)
            {
                var r = routines[i];
                if (r is null) continue;
                if (r.IsDone) { routines.Remove(r); continue; }
                // Pausing doesn't stop the clock: a 2-second wait begun at time 10 has run out if
                // its owner is reactivated at 15.
                if (r.OwnerPaused) continue;
                if (endOfFrame != r.AtEndOfFrame) continue;

                // These waits ignore ResumeFrame, which only holds back a plain yield: null
                // yielded in frame 10 sets 11, so Tick skips it until then.
                if (r.WaitingFor is not null)
                {
                    if (!r.WaitingFor.IsDone) continue;
                    r.WaitingFor = null;
                }
                else if (r.Waiting is not null)
                {
                    if (r.Waiting.KeepWaiting(engine)) continue;
                    r.Waiting = null;
                }
                else if (!endOfFrame && r.ResumeFrame > frame) continue;

                // Cleared before Step, since the body may ask for the end of frame again.
                r.AtEndOfFrame = false;
                if (r.DelayedAction is not null)
                {
                    try { r.DelayedAction(); }
                    catch (Exception ex) { engine.Logger.Exception(ex, r.Source); }
                    r.Finish();
                }
                else r.Step(engine);
                if (r.IsDone) routines.Remove(r);
            }
        }
        finally
        {
            // Reached even when a wait condition or Finished handler throws out of the loop.
            routines.EndWalk();
        }
    }
}
