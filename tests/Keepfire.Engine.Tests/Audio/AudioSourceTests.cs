/*
 * Checks how an AudioSource shares the one music channel with other sources and how it plays
 * one-shot effects. A looping source drives that channel, and its Mute reaches the channel only
 * while the channel plays its own clip. The back end is a SilentAudio, whose state and Played
 * record show what the sources asked for.
 */
using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_looping_source_steers_the_music_only_while_its_track_plays_and_a_muted_one_plays_effects_unheard()
    {
        using var t = new TestEngine(Path.Combine(AppContext.BaseDirectory, "nothing"));
        var audio = (SilentAudio)t.Engine.Audio;
        var bgm = new AudioClip("bgm", "Sounds/bgm", TimeSpan.FromSeconds(8));
        var other = new AudioClip("other", "Sounds/other", TimeSpan.FromSeconds(8));
        var shot = new AudioClip("shoot", "Sounds/shoot", TimeSpan.FromSeconds(0.1));

        var music = new Node("Music").AddComponent(new AudioSource { Loop = true, Clip = bgm, Volume = 0.6f, Mute = true });
        Assert.False(audio.MusicMuted); // not playing yet: the channel is not its own
        music.Play();
        Assert.True(audio.MusicMuted);
        Assert.Equal(0.6f, audio.MusicVolume);
        Assert.True(music.IsPlaying);
        music.Mute = false;
        Assert.False(audio.MusicMuted);

        var rival = new Node("Rival").AddComponent(new AudioSource { Loop = true, Clip = other });
        rival.Play();
        music.Mute = true; // the track is no longer its own
        Assert.False(audio.MusicMuted);
        Assert.False(music.IsPlaying);
        // Stopping a source that has lost the channel must leave the rival's track running.
        music.Stop();
        Assert.True(audio.IsMusicPlaying);

        var sfx = new Node("Sfx").AddComponent(new AudioSource { Volume = 0.5f });
        sfx.PlayOneShot(shot, 0.5f);
        sfx.Mute = true;
        sfx.PlayOneShot(shot);
        var effects = audio.Played.Where(e => e.Kind == AudioEventKind.Effect).ToList();
        // Source volume times shot volume is 0.5 * 0.5 = 0.25; the muted shot is still recorded,
        // at volume 0.
        Assert.Equal(new[] { (0.25f, true), (0f, false) }, effects.Select(e => (e.Volume, e.Audible)));

        rival.Node.Destroy();
        // Destroy is deferred, so a step is needed before the track stops.
        t.Host.Step();
        Assert.False(audio.IsMusicPlaying); // a source takes its track with it
    }
}
