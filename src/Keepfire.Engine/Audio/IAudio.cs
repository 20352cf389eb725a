namespace Keepfire.Engine.Audio;

/// <summary>A sound from the assets. <see cref="Native"/> belongs to the back-end that loaded it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, TimeSpan duration, object? native = null)
    {
        Name = name;
        Path = path;
        Duration = duration;
        Native = native;
    }

    /// <summary>File name without extension ("shoot").</summary>
    public string Name { get; }

    /// <summary>The asset path it was loaded by.</summary>
    public string Path { get; }

    public TimeSpan Duration { get; }
    public object? Native { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Sound for the game: one-shot effects, one music track, and a master switch. Volumes are 0..1; a muted
/// channel keeps its volume for when it is unmuted. With the master switch off nothing is heard.
/// </summary>
public interface IAudio
{
    /// <summary>Master on/off.</summary>
    bool Enabled { get; set; }

    float EffectsVolume { get; set; }
    bool EffectsMuted { get; set; }
    float MusicVolume { get; set; }
    bool MusicMuted { get; set; }

    /// <summary>A clip by asset path ("Sounds/shoot"), WAV (8/16-bit PCM) or OGG; loaded once per path, null when missing or unreadable.</summary>
    AudioClip? Load(string path);

    /// <summary>Plays a clip once, over whatever else plays.</summary>
    void PlayEffect(AudioClip clip, float volume = 1f);

    /// <summary>Starts a music track, replacing the one playing; asking for the track that already plays does nothing.</summary>
    void PlayMusic(AudioClip clip, bool loop = true);

    void StopMusic();
    void PauseMusic();
    void ResumeMusic();

    AudioClip? Music { get; }
    bool IsMusicPlaying { get; }
    bool IsMusicPaused { get; }

    /// <summary>False for the silent back-end: no device, headless, or the device failed.</summary>
    bool HasDevice { get; }
}

public enum AudioEventKind { Effect, MusicStart, MusicStop, MusicPause, MusicResume }

/// <summary>One thing the game asked the audio to do; <see cref="Audible"/> says whether it could be heard.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Clip, float Volume, bool Audible, double Time);
