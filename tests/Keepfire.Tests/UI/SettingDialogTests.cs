using System.Numerics;
using Keepfire.Engine.UI;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.UI;

public sealed class SettingDialogTests
{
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
        f.Engine.Preferences.SetInt(AudioManager.AudioKey, 0);
        var sound = AudioManager.Create();
        Assert.False(sound.IsAudioOn);
        Assert.True(sound.MusciSource.Mute);

        var group = SettingDialog.Show()!;
        Assert.Equal(new[] { UITemplates.AlphaBGBlock, SettingDialog.Path }, new[] { group.Items[0].Template.Path, group.Items[1].Template.Path });
        var d = f.Find<SettingDialog>(group);
        Assert.False(d.togAudio.IsOn);
        Assert.True(d.togVibration.IsOn);
        Assert.True(d.goAudioOff.ActiveSelf);
        Assert.False(d.goAudioOn.ActiveSelf);
        Assert.True(d.goVibrationOn.ActiveSelf && !d.goVibrationOff.ActiveSelf);

        f.Step(20); // the pop-in
        Tap(f, d.togAudio.Node.GetComponent<RectTransform>()!);
        Assert.True(sound.IsAudioOn);
        Assert.False(sound.MusciSource.Mute || sound.SfxSource.Mute);
        Assert.Equal(1, f.Engine.Preferences.GetInt(AudioManager.AudioKey, -1));
        Assert.True(d.goAudioOn.ActiveSelf && !d.goAudioOff.ActiveSelf);

        Tap(f, d.togVibration.Node.GetComponent<RectTransform>()!);
        Assert.False(sound.IsVibrationOn);
        Assert.Equal(0, f.Engine.Preferences.GetInt(AudioManager.VibrationKey, -1));
        Assert.True(d.goVibrationOff.ActiveSelf && !d.goVibrationOn.ActiveSelf);

        // Its close button is the back button: the key closes it.
        f.Escape();
        Assert.False(group.IsOpen);
        Assert.Empty(f.Menu.Pages);
    }

    [Fact]
    public void The_dev_scene_shows_every_text_inside_its_box_and_nothing_over_the_dialog()
    {
        using var f = new UIStackFixture();
        Keepfire.Framework.Localization.LocalizationStartup.Run("en");
        DevDialogsScene.Register(f.Engine);
        f.Engine.Scenes.LoadAsync(DevDialogsScene.Name);
        f.Step(5);
        var settings = f.Menu.TopGroup!;
        Assert.NotNull(settings.Find<SettingDialog>());
        var tip = CommonTip.Ins!;
        f.Step(30);
        var panel = settings.Items[1].Instance.FindDeep("Panel")!.GetComponent<RectTransform>()!.WorldRect;
        var pill = tip.Back.WorldRect;
        Assert.True(pill.Y > panel.Y + panel.Height, "the tip covers the dialog");
        foreach (var it in settings.Items)
        {
            var texts = new List<UIText>();
            it.Instance.GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                var box = t.Rect.Size;
                var l = t.Layout;
                Assert.True(l.ContentHeight <= box.Y + 0.5f, t.Node.Path + ": " + t.Text + " is taller than its box");
                foreach (var line in l.Lines) Assert.True(line.Width <= box.X + 0.5f, t.Node.Path + ": " + line.Text + " is wider than its box");
                Assert.DoesNotContain("_", t.Text); // no key shown instead of its text
            }
        }
    }
}
