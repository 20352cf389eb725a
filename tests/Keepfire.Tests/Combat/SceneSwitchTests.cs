/*
 * Drives GameModule.ChangeScene one frame at a time on a test host and checks what a switch does,
 * in which order, and what it refuses. A typical test builds a Switching, asks for a mode, steps
 * the host until IsLoadingScene falls and then reads the journal, which the scene builders and the
 * screen hooks write into one shared list. The tests with a bare BoardFixture cover a scene that
 * was not registered and the real menu stack. The loading flag is the thread through it all: saves
 * and further switches are turned away while it is up.
 */
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.Tests.Board;
using Keepfire.Tests.UI;
using Keepfire.UI;

namespace Keepfire.Tests.Combat;

/// <summary>The scene switch as every flow uses it, on stand-in scenes "Main", "Battle", "Secret" and "Empty".</summary>
public sealed class SceneSwitchTests
{
    /// <summary>
    /// Joins a board fixture with four small registered scenes and with screen hooks that write to
    /// Journal instead of opening pages. Scene builds and screen calls land in the same list, so
    /// one comparison checks their order across both.
    /// </summary>
    sealed class Switching : IDisposable
    {
        public readonly BoardFixture F = new();
        public readonly List<string> Journal = new();
        public readonly Dictionary<string, int> Built = new();

        public Switching()
        {
            // The builder runs when its scene is loaded, not at registration, so Built counts real
            // loads and a name is missing until its first load.
            foreach (var name in new[] { "Main", "Battle", "Secret", "Empty" })
                F.G.Engine.Scenes.Register(name, _ =>
                {
                    Built[name] = Built.GetValueOrDefault(name) + 1;
                    Journal.Add("built " + name);
                    new Node(name + "Root").AddComponent<UpdateFix>();
                });
            // Gives pool.Spawn("Enemy", ...) a template to build from; without it the spawns in
            // the pool test would have nothing to make.
            F.G.Engine.Resources.RegisterTemplate("Pool/Enemy", parent => new Node("Enemy", parent));
            var s = Game.Screens;
            s.ShowLoading = () => Journal.Add("loading shown" + State);
            s.CloseLoading = () => Journal.Add("loading closed" + State);
            s.CloseAllMenus = () => Journal.Add("menus closed" + State);
            s.ShowBoard = mode => Journal.Add("board " + mode + State);
        }

        public GameModule Game => F.Client.Game;
        /// <summary>
        /// Read anew at each hook call, so an entry freezes the flag and the time scale of that
        /// moment, such as " (loading=True, scale=1)".
        /// </summary>
        string State => " (loading=" + Game.IsLoadingScene + ", scale=" + F.G.Engine.Time.TimeScale + ")";

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Main_to_Battle_to_Main_raises_the_flag_stops_time_clears_the_pool_and_writes_no_save_while_loading()
    {
        using var s = new Switching();
        var g = s.F.G;
        var client = s.F.Client;
        var pool = GameManager.Ins!.Pool;

        // A first switch to Main gives the test a settled start; its entries are thrown away by
        // the Clear below.
        Assert.True(s.Game.ChangeScene(GameMode.Normal));
        Assert.True(g.Host.StepUntil(() => !s.Game.IsLoadingScene, 10));
        // Save is a request that is written at the end of the frame, so the host must step before
        // the file can be read as the baseline.
        client.Save(null);
        g.Host.Step();
        string before = File.ReadAllText(g.SavePath);
        // These two stay referenced after the switch, which lets the test see that clearing the
        // pool also made them inactive and did not merely forget them.
        var enemies = new[] { pool.Spawn("Enemy", null, null)!, pool.Spawn("Enemy", null, null)! };
        s.Journal.Clear();

        foreach (var (mode, scene) in new[] { (GameMode.Battle, "Battle"), (GameMode.Normal, "Main") })
        {
            Assert.True(s.Game.ChangeScene(mode));
            Assert.Equal(mode, s.Game.Mode);
            Assert.True(s.Game.IsLoadingScene);
            // Checked before a single frame has run: mode, flag, stopped time and emptied pool are
            // all in place when ChangeScene returns.
            Assert.Equal(0f, g.Engine.Time.TimeScale);
            Assert.Empty(pool.AllPools);
            Assert.All(enemies, e => Assert.False(e.ActiveSelf));

            int frames = 0;
            while (s.Game.IsLoadingScene)
            {
                Assert.Equal(0f, g.Engine.Time.TimeScale);
                // Neither an explicit save nor a diamond change (which always saves) reaches the file.
                client.Save(null);
                // The added diamond also makes the state differ from the file. A write that
                // slipped through would therefore change the text, and the save after loading is
                // sure to differ from the baseline.
                client.Player.GetDiamond(1);
                g.Host.Step();
                Assert.Equal(before, File.ReadAllText(g.SavePath));
                // Bounds the loop: the assertion fails on the tenth frame instead of letting a
                // stuck load hang the test run.
                Assert.True(++frames < 10, "the scene never finished loading");
            }
            Assert.Equal(1f, g.Engine.Time.TimeScale);
            Assert.Equal(scene + "Root", Assert.Single(g.Engine.Scenes.Active.Roots).Name);
            client.Save(null);
            g.Host.Step();
            Assert.NotEqual(before, File.ReadAllText(g.SavePath));
            // The second switch is measured against the file as it is now, and needs a freshly
            // spawned enemy because the first switch emptied the pool.
            before = File.ReadAllText(g.SavePath);
            enemies = new[] { pool.Spawn("Enemy", null, null)! };
        }

        // Five entries per switch. The page opens while the scale is still 1, so time stops after
        // it is shown; the scale is back to 1 before the menus close, yet the flag stays up until
        // the page has been closed.
        Assert.Equal(new[]
        {
            "loading shown (loading=True, scale=1)", "built Battle",
            "menus closed (loading=True, scale=1)", "board Battle (loading=True, scale=1)", "loading closed (loading=True, scale=1)",
            "loading shown (loading=True, scale=1)", "built Main",
            "menus closed (loading=True, scale=1)", "board Normal (loading=True, scale=1)", "loading closed (loading=True, scale=1)",
        }, s.Journal);
    }

    [Fact]
    public void A_switch_asked_while_another_runs_is_ignored()
    {
        using var s = new Switching();
        Assert.True(s.Game.ChangeScene(GameMode.Battle));
        Assert.False(s.Game.ChangeScene(GameMode.Secret));
        Assert.False(s.Game.ChangeScene(GameMode.Normal, showLoading: false));
        // Refused requests must not leave their mode behind: after asking for Secret and Normal
        // the mode is still Battle.
        Assert.Equal(GameMode.Battle, s.Game.Mode);
        Assert.True(s.F.G.Host.StepUntil(() => !s.Game.IsLoadingScene, 10));
        // Three more frames give a request that was queued rather than dropped the time to show
        // itself.
        s.F.G.Host.StepFrames(3);
        // Battle was built once and no other name is present, so neither refused scene was loaded.
        Assert.Equal(new Dictionary<string, int> { ["Battle"] = 1 }, s.Built);
        Assert.Single(s.Journal, j => j.StartsWith("board", StringComparison.Ordinal));

        Assert.True(s.Game.ChangeScene(GameMode.Normal)); // once it is over, the next one goes
    }

    [Fact]
    public void A_retried_secret_level_passes_through_Empty_with_the_flag_up_all_the_way()
    {
        using var s = new Switching();
        var g = s.F.G;
        Assert.True(s.Game.ChangeScene(GameMode.Secret, throughEmpty: true));
        // Stops halfway, once Empty is built and before Secret is finished, to look at the state
        // between the two loads.
        Assert.True(g.Host.StepUntil(() => s.Built.ContainsKey("Empty"), 10));
        Assert.True(s.Game.IsLoadingScene);
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.True(g.Host.StepUntil(() => !s.Game.IsLoadingScene, 10));
        // Cutting at " (" drops the state suffix: "board Secret (loading=...)" becomes "board
        // Secret", while "built Empty" has no suffix and stays whole. Only one loading page is
        // shown for the two scene loads.
        Assert.Equal(new[] { "loading shown", "built Empty", "built Secret", "menus closed", "board Secret", "loading closed" },
            s.Journal.Select(j => j.Split(" (")[0]));
    }

    [Fact]
    public void Without_the_loading_page_the_switch_neither_opens_nor_closes_one()
    {
        using var s = new Switching();
        Assert.True(s.Game.ChangeScene(GameMode.Battle, showLoading: false));
        Assert.True(s.F.G.Host.StepUntil(() => !s.Game.IsLoadingScene, 10));
        Assert.Equal(new[] { "built Battle", "menus closed", "board Battle" }, s.Journal.Select(j => j.Split(" (")[0]));
    }

    [Fact]
    public void A_switch_to_a_scene_that_does_not_exist_changes_nothing()
    {
        // A bare fixture registers no Battle scene here, so the request fails before the mode, the
        // flag or the time scale is touched, and leaves a log entry.
        using var f = new BoardFixture();
        Assert.False(f.Client.Game.ChangeScene(GameMode.Battle));
        Assert.False(f.Client.Game.IsLoadingScene);
        Assert.Equal(GameMode.Normal, f.Client.Game.Mode);
        Assert.Equal(1f, f.G.Engine.Time.TimeScale);
        Assert.True(f.G.Logged("no scene Battle"));
    }

    [Fact]
    public void A_delayed_action_waits_game_seconds_and_goes_with_its_scene()
    {
        using var s = new Switching();
        var g = s.F.G;
        int ran = 0;
        Utility.Delay(1.1f, () => ran++);
        // With the scale at 0, five one-second frames add no game time. At scale 1, two such
        // frames make 2 seconds, which passes the 1.1 second delay.
        g.Engine.Time.TimeScale = 0;
        g.Host.StepFrames(5, 1);
        Assert.Equal(0, ran);
        g.Engine.Time.TimeScale = 1;
        g.Host.StepFrames(2, 1);
        Assert.Equal(1, ran);

        // This second delay is still pending when the scene changes. Three further seconds would
        // be enough for it to run, so a count that stays at 1 shows it was dropped with the old
        // scene.
        Utility.Delay(1.1f, () => ran++);
        Assert.True(s.Game.ChangeScene(GameMode.Battle, showLoading: false));
        Assert.True(g.Host.StepUntil(() => !s.Game.IsLoadingScene, 10));
        g.Host.StepFrames(3, 1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void With_the_UI_stack_the_switch_closes_every_menu_group_before_the_new_board_covers_the_screen()
    {
        using var f = new BoardFixture();
        var g = f.G;
        var log = new List<string>();
        // Each template carries a Recorder that writes "label:event" into the same log as the
        // scene builder, which puts page events and the scene load in one sequence.
        foreach (var (path, label) in new[] { (UIPaths.MainBoard, "main"), (UIPaths.BattleBoard, "battle"), ("Test/Dialog", "dialog") })
            g.Engine.Resources.RegisterTemplate(path, p =>
            {
                var rt = RectTransform.Create(label, p);
                rt.Node.AddComponent(new Recorder { Label = label, Log = log });
                return rt.Node;
            });
        g.Engine.Scenes.Register("Battle", _ => log.Add("scene Battle"));
        Keepfire.UI.UI.Create();
        g.Host.Step();
        var menu = ModMenu.Ins!;
        // Main is opened as a cover and the dialog as an overlay, which leaves more than one group
        // to close. The log is then cleared so that the opening events do not count.
        menu.Cover(new[] { UIPaths.MainBoard }, false);
        menu.Overlay(new[] { UITemplates.AlphaBGBlock, "Test/Dialog" });
        log.Clear();

        Assert.True(f.Client.Game.ChangeScene(GameMode.Battle));
        Assert.Single(ModLoad.Ins!.Pages); // the loading page is up
        Assert.True(g.Host.StepUntil(() => !f.Client.Game.IsLoadingScene, 10));

        // The new scene is built first, then the groups close from the top down, dialog before
        // main, and the battle board is shown last.
        Assert.Equal(new[] { "scene Battle", "dialog:Close", "main:Close", "battle:Show" }, log);
        Assert.Equal("battle", Assert.Single(Assert.Single(menu.Pages).Groups).Items[0].Instance.Name);
        Assert.Empty(ModLoad.Ins!.Pages);
    }
}
