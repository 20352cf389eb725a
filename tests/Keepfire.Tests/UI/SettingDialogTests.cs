/*
 * Checks the settings dialog on its own and over the main board: the sound and vibration toggles,
 * the fit of its texts, and the change of language. The first two tests use the light UI stack
 * with Tap; the language test needs the real board and uses TapButton. A language change rebuilds
 * the open screens, so after it the test looks up new objects through the menu. EnglishAfter
 * restores English at the end of a test that changed the language.
 */
using System.Numerics;
using Keepfire.Engine.UI;
using Keepfire.UI;
using Keepfire.UI.Sound;
using Keepfire.Engine.Core;
using Keepfire.Framework.Localization;

namespace Keepfire.Tests.UI;

public sealed class SettingDialogTests
{
    /// <summary>
    /// Writes the middle of the world rect straight into the screen pointer, so it relies on both
    /// using the same coordinates.
    /// </summary>
    static void Tap(UIStackFixture f, RectTransform rt)
    {
        var r = rt.WorldRect;
        f.Game.Host.Input.State.PointerScreen = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        f.Game.Host.Input.State.PointerDown = true;
        f.Step();
        f.Game.Host.Input.State.PointerDown = false;
        f.Step();
    }

    [Fact]
    public void Opened_with_sound_off_it_shows_off_and_a_tap_turns_sound_back_on_at_once()
    {
        using var f = new UIStackFixture();
        // Stored before the manager is created, so that it starts up muted from the preference.
        f.Engine.Preferences.SetInt(AudioManager.AudioKey, 0);
        var sound = AudioManager.Create();
        Assert.False(sound.IsAudioOn);
        Assert.True(sound.MusciSource.Mute);

        var group = SettingDialog.Show()!;
        // The group holds the background block first and the dialog second; the text test below
        // relies on index 1 being the dialog.
        Assert.Equal(new[] { UITemplates.AlphaBGBlock, SettingDialog.Path }, new[] { group.Items[0].Template.Path, group.Items[1].Template.Path });
        var d = f.Find<SettingDialog>(group);
        Assert.False(d.togAudio.IsOn);
        Assert.True(d.togVibration.IsOn);
        Assert.True(d.goAudioOff.ActiveSelf);
        Assert.False(d.goAudioOn.ActiveSelf);
        Assert.True(d.goVibrationOn.ActiveSelf && !d.goVibrationOff.ActiveSelf);

        f.Step(20); // the pop-in
        Tap(f, d.togAudio.Node.GetComponent<RectTransform>()!);
        // One tap has to reach four places: the manager's flag, both audio sources, the stored
        // preference and the on/off pictures.
        Assert.True(sound.IsAudioOn);
        Assert.False(sound.MusciSource.Mute || sound.SfxSource.Mute);
        Assert.Equal(1, f.Engine.Preferences.GetInt(AudioManager.AudioKey, -1));
        Assert.True(d.goAudioOn.ActiveSelf && !d.goAudioOff.ActiveSelf);

        Tap(f, d.togVibration.Node.GetComponent<RectTransform>()!);
        Assert.False(sound.IsVibrationOn);
        // The default of -1 keeps a stored 0 apart from a key that was never written.
        Assert.Equal(0, f.Engine.Preferences.GetInt(AudioManager.VibrationKey, -1));
        Assert.True(d.goVibrationOff.ActiveSelf && !d.goVibrationOn.ActiveSelf);

        // Its close button is the back button: the key closes it.
        f.Escape();
        Assert.False(group.IsOpen);
        Assert.Empty(f.Menu.Pages);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    [InlineData("zht")]
    public void The_dev_scene_shows_every_text_inside_its_box_and_nothing_over_the_dialog(string lang)
    {
        using var f = new UIStackFixture();
        // Declared after the fixture, so it is disposed first and English is back before the
        // fixture goes.
        using var _ = new EnglishAfter();
        Keepfire.Framework.Localization.LocalizationStartup.Run(lang);
        DevDialogsScene.Register(f.Engine);
        f.Engine.Scenes.LoadAsync(DevDialogsScene.Name);
        f.Step(5);
        var settings = f.Menu.TopGroup!;
        Assert.NotNull(settings.Find<SettingDialog>());
        var tip = CommonTip.Ins!;
        f.Step(30);
        var panel = settings.Items[1].Instance.FindDeep("Panel")!.GetComponent<RectTransform>()!.WorldRect;
        var pill = tip.Back.WorldRect;
        // The whole pill must lie past the panel's far edge in Y, so the two cannot overlap.
        Assert.True(pill.Y > panel.Y + panel.Height, "the tip covers the dialog");
        foreach (var it in settings.Items)
        {
            var texts = new List<UIText>();
            it.Instance.GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                var box = t.Rect.Size;
                // Measures the finished layout rather than the string: total height and every
                // line's width, each with half a unit for rounding.
                var l = t.Layout;
                Assert.True(l.ContentHeight <= box.Y + 0.5f, t.Node.Path + ": " + t.Text + " is taller than its box");
                foreach (var line in l.Lines) Assert.True(line.Width <= box.X + 0.5f, t.Node.Path + ": " + line.Text + " is wider than its box");
                Assert.DoesNotContain("_", t.Text); // no key shown instead of its text
            }
        }
    }

    // The language is the thread's: the next test on it starts in English again.
    sealed class EnglishAfter : IDisposable
    {
        public void Dispose() => LocalizationStartup.Run("en");
    }

    /// <summary>
    /// Two frames follow the release, giving the click's effect time to appear before the caller
    /// looks.
    /// </summary>
    static void TapButton(Keepfire.Tests.Board.CareerBoard b, Node node)
    {
        var r = node.GetComponent<RectTransform>()!.WorldRect;
        b.PointerAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), true);
        b.G.Host.Step();
        b.PointerAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), false);
        b.G.Host.StepFrames(2);
    }

    static string Label(Node button) => button.GetComponentInChildren<UIText>()!.Text;

    [Fact]
    public void A_language_tapped_in_the_settings_rebuilds_the_board_and_the_dialog_in_it_and_is_stored()
    {
        using var b = new Keepfire.Tests.Board.CareerBoard(grid: new int[12], wall: new int[5], before: _ => Keepfire.UI.UI.Create());
        using var _ = new EnglishAfter();
        // Set before the board is shown, so its labels are built in English and the later change
        // is visible.
        LocalizationStartup.Run("en");
        var board = MainBoard.Show()!;
        b.G.Host.StepFrames(3);
        var menu = ModMenu.Ins!;
        var panel = board.Find<MainBoardLeftPage>()!;
        TapButton(b, panel.Node.FindDeep("BtnOpen")!);
        // Lets the side panel slide out before its settings button is tapped.
        b.Step(0.6f);
        TapButton(b, panel.Node.FindDeep("BtnSetting")!);
        b.Step(0.5f);
        var settings = menu.TopGroup!.Find<SettingDialog>()!;
        // Each language is named in its own script. The order matters below: index 0 is Chinese,
        // index 2 English.
        Assert.Equal(new[] { "简体中文", "繁體中文", "English" }, Array.ConvertAll(settings.btnLanguages, x => Label(x.Node)));
        Assert.NotNull(settings.btnLanguages[2].Node.FindDeep("imgCurrent"));
        // Kept as a plain string, to show later that the board's rank text really changed with the
        // language.
        string rankEn = b.Client.Player.CurrentRank!.RankName;

        TapButton(b, settings.btnLanguages[0].Node);
        b.G.Host.StepFrames(2);
        Assert.Equal(LanguageEnum.zh, Keepfire.Framework.Localization.Localization.Language);
        Assert.Equal("zh", Keepfire.Core.SecurePrefs.GetString(LocalizationStartup.LangPref));
        // The same screens in the same order, built anew in Chinese; the side panel still open behind.
        Assert.Single(menu.Pages);
        // Board and settings are both back as groups of the single page, so the rebuild neither
        // dropped nor doubled a screen.
        Assert.Equal(2, menu.TopPageGroupCount);
        var newBoard = menu.Pages[0].Groups[0].Find<MainBoard>()!;
        var newSettings = menu.TopGroup!.Find<SettingDialog>()!;
        Assert.NotSame(settings, newSettings);
        Assert.NotSame(board.Find<MainBoard>(), newBoard);
        Assert.Equal("设置", newSettings.Node.FindDeep("txtTitle")!.GetComponent<UIText>()!.Text);
        Assert.Equal("声音", newSettings.togAudio.Node.FindDeep("txtName")!.GetComponent<UIText>()!.Text);
        Assert.NotNull(newSettings.btnLanguages[0].Node.FindDeep("imgCurrent"));
        Assert.Null(newSettings.btnLanguages[2].Node.FindDeep("imgCurrent"));
        var newPanel = newBoard.Node.GetComponentInChildren<MainBoardLeftPage>()!;
        // The panel's open state has to be carried over to the new board, since the old panel
        // object is no longer the one shown.
        Assert.True(newPanel.isOpen);
        Assert.Equal("设置", Label(newPanel.Node.FindDeep("BtnSetting")!));
        Assert.NotEqual(rankEn, newBoard.txtCurrentLevel!.Text);
        Assert.Equal(b.Client.Player.CurrentRank!.RankName_zh, newBoard.txtCurrentLevel!.Text);
        // The counters still answer the coins: the rebuilt board took over the icons.
        Assert.Same(newBoard.trsBank, Keepfire.Combat.CoinPos.Ins!.trsBank);

        // Tapping the language in use does nothing.
        TapButton(b, newSettings.btnLanguages[0].Node);
        // The same instance shows that no rebuild took place.
        Assert.Same(newSettings, menu.TopGroup!.Find<SettingDialog>());

        // Escape: the dialog first, then the side panel, then nothing more of the board.
        var keys = b.G.Host.Input.State.KeysDown;
        // Holds the key for a single step, so one call is one press, then waits long enough for
        // the panel's slide.
        void Escape() { keys.Add(Keepfire.Engine.Input.Key.Escape); b.G.Host.Step(); keys.Remove(Keepfire.Engine.Input.Key.Escape); b.Step(0.6f); }
        Escape();
        Assert.Equal(1, menu.TopPageGroupCount);
        Assert.True(newPanel.isOpen);
        Escape();
        Assert.False(newPanel.isOpen);
        Assert.False(newPanel.goClose!.ActiveSelf);
        // The panel is back at its starting position, within one unit, and not merely flagged as
        // closed.
        Assert.Equal(newPanel.traFrom, newPanel.rect.AnchoredPosition.X, 1f);
        // A third press finds neither dialog nor panel to close and must leave the board's own
        // group standing.
        Escape();
        Assert.Equal(1, menu.TopPageGroupCount);
        Assert.False(newPanel.isOpen);
    }
}
