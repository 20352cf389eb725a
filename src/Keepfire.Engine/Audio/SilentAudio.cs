using Keepfire.Engine.Resources;

namespace Keepfire.Engine.Audio;

/// <summary>
/// Audio without a device: keeps the same state as a real back-end and records every request, so tests
/// (and a window whose sound device failed) see what would have been played.
/// </summary>
public class SilentAudio : IAudio
{
    static readonly string[] Extensions = { ".wav", ".ogg" };

    readonly Func<string, string?> findFile;
    readonly Func<double> clock;
    readonly Dictionary<string, AudioClip?> clips = new(StringComparer.OrdinalIgnoreCase);
    readonly AudioRecord played = new();
    float effectsVolume = 1, musicVolume = 1;

    /// <param name="findFile">Turns an asset path into a file (the resource store's lookup).</param>
    /// <param name="clock">Time stamp for the record (unscaled game seconds).</param>
    public SilentAudio(Func<string, string?> findFile, Func<double>? clock = null)
    {
        this.findFile = findFile;
        this.clock = clock ?? (() => 0);
    }

    public SilentAudio(GameEngine engine)
        : this(p => engine.Resources.FindFile(p, Extensions), () => engine.Time.UnscaledTime) { }

    /// <summary>The latest requests, up to <see cref="RecordLimit"/>, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Played => played;

    /// <summary>Keep at most this many entries (the oldest go first), so a long run does not grow without end.</summary>
    public int RecordLimit
    {
        get => played.Limit;
        set => played.Limit = value;
    }

    public void ClearRecord() => played.Clear();

    public virtual bool HasDevice => false;
    bool enabled = true;
    public bool Enabled
    {
        get => enabled;
        set { enabled = value; OnVolumesChanged(); }
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set { effectsVolume = Clamp(value); OnVolumesChanged(); }
    }

    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Clamp(value); OnVolumesChanged(); }
    }

    public bool EffectsMuted { get; set; }

    bool musicMuted;
    public bool MusicMuted
    {
        get => musicMuted;
        set { musicMuted = value; OnVolumesChanged(); }
    }

    public AudioClip? Music { get; private set; }
    public bool IsMusicPlaying { get; private set; }
    public bool IsMusicPaused { get; private set; }

    protected static float Clamp(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    /// <summary>The music's volume as heard now.</summary>
    protected float HeardMusicVolume => Enabled && !musicMuted ? musicVolume : 0;

    public AudioClip? Load(string path)
    {
        string key = ResourceStore.Normalize(path);
        if (clips.TryGetValue(key, out var hit)) return hit;
        AudioClip? clip = null;
        var file = findFile(path);
        if (file is not null) clip = Decode(path, file);
        clips[key] = clip;
        return clip;
    }

    /// <summary>Reads a file into a clip; the silent back-end only reads the header.</summary>
    protected virtual AudioClip? Decode(string path, string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        if (string.Equals(Path.GetExtension(file), ".wav", StringComparison.OrdinalIgnoreCase))
        {
            var wav = WavFile.TryRead(File.ReadAllBytes(file), out _);
            return wav is null ? null : new AudioClip(name, path, wav.Duration);
        }
        return new AudioClip(name, path, TimeSpan.Zero);
    }

    public void PlayEffect(AudioClip clip, float volume = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float v = Clamp(volume) * effectsVolume;
        bool audible = Enabled && !EffectsMuted && v > 0;
        Record(AudioEventKind.Effect, clip, v, audible);
        if (audible) StartEffect(clip, v);
    }

    public void PlayMusic(AudioClip clip, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Music == clip && IsMusicPlaying) return;
        if (Music is not null && IsMusicPlaying) StopTrack();
        Music = clip;
        IsMusicPlaying = true;
        IsMusicPaused = false;
        Record(AudioEventKind.MusicStart, clip, musicVolume, HeardMusicVolume > 0);
        StartTrack(clip, loop);
    }

    public void StopMusic()
    {
        if (Music is null || !IsMusicPlaying) return;
        Record(AudioEventKind.MusicStop, Music, 0, false);
        StopTrack();
        IsMusicPlaying = false;
        IsMusicPaused = false;
    }

    public void PauseMusic()
    {
        if (Music is null || !IsMusicPlaying || IsMusicPaused) return;
        IsMusicPaused = true;
        Record(AudioEventKind.MusicPause, Music, 0, false);
        PauseTrack(true);
    }

    public void ResumeMusic()
    {
        if (Music is null || !IsMusicPlaying || !IsMusicPaused) return;
        IsMusicPaused = false;
        Record(AudioEventKind.MusicResume, Music, musicVolume, HeardMusicVolume > 0);
        PauseTrack(false);
    }

    void Record(AudioEventKind kind, AudioClip clip, float volume, bool audible)
    {
        played.Add(new AudioEvent(kind, clip.Name, volume, audible, clock()));
    }

    // The device's part; the silent back-end has none.
    protected virtual void StartEffect(AudioClip clip, float volume) { }
    protected virtual void StartTrack(AudioClip clip, bool loop) { }
    protected virtual void StopTrack() { }
    protected virtual void PauseTrack(bool paused) { }
    protected virtual void OnVolumesChanged() { }
}
