using Keepfire.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Keepfire.Engine.MonoGame.Audio;

/// <summary>
/// Sound through the window's audio device. The device is opened once per process; when it cannot be
/// (no sound card, no driver) or fails later, this stays silent for the rest of the process and keeps
/// recording what was asked, like the headless back-end. Every clip becomes a sound effect: WAV through
/// our reader, OGG through the Vorbis decoder MonoGame ships; music is a looping instance.
/// </summary>
public sealed class MonoGameAudio : SilentAudio, IDisposable
{
    static readonly object Gate = new();
    static bool? deviceOpened;
    static Task<Exception?>? opening;

    readonly Diagnostics.Logger logger;
    SoundEffectInstance? music;
    bool failed;

    bool? device;

    /// <remarks>The device is waited for only when a sound is first played: clips load by their headers.</remarks>
    public MonoGameAudio(GameEngine engine) : base(engine)
    {
        logger = engine.Logger;
    }

    // True once the device is known to be missing or broken.
    bool Silent
    {
        get
        {
            if (failed) return true;
            device ??= OpenDevice(logger);
            if (!device.Value) failed = true;
            return failed;
        }
    }

    /// <summary>
    /// Starts opening the device on a worker thread, so that it overlaps the game's own start;
    /// <see cref="OpenDevice"/> waits for it. Nothing else of the framework's sound runs before that.
    /// </summary>
    public static void BeginOpenDevice()
    {
        lock (Gate) opening ??= Task.Run(Initialize);
    }

    static Exception? Initialize()
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception ex) { return ex; }
    }

    /// <summary>Opens the device on the first call (or waits for the opening begun); later calls answer the first result.</summary>
    public static bool OpenDevice(Diagnostics.Logger logger)
    {
        lock (Gate)
        {
            if (deviceOpened is bool known) return known;
            var failure = opening is null ? Initialize() : opening.GetAwaiter().GetResult();
            // A machine without sound is not a fault of the game: say so once and play on silently.
            if (failure is not null) logger.Info("[Audio] no audio device, the game stays silent: " + failure.Message);
            deviceOpened = failure is null;
            return deviceOpened.Value;
        }
    }

    public override bool HasDevice => !Silent;

    protected override AudioClip? Decode(string path, string file)
    {
        if (failed) return base.Decode(path, file);
        string name = Path.GetFileNameWithoutExtension(file);
        try
        {
            if (string.Equals(Path.GetExtension(file), ".ogg", StringComparison.OrdinalIgnoreCase))
            {
                if (Silent) return base.Decode(path, file);
                var effect = DecodeOgg(file);
                return new AudioClip(name, path, effect.Duration, effect);
            }
            // The header now, the samples when the clip is first played.
            var head = WavFile.TryReadHead(file, out var error);
            if (head is null)
            {
                logger.Error(path + ": " + error, "Audio");
                return null;
            }
            return new AudioClip(name, path, head.Duration, new PendingEffect(path, file, logger));
        }
        catch (Exception ex)
        {
            logger.Exception(ex, "Audio:" + path);
            if (IsDeviceFault(ex)) GoSilent();
            return failed ? base.Decode(path, file) : null;
        }
    }

    /// <summary>
    /// A clip whose header was checked, read and made into a sound effect when first played: the game
    /// loads every clip as it starts, and most of them play much later, some never. Null (said once) when
    /// the samples turn out not to be readable after all.
    /// </summary>
    sealed class PendingEffect(string path, string file, Diagnostics.Logger logger)
    {
        SoundEffect? effect;
        bool failed;

        public SoundEffect? Effect
        {
            get
            {
                if (effect is not null || failed) return effect;
                WavFile? wav;
                string error;
                try { wav = WavFile.TryRead(File.ReadAllBytes(file), out error); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { (wav, error) = (null, ex.Message); }
                if (wav is null)
                {
                    failed = true;
                    logger.Error(path + ": " + error, "Audio");
                    return null;
                }
                return effect = new SoundEffect(wav.ToPcm16(), wav.SampleRate, wav.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            }
        }
    }

    static SoundEffect? EffectOf(AudioClip clip) => clip.Native switch
    {
        SoundEffect e => e,
        PendingEffect p => p.Effect,
        _ => null,
    };

    static SoundEffect DecodeOgg(string file)
    {
        using var reader = new NVorbis.VorbisReader(file);
        int channels = Math.Clamp(reader.Channels, 1, 2);
        var buffer = new float[4096 * reader.Channels];
        using var pcm = new MemoryStream();
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i += reader.Channels)
                for (int c = 0; c < channels; c++)
                {
                    short s = (short)Math.Clamp((int)(buffer[i + c] * 32767f), short.MinValue, short.MaxValue);
                    pcm.WriteByte((byte)s);
                    pcm.WriteByte((byte)(s >> 8));
                }
        }
        return new SoundEffect(pcm.ToArray(), reader.SampleRate, channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    static bool IsDeviceFault(Exception ex) => ex is NoAudioHardwareException || ex.GetType().Name.Contains("OpenAL", StringComparison.Ordinal);

    void GoSilent()
    {
        if (failed) return;
        failed = true;
        logger.Error("the audio device failed; the game stays silent from here on", "Audio");
        try { music?.Dispose(); } catch (Exception) { }
        music = null;
    }

    protected override void StartEffect(AudioClip clip, float volume)
    {
        if (clip.Native is null || Silent) return;
        try { EffectOf(clip)?.Play(volume, 0, 0); }
        catch (Exception ex) when (ex is not InstancePlayLimitException)
        {
            logger.Exception(ex, "Audio:" + clip.Name);
            GoSilent();
        }
        catch (InstancePlayLimitException) { } // too many at once: this one is skipped
    }

    protected override void StartTrack(AudioClip clip, bool loop)
    {
        if (clip.Native is null || Silent) return;
        try
        {
            if (EffectOf(clip) is not { } effect) return;
            music?.Dispose();
            music = effect.CreateInstance();
            music.IsLooped = loop;
            music.Volume = HeardMusicVolume;
            music.Play();
        }
        catch (Exception ex)
        {
            logger.Exception(ex, "Audio:" + clip.Name);
            GoSilent();
        }
    }

    protected override void StopTrack()
    {
        try { music?.Stop(); music?.Dispose(); }
        catch (Exception ex) { logger.Exception(ex, "Audio:stop"); }
        music = null;
    }

    protected override void PauseTrack(bool paused)
    {
        if (music is null) return;
        try
        {
            if (paused) music.Pause();
            else music.Resume();
        }
        catch (Exception ex)
        {
            logger.Exception(ex, "Audio:pause");
            GoSilent();
        }
    }

    protected override void OnVolumesChanged()
    {
        if (music is null) return;
        try { music.Volume = HeardMusicVolume; }
        catch (Exception ex) { logger.Exception(ex, "Audio:volume"); }
    }

    public void Dispose()
    {
        StopTrack();
    }
}
