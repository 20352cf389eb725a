/*
 * Runs the real start-up through GameStart.Run in a headless GameHost and steps frames until the
 * awaited state is reached. Each test registers the title scene and loads it before Run, because
 * the start begins on a scene that is already up. Run returns a client whose work then goes on
 * frame by frame, so results are read after stepping, except the title text, which is checked as
 * soon as Run returns. Some tests use the desktop platform that Run picks itself, others pass the
 * host's own platform to control its answers.
 */
using Keepfire.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Platform.Desktop;

namespace Keepfire.Tests.Core;

public sealed class GameStartTests
{
    [Fact]
    public void The_real_chain_starts_the_hub_on_the_desktop_platform_loads_Main_and_saves_on_quit()
    {
        // The settings file is written while the data folder is prepared, so it is there when Run
        // reads it. The value 3 comes back below as client.NativeInitTimeout.
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"NativeInitTimeout\":3}"));
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        bool mainBuilt = false;
        // The builder only sets a flag, so the test sees that the scene was loaded without
        // depending on what a real Main scene holds.
        g.Engine.Scenes.Register(Client.MainSceneName, _ => mainBuilt = true);

        var client = GameStart.Run(g.Engine);
        Assert.IsType<DesktopPlatform>(client.Platform);
        Assert.Equal(3f, client.NativeInitTimeout);
        Assert.True(g.Host.StepUntil(() => Client.IsInited, 30));
        Assert.Equal("desktop", client.Config.TypeName);
        Assert.False(client.Config.SupportIAP);
        Assert.False(client.Config.SupportFeedback);
        Assert.NotNull(GameManager.Ins);
        Assert.True(g.Host.StepUntil(() => mainBuilt, 10));
        Assert.Equal(Client.MainSceneName, g.Engine.Scenes.Active.Name);
        Assert.Same(client, Client.Ins);

        // No save is asked for in this test, so the file and the log line checked next must come
        // from quitting or from the start itself.
        g.Engine.Quit();
        Assert.True(File.Exists(g.SavePath));
        Assert.True(g.Logged("[客户端]初始化完成"));
        Assert.True(g.Logged("[Save Data]"));
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void Once_the_hub_is_ready_the_career_board_is_loaded()
    {
        using var g = new GameHost();
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        GameStart.Run(g.Engine);
        Assert.True(g.Host.StepUntil(() => Client.IsInited, 30));
        // Client.IsInited turns true before the board data has to be ready, so the manager's own
        // flag is awaited before its lists are counted.
        Assert.True(g.Host.StepUntil(() => Keepfire.Board.RestingBaseManager.Ins is { isInited: true }, 10));
        Assert.Equal(Client.MainSceneName, g.Engine.Scenes.Active.Name);
        Assert.Equal(12, Keepfire.Board.RestingBaseManager.Ins!.RestingList.Count);
        Assert.Equal(5, Keepfire.Board.WeaponBaseManager.Ins!.WeaponList.Count);
        // The main board covers the menu layer and the loading page has gone.
        // A first start with no tutorial to wait for: the day's sign-in opens over the board.
        Assert.True(g.Host.StepUntil(() => Keepfire.UI.ModMenu.Ins!.TopGroup?.Find<Keepfire.UI.DailySignDialog>() is not null, 120));
        // Closing the sign-in uncovers the group below it. The frames stepped next let the close
        // finish before TopGroup is asked again.
        Keepfire.UI.ModMenu.Ins!.TopGroup!.Close();
        g.Host.StepFrames(3);
        Assert.NotNull(Keepfire.UI.ModMenu.Ins!.TopGroup?.Find<Keepfire.UI.MainBoard>());
        Assert.Empty(Keepfire.UI.ModLoad.Ins!.Pages);
        Assert.Empty(g.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_is_drawn_before_the_board_unless_the_start_lasts_long_enough_to_show_the_loading_page(bool platformAnswersAtOnce)
    {
        using var g = new GameHost();
        // With no reply set, the init call stays unanswered until the loop below answers it by
        // hand, which makes the start slow.
        if (!platformAnswersAtOnce) g.Platform.InitReply = null;
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        long boardFrame = -1;
        var client = GameStart.Run(g.Engine, g.Platform);
        // Filled only after Run has returned, so the board has to appear during a later step;
        // until then boardFrame stays -1.
        client.Seams.BoardShown.Fill(() => boardFrame = g.Engine.Time.FrameCount);
        Assert.True(g.Engine.HoldDrawing);
        // Seconds stepped, and when drawing was released (the end of the hold).
        float t = 0, releasedAt = -1;
        for (int frame = 0; boardFrame < 0 && frame < 300; frame++)
        {
            // The reply is held back for half a second of stepped time. The first argument of the
            // recorded init call is the id the answer must carry.
            if (!platformAnswersAtOnce && t >= 0.5f && !Client.IsInited && g.Platform.CallsOf("init").FirstOrDefault() is { } init)
                g.Platform.Answer((int)init.Args[0]!, "{\"Config\":{}}");
            g.Host.Step();
            t += HeadlessHost.DefaultFrame;
            // Only the first frame that releases drawing ahead of the board gets past this line;
            // once releasedAt is set, later frames skip the checks.
            if (boardFrame >= 0 || releasedAt >= 0 || g.Engine.HoldDrawing) continue;
            releasedAt = t;
            // Released before the board only once the start has lasted long enough to be seen, and then on
            // the loading page, which covers the title.
            Assert.False(platformAnswersAtOnce, "drawing was released before the board was up");
            // Time moves in whole frames, so the release can be seen a little after the threshold;
            // 0.04 s is the slack for that.
            Assert.InRange(releasedAt, GameStart.LoadingShownAfter, GameStart.LoadingShownAfter + 0.04f);
            Assert.Single(Keepfire.UI.ModLoad.Ins!.Pages);
        }
        Assert.True(boardFrame >= 0, "the board was never shown");
        // The frame that shows the board is drawn, and so is every frame after it.
        Assert.False(g.Engine.HoldDrawing);
        if (platformAnswersAtOnce) Assert.True(t < GameStart.LoadingShownAfter, "a quick start took " + t + " s");
        else Assert.True(releasedAt > 0, "a slow start never showed the loading page");
        Assert.Empty(Keepfire.UI.ModLoad.Ins!.Pages);
        // One more second shows that the hold does not come back after the board is up.
        g.Host.StepSeconds(1);
        Assert.False(g.Engine.HoldDrawing);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void The_title_line_is_put_in_the_players_language_once_the_texts_are_loaded()
    {
        using var g = new GameHost();
        Keepfire.Engine.GameEngine.Current = g.Engine;
        // The language is stored before Run, so the start finds it when it loads the texts. The
        // engine is made current first, since SecurePrefs is static and takes no engine.
        SecurePrefs.SetString("lang", "en");
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        GameStart.Run(g.Engine, g.Platform);
        var labels = new List<Keepfire.Engine.Rendering.Label>();
        // No frame is stepped after Run, so the title must already be translated when Run returns.
        g.Engine.Scenes.Active.Find("Title")!.GetComponents(labels);
        Assert.Contains(labels, l => l.Text == "Merge cannons · Hold the wall");
    }
}
