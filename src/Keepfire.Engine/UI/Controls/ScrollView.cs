/*
 * Scrolls a content rect inside a viewport by passing drag, wheel, smooth scroll, inertia and
 * elastic return through SetOffset, which places the content and raises OnValueChanged. Pointer
 * handlers act as events arrive, while LateUpdate picks one mode per call: a smooth scroll first,
 * then measuring drag speed, then coasting or springing back on each axis. Beginning a drag or
 * turning the wheel cancels a smooth scroll and clears the velocity, so two movers do not compete
 * for the offset. Viewport and Content must be assigned before the control starts, as both are
 * used without a null check.
 */
using System.Numerics;

namespace Keepfire.Engine.UI;

/// <summary>
/// Content larger than its viewport, clipped by the viewport's scissor rectangle and moved by dragging
/// (with inertia, and elastic ends that pull back when let go) or by the wheel. <see cref="Offset"/> is
/// how far the content is scrolled from its top-left, 0 to <see cref="MaxOffset"/> at rest.
/// </summary>
public sealed class ScrollView : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 offset, velocity, dragStartPointer, dragStartOffset, lastOffset;
    /// <summary>
    /// While applied is false, SetOffset writes the position even if the offset is unchanged; Start
    /// relies on this to place the content at an offset of zero.
    /// </summary>
    bool dragging, applied;
    // A smooth scroll in flight.
    bool smooth;
    Vector2 smoothFrom, smoothTo;
    float smoothT, smoothDuration;

    public RectTransform Viewport { get; set; } = null!;
    public RectTransform Content { get; set; } = null!;
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Elastic { get; set; } = true;

    /// <summary>Seconds the elastic pull back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public ScrollView() => ColorTransition = false;

    public bool IsDragging => dragging;
    public bool IsSmoothScrolling => smooth;
    public Vector2 Velocity => velocity;

    public Vector2 Offset
    {
        get => offset;
        // The value is not clamped here; if it lies outside the range, LateUpdate brings it back
        // by spring or by clamping.
        set { smooth = false; SetOffset(value); }
    }

    public Vector2 MaxOffset
    {
        get
        {
            var c = Content.Size;
            var v = Viewport.Size;
            // Content 500 high in a viewport 300 high gives 200; content smaller than the viewport
            // gives 0, not a negative range.
            return new Vector2(Math.Max(0, c.X - v.X), Math.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>Scrolls to an offset over <paramref name="duration"/> seconds of unscaled time, easing out; 0 jumps.</summary>
    public void ScrollTo(Vector2 target, float duration = 0.3f)
    {
        target = Vector2.Clamp(target, Vector2.Zero, MaxOffset);
        velocity = Vector2.Zero;
        if (duration <= 0)
        {
            smooth = false;
            SetOffset(target);
            return;
        }
        smooth = true;
        smoothFrom = offset;
        smoothTo = target;
        smoothT = 0;
        smoothDuration = duration;
    }

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        smooth = false;
    }

    /// <summary>
    /// Zeroes any axis that is switched off, so callers may compute both axes freely. An unchanged
    /// offset returns early, which keeps a resting view from raising the event every frame.
    /// </summary>
    void SetOffset(Vector2 o)
    {
        if (!Horizontal) o.X = 0;
        if (!Vertical) o.Y = 0;
        if (o == offset && applied) return;
        offset = o;
        applied = true;
        // Negated because scrolling down moves the content up: offset 50 places it at -50.
        Content.AnchoredPosition = -o;
        OnValueChanged.Invoke(o);
    }

    protected internal override void Start()
    {
        Content.AnchorMin = new Vector2(0, 0);
        // With a single scroll axis the content stretches across the other one; with both axes on,
        // it keeps its own size in each.
        Content.AnchorMax = new Vector2(Vertical && !Horizontal ? 1 : 0, Horizontal && !Vertical ? 1 : 0);
        Content.Pivot = Vector2.Zero;
        applied = false;
        SetOffset(offset);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        dragging = true;
        smooth = false;
        velocity = Vector2.Zero;
        // From where the press began: the threshold's worth of movement is not lost.
        dragStartPointer = Viewport.CanvasToLocal(e.PressPosition);
        dragStartOffset = offset;
        lastOffset = offset;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        var p = Viewport.CanvasToLocal(e.Position);
        // Computed from the drag's start, not from the previous event, so the resistance in Pull
        // is not applied on top of itself.
        var want = dragStartOffset - (p - dragStartPointer);
        var max = MaxOffset;
        var view = Viewport.Size;
        SetOffset(new Vector2(Pull(want.X, max.X, view.X), Pull(want.Y, max.Y, view.Y)));
    }

    /// <summary>
    /// Maps the wanted offset to the shown one. With max 200, view 400 and want 300, the 100 units
    /// of excess become about 48, giving 248; the excess shown stays below one view length however
    /// far the pointer goes.
    /// </summary>
    float Pull(float want, float max, float view)
    {
        if (want >= 0 && want <= max) return want;
        if (!Elastic) return Math.Clamp(want, 0, max);
        float bound = want < 0 ? 0 : max;
        float over = want - bound;
        // Past the end the content follows ever more slowly.
        return bound + (1 - 1 / (MathF.Abs(over) * 0.55f / Math.Max(1, view) + 1)) * view * MathF.Sign(over);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsInteractable()) return;
        smooth = false;
        velocity = Vector2.Zero;
        // A positive wheel value lowers the offset, towards the top. A view without vertical
        // scrolling turns the same step sideways.
        var step = new Vector2(0, -e.Wheel * WheelStep);
        if (!Vertical) step = new Vector2(step.Y, 0);
        SetOffset(Vector2.Clamp(offset + step, Vector2.Zero, MaxOffset));
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        float dt = Time.UnscaledDeltaTime;
        // The drag speed below divides by dt, so a frame with no elapsed time must stop here.
        if (dt <= 0) return;
        var max = MaxOffset;
        if (smooth)
        {
            smoothT = Math.Min(1, smoothT + dt / smoothDuration);
            // Cubic ease-out: at half the duration k is 1 - 0.5³ = 0.875, so most of the distance
            // is covered early.
            float k = 1 - MathF.Pow(1 - smoothT, 3);
            SetOffset(Vector2.Lerp(smoothFrom, smoothTo, k));
            if (smoothT >= 1) smooth = false;
            return;
        }
        if (dragging)
        {
            // Blends towards the latest frame's speed, by 0.2 at a dt of 0.02, so one jerky frame
            // does not decide the speed at release.
            if (Inertia) velocity = Vector2.Lerp(velocity, (offset - lastOffset) / dt, Math.Min(1, dt * 10));
            lastOffset = offset;
            return;
        }
        var o = offset;
        var v = velocity;
        Axis(ref o.X, ref v.X, max.X, dt);
        Axis(ref o.Y, ref v.Y, max.Y, dt);
        velocity = v;
        SetOffset(o);
    }

    void Axis(ref float o, ref float v, float max, float dt)
    {
        // The nearest offset within range; any difference from o means this axis is past an end
        // and must return before it can coast.
        float bound = o < 0 ? 0 : o > max ? max : o;
        if (o != bound)
        {
            if (!Elastic) { o = bound; v = 0; return; }
            o = SmoothDamp(o, bound, ref v, Elasticity, dt);
            // The spring only approaches its target gradually, so the last half unit is snapped to
            // bring it to rest.
            if (MathF.Abs(o - bound) < 0.5f) { o = bound; v = 0; }
            return;
        }
        if (!Inertia || v == 0) { v = 0; return; }
        // Raising the rate to dt makes the loss over one second the same at any frame rate.
        v *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(v) < 1) v = 0;
        o += v * dt;
        // An elastic view may coast past the end here; the next call then springs it back,
        // starting from the speed it still has.
        if (!Elastic) o = Math.Clamp(o, 0, max);
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or crossed the target; landing on it with zero velocity
        // prevents oscillation.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
