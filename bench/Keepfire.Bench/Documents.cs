/*
 * Supplies the benchmark inputs as bytes: one document read from disk, two built as JObject trees
 * and serialised by the game's own JSON model. The built ones draw from seeded Random instances,
 * so repeated runs on one runtime measure identical bytes. Draws happen in source order, so
 * adding, removing or moving one changes the values after it and makes earlier results hard to
 * compare. FullData passes its tables through Table, while Save assembles its sections directly.
 */
using System.Globalization;
using System.Text;
using Keepfire.Framework.Json;

namespace Keepfire.Bench;

/// <summary>The texts the benchmarks read and write, as UTF-8 bytes.</summary>
public static class Documents
{
    /// <summary>The "Data" asset the game's build produced (beside this program).</summary>
    public static byte[] BuiltData()
    {
        // Resolved against the program's folder, so the working directory does not matter. A
        // missing file throws from the read; there is no fallback document.
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "Data.json");
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// A table asset of the size the finished game ships: eleven tables with the row counts and column
    /// kinds of the game's design tables (levels, prices, waves, ranks, rivals, secret levels), with
    /// numbers as a designer types them (whole prices, a decimal or two).
    /// </summary>
    public static byte[] FullData()
    {
        var r = new Random(7);
        var data = new JObject();
        // The value is text, not a number: i = 3 gives "10.5". The invariant culture keeps a
        // locale's decimal comma out of it.
        data["Misc"] = Table(new[] { "Key", "Value" }, 40, i => new JArray { "Misc.Key" + i, (i * 3.5).ToString(CultureInfo.InvariantCulture) });
        data["Bank"] = Table(new[] { "Level", "Cap", "Rate", "Cost" }, 60, i => new JArray { i + 1, Math.Round(Math.Pow(1.35, i) * 1e4), 0.05f * i, 10 * i });
        data["Battle"] = Table(new[] { "Rank", "Name", "Score", "Reward", "Lose" }, 30, i => new JArray { i, "BATTLE_RANK_" + i, 100 * i, 5 + i, i / 2 });
        // Prices grow by a factor of 2.1 per row, from 100 to about 6.1e17, so short numbers stand
        // beside ones far past the int range.
        data["Cannon"] = Table(new[] { "Level", "Name", "Attack", "Interval", "Price", "Diamond", "Bullet", "Speed" }, 50,
            i => new JArray { i + 1, "CANNON_" + (i + 1), Math.Round(Math.Pow(1.9, i) * 12.5, 1), 0.6f + 0.01f * i, Math.Round(Math.Pow(2.1, i) * 100), i % 5 == 0 ? 20 : 0, "Bullet" + (i % 9), 80f });
        data["DailySign"] = Table(new[] { "Day", "Kind", "Count", "Icon" }, 7, i => new JArray { i + 1, i % 3, (i + 1) * 50, "SignIcon" + i });
        // Next excludes its upper bound, so Speed is 6, 7 or 8. Batch uses integer division and
        // rises by one every ten rows, from 3 to 7.
        data["Enemy"] = Table(new[] { "Level", "Life", "Coin", "Speed", "Batch", "Interval", "Diamond", "Model" }, 50,
            i => new JArray { i + 1, Math.Round(Math.Pow(2.05, i) * 40), Math.Round(Math.Pow(1.95, i) * 4, 1), 6f + r.Next(0, 3), 3 + i / 10, 1.5f, i % 7 == 0 ? 1 : 0, "Enemy" + (i % 12) });
        // 37 shares no factor with 1000, so the 200 name suffixes are distinct: i = 28 gives 1036
        // % 1000 = 36.
        data["LeaderBoard"] = Table(new[] { "Id", "Name", "Ratio", "Score", "Head" }, 200,
            i => new JArray { i + 1, "玩家" + (i * 37 % 1000), Math.Round(0.5 + r.NextDouble(), 3), 1000 + r.Next(0, 50000), "Head" + (i % 20) });
        data["Rank"] = Table(new[] { "Rank", "Name", "Kills", "Attack", "Price", "Box", "Icon" }, 30,
            i => new JArray { i + 1, "RANK_" + (i + 1), 100 * (i + 1) * (i + 1), 0.02f * i, 0.01f * i, i % 4, "RankIcon" + i });
        // Enemies is an array inside a row, [1, 2, 3, i], one nesting level deeper than the plain
        // cells.
        data["Secret"] = Table(new[] { "Id", "Level", "Enemies", "Reward", "Cannon" }, 30,
            i => new JArray { i + 1, 5 + i, JArray.From(new List<int> { 1, 2, 3, i }), 10 + i, 3 + i % 40 });
        data["ShopATKBuff"] = Table(new[] { "Level", "Value", "Cost" }, 50, i => new JArray { i + 1, 0.05f * (i + 1), 20 + 10 * i });
        data["ShopBuyBuff"] = Table(new[] { "Level", "Value", "Cost" }, 50, i => new JArray { i + 1, 0.02f * (i + 1), 20 + 12 * i });
        return Encoding.ASCII.GetBytes(data.ToJsonString());
    }

    /// <summary>
    /// Column names are stored once and rows are bare arrays, so a callback must give its values in
    /// column order; the count is not checked here. Rows are built immediately, from index 0 up,
    /// which keeps the random draws in a fixed order.
    /// </summary>
    static JObject Table(string[] columns, int rows, Func<int, JArray> row)
    {
        var values = new JArray(rows);
        for (int i = 0; i < rows; i++) values.Add(row(i));
        return new JObject { ["Columes"] = new JArray(columns), ["Values"] = values };
    }

    /// <summary>A save file of a player some weeks in: every section, a full grid, 100 simulated rivals.</summary>
    public static byte[] Save()
    {
        var r = new Random(11);
        var save = new JObject
        {
            ["ModGame"] = new JObject { ["Mode"] = 0, ["DoubleSpeedTime"] = 1234L, ["FiveTimesTime"] = 0L, ["LastExitGameTime"] = 1767225600L, ["TodayTime235959"] = 1767311999L },
            ["ModPlayer"] = new JObject
            {
                ["Coin"] = 123456789012.5, ["Diamond"] = 4321, ["Rank"] = 17, ["KillNum"] = 98765, ["NickName"] = "守城的玩家",
                ["OfflineTime"] = 1767225600L, ["TotalCoin"] = 9.87654321e14,
            },
            ["ModBank"] = new JObject { ["Coin"] = 55555.25, ["Level"] = 12 },
        };
        var grid = new JArray();
        // The range is -2 to 39, so the parsers can meet negative numbers here.
        for (int i = 0; i < 12; i++) grid.Add(r.Next(-2, 40));
        var weapons = new JArray();
        for (int i = 0; i < 5; i++) weapons.Add(r.Next(0, 40));
        var buy = new JArray();
        for (int i = 0; i < 50; i++) buy.Add(r.Next(0, 200));
        save["ModCannon"] = new JObject { ["Cells"] = grid, ["Weapons"] = weapons, ["MaxLevel"] = 38, ["BuyTimes"] = buy, ["BoxTime"] = 12.5f, ["UfoTime"] = 3.25f };
        // Each rival draws name, ratio, score and head in that order. Ratio stays unrounded,
        // unlike the three decimals in FullData, which gives numbers with many digits.
        var rivals = new JArray();
        for (int i = 0; i < 100; i++)
            rivals.Add(new JObject { ["Id"] = i + 1, ["Name"] = "玩家" + r.Next(1000, 9999), ["Ratio"] = 0.5 + r.NextDouble(), ["Score"] = r.Next(1000, 60000), ["Head"] = r.Next(0, 20) });
        save["LeaderBoard"] = new JObject { ["Enemies"] = rivals, ["Day"] = 20454 };
        save["ModBattle"] = new JObject { ["Score"] = 2450, ["Place"] = 37, ["RankReward"] = new JArray { 1, 1, 0, 0 }, ["WinTimes"] = 88 };
        // These 50 draws become BuyCount, not the ATKLevel stored beside it.
        var atk = new JArray();
        for (int i = 0; i < 50; i++) atk.Add(r.Next(0, 100));
        save["ModShop"] = new JObject { ["BuyCount"] = atk, ["ATKLevel"] = 14, ["BuyLevel"] = 9 };
        var secret = new JArray();
        for (int i = 0; i < 30; i++) secret.Add(new JObject { ["Id"] = i + 1, ["State"] = r.Next(0, 3), ["Stars"] = r.Next(0, 4) });
        save["ModSecret"] = new JObject { ["Levels"] = secret, ["Times"] = 2, ["Day"] = 20454 };
        save["DailySign"] = new JObject { ["Day"] = 4, ["LastSign"] = 1767225600L, ["Doubled"] = true };
        save["LuckyTurn"] = new JObject { ["Times"] = 3, ["UpgradeTimes"] = 2.5f, ["Day"] = 20454 };
        save["ToturialModule"] = new JObject { ["Step"] = 34, ["Done"] = new JArray { true, true, true, false, true } };
        save["ModScan"] = new JObject { ["Times"] = 1, ["Day"] = 20454 };
        return Encoding.ASCII.GetBytes(save.ToJsonString());
    }
}
