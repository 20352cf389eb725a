using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Input;
using Keepfire.Engine.Storage;
using Keepfire.Engine.Time;
using Keepfire.Platform.Desktop;

namespace Keepfire.Soak;

/// <summary>
/// One run of the game as the executable's headless path starts it (title, start-up chain, desktop platform,
/// the save in the data folder), on a fake wall clock that moves with the frames and a scripted pointer.
/// </summary>
sealed class SoakGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine Engine;
    public readonly ManualWallClock Clock;
    public readonly ScriptedInput Input = new();
    public readonly string DataDir;

    /// <summary>Every error and exception the log received, in order (the log's own tail keeps only the latest).</summary>
    public readonly List<LogEntry> Problems = new();
    public int ProblemCount;
    public int SavesWritten;

    public SoakGame(string dataDir, ManualWallClock clock, int seed, string? lang = null, bool render = false)
    {
        this.render = render;
        DataDir = dataDir;
        Clock = clock;
        clockStart = clock.UtcNow;
        var options = new HostOptions { Headless = true, DataDir = dataDir };
        Engine = Keepfire.Desktop.Program.CreateEngine(options, new Keepfire.Desktop.GameOptions { Lang = lang }, new EngineOptions
        {
            DataFolder = dataDir,
            AssetFolder = DeviceInfo.FindAssetFolder(),
            Clock = clock,
            Input = Input,
            RandomSeed = seed,
            LogToConsole = false,
        });
        // The soak plays the game past its tutorial, as a returning player does.
        Engine.Preferences.SetInt(Keepfire.Toturial.ToturialModule.SkipOnFreshSavePref, 1);
        Engine.Logger.Written += OnLog;
    }

    void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Info)
        {
            if (e.Message == "[Save Data]") SavesWritten++;
            return;
        }
        ProblemCount++;
        if (Problems.Count < 200) Problems.Add(e);
    }

    public Client? Client => Core.Client.Ins;
    public DesktopPlatform? Platform => Client?.Platform as DesktopPlatform;

    /// <summary>One 60 Hz frame: the wall clock moves with it.</summary>
    public void Step()
    {
        Frames++;
        // From the frame count, so 24 hours of frames are 24 hours on the clock to the tick.
        Clock.UtcNow = clockStart + TimeSpan.FromTicks(Frames * TimeSpan.TicksPerSecond / 60);
        Engine.Step(Frame);
        if (render) Engine.Render(nullContext);
    }

    readonly bool render;
    readonly Engine.Rendering.NullDrawContext nullContext = new();

    readonly DateTime clockStart;

    /// <summary>Frames stepped since this game was created.</summary>
    public long Frames { get; private set; }

    /// <summary>The career board is up: hub ready, both controllers started, the main board on top of the menu layer, the loading page gone.</summary>
    public bool BoardReady =>
        Core.Client.IsInited
        && Board.RestingBaseManager.Ins is { isInited: true }
        && Board.WeaponBaseManager.Ins is { isInited: true }
        && UI.ModMenu.Ins is { } menu && menu.Pages.Count > 0 && menu.Pages[0].Groups.Count > 0
        && menu.Pages[0].Groups[0].Find<UI.MainBoard>() is not null
        && UI.ModLoad.Ins is { Pages.Count: 0 };

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public string SavePath => Path.Combine(DataDir, SaveDataFile.FileName);

    /// <summary>What the hub would write now: each module's key and value, as the save file holds them.</summary>
    public Framework.Json.JObject ModuleState()
    {
        var root = new Framework.Json.JObject();
        if (Client is not { } client) return root;
        foreach (var m in client.modList)
        {
            string? key = m.ToJsonKey();
            if (string.IsNullOrEmpty(key)) continue;
            if (m.ToJsonValue() is { } value) root.Add(key, value);
        }
        return root;
    }

    public void Dispose()
    {
        Engine.Logger.Written -= OnLog;
        Engine.Dispose();
    }
}
