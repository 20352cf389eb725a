using System.Numerics;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;
using Keepfire.Engine.UI;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The look shared by every page: colours, text sizes and the sprites of panels, buttons and icons.
/// A sprite comes from the art kit under "Sprites/UI/" when the file is there, else from a code-drawn
/// shape of the same role, so pages build (and tests run) either way.
/// </summary>
public static class UISkin
{
    public static readonly Color Ink = new(0.16f, 0.13f, 0.11f);
    public static readonly Color SubInk = new(0.42f, 0.37f, 0.33f);
    public static readonly Color Paper = new(0.99f, 0.96f, 0.89f);
    public static readonly Color PaperEdge = new(0.86f, 0.76f, 0.6f);
    public static readonly Color Header = new(0.85f, 0.42f, 0.16f);
    public static readonly Color Green = new(0.28f, 0.69f, 0.33f);
    public static readonly Color Blue = new(0.24f, 0.5f, 0.86f);
    public static readonly Color Grey = new(0.6f, 0.6f, 0.63f);
    public static readonly Color Red = new(0.88f, 0.3f, 0.25f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color LightDim = new(0f, 0f, 0f, 0.3f);
    public static readonly Color TipBack = new(0.08f, 0.08f, 0.1f, 0.86f);

    public const float TitleSize = 60;
    public const float BodySize = 46;
    public const float ButtonSize = 48;
    public const float TipSize = 42;

    /// <summary>Canvas units per pixel of the art kit's nine-slice borders (the kit is drawn at twice its size).</summary>
    public const float KitBorderScale = 0.5f;

    [ThreadStatic] static Dictionary<string, Sprite?>? kit;
    [ThreadStatic] static JObject? manifest;
    [ThreadStatic] static GameEngine? kitEngine;

    /// <summary>A sprite of the art kit ("Sprites/UI/NAME.png", its nine-slice border from the kit's manifest), or null when the file is not there.</summary>
    public static Sprite? Kit(string name) => Load("UI/", name);

    /// <summary>A sprite of the field's art ("Sprites/Game/NAME.png") for a page, such as a whole cannon; null when the file is not there.</summary>
    public static Sprite? GameSprite(string name) => Load("Game/", name);

    static Sprite? Load(string folder, string name)
    {
        var engine = GameEngine.Current;
        if (engine is null) return null;
        if (kit is null || kitEngine != engine)
        {
            kit = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
            kitEngine = engine;
            var text = engine.Resources.Load<TextAsset>("Sprites/sprites.json");
            manifest = text is null ? null : JObject.OptParse(text.Text, null);
        }
        string key = folder + name;
        if (kit.TryGetValue(key, out var s)) return s;
        var bytes = engine.Resources.Load<byte[]>("Sprites/" + key + ".png");
        if (bytes is not null)
        {
            var border = default(Thickness);
            if (manifest is not null && manifest.ContainsKey(key))
            {
                var b = manifest[key]["border"];
                if (b.Type == JType.Array && b.Count == 4)
                    border = new Thickness(b[0].OptFloat(0), b[1].OptFloat(0), b[2].OptFloat(0), b[3].OptFloat(0));
            }
            try { s = new Sprite(Texture.Decode(name, bytes), border: border, name: name); }
            catch (Exception ex) { engine.Logger.Exception(ex, "UISkin:" + name); }
        }
        kit[key] = s;
        return s;
    }

    /// <summary>An image of a kit sprite (sliced at the kit's scale when it has a border), or of a code-drawn shape.</summary>
    public static Image KitImage(Node node, string kitName, Sprite fallback, Color fallbackColor, bool sliced = true)
    {
        var sprite = Kit(kitName);
        return node.AddComponent(new Image
        {
            Sprite = sprite ?? fallback,
            Type = sliced && (sprite ?? fallback).HasBorder ? ImageType.Sliced : ImageType.Simple,
            BorderScale = sprite is null ? 1f : KitBorderScale,
            Color = sprite is null ? fallbackColor : Color.White,
        });
    }

    static Image Sliced(Node node, string kitName, int radius, Color codeColor) =>
        KitImage(node, kitName, UIArt.RoundedRect(radius), codeColor);

    /// <summary>A full-screen blocker of the given colour that takes every press.</summary>
    public static Node Backdrop(Node? parent, string name, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        rt.Node.AddComponent(new Image { Color = color });
        return rt.Node;
    }

    /// <summary>A page root stretched over its layer.</summary>
    public static RectTransform PageRoot(Node? parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>A dialog panel centred on the screen, with a title band; returns the panel.</summary>
    public static RectTransform DialogPanel(Node parent, float width, float height, string title, out UIText titleText)
    {
        var shadow = RectTransform.Create("Shadow", parent);
        shadow.Place(0.5f, 0.5f, 0, 14, width + 12, height + 12);
        shadow.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(48), Type = ImageType.Sliced, Color = new Color(0, 0, 0, 0.35f), RaycastTarget = false });

        var panel = RectTransform.Create("Panel", parent);
        panel.Place(0.5f, 0.5f, 0, 0, width, height);
        bool kitPanel = Kit("panel_light") is not null;
        Sliced(panel.Node, "panel_light", 44, Paper);
        // A frame line keeps the code-drawn panel readable on a light board.
        if (!kitPanel)
        {
            var frame = RectTransform.Create("Frame", panel.Node);
            frame.Stretch();
            frame.Node.AddComponent(new Image { Sprite = UIArt.RoundedFrame(44, 5), Type = ImageType.Sliced, Color = PaperEdge, RaycastTarget = false });
        }

        var band = RectTransform.Create("TitleBand", panel.Node);
        // The kit's ribbon stretches sideways only: it keeps its own height.
        band.Place(0.5f, 0f, 0, -44, width * 0.8f, 104);
        Sliced(band.Node, "ribbon_title", 40, Header).RaycastTarget = false;
        var t = RectTransform.Create("txtTitle", band.Node);
        t.Stretch(76, 6, 76, 20);
        titleText = t.Node.AddComponent(new UIText
        {
            Text = title, FontSize = TitleSize, Bold = true, Color = Color.White, Align = HorizontalAlign.Center,
            VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinSize = 30, MaxSize = TitleSize,
            Effect = TextEffect.Outline, EffectColor = new Color(0.45f, 0.18f, 0.05f, 0.9f), EffectDistance = new Vector2(3, 3),
        });
        return panel;
    }

    /// <summary>
    /// A rounded button with a label: anchored at the parent's point (ax, ay) with its centre offset by (x, y).
    /// It clicks when pressed unless <paramref name="click"/> is false (a button with a sound of its own).
    /// </summary>
    public static Button Button(Node parent, string name, string label, float ax, float ay, float x, float y, float w, float h,
        Color color, string kitName, out UIText text, bool click = true)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(ax, ay, x, y, w, h);
        var img = Sliced(rt.Node, kitName, 36, color);
        var b = rt.Node.AddComponent(new Button { TargetGraphic = img });
        rt.Node.AddComponent(new UIButtonScale());
        if (click) rt.Node.AddComponent<AutoAudioBtn>();
        var lr = RectTransform.Create("Label", rt.Node);
        lr.Stretch(20, 0, 20, 8);
        text = lr.Node.AddComponent(new UIText
        {
            Text = label, FontSize = ButtonSize, Bold = true, Color = Color.White, Align = HorizontalAlign.Center,
            VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinSize = 24, MaxSize = ButtonSize,
            Effect = TextEffect.Shadow, EffectColor = new Color(0, 0, 0, 0.35f), EffectDistance = new Vector2(2, 3),
        });
        return b;
    }

    /// <summary>The diamond colour of the kit's diamond icon when a plain disc stands in for it.</summary>
    public static readonly Color Diamond = new(0.33f, 0.85f, 0.96f);

    /// <summary>A 340×140 blue button paying diamonds: the icon on its left, <paramref name="cost"/> ("x10") beside it.</summary>
    public static Button DiamondButton(Node parent, string name, float ax, float ay, float x, float y, out UIText cost)
    {
        var button = Button(parent, name, "", ax, ay, x, y, 340, 140, Blue, "btn_blue", out cost);
        Icon(button.Node, "imgDiamond", "icon_diamond", Diamond, 40);
        cost.Rect.Stretch(110, 0, 18, 8);
        return button;
    }

    /// <summary>A 340×140 button that plays a rewarded video: the video icon on its left, the label beside it.</summary>
    public static Button VideoButton(Node parent, string name, string label, float ax, float ay, float x, float y, Color color, string kitName, out UIText text)
    {
        var button = Button(parent, name, label, ax, ay, x, y, 340, 140, color, kitName, out text);
        Icon(button.Node, "imgVideo", "icon_video", Color.White, 22);
        text.Rect.Stretch(100, 0, 18, 8);
        return button;
    }

    static void Icon(Node button, string name, string kitName, Color fallback, float left)
    {
        var rt = RectTransform.Create(name, button);
        rt.Place(0f, 0.5f, left, -4, 72, 72);
        KitImage(rt.Node, kitName, UIArt.Disc(), fallback, sliced: false).RaycastTarget = false;
    }

    /// <summary>
    /// A scrolling list of recycled cells filling <paramref name="well"/> (12 in from its edges): cells of
    /// <paramref name="cell"/> size (width 0: the column's), <paramref name="columns"/> a row, <paramref name="gap"/> apart.
    /// </summary>
    public static RecyclingList ScrollList(Node well, string name, Vector2 cell, int columns, float gap, Func<Node, Node> create, Action<Node, int> bind)
    {
        var rt = RectTransform.Create(name, well);
        rt.Stretch(12, 12, 12, 12);
        // The scroll view takes the drags that start anywhere in the list, between the cells too.
        rt.Node.AddComponent(new Image { Color = Color.Clear });
        var viewport = RectTransform.Create("Viewport", rt.Node);
        viewport.Stretch();
        viewport.Node.AddComponent(new RectMask());
        var content = RectTransform.Create("Content", viewport.Node);
        // As the scroll view sets it when it starts, so a scroll asked for at once measures the same.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        var scroll = rt.Node.AddComponent(new ScrollView { Viewport = viewport, Content = content });
        return rt.Node.AddComponent(new RecyclingList
        {
            Scroll = scroll, CellSize = cell, Columns = columns, Spacing = new Vector2(gap, gap),
            Padding = new Thickness(4, 4, 4, 4), CreateCell = create, BindCell = bind,
        });
    }

    /// <summary>Gives a label drawn over the field a dark outline and lets presses through it.</summary>
    public static UIText Outlined(UIText text, Color outline, float width = 2)
    {
        text.Effect = TextEffect.Outline;
        text.EffectColor = outline;
        text.EffectDistance = new Vector2(width, width);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The aim marker moved to the held point (a red ring with a dot), hidden until an aim starts.</summary>
    public static RectTransform AimMarker(Node parent)
    {
        var aim = RectTransform.Create("rectAim", parent);
        aim.Place(0.5f, 0.5f, 0, 0, 120, 120);
        aim.Node.AddComponent(new Image { Sprite = UIArt.RoundedFrame(56, 8), Type = ImageType.Sliced, Color = Red, RaycastTarget = false });
        var dot = RectTransform.Create("Dot", aim.Node);
        dot.Place(0.5f, 0.5f, 0, 0, 24, 24);
        dot.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Red, RaycastTarget = false });
        aim.Node.SetActive(false);
        return aim;
    }

    /// <summary>The round close button of a dialog's top-right corner; it carries the dialog's back button.</summary>
    public static MenuBackBtn CloseButton(RectTransform panel)
    {
        var rt = RectTransform.Create("BtnClose", panel.Node);
        rt.Place(1f, 0f, -8, 8, 112, 112);
        var img = KitImage(rt.Node, "btn_close", UIArt.Disc(), Red, sliced: false);
        if (Kit("btn_close") is null)
        {
            var ring = RectTransform.Create("Ring", rt.Node);
            ring.Stretch();
            ring.Node.AddComponent(new Image { Sprite = UIArt.RoundedFrame(50, 6), Type = ImageType.Sliced, Color = Color.White, RaycastTarget = false });
            Cross(rt.Node, 52, 10, Color.White);
        }
        rt.Node.AddComponent(new Button { TargetGraphic = img });
        rt.Node.AddComponent(new UIButtonScale());
        rt.Node.AddComponent<AutoAudioBtn>();
        return rt.Node.AddComponent(new MenuBackBtn());
    }

    /// <summary>An × of two turned bars, centred in the parent.</summary>
    public static void Cross(Node parent, float length, float thickness, Color color)
    {
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = RectTransform.Create("Bar", parent);
            bar.Place(0.5f, 0.5f, 0, 0, length, thickness);
            bar.Node.LocalEulerAngles = new Vector3(0, 0, angle);
            bar.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(4), Type = ImageType.Sliced, Color = color, RaycastTarget = false });
        }
    }

    /// <summary>A text in a rect anchored at (ax, ay) of the parent.</summary>
    public static UIText Text(Node parent, string name, string text, float ax, float ay, float x, float y, float w, float h,
        float size, Color color, HorizontalAlign align = HorizontalAlign.Center, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(ax, ay, x, y, w, h);
        return rt.Node.AddComponent(new UIText
        {
            Text = text, FontSize = size, Color = color, Align = align, VerticalAlign = VerticalAlign.Middle, Bold = bold,
            BestFit = true, MinSize = 22, MaxSize = size, LineSpacing = 1.1f,
        });
    }
}
