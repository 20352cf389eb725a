using Keepfire.Engine.Hosting;

namespace Keepfire.Engine.Tests;

/// <summary>A headless host on a fresh temporary data folder, removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "keepfire-test-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    public TestEngine(string? assets = null)
    {
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(Path.Combine(Folder, "data"), assets ?? Path.Combine(Folder, "assets"));
    }

    public GameEngine Engine => Host.Engine;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
