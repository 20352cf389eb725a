using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;

namespace Keepfire.UI.Sound;

/// <summary>
/// Plays the manager's click when its button is pressed: it listens to the button on its node (add it
/// after the button), before the listeners added later.
/// </summary>
public sealed class AutoAudioBtn : Behaviour
{
    Action? onClick;

    protected override void Awake()
    {
        if (Node.GetComponent<Button>() is not { } button) return;
        onClick = OnClick;
        button.OnClick.AddListener(onClick);
    }

    protected override void OnDestroy()
    {
        if (onClick is not null) Node.GetComponent<Button>()?.OnClick.RemoveListener(onClick);
    }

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
