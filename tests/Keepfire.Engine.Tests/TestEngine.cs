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

    /// <summary>
    /// A host whose camera looks down a long strip of ground along +z from high above and behind it, where
    /// the world tests stand their things.
    /// </summary>
    public static TestEngine LookingDownTheGround()
    {
        var t = new TestEngine();
        t.LookDownTheGround();
        return t;
    }

    public void LookDownTheGround() =>
        Keepfire.Engine.Camera.WorldCamera.For(Engine).LookAt(new System.Numerics.Vector3(0, 300, -260), new System.Numerics.Vector3(0, 0, 20), 50);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
