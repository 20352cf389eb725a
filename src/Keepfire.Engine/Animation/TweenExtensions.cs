/*
 * Builds ready-made tweens for nodes, coloured or fadable things and plain getters and setters,
 * and hands them to the engine's tween manager, which starts running them without a further call.
 * Each value tween gets two closures over a shared start value: one reads it when the tween
 * begins, after any delay, and the other writes the blend for the eased progress. Where a target
 * is given, the manager files the tween under target and property and kills the active one already
 * there.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.Animation;

/// <summary>Something with a colour that tweens can fade and tint.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>Something with an alpha of its own (a canvas group, for one).</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

/// <summary>Property keys for "the newest tween of a property replaces the older one".</summary>
public static class TweenProperty
{
    /// <summary>
    /// The manager pairs these with the target, so the numbers must stay distinct. Position and
    /// LocalPosition are separate keys: DoMove does not replace a running DoLocalMove on the same
    /// node.
    /// </summary>
    public const int Position = 1, LocalPosition = 2, Rotation = 3, LocalRotation = 4, Scale = 5, Color = 6, Alpha = 7, Value = 8;
}

public static class Tweens
{
    static TweenManager Manager(Node n) => n.Scene.Engine.Tweens;
    /// <summary>
    /// Used when no owner is given; it throws unless an engine is current on the calling thread.
    /// </summary>
    static TweenManager CurrentManager =>
        (GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread")).Tweens;

    public static ValueTween DoMove(this Node node, Vector3 to, float duration)
    {
        Vector3 from = default;
        // The start is read on beginning, not here, so moves made during a delay are respected.
        // With a duration of 0 the progress is 1 at once and the node jumps to the end.
        var t = new ValueTween(duration, () => from = node.Position, k => node.Position = Vector3.Lerp(from, to, k));
        return Manager(node).Add(t, node, node, TweenProperty.Position);
    }

    public static ValueTween DoLocalMove(this Node node, Vector3 to, float duration)
    {
        Vector3 from = default;
        var t = new ValueTween(duration, () => from = node.LocalPosition, k => node.LocalPosition = Vector3.Lerp(from, to, k));
        return Manager(node).Add(t, node, node, TweenProperty.LocalPosition);
    }

    public static ValueTween DoScale(this Node node, Vector3 to, float duration)
    {
        Vector3 from = default;
        var t = new ValueTween(duration, () => from = node.LocalScale, k => node.LocalScale = Vector3.Lerp(from, to, k));
        return Manager(node).Add(t, node, node, TweenProperty.Scale);
    }

    public static ValueTween DoScale(this Node node, float to, float duration) => node.DoScale(new Vector3(to), duration);

    /// <summary>Turns to Euler angles in degrees; angles are interpolated as numbers, so 0 → 720 spins twice.</summary>
    public static ValueTween DoLocalRotate(this Node node, Vector3 toEuler, float duration)
    {
        Vector3 from = default;
        var t = new ValueTween(duration, () => from = node.LocalEulerAngles,
            k => node.LocalRotation = Angles.FromEuler(Vector3.Lerp(from, toEuler, k)));
        return Manager(node).Add(t, node, node, TweenProperty.LocalRotation);
    }

    /// <summary>
    /// Each angle is blended as a plain number, not along the shortest way: from a captured 350 to
    /// 10, halfway is 180.
    /// </summary>
    public static ValueTween DoRotate(this Node node, Vector3 toEuler, float duration)
    {
        Vector3 from = default;
        var t = new ValueTween(duration, () => from = Angles.ToEuler(node.Rotation),
            k => node.Rotation = Angles.FromEuler(Vector3.Lerp(from, toEuler, k)));
        return Manager(node).Add(t, node, node, TweenProperty.Rotation);
    }

    /// <summary>Fades the node's own alpha (a fadable component first, else a coloured one).</summary>
    public static ValueTween DoFade(this Node node, float to, float duration)
    {
        var fadable = node.GetComponent<IFadable>();
        // The component, not the node, becomes the target, so this replaces a fade started
        // directly on that component.
        if (fadable is not null) return fadable.DoFade(node, to, duration);
        var colored = node.GetComponent<IColored>() ?? throw new InvalidOperationException(node.Path + " has nothing to fade");
        return colored.DoFade(node, to, duration);
    }

    public static ValueTween DoFade(this IFadable target, Node owner, float to, float duration)
    {
        float from = 0;
        // From 1 to 0, a progress of 0.25 gives 0.75.
        var t = new ValueTween(duration, () => from = target.Alpha, k => target.Alpha = from + (to - from) * k);
        return Manager(owner).Add(t, owner, target, TweenProperty.Alpha);
    }

    public static ValueTween DoFade(this IColored target, Node owner, float to, float duration)
    {
        float from = 0;
        // The colour is read afresh at each step and only its alpha replaced, so a tint changed
        // meanwhile by other code is kept.
        var t = new ValueTween(duration, () => from = target.Color.A,
            k => target.Color = target.Color.WithAlpha(from + (to - from) * k));
        return Manager(owner).Add(t, owner, target, TweenProperty.Alpha);
    }

    public static ValueTween DoColor(this IColored target, Node owner, Color to, float duration)
    {
        Color from = default;
        var t = new ValueTween(duration, () => from = target.Color, k => target.Color = Color.Lerp(from, to, k));
        return Manager(owner).Add(t, owner, target, TweenProperty.Color);
    }

    /// <summary>Any float through a getter and a setter.</summary>
    public static ValueTween To(Func<float> getter, Action<float> setter, float to, float duration, Node? owner = null,
        object? target = null, int property = TweenProperty.Value)
    {
        float from = 0;
        var t = new ValueTween(duration, () => from = getter(), k => setter(from + (to - from) * k));
        // Without an owner the manager ties the tween to the active scene instead of a node.
        var m = owner is not null ? Manager(owner) : CurrentManager;
        // The property counts only together with a target; with a null target nothing is replaced,
        // and several such tweens can run side by side.
        return m.Add(t, owner, target, property);
    }

    public static ValueTween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Node? owner = null)
    {
        Vector3 from = default;
        var t = new ValueTween(duration, () => from = getter(), k => setter(Vector3.Lerp(from, to, k)));
        var m = owner is not null ? Manager(owner) : CurrentManager;
        // No target is passed, so a second call for the same value runs alongside the first.
        return m.Add(t, owner);
    }

    /// <summary>
    /// The sequence is registered while still empty, which gives it the manager it needs to take
    /// over its children. Fill it before the next tick: with no entries and no delay its total
    /// duration is 0, so that tick would complete and remove it.
    /// </summary>
    public static Sequence Sequence(Node? owner = null)
    {
        var m = owner is not null ? Manager(owner) : CurrentManager;
        return m.Add(new Sequence(), owner);
    }
}
