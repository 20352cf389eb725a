/*
 * Checks the client hub: the places of its modules, the start-up chain, ticking, saving and
 * shutdown. Fakes journal their calls and can hold back a continuation or throw, which lets a test
 * steer the chain that runs Init module by module and then Ready. Saves are requests, written as
 * one file at the end of a frame, or at once on Flush, pause, quit and a scene switch. Sections
 * that no working module owns go back into the file as they were read. Most tests start through
 * GameHost.StartClient; those that need the chain half done call Create, AddModule and Init
 * themselves.
 */
using Keepfire.Core;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;
using Keepfire.Tests.Core.Fakes;

namespace Keepfire.Tests.Core;

public sealed class ClientTests
{
    // The fixed places and the save key of each; the keys are the save file's, misspellings included.
    static readonly (ModuleSlot Slot, string? Key)[] Places =
    {
        (ModuleSlot.Native, null), (ModuleSlot.Event, null), (ModuleSlot.Ads, null), (ModuleSlot.Analytcs, null),
        (ModuleSlot.Login, null), (ModuleSlot.IAP, null), (ModuleSlot.Notification, null), (ModuleSlot.WordFilter, null),
        (ModuleSlot.System, null), (ModuleSlot.Timer, null), (ModuleSlot.Game, "ModGame"), (ModuleSlot.Player, "ModPlayer"),
        (ModuleSlot.Bank, "ModBank"), (ModuleSlot.Cannon, "ModCannon"), (ModuleSlot.Enemy, null), (ModuleSlot.LeaderBoard, "LeaderBoard"),
        (ModuleSlot.Battle, "ModBattle"), (ModuleSlot.Shop, "ModShop"), (ModuleSlot.Secret, "ModSecret"), (ModuleSlot.Sign, "DailySign"),
        (ModuleSlot.LuckyTurn, "LuckyTurn"), (ModuleSlot.Toturial, "ToturialModule"), (ModuleSlot.Scan, "ModScan"),
    };

    [Fact]
    public void The_23_places_come_in_the_fixed_order()
    {
        // Enum.GetValues returns the members sorted by value, so a renumbered or added place fails
        // here. Other tests use a slot's number as an index into Places, which relies on this
        // order.
        Assert.Equal(Places.Select(p => p.Slot), Enum.GetValues<ModuleSlot>());
        Assert.Equal(Places.Select(p => p.Slot).Order(), Places.Select(p => p.Slot));
    }

    [Fact]
    public void Every_module_sits_in_its_own_place_with_its_save_key_and_a_stand_in_takes_the_place_it_names()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        // Added out of order on purpose: each takes its own place.
        var client = g.StartClient(new FakeScan(journal), new FakeLeaderBoard(journal), new FakeAds(journal));

        // 19 modules for 23 places: Analytcs, Login, IAP and Notification have none here. The list
        // holds just the modules present, in slot order, with the fakes where their slots put
        // them.
        Assert.Equal(new[] { "NativeModule", "EventModule", "FakeAds", "WordFilterModule", "SystemModule", "TimerModule", "GameModule",
            "PlayerModule", "BankModule", "CannonModule", "EnemyModule", "FakeLeaderBoard", "BattleModule", "ShopModule", "SecretModule", "DailySignModule", "LuckyTurnModule", "ToturialModule", "FakeScan" },
            client.modList.Select(m => m.GetType().Name));
        int last = -1;
        foreach (var m in client.modList)
        {
            // Strictly rising, so two modules in one place would fail as well as two in the wrong
            // order.
            Assert.True((int)m.Slot > last, m.GetType().Name + " is out of order");
            last = (int)m.Slot;
            string? key = m.ToJsonKey();
            // The slot number picks the row of Places. A null key and an empty one both mean that
            // the module saves nothing, so they are made equal before comparing.
            Assert.Equal(Places[(int)m.Slot].Key, string.IsNullOrEmpty(key) ? null : key);
        }
        Assert.Null(client.Ads); // the stand-in holds the place of the ads facade
        Assert.Same(client.Native, client.modList[0]);
        Assert.Same(client.Event, client.modList[1]);
        // Index 3 is the position in the list, not the slot: the places without a module leave no
        // gaps.
        Assert.Same(client.WordFilter, client.modList[3]);
        Assert.Same(client.Player, client.modList.Single(m => m.Slot == ModuleSlot.Player));
        // Init runs for all fakes before the first Ready, both in slot order, although Scan was
        // added first.
        Assert.Equal(new[] { "Init FakeAds", "Init FakeLeaderBoard", "Init FakeScan",
            "Ready FakeAds", "Ready FakeLeaderBoard", "Ready FakeScan" }, journal);
    }

    [Fact]
    public void A_first_start_gets_an_empty_object_and_the_first_save_holds_the_saving_modules_in_order()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        // One module has a value but an empty key, the next a key but no value. Neither may leave
        // a member in the save, which takes both.
        var silent = new RecordingModule(journal, ModuleSlot.Scan, key: "", value: new JObject { ["x"] = 1 });
        var nothing = new RecordingModule(journal, ModuleSlot.Scan, key: "ModNothing", value: null);
        var scan = new FakeScan(journal);
        var bank = new FakeLeaderBoard(journal);
        var client = g.StartClient(scan, bank, silent, nothing);

        // Starting the game writes nothing, and without a file the modules receive an empty
        // object, not null.
        Assert.False(File.Exists(g.SavePath));
        Assert.Equal(0, bank.SeenSave!.Count);
        client.Save(null);
        g.Host.Step();
        var saved = g.ReadSave();
        Assert.Equal(new[] { "ModGame", "ModPlayer", "ModBank", "ModCannon", "LeaderBoard", "ModBattle", "ModShop", "ModSecret", "DailySign", "LuckyTurn", "ToturialModule", "ModScan" }, saved.Keys);
        Assert.Equal("{\"Coin\":123456789.5}", saved["LeaderBoard"].ToJsonString());
        Assert.Equal("{\"Times\":1}", saved["ModScan"].ToJsonString());
        Assert.True(g.Logged("[客户端]开始初始化"));
        Assert.True(g.Logged("[客户端]初始化完成"));
        Assert.True(g.Logged("[Save Data]"));
    }

    [Fact]
    public void Each_module_gets_the_whole_saved_object_and_members_no_module_owns_are_kept_in_place()
    {
        // A newer build's members around the ones this build reads, written the way the game writes them;
        // "ModBattle" stands for a section of a module this build lacks (a stand-in without a save holds its place).
        const string battle = "{\"CurrentRanking\":640,\"CurrentScore\":321,\"ChangingRanking\":55,\"OnceRewardRanking\":700}";
        // The save is put in the data folder by the host's preparation step, so it is there before
        // the client starts.
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName),
            "{\"ModOld\":{\"a\":1},\"LeaderBoard\":{\"Coin\":20000001.0},\"ModBattle\":" + battle + ",\"ModNew\":[1,{\"b\":\"\\u4E2D\"},null],"
            + "\"ModScan\":{\"Times\":4},\"ModLast\":\"x\"}"));
        var journal = new List<string>();
        var bank = new FakeLeaderBoard(journal);
        var scan = new FakeScan(journal);
        var client = g.StartClient(bank, scan, new RecordingModule(journal, ModuleSlot.Battle));
        Assert.Null(client.Battle);
        // Both modules get the very same parsed object, so a change one of them made to it would
        // be seen by the other.
        Assert.Same(bank.SeenSave, scan.SeenSave);
        Assert.Equal(20000001.0, bank.SeenSave!["LeaderBoard"]["Coin"].AsDouble());
        // The fake writes back whatever Value holds, so the coin it was given is handed on here.
        bank.Value = new JObject { ["Coin"] = bank.SeenSave["LeaderBoard"]["Coin"].AsDouble() };
        // The second pass reads the file the first one wrote, which shows that the foreign
        // sections survive more than one round trip.
        for (int launch = 0; launch < 2; launch++)
        {
            client.Save(null);
            g.Host.Step();
            var saved = g.ReadSave();
            // Members read from the file keep their relative order and the new sections are fitted
            // in by slot: ModGame to ModCannon land before LeaderBoard, ModShop to ToturialModule
            // before ModScan.
            Assert.Equal(new[] { "ModOld", "ModGame", "ModPlayer", "ModBank", "ModCannon", "LeaderBoard", "ModBattle", "ModNew", "ModShop", "ModSecret", "DailySign", "LuckyTurn", "ToturialModule", "ModScan", "ModLast" },
                saved.Keys);
            // Compared as raw text, since parsing would hide a changed spelling, such as the
            // escaped character written out as itself.
            string text = File.ReadAllText(g.SavePath);
            Assert.StartsWith("{\"ModOld\":{\"a\":1},", text, StringComparison.Ordinal);
            Assert.Contains("\"ModBattle\":" + battle + ",\"ModNew\":[1,{\"b\":\"\\u4E2D\"},null],", text, StringComparison.Ordinal);
            Assert.EndsWith(",\"ModLast\":\"x\"}", text, StringComparison.Ordinal);
            // An owned section is replaced, not kept: the file came with Times 4 and the fake
            // writes 1.
            Assert.Equal("{\"Times\":1}", saved["ModScan"].ToJsonString());
            // The next launch reads what this one wrote and keeps them again.
            client.Destroy();
            // The hub is destroyed at the end of the frame, so a step must pass before the next
            // one is started.
            g.Host.Step();
            client = g.StartClient(bank = new FakeLeaderBoard(journal), new FakeScan(journal), new RecordingModule(journal, ModuleSlot.Battle));
        }
        Assert.True(g.Logged("ModOld, ModBattle, ModNew, ModLast"));

        // A build with the battle module reads the kept section as it was written.
        client.Destroy();
        g.Host.Step();
        client = g.StartClient(new FakeLeaderBoard(journal));
        Assert.Equal((640, 321, 55, 700), (client.Battle!.CurrentRanking, client.Battle.CurrentScore, client.Battle.ChangingRanking, client.Battle.OnceRewardRanking));
    }

    [Fact]
    public void A_module_that_fails_to_start_gets_no_ticks_and_its_saved_section_goes_back_as_read()
    {
        const string board = "{\"Coin\":[\"not\",\"a\",\"number\"],\"Extra\":{\"x\":1}}";
        const string scanned = "{\"Times\":9}";
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName),
            "{\"LeaderBoard\":" + board + ",\"ModScan\":" + scanned + "}"));
        var journal = new List<string>();
        // Three ways to fail: Init throws, Ready throws, and Init continues the chain first and
        // throws afterwards. The last one shows that having continued does not count as having
        // started.
        var initFails = new FakeLeaderBoard(journal) { OnInit = _ => throw new InvalidOperationException("LeaderBoard unreadable") };
        var readyFails = new FakeScan(journal) { OnReady = () => throw new InvalidOperationException("cannot hook up") };
        var tickFails = new FakeTimer(journal) { OnInit = cb => { cb(); throw new InvalidOperationException("after continuing"); } };
        var client = Client.Create();
        foreach (var m in new BaseModule[] { new FakePlayer(journal), tickFails, initFails, readyFails }) client.AddModule(m);
        // Supplies the ticks. Without this node no module would be updated and the check that the
        // timer is not ticked would prove nothing.
        new Keepfire.Engine.Core.Node("Scene").AddComponent<UpdateFix>();
        client.Init(null);
        Assert.True(g.Host.StepUntil(() => client.Inited));
        // Sorted by type name to be independent of the order in which failures were recorded:
        // FakeLeaderBoard, FakeScan, FakeTimer.
        Assert.Equal(new BaseModule[] { initFails, readyFails, tickFails }, client.FailedModules.OrderBy(m => m.GetType().Name));
        Assert.DoesNotContain("Ready FakeLeaderBoard", journal);

        journal.Clear();
        g.Host.StepFrames(3);
        // Three frames give the healthy player three ticks, so the missing timer ticks are due to
        // its failure.
        Assert.Equal(3, journal.Count(j => j == "Update FakePlayer"));
        Assert.DoesNotContain("Update FakeTimer", journal);

        // A section its module could not read goes back as read, at every save, in its place.
        initFails.Value = new JObject { ["Coin"] = 0 };
        // Both failed fakes now offer zeros. If the hub asked them for a value while saving, those
        // zeros would replace the player's saved sections.
        readyFails.Value = new JObject { ["Times"] = 0 };
        for (int i = 0; i < 2; i++)
        {
            // Changes a working module's state in each round, because a save equal to the file is
            // not written.
            client.Player.Coin += 1;
            client.Save(null);
            g.Host.Step();
            string text = File.ReadAllText(g.SavePath);
            Assert.Contains(",\"LeaderBoard\":" + board + ",", text, StringComparison.Ordinal);
            Assert.EndsWith(",\"ModScan\":" + scanned + "}", text, StringComparison.Ordinal);
        }
        // Each named once, with its module's error.
        Assert.Contains("LeaderBoard unreadable", Assert.Single(g.Errors(), e => e.Source == "FakeLeaderBoard.Init").Message);
        Assert.Contains("cannot hook up", Assert.Single(g.Errors(), e => e.Source == "FakeScan.Ready").Message);
        Assert.Contains("after continuing", Assert.Single(g.Errors(), e => e.Source == "FakeTimer.Init").Message);
    }

    [Fact]
    public void A_shop_section_this_build_cannot_read_survives_play_saves_relaunches_and_the_backup()
    {
        // One number per cannon row where the shop expects objects: the shop's Init throws on it.
        string shop = "{\"cannonInfoArray\":[" + string.Join(",", Enumerable.Range(1, 50)) + "],\"MaxUnlockBuyBuffLv\":3,\"MaxUnlockATKBuffLv\":2}";
        // The coin total is a section that loads normally, which lets the test tell progress that
        // is saved from the shop section that is only carried along.
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName),
            "{\"ModPlayer\":{\"Coin\":500.0},\"ModShop\":" + shop + "}"));
        var client = g.StartClient();
        // The shop alone is marked as failed; the other modules start as usual on the same save.
        Assert.Equal(new BaseModule[] { client.Shop }, client.FailedModules);
        Assert.Single(g.Errors(), e => e.Source == "ShopModule.Init");

        client.Player.Coin += 100;
        // Ten frames of play with the failed module in the list must neither disturb the rest nor
        // touch its kept section.
        g.Host.StepFrames(10);
        client.Save(null);
        g.Host.Step();
        Assert.Contains("\"ModShop\":" + shop, File.ReadAllText(g.SavePath), StringComparison.Ordinal);
        // 500 from the file plus the 100 earned: the kept section does not stop other progress
        // from being written.
        Assert.Equal(600.0, g.ReadSave()["ModPlayer"]["Coin"].AsDouble());

        client.Destroy();
        g.Host.Step();
        // The second launch fails on the same shop section again, so the text must be carried over
        // from a file this build wrote itself.
        client = g.StartClient();
        Assert.Equal(600.0, client.Player.Coin);
        client.Save(null);
        g.Host.Step();
        Assert.Contains("\"ModShop\":" + shop, File.ReadAllText(g.SavePath), StringComparison.Ordinal);
        // The backup must hold the section too, otherwise recovering from it would lose the shop
        // data.
        Assert.Contains("\"ModShop\":" + shop, File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Save_does_nothing_before_the_hub_is_initialised_or_while_a_scene_loads()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        Action? waiting = null;
        // Keeps the continuation instead of calling it, which holds start-up open at the ads
        // module until the test lets it go.
        var ads = new FakeAds(journal) { OnInit = cb => waiting = cb };
        g.Engine.Scenes.Register("Battle", _ => new Keepfire.Engine.Core.Node("Field"));
        var client = Client.Create();
        client.AddModule(ads);
        client.Init(null);
        client.Save(null);
        g.Host.StepFrames(3);
        Assert.NotNull(waiting);
        client.Save(null); // modules still initialising
        // The request is dropped, not put off: no change is pending, and finishing start-up later
        // does not bring a file into being.
        Assert.False(client.HasUnsavedChanges);
        g.Host.Step();
        Assert.False(File.Exists(g.SavePath));
        // Continuing runs the rest of the chain inside this call, so the hub is initialised
        // without another frame.
        waiting!();
        Assert.True(client.Inited);

        // A switch writes pending changes at once, but none are pending here, so no file appears.
        Assert.True(client.Game.ChangeScene(Keepfire.Combat.GameMode.Battle));
        client.Save(null);
        Assert.False(client.HasUnsavedChanges);
        Assert.True(g.Host.StepUntil(() => !client.Game.IsLoadingScene, 10));
        // Still no file after loading has ended, so the request made during the load was not
        // remembered; a new one is needed.
        Assert.False(File.Exists(g.SavePath));
        client.Save(null);
        g.Host.Step();
        Assert.True(File.Exists(g.SavePath));
    }

    /// <summary>
    /// Passes Unity-style OnDestroy on to a delegate, which lets a test ask for a save from the
    /// late part of a frame where deferred destroys run.
    /// </summary>
    sealed class OnDestroyHook : Keepfire.Engine.Core.Behaviour
    {
        public Action? Gone;
        protected override void OnDestroy() => Gone?.Invoke();
    }

    [Fact]
    public void The_changes_of_a_frame_make_one_save_at_its_end_and_pause_quit_and_a_scene_switch_write_at_once()
    {
        using var g = new GameHost();
        g.Engine.Scenes.Register("Battle", _ => new Keepfire.Engine.Core.Node("Field"));
        var board = new FakeLeaderBoard(new List<string>());
        var client = g.StartClient(board);
        long saves = client.SaveStats.Count;
        // Reads the value from the file itself, so it tells what has reached the disk and not what
        // the module holds.
        string Saved() => g.ReadSave()["LeaderBoard"]["Coin"].ToJsonString();
        // Changes the module's value and asks for a save in one go; the request alone writes
        // nothing yet.
        void Change(int coin)
        {
            board.Value = new JObject { ["Coin"] = coin };
            client.Save(null);
        }

        // Three changes in one frame: the file gets the last value, 3, with one write, while the
        // statistics count three requests.
        for (int coin = 1; coin <= 3; coin++) Change(coin);
        Assert.False(File.Exists(g.SavePath));
        g.Host.Step();
        Assert.Equal("3", Saved());
        Assert.Equal(saves + 1, client.SaveStats.Count);
        Assert.Equal(3, client.SaveStats.Requests);
        g.Host.StepFrames(3);
        Assert.Equal(saves + 1, client.SaveStats.Count); // nothing changed, nothing written

        // A change made as late as a deferred destroy is on disk by the end of that frame.
        var doomed = new Keepfire.Engine.Core.Node("Doomed").AddComponent<OnDestroyHook>();
        doomed.Gone = () => Change(4);
        // The node is destroyed later in the frame, so its change to 4 comes after the ordinary
        // updates and must still be caught by that frame's save.
        doomed.Node.Destroy();
        g.Host.Step();
        Assert.Equal("4", Saved());

        Change(5);
        client.Flush();
        Assert.Equal("5", Saved());
        // Nothing is pending now, so this Flush writes nothing. The writes so far are those of 3,
        // 4 and 5, hence saves + 3.
        client.Flush();
        Assert.Equal(saves + 3, client.SaveStats.Count);

        Change(6);
        // Pausing writes without a step; the game may not get another frame.
        g.Engine.Pause();
        Assert.Equal("6", Saved());
        g.Engine.Resume();

        Change(7);
        // The pending 7 must be on disk when ChangeScene returns, because saves asked for during
        // the load are dropped.
        Assert.True(client.Game.ChangeScene(Keepfire.Combat.GameMode.Battle));
        Assert.Equal("7", Saved());
        Assert.True(g.Host.StepUntil(() => !client.Game.IsLoadingScene, 10));

        Change(8);
        g.Engine.Quit();
        Assert.Equal("8", Saved());
        // One write for each of the values 3 to 8 makes six. Resume, the idle frames and the
        // second Flush added none.
        Assert.Equal(saves + 6, client.SaveStats.Count);
        Assert.False(client.HasUnsavedChanges);
    }

    [Fact]
    public void The_chain_waits_for_each_continuation_runs_it_once_and_survives_a_module_that_throws()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        Action? later = null;
        // Three awkward modules: the ads fake holds its continuation back, the game fake calls it
        // twice, and the player fake throws without calling it.
        var ads = new FakeAds(journal) { OnInit = cb => later = cb };
        var twice = new FakeGame(journal) { OnInit = cb => { cb(); cb(); } };
        var thrower = new FakePlayer(journal) { OnInit = _ => throw new InvalidOperationException("broken module") };
        var scan = new FakeScan(journal);
        // Starts as an exception so that a null afterwards proves the callback ran and reported no
        // error.
        Exception? doneWith = new("not called");
        int doneCalls = 0;

        var client = Client.Create();
        foreach (var m in new BaseModule[] { ads, twice, thrower, scan }) client.AddModule(m);
        client.Init(ex => { doneWith = ex; doneCalls++; });
        // Five frames change nothing: the next module is not begun until the ads module continues.
        g.Host.StepFrames(5);
        Assert.Equal(new[] { "Init FakeAds" }, journal);
        Assert.False(client.Inited);

        later!();
        // The second call must have no effect. Otherwise the modules behind it would start twice
        // and the journal or doneCalls would show it.
        later!();
        Assert.True(client.Inited);
        Assert.Equal(1, doneCalls);
        Assert.Null(doneWith);
        // The module that failed to start is not hooked up to the others.
        Assert.Equal(new[] { "Init FakeAds", "Init FakeGame", "Init FakePlayer", "Init FakeScan",
            "Ready FakeAds", "Ready FakeGame", "Ready FakeScan" }, journal);
        Assert.Contains(g.Errors(), e => e.Message.Contains("broken module") && e.Source == "FakePlayer.Init");
    }

    [Fact]
    public void The_tick_runs_player_game_and_timer_in_that_order_only_while_initialised()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        var client = Client.Create();
        // Slot order would give Timer, Game, Player. Ticks run the other way round, so the
        // expected order can come neither from the slots nor from the order of adding.
        foreach (var m in new BaseModule[] { new FakeTimer(journal), new FakeGame(journal), new FakePlayer(journal) }) client.AddModule(m);
        new Keepfire.Engine.Core.Node("Scene").AddComponent<UpdateFix>();
        client.Init(null);
        // One frame is not enough to start up, and modules get no tick until the whole hub is
        // ready.
        g.Host.Step();
        Assert.DoesNotContain(journal, j => j.StartsWith("Update", StringComparison.Ordinal));
        Assert.True(g.Host.StepUntil(() => client.Inited));
        journal.Clear();
        g.Host.Step();
        Assert.Equal(new[] { "Update FakePlayer", "Update FakeGame", "Update FakeTimer" }, journal);
    }

    [Fact]
    public void Destroying_the_hub_destroys_every_module_in_order_and_clears_Ins()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        // Both fakes report their destruction; the hub must reach them in slot order, Ads before
        // Scan.
        var client = g.StartClient(new FakeAds(journal), new FakeScan(journal));
        Assert.Same(client, Client.Ins);
        journal.Clear();
        client.Destroy();
        Assert.Same(client, Client.Ins); // destroyed at the end of the frame
        // The frame's end carries out the destroy: Ins becomes null, IsInited falls and the
        // modules are told.
        g.Host.Step();
        Assert.Null(Client.Ins);
        Assert.False(Client.IsInited);
        Assert.Equal(new[] { "Destroy FakeAds", "Destroy FakeScan" }, journal);
    }

    [Fact]
    public void RestartGame_destroys_everything_and_loads_the_main_scene()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        bool built = false;
        g.Engine.Scenes.Register(Client.MainSceneName, _ => built = true);
        // A node unrelated to the client, to show that a restart removes everything and not just
        // the hub.
        var leftover = new Keepfire.Engine.Core.Node("Leftover");
        var client = g.StartClient(new FakeTimer(journal));
        // Would go on ticking the timer if it outlived the restart; the last check looks for such
        // a tick.
        new Keepfire.Engine.Core.Node("Ticker").AddComponent<UpdateFix>();
        journal.Clear();
        // Takes effect within the call, unlike Destroy: the hub and the leftover node are gone
        // before a frame has passed. The main scene is checked after some frames have run.
        client.RestartGame();
        Assert.Null(Client.Ins);
        Assert.True(leftover.IsDestroyed);
        Assert.Equal(new[] { "Destroy FakeTimer" }, journal);
        g.Host.StepFrames(3);
        Assert.True(built);
        Assert.DoesNotContain("Update FakeTimer", journal);
    }

    [Fact]
    public void The_loading_overlay_shows_only_when_its_template_is_registered()
    {
        // Two separate hosts, one after the other, so the first runs without the template that the
        // second registers.
        using (var g = new GameHost())
        {
            var client = g.StartClient();
            Assert.Null(client.LoadBoard);
        }
        using (var g = new GameHost())
        {
            g.Engine.Resources.RegisterTemplate(Client.LoadBoardPath, parent => new Keepfire.Engine.Core.Node("LoadBoard", parent));
            var client = g.StartClient();
            Assert.NotNull(client.LoadBoard);
            Assert.Equal("LoadBoard", client.LoadBoard!.Name);
        }
    }

    [Fact]
    public void A_failed_save_is_logged_as_an_error_and_leaves_the_old_file()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        var player = new FakePlayer(journal);
        var client = g.StartClient(player);
        client.Save(null);
        // Puts a good file on disk at once, as the state that must survive the failure.
        client.Flush();
        string before = File.ReadAllText(g.SavePath);
        // The count of success messages so far; a failed write must not add one.
        int infos = g.Engine.Logger.Entries().Count(e => e.Message == "[Save Data]");
        try
        {
            // A folder where the temporary file should go makes the write fail (file modes do not stop root).
            // A state the file does not hold yet: an unchanged one is not written at all.
            client.Player.Coin += 1;
            // Has to match the name the save code gives its temporary file, process id included.
            // Otherwise the folder would block nothing and the save would succeed.
            string tmpName = Path.Combine(g.DataFolder, "." + SaveDataFile.FileName + "." + Environment.ProcessId + ".tmp");
            Directory.CreateDirectory(tmpName);
            // A file inside keeps the folder from being empty, so it cannot be removed or replaced
            // like an empty one.
            File.WriteAllText(Path.Combine(tmpName, "keep"), "x");
            client.Save(null);
            client.Flush();
        }
        finally { Directory.Delete(Path.Combine(g.DataFolder, "." + SaveDataFile.FileName + "." + Environment.ProcessId + ".tmp"), true); }
        // The new text goes to the temporary file first, so a write that fails there leaves the
        // previous save as it was.
        Assert.Equal(before, File.ReadAllText(g.SavePath));
        Assert.Equal(infos, g.Engine.Logger.Entries().Count(e => e.Message == "[Save Data]"));
        Assert.Contains(g.Errors(), e => e.Message.StartsWith("[Save Data]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for a deleted file. The others are cut-off JSON, an array instead of an object,
    /// and valid JSON whose Misc.Values has the wrong shape, which is reported as damaged just like
    /// the cut-off text.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{\"Misc\":", "is damaged")]
    [InlineData("[1,2]", "holds no JSON object")]
    [InlineData("{\"Misc\":{\"Values\":[]}}", "is damaged")]
    public void Missing_or_damaged_tables_stop_start_up_on_an_error_screen_that_names_the_file(string? data, string problem)
    {
        // The tables are spoiled in a private copy of the assets, removed again in finally.
        string assets = Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameHost.CopyOfAssets(assets);
            string dataFile = Path.Combine(assets, "Data.json");
            if (data is null) File.Delete(dataFile);
            else File.WriteAllText(dataFile, data);
            using var g = new GameHost(assets);
            var client = g.StartClient();
            // StartClient returns, but the hub must not count as initialised, and the reason must
            // be available in StartupError.
            Assert.False(client.Inited);
            Assert.Contains(problem, client.StartupError);
            Assert.Contains("Data.json", client.StartupError);
            // The screen hangs in the persistent scene and is found by its node name.
            var screen = g.Engine.Scenes.Persistent.Find(StartupErrorScreen.NodeName);
            Assert.NotNull(screen);
            var texts = new List<Keepfire.Engine.Rendering.Label>();
            screen!.GetComponents(texts);
            Assert.Contains(texts, l => l.Text.Contains("Data.json", StringComparison.Ordinal));
            // Long messages must be broken into lines of at most 42 characters; the loop over all
            // labels catches a single one that is too long.
            Assert.All(texts, l => Assert.True(l.Text.Length <= 42, "line too long for the screen: " + l.Text));
            // A start that ends on the error screen must not create a save file.
            Assert.False(File.Exists(g.SavePath));
        }
        finally { Directory.Delete(assets, true); }
    }
}
