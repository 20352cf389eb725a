using BenchmarkDotNet.Attributes;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Hosting;

namespace Keepfire.Bench;

/// <summary>
/// The economy's figures: a big-number text (made only when a figure changes), a cannon price (asked by
/// every buy button and shop cell refresh), and a frame of the player and shop ticks (nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    HeadlessHost host = null!;
    string folder = null!;
    Client client = null!;
    double figure = 1234567.891;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder, Path.Combine(AppContext.BaseDirectory, "assets"));
        GameEngine.Current = host.Engine;
        client = Client.Create();
        client.Init(null);
        if (!host.StepUntil(() => client.Inited, 600)) throw new InvalidOperationException("the hub did not start");
        client.Shop[12]!.BuyTimes = 30;
        client.Player.AutoComposeTime = 1800;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client.Destroy();
        host.Step();
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "FormatBigNum of a coin balance")]
    public string Format()
    {
        figure += 1;
        return SUtility.FormatBigNum(figure, 2, null, false);
    }

    [Benchmark(Description = "GetCannonPrice with buffs")]
    public double Price() => client.Shop.GetCannonPrice(12) + client.Shop.GetCannonPrice(1);

    [Benchmark(Description = "player and shop ticks")]
    public void Ticks()
    {
        client.Player.Update();
        client.Shop.Update();
    }
}
