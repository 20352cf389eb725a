/*
 * Tests the player's balances, rank, counters and timers through a started client and its save
 * file. Start writes an optional save, launches a host and puts a RecordingOutlets in place of the
 * dialogs, tips and analytics, so tests can check what the rank rules asked for and in which
 * order. FakeEnemy feeds kills with fixed rewards into DestroyEnemy. A save is only requested by
 * the code under test; the tests step the host once before they read the file.
 */
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;

namespace Keepfire.Tests.Economy;

/// <summary>Outlets that record what the rank rules ask of the dialogs, the tip and analytics.</summary>
public sealed class RecordingOutlets : IRankOutlets
{
    /// <summary>
    /// One list for all the outlets, so a test can check the order between different kinds of call.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// A plain switch with no logic here: the player module clears it when it opens the rank dialog
    /// and sets it again on a rank change.
    /// </summary>
    public bool IsCanOpen { get; set; } = true;
    public bool IsBoardCovered { get; set; }
    public void OpenChangeRankDialog() => Calls.Add("open");
    /// <summary>
    /// The arguments are joined by commas. A tip without arguments still ends in a space, which the
    /// expected texts must include.
    /// </summary>
    public void ShowTip(string key, params object[] args) => Calls.Add("tip " + key + " " + string.Join(",", args));
    public void StatEvent(string eventId, string key) => Calls.Add("stat " + eventId + " " + key);
    public void SetValid() => Calls.Add("valid");
}

/// <summary>
/// Both amounts can be set whatever the type is, so a test can check that a kill pays only the kind
/// its type names.
/// </summary>
public sealed class FakeEnemy(RewardType type, double coin = 0, int diamond = 0) : IKilledEnemy
{
    public RewardType Type => type;
    public double GetCoin() => coin;
    public int GetRandomDiamond() => diamond;
}

public sealed class PlayerModuleTests
{
    static string Save(string player) => "{\"ModPlayer\":" + player + "}";

    /// <summary>
    /// The outlets are replaced after the client has started, so calls made during the start are
    /// not recorded. The caller owns the returned host and must dispose it.
    /// </summary>
    static (GameHost g, PlayerModule p, RecordingOutlets o) Start(string? save = null, string? assets = null)
    {
        var g = new GameHost(assets, save is null ? null : d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), save));
        var p = g.StartClient().Player;
        var o = new RecordingOutlets();
        p.Outlets = o;
        return (g, p, o);
    }

    /// <summary>
    /// Counts writes by their log message, so changing that text in the save code breaks the tests
    /// that use this.
    /// </summary>
    static int SavesWritten(GameHost g) => g.Engine.Logger.Entries().Count(e => e.Message == "[Save Data]");

    [Fact]
    public void A_fresh_save_starts_with_2000_coins_rank_1_a_nickname_and_the_offline_stamp_of_now()
    {
        var (g, p, _) = Start();
        using var _g = g;
        Assert.Equal(2000, p.Coin);
        Assert.Equal(0, p.Diamond);
        Assert.Equal(1, p.CurrentRank.Rank);
        Assert.Same(p.CurrentRank, p.OnceMaxRank);
        // Eight letters from an alphabet that leaves out the lower-case a.
        Assert.Matches("^[A-Zb-z]{8}$", p.Nickname);
        Assert.Equal(0, p.DestroyEnemyNum);
        Assert.False(p.IsAutoCompose());
        long now = Client.Ins!.System.NowTimeStamp;
        // Allows two seconds for the clock to move on between the start and this read.
        Assert.InRange(p.OfflineTime, now - 2, now);
        Assert.Equal(50, p.Ranks.Count);

        Client.Ins!.Save(null);
        g.Host.Step();
        var saved = g.ReadSave()["ModPlayer"].AsObject();
        // The order of the keys is checked too. DestroyEnemyNum is written even at 0, whereas
        // UnSpawnTriggerTimes is left out.
        Assert.Equal(new[] { "Coin", "Diamond", "CurrentRank", "OnceMaxRank", "Nickname", "DestroyEnemyNum", "autoComposeTime", "OfflineTime" },
            saved.Keys);
        Assert.Equal(p.Nickname, saved["Nickname"].AsString());

        // Zero stamps and counters stay out of the file.
        p.OfflineTime = 0;
        p.UnSpawnTriggerTimes = 0;
        Assert.False(p.ToJsonValue()!.ContainsKey("OfflineTime"));
        Assert.False(p.ToJsonValue()!.ContainsKey("UnSpawnTriggerTimes"));
    }

    /// <summary>
    /// The current and the best rank differ here, so swapping them on load or save would show. The
    /// final comparison is of the whole text, so key order and number format must survive as well.
    /// </summary>
    [Fact]
    public void A_saved_player_loads_back_as_it_was_written()
    {
        const string player = "{\"Coin\":12345.5,\"Diamond\":77,\"CurrentRank\":7,\"OnceMaxRank\":9,\"Nickname\":\"QwErTyUi\","
            + "\"DestroyEnemyNum\":33,\"autoComposeTime\":99.5,\"OfflineTime\":1700000000,\"UnSpawnTriggerTimes\":4}";
        var (g, p, _) = Start(Save(player));
        using var _g = g;
        Assert.Equal(12345.5, p.Coin);
        Assert.Equal(77, p.Diamond);
        Assert.Equal(7, p.CurrentRank.Rank);
        Assert.Equal(9, p.OnceMaxRank.Rank);
        Assert.Equal("QwErTyUi", p.Nickname);
        Assert.Equal(33, p.DestroyEnemyNum);
        Assert.Equal(99.5f, p.AutoComposeTime);
        Assert.Equal(1700000000, p.OfflineTime);
        Assert.Equal(4, p.UnSpawnTriggerTimes);
        Assert.Equal(player, p.ToJsonValue()!.ToJsonString());
    }

    // A saved member (section, key, JSON text) → the value in play, which is also the value written back;
    // corrected: the load logs the repair.
    public static TheoryData<string, string, string, object, bool> SavedValuesInRange => new()
    {
        { "ModPlayer", "Coin", "12.5", 12.5, false },
        { "ModPlayer", "Coin", "-5", 0.0, true },
        { "ModPlayer", "Diamond", "2147483647", int.MaxValue, false },
        { "ModPlayer", "Diamond", "2147483648", int.MaxValue, true },
        { "ModPlayer", "Diamond", "9223372036854775807", int.MaxValue, true },
        { "ModPlayer", "Diamond", "1e20", int.MaxValue, true },
        { "ModPlayer", "Diamond", "-1", 0, true },
        { "ModPlayer", "Diamond", "-2147483649", 0, true },
        { "ModPlayer", "DestroyEnemyNum", "-3", 0, true },
        { "ModPlayer", "UnSpawnTriggerTimes", "4294967297", int.MaxValue, true },
        { "ModPlayer", "autoComposeTime", "-30", 0f, true },
        { "ModGame", "doubleSpeedTime", "-1", 0f, true },
        { "ModGame", "fiveCoinTime", "-0.5", 0f, true },
        { "ModPlayer", "Nickname", "\"" + new string('x', 40) + "\"", new string('x', 32), true },
        // Cut by characters as a reader counts them: the accented e (two code points) stays whole.
        { "ModPlayer", "Nickname", "\"" + new string('a', 31) + "e\u0301z\"", new string('a', 31) + "e\u0301", true },
        { "ModPlayer", "Nickname", "\"" + string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 32)) + "\"",
            string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 32)), false },
    };

    /// <summary>
    /// Numbers beyond the int range must be held at its end and not wrap: 4294967297 cut to 32 bits
    /// would read as 1. For the accented nickname, 31 letters and the accented e make 32
    /// characters, so only the z is cut.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedValuesInRange))]
    public void Values_read_from_a_save_stay_in_range_in_play_and_in_the_next_save(string section, string key, string saved, object expected, bool corrected)
    {
        using var g = new GameHost(prepareData: d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName),
            "{\"" + section + "\":{\"" + key + "\":" + saved + "}}"));
        var client = g.StartClient();
        // The arms share no common type, so each value is boxed as its own type. The expected
        // value in the table must match that type: 0.0 for coins, 0 for counts and 0f for times.
        object inPlay = key switch
        {
            "Coin" => client.Player.Coin,
            "Diamond" => client.Player.Diamond,
            "DestroyEnemyNum" => client.Player.DestroyEnemyNum,
            "UnSpawnTriggerTimes" => client.Player.UnSpawnTriggerTimes,
            "autoComposeTime" => client.Player.AutoComposeTime,
            "Nickname" => client.Player.Nickname,
            "doubleSpeedTime" => client.Game.DoubleSpeedTime,
            "fiveCoinTime" => client.Game.FiveCoinTime,
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(expected, inPlay);
        // A repair must be logged under the member's name, and a value already in range must not
        // log one.
        Assert.Equal(corrected, g.Errors().Any(e => e.Message.Contains(key, StringComparison.Ordinal)));

        client.Save(null);
        g.Host.Step();
        var written = g.ReadSave()[section][key];
        // JSON does not keep the C# number type, so numbers are compared as doubles.
        if (expected is string text) Assert.Equal(text, written.AsString());
        else Assert.Equal(Convert.ToDouble(expected, System.Globalization.CultureInfo.InvariantCulture), written.AsDouble());
    }

    /// <summary>
    /// With the best rank left at 2, a player dropping from 7 and climbing back could collect the
    /// rewards of ranks 3 to 7 again.
    /// </summary>
    [Fact]
    public void A_saved_best_rank_below_the_current_one_is_raised_to_it_so_no_rank_reward_is_paid_twice()
    {
        var (g, p, _) = Start(Save("{\"CurrentRank\":7,\"OnceMaxRank\":2,\"Diamond\":10}"));
        using var _g = g;
        Assert.Equal(7, p.OnceMaxRank.Rank);
        Assert.Contains(g.Errors(), e => e.Message.Contains("OnceMaxRank", StringComparison.Ordinal));
        Keepfire.Core.Client.Ins!.Save(null);
        g.Host.Step();
        // The raised value has to reach the file, or the next load would need the same repair.
        Assert.Equal(7, g.ReadSave()["ModPlayer"]["OnceMaxRank"].AsInt());
    }

    [Fact]
    public void Nicknames_are_eight_letters_from_A_to_Z_and_b_to_z_with_upper_case_about_26_in_51()
    {
        var (g, p, _) = Start();
        using var _g = g;
        int upper = 0, total = 0;
        var seen = new HashSet<char>();
        for (int i = 0; i < 2000; i++)
        {
            string name = p.GetRandomNickname();
            Assert.Equal(8, name.Length);
            foreach (char c in name)
            {
                Assert.True(c is >= 'A' and <= 'Z' or >= 'b' and <= 'z', "unexpected letter " + c);
                seen.Add(c);
                if (char.IsUpper(c)) upper++;
                total++;
            }
        }
        Assert.Equal(51, seen.Count); // every letter of the alphabet turns up, never 'a'
        // 26 of the 51 letters are upper case, about 0.51. Over 16000 letters the spread of an
        // even draw is about 0.004, so a margin of 0.02 leaves chance failures very unlikely.
        Assert.InRange(upper / (double)total, 26 / 51.0 - 0.02, 26 / 51.0 + 0.02);
    }

    [Fact]
    public void Auto_merge_time_is_capped_runs_down_on_scaled_time_and_ends_at_exactly_zero()
    {
        var (g, p, _) = Start();
        using var _g = g;
        // The timers run down in the frame updates of this component, which the test adds itself.
        // The step that follows lets it start before any time is measured.
        new Node("Tick").AddComponent<UpdateFix>();
        g.Host.Step();

        p.AutoComposeTime = 2000;
        Assert.Equal(1800, p.AutoComposeTime);
        p.AutoComposeTime = PlayerModule.AUTOCOMPOSE_TIME;
        g.Host.Step(0.25f);
        // 120 s less one frame of 0.25 s; both are exact in single precision, so no tolerance is
        // needed.
        Assert.Equal(119.75f, p.AutoComposeTime);

        g.Engine.Time.TimeScale = 0; // a dialog pauses the game
        // Ten frames would take 2.5 s off if the timer ran on unscaled time.
        g.Host.StepFrames(10, 0.25f);
        Assert.Equal(119.75f, p.AutoComposeTime);
        g.Engine.Time.TimeScale = 1;

        p.AutoComposeTime = 0.01f;
        Assert.True(p.IsAutoCompose());
        // The step is longer than the 0.01 s left, so the timer must stop at 0 and not go to
        // -0.01.
        g.Host.Step(0.02f);
        Assert.Equal(0f, p.AutoComposeTime);
        Assert.False(p.IsAutoCompose());
    }

    [Fact]
    public void The_kill_that_meets_the_target_raises_the_rank_up_event_and_lights_the_dot_once_per_rank_change()
    {
        var (g, p, o) = Start();
        using var _g = g;
        int raised = 0;
        PlayerModule.EventOnCanUpgradeRank.Register((_, _) => raised++);
        // Two kills short of the target, so the first kill must stay silent and the second must
        // meet it.
        p.DestroyEnemyNum = p.CurrentRank.UpgradeNum - 2;
        var enemy = new FakeEnemy(RewardType.Coin, coin: 10.9);

        p.DestroyEnemy(enemy);
        Assert.Equal(0, raised);
        Assert.False(p.NotifyMark.IsNotify);
        Assert.Equal(2010, p.Coin); // the coin value truncated

        p.DestroyEnemy(enemy);
        Assert.Equal(1, raised);
        Assert.True(p.NotifyMark.IsNotify);
        Assert.Equal(new[] { "open" }, o.Calls); // the dialog opens by itself once...
        Assert.False(o.IsCanOpen);
        p.DestroyEnemy(enemy);
        // The event is raised by each kill at or past the target; only the dialog is limited to
        // once per rank change.
        Assert.Equal(2, raised);
        Assert.Equal(new[] { "open" }, o.Calls); // ...and not again before the next rank change

        o.Calls.Clear();
        // A rank change puts the dot out and allows the dialog to open by itself again.
        p.UpgradeRank(true);
        Assert.True(o.IsCanOpen);
        Assert.False(p.NotifyMark.IsNotify);

        // Another dialog over the board holds the rank dialog back; the dot still lights.
        o.IsBoardCovered = true;
        p.DestroyEnemyNum = p.CurrentRank.UpgradeNum - 1;
        p.DestroyEnemy(enemy);
        Assert.True(p.NotifyMark.IsNotify);
        Assert.DoesNotContain("open", o.Calls);
        // Since the dialog did not open, its one automatic opening is not used up.
        Assert.True(o.IsCanOpen);
    }

    /// <summary>
    /// The 5000 saved kills are past the target of rank 2, so the state has to be worked out on
    /// load, without waiting for another kill.
    /// </summary>
    [Fact]
    public void A_rank_up_earned_before_the_last_exit_lights_the_dot_at_start()
    {
        var (g, p, _) = Start(Save("{\"CurrentRank\":2,\"DestroyEnemyNum\":5000}"));
        using var _g = g;
        Assert.True(p.NotifyMark.IsNotify);
    }

    /// <summary>
    /// The table ends at rank 50 and starts at rank 1. IsUpgradeRank takes the direction: true asks
    /// whether the player can go up, false whether he can go down.
    /// </summary>
    [Fact]
    public void At_the_top_rank_no_kill_makes_a_rank_up_possible_and_rank_1_never_goes_down()
    {
        var (g, p, _) = Start(Save("{\"CurrentRank\":50,\"OnceMaxRank\":50,\"DestroyEnemyNum\":999999}"));
        using var _g = g;
        int raised = 0;
        PlayerModule.EventOnCanUpgradeRank.Register((_, _) => raised++);
        p.DestroyEnemy(new FakeEnemy(RewardType.Coin, 1));
        Assert.Equal(0, raised);
        Assert.False(p.IsUpgradeRank(true));
        Assert.False(p.NotifyMark.IsNotify);
        Assert.True(p.IsUpgradeRank(false));

        var (g1, p1, _) = Start();
        using var _g1 = g1;
        Assert.False(p1.IsUpgradeRank(false));
    }

    [Fact]
    public void Going_down_and_up_again_pays_nothing_and_a_new_best_rank_pays_its_diamonds_once()
    {
        var (g, p, o) = Start(Save("{\"CurrentRank\":3,\"OnceMaxRank\":3,\"Diamond\":10}"));
        using var _g = g;
        var changes = new List<string>();
        // The event passes the direction first and the new rank's row second.
        PlayerModule.EventOnRankChange.Register((_, a) => changes.Add((bool)a[0]! + " " + ((RankData)a[1]!).Rank));

        p.UpgradeRank(false);
        Assert.Equal(2, p.CurrentRank.Rank);
        Assert.Equal(3, p.OnceMaxRank.Rank);
        p.UpgradeRank(true);
        Assert.Equal(3, p.CurrentRank.Rank);
        // Tells the caller that this climb only reached the best rank again, so no diamonds were
        // paid.
        Assert.True(p.IsAlreadyGetReward);
        Assert.Equal(10, p.Diamond);

        p.UpgradeRank(true);
        Assert.Equal(4, p.OnceMaxRank.Rank);
        Assert.False(p.IsAlreadyGetReward);
        Assert.Equal(10 + p.GetRankData(4)!.RewardDiamond, p.Diamond);
        // Guards the check above, which a reward of 0 in the table would let pass without any
        // payment.
        Assert.True(p.GetRankData(4)!.RewardDiamond > 0);

        Assert.Equal(new[] { "False 2", "True 3", "True 4" }, changes);
        // Going down reports only the breakthrough count and then calls SetValid; going up first
        // reports the best rank. The first climb therefore still reports 3, and the second reports
        // 4.
        Assert.Equal(new[] { "stat 连续崩毁 最多0次", "valid", "stat 段位等级 最高3级", "stat 连续崩毁 最多0次", "valid",
            "stat 段位等级 最高4级", "stat 连续崩毁 最多0次", "valid" }, o.Calls);
    }

    /// <summary>
    /// Going up changes the rank, the best rank and the diamonds together, yet must give a single
    /// write that holds all of them. Going down must leave the best rank at 3.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_rank_change_is_saved_once_with_the_new_rank_in_the_file(bool isUp)
    {
        var (g, p, _) = Start(Save("{\"CurrentRank\":3,\"OnceMaxRank\":3,\"Diamond\":10}"));
        using var _g = g;
        int before = SavesWritten(g);
        p.UpgradeRank(isUp);
        g.Host.Step();
        Assert.Equal(before + 1, SavesWritten(g));
        var saved = g.ReadSave()["ModPlayer"];
        Assert.Equal(isUp ? 4 : 2, saved["CurrentRank"].AsInt());
        Assert.Equal(isUp ? 4 : 3, saved["OnceMaxRank"].AsInt());
        Assert.Equal(p.Diamond, saved["Diamond"].AsInt());
    }

    [Fact]
    public void Breakthroughs_are_counted_and_saved_until_the_next_rank_change_reports_and_resets_them()
    {
        var (g, p, o) = Start(Save("{\"CurrentRank\":2}"));
        using var _g = g;
        // Raised directly, in place of a real breakthrough on the board; the player module listens
        // and adds one each time.
        UnSpawnEnemy.EventUnSpawnAll.Trigger();
        UnSpawnEnemy.EventUnSpawnAll.Trigger();
        Assert.Equal(2, p.UnSpawnTriggerTimes);
        g.Host.Step();
        Assert.Equal(2, g.ReadSave()["ModPlayer"]["UnSpawnTriggerTimes"].AsInt());
        p.UpgradeRank(false);
        // The count has to be reported before it is cleared, or the event would say 0.
        Assert.Contains("stat 连续崩毁 最多2次", o.Calls);
        Assert.Equal(0, p.UnSpawnTriggerTimes);
        g.Host.Step();
        // A count of zero is written by leaving the key out, so the step must remove the saved 2.
        Assert.False(g.ReadSave()["ModPlayer"].AsObject().ContainsKey("UnSpawnTriggerTimes"));
    }

    [Fact]
    public void Five_fold_coins_multiply_a_coin_kill_in_single_precision()
    {
        var (g, p, _) = Start();
        using var _g = g;
        new Node("Tick").AddComponent<UpdateFix>();
        Client.Ins!.Game.FiveCoinTime = 60;
        // The factor is read after a frame has run with the new time set.
        g.Host.Step();
        Assert.Equal(5f, Client.Ins.Game.FiveCoin);
        p.Coin = 0;
        p.DestroyEnemy(new FakeEnemy(RewardType.Coin, coin: 8));
        Assert.Equal(40, p.Coin);
        // 16 777 217 has no single-precision form: the pay is 5 × 16 777 216, not 83 886 085.
        p.Coin = 0;
        p.DestroyEnemy(new FakeEnemy(RewardType.Coin, coin: 16777217));
        Assert.Equal(83886080, p.Coin);
    }

    [Fact]
    public void A_diamond_kill_pays_the_drawn_amount_saves_and_shows_the_tip()
    {
        var (g, p, o) = Start();
        using var _g = g;
        // The enemy also carries 500 coins, which a diamond kill must not pay: the balance stays
        // at the starting 2000.
        p.DestroyEnemy(new FakeEnemy(RewardType.Diamond, coin: 500, diamond: 3));
        Assert.Equal(3, p.Diamond);
        Assert.Equal(2000, p.Coin);
        Assert.Equal(1, p.DestroyEnemyNum);
        g.Host.Step();
        Assert.Equal(3, g.ReadSave()["ModPlayer"]["Diamond"].AsInt());
        Assert.Contains("tip UI_DAILYSIGNDIALOG_SIGNCLICK 3", o.Calls);
    }

    [Fact]
    public void Payments_never_make_the_coin_balance_NaN_infinite_or_negative()
    {
        var (g, p, _) = Start();
        using var _g = g;
        // Each refused payment must return false, leave the balance at 2000 and log exactly one
        // error. NaN needs its own case, because comparisons such as amount < 0 or amount >
        // balance are false for it.
        var refused = new (string what, Func<bool> pay)[]
        {
            ("GetCoin NaN", () => p.GetCoin(double.NaN)),
            ("GetCoin +inf", () => p.GetCoin(double.PositiveInfinity)),
            ("GetCoin -inf", () => p.GetCoin(double.NegativeInfinity)),
            ("GetCoin -1", () => p.GetCoin(-1)),
            ("UseCoin NaN", () => p.UseCoin(double.NaN)),
            ("UseCoin +inf", () => p.UseCoin(double.PositiveInfinity)),
            ("UseCoin -5", () => p.UseCoin(-5)),
            ("UseCoin above the balance", () => p.UseCoin(2000.5)),
        };
        foreach (var (what, pay) in refused)
        {
            int errors = g.Errors().Count();
            Assert.False(pay(), what);
            Assert.Equal(2000, p.Coin);
            Assert.Equal(errors + 1, g.Errors().Count());
        }
        // Spending the whole balance is allowed; the refusal starts above it.
        Assert.True(p.UseCoin(2000));
        Assert.Equal(0, p.Coin);
        Assert.True(p.GetCoin(double.MaxValue));
        Assert.True(p.GetCoin(double.MaxValue)); // saturates instead of overflowing
        Assert.Equal(double.MaxValue, p.Coin);

        // A kill whose single-precision product overflows pays nothing rather than infinity.
        p.Coin = 10;
        // 1e39 is above the largest single-precision value, about 3.4e38, so the conversion gives
        // infinity and the balance must stay at 10.
        p.DestroyEnemy(new FakeEnemy(RewardType.Coin, coin: 1e39));
        Assert.Equal(10, p.Coin);
    }

    [Fact]
    public void Diamond_sums_stop_at_0_and_the_int_range_and_every_change_saves()
    {
        var (g, p, _) = Start();
        using var _g = g;
        p.GetDiamond(int.MaxValue);
        // The plain int sum would wrap to -2; the balance has to stop at the top of the range.
        p.GetDiamond(int.MaxValue);
        Assert.Equal(int.MaxValue, p.Diamond);
        g.Host.Step();
        Assert.Equal(int.MaxValue, g.ReadSave()["ModPlayer"]["Diamond"].AsInt());
        p.UseDiamond(int.MinValue); // −MinValue does not fit an int either
        Assert.Equal(int.MaxValue, p.Diamond);
        // A spend past the balance (a caller that did not check) stops at 0 and is logged.
        p.Diamond = 3;
        int errors = g.Errors().Count();
        // 3 - 5 would give -2. The balance is held at 0, and the one extra log entry shows that
        // the caller went past it.
        p.UseDiamond(5);
        Assert.Equal(0, p.Diamond);
        Assert.Equal(errors + 1, g.Errors().Count());
        g.Host.Step();
        Assert.Equal(0, g.ReadSave()["ModPlayer"]["Diamond"].AsInt());
        p.Diamond = 30;
        p.UseDiamond(12);
        Assert.Equal(18, p.Diamond);
        g.Host.Step();
        Assert.Equal(18, g.ReadSave()["ModPlayer"]["Diamond"].AsInt());
    }

    [Fact]
    public void A_saved_rank_the_table_lacks_falls_back_to_the_nearest_lower_row()
    {
        // A table without rank 4, as a newer build's save meets an older table.
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        try
        {
            string dataPath = Path.Combine(assets, "Data.json");
            var data = JObject.Parse(File.ReadAllText(dataPath))!;
            var values = data["Rank"]["Values"].AsArray();
            // Index 3 is the fourth row, rank 4, as the rows start at rank 1.
            values.RemoveAt(3);
            File.WriteAllText(dataPath, data.ToJsonString());

            // Each case gives the saved current and best rank, then the ranks expected. Rank 4
            // falls to 3 and 60 to the last row, 50. For 0 and -7 there is no lower row, so the
            // first one is used, while a best rank of 2 is in the table and stays.
            foreach (var (current, best, expectCurrent, expectBest) in new[] { (4, 60, 3, 50), (0, 4, 1, 3), (-7, 2, 1, 2) })
            {
                var (g, p, _) = Start(Save("{\"CurrentRank\":" + current + ",\"OnceMaxRank\":" + best + "}"), assets);
                // Declared inside the loop, so each host is disposed before the next one starts,
                // and the last before the copied assets are deleted.
                using var _g = g;
                Assert.Equal(expectCurrent, p.CurrentRank.Rank);
                Assert.Equal(expectBest, p.OnceMaxRank.Rank);
                Assert.Contains(g.Errors(), e => e.Message.Contains("is not in the table", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// The two Chinese settings have their own names; English stands in for French and for an
    /// unknown language.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.zh, "新兵 II")]
    [InlineData(LanguageEnum.zht, "新兵 II")]
    [InlineData(LanguageEnum.en, "Recruit II")]
    [InlineData(LanguageEnum.fr, "Recruit II")]
    [InlineData(LanguageEnum.unkonwn, "Recruit II")]
    public void The_rank_name_follows_the_language(LanguageEnum language, string expected)
    {
        var (g, p, _) = Start();
        using var _g = g;
        Assert.Equal(expected, p.GetRankData(2)!.NameIn(language));
        // Rank 2 is written the same way in both Chinese scripts, so rank 41, whose first
        // character differs, shows that the two are kept apart.
        Assert.Equal("將軍 I", p.GetRankData(41)!.NameIn(LanguageEnum.zht));
        Assert.Equal("将军 I", p.GetRankData(41)!.NameIn(LanguageEnum.zh));
        // The language is static and shared with other tests, so it is put back in the finally
        // block even when the check fails.
        var saved = Localization.Language;
        try
        {
            Localization.Language = language;
            // RankName takes no argument and must follow the current language, giving the same
            // text as NameIn.
            Assert.Equal(expected, p.GetRankData(2)!.RankName);
        }
        finally { Localization.Language = saved; }
    }
}
