using System.Collections;
using Keepfire.Engine.Core;
using Keepfire.Engine.Scenes;

namespace Keepfire.Engine.Routines;

/// <summary>
/// A routine: an iterator that resumes on later frames. It belongs to a node (paused while the node is
/// inactive, stopped when it is destroyed) or to a scene (stopped when the scene is unloaded).
/// Yield null for the next frame, a <see cref="WaitInstruction"/>, another iterator (run nested, then
/// continue) or another <see cref="Routine"/> (wait until it ends).
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> stack = new();
    internal WaitInstruction? Waiting;
    internal Routine? WaitingFor;
    internal bool AtEndOfFrame;
    internal long ResumeFrame;
    internal readonly Action? DelayedAction;

    public Node? Owner { get; }
    public Scene? OwnerScene { get; }
    public bool IsDone { get; private set; }
    internal string Source { get; }

    internal Routine(IEnumerator body, Node? owner, Scene? scene, string source)
    {
        stack.Push(body);
        Owner = owner;
        OwnerScene = scene;
        Source = source;
    }

    internal Routine(Action delayed, Node? owner, Scene? scene, string source)
    {
        DelayedAction = delayed;
        Owner = owner;
        OwnerScene = scene;
        Source = source;
    }

    /// <summary>Raised once when the routine ends, by finishing or by being stopped.</summary>
    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Waiting = null;
        WaitingFor = null;
        Finished?.Invoke(this);
    }

    internal bool OwnerPaused => Owner is not null && !Owner.ActiveInHierarchy;

    /// <summary>Runs the body until its next wait. Returns false once finished.</summary>
    internal void Step(GameEngine engine)
    {
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.Logger.Exception(ex, Source);
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    ResumeFrame = engine.Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    AtEndOfFrame = true;
                    return;
                case WaitInstruction w:
                    w.Begin(engine);
                    if (!w.KeepWaiting(engine)) { ResumeFrame = engine.Time.FrameCount + 1; return; }
                    Waiting = w;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsDone) WaitingFor = other;
                    ResumeFrame = engine.Time.FrameCount + 1;
                    return;
                default:
                    ResumeFrame = engine.Time.FrameCount + 1;
                    return;
            }
        }
        Finish();
    }
}
