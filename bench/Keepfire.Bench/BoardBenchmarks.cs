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
public class BoardBenchmarks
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
        MainScene.Register(host.Engine);
        client = Client.Create();
        client.Init(null);
        if (!host.StepUntil(() => client.Inited, 600)) throw new InvalidOperationException("the hub did not start");
        // Eleven distinct levels in the grid so nothing merges; five cannons on the wall.
        for (int i = 0; i < 11; i++) client.Cannon.restCannonList.Add(i * 3 + 1);
        for (int i = 0; i < 5; i++) client.Cannon.weaponCannonList.Add(i + 1);
        host.Engine.Scenes.LoadAsync(MainScene.Name);
        if (!host.StepUntil(() => RestingBaseManager.Ins is { isInited: true }, 60)) throw new InvalidOperationException("no board");
        host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Destroy();
        host.Step();
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "frame of the career board (16 cannons)")]
    public void Frame() => host.Step();

    [Benchmark(Description = "player attack (grid + wall sums)")]
    public long Attack() => client.Player.CurrentATK;
}
