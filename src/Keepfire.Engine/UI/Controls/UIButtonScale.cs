using System.Numerics;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.UI;

/// <summary>
/// Button feedback: grows a little under the pointer and shrinks while pressed, back to the remembered
/// scale on exit and release; tweens on unscaled time. Snaps back when disabled.
/// </summary>
public sealed class UIButtonScale : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    Vector3 origin = Vector3.One;
    Node? target;

    /// <summary>The node to scale; its own node by default.</summary>
    public Node Target
    {
        get => target ?? Node;
        set { target = value; origin = value.LocalScale; }
    }

    public Vector3 Hover { get; set; } = new(1.05f, 1.05f, 1.05f);
    public Vector3 Pressed { get; set; } = new(0.95f, 0.95f, 0.95f);
    public float Duration { get; set; } = 0.1f;

    protected internal override void Awake() => origin = Target.LocalScale;

    protected internal override void OnDisable()
    {
        var t = Target;
        if (t.IsDestroyed) return;
        Engine.Tweens.Kill(t, TweenProperty.Scale);
        t.LocalScale = origin;
    }

    void To(Vector3 k)
    {
        var t = Target;
        t.DoScale(new Vector3(origin.X * k.X, origin.Y * k.Y, origin.Z * k.Z), Duration).SetUnscaled();
    }

    public void OnPointerEnter(PointerEventData e) => To(Hover);
    public void OnPointerDown(PointerEventData e) => To(Pressed);
    public void OnPointerExit(PointerEventData e) => To(Vector3.One);
    public void OnPointerUp(PointerEventData e) => To(Vector3.One);
}
