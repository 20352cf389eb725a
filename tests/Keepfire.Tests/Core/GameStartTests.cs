using Keepfire.Core;
using Keepfire.Platform.Desktop;

namespace Keepfire.Tests.Core;

public sealed class GameStartTests
{
    [Fact]
    public void The_real_chain_starts_the_hub_on_the_desktop_platform_loads_Main_and_saves_on_quit()
    {
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), "{\"NativeInitTimeout\":3}"));
        TitleScene.Register(g.Engine);
        g.Engine.Scenes.LoadNow(TitleScene.Name);
        bool mainBuilt = false;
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
        Assert.True(g.Host.StepUntil(() => Keepfire.Board.RestingBaseManager.Ins is { isInited: true }, 10));
        Assert.Equal(Client.MainSceneName, g.Engine.Scenes.Active.Name);
        Assert.Equal(12, Keepfire.Board.RestingBaseManager.Ins!.RestingList.Count);
        Assert.Equal(5, Keepfire.Board.WeaponBaseManager.Ins!.WeaponList.Count);
        // The main board covers the menu layer and the loading page has gone.
        g.Host.StepFrames(3);
        Assert.NotNull(Keepfire.UI.ModMenu.Ins!.TopGroup?.Find<Keepfire.UI.MainBoard>());
        Assert.Empty(Keepfire.UI.ModLoad.Ins!.Pages);
        Assert.Empty(g.Errors());
    }
}
