using BenchmarkDotNet.Attributes;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Framework.Pool;

namespace Keepfire.Bench;

/// <summary>
/// The pool in the combat loop: a wave of 30 enemies taken and given back (copies reused, nothing made),
/// and a frame with 20 effects counting down their automatic return.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    sealed class Resetter : Behaviour, IReusableObject
    {
        public int Spawns;
        public void OnSpawn() => Spawns++;
        public void OnUnSpawn() { }
    }

    HeadlessHost host = null!;
    string folder = null!;
    ObjectPool pool = null!;
    Node field = null!, lane = null!;
    readonly Node[] wave = new Node[30];

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder, Path.GetTempPath());
        GameEngine.Current = host.Engine;
        host.Engine.Resources.RegisterTemplate("Pool/Enemy", p =>
        {
            var n = new Node("Enemy", p);
            n.AddComponent<Resetter>();
            new Node("Body", n).AddComponent<Resetter>();
            return n;
        });
        host.Engine.Resources.RegisterTemplate("Pool/CoinEffect", p =>
        {
            var n = new Node("CoinEffect", p);
            n.AddComponent<AutoUnSpawn>();
            return n;
        });
        new Node("GameManager").AddComponent<GameManager>();
        pool = GameManager.Ins!.Pool;
        field = new Node("Field");
        lane = new Node("Lane");
        Wave(); // the copies exist from here on
        for (int i = 0; i < 20; i++) pool.Spawn("CoinEffect", field, lane);
        // Game time stands still, so the effects stay out however many frames run; their updates still do.
        host.Engine.Time.TimeScale = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "30 enemies spawned and unspawned")]
    public void Wave()
    {
        for (int i = 0; i < wave.Length; i++) wave[i] = pool.Spawn("Enemy", field, lane)!;
        for (int i = 0; i < wave.Length; i++) pool.Unspawn(wave[i]);
    }

    [Benchmark(Description = "frame with 20 effects counting down")]
    public void EffectFrame()
    {
        host.Step(0.016f);
    }
}
