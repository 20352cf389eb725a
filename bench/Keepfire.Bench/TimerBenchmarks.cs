/*
 * Measures a TimerModule that the benchmarks drive by hand: host.Step moves time on, then
 * timer.Update does the timer work. Setup registers 20 periodic and 20 far-off one-shot timers,
 * which all timer benchmarks share.
 */
using BenchmarkDotNet.Attributes;
using Keepfire.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Framework.Json;
using Keepfire.UI;

namespace Keepfire.Bench;

/// <summary>
/// The timer module's per-frame cost with the game's load of registrations: the frames between checks,
/// and a check that runs periodic actions (nothing allocated); a one-shot costs its registration.
/// </summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    HeadlessHost host = null!;
    string folder = null!;
    readonly TimerModule timer = new();
    /// <summary>
    /// Created once in Setup, so CheckWithOneShot does not count a new delegate as part of its
    /// registration cost.
    /// </summary>
    Action oneShot = null!;
    int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder, Path.GetTempPath());
        timer.Init(new JsonLiteDB(), new JObject(), () => { });
        for (int i = 0; i < 20; i++) timer.AddUpdateTimer(1 + i * 0.5f, () => counter++);
        // Times this close to long.MaxValue keep these entries pending throughout the run.
        for (int i = 0; i < 20; i++) timer.AddTimer(long.MaxValue - i, () => counter++);
        oneShot = () => counter++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "frame without a check")]
    public void FrameWithoutCheck()
    {
        host.Step(0.001f);
        timer.Update();
    }

    [Benchmark(Description = "check: 20 periodic timers")]
    public void Check()
    {
        // The four steps add up to 1.2, past the shortest period of 1, before the single Update.
        host.Step(0.3f);
        host.Step(0.3f);
        host.Step(0.3f);
        host.Step(0.3f);
        timer.Update();
    }

    [Benchmark(Description = "check with a one-shot registered and run")]
    public void CheckWithOneShot()
    {
        // Registered before Check, so that its Update already sees the entry.
        timer.AddTimer(0, oneShot);
        Check();
    }

    [Benchmark(Description = "countdown text")]
    public string Countdown() => TimeUtil.GetSimpleFormatTime(4000.5f);
}
