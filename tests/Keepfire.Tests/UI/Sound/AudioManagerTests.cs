/*
 * Runs the sound manager and the volume player inside a headless GameHost, and judges them by two
 * outputs: the events the recording back-end has logged and the values in the preference file on
 * disk. Each test builds its host before it creates a manager or player, because these read their
 * saved state from that host's preferences. A restart is imitated by handing one host's preference
 * file to a second host.
 */
using System.Globalization;
using System.Text.Json;
using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.UI.Sound;

/// <summary>The sound manager and the volume player over the engine's recording back-end.</summary>
public sealed class AudioManagerTests
{
    /// <summary>
    /// The cast throws if the host runs on another back-end, so a test stops here instead of
    /// reading a wrong log.
    /// </summary>
    static SilentAudio Rec(GameHost g) => (SilentAudio)g.Engine.Audio;

    // What the preference file on disk holds for a key, or null.
    static string? Stored(GameHost g, string key)
    {
        // The file is read afresh on each call, so only values already saved to disk are seen, not
        // changes still held in memory.
        using var doc = JsonDocument.Parse(File.ReadAllText(g.Engine.Preferences.FilePath));
        // Each entry is an object whose "v" is a JSON string, so callers compare text such as "1"
        // or "0.5"; GetString would throw on a JSON number.
        return doc.RootElement.TryGetProperty(key, out var e) ? e.GetProperty("v").GetString() : null;
    }

    [Fact]
    public void The_first_start_writes_both_switches_on_and_fills_every_clip_slot_from_the_sounds()
    {
        using var g = new GameHost();
        var m = AudioManager.Create();
        Assert.Same(m, AudioManager.Ins);
        Assert.True(m.IsAudioOn && m.IsVibrationOn);
        // No Save is called here, so the value can be on disk only if creating the manager wrote
        // it.
        Assert.Equal("1", Stored(g, AudioManager.AudioKey));
        Assert.Equal("1", Stored(g, AudioManager.VibrationKey));
        Assert.False(m.SfxSource.Mute || m.MusciSource.Mute);

        var slots = new[] { m.shoot, m.click, m.buy, m.drop, m.BankCoin, m.Doublebgm, m.bgm, m.coin, m.merge, m.kill, m.unlock, m.reward, m.warning };
        Assert.All(slots, c => Assert.NotNull(c));
        Assert.Equal("BankCoin", m.BankCoin!.Name);
        // The two length limits tell an effect from a track: an empty clip or a swapped pair would
        // fail one of them.
        Assert.InRange(m.shoot!.Duration.TotalSeconds, 0.01, 2);
        Assert.True(m.bgm!.Duration.TotalSeconds > 5);
    }

    [Fact]
    public void Sound_off_is_stored_at_once_mutes_both_sources_and_holds_after_a_restart()
    {
        // The random name keeps parallel runs apart. The copy carries the settings from the first
        // host to the second.
        string prefs = Path.Combine(Path.GetTempPath(), "keepfire-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        using (var g = new GameHost())
        {
            var m = AudioManager.Create();
            m.PlayBgmAudio(m.bgm);
            m.IsAudioOn = false;
            m.IsVibrationOn = false;
            Assert.Equal("0", Stored(g, AudioManager.AudioKey));
            Assert.Equal("0", Stored(g, AudioManager.VibrationKey));
            Assert.True(m.SfxSource.Mute && m.MusciSource.Mute);
            Assert.True(g.Engine.Audio.MusicMuted);
            File.Copy(g.Engine.Preferences.FilePath, prefs);
        }
        try
        {
            // The file is put in place while the host is being prepared, before Create reads the
            // switches.
            using var g = new GameHost(prepareData: dir => File.Copy(prefs, Path.Combine(dir, "prefs.json")));
            var m = AudioManager.Create();
            Assert.False(m.IsAudioOn);
            Assert.False(m.IsVibrationOn);
            Assert.True(m.SfxSource.Mute && m.MusciSource.Mute);

            m.PlayAudio(m.shoot);
            m.PlayBgmAudio(m.bgm);
            m.VideoPlayStart();
            m.VideoPlayCancel(); // a video ended with sound off: the effects stay muted
            // With sound off a request is dropped, not played muted: a muted play would still
            // leave an event in the log.
            Assert.Empty(Rec(g).Played);
            Assert.True(m.SfxSource.Mute && m.MusciSource.Mute);
        }
        finally { File.Delete(prefs); }
    }

    [Fact]
    public void Turning_sound_on_unmutes_but_starts_no_music_until_a_new_track_is_asked_for()
    {
        using var g = new GameHost();
        var m = AudioManager.Create();
        m.IsAudioOn = false;
        // This request comes while sound is off and is not remembered, so switching on leaves the
        // music silent until the next call.
        m.PlayBgmAudio(m.bgm);
        m.IsAudioOn = true;
        Assert.Equal("1", Stored(g, AudioManager.AudioKey));
        Assert.False(m.SfxSource.Mute || m.MusciSource.Mute);
        Assert.False(g.Engine.Audio.IsMusicPlaying);

        for (int i = 0; i < 5; i++) m.PlayBgmAudio(m.bgm); // every frame, as the game flow does
        m.PlayBgmAudio(m.Doublebgm);
        // Five requests for the playing track give one start; only a different clip adds a second.
        Assert.Equal(new[] { "bgm", "Doublebgm" }, Starts(g));
        Assert.Same(m.Doublebgm, g.Engine.Audio.Music);
        Assert.All(Rec(g).Played, e => Assert.True(e.Audible));
    }

    /// <summary>
    /// Filters by kind alone, so a muted start would be listed too; audibility has to be checked
    /// separately.
    /// </summary>
    static List<string> Starts(GameHost g) =>
        Rec(g).Played.Where(e => e.Kind == AudioEventKind.MusicStart).Select(e => e.Clip).ToList();

    [Fact]
    public void A_video_silences_the_effects_only_and_its_end_brings_them_back()
    {
        using var g = new GameHost();
        var m = AudioManager.Create();
        m.PlayBgmAudio(m.bgm);
        m.VideoPlayStart();
        m.PlayAudio(m.shoot);
        Assert.False(g.Engine.Audio.MusicMuted);
        m.VideoPlayCancel();
        m.PlayAudio(m.shoot);
        m.PlayAudio(null);

        // The shot during the video is logged as inaudible, the one after it as audible, and the
        // null clip adds no event, which leaves exactly two entries.
        var shots = Rec(g).Played.Where(e => e.Kind == AudioEventKind.Effect).ToList();
        Assert.Equal(new[] { false, true }, shots.Select(e => e.Audible));
    }

    [Fact]
    public void The_scene_hooks_play_through_the_manager()
    {
        using var g = new GameHost();
        var m = AudioManager.Create();
        new Node("Button").AddComponent<AutoAudioBtn>().OnClick();
        var banner = new Node("Banner");
        // The node is inactive when the component is added, so the two later activations account
        // for both "reward" entries.
        banner.SetActive(false);
        banner.AddComponent(new PlaySfxOnEnable { clip = m.reward });
        banner.SetActive(true);
        banner.SetActive(false);
        banner.SetActive(true);
        Assert.Equal(new[] { "click", "reward", "reward" }, Rec(g).Played.Select(e => e.Clip));
    }

    [Fact]
    public void A_player_applies_its_saved_volume_when_it_starts_and_stores_changes_invariantly()
    {
        var saved = CultureInfo.CurrentCulture;
        // French formatting writes one half as "0,5", so a culture-dependent save would fail the
        // "0.5" check below. The finally block restores the culture for whatever runs next on this
        // thread.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            using var g = new GameHost();
            g.Engine.Preferences.SetFloat("CoinVol", 0.25f);
            // The key is set in the initializer so that it is already there when the player starts
            // and loads its volume.
            var player = new Node("Coins").AddComponent(new AudioPlayer { saveKey = "CoinVol" });
            Assert.Equal(0.25f, player.Vol);
            Assert.Equal(0.25f, player.Source.Volume);
            player.Play("Sounds/coin");
            Assert.Equal(0.25f, Rec(g).Played[^1].Volume);

            player.Vol = 0.5f;
            g.Engine.Preferences.Save();
            Assert.Equal("0.5", Stored(g, "CoinVol"));

            var fresh = new Node("Other").AddComponent<AudioPlayer>();
            Assert.Equal(1f, fresh.Source.Volume); // nothing stored under "Vol": the default
            // Changing the key of a running player loads the volume stored under the new key, here
            // taking the source from 1 to 0.5.
            fresh.saveKey = "CoinVol";
            Assert.Equal(0.5f, fresh.Source.Volume);

            // A missing sound throws here, whereas the manager's PlayAudio ignores a null clip.
            Assert.Throws<ArgumentNullException>("clip", () => player.Play("Sounds/none"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_player_at_volume_zero_plays_nothing_and_a_looping_one_restarts_with_its_clip()
    {
        using var g = new GameHost();
        var node = new Node("Loop");
        // The looping source is on the node before the player, and the player's plays are then
        // logged as music starts.
        node.AddComponent(new AudioSource { Loop = true });
        var player = node.AddComponent<AudioPlayer>();
        player.Play("Sounds/bgm");
        player.Play("Sounds/bgm");
        Assert.Equal(new[] { "bgm", "bgm" }, Starts(g)); // stopped and started again

        player.Vol = 0;
        player.Play("Sounds/Doublebgm");
        new Node("Quiet").AddComponent(new AudioPlayer { defalutVol = 0 }).Play("Sounds/click");
        // The two events are the bgm starts from above; neither play at volume zero adds one.
        Assert.Equal(2, Rec(g).Played.Count(e => e.Kind is AudioEventKind.MusicStart or AudioEventKind.Effect));
    }
}
