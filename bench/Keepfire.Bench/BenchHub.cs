using BenchmarkDotNet.Attributes;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Hosting;

namespace Keepfire.Bench;

/// <summary>A real hub started headless on a temporary data folder, for the game's benchmarks.</summary>
public sealed class BenchHub : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));

    public readonly HeadlessHost Host;
    public readonly Client Client;

    /// <param name="career">also the scene manager, the sound manager and the career scene, ready to load</param>
    public BenchHub(bool career)
    {
        Host = new HeadlessHost(folder, Path.Combine(AppContext.BaseDirectory, "assets"));
        GameEngine.Current = Host.Engine;
        Host.Engine.Preferences.SetInt(Keepfire.Toturial.ToturialModule.SkipOnFreshSavePref, 1);
        if (career)
        {
            new Keepfire.Engine.Core.Node("GameManager").AddComponent<GameManager>();
            Keepfire.UI.Sound.AudioManager.Create();
            MainScene.Register(Host.Engine);
        }
        Client = Client.Create();
        Client.Init(null);
        if (!Host.StepUntil(() => Client.Inited, 600)) throw new InvalidOperationException("the hub did not start");
    }

    /// <summary>Loads the career scene and steps until <paramref name="ready"/> holds.</summary>
    public void LoadCareer(Func<bool> ready)
    {
        Host.Engine.Scenes.LoadAsync(MainScene.Name);
        if (!Host.StepUntil(ready, 60)) throw new InvalidOperationException("the career scene did not come up");
    }

    public void Dispose()
    {
        Client.Destroy();
        Host.Step();
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>A benchmark class over one hub: started by its setup, disposed after its runs.</summary>
public abstract class HubBenchmark
{
    protected BenchHub hub = null!;
    protected HeadlessHost host = null!;
    protected Client client = null!;

    /// <param name="career">see <see cref="BenchHub(bool)"/></param>
    protected void StartHub(bool career)
    {
        hub = new BenchHub(career);
        host = hub.Host;
        client = hub.Client;
    }

    [GlobalCleanup]
    public void Cleanup() => hub.Dispose();
}
