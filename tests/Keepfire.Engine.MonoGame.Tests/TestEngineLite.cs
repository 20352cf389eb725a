/*
 * Builds a headless host over a uniquely named temporary folder, so that two instances do not
 * share a data folder, and removes both on disposal.
 */
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Storage;

namespace Keepfire.Engine.Tests;

/// <summary>A headless engine on a temporary data folder with the real assets.</summary>
public sealed class TestEngineLite : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "keepfire-mg-test-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    public TestEngineLite()
    {
        Directory.CreateDirectory(folder);
        Host = new HeadlessHost(Path.Combine(folder, "data"), DeviceInfo.FindAssetFolder());
    }

    public GameEngine Engine => Host.Engine;

    public void Dispose()
    {
        // The host goes before its folder; an IOException from the delete is swallowed.
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
