/*
 * Builds a demonstration scene in code: Register stores a callback under the scene name, and that
 * callback lays out each section from top to bottom on one canvas. A running y offset places the
 * sections, so changing one step moves everything below it. The two lists at the end get a make
 * function that builds an empty view and a bind function that fills it for an index, and the two
 * find each other's nodes by name. Sample texts and grid cells come from a GallerySamples object,
 * which a caller may replace.
 */
using System.Globalization;
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Scenes;
using static Keepfire.Engine.UI.UIFactory;

namespace Keepfire.Engine.UI.Gallery;

/// <summary>One cell of the gallery's grid list: its icon's colour, its title and the line under it.</summary>
public readonly record struct GalleryCell(Color Tint, string Title, string Caption);

/// <summary>The sample content of the gallery: its running texts, one labelled button and the grid list's cells.</summary>
public sealed class GallerySamples
{
    /// <summary>
    /// The length sets how often the default cells repeat their colours; it must not become empty,
    /// since Cell takes the index modulo it.
    /// </summary>
    static readonly Color[] Palette =
    {
        new(0.95f, 0.55f, 0.2f), new(0.3f, 0.6f, 0.95f), new(0.4f, 0.8f, 0.4f), new(0.85f, 0.35f, 0.75f), new(0.6f, 0.6f, 0.6f),
    };

    public string LatinText { get; init; } = "The quick brown fox jumps over the lazy dog. Pack my box with five dozen liquor jugs.";
    public string ChineseText { get; init; } = "天地玄黄，宇宙洪荒。日月盈昃，辰宿列张。寒来暑往，秋收冬藏。";
    public string ChineseButton { get; init; } = "中文按钮";
    public string ChineseButtonDone { get; init; } = "点好了！Done!";

    /// <summary>
    /// Works from a zero-based index and shows a one-based number. Index 6 gives 6 % 5 = 1, the
    /// second colour, with "No.7" and "× 49". A replacement must accept 0 to 59, the range of the
    /// grid list.
    /// </summary>
    public Func<int, GalleryCell> Cell { get; init; } = index =>
        new(Palette[index % Palette.Length], "No." + (index + 1).ToString(CultureInfo.InvariantCulture),
            "× " + ((index + 1) * (index + 1)).ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// A developer scene with every control, in Latin and Chinese text: for looking at the toolkit in a
/// window and for screenshots (opened with --scene gallery). A game passes its own sample content.
/// </summary>
public static class UIGallery
{
    public const string Name = "gallery";

    static readonly Color Back = new(0.91f, 0.9f, 0.87f);
    static readonly Color Card = new(1f, 1f, 1f);
    static readonly Color Blue = new(0.2f, 0.46f, 0.86f);
    static readonly Color Green = new(0.27f, 0.68f, 0.36f);
    static readonly Color Red = new(0.86f, 0.3f, 0.27f);
    static readonly Color Sub = new(0.38f, 0.4f, 0.45f);

    /// <summary>
    /// With null samples the defaults are used. The callback holds on to the one content object, so
    /// each build of the scene reads the same samples.
    /// </summary>
    public static void Register(GameEngine engine, GallerySamples? samples = null)
    {
        var content = samples ?? new GallerySamples();
        engine.Scenes.Register(Name, scene => Build(scene, content));
    }

    /// <summary>
    /// Positions and sizes are in canvas units on a 1080 by 1920 layout. Within a section, offsets
    /// are relative to y, with the heading at y and the controls from y + 60.
    /// </summary>
    static void Build(Scene scene, GallerySamples samples)
    {
        var canvas = Canvas.Create("Gallery");
        var root = canvas.Node;
        // Covers the whole canvas, so it is taken out of hit testing and does not take the pointer
        // on empty areas.
        Panel(root, "Background", 0, 0, 1080, 1920, Back, 0).RaycastTarget = false;

        // Title bar.
        Panel(root, "TitleBar", 0, 0, 1080, 130, Ink, 0);
        Label(root, "Title", "UI Gallery · 控件一览", 40, 0, 1000, 130, 60, Color.White, bold: true).Effect = TextEffect.Shadow;

        float y = 150;
        Section(root, "Buttons · 按钮", y);
        var status = Label(root, "Status", "Tap a button · 点一下按钮", 40, y + 200, 1000, 50, 34, Sub);
        // Captured by the Buy handler, so the count lasts as long as this build of the scene; the
        // first tap shows ×1.
        int taps = 0;
        Button(root, "Buy", "Buy 1.25K", 40, y + 60, 300, 120, Green, () => status.Text = "Bought · 已购买 ×" + (++taps).ToString(CultureInfo.InvariantCulture));
        Button(root, "Chinese", samples.ChineseButton, 380, y + 60, 300, 120, Blue, () => status.Text = samples.ChineseButtonDone);
        var disabled = Button(root, "Disabled", "Locked 未解锁", 720, y + 60, 320, 120, Red);
        // The false argument is the enable flag: the button stops being interactable and its
        // images turn grey. The label is not an Image, so it keeps its colour.
        UGUIGrey.SetBtnDisableGrey(disabled, false);

        y += 270;
        Section(root, "Toggles · 开关", y);
        // Sound and Music share this group, so turning one on turns the other off. Vibrate is
        // given no group and changes alone.
        var group = root.AddComponent(new ToggleGroup());
        Toggle(root, "Sound", "Sound 音效", 40, y + 60, 320, 80, true, group);
        Toggle(root, "Music", "Music 音乐", 380, y + 60, 320, 80, false, group);
        Toggle(root, "Vibrate", "Vibration 振动", 720, y + 60, 340, 80, true);

        y += 160;
        Section(root, "Sliders and fills · 滑条与填充", y);
        var volume = Slider(root, "Volume", 40, y + 60, 460, 70, 0.4f, true, Blue);
        // The listener runs only on later changes, so this first text is written by hand and must
        // match the slider's starting value of 0.4.
        var volumeText = Label(root, "VolumeValue", "40%", 510, y + 60, 110, 70, 38, Ink, HorizontalAlign.Right);
        // Rounds to the nearest whole percent: 0.456 becomes 45.6 and shows as 46%.
        volume.OnValueChanged.AddListener(v => volumeText.Text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        var progress = Slider(root, "Progress", 40, y + 150, 580, 56, 0.65f, false, Accent);
        // This text is not tied to the slider; change it together with the 0.65 above.
        var progressText = FillLabel(progress.Node, "经验 EXP 65%", 30, Ink);
        progressText.Effect = TextEffect.Outline;
        progressText.EffectColor = Color.White;
        progressText.EffectDistance = new Vector2(2, 2);

        // A cooldown dial, a vertical gauge and a spinner.
        var dialBack = Rect(root, "DialBack", 660, y + 60, 150, 150).Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Track });
        _ = dialBack;
        // The fill starts at the top and runs clockwise; 0.7 sweeps 252 of 360 degrees. It equals
        // the value DialAnimator holds at first, so the dial does not jump on the first update.
        var dial = Rect(root, "Dial", 660, y + 60, 150, 150).Node.AddComponent(new Image
        {
            Sprite = UIArt.Disc(), Color = Green, Type = ImageType.Filled, FillMethod = FillMethod.Radial360,
            FillOrigin = (int)RadialOrigin.Top, FillAmount = 0.7f,
        });
        FillLabel(dial.Node, "70%", 36, Color.White, inset: 0).Effect = TextEffect.Shadow;
        var gauge = Panel(root, "Gauge", 840, y + 60, 50, 150, Track, 0);
        // Fill origin 0 is the bottom for a vertical fill, so 0.45 of 150 colours the lowest 67.5
        // units.
        var gaugeFill = Rect(gauge.Node, "Level", 0, 0, 50, 150).Node.AddComponent(new Image
        {
            Color = Red, Type = ImageType.Filled, FillMethod = FillMethod.Vertical, FillAmount = 0.45f,
        });
        _ = gaugeFill;
        var spinner = Rect(root, "Spinner", 920, y + 75, 120, 120).Node.AddComponent(new Image { Sprite = UIArt.Spinner(), Color = Blue });
        spinner.Node.AddComponent(new UIRotate { Speed = 180 });
        // Added after the dial's label, which the animator looks up in Start.
        dial.Node.AddComponent(new DialAnimator());

        y += 240;
        Section(root, "Text input · 输入框", y);
        var name = UIFactory.Input(root, "Name", 40, y + 60, 480, 100, "Name · 输入名字");
        name.CharacterLimit = 16;
        var pw = UIFactory.Input(root, "Password", 560, y + 60, 480, 100, "Password · 密码");
        pw.ContentType = InputContentType.Password;
        pw.Text = "secret";

        y += 180;
        Section(root, "Text · 文字", y);
        Panel(root, "TextCard", 40, y + 60, 1000, 300, Card);
        Label(root, "Latin", samples.LatinText,
            64, y + 76, 460, 200, 32, Ink, valign: VerticalAlign.Top);
        Label(root, "Chinese", samples.ChineseText,
            556, y + 76, 460, 200, 32, Ink, valign: VerticalAlign.Top).LineSpacing = 1.15f;
        // This label and the next share one box; only their alignment keeps the texts apart, so
        // both must stay short.
        Label(root, "Centred", "Centred · 居中", 64, y + 196, 952, 60, 34, Blue, HorizontalAlign.Center);
        Label(root, "Right", "Right · 右对齐", 64, y + 196, 952, 60, 34, Sub, HorizontalAlign.Right);
        var outline = Label(root, "Outline", "Outline 描边", 64, y + 280, 300, 64, 40, Color.White, bold: true);
        outline.Effect = TextEffect.Outline;
        outline.EffectColor = Ink;
        var shadow = Label(root, "Shadow", "Shadow 阴影", 380, y + 280, 300, 64, 40, Accent, bold: true);
        shadow.Effect = TextEffect.Shadow;
        shadow.EffectColor = new Color(0, 0, 0, 0.6f);
        shadow.EffectDistance = new Vector2(3, 3);
        var fitBox = Panel(root, "FitBox", 700, y + 280, 316, 64, new Color(0.93f, 0.93f, 0.95f), 12);
        var fit = FillLabel(fitBox.Node, "Best fit: shrinks to fit 自动缩放", 40, Ink, bold: false, inset: 10);
        fit.BestFit = true;
        // With wrapping off, the text has to fit on one line, so the size is what gives way,
        // between MinSize and MaxSize.
        fit.Wrap = false;
        fit.MinSize = 14;
        fit.MaxSize = 40;

        y += 380;
        Section(root, "Lists · 列表 (1,000 rows, 2-column grid)", y);
        // The height is worked out from a fixed bottom edge at 1840, just above the Jump button at
        // 1850. Here y is 1380, so the list starts at 1440 and is 400 high; sections added above
        // make both lists shorter.
        var list = Scroll(root, "RowList", 40, y + 60, 480, 1840 - (y + 60), Card);
        // The 96 is also the panel height in MakeRow, and the 160 below is the one in MakeCell;
        // change each pair together.
        var rows = List(list, new Vector2(0, 96), 1, new Vector2(0, 8), MakeRow, BindRow, 1000);
        var grid = Scroll(root, "GridList", 560, y + 60, 480, 1840 - (y + 60), Card);
        List(grid, new Vector2(0, 160), 2, new Vector2(12, 12), MakeCell, (view, index) => BindCell(view, samples.Cell(index)), 60);
        // The index is zero-based, so 499 is the row that BindRow labels 500.
        Button(root, "Jump", "Row 500 ↓", 40, 1850, 300, 60, Blue, () => rows.ScrollToIndex(499, 0.6f), 34);
        Label(root, "Hint", "Drag, wheel, or jump · 拖动、滚轮或跳转", 360, 1850, 680, 60, 30, Sub);
    }

    /// <summary>
    /// The title is also part of the node's name, so changing the wording changes what a lookup by
    /// name must ask for.
    /// </summary>
    static void Section(Node root, string title, float y) =>
        Label(root, "Section " + title, title, 40, y, 1000, 50, 36, Sub, bold: true);

    /// <summary>
    /// Builds a row without its text, which depends on the index and is left to BindRow.
    /// </summary>
    static Node MakeRow(Node parent)
    {
        var cell = Panel(parent, "Row", 0, 0, 100, 96, new Color(0.95f, 0.95f, 0.96f), 14);
        cell.Node.AddComponent(new Button());
        var label = RectTransform.Create("Label", cell.Node);
        label.Stretch(24, 0, 24, 0);
        label.Node.AddComponent(new UIText { FontSize = 34, Color = Ink, VerticalAlign = VerticalAlign.Middle });
        return cell.Node;
    }

    /// <summary>
    /// Relies on the "Label" child and its UIText from MakeRow; the null checks are suppressed, so
    /// renaming the node there makes this throw.
    /// </summary>
    static void BindRow(Node view, int index)
    {
        int n = index + 1;
        string s = n.ToString(CultureInfo.InvariantCulture);
        view.Find("Label")!.GetComponent<UIText>()!.Text = "Row " + s + " · 第" + s + "行";
    }

    /// <summary>
    /// Builds the icon and two empty texts; the icon's Accent colour lasts only until BindCell sets
    /// the cell's tint.
    /// </summary>
    static Node MakeCell(Node parent)
    {
        var cell = Panel(parent, "Cell", 0, 0, 100, 160, new Color(0.95f, 0.95f, 0.96f), 18);
        cell.Node.AddComponent(new Button());
        Rect(cell.Node, "Icon", 16, 16, 72, 72).Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Accent, RaycastTarget = false });
        var lv = RectTransform.Create("Level", cell.Node);
        lv.AnchorMin = new Vector2(0, 0);
        lv.AnchorMax = new Vector2(1, 0);
        lv.Pivot = new Vector2(0.5f, 0);
        // The width is the cell's less 110, centred and then moved right by 47. That leaves 55 +
        // 47 = 102 on the left, clear of the icon that ends at 88, and 8 on the right.
        lv.SizeDelta = new Vector2(-110, 72);
        lv.AnchoredPosition = new Vector2(47, 16);
        lv.Node.AddComponent(new UIText { FontSize = 34, Color = Ink, VerticalAlign = VerticalAlign.Middle, Bold = true });
        var price = RectTransform.Create("Price", cell.Node);
        price.AnchorMin = new Vector2(0, 1);
        price.AnchorMax = new Vector2(1, 1);
        price.Pivot = new Vector2(0.5f, 1);
        // Anchored across the full width, so -32 leaves a margin of 16 on each side.
        price.SizeDelta = new Vector2(-32, 56);
        price.AnchoredPosition = new Vector2(0, -10);
        price.Node.AddComponent(new UIText { FontSize = 30, Color = Sub, VerticalAlign = VerticalAlign.Middle });
        return cell.Node;
    }

    /// <summary>
    /// Sets all that differs between cells, so a view can be bound again to another index. The
    /// three names must match those given in MakeCell.
    /// </summary>
    static void BindCell(Node view, GalleryCell cell)
    {
        view.Find("Icon")!.GetComponent<Image>()!.Color = cell.Tint;
        view.Find("Level")!.GetComponent<UIText>()!.Text = cell.Title;
        view.Find("Price")!.GetComponent<UIText>()!.Text = cell.Caption;
    }

    /// <summary>Runs the cooldown dial round, so the radial fill is seen moving.</summary>
    sealed class DialAnimator : Behaviour
    {
        Image? img;
        UIText? text;
        /// <summary>
        /// No percentage is negative, so -1 makes the first update write the text.
        /// </summary>
        int shown = -1;

        protected internal override void Start()
        {
            img = Node.GetComponent<Image>();
            text = Node.GetComponentInChildren<UIText>();
        }

        protected internal override void Update()
        {
            if (img is null) return;
            // Unscaled time keeps the dial turning whatever the time scale. One round takes 1 /
            // 0.15, about 6.7 seconds; when the hold ends at 2 seconds the dial goes from 70% to
            // 30%.
            float t = (float)(Time.UnscaledTime * 0.15 % 1.0);
            // Hold at 70 % for the first moments so screenshots show a known state.
            float v = Time.UnscaledTime < 2 ? 0.7f : t;
            img.FillAmount = v;
            int pct = (int)(v * 100);
            // The fill moves on each update, but the text is rewritten only when the whole
            // percentage changes, which avoids building the same string again.
            if (pct != shown && text is not null)
            {
                shown = pct;
                text.Text = pct.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
    }
}
