/*
 * Puts up a fixed board and opens real dialogs over it, so their look can be checked without
 * playing. Register gives the engine a builder for the scene; Build then readies texts, sound and
 * the UI layers, covers the menu layer with the board and adds a Director node. The Director opens
 * the first dialog and tip in Start, and its Update counts frames to swap them for the second
 * pair. The order in Build matters, because the board and the dialogs take their words, switches
 * and layer from what was set up before them.
 */
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// A developer scene (--scene dialogs): a placeholder board with the settings dialog and a tip, then
/// (from frame <see cref="SecondStage"/>) the yes/no question and another tip, in the language of --lang.
/// Tips are held once faded in, so a screenshot at any later frame shows them.
/// </summary>
public static class DevDialogsScene
{
    public const string Name = "dialogs";
    public const string BoardPath = "UI/Menu/DevBoard";
    /// <summary>
    /// Counted in Update calls of the Director, not in seconds: at 60 frames a second the swap
    /// comes after 2.5 seconds.
    /// </summary>
    public const int SecondStage = 150;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(GameEngine engine)
    {
        // Texts come first, since BuildBoard looks its words up while it builds. A dictionary that
        // is already loaded is kept.
        if (LocalizedDict.Ins.Loaded.Count == 0) LocalizationStartup.Run();
        // SettingDialog reads its switches from this manager; without one it logs an error and
        // shows both as on.
        if (AudioManager.Ins is null) AudioManager.Create();
        engine.Resources.EnsureTemplate(BoardPath, BuildBoard);
        UI.Create();
        // UI.Create has to leave the menu layer in place, as everything below goes through it.
        var menu = ModMenu.Ins!;
        menu.CloseAll(true);
        menu.Cover(new[] { BoardPath }, false);
        // Added last: the Director's Start opens a dialog, and SettingDialog.Show gives null
        // without a menu layer.
        new Node("DevDialogs").AddComponent(new Director());
    }

    sealed class Director : Behaviour
    {
        /// <summary>
        /// Kept so that Update can close it; null when Show found no menu layer.
        /// </summary>
        UIGroup? settings;
        int frames;

        protected override void Start()
        {
            settings = SettingDialog.Show();
            CommonTip.Show(LocalizedUtil.T(LString.UI_ADSDIAMONDDIALOG_BTNADS_1));
        }

        protected override void Update()
        {
            frames++;
            // Equality makes the swap happen once, as the count passes 150 a single time.
            if (frames == SecondStage)
            {
                settings?.Close();
                // The answer is dropped: either button just closes the question.
                CommonChooseDialog.Show(_ => { }, LocalizedUtil.T(LString.UI_CommonTip_4));
                CommonTip.Show(LocalizedUtil.T(LString.UI_CommonTip_5));
            }
            // Hold the tip once it has faded in.
            if (CommonTip.Ins is { se: { IsPlaying: true } se } && se.Elapsed > 0.3f) se.Pause();
        }
    }

    static readonly Color Grass = new(0.53f, 0.79f, 0.42f);
    static readonly Color Lane = new(0.89f, 0.81f, 0.62f);

    // A board that looks like play: a top bar with the purse, lanes, a row of cells and a button bar.
    internal static Node BuildBoard(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "DevBoard");
        root.Node.AddComponent(new Image { Color = Grass });
        // Lanes start at x = 90, 330, 570 and 810; at 180 wide, that leaves gaps of 60.
        for (int i = 0; i < 4; i++)
        {
            var lane = RectTransform.Create("Lane" + i, root.Node);
            lane.Place(0f, 0f, 90 + i * 240, 200, 180, 1100);
            lane.Node.AddComponent(new Image { Color = Lane, RaycastTarget = false });
        }
        var bar = RectTransform.Create("TopBar", root.Node);
        bar.Place(0.5f, 0f, 0, 0, 1080, 170);
        UISkin.KitImage(bar.Node, "panel_dark", UIArt.RoundedRect(24), new Color(0.23f, 0.26f, 0.4f)).RaycastTarget = false;
        UISkin.Text(bar.Node, "txtTitle", LocalizedUtil.T("UI_DEVBOARD_TITLE"), 0.5f, 0.5f, 0, 0, 500, 100, 56, Color.White, bold: true);
        Purse(bar.Node, "Coin", "icon_coin", "12.5K", 40);
        Purse(bar.Node, "Diamond", "icon_diamond", "320", 790);

        // Three rows of four: i % 4 is the column and the whole-number i / 4 the row. For i = 5,
        // Cube6 goes in column 1, row 1, at x = 340, y = 1490.
        for (int i = 0; i < 12; i++)
        {
            var cell = RectTransform.Create("Cube" + (i + 1), root.Node);
            cell.Place(0f, 0f, 120 + i % 4 * 220, 1340 + i / 4 * 150, 180, 130);
            UISkin.KitImage(cell.Node, "panel_inset", UIArt.RoundedRect(20), new Color(0.36f, 0.55f, 0.3f)).RaycastTarget = false;
        }
        var note = UISkin.Text(root.Node, "txtSample", LocalizedUtil.T("UI_DEVBOARD_SAMPLE"), 0.5f, 0f, 0, 240, 900, 140, 40, UISkin.Ink);
        note.Wrap = true;
        var buttons = RectTransform.Create("ButtonBar", root.Node);
        buttons.Place(0.5f, 1f, 0, 0, 1080, 150);
        UISkin.KitImage(buttons.Node, "panel_dark", UIArt.RoundedRect(24), new Color(0.23f, 0.26f, 0.4f)).RaycastTarget = false;
        string[] icons = { "icon_shop", "icon_rank", "icon_battle", "icon_wheel", "icon_settings" };
        for (int i = 0; i < icons.Length; i++)
        {
            var b = RectTransform.Create("Btn" + i, buttons.Node);
            b.Place(0f, 0.5f, 70 + i * 200, 0, 112, 112);
            UISkin.KitImage(b.Node, icons[i], UIArt.Disc(), UISkin.Blue, sliced: false);
            // Only this icon gets a Button, so the settings can be opened again after the second
            // stage has closed them.
            if (icons[i] == "icon_settings")
            {
                b.Node.AddComponent(new Button()).OnClick.AddListener(() => SettingDialog.Show());
                b.Node.AddComponent(new UIButtonScale());
            }
        }
        return root.Node;
    }

    /// <summary>
    /// The amount is shown exactly as passed in, so the purse needs no player or save.
    /// </summary>
    static void Purse(Node bar, string name, string icon, string amount, float x)
    {
        var pill = RectTransform.Create(name, bar);
        pill.Place(0f, 0.5f, x, 0, 250, 84);
        UISkin.KitImage(pill.Node, "pill_dark", UIArt.RoundedRect(40), new Color(0, 0, 0, 0.4f)).RaycastTarget = false;
        var i = RectTransform.Create("Icon", pill.Node);
        i.Place(0f, 0.5f, -6, 0, 96, 96);
        UISkin.KitImage(i.Node, icon, UIArt.Disc(), UISkin.Header, sliced: false).RaycastTarget = false;
        UISkin.Text(pill.Node, "txtAmount", amount, 0f, 0.5f, 96, 0, 140, 70, 42, Color.White, HorizontalAlign.Left, bold: true);
    }

}
