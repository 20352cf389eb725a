using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Time;
using Keepfire.Framework.Json;

namespace Keepfire.Startup;

/// <summary>
/// The save of a player far in: rank 50, a full grid and wall of high cannons, purchases of every level,
/// both shop buffs at the top, a full bank, running boosts. The game's own modules read a document with
/// those figures and write the save, so it is exactly what the game stores; the members of modules still
/// to come (rivals, secret levels, sign-in, wheel, tutorial, scan) are added from the save benchmarks'
/// document, as the finished game would read them.
/// </summary>
public static class BigSave
{
    public const int Rank = 50;

    /// <summary>Writes the save into <paramref name="dataFolder"/>; answers its size in bytes.</summary>
    public static long Write(string dataFolder, string assetFolder)
    {
        Directory.CreateDirectory(dataFolder);
        string file = Path.Combine(dataFolder, SaveDataFile.FileName);
        File.WriteAllText(file, Input().ToJsonString());
        var clock = new ManualWallClock(DateTime.UtcNow.AddMinutes(-10), TimeZoneInfo.Local);
        var host = new HeadlessHost(dataFolder, assetFolder, clock);
        try
        {
            GameEngine.Current = host.Engine;
            new Node("GameManager").AddComponent<GameManager>();
            var client = Client.Create();
            client.Init(null);
            if (!host.StepUntil(() => client.Inited, 600)) throw new InvalidOperationException("the hub did not start for the save");
            if (client.Player.CurrentRank.Rank != Rank) throw new InvalidOperationException("the hub did not take rank " + Rank);
            client.Save(null);
            client.Destroy();
            host.Step();
        }
        finally
        {
            host.Dispose();
        }
        // The game's save, plus the members it does not know yet.
        var save = JObject.Parse(File.ReadAllText(file)) ?? throw new InvalidOperationException("the game wrote no save");
        var later = JObject.Parse(System.Text.Encoding.UTF8.GetString(Keepfire.Bench.Documents.Save()))!;
        for (int i = 0; i < later.Count; i++)
            if (!save.ContainsKey(later.KeyAt(i))) save[later.KeyAt(i)] = later.ValueAt(i).Copy();
        File.WriteAllText(file, save.ToJsonString());
        File.Delete(Path.Combine(dataFolder, SaveDataFile.BackupName));
        File.Delete(Path.Combine(dataFolder, "keepfire.log"));
        return new FileInfo(file).Length;
    }

    static JObject Input()
    {
        var rest = new JArray();
        for (int i = 0; i < 12; i++) rest.Add(39 + i % 12);
        var wall = new JArray();
        for (int i = 0; i < 5; i++) wall.Add(50);
        var bought = new JArray();
        for (int level = 1; level <= 50; level++)
            bought.Add(new JObject { ["CannonData"] = level, ["BuyTimes"] = 3 + (level * 37) % 180 });
        return new JObject
        {
            ["ModPlayer"] = new JObject
            {
                ["Coin"] = 8.4e15, ["Diamond"] = 12345, ["CurrentRank"] = Rank, ["OnceMaxRank"] = Rank,
                ["Nickname"] = "守城的玩家", ["DestroyEnemyNum"] = 98765, ["autoComposeTime"] = 600f, ["UnSpawnTriggerTimes"] = 3,
            },
            ["ModCannon"] = new JObject { ["RestCannonList"] = rest, ["WeaponCannonList"] = wall, ["UnlockMaxCannonData"] = 50 },
            ["ModShop"] = new JObject { ["cannonInfoArray"] = bought, ["MaxUnlockBuyBuffLv"] = 20, ["MaxUnlockATKBuffLv"] = 20 },
            ["ModBank"] = new JObject { ["BankCoinNum"] = 5.5e14 },
            ["ModGame"] = new JObject { ["doubleSpeedTime"] = 90f, ["fiveCoinTime"] = 60f },
        };
    }
}
