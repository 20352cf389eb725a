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
public class CombatBenchmarks : HubBenchmark
{

    [GlobalSetup]
    public void Setup()
    {
        StartHub(career: true);
        client.Player.CurrentRank = client.Player.GetRankData(12)!;
        client.Cannon.SetBoard(null, new[] { 8, 9, 10, 11, 12 });
        hub.LoadCareer(() => SpawnEnemy.Ins is not null && WeaponBaseManager.Ins is { isInited: true });
        // Fill the lanes.
        host.StepSeconds(15);
    }

    [Benchmark(Description = "frame of a busy career field")]
    public int Frame()
    {
        host.Step();
        return SpawnEnemy.Ins?.enemyList.Count ?? 0;
    }
}
