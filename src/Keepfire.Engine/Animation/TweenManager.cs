using Keepfire.Engine.Core;
using Keepfire.Engine.Scenes;

namespace Keepfire.Engine.Animation;

/// <summary>Keeps and advances every running tween of the engine.</summary>
public sealed class TweenManager
{
    readonly SafeList<Tween> tweens = new();
    readonly Dictionary<(object, int), Tween> byProperty = new();

    internal TweenManager(GameEngine engine) => Engine = engine;

    internal GameEngine Engine { get; }

    public int Count => tweens.Live;

    /// <summary>Starts managing a tween; one made for the same target and property replaces the old one.</summary>
    public T Add<T>(T tween, Node? owner, object? target = null, int property = 0) where T : Tween
    {
        tween.Manager = this;
        tween.CreatedFrame = Engine.Time.FrameCount;
        if (owner is not null) tween.SetOwner(owner);
        else tween.OwnerScene = Engine.Scenes.Active;
        if (target is not null)
        {
            tween.Target = target;
            tween.Property = property;
            if (byProperty.TryGetValue((target, property), out var old) && old.IsActive) old.Kill();
            byProperty[(target, property)] = tween;
        }
        tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween moved into a sequence is driven by the sequence from now on.</summary>
    internal void Adopt(Tween t)
    {
        if (t.Manager == this && !t.Nested) tweens.Remove(t);
    }

    internal void Remove(Tween t)
    {
        if (t.Nested) return;
        tweens.Remove(t);
        if (t.Target is not null && byProperty.TryGetValue((t.Target, t.Property), out var cur) && cur == t)
            byProperty.Remove((t.Target, t.Property));
    }

    public void KillOwnedBy(Node node)
    {
        tweens.BeginWalk();
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is not null && t.Owner == node) t.Kill();
        }
        tweens.EndWalk();
    }

    internal void KillOwnedBy(Scene scene)
    {
        tweens.BeginWalk();
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is not null && t.OwnerScene == scene) t.Kill();
        }
        tweens.EndWalk();
    }

    /// <summary>Kills the tween running on a target's property, if any.</summary>
    public void Kill(object target, int property, bool complete = false)
    {
        if (byProperty.TryGetValue((target, property), out var t)) t.Kill(complete);
    }

    /// <summary>Kills every tween bound to a target, whatever the property.</summary>
    public void KillTarget(object target, bool complete = false)
    {
        tweens.BeginWalk();
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t is not null && t.Target == target) t.Kill(complete);
        }
        tweens.EndWalk();
    }

    internal void Tick()
    {
        var time = Engine.Time;
        long frame = time.FrameCount;
        tweens.BeginWalk();
        try
        {
            int n = tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (t is null || !t.IsActive) continue;
                // A tween made during this frame starts here; the time before it existed is not its own.
                float dt = t.CreatedFrame == frame ? 0f : time.Delta(t.Unscaled);
                t.Advance(dt);
            }
        }
        finally
        {
            tweens.EndWalk();
        }
    }
}
