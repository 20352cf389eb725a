/*
 * Keeps a clamped value and mirrors it into the anchors or fill amount of an optional fill and
 * handle. Both the Value setter and pointer input end in Set, which stores the value, calls Show
 * to move the visuals, then notifies listeners. Pointer presses and drags are turned into a
 * fraction of the control's own rect by Follow, which assigns Value and so notifies as well.
 */
using System.Numerics;

namespace Keepfire.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value from 0 to 1 shown as a fill (a filled image, or a rect stretched to the value) with an
/// optional handle. Interactable sliders follow the pointer; progress bars are sliders with
/// <see cref="Selectable.Interactable"/> off.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float value;

    public Image? Fill { get; set; }
    public RectTransform? Handle { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        // NaN is replaced first because Math.Clamp would let it through.
        v = Math.Clamp(float.IsNaN(v) ? 0 : v, 0, 1);
        if (v == value && shown) return;
        value = v;
        Show();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// False until the first Show, so a first assignment equal to the default 0 is still drawn and,
    /// through Value, notified.
    /// </summary>
    bool shown;

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    /// <summary>
    /// BottomToTop counts as reversed because y grows downwards: value 0 sits at anchor 1.
    /// </summary>
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    void Show()
    {
        shown = true;
        // Positions along the axis in y-down rect space: bottom-to-top runs from 1 down to 0.
        float a = Reversed ? 1 - value : value;
        if (Fill is not null)
        {
            // A filled image takes the raw value and ignores Direction here; its own fill settings
            // decide which way it grows.
            if (Fill.Type == ImageType.Filled) Fill.FillAmount = value;
            else
            {
                var r = Fill.Rect;
                if (Horizontal)
                {
                    // For RightToLeft at 0.3, a is 0.7 and the fill spans 0.7 to 1. LeftToRight
                    // spans 0 to 0.3.
                    r.AnchorMin = new Vector2(Reversed ? a : 0, r.AnchorMin.Y);
                    r.AnchorMax = new Vector2(Reversed ? 1 : a, r.AnchorMax.Y);
                }
                else
                {
                    r.AnchorMin = new Vector2(r.AnchorMin.X, Reversed ? a : 0);
                    r.AnchorMax = new Vector2(r.AnchorMax.X, Reversed ? 1 : a);
                }
            }
        }
        if (Handle is not null)
        {
            if (Horizontal)
            {
                // Both anchors meet at one point, so the handle keeps its own size along the axis
                // while the cross axis is left alone.
                Handle.AnchorMin = new Vector2(a, Handle.AnchorMin.Y);
                Handle.AnchorMax = new Vector2(a, Handle.AnchorMax.Y);
            }
            else
            {
                Handle.AnchorMin = new Vector2(Handle.AnchorMin.X, a);
                Handle.AnchorMax = new Vector2(Handle.AnchorMax.X, a);
            }
        }
    }

    /// <summary>
    /// Draws the initial value without notifying.
    /// </summary>
    protected internal override void Start() => Show();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) Follow(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) Follow(e.Position);
    }

    void Follow(Vector2 canvasPoint)
    {
        var rt = Node.GetComponent<RectTransform>()!;
        var local = rt.CanvasToLocal(canvasPoint);
        var r = rt.LocalRect;
        // The divisor is at least 1, so a rect that has not been laid out yet cannot cause a
        // division by zero.
        float t = Horizontal ? (local.X - r.X) / Math.Max(1, r.Width) : (local.Y - r.Y) / Math.Max(1, r.Height);
        t = Math.Clamp(t, 0, 1);
        // Undoes the flip made in Show, so the handle lands under the pointer.
        Value = Reversed ? 1 - t : t;
    }
}
