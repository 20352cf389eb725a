using BenchmarkDotNet.Attributes;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Hosting;

namespace Keepfire.Bench;

/// <summary>
/// A frame of the career board at rest: eleven cannons in the grid, five on the wall aiming and firing
/// (no bullet template, so a shot only counts), cells and the view turning the guns. Nothing should be
/// allocated per frame. Also the attack sum the boards read.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks : HubBenchmark
{

    [GlobalSetup]
    public void Setup()
    {
        StartHub(career: true);
        // Eleven distinct levels in the grid so nothing merges; five cannons on the wall.
        var grid = new int[11];
        for (int i = 0; i < grid.Length; i++) grid[i] = i * 3 + 1;
        client.Cannon.SetBoard(grid, new[] { 1, 2, 3, 4, 5 });
        hub.LoadCareer(() => RestingBaseManager.Ins is { isInited: true });
        host.StepFrames(120);
    }

    [Benchmark(Description = "frame of the career board (16 cannons)")]
    public void Frame() => host.Step();

    [Benchmark(Description = "player attack (grid + wall sums)")]
    public long Attack() => client.Player.CurrentATK;
}
