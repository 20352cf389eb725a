/*
 * Checks the path from JSON text to game values. JsonLiteDB.Load makes a table of each named
 * object with Columes and Values; a table gives its cells by row and column or through a forward
 * reader; MiscValues.Load then fills a key lookup from the Misc table. The first three tests use
 * the small Sample, and the last sends the built data asset through the same steps, so it checks
 * the content too. Tests that use MiscValues make a GameHost first, whose error log they read.
 */
using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Core.Tables;

public sealed class TableTests
{
    /// <summary>
    /// The odd entries have a use: A is repeated, N is a JSON number among strings, Empty has no
    /// rows and the row of level 2 is one cell short.
    /// </summary>
    const string Sample = """
        {
          "Misc": { "Columes": ["Key","Value"], "Values": [["A","1"],["F","0.5"],["A","2"],["N",7]] },
          "Empty": { "Columes": ["Id"], "Values": [] },
          "Cannon": { "Columes": ["Level","Attack","Price"], "Values": [[1, 10.5, 100], [2, 21], [3, 42.25, 400]] }
        }
        """;

    static JsonLiteDB Db()
    {
        var db = new JsonLiteDB();
        db.Load(Sample);
        return db;
    }

    [Fact]
    public void Rows_and_cells_are_bounded_and_unknown_columns_read_as_null()
    {
        var db = Db();
        var empty = db["Empty"]!;
        Assert.Equal(0, empty.RowsCount);
        Assert.Null(empty.GetRow(0));
        Assert.False(empty.GetReader().Read());

        var cannon = db["Cannon"]!;
        Assert.Equal(3, cannon.RowsCount);
        Assert.Null(cannon.GetRow(3));
        Assert.Null(cannon.GetRow(-1));
        Assert.Null(cannon.GetValue(0, -1));
        Assert.Null(cannon.GetValue(1, 2)); // the short row has no price
        Assert.Null(cannon.GetValue(9, 0));
        Assert.Equal(42.25, cannon.GetValue(2, 1)!.AsDouble());
        // An unknown name gives -1, and GetValue answers null for column -1, so the two can be
        // chained without a check between them.
        Assert.Equal(-1, cannon.GetColumeOrdinal("Speed"));

        var reader = cannon.GetReader();
        var levels = new List<int>();
        // A reader starts before the first row, so Read has to come before any cell access.
        while (reader.Read())
        {
            levels.Add(reader["Level"]!.AsInt());
            Assert.Null(reader["Speed"]);
        }
        Assert.Equal(new[] { 1, 2, 3 }, levels);
        Assert.False(reader.Read());
        // A second reader has its own position: it stands on the first row although the other one
        // is past the end.
        var r2 = cannon.GetReader();
        r2.Read();
        Assert.Equal("[1,10.5,100]", r2.ToString());
    }

    [Fact]
    public void Loading_again_replaces_every_table_and_an_unloaded_database_has_none()
    {
        var db = new JsonLiteDB();
        Assert.Null(db["Misc"]);
        db.Load(Sample);
        Assert.True(db.Inited);
        db.Load(new JObject { ["Other"] = JObject.Parse("{\"Columes\":[],\"Values\":[[1]]}") });
        Assert.Null(db["Misc"]);
        // The table has no columns, yet its one row counts: RowsCount goes by Values alone.
        Assert.Equal(1, db["Other"]!.RowsCount);
        db.Reset();
        Assert.Null(db["Other"]);
        Assert.False(db.Inited);
        // A table without Values makes Load throw instead of passing as an empty table.
        Assert.Throws<JsonTypeException>(() => db.Load("{\"Bad\":{\"Columes\":[\"a\"]}}"));
    }

    [Fact]
    public void Misc_values_keep_the_first_of_a_repeated_key_and_read_numbers_invariantly()
    {
        using var g = new GameHost();
        var misc = new MiscValues();
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            misc.Load(Db());
            Assert.Equal("1", misc.GetMiscValue("A"));
            Assert.Contains(g.Errors(), e => e.Message.Contains("key A repeated", StringComparison.Ordinal));
            // In German the dot separates thousands, so a parse in the current culture would read
            // 0.5 as 5.
            Assert.Equal(0.5f, misc.GetMiscValue<float>("F"));
            Assert.Equal(7, misc.GetMiscValue<int>("N"));
            Assert.Equal("", misc.GetMiscValue("Absent"));
            Assert.Equal(0, misc.GetMiscValue<int>("Absent"));
            Assert.Contains(g.Errors(), e => e.Message == "MiscValue: Absent not found!");
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_built_data_asset_starts_with_the_misc_table_and_its_keys()
    {
        using var g = new GameHost();
        var text = UResources.Load<TextAsset>(Client.DataAssetName)!.Text;
        var data = JObject.Parse(text)!;
        Assert.Equal("Misc", data.KeyAt(0));
        var db = new JsonLiteDB();
        db.Load(data);
        Assert.Equal(new[] { "Key", "Value" }, db["Misc"]!.ColumeNames);
        var misc = new MiscValues();
        misc.Load(db);
        Assert.True(misc.GetMiscValue<int>("OfflineDoubleRewardCost") > 0);
        Assert.True(misc.GetMiscValue<int>("LuckyTurn.MaxTimes") > 0);
        float step = misc.GetMiscValue<float>("LuckyTurn.UpgradeValue");
        Assert.True(step > 0);
        // One upgrade price for every multiplier the wheel can reach, up to 3.
        for (float m = 1 + step; m < 3 + step; m += step)
        {
            // With a step of 0.5, m runs through 1.5, 2, 2.5 and 3. A step that does not divide
            // the range overshoots and is capped: 0.75 gives 1.75, 2.5 and then 3.25, looked up as
            // 3. The invariant culture keeps the dot that the key needs, as in UpgradeCost1.5.
            string key = "LuckyTurn.UpgradeCost" + Math.Min(3f, m).ToString(CultureInfo.InvariantCulture);
            Assert.True(misc.GetMiscValue<int>(key) > 0, key);
        }
        // Checked after the lookups, because a missing or repeated Misc key is logged as an error.
        Assert.Empty(g.Errors());
        // Only printable ASCII passes, so a tab or a line break in the asset fails as well.
        Assert.All(text, c => Assert.InRange(c, (char)0x20, (char)0x7E));
    }
}
