using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;

namespace Keepfire.UI;

/// <summary>
/// The settings dialog: the sound and vibration switches of the sound manager, and the language. A switch
/// takes effect and is stored the moment it changes; a language is applied at once (the screens are built
/// again in it) and stored for the next start. The dialog closes like every dialog, by its back button.
/// </summary>
public sealed class SettingDialog : UIBehaviour
{
    public const string Path = "UI/Menu/SettingDialog";
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };

    public Toggle togVibration { get; set; } = null!;
    public Toggle togAudio { get; set; } = null!;
    public Node goVibrationOn { get; set; } = null!;
    public Node goVibrationOff { get; set; } = null!;
    public Node goAudioOn { get; set; } = null!;
    public Node goAudioOff { get; set; } = null!;

    /// <summary>One button per language the game ships, in the order of <see cref="LocalizationStartup.Shipped"/>.</summary>
    public Button[] btnLanguages { get; set; } = Array.Empty<Button>();

    static readonly string[] LanguageNames =
        { LString.UI_SETTINGDIALOG_LANG_ZH, LString.UI_SETTINGDIALOG_LANG_ZHT, LString.UI_SETTINGDIALOG_LANG_EN };

    public static UIGroup? Show() => ModMenu.Ins?.Overlay(Paths);

    static AudioManager? Sound
    {
        get
        {
            var m = AudioManager.Ins;
            if (m is null) Log.Error("SettingDialog: no sound manager; the switches show their defaults");
            return m;
        }
    }

    // Set up when the dialog is made, before it is first shown.
    protected override void Awake()
    {
        var sound = Sound;
        bool audio = sound?.IsAudioOn ?? true, vibration = sound?.IsVibrationOn ?? true;
        togVibration.SetIsOnWithoutNotify(vibration);
        togAudio.SetIsOnWithoutNotify(audio);
        togVibration.OnValueChanged.AddListener(togOpenVibration);
        togAudio.OnValueChanged.AddListener(togOpenAudio);
        ShowAudio(audio);
        ShowVibration(vibration);
    }

    public void togOpenAudio(bool isOn)
    {
        var sound = Sound;
        if (sound is not null) sound.IsAudioOn = isOn;
        ShowAudio(isOn);
    }

    public void togOpenVibration(bool isOn)
    {
        var sound = Sound;
        if (sound is not null) sound.IsVibrationOn = isOn;
        ShowVibration(isOn);
    }

    /// <summary>A language button: the choice applies at once; the language in use does nothing.</summary>
    public void BtnLanguage(LanguageEnum lang) => LanguageSwitch.Apply(lang);

    void ShowAudio(bool on)
    {
        goAudioOn.SetActive(on);
        goAudioOff.SetActive(!on);
    }

    void ShowVibration(bool on)
    {
        goVibrationOn.SetActive(on);
        goVibrationOff.SetActive(!on);
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "SettingDialog");
        var panel = UISkin.DialogPanel(root.Node, 860, 820, LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE), out _);
        UISkin.CloseButton(panel);
        var (audio, audioOn, audioOff) = Row(panel.Node, "Audio", 120, LString.UI_SETTINGDIALOG_AUDIO, "icon_sound_on", "icon_sound_off");
        var (vib, vibOn, vibOff) = Row(panel.Node, "Vibration", 300, LString.UI_SETTINGDIALOG_VIBRATION, "icon_vibration_on", "icon_vibration_off");
        var languages = LanguageRow(panel.Node, 480);
        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        var dialog = root.Node.AddComponent(new SettingDialog
        {
            togAudio = audio, goAudioOn = audioOn, goAudioOff = audioOff,
            togVibration = vib, goVibrationOn = vibOn, goVibrationOff = vibOff,
            btnLanguages = languages,
        });
        for (int i = 0; i < languages.Length; i++)
        {
            var lang = LocalizationStartup.Shipped[i];
            languages[i].OnClick.AddListener(() => dialog.BtnLanguage(lang));
        }
        return root.Node;
    }

    // The language row: its name above three buttons, each language named in its own script; the one in
    // use is green and ticked. Built anew after a change, so the looks never need updating in place.
    static Button[] LanguageRow(Node panel, float top)
    {
        var row = RectTransform.Create("Language", panel);
        row.Place(0.5f, 0f, 0, top, 740, 250);
        UISkin.KitImage(row.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        UISkin.Text(row.Node, "txtName", LocalizedUtil.T(LString.UI_SETTINGDIALOG_LANGUAGE), 0.5f, 0f, 0, 14, 680, 80, UISkin.BodySize, UISkin.Ink,
            bold: true);
        var shipped = LocalizationStartup.Shipped;
        var buttons = new Button[shipped.Length];
        for (int i = 0; i < shipped.Length; i++)
        {
            bool current = shipped[i] == Localization.Language;
            float x = (i - (shipped.Length - 1) / 2f) * 236;
            buttons[i] = UISkin.Button(row.Node, "BtnLang_" + shipped[i], LocalizedUtil.T(LanguageNames[i]), 0.5f, 1f, x, -26, 216, 112,
                current ? UISkin.Green : UISkin.Blue, current ? "btn_green" : "btn_blue", out var label);
            label.FontSize = UISkin.BodySize;
            label.MaxSize = UISkin.BodySize;
            if (!current) continue;
            var tick = RectTransform.Create("imgCurrent", buttons[i].Node);
            tick.Place(1f, 0f, 14, -14, 52, 52);
            UISkin.KitImage(tick.Node, "icon_check", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        }
        return buttons;
    }

    // One switch row: icon, name, and the on and off looks (switch and state word) of which one shows.
    static (Toggle, Node, Node) Row(Node panel, string name, float top, string key, string iconOn, string iconOff)
    {
        var row = RectTransform.Create("tog" + name, panel);
        row.Place(0.5f, 0f, 0, top, 740, 160);
        var well = UISkin.KitImage(row.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f));
        var label = UISkin.Text(row.Node, "txtName", LocalizedUtil.T(key), 0f, 0.5f, 170, 0, 220, 100, UISkin.BodySize, UISkin.Ink,
            HorizontalAlign.Left, bold: true);
        _ = label;
        Node Look(string look, bool on)
        {
            var rt = RectTransform.Create("go" + name + look, row.Node);
            rt.Stretch();
            var icon = RectTransform.Create("Icon", rt.Node);
            icon.Place(0f, 0.5f, 36, 0, 112, 112);
            UISkin.KitImage(icon.Node, on ? iconOn : iconOff, UIArt.Disc(), on ? UISkin.Green : UISkin.Grey, sliced: false).RaycastTarget = false;
            var sw = RectTransform.Create("Switch", rt.Node);
            sw.Place(1f, 0.5f, -30, 0, 190, 95);
            UISkin.KitImage(sw.Node, on ? "toggle_on" : "toggle_off", UIArt.RoundedRect(46), on ? UISkin.Green : UISkin.Grey, sliced: false)
                .RaycastTarget = false;
            UISkin.Text(rt.Node, "txtState", LocalizedUtil.T(on ? LString.UI_SETTINGDIALOG_ON : LString.UI_SETTINGDIALOG_OFF),
                1f, 0.5f, -240, 0, 100, 90, 42, on ? new Color(0.2f, 0.55f, 0.22f) : UISkin.SubInk, HorizontalAlign.Right, bold: true);
            return rt.Node;
        }
        var onLook = Look("On", true);
        var offLook = Look("Off", false);
        var toggle = row.Node.AddComponent(new Toggle { TargetGraphic = well });
        return (toggle, onLook, offLook);
    }
}
