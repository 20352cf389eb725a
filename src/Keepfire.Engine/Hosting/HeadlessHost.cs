using Keepfire.Engine.Input;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.Time;

namespace Keepfire.Engine.Hosting;

/// <summary>
/// Runs the engine's frame without a window on a manual clock. Tests step frames one by one or for a
/// span of game time, and drive the pointer and keys through <see cref="Input"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(string dataFolder, string? assetFolder = null, ManualWallClock? clock = null, int? seed = 1,
        bool logToConsole = false, string systemLanguage = "en-US")
    {
        Clock = clock ?? new ManualWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Input = new ScriptedInput();
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = dataFolder,
            AssetFolder = assetFolder ?? Storage.DeviceInfo.FindAssetFolder(),
            Clock = Clock,
            Input = Input,
            RandomSeed = seed,
            LogToConsole = logToConsole,
            SystemLanguage = systemLanguage,
        });
    }

    public GameEngine Engine { get; }
    public ManualWallClock Clock { get; }
    public ScriptedInput Input { get; }

    /// <summary>The wall clock moves with frames unless a test turns it off to hold a date.</summary>
    public bool ClockFollowsFrames { get; set; } = true;

    /// <summary>Also call the render passes on a null context each frame (exercises drawing code).</summary>
    public bool Render { get; set; }

    readonly NullDrawContext nullContext = new();

    public void Step(float dt = DefaultFrame)
    {
        if (ClockFollowsFrames) Clock.Advance(TimeSpan.FromSeconds(dt));
        Engine.Step(dt);
        if (Render) Engine.Render(nullContext);
    }

    public void StepFrames(int frames, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultFrame)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        StepFrames(frames, dt);
    }

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
