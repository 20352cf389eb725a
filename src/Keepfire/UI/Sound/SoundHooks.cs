using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;

namespace Keepfire.UI.Sound;

/// <summary>Plays the manager's click when its button is pressed; the button calls <see cref="OnClick"/>.</summary>
public sealed class AutoAudioBtn : Behaviour
{
    public void OnClick()
    {
        var manager = AudioManager.Ins;
        manager?.PlayAudio(manager.click);
    }
}

/// <summary>Plays its clip each time its node becomes active.</summary>
public sealed class PlaySfxOnEnable : Behaviour
{
    public AudioClip? clip { get; set; }

    protected override void OnEnable() => AudioManager.Ins?.PlayAudio(clip);
}
