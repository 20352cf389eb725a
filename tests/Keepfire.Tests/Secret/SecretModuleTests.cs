using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Framework.Json;
using Keepfire.Secret;
using Keepfire.Tests.Core.Time;

namespace Keepfire.Tests.Secret;

/// <summary>Secret level progress through the real hub, the built table and the save file, on a fake wall clock.</summary>
public sealed class SecretModuleTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameHost G;
        public Client Client;
        public readonly List<int> Started = new();

        /// <param name="highest">the highest cannon obtained, as saved</param>
        /// <param name="secret">the saved "ModSecret", or null for a first start</param>
        public Fixture(int highest = 1, string? secret = null, string? assets = null)
        {
            string save = "{\"ModCannon\":{\"UnlockMaxCannonData\":" + highest + "}" + (secret is null ? "" : ",\"ModSecret\":" + secret) + "}";
            G = new GameHost(assets, d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), save));
            G.Host.ClockFollowsFrames = false;
            G.Host.Clock.TimeZone = ClockTests.Zone(8);
            G.Host.Clock.SetLocal(new DateTime(2026, 5, 1, 12, 0, 0));
            Client = G.StartClient();
        }

        public SecretModule Secret => Client.Secret;

        /// <summary>The level start as the secret scene will fill it: recorded, always started.</summary>
        public void FillStart() => Client.Seams.StartSecretLevel.Fill(level => { Started.Add(level); return true; });

        /// <summary>The states of levels 1..n as letters: C(an in), L(ock), P(ass).</summary>
        public string States(int n)
        {
            var s = new char[n];
            for (int i = 0; i < n; i++) s[i] = Secret.GetSecretPointInfo(i + 1)?.State switch
            {
                PointState.CanIn => 'C', PointState.Lock => 'L', PointState.Pass => 'P', _ => '-',
            };
            return new string(s);
        }

        public JObject Saved()
        {
            Client.Save(null);
            Client.Flush();
            return G.ReadSave()["ModSecret"].AsObject();
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>A copy of the built assets whose "Secret" table has <paramref name="rows"/> rows (the last ones repeated with new levels).</summary>
    static string AssetsWithSecretRows(int rows)
    {
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        string dataPath = Path.Combine(assets, "Data.json");
        var data = JObject.Parse(File.ReadAllText(dataPath))!;
        var values = data["Secret"]["Values"].AsArray();
        while (values.Count > rows) values.RemoveAt(values.Count - 1);
        while (values.Count < rows)
        {
            var copy = JArray.Parse(values[^1].ToJsonString())!;
            copy[0] = values.Count + 1;
            copy[1] = values.Count + 1;
            values.Add(copy);
        }
        File.WriteAllText(dataPath, data.ToJsonString());
        return assets;
    }

    [Theory]
    [InlineData(1, "CCCCCCLLLLLL")]
    [InlineData(3, "CCCCCCLLLLLL")]
    [InlineData(9, "CCCCCCCCCLLL")]
    public void A_first_start_opens_the_first_six_levels_and_those_the_highest_cannon_allows(int highest, string states)
    {
        using var f = new Fixture(highest);
        Assert.Equal(states, f.States(12));
        Assert.Equal(f.Secret.MaxLv, f.Secret.Infos.Count);
        Assert.All(f.Secret.Infos.Skip(12), i => Assert.Equal(PointState.Lock, i.State));
        Assert.Equal(0, f.Secret.GetPassCount());
        Assert.Equal(3, f.Secret.FreeChallengeNum);
        Assert.Empty(f.G.Errors());
    }

    [Fact]
    public void A_new_highest_cannon_opens_its_level_and_the_open_level_is_saved()
    {
        using var f = new Fixture(9);
        var cannon = f.Client.Cannon;
        cannon.ReFreshUnlockMaxCannonData(cannon.GetCannonData(10)!);
        Assert.Equal("CCCCCCCCCCLL", f.States(12));
        var saved = f.Saved()["SecretPointInfos"].AsArray();
        Assert.Equal(f.Secret.MaxLv, saved.Count);
        Assert.Equal((10, "CanIn"), (saved[9]["SecretPointData"].AsInt(), saved[9]["State"].AsString()));
        Assert.Equal("Lock", saved[10]["State"].AsString());
    }

    [Fact]
    public void Each_entry_spends_one_challenge_a_video_grants_one_and_a_new_day_starts_again_at_three()
    {
        using var f = new Fixture(1);
        f.FillStart();
        for (int left = 2; left >= 0; left--)
        {
            Assert.Equal(SecretEntry.Entered, f.Secret.TryEnter(1));
            Assert.Equal(left, f.Secret.FreeChallengeNum);
            f.G.Host.Step();
        }
        Assert.Equal(SecretEntry.NoChallenge, f.Secret.TryEnter(1));
        f.Secret.GrantChallenge();
        Assert.Equal(1, f.Secret.FreeChallengeNum);
        f.Secret.GrantChallenge(); // two videos: the extra one is lost at midnight
        Assert.Equal(2, f.Saved()["FreeChallengeNum"].AsInt());
        Assert.Equal(SecretEntry.Entered, f.Secret.TryEnter(2));
        Assert.Equal((1, 2), (f.Secret.FreeChallengeNum, f.Secret.CurrentPointLv));
        Assert.Equal(new[] { 1, 1, 1, 2 }, f.Started);

        // Later the same day nothing comes back; the next day starts at three, not three plus what was left.
        f.G.Host.Clock.SetLocal(new DateTime(2026, 5, 1, 23, 59, 0));
        f.Client.Game.isTomorrow();
        Assert.Equal(1, f.Secret.FreeChallengeNum);
        f.G.Host.Clock.SetLocal(new DateTime(2026, 5, 2, 0, 1, 0));
        Assert.True(f.Client.Game.isTomorrow());
        Assert.Equal(3, f.Secret.FreeChallengeNum);
        Assert.Equal(3, f.Saved()["FreeChallengeNum"].AsInt());
    }

    [Fact]
    public void Locked_passed_and_unknown_levels_and_a_missing_scene_spend_nothing()
    {
        using var f = new Fixture(1, "{\"SecretPointInfos\":[{\"SecretPointData\":2,\"State\":\"Pass\"}],\"FreeChallengeNum\":3}");
        // The scene is not there: the seam says so once, the tap keeps its challenge.
        f.Client.Seams.StartSecretLevel.Fill(null);
        Assert.Equal(SecretEntry.NotStarted, f.Secret.TryEnter(1));
        Assert.Equal(SecretEntry.NotStarted, f.Secret.TryEnter(1));
        Assert.Single(f.G.Engine.Logger.Entries(), e => e.Message.Contains("[Seams] StartSecretLevel", StringComparison.Ordinal));
        f.Client.Seams.StartSecretLevel.Fill(_ => false);
        Assert.Equal(SecretEntry.NotStarted, f.Secret.TryEnter(1));
        Assert.Equal(0, f.Secret.CurrentPointLv);
        f.FillStart();
        Assert.Equal(SecretEntry.Closed, f.Secret.TryEnter(2)); // passed
        Assert.Equal(SecretEntry.Closed, f.Secret.TryEnter(7)); // locked
        Assert.Equal(SecretEntry.Closed, f.Secret.TryEnter(f.Secret.MaxLv + 1));
        Assert.Equal(3, f.Secret.FreeChallengeNum);
        Assert.Empty(f.Started);
    }

    [Fact]
    public void A_double_tap_enters_once_and_spends_one_challenge_which_is_on_disk_while_the_level_loads()
    {
        using var f = new Fixture(1);
        foreach (var name in new[] { GameModule.SecretScene, GameModule.EmptyScene })
            f.G.Engine.Scenes.Register(name, _ => new Node(name + "Root"));
        // Through "Empty": two loads, so the switch is still loading a frame later.
        int switches = 0;
        f.Client.Seams.StartSecretLevel.Fill(_ => { switches++; return f.Client.Game.ChangeScene(GameMode.Secret, throughEmpty: true); });

        Assert.Equal(SecretEntry.Entered, f.Secret.TryEnter(3));
        Assert.Equal(SecretEntry.InProgress, f.Secret.TryEnter(3)); // the same frame
        Assert.Equal(2, f.G.ReadSave()["ModSecret"]["FreeChallengeNum"].AsInt()); // written by the switch, before loading
        f.G.Host.Step();
        Assert.True(f.Client.Game.IsLoadingScene);
        Assert.Equal(SecretEntry.InProgress, f.Secret.TryEnter(4)); // a later frame, still loading
        Assert.True(f.G.Host.StepUntil(() => !f.Client.Game.IsLoadingScene, 10));
        Assert.Equal((1, 2, 3), (switches, f.Secret.FreeChallengeNum, f.Secret.CurrentPointLv));
        Assert.Equal(GameMode.Secret, f.Client.Game.Mode);

        // Once the level is in, the next entry is a new one.
        f.Client.Seams.StartSecretLevel.Fill(_ => true);
        f.G.Host.Step();
        Assert.Equal(SecretEntry.Entered, f.Secret.TryEnter(4));
        Assert.Equal(1, f.Secret.FreeChallengeNum);
    }

    // Mend: a table that changed size keeps every level the save knows, by its number.
    [Theory]
    [InlineData(31)]
    [InlineData(29)]
    [InlineData(12)]
    public void A_save_from_a_table_of_another_size_keeps_its_passed_levels(int rows)
    {
        // Written under the 30-level table: 2, 5 and 30 passed, 8 opened by a cannon since lost from the save's view.
        var infos = new JArray();
        for (int level = 1; level <= 30; level++)
            infos.Add(new JObject { ["SecretPointData"] = level, ["State"] = level is 2 or 5 or 30 ? "Pass" : level <= 8 ? "CanIn" : "Lock" });
        string secret = new JObject { ["SecretPointInfos"] = infos, ["FreeChallengeNum"] = 1 }.ToJsonString();
        string assets = AssetsWithSecretRows(rows);
        try
        {
            using var f = new Fixture(1, secret, assets);
            Assert.Equal(rows, f.Secret.MaxLv);
            string expected = "CPCCPCCC" + new string('L', rows - 8);
            if (rows >= 30) expected = expected[..29] + "P" + expected[30..];
            Assert.Equal(expected, f.States(rows));
            Assert.Equal(rows >= 30 ? 3 : 2, f.Secret.GetPassCount());
            Assert.Equal(1, f.Secret.FreeChallengeNum);

            // The format stays: one entry per table row, in order, numbered by level.
            var saved = f.Saved()["SecretPointInfos"].AsArray();
            Assert.Equal(rows, saved.Count);
            for (int i = 0; i < rows; i++) Assert.Equal(i + 1, saved[i]["SecretPointData"].AsInt());
            Assert.Equal("Pass", saved[1]["State"].AsString());
            Assert.Empty(f.G.Errors());
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    // Mend: states are read by their names only, in any case; a negative count is no count.
    [Theory]
    [InlineData("\"pass\"", PointState.Pass)]
    [InlineData("\"PASS\"", PointState.Pass)]
    [InlineData("\"lock\"", PointState.Lock)]
    [InlineData("\"CanIn\"", PointState.CanIn)]
    [InlineData("\"2\"", PointState.CanIn)]
    [InlineData("2", PointState.CanIn)]
    [InlineData("\"Passed\"", PointState.CanIn)]
    [InlineData("null", PointState.CanIn)]
    [InlineData(null, PointState.CanIn)]
    public void A_saved_state_is_read_by_its_name_only(string? state, PointState expected)
    {
        // Level 20 stays locked with the first cannon, so a saved Lock is seen as one.
        string entry = "{\"SecretPointData\":20" + (state is null ? "" : ",\"State\":" + state) + "}";
        using var f = new Fixture(1, "{\"SecretPointInfos\":[" + entry + "],\"FreeChallengeNum\":-4}");
        Assert.Equal(expected, f.Secret.GetSecretPointInfo(20)!.State);
        Assert.Equal(0, f.Secret.FreeChallengeNum);
        Assert.Equal(SecretEntry.NoChallenge, f.Secret.TryEnter(1));
    }

    [Fact]
    public void Entries_without_a_level_take_their_place_and_a_level_saved_twice_keeps_its_pass()
    {
        using var f = new Fixture(1, "{\"SecretPointInfos\":[{\"State\":\"Pass\"},{\"State\":\"Pass\"},{\"SecretPointData\":4,\"State\":\"Pass\"},{\"SecretPointData\":4,\"State\":\"CanIn\"},{\"SecretPointData\":999,\"State\":\"Pass\"}]}");
        Assert.Equal("PPCPCCL", f.States(7));
        Assert.Equal(3, f.Secret.FreeChallengeNum);
    }
}
