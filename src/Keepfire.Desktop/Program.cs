using Keepfire.Engine;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.MonoGame;
using Keepfire.Engine.Storage;

namespace Keepfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptions.HelpRequested)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("Keepfire: " + ex.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        // One running copy per data folder: a second one says so and leaves the save alone.
        string dataDir = Core.DataFolderLock.Resolve(options.DataDir);
        using var folderLock = Core.DataFolderLock.TryAcquire(dataDir, out string lockMessage);
        if (folderLock is null)
        {
            Console.Error.WriteLine("Keepfire: " + lockMessage);
            return 3;
        }
        string assets = DeviceInfo.FindAssetFolder();
        return options.Headless ? RunHeadless(options, dataDir, assets) : RunWindow(options, dataDir, assets);
    }

    static GameEngine CreateEngine(HostOptions options, string dataDir, string assets) =>
        CreateEngine(options, new EngineOptions { DataFolder = dataDir, AssetFolder = assets });

    /// <summary>
    /// The game's engine as the executable starts it: title scene, then the start-up chain (or a developer
    /// scene). The soak runner passes its own clock, input and seed in <paramref name="engineOptions"/>.
    /// </summary>
    public static GameEngine CreateEngine(HostOptions options, EngineOptions engineOptions)
    {
        string dataDir = engineOptions.DataFolder;
        var engine = new GameEngine(engineOptions);
        // --lang wins over the stored, built-in and device languages for this run.
        Framework.Localization.LocalizationStartup.CommandLineLanguage = options.Lang;
        engine.Logger.Info("Keepfire starting; data folder " + dataDir);
        string first = Core.TitleScene.Name;
        Core.TitleScene.Register(engine);
        if (options.Scene is not null)
        {
            first = DevScenes.Prepare(engine, options.Scene)
                ?? throw new ArgumentException("no developer scene " + options.Scene + " (have: " + string.Join(", ", DevScenes.Names) + ")");
        }
        engine.Scenes.LoadNow(first);
        // The game itself: hub, configuration and the desktop platform behind the native bridge.
        if (options.Scene is null) Core.GameStart.Run(engine);
        return engine;
    }

    static int RunHeadless(HostOptions options, string dataDir, string assets)
    {
        GameEngine engine;
        try { engine = CreateEngine(options, dataDir, assets); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("Keepfire: " + ex.Message);
            return 2;
        }
        using (engine)
        {
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                engine.RequestQuit();
            };
            const float step = 1f / 60f;
            for (long frame = 0; !engine.QuitRequested && (options.Frames is not int n || frame < n); frame++)
                engine.Step(step);
            engine.Quit();
        }
        return 0;
    }

    static int RunWindow(HostOptions options, string dataDir, string assets)
    {
        try
        {
            using var host = new MonoGameHost(options, _ => CreateEngine(options, dataDir, assets));
            if (options.QuitOnBoard) QuitOnBoard.Attach(host);
            // F12 says where the picture went.
            host.ScreenshotSaved += path =>
            {
                if (UI.ModTip.Ins is null) return;
                UI.CommonTip.Show(Framework.Localization.LocalizedUtil.T(Framework.Localization.LString.UI_SCREENSHOT_SAVED, Path.GetFileName(path)));
            };
            // Ended from outside (a terminal's Ctrl+C, a session logging out): quit as a closed window does, saving first.
            void Stop(System.Runtime.InteropServices.PosixSignalContext ctx)
            {
                ctx.Cancel = true;
                host.EngineOrNull?.RequestQuit();
            }
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
            host.Run();
            host.Engine.Dispose();
            return host.ExitCode;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("Keepfire: " + ex.Message);
            return 2;
        }
        catch (Exception ex) when (ex.GetType().Name.Contains("NoSuitableGraphicsDevice", StringComparison.Ordinal)
                                   || ex is InvalidOperationException && ex.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("Keepfire: no window could be opened (" + ex.Message + "). Try --headless.");
            return 1;
        }
    }
}
