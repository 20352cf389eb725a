using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.UI;

/// <summary>
/// The base of every control: interactable (itself and every canvas group above), with a colour tint on
/// its target graphic for the normal, hovered, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool interactable = true;
    Color tintFrom = Color.White, tintTo = Color.White;
    float tintT = 1f;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that shows the state; defaults to a graphic on the control's own node.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Tint the target graphic by state (off for containers such as scroll views).</summary>
    public bool ColorTransition { get; set; } = true;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UISystem.IsInteractable(Node);

    protected internal override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
        if (Node.GetComponent<RectTransform>() is null) Node.AddComponent(new RectTransform());
    }

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = false;
        if (TargetGraphic is not null) TargetGraphic.Tint = Color.White;
    }

    Color StateColor()
    {
        if (!IsInteractable()) return DisabledColor;
        if (IsPressed) return PressedColor;
        if (IsHovered) return HighlightedColor;
        return NormalColor;
    }

    protected internal override void LateUpdate()
    {
        var g = TargetGraphic;
        if (g is null || !ColorTransition) return;
        var want = StateColor();
        if (want != tintTo)
        {
            tintFrom = g.Tint;
            tintTo = want;
            tintT = FadeDuration > 0 ? 0 : 1;
        }
        if (tintT < 1)
        {
            tintT = Math.Min(1, tintT + Time.UnscaledDeltaTime / FadeDuration);
            g.Tint = Color.Lerp(tintFrom, tintTo, tintT);
        }
        else if (g.Tint != tintTo) g.Tint = tintTo;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
}

/// <summary>A button: a click while interactable runs its listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks it as the pointer would (tests, keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
