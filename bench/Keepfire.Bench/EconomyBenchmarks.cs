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
public class EconomyBenchmarks : HubBenchmark
{
    double figure = 1234567.891;

    [GlobalSetup]
    public void Setup()
    {
        StartHub(career: false);
        client.Shop[12]!.BuyTimes = 30;
        client.Player.AutoComposeTime = 1800;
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
