using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;

namespace Keepfire.UI.Sound;

/// <summary>
/// Plays clips through the source on its node at a volume the player sets, stored in the preferences
/// under <see cref="saveKey"/>. The stored volume is applied as soon as the player starts. Give the key
/// when adding it (<c>AddComponent(new AudioPlayer { saveKey = "..." })</c>) or set it later; either reads the stored volume.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    string key = "Vol";
    float _vol;
    AudioSource? _source;

    /// <summary>Volume when nothing is stored yet.</summary>
    public float defalutVol { get; set; } = 1f;

    public string saveKey
    {
        get => key;
        set
        {
            key = value ?? "Vol";
            if (IsAttached && _source is not null) ReadVolume();
        }
    }

    public AudioSource Source => _source ?? throw new InvalidOperationException("the player has not started");

    public float Vol
    {
        get => _vol;
        set
        {
            _vol = value;
            Source.Volume = value;
            Engine.Preferences.SetFloat(key, value);
        }
    }

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        ReadVolume();
    }

    void ReadVolume()
    {
        _vol = Engine.Preferences.GetFloat(key, defalutVol);
        _source!.Volume = _vol;
    }

    /// <summary>Loads a clip by resource path ("Sounds/coin") and plays it.</summary>
    public void Play(string clipPath) => Play(Engine.Audio.Load(clipPath));

    /// <summary>A looping source restarts with the clip; any other plays it once. Nothing plays at volume 0.</summary>
    public void Play(AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(_vol > 0)) return;
        var source = Source;
        if (source.Loop)
        {
            source.Stop();
            source.Clip = clip;
            source.Play();
        }
        else source.PlayOneShot(clip);
    }
}
