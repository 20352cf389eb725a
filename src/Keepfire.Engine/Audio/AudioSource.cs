using Keepfire.Engine.Core;

namespace Keepfire.Engine.Audio;

/// <summary>
/// A sound source on a node, over the engine's audio. A looping source plays on the music channel (the
/// engine has one music track: the source that started it steers its volume and mute); any other source
/// plays one-shot effects. A muted source still asks for its effects, at volume 0, so the record shows
/// them as not heard.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    bool mute;
    bool ownsMusic;

    public AudioClip? Clip { get; set; }

    /// <summary>Play on the music channel, looping.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (OwnsMusic) Audio.MusicVolume = volume;
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (OwnsMusic) Audio.MusicMuted = value;
        }
    }

    IAudio Audio => Engine.Audio;

    /// <summary>This source started the music track that is set now.</summary>
    bool OwnsMusic => ownsMusic && IsAttached && Clip is not null && Audio.Music == Clip && Audio.IsMusicPlaying;

    public bool IsPlaying => Loop && OwnsMusic;

    /// <summary>Plays <see cref="Clip"/>: as the music track when looping, else once.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip is null) return;
        if (!Loop)
        {
            PlayOneShot(clip);
            return;
        }
        var audio = Audio;
        audio.MusicVolume = volume;
        audio.MusicMuted = mute;
        audio.PlayMusic(clip, loop: true);
        ownsMusic = true;
    }

    /// <summary>Stops this source's music track; one-shot effects simply end.</summary>
    public void Stop()
    {
        if (OwnsMusic) Audio.StopMusic();
        ownsMusic = false;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Audio.PlayEffect(clip, mute ? 0 : volume * volumeScale);
    }

    internal override void Destroyed()
    {
        if (OwnsMusic) Audio.StopMusic();
        ownsMusic = false;
    }
}
