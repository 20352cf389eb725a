using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Hosting;
using Keepfire.Tests.Platform;

namespace Keepfire.Tests;

/// <summary>
/// A headless engine on a fresh temporary data folder, with the game's built assets (or a folder the
/// test fills), removed afterwards. Destroys a hub that is still alive, so nothing leaks between tests.
/// </summary>
public sealed class GameHost : IDisposable
{
    public static readonly string BuiltAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "keepfire-game-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    /// <param name="tutorial">a brand-new folder starts the tutorial; otherwise it starts past it, as the
    /// tests that expect waves from the start need (a save without a tutorial section counts as past it either way)</param>
    public GameHost(string? assets = null, Action<string>? prepareData = null, bool tutorial = false)
    {
        Directory.CreateDirectory(DataFolder);
        prepareData?.Invoke(DataFolder);
        Host = new HeadlessHost(DataFolder, assets ?? BuiltAssets);
        if (!tutorial) Host.Engine.Preferences.SetInt(Keepfire.Toturial.ToturialModule.SkipOnFreshSavePref, 1);
    }

    public string DataFolder => Path.Combine(Folder, "data");
    public string SavePath => Path.Combine(DataFolder, SaveDataFile.FileName);
    public GameEngine Engine => Host.Engine;

    /// <summary>The platform <see cref="StartClient"/> gives the hub; it answers "init" with an empty configuration.</summary>
    public ScriptedPlatform Platform { get; } = new() { InitReply = "{\"Config\":{}}" };

    /// <summary>The save file as written.</summary>
    public Keepfire.Framework.Json.JObject ReadSave() =>
        Keepfire.Framework.Json.JObject.Parse(File.ReadAllText(SavePath)) ?? throw new InvalidOperationException("the save holds no object");

    /// <summary>A private copy of the built assets that a test may change.</summary>
    public static string CopyOfAssets(string into)
    {
        Directory.CreateDirectory(into);
        foreach (var f in Directory.GetFiles(BuiltAssets)) File.Copy(f, Path.Combine(into, Path.GetFileName(f)));
        return into;
    }

    public IEnumerable<LogEntry> Errors()
    {
        foreach (var e in Engine.Logger.Entries())
            if (e.Level != LogLevel.Info) yield return e;
    }

    public bool Logged(string text)
    {
        foreach (var e in Engine.Logger.Entries())
            if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Creates the hub with extra modules, initialises it and steps frames until it is ready.</summary>
    public Client StartClient(params BaseModule[] extra)
    {
        var client = Client.Create(Platform);
        foreach (var m in extra) client.AddModule(m);
        client.Init(null);
        Assert.True(Host.StepUntil(() => client.Inited || client.StartupError is not null, 120), "the hub did not finish initialising");
        return client;
    }

    public void Dispose()
    {
        GameEngine.Current = Engine;
        Client.Ins?.Destroy();
        Host.Step();
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
