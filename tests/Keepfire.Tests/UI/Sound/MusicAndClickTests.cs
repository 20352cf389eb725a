/*
 * Checks which track each scene plays and which buttons click, by stepping frames through the
 * headless host and reading the recording back-end's log. StartGame takes the route from the title
 * scene to the main one; the scene-switch test registers bare scenes over a board fixture; the
 * button test sends pointer presses to a career board. The log keeps growing while a host runs, so
 * tests compare the whole list of starts, or clear the record before the part they check.
 */
using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Tests.Board;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.UI.Sound;

/// <summary>The music of each scene and the buttons' clicks, read from the recording back-end.</summary>
public sealed class MusicAndClickTests
{
    static SilentAudio Rec(GameHost g) => (SilentAudio)g.Engine.Audio;

    /// <summary>
    /// Lists starts in the order they happened; a track that simply plays on adds no entry, so a
    /// repeated name means a real restart.
    /// </summary>
    static List<string> MusicStarts(GameHost g) =>
        Rec(g).Played.Where(e => e.Kind == AudioEventKind.MusicStart).Select(e => e.Clip).ToList();

    static List<string> Effects(GameHost g) =>
        Rec(g).Played.Where(e => e.Kind == AudioEventKind.Effect).Select(e => e.Clip).ToList();

    static GameHost StartGame(bool soundOn)
    {
        var g = new GameHost();
        // The switch has to be stored before the game starts, since the manager takes its state
        // from the preferences when it is created.
        if (!soundOn) g.Engine.Preferences.SetInt(AudioManager.AudioKey, 0);
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        GameStart.Run(g.Engine);
        // Stepping ends as soon as "Main" is active, so the caller gets the very frame that built
        // it; 200 is the limit for the wait.
        Assert.True(g.Host.StepUntil(() => g.Engine.Scenes.Active.Name == Client.MainSceneName, 200), "Main did not load");
        return g;
    }

    [Fact]
    public void The_normal_music_plays_from_the_frame_the_career_scene_is_built()
    {
        using var g = StartGame(soundOn: true);
        // The frame that built "Main" has not been drawn yet, and the music is already on.
        Assert.Equal(new[] { "bgm" }, MusicStarts(g));
        Assert.Same(AudioManager.Ins!.bgm, g.Engine.Audio.Music);
        Assert.True(g.Engine.Audio.IsMusicPlaying);
        Assert.All(Rec(g).Played.Where(e => e.Kind == AudioEventKind.MusicStart), e => Assert.True(e.Audible));
        // Thirty more frames must leave the single entry alone, which shows that the running track
        // is not restarted.
        g.Host.StepFrames(30);
        Assert.Equal(new[] { "bgm" }, MusicStarts(g));
    }

    [Fact]
    public void Sound_switched_on_during_career_play_brings_the_music_in_the_next_frame()
    {
        using var g = StartGame(soundOn: false);
        g.Host.StepFrames(10);
        Assert.Empty(MusicStarts(g));
        AudioManager.Ins!.IsAudioOn = true;
        // Turning the switch on starts no music by itself; the track comes from the request the
        // game makes while it is ticked, so one frame is needed.
        g.Host.Step();
        Assert.Equal(new[] { "bgm" }, MusicStarts(g));
        Assert.True(g.Engine.Audio.IsMusicPlaying);
    }

    [Fact]
    public void Every_scene_switch_brings_the_music_of_the_moment_and_double_speed_keeps_its_own_track_in_career_play()
    {
        using var f = new BoardFixture();
        var sound = AudioManager.Create();
        // Stand-in scenes: only "Main" ticks the modules, so the other scenes' music comes from the switch itself.
        foreach (var name in new[] { "Main", "Battle", "Secret", "Empty" })
            f.G.Engine.Scenes.Register(name, _ =>
            {
                if (name == "Main") new Node("MainRoot").AddComponent<UpdateFix>();
            });
        var game = f.Client.Game;
        game.Screens = new SceneScreens();

        void Switch(GameMode mode, bool throughEmpty = false)
        {
            // A true result does not mean the scene is there yet: loading goes on over later
            // frames, so the helper steps until it ends.
            Assert.True(game.ChangeScene(mode, throughEmpty: throughEmpty));
            Assert.True(f.G.Host.StepUntil(() => !game.IsLoadingScene, 20));
        }

        Switch(GameMode.Normal);
        Assert.Same(sound.bgm, f.G.Engine.Audio.Music);
        game.DoubleSpeedTime = 60;
        // The new track is chosen when the modules tick, so the changed time shows only after a
        // frame.
        f.G.Host.Step();
        Assert.Same(sound.Doublebgm, f.G.Engine.Audio.Music);

        Switch(GameMode.Battle);
        Assert.Same(sound.bgm, f.G.Engine.Audio.Music);
        Switch(GameMode.Normal);
        Switch(GameMode.Secret, throughEmpty: true);
        // In order: Normal starts bgm, double speed Doublebgm, Battle bgm, the return to Normal
        // Doublebgm because double-speed time is left, and Secret bgm. Passing through "Empty"
        // adds no entry.
        Assert.Equal(new[] { "bgm", "Doublebgm", "bgm", "Doublebgm", "bgm" }, MusicStarts(f.G));
        Assert.True(f.G.Engine.Audio.IsMusicPlaying);
    }

    static void Tap(GameHost g, Node node)
    {
        // Aims at the centre of the rectangle, so the node needs a RectTransform and must already
        // be laid out.
        var r = node.GetComponent<RectTransform>()!.WorldRect;
        var input = g.Host.Input.State;
        input.PointerScreen = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        input.PointerDown = true;
        // The press needs a frame of its own; if it were released before the step, the input would
        // never be seen as down. The two frames after the release let the click take effect.
        g.Host.Step();
        input.PointerDown = false;
        g.Host.StepFrames(2);
    }

    [Fact]
    public void Buttons_click_when_pressed_and_the_buy_button_plays_only_its_purchase()
    {
        // The grid starts with twelve empty cells, so any filled cell at the end comes from the
        // purchase.
        using var b = new CareerBoard(grid: new int[12], wall: new int[5], before: _ => Keepfire.UI.UI.Create());
        var g = b.G;
        var group = MainBoard.Show()!;
        g.Host.StepFrames(3);
        var board = group.Find<MainBoard>()!;
        Rec(g).ClearRecord();

        // The coin counter's plus opens the free-coins dialog; its close button shuts it.
        Tap(g, board.btnAdsCoin.Node);
        var coins = ModMenu.Ins!.TopGroup!;
        var dialog = coins.Find<AdsCoinDialog>();
        Assert.NotNull(dialog);
        Assert.Equal(new[] { "click" }, Effects(g));
        Tap(g, dialog!.Node.FindDeep("BtnClose")!);
        Assert.False(coins.IsOpen);
        Assert.Equal(new[] { "click", "click" }, Effects(g));

        // The side tab, then the settings button on the slid-in panel.
        Tap(g, board.Node.FindDeep("BtnOpen")!);
        // Gives the panel time to slide in, because Tap reads the button's position at the moment
        // it is called.
        g.Host.StepSeconds(0.6f);
        Tap(g, board.Node.FindDeep("BtnSetting")!);
        Assert.NotNull(ModMenu.Ins!.TopGroup!.Find<SettingDialog>());
        Assert.Equal(new[] { "click", "click", "click", "click" }, Effects(g));
        ModMenu.Ins.TopGroup!.Close();
        board.Node.GetComponentInChildren<MainBoardLeftPage>()!.BtnClose();
        g.Host.StepSeconds(0.6f);

        // Enough coins for the purchase to go through; the record is cleared next so that earlier
        // clicks cannot fail the last check.
        b.Client.Player.Coin = 1e9;
        Rec(g).ClearRecord();
        Tap(g, board.btnBuy!.Node);
        Assert.Equal(1, b.GridLevels().Count(l => l > 0));
        Assert.Contains("buy", Effects(g));
        Assert.DoesNotContain("click", Effects(g));
    }
}
