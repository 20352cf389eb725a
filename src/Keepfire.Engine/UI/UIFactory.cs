/*
 * Assembles controls from plain nodes: a rect is placed first, graphics are added to it and its
 * children, and the control component goes on last, because its initialiser is handed the parts
 * built before it. Rect does the placing for fixed-size pieces, Panel puts an image on such a
 * rect, and the larger controls build on those two. Children draw in creation order, later ones on
 * top, so the order of the calls is also the layering. Decorative images switch RaycastTarget off
 * so that the pointer reaches the image behind them.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

/// <summary>
/// Builds the usual control trees in code (screens are code-built templates). Positions are the
/// top-left corner in the parent, in canvas units.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Also the ink of a toggle's frame and label and of an input's text and caret, so a change
    /// shows in them all.
    /// </summary>
    public static readonly Color Ink = new(0.12f, 0.13f, 0.17f);
    public static readonly Color Paper = new(0.97f, 0.96f, 0.93f);
    public static readonly Color Accent = new(0.98f, 0.63f, 0.16f);
    /// <summary>
    /// Shared by the slider's track and the input's frame.
    /// </summary>
    public static readonly Color Track = new(0.8f, 0.8f, 0.82f);

    public static RectTransform Rect(Node parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        // Both anchors sit on one point, so SizeDelta is the actual size and the rect does not
        // grow with its parent.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        // The pivot is the centre, so the corner passed in is moved by half the size: x = 100 with
        // w = 40 gives 120.
        rt.AnchoredPosition = new Vector2(x + w / 2, y + h / 2);
        return rt;
    }

    public static Image Panel(Node parent, string name, float x, float y, float w, float h, Color color, int radius = 24)
    {
        var rt = Rect(parent, name, x, y, w, h);
        // A radius of zero or less gives a plain square fill with no sprite. Otherwise the sprite
        // is sliced, which keeps the corners round at any panel size.
        return rt.Node.AddComponent(new Image
        {
            Color = color,
            Sprite = radius > 0 ? UIArt.RoundedRect(radius) : null,
            Type = radius > 0 ? ImageType.Sliced : ImageType.Simple,
        });
    }

    public static UIText Label(Node parent, string name, string text, float x, float y, float w, float h, float size,
        Color color, HorizontalAlign align = HorizontalAlign.Left, VerticalAlign valign = VerticalAlign.Middle, bool bold = false)
    {
        var rt = Rect(parent, name, x, y, w, h);
        return rt.Node.AddComponent(new UIText { Text = text, FontSize = size, Color = color, Align = align, VerticalAlign = valign, Bold = bold });
    }

    /// <summary>A text filling its parent, for labels on buttons and cells.</summary>
    public static UIText FillLabel(Node parent, string text, float size, Color color, HorizontalAlign align = HorizontalAlign.Center,
        bool bold = true, float inset = 12)
    {
        var rt = RectTransform.Create("Label", parent);
        // Only the left and right edges are inset; the text keeps the parent's full height, so
        // middle alignment centres it on the button or cell.
        rt.Stretch(inset, 0, inset, 0);
        return rt.Node.AddComponent(new UIText
        {
            Text = text, FontSize = size, Color = color, Align = align, VerticalAlign = VerticalAlign.Middle, Bold = bold,
        });
    }

    public static Button Button(Node parent, string name, string label, float x, float y, float w, float h, Color color,
        Action? onClick = null, float textSize = 44)
    {
        var img = Panel(parent, name, x, y, w, h, color);
        var b = img.Node.AddComponent(new Button());
        img.Node.AddComponent(new UIButtonScale());
        // The label is white whatever colour the button has, with a shadow to set it off.
        FillLabel(img.Node, label, textSize, Color.White).Effect = TextEffect.Shadow;
        // With no handler the button is still complete; the caller can add listeners to the
        // returned button's OnClick.
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static Toggle Toggle(Node parent, string name, string label, float x, float y, float w, float h, bool on,
        ToggleGroup? group = null)
    {
        var root = Rect(parent, name, x, y, w, h);
        // The whole row takes the pointer.
        root.Node.AddComponent(new Image { Color = Color.Clear });
        // Centres the 64-unit box in the row: h = 100 puts it at 18. A row lower than 64 gives a
        // negative offset, and the box sticks out above and below.
        var box = Panel(root.Node, "Box", 0, (h - 64) / 2, 64, 64, Color.White, 14);
        var frame = Rect(box.Node, "Frame", 0, 0, 64, 64).Node.AddComponent(new Image
        {
            Sprite = UIArt.RoundedFrame(14, 3), Type = ImageType.Sliced, Color = Ink, RaycastTarget = false,
        });
        _ = frame;
        var tick = Rect(box.Node, "Tick", 4, 4, 56, 56).Node.AddComponent(new Image { Sprite = UIArt.Tick(), Color = Accent, RaycastTarget = false });
        // Starts 20 units right of the box (64 + 20) and takes the remaining width, so w must be
        // more than 84 to leave room for text.
        Label(root.Node, "Label", label, 84, 0, w - 84, h, 38, Ink);
        // The box is the target graphic because the root's own image is transparent.
        var t = root.Node.AddComponent(new Toggle { Checkmark = tick, TargetGraphic = box });
        t.Group = group;
        t.SetIsOnWithoutNotify(on);
        // Matches the tick to the starting state directly, so a toggle that starts off shows none.
        tick.Node.SetActive(on);
        return t;
    }

    /// <summary>A horizontal slider: a track, a fill stretched to the value, and (when interactive) a round handle.</summary>
    public static Slider Slider(Node parent, string name, float x, float y, float w, float h, float value, bool handle,
        Color fill)
    {
        var root = Rect(parent, name, x, y, w, h);
        // The one image here that takes the pointer, which lets a press anywhere in the rect
        // count, beyond the thin track too.
        root.Node.AddComponent(new Image { Color = Color.Clear });
        var track = RectTransform.Create("Track", root.Node);
        // A bar with a handle is a thin track; a progress bar is the whole height.
        float inset = handle ? h * 0.3f : 0;
        // With a handle and h = 40 the inset is 12 above and below, leaving a track 16 high.
        track.Stretch(0, inset, 0, inset);
        track.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(12), Type = ImageType.Sliced, Color = Track, RaycastTarget = false });
        var fillRt = RectTransform.Create("Fill", track.Node);
        fillRt.AnchorMin = Vector2.Zero;
        // The value is used as a fraction of the track's width, so 0.25 fills the left quarter. It
        // is not clamped here: pass 0 to 1.
        fillRt.AnchorMax = new Vector2(value, 1);
        fillRt.SizeDelta = Vector2.Zero;
        var fillImg = fillRt.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(12), Type = ImageType.Sliced, Color = fill, RaycastTarget = false });
        RectTransform? handleRt = null;
        if (handle)
        {
            handleRt = RectTransform.Create("Handle", root.Node);
            // Anchored to the root, which is as wide as the track, so the handle meets the end of
            // the fill while staying h by h.
            handleRt.AnchorMin = new Vector2(value, 0.5f);
            handleRt.AnchorMax = new Vector2(value, 0.5f);
            handleRt.SizeDelta = new Vector2(h, h);
            var hi = handleRt.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Color.White, RaycastTarget = false });
            var ring = RectTransform.Create("Ring", handleRt.Node);
            // The coloured disc is 6 units smaller on each side, which leaves a white rim.
            ring.Stretch(6, 6, 6, 6);
            ring.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = fill, RaycastTarget = false });
            _ = hi;
        }
        // Without a handle the slider is not interactable and serves as a progress bar.
        var s = root.Node.AddComponent(new Slider { Fill = fillImg, Handle = handleRt, Interactable = handle, ColorTransition = false });
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static TextInput Input(Node parent, string name, float x, float y, float w, float h, string placeholder,
        float size = 40)
    {
        var box = Panel(parent, name, x, y, w, h, Color.White, 16);
        Rect(box.Node, "Frame", 0, 0, w, h).Node.AddComponent(new Image
        {
            Sprite = UIArt.RoundedFrame(16, 3), Type = ImageType.Sliced, Color = Track, RaycastTarget = false,
        });
        var area = RectTransform.Create("Text Area", box.Node);
        area.Stretch(24, 6, 24, 6);
        // Clips text longer than the field at the inset area, inside the frame.
        area.Node.AddComponent(new RectMask());
        var ph = RectTransform.Create("Placeholder", area.Node);
        ph.Stretch();
        var phText = ph.Node.AddComponent(new UIText { Text = placeholder, FontSize = size, Color = new Color(0.55f, 0.56f, 0.6f), VerticalAlign = VerticalAlign.Middle, Wrap = false });
        var text = RectTransform.Create("Text", area.Node).Node.AddComponent(new UIText { FontSize = size, Color = Ink });
        return box.Node.AddComponent(new TextInput { TextComponent = text, Placeholder = phText, CaretColor = Ink });
    }

    /// <summary>A vertical scroll view: a panel, a masked viewport over it and a content node to fill.</summary>
    public static ScrollView Scroll(Node parent, string name, float x, float y, float w, float h, Color background)
    {
        var bg = Panel(parent, name, x, y, w, h, background, 20);
        var viewport = RectTransform.Create("Viewport", bg.Node);
        // Keeps scrolled content 8 units inside the panel's edge, where the mask cuts it off.
        viewport.Stretch(8, 8, 8, 8);
        viewport.Node.AddComponent(new RectMask());
        // Left empty and unsized; callers parent their items to the returned view's Content.
        var content = RectTransform.Create("Content", viewport.Node);
        return bg.Node.AddComponent(new ScrollView { Viewport = viewport, Content = content });
    }

    public static RecyclingList List(ScrollView scroll, Vector2 cellSize, int columns, Vector2 spacing, Func<Node, Node> create,
        Action<Node, int> bind, int count)
    {
        var list = scroll.Node.AddComponent(new RecyclingList
        {
            Scroll = scroll, CellSize = cellSize, Columns = columns, Spacing = spacing, CreateCell = create, BindCell = bind,
        });
        // Set last, when the list is on its node and already has its cell size, columns and
        // callbacks.
        list.Count = count;
        return list;
    }
}
