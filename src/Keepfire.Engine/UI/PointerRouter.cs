using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.UI;

/// <summary>
/// Delivers the pointer to the UI each frame, front to back: canvases by sort order, then hierarchy order,
/// the last drawn first. The first raycast target under the pointer takes the event and stops it there.
/// A click needs press and release on the same element; moving past the drag threshold makes the press a
/// drag and no longer a click.
/// </summary>
internal sealed class PointerRouter
{
    readonly UISystem ui;
    readonly PointerEventData data = new();
    readonly List<Node> hovered = new();
    readonly List<Node> nextHovered = new();
    Node? downNode, clickNode, dragNode;
    bool pressed;
    Vector2 lastPosition;
    bool hasLast;
    bool pointerSeen;

    public PointerRouter(UISystem ui) => this.ui = ui;

    public PointerEventData Data => data;
    public bool IsOverUI { get; private set; }
    public bool HasPress => pressed;
    public bool PressStartedOverUI { get; private set; }

    public void Process(GameEngine engine)
    {
        var input = engine.Input;
        var pos = input.PointerCanvas;
        data.Delta = hasLast ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLast = true;
        data.Position = pos;
        data.Wheel = input.Wheel;

        // A pointer that has never left the window's origin nor pressed is not there (a host without a window,
        // a script that has not used it): nothing is under it, so no hit test runs.
        if (!pointerSeen) pointerSeen = input.PointerScreen != Vector2.Zero || input.PointerHeld;
        var hit = pointerSeen ? ui.Raycast(pos) : null;
        data.Hit = hit;
        IsOverUI = hit is not null;

        UpdateHover(hit);

        if (input.PointerPressed) Press(hit);

        if (pressed)
        {
            if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) >= ui.DragThreshold)
            {
                data.EligibleForClick = false;
                if (dragNode is not null)
                {
                    data.Dragging = true;
                    Execute<IBeginDragHandler>(dragNode, static (h, e) => h.OnBeginDrag(e));
                }
            }
            if (data.Dragging && dragNode is not null && data.Delta != Vector2.Zero)
                Execute<IDragHandler>(dragNode, static (h, e) => h.OnDrag(e));
        }

        if (input.PointerReleased || (pressed && !input.PointerHeld)) Release(hit);

        if (data.Wheel != 0 && hit is not null)
        {
            var target = FindHandler<IScrollHandler>(hit.Node);
            if (target is not null) Execute<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        }
    }

    void Press(Graphic? hit)
    {
        pressed = true;
        PressStartedOverUI = hit is not null;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        downNode = clickNode = dragNode = null;
        if (hit is null)
        {
            data.PressTarget = null;
            ui.SetFocus(null);
            return;
        }
        var start = hit.Node;
        downNode = FindHandler<IPointerDownHandler>(start);
        clickNode = FindHandler<IPointerClickHandler>(start);
        dragNode = FindHandler<IDragHandler>(start);
        data.PressTarget = downNode ?? clickNode;
        // Focus stays only with what was pressed.
        var focusNode = ui.FocusedNode;
        if (focusNode is not null && !start.IsChildOf(focusNode)) ui.SetFocus(null);
        if (downNode is not null) Execute<IPointerDownHandler>(downNode, static (h, e) => h.OnPointerDown(e));
    }

    void Release(Graphic? hit)
    {
        if (!pressed) return;
        pressed = false;
        if (downNode is not null && !downNode.IsDestroyed)
            Execute<IPointerUpHandler>(downNode, static (h, e) => h.OnPointerUp(e));
        if (data.EligibleForClick && clickNode is not null && hit is not null && !clickNode.IsDestroyed
            && FindHandler<IPointerClickHandler>(hit.Node) == clickNode)
            Execute<IPointerClickHandler>(clickNode, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && dragNode is not null && !dragNode.IsDestroyed)
            Execute<IEndDragHandler>(dragNode, static (h, e) => h.OnEndDrag(e));
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PressTarget = null;
        downNode = clickNode = dragNode = null;
    }

    /// <summary>Enter and exit for every node on the path from the hit up to its canvas, as the path changes.</summary>
    void UpdateHover(Graphic? hit)
    {
        nextHovered.Clear();
        for (var n = hit?.Node; n is not null; n = n.Parent)
        {
            nextHovered.Add(n);
            if (n.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        for (int i = 0; i < hovered.Count; i++)
        {
            var n = hovered[i];
            if (!nextHovered.Contains(n) && !n.IsDestroyed) Execute<IPointerExitHandler>(n, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = nextHovered.Count - 1; i >= 0; i--)
        {
            var n = nextHovered[i];
            if (!hovered.Contains(n)) Execute<IPointerEnterHandler>(n, static (h, e) => h.OnPointerEnter(e));
        }
        hovered.Clear();
        hovered.AddRange(nextHovered);
    }

    /// <summary>The nearest node from <paramref name="start"/> upwards with a running handler of that kind.</summary>
    static Node? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour { IsActiveAndEnabled: true }) return n;
        }
        return null;
    }

    /// <summary>Calls every running handler of that kind on the node, each inside the engine's guard.</summary>
    void Execute<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try { call(h, data); }
            catch (Exception ex) { b.Engine.Logger.Exception(ex, b + "." + typeof(T).Name); }
        }
    }

    /// <summary>Forgets the pointer's state (a scene load, say).</summary>
    public void Reset()
    {
        hovered.Clear();
        pressed = false;
        downNode = clickNode = dragNode = null;
        data.Dragging = false;
    }
}
