using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.UI;

/// <summary>The pointer as the UI sees it; one object, reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame, up positive.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The node that got the press (its down handler), if any.</summary>
    public Node? PressTarget { get; internal set; }

    /// <summary>The topmost raycast target under the pointer.</summary>
    public Graphic? Hit { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The press still counts as a click (no drag past the threshold yet).</summary>
    public bool EligibleForClick { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Something that takes keyboard focus (a text input).</summary>
public interface IKeyboardFocus
{
    void OnFocus();
    void OnBlur();

    /// <summary>Once a frame while focused: keys and typed text.</summary>
    void OnKeyboard(Input.InputSystem input, float unscaledDelta);
}

/// <summary>Where paste reads from and copy writes to; the host fills in the system clipboard.</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard inside the process (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }
    public string? GetText() => Text;
    public void SetText(string text) => Text = text;
}
