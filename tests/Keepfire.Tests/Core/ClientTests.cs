using Keepfire.Core;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;
using Keepfire.Tests.Core.Fakes;
using TimerModule = Keepfire.Tests.Core.Fakes.TimerModule;

namespace Keepfire.Tests.Core;

public sealed class ClientTests
{
    [Fact]
    public void The_module_table_has_all_23_places_in_the_fixed_order()
    {
        Assert.Equal(new[]
        {
            "NativeModule", "EventModule", "AdsModule", "AnalytcsModule", "LoginModule", "IAPModule", "NotificationModule",
            "WordFilterModule", "SystemModule", "TimerModule", "GameModule", "PlayerModule", "BankModule", "CannonModule",
            "EnemyModule", "LeaderBoardModule", "BattleModule", "ShopModule", "SecretModule", "DailySignModule",
            "LuckyTurnModule", "ToturialModule", "ScanModule",
        }, Client.ModuleOrder);
        Assert.Equal(23, Client.ModuleSaveKeys.Length);
        Assert.Equal(new[] { "ModGame", "ModPlayer", "ModBank", "ModCannon", "LeaderBoard", "ModBattle", "ModShop", "ModSecret",
            "DailySign", "LuckyTurn", "ToturialModule", "ModScan" }, Client.ModuleSaveKeys.Where(k => k is not null));
    }

    [Fact]
    public void The_modules_that_exist_sit_in_their_places_with_their_save_keys()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        // Added out of order on purpose: each takes its own place.
        var client = g.StartClient(new ScanModule(journal), new LeaderBoardModule(journal), new AdsModule(journal));

        var names = client.modList.Select(m => m.GetType().Name).ToList();
        Assert.Equal(new[] { "NativeModule", "EventModule", "AdsModule", "WordFilterModule", "SystemModule", "TimerModule", "GameModule",
            "PlayerModule", "BankModule", "CannonModule", "EnemyModule", "LeaderBoardModule", "ShopModule", "ScanModule" }, names);
        int last = -1;
        foreach (var m in client.modList)
        {
            int slot = Client.SlotOf(m);
            Assert.True(slot > last, m.GetType().Name + " is out of order");
            last = slot;
            string? expected = Client.ModuleSaveKeys[slot];
            string? key = m.ToJsonKey();
            Assert.Equal(expected, string.IsNullOrEmpty(key) ? null : key);
        }
        Assert.Same(client.Native, client.modList[0]);
        Assert.Same(client.Event, client.modList[1]);
        Assert.Same(client.WordFilter, client.modList[3]);
        Assert.Equal(new[] { "Init AdsModule", "Init LeaderBoardModule", "Init ScanModule",
            "Ready AdsModule", "Ready LeaderBoardModule", "Ready ScanModule" }, journal);
    }

    [Fact]
    public void A_first_start_gets_an_empty_object_and_the_first_save_holds_the_saving_modules_in_order()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        var silent = new RecordingModule(journal, key: "", value: new JObject { ["x"] = 1 });
        var nothing = new RecordingModule(journal, key: "ModNothing", value: null);
        var scan = new ScanModule(journal);
        var bank = new LeaderBoardModule(journal);
        var client = g.StartClient(scan, bank, silent, nothing);

        Assert.False(File.Exists(g.SavePath));
        Assert.Equal(0, bank.SeenSave!.Count);
        client.Save(null);
        var saved = g.ReadSave();
        Assert.Equal(new[] { "ModGame", "ModPlayer", "ModBank", "ModCannon", "LeaderBoard", "ModShop", "ModScan" }, saved.Keys);
        Assert.Equal("{\"Coin\":123456789.5}", saved["LeaderBoard"].ToJsonString());
        Assert.Equal("{\"Times\":1}", saved["ModScan"].ToJsonString());
        Assert.True(g.Logged("[客户端]开始初始化"));
        Assert.True(g.Logged("[客户端]初始化完成"));
        Assert.True(g.Logged("[Save Data]"));
    }

    [Fact]
    public void Each_module_gets_the_whole_saved_object_and_members_no_module_owns_are_kept_in_place()
    {
        // A newer build's members around the ones this build reads, written the way the game writes them.
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName),
            "{\"ModOld\":{\"a\":1},\"LeaderBoard\":{\"Coin\":20000001.0},\"ModNew\":[1,{\"b\":\"\\u4E2D\"},null],"
            + "\"ModScan\":{\"Times\":4},\"ModLast\":\"x\"}"));
        var journal = new List<string>();
        var bank = new LeaderBoardModule(journal);
        var scan = new ScanModule(journal);
        var client = g.StartClient(bank, scan);
        Assert.Same(bank.SeenSave, scan.SeenSave);
        Assert.Equal(20000001.0, bank.SeenSave!["LeaderBoard"]["Coin"].AsDouble());
        bank.Value = new JObject { ["Coin"] = bank.SeenSave["LeaderBoard"]["Coin"].AsDouble() };
        for (int launch = 0; launch < 2; launch++)
        {
            client.Save(null);
            var saved = g.ReadSave();
            Assert.Equal(new[] { "ModOld", "ModGame", "ModPlayer", "ModBank", "ModCannon", "LeaderBoard", "ModNew", "ModShop", "ModScan", "ModLast" },
                saved.Keys);
            string text = File.ReadAllText(g.SavePath);
            Assert.StartsWith("{\"ModOld\":{\"a\":1},", text, StringComparison.Ordinal);
            Assert.Contains("\"ModNew\":[1,{\"b\":\"\\u4E2D\"},null],", text, StringComparison.Ordinal);
            Assert.EndsWith(",\"ModLast\":\"x\"}", text, StringComparison.Ordinal);
            Assert.Equal("{\"Times\":1}", saved["ModScan"].ToJsonString());
            // The next launch reads what this one wrote and keeps them again.
            client.Destroy();
            g.Host.Step();
            client = g.StartClient(bank = new LeaderBoardModule(journal), new ScanModule(journal));
        }
        Assert.True(g.Logged("ModOld, ModNew, ModLast"));
    }

    [Fact]
    public void A_module_that_fails_to_start_gets_no_ticks_and_its_saved_section_goes_back_as_read()
    {
        const string board = "{\"Coin\":[\"not\",\"a\",\"number\"],\"Extra\":{\"x\":1}}";
        const string scanned = "{\"Times\":9}";
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName),
            "{\"LeaderBoard\":" + board + ",\"ModScan\":" + scanned + "}"));
        var journal = new List<string>();
        var initFails = new LeaderBoardModule(journal) { OnInit = _ => throw new InvalidOperationException("LeaderBoard unreadable") };
        var readyFails = new ScanModule(journal) { OnReady = () => throw new InvalidOperationException("cannot hook up") };
        var tickFails = new TimerModule(journal) { OnInit = cb => { cb(); throw new InvalidOperationException("after continuing"); } };
        var client = Client.Create();
        foreach (var m in new BaseModule[] { new PlayerModule(journal), tickFails, initFails, readyFails }) client.AddModule(m);
        new Keepfire.Engine.Core.Node("Scene").AddComponent<UpdateFix>();
        client.Init(null);
        Assert.True(g.Host.StepUntil(() => client.Inited));
        Assert.Equal(new BaseModule[] { initFails, readyFails, tickFails }, client.FailedModules.OrderBy(m => m.GetType().Name));
        Assert.DoesNotContain("Ready LeaderBoardModule", journal);

        journal.Clear();
        g.Host.StepFrames(3);
        Assert.Equal(3, journal.Count(j => j == "Update PlayerModule"));
        Assert.DoesNotContain("Update TimerModule", journal);

        // A section its module could not read goes back as read, at every save, in its place.
        initFails.Value = new JObject { ["Coin"] = 0 };
        readyFails.Value = new JObject { ["Times"] = 0 };
        for (int i = 0; i < 2; i++)
        {
            client.Player.Coin += 1;
            client.Save(null);
            string text = File.ReadAllText(g.SavePath);
            Assert.Contains(",\"LeaderBoard\":" + board + ",", text, StringComparison.Ordinal);
            Assert.EndsWith(",\"ModScan\":" + scanned + "}", text, StringComparison.Ordinal);
        }
        // Each named once, with its module's error.
        Assert.Contains("LeaderBoard unreadable", Assert.Single(g.Errors(), e => e.Source == "LeaderBoardModule.Init").Message);
        Assert.Contains("cannot hook up", Assert.Single(g.Errors(), e => e.Source == "ScanModule.Ready").Message);
        Assert.Contains("after continuing", Assert.Single(g.Errors(), e => e.Source == "TimerModule.Init").Message);
    }

    [Fact]
    public void A_shop_section_this_build_cannot_read_survives_play_saves_relaunches_and_the_backup()
    {
        // One number per cannon row where the shop expects objects: the shop's Init throws on it.
        string shop = "{\"cannonInfoArray\":[" + string.Join(",", Enumerable.Range(1, 50)) + "],\"MaxUnlockBuyBuffLv\":3,\"MaxUnlockATKBuffLv\":2}";
        using var g = new GameHost(prepareData: dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName),
            "{\"ModPlayer\":{\"Coin\":500.0},\"ModShop\":" + shop + "}"));
        var client = g.StartClient();
        Assert.Equal(new BaseModule[] { client.Shop }, client.FailedModules);
        Assert.Single(g.Errors(), e => e.Source == "ShopModule.Init");

        client.Player.Coin += 100;
        g.Host.StepFrames(10);
        client.Save(null);
        Assert.Contains("\"ModShop\":" + shop, File.ReadAllText(g.SavePath), StringComparison.Ordinal);
        Assert.Equal(600.0, g.ReadSave()["ModPlayer"]["Coin"].AsDouble());

        client.Destroy();
        g.Host.Step();
        client = g.StartClient();
        Assert.Equal(600.0, client.Player.Coin);
        client.Save(null);
        Assert.Contains("\"ModShop\":" + shop, File.ReadAllText(g.SavePath), StringComparison.Ordinal);
        Assert.Contains("\"ModShop\":" + shop, File.ReadAllText(Path.Combine(g.DataFolder, SaveDataFile.BackupName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Save_does_nothing_before_the_hub_is_initialised_or_while_a_scene_loads()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        Action? waiting = null;
        var ads = new AdsModule(journal) { OnInit = cb => waiting = cb };
        g.Engine.Scenes.Register("Battle", _ => new Keepfire.Engine.Core.Node("Field"));
        var client = Client.Create();
        client.AddModule(ads);
        client.Init(null);
        client.Save(null);
        g.Host.StepFrames(3);
        Assert.NotNull(waiting);
        client.Save(null); // modules still initialising
        Assert.False(File.Exists(g.SavePath));
        waiting!();
        Assert.True(client.Inited);

        Assert.True(client.Game.ChangeScene(Keepfire.Combat.GameMode.Battle));
        client.Save(null);
        Assert.False(File.Exists(g.SavePath));
        Assert.True(g.Host.StepUntil(() => !client.Game.IsLoadingScene, 10));
        client.Save(null);
        Assert.True(File.Exists(g.SavePath));
    }

    [Fact]
    public void The_chain_waits_for_each_continuation_runs_it_once_and_survives_a_module_that_throws()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        Action? later = null;
        var ads = new AdsModule(journal) { OnInit = cb => later = cb };
        var twice = new GameModule(journal) { OnInit = cb => { cb(); cb(); } };
        var thrower = new PlayerModule(journal) { OnInit = _ => throw new InvalidOperationException("broken module") };
        var scan = new ScanModule(journal);
        Exception? doneWith = new("not called");
        int doneCalls = 0;

        var client = Client.Create();
        foreach (var m in new BaseModule[] { ads, twice, thrower, scan }) client.AddModule(m);
        client.Init(ex => { doneWith = ex; doneCalls++; });
        g.Host.StepFrames(5);
        Assert.Equal(new[] { "Init AdsModule" }, journal);
        Assert.False(client.Inited);

        later!();
        later!();
        Assert.True(client.Inited);
        Assert.Equal(1, doneCalls);
        Assert.Null(doneWith);
        // The module that failed to start is not hooked up to the others.
        Assert.Equal(new[] { "Init AdsModule", "Init GameModule", "Init PlayerModule", "Init ScanModule",
            "Ready AdsModule", "Ready GameModule", "Ready ScanModule" }, journal);
        Assert.Contains(g.Errors(), e => e.Message.Contains("broken module") && e.Source == "PlayerModule.Init");
    }

    [Fact]
    public void The_tick_runs_player_game_and_timer_in_that_order_only_while_initialised()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        var client = Client.Create();
        foreach (var m in new BaseModule[] { new TimerModule(journal), new GameModule(journal), new PlayerModule(journal) }) client.AddModule(m);
        new Keepfire.Engine.Core.Node("Scene").AddComponent<UpdateFix>();
        client.Init(null);
        g.Host.Step();
        Assert.DoesNotContain(journal, j => j.StartsWith("Update", StringComparison.Ordinal));
        Assert.True(g.Host.StepUntil(() => client.Inited));
        journal.Clear();
        g.Host.Step();
        Assert.Equal(new[] { "Update PlayerModule", "Update GameModule", "Update TimerModule" }, journal);
    }

    [Fact]
    public void Destroying_the_hub_destroys_every_module_in_order_and_clears_Ins()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        var client = g.StartClient(new AdsModule(journal), new ScanModule(journal));
        Assert.Same(client, Client.Ins);
        journal.Clear();
        client.Destroy();
        Assert.Same(client, Client.Ins); // destroyed at the end of the frame
        g.Host.Step();
        Assert.Null(Client.Ins);
        Assert.False(Client.IsInited);
        Assert.Equal(new[] { "Destroy AdsModule", "Destroy ScanModule" }, journal);
    }

    [Fact]
    public void RestartGame_destroys_everything_and_loads_the_main_scene()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        bool built = false;
        g.Engine.Scenes.Register(Client.MainSceneName, _ => built = true);
        var leftover = new Keepfire.Engine.Core.Node("Leftover");
        var client = g.StartClient(new TimerModule(journal));
        new Keepfire.Engine.Core.Node("Ticker").AddComponent<UpdateFix>();
        journal.Clear();
        client.RestartGame();
        Assert.Null(Client.Ins);
        Assert.True(leftover.IsDestroyed);
        Assert.Equal(new[] { "Destroy TimerModule" }, journal);
        g.Host.StepFrames(3);
        Assert.True(built);
        Assert.DoesNotContain("Update TimerModule", journal);
    }

    [Fact]
    public void The_loading_overlay_shows_only_when_its_template_is_registered()
    {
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
        var player = new PlayerModule(journal);
        var client = g.StartClient(player);
        client.Save(null);
        string before = File.ReadAllText(g.SavePath);
        int infos = g.Engine.Logger.Entries().Count(e => e.Message == "[Save Data]");
        try
        {
            // A folder where the temporary file should go makes the write fail (file modes do not stop root).
            // A state the file does not hold yet: an unchanged one is not written at all.
            client.Player.Coin += 1;
            string tmpName = Path.Combine(g.DataFolder, "." + SaveDataFile.FileName + "." + Environment.ProcessId + ".tmp");
            Directory.CreateDirectory(tmpName);
            File.WriteAllText(Path.Combine(tmpName, "keep"), "x");
            client.Save(null);
        }
        finally { Directory.Delete(Path.Combine(g.DataFolder, "." + SaveDataFile.FileName + "." + Environment.ProcessId + ".tmp"), true); }
        Assert.Equal(before, File.ReadAllText(g.SavePath));
        Assert.Equal(infos, g.Engine.Logger.Entries().Count(e => e.Message == "[Save Data]"));
        Assert.Contains(g.Errors(), e => e.Message.StartsWith("[Save Data]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{\"Misc\":", "is damaged")]
    [InlineData("[1,2]", "holds no JSON object")]
    [InlineData("{\"Misc\":{\"Values\":[]}}", "is damaged")]
    public void Missing_or_damaged_tables_stop_start_up_on_an_error_screen_that_names_the_file(string? data, string problem)
    {
        string assets = Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameHost.CopyOfAssets(assets);
            string dataFile = Path.Combine(assets, "Data.json");
            if (data is null) File.Delete(dataFile);
            else File.WriteAllText(dataFile, data);
            using var g = new GameHost(assets);
            var client = g.StartClient();
            Assert.False(client.Inited);
            Assert.Contains(problem, client.StartupError);
            Assert.Contains("Data.json", client.StartupError);
            var screen = g.Engine.Scenes.Persistent.Find(StartupErrorScreen.NodeName);
            Assert.NotNull(screen);
            var texts = new List<Keepfire.Engine.Rendering.Label>();
            screen!.GetComponents(texts);
            Assert.Contains(texts, l => l.Text.Contains("Data.json", StringComparison.Ordinal));
            Assert.All(texts, l => Assert.True(l.Text.Length <= 42, "line too long for the screen: " + l.Text));
            Assert.False(File.Exists(g.SavePath));
        }
        finally { Directory.Delete(assets, true); }
    }
}
