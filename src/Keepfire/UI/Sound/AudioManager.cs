using Keepfire.Core;
using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Storage;

namespace Keepfire.UI.Sound;

/// <summary>
/// The game's music and effects and the player's two switches, sound and vibration, kept in the
/// preference store. Effects are muted while a rewarded video plays; music never is. One per game, kept
/// across scene loads.
/// </summary>
public sealed class AudioManager : GenericSingleton<AudioManager>
{
    public const string AudioKey = "IsAudioOn";
    public const string VibrationKey = "IsVibrationOn";
    public const string SoundFolder = "Sounds/";

    bool isAudioOn = true;
    bool isVibrationOn = true;

    /// <summary>One-shot effects.</summary>
    public AudioSource SfxSource { get; private set; } = null!;

    /// <summary>The looping background music.</summary>
    public AudioSource MusciSource { get; private set; } = null!;

    // Clip slots, loaded from "Sounds/<slot>" by Create.
    public AudioClip? shoot, click, buy, drop, BankCoin, Doublebgm, bgm;
    // The rest of the game's effects, for the screens and events that play them.
    public AudioClip? coin, merge, kill, unlock, reward, warning;

    /// <summary>Makes the manager's node (kept across loads) with its two sources and every clip slot filled.</summary>
    public static AudioManager Create()
    {
        var node = new Node("AudioManager");
        node.KeepAcrossLoads();
        new Node("SfxSource", node).AddComponent<AudioSource>();
        new Node("MusciSource", node).AddComponent(new AudioSource { Loop = true });
        var manager = node.AddComponent<AudioManager>();
        manager.LoadClips();
        return manager;
    }

    /// <summary>Fills every clip slot from the sound folder; a missing file leaves its slot empty.</summary>
    public void LoadClips()
    {
        var audio = Engine.Audio;
        AudioClip? Load(string name) => audio.Load(SoundFolder + name);
        shoot = Load(nameof(shoot));
        click = Load(nameof(click));
        buy = Load(nameof(buy));
        drop = Load(nameof(drop));
        BankCoin = Load(nameof(BankCoin));
        Doublebgm = Load(nameof(Doublebgm));
        bgm = Load(nameof(bgm));
        coin = Load(nameof(coin));
        merge = Load(nameof(merge));
        kill = Load(nameof(kill));
        unlock = Load(nameof(unlock));
        reward = Load(nameof(reward));
        warning = Load(nameof(warning));
    }

    Preferences Prefs => Engine.Preferences;

    protected override void Awake()
    {
        base.Awake();
        SfxSource = FindSource("SfxSource", loop: false);
        MusciSource = FindSource("MusciSource", loop: true);
        // Apply both switches as if written, so both preferences exist from the first start on.
        IsAudioOn = Prefs.GetInt(AudioKey, 1) != 0;
        IsVibrationOn = Prefs.GetInt(VibrationKey, 1) != 0;
        SfxSource.Mute = !isAudioOn;
        MusciSource.Mute = !isAudioOn;
    }

    AudioSource FindSource(string name, bool loop)
    {
        var child = Node.Find(name) ?? new Node(name, Node);
        return child.GetComponent<AudioSource>() ?? child.AddComponent(new AudioSource { Loop = loop });
    }

    /// <summary>Sound on or off: stored at once and applied to the music and the effects.</summary>
    public bool IsAudioOn
    {
        get => isAudioOn;
        set
        {
            Prefs.SetInt(AudioKey, value ? 1 : 0);
            Prefs.Save();
            SfxSource.Mute = !value;
            MusciSource.Mute = !value;
            isAudioOn = value;
        }
    }

    /// <summary>Vibration on or off: stored at once. Callers test it before they ask for a vibration.</summary>
    public bool IsVibrationOn
    {
        get => isVibrationOn;
        set
        {
            Prefs.SetInt(VibrationKey, value ? 1 : 0);
            Prefs.Save();
            isVibrationOn = value;
        }
    }

    /// <summary>Plays an effect once, when sound is on.</summary>
    public void PlayAudio(AudioClip? clip)
    {
        if (!isAudioOn || clip is null) return;
        SfxSource.PlayOneShot(clip);
    }

    /// <summary>Starts a music track when sound is on and it is not the one set already; safe to call every frame.</summary>
    public void PlayBgmAudio(AudioClip? clip)
    {
        if (!isAudioOn || clip is null || ReferenceEquals(clip, MusciSource.Clip)) return;
        MusciSource.Clip = clip;
        MusciSource.Play();
        // Rare (a scene switch, a boost), and what a window run can see of the music.
        Log.Info("[Sound] music " + clip.Name);
    }

    /// <summary>A rewarded video starts: silence the effects.</summary>
    public void VideoPlayStart()
    {
        if (!SfxSource.Mute) SfxSource.Mute = true;
    }

    /// <summary>The video ended, watched or not: the effects come back if sound is on.</summary>
    public void VideoPlayCancel()
    {
        if (isAudioOn) SfxSource.Mute = false;
    }
}
