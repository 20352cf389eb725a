/*
 * Connects keyboard, pointer and clipboard input to a TextEditBuffer and draws the result with a
 * text component and two bar images for the caret and selection. The buffer owns the text, caret
 * and anchor; handlers here change it and then call ShowState, which rebuilds the visible state
 * from it. Key handling happens in OnKeyboard, which compares the buffer before and after so that
 * listeners hear of a frame's edits once. Update only blinks the caret. Start must run before the
 * bars exist, so the code that uses them checks for null.
 */
using System.Numerics;
using System.Text;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.UI;

public enum InputContentType { Standard, Password }

/// <summary>
/// A one-line text input: a caret that blinks, a selection, typing (any script the platform's text
/// input delivers), backspace and delete with key repeat, arrows, home and end (shift selects), select
/// all, copy, cut and paste through the UI's clipboard, a character limit and a password mask. Enter
/// ends the edit. The text component shows the text (or its mask); the placeholder shows while empty.
/// </summary>
public sealed class TextInput : Selectable, IKeyboardFocus, IPointerClickHandler, IDragHandler, IBeginDragHandler
{
    /// <summary>
    /// All in seconds: the wait before a held key repeats, the gap between repeats, and the length
    /// of each half of the blink.
    /// </summary>
    const float RepeatDelay = 0.45f, RepeatEvery = 0.04f, Blink = 0.53f;

    readonly TextEditBuffer buffer = new();
    /// <summary>
    /// Starts as a string the buffer does not hand out, so the first ShowState sees a difference
    /// and fills the text component.
    /// </summary>
    string shownText = "\u0000";
    bool focused;
    float blinkTime;
    /// <summary>
    /// One key repeats at a time; pressing another editing key takes over this slot and the timer.
    /// </summary>
    Key repeatKey;
    float repeatTimer;
    /// <summary>
    /// How far the text is slid to the left, in the text's own units; ShowState maintains it.
    /// </summary>
    float scrollX;
    Image? caret, selection;
    readonly StringBuilder typed = new();

    public UIText? TextComponent { get; set; }
    public UIText? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }
    public char MaskChar { get; set; } = '*';
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color SelectionColor { get; set; } = new(0.45f, 0.65f, 1f, 0.55f);
    public float CaretWidth { get; set; } = 4f;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    public TextEditBuffer Buffer => buffer;
    public bool IsFocused => focused;

    public string Text
    {
        get => buffer.Text;
        set
        {
            string before = buffer.Text;
            buffer.Text = value;
            // Compared after the buffer has filtered the value, so an assignment that loses only
            // control characters, or is cut to the same text, raises no event.
            if (!string.Equals(before, buffer.Text, StringComparison.Ordinal)) OnValueChanged.Invoke(buffer.Text);
            ShowState();
        }
    }

    public int CharacterLimit
    {
        get => buffer.CharacterLimit;
        // A negative limit becomes 0, meaning no limit. Lowering the limit does not trim text
        // already held; it applies to later insertions.
        set => buffer.CharacterLimit = Math.Max(0, value);
    }

    /// <summary>What the text component shows: the text, or one mask character per character.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(MaskChar, buffer.CharacterCount) : buffer.Text;

    protected internal override void Start()
    {
        if (TextComponent is not null)
        {
            TextComponent.Wrap = false;
            TextComponent.VerticalAlign = VerticalAlign.Middle;
            // The text component needs a parent, which serves as the visible area and holds the
            // bars as siblings of the text.
            var area = TextComponent.Node.Parent!;
            selection = MakeBar(area, "Selection", SelectionColor, 0);
            // ChildCount is read after the selection bar was added and before the caret is, so the
            // caret goes last. With the text as the sole child, the order becomes selection 0,
            // text 1, caret 2.
            caret = MakeBar(area, "Caret", CaretColor, area.ChildCount);
        }
        ShowState();
    }

    /// <summary>
    /// Builds a bar pinned to the parent's left edge and stretched over its height, so later code
    /// sets just an x position and a width. It starts inactive and is no raycast target.
    /// </summary>
    static Image MakeBar(Core.Node parent, string name, Color color, int index)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Node.SetSiblingIndex(index);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 0.5f);
        var img = rt.Node.AddComponent(new Image { Color = color, RaycastTarget = false });
        rt.Node.SetActive(false);
        return img;
    }

    // ---- focus and keys ----

    public void Focus() => Engine.UI.SetFocus(this);

    void IKeyboardFocus.OnFocus()
    {
        focused = true;
        blinkTime = 0;
        ShowState();
    }

    /// <summary>
    /// Setting the caret to its own index collapses the selection, and clearing the repeat key
    /// stops a held key from carrying on after focus returns. OnEndEdit comes last, when the
    /// control already shows its unfocused state.
    /// </summary>
    void IKeyboardFocus.OnBlur()
    {
        focused = false;
        repeatKey = Key.None;
        buffer.SetCaret(buffer.Caret);
        ShowState();
        OnEndEdit.Invoke(buffer.Text);
    }

    /// <summary>
    /// Applies one frame of input in a fixed order: typed text, shortcuts, editing keys, then
    /// Enter. The state saved at the top decides at the end whether to notify and redraw.
    /// </summary>
    void IKeyboardFocus.OnKeyboard(InputSystem input, float dt)
    {
        if (!IsInteractable()) return;
        string before = buffer.Text;
        int caretBefore = buffer.Caret, anchorBefore = buffer.Anchor;
        bool ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);

        // Typed text is ignored while control is held, so a shortcut such as Ctrl+V does not also
        // insert its letter.
        if (input.HasTypedText && !ctrl)
        {
            typed.Clear();
            typed.Append(input.Current.Text);
            buffer.Insert(typed.ToString());
        }

        if (ctrl)
        {
            if (input.IsKeyPressed(Key.A)) buffer.SelectAll();
            // A password can be neither copied nor cut, which would put the unmasked text on the
            // clipboard.
            if (input.IsKeyPressed(Key.C) && buffer.HasSelection && ContentType != InputContentType.Password)
                Engine.UI.Clipboard.SetText(buffer.SelectedText);
            if (input.IsKeyPressed(Key.X) && buffer.HasSelection && ContentType != InputContentType.Password)
                Engine.UI.Clipboard.SetText(buffer.Cut());
            if (input.IsKeyPressed(Key.V)) Paste();
        }

        // Repeats advances the timer, so it is called once per key and frame, in the loop's
        // initialiser rather than its condition.
        for (int n = Repeats(input, Key.Backspace, dt); n > 0; n--) buffer.Backspace();
        for (int n = Repeats(input, Key.Delete, dt); n > 0; n--) buffer.Delete();
        for (int n = Repeats(input, Key.Left, dt); n > 0; n--) buffer.MoveLeft(shift);
        for (int n = Repeats(input, Key.Right, dt); n > 0; n--) buffer.MoveRight(shift);
        if (input.IsKeyPressed(Key.Home)) buffer.MoveHome(shift);
        if (input.IsKeyPressed(Key.End)) buffer.MoveEnd(shift);

        if (input.IsKeyPressed(Key.Enter))
        {
            // Submit listeners run while the input still has focus; it is given up afterwards.
            OnSubmit.Invoke(buffer.Text);
            Engine.UI.SetFocus(null);
        }

        // A net comparison: a character typed and erased within the same frame raises no event.
        bool changed = !string.Equals(before, buffer.Text, StringComparison.Ordinal);
        if (changed) OnValueChanged.Invoke(buffer.Text);
        if (changed || buffer.Caret != caretBefore || buffer.Anchor != anchorBefore)
        {
            // Restarting the blink keeps the caret visible while the user types or moves it.
            blinkTime = 0;
            ShowState();
        }
    }

    /// <summary>Pastes the clipboard's text at the caret (line breaks dropped, the limit kept).</summary>
    public void Paste()
    {
        // Changes the buffer without notifying or redrawing; for Ctrl+V, the comparison in
        // OnKeyboard does both.
        var t = Engine.UI.Clipboard.GetText();
        if (!string.IsNullOrEmpty(t)) buffer.Insert(t);
    }

    /// <summary>How many times a held editing key acts this frame: once on the press, then repeating.</summary>
    int Repeats(InputSystem input, Key key, float dt)
    {
        if (input.IsKeyPressed(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            return 1;
        }
        if (repeatKey != key) return 0;
        // Releasing the key frees the slot, so repeating starts again only with a new press.
        if (!input.IsKeyHeld(key)) { repeatKey = Key.None; return 0; }
        repeatTimer -= dt;
        int n = 0;
        // A long frame yields several repeats: with 0.03 left and a dt of 0.1, the timer goes to
        // -0.07, -0.03, then 0.01, so the key acts twice. The cap of 8 keeps a stall from erasing
        // a long run of text.
        while (repeatTimer <= 0 && n < 8)
        {
            n++;
            repeatTimer += RepeatEvery;
        }
        return n;
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        if (!focused) Focus();
        // Sets caret and anchor together; a following drag moves the caret alone, and so selects
        // from the pressed position.
        buffer.SetCaret(IndexAt(e.Position), select: false);
        blinkTime = 0;
        ShowState();
    }

    public void OnPointerClick(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!focused) return;
        buffer.SetCaret(IndexAt(e.Position), select: true);
        ShowState();
    }

    /// <summary>The text index whose caret position is nearest a canvas point.</summary>
    public int IndexAt(Vector2 canvasPoint)
    {
        // Measures each possible caret position and keeps the closest; on a tie the earlier index
        // wins. Every step measures the text from its start, so the cost grows faster than the
        // length.
        if (TextComponent is null) return buffer.Length;
        var local = TextComponent.Rect.CanvasToLocal(canvasPoint);
        float x = local.X - TextComponent.Rect.LocalRect.X;
        string text = buffer.Text;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= text.Length; i++)
        {
            // An index between the halves of a surrogate pair is no valid caret position.
            if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i])) continue;
            float d = MathF.Abs(CaretX(i) - x);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Pen position of a caret before text index <paramref name="index"/>, in the text's own space.</summary>
    public float CaretX(int index)
    {
        if (TextComponent is null) return 0;
        var font = TextComponent.ResolvedFont;
        float size = TextComponent.EffectiveSize;
        string text = buffer.Text;
        // The mask has one character per surrogate pair, so the index is converted first: for a
        // letter, a pair and a letter, index 3 becomes two mask characters.
        if (ContentType == InputContentType.Password)
        {
            int n = 0;
            for (int i = 0; i < index && i < text.Length; i++) if (!char.IsLowSurrogate(text[i])) n++;
            var mask = DisplayText;
            return font.PenAdvance(mask.AsSpan(0, Math.Min(n, mask.Length)), size);
        }
        return font.PenAdvance(text.AsSpan(0, Math.Clamp(index, 0, text.Length)), size);
    }

    // ---- showing ----

    protected internal override void Update()
    {
        if (!focused || caret is null) return;
        blinkTime += Time.UnscaledDeltaTime;
        // A selection holds the caret on. Otherwise it shows for the first 0.53 of every 1.06
        // seconds: off at 0.6, on again at 1.1.
        bool on = buffer.HasSelection || (blinkTime % (2 * Blink)) < Blink;
        if (caret.Node.ActiveSelf != on) caret.Node.SetActive(on);
    }

    void ShowState()
    {
        if (TextComponent is null) return;
        string text = buffer.Text;
        // A reference check is enough because the buffer returns the same cached string until an
        // edit discards it.
        if (!ReferenceEquals(shownText, text))
        {
            shownText = text;
            TextComponent.Text = DisplayText;
        }
        if (Placeholder is not null && Placeholder.IsAttached) Placeholder.Node.SetActive(text.Length == 0);

        // Keep the caret inside the visible area by sliding the text sideways.
        var area = TextComponent.Node.Parent!.GetComponent<RectTransform>()!;
        float areaW = area.Size.X;
        float caretX = CaretX(buffer.Caret);
        float fullW = CaretX(text.Length);
        // With an area of 200, a caret width of 4 and the caret at 250, scrollX becomes 54 and the
        // caret sits at 196, just inside the right edge.
        if (caretX - scrollX > areaW - CaretWidth) scrollX = caretX - areaW + CaretWidth;
        if (caretX - scrollX < 0) scrollX = caretX;
        // After a deletion the text may end short of the right edge; this slides it back to fill
        // the area, stopping at 0 when it all fits.
        if (fullW - scrollX < areaW - CaretWidth) scrollX = Math.Max(0, fullW - areaW + CaretWidth);
        var trt = TextComponent.Rect;
        trt.AnchorMin = new Vector2(0, 0);
        trt.AnchorMax = new Vector2(0, 1);
        trt.Pivot = new Vector2(0, 0.5f);
        trt.SizeDelta = new Vector2(Math.Max(areaW, fullW + CaretWidth + 2), 0);
        trt.AnchoredPosition = new Vector2(-scrollX, 0);

        if (caret is not null)
        {
            caret.Color = CaretColor;
            // The bar stretches over the area's height, so a negative height is an inset: an area
            // 40 high gives -12, a caret 28 high.
            caret.Rect.SizeDelta = new Vector2(CaretWidth, -area.Size.Y * 0.3f);
            caret.Rect.AnchoredPosition = new Vector2(caretX - scrollX - CaretWidth / 2, 0);
            caret.Node.SetActive(focused);
        }
        if (selection is not null)
        {
            bool show = focused && buffer.HasSelection;
            selection.Node.SetActive(show);
            if (show)
            {
                // Both ends are shifted by scrollX, into the same area space the caret uses.
                float a = CaretX(buffer.SelectionStart) - scrollX, b = CaretX(buffer.SelectionEnd) - scrollX;
                selection.Color = SelectionColor;
                selection.Rect.SizeDelta = new Vector2(b - a, -area.Size.Y * 0.25f);
                selection.Rect.AnchoredPosition = new Vector2(a, 0);
            }
        }
    }
}
