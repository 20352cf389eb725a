using BenchmarkDotNet.Attributes;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Hosting;

namespace Keepfire.Bench;

/// <summary>
/// A frame of a busy career field: five wall cannons firing at a rank whose enemies they cannot keep up
/// with, so the lanes hold dozens of enemies and bullets fly and bounce. Steady state: batches come,
/// enemies die and breach, all through the pool.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    HeadlessHost host = null!;
    string folder = null!;
    Client client = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder, Path.Combine(AppContext.BaseDirectory, "assets"));
        GameEngine.Current = host.Engine;
        new Keepfire.Engine.Core.Node("GameManager").AddComponent<GameManager>();
        Keepfire.UI.Sound.AudioManager.Create();
        MainScene.Register(host.Engine);
        client = Client.Create();
        client.Init(null);
        if (!host.StepUntil(() => client.Inited, 600)) throw new InvalidOperationException("the hub did not start");
        client.Player.CurrentRank = client.Player.GetRankData(12)!;
        for (int i = 0; i < 5; i++) client.Cannon.weaponCannonList.Add(8 + i);
        host.Engine.Scenes.LoadAsync(MainScene.Name);
        if (!host.StepUntil(() => SpawnEnemy.Ins is not null && WeaponBaseManager.Ins is { isInited: true }, 60)) throw new InvalidOperationException("no field");
        // Fill the lanes.
        host.StepSeconds(15);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Destroy();
        host.Step();
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "frame of a busy career field")]
    public int Frame()
    {
        host.Step();
        return SpawnEnemy.Ins?.enemyList.Count ?? 0;
    }
}
