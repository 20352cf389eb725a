using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Economy;

/// <summary>The bank through the real hub, tables and save file: what is loaded, added, cut and paid out.</summary>
public sealed class BankModuleTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameHost G;
        public readonly Client Client;
        public readonly RecordingOutlets Outlets = new();

        public Fixture(int rank, string? bank, string? assets = null)
        {
            string save = "{\"ModPlayer\":{\"CurrentRank\":" + rank + ",\"OnceMaxRank\":" + rank + "}"
                + (bank is null ? "" : ",\"ModBank\":" + bank) + "}";
            G = new GameHost(assets, d => File.WriteAllText(Path.Combine(d, SaveDataFile.FileName), save));
            Client = G.StartClient();
            Client.Player.Outlets = Outlets;
        }

        public BankModule Bank => Client.Bank;
        public PlayerModule Player => Client.Player;
        // Changes marked for the save; those of one frame are written together at its end.
        public long Saves => Client.SaveStats.Requests;

        public JObject Saved()
        {
            Client.Save(null);
            Client.Flush();
            return G.ReadSave();
        }

        public void Dispose() => G.Dispose();
    }

    static string Coins(double v) => "{\"BankCoinNum\":" + v.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "}";

    [Theory]
    // rank, saved "ModBank" (null: absent) -> coins in the bank (the caps of ranks 1, 3 and 50 are 15000, 22000 and 150000000)
    [InlineData(1, null, 0)]
    [InlineData(1, "5", 0)]
    [InlineData(1, "{}", 0)]
    [InlineData(1, "{\"BankCoinNum\":null}", 0)]
    [InlineData(1, "{\"BankCoinNum\":\"lots\"}", 0)]
    [InlineData(1, "{\"BankCoinNum\":\"800\"}", 800)]
    [InlineData(1, "{\"BankCoinNum\":1200.5}", 1200.5)]
    [InlineData(1, "{\"BankCoinNum\":-50}", 0)]
    [InlineData(1, "{\"BankCoinNum\":-1e400}", 0)]
    [InlineData(1, "{\"BankCoinNum\":15000}", 15000)]
    [InlineData(1, "{\"BankCoinNum\":15000.5}", 15000)]
    [InlineData(1, "{\"BankCoinNum\":1e400}", 15000)]
    [InlineData(3, "{\"BankCoinNum\":20000}", 20000)]
    [InlineData(3, "{\"BankCoinNum\":25000}", 22000)]
    [InlineData(50, "{\"BankCoinNum\":1e30}", 150000000)]
    public void A_saved_bank_is_read_into_0_to_the_cap_of_the_rank_and_written_back_so(int rank, string? saved, double expected)
    {
        using var f = new Fixture(rank, saved);
        Assert.Equal(rank, f.Bank.Data.ID);
        Assert.Same(f.Bank.GetBankData(rank), f.Bank.Data);
        Assert.Equal(expected, f.Bank.BankCoinNum);
        Assert.Equal(expected >= f.Bank.Data.MaxCoin, f.Bank.IsBankFull);
        Assert.False(f.Bank.NotifyMark.IsNotify); // lit by additions only, even when loaded full
        var written = f.Saved()["ModBank"].AsObject();
        Assert.Equal(new[] { "BankCoinNum" }, written.Keys);
        Assert.Equal(expected, written["BankCoinNum"].AsDouble());
        Assert.Empty(f.G.Errors());
    }

    [Theory]
    // coins in the bank, coins added -> coins in the bank, red dot (cap 15000)
    [InlineData(0, 100, 100, false)]
    [InlineData(14990, 30, 15000, true)]
    [InlineData(14000, 1000, 15000, true)]
    [InlineData(14999, 0, 14999, false)]
    [InlineData(15000, 0, 15000, true)]
    [InlineData(100, -500, 0, false)]
    [InlineData(0, long.MaxValue, 15000, true)]
    public void Additions_stop_at_the_cap_and_light_the_red_dot_when_it_is_reached(double start, long add, double expected, bool lit)
    {
        using var f = new Fixture(1, Coins(start));
        f.Bank.AddBankCoin(add);
        Assert.Equal(expected, f.Bank.BankCoinNum);
        Assert.Equal(lit, f.Bank.NotifyMark.IsNotify);
        Assert.Equal(lit, f.Bank.IsBankFull);
        Assert.Equal(expected, f.Saved()["ModBank"]["BankCoinNum"].AsDouble());
    }

    [Theory]
    // coins in the bank, diamonds above the price (-1: one short), the diamond option -> paid out
    [InlineData(0, 90, true, false)]      // an empty bank does nothing, for diamonds too
    [InlineData(0, 0, false, false)]
    [InlineData(500, -1, true, false)]    // one diamond short: the tip, nothing else
    [InlineData(500, 0, true, true)]      // exactly the price
    [InlineData(500, 1, true, true)]
    [InlineData(500, -5, false, true)]    // the video option costs no diamonds
    [InlineData(15000, 0, false, true)]   // a full bank: the red dot goes out
    [InlineData(15000, 3, true, true)]
    public void A_withdrawal_pays_the_whole_bank_into_the_purse_and_saves(double bank, int overPrice, bool useDiamond, bool pays)
    {
        using var f = new Fixture(1, null);
        f.Bank.AddBankCoin((long)bank);
        bool litBefore = f.Bank.NotifyMark.IsNotify;
        int price = f.Bank.Data.CostDiamond;
        Assert.Equal(10, price);
        f.Player.Diamond = Math.Max(0, price + overPrice);
        int diamonds = f.Player.Diamond;
        double coins = f.Player.Coin;
        long saves = f.Saves;
        var atAction = new List<(double Coin, double Bank, long Saves)>();

        f.Bank.GetBankCoin(useDiamond, () => atAction.Add((f.Player.Coin, f.Bank.BankCoinNum, f.Saves)));

        if (!pays)
        {
            Assert.Equal(bank, f.Bank.BankCoinNum);
            Assert.Equal(coins, f.Player.Coin);
            Assert.Equal(diamonds, f.Player.Diamond);
            Assert.Equal(litBefore, f.Bank.NotifyMark.IsNotify);
            Assert.Empty(atAction);
            Assert.Equal(saves, f.Saves);
            Assert.Equal(bank > 0 && useDiamond ? new[] { "tip " + BankModule.NoDiamondTip + " " } : Array.Empty<string>(), f.Outlets.Calls);
            return;
        }
        int spent = useDiamond ? price : 0;
        Assert.Equal(0, f.Bank.BankCoinNum);
        Assert.Equal(coins + bank, f.Player.Coin);
        Assert.Equal(diamonds - spent, f.Player.Diamond);
        Assert.False(f.Bank.NotifyMark.IsNotify);
        Assert.Empty(f.Outlets.Calls);
        // The action runs once the coins have moved, before the closing save (the diamonds saved on their own).
        Assert.Equal(new[] { (coins + bank, 0.0, saves + (useDiamond ? 1 : 0)) }, atAction);
        Assert.Equal(atAction[0].Saves + 1, f.Saves);
        f.G.Host.Step();
        var saved = f.G.ReadSave();
        Assert.Equal(0, saved["ModBank"]["BankCoinNum"].AsDouble());
        Assert.Equal(coins + bank, saved["ModPlayer"]["Coin"].AsDouble());
        Assert.Equal(diamonds - spent, saved["ModPlayer"]["Diamond"].AsInt());

        // A second withdrawal finds the bank empty and does nothing.
        f.Bank.GetBankCoin(useDiamond, () => atAction.Add(default));
        Assert.Single(atAction);
        Assert.Equal(diamonds - spent, f.Player.Diamond);
    }

    [Theory]
    // saved rank, coins in the bank, one rank up (else down) -> new rank, coins in the bank (caps: 18000, 22000, 26000 at ranks 2, 3, 4)
    [InlineData(3, 22000, false, 2, 18000)]
    [InlineData(3, 18500, false, 2, 18000)]
    [InlineData(3, 10000, false, 2, 10000)]
    [InlineData(2, 18000, true, 3, 18000)]   // going up never adds
    [InlineData(3, 22000, true, 4, 22000)]
    public void A_rank_change_takes_the_new_ranks_row_and_cuts_a_fuller_bank_to_its_cap(int rank, double bank, bool up, int newRank, double expected)
    {
        using var f = new Fixture(rank, Coins(bank));
        f.Player.DestroyEnemyNum = int.MaxValue;
        Assert.True(f.Player.IsUpgradeRank(up));
        f.Player.UpgradeRank(up);
        Assert.Equal(newRank, f.Bank.Data.ID);
        Assert.Same(f.Bank.GetBankData(newRank), f.Bank.Data);
        Assert.Equal(expected, f.Bank.BankCoinNum);
        Assert.Equal(expected >= f.Bank.Data.MaxCoin, f.Bank.IsBankFull);
        // The rank change saved with the cut bank in it.
        f.G.Host.Step();
        var saved = f.G.ReadSave();
        Assert.Equal(newRank, saved["ModPlayer"]["CurrentRank"].AsInt());
        Assert.Equal(expected, saved["ModBank"]["BankCoinNum"].AsDouble());
    }

    // Mend: a gap in the table takes the nearest lower rank's row; only a rank with no row at or below it holds nothing.
    [Theory]
    // rows removed (by index), rank -> the cap used
    [InlineData(new[] { 1 }, 2, 15000.0)]
    [InlineData(new[] { 2, 1 }, 3, 15000.0)]
    [InlineData(new[] { 1, 0 }, 2, 0.0)]
    public void A_rank_without_a_bank_row_takes_the_nearest_lower_row(int[] removed, int rank, double cap)
    {
        string assets = GameHost.CopyOfAssets(Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N")));
        try
        {
            string dataPath = Path.Combine(assets, "Data.json");
            var data = JObject.Parse(File.ReadAllText(dataPath))!;
            foreach (int i in removed) data["Bank"]["Values"].AsArray().RemoveAt(i);
            File.WriteAllText(dataPath, data.ToJsonString());

            using var f = new Fixture(rank, Coins(500), assets);
            Assert.Null(f.Bank.GetBankData(rank));
            Assert.Equal(cap, f.Bank.Data.MaxCoin);
            Assert.Equal(cap > 0, !f.G.Errors().Any(e => e.Message.Contains("no bank row for rank", StringComparison.Ordinal)));
            Assert.Equal(Math.Min(500, cap), f.Bank.BankCoinNum);
            f.Bank.AddBankCoin((long)cap);
            Assert.Equal(cap, f.Bank.BankCoinNum);
            // An empty cap has nothing to take out, so nothing to point at.
            Assert.Equal(cap > 0, f.Bank.IsBankFull);
            Assert.Equal(cap > 0, f.Bank.NotifyMark.IsNotify);

            // A rank change takes the next rank's row (rank 3 + 1 = 4 has its own).
            f.Player.DestroyEnemyNum = int.MaxValue;
            f.Player.UpgradeRank(true);
            Assert.Equal(rank == 2 ? 22000 : 26000, f.Bank.Data.MaxCoin);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }
}
