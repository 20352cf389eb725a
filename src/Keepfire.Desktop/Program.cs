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
        GameOptions game;
        try
        {
            options = GameOptions.Parse(args, out game);
        }
        catch (HostOptions.HelpRequested)
        {
            Console.Out.WriteLine(GameOptions.Usage);
            return 0;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("Keepfire: " + ex.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }

        // One running copy per data folder: a second one says so and leaves the save alone. A folder that
        // cannot be written still plays (the game tells the player nothing is kept); one that cannot even be
        // created cannot.
        string dataDir = Core.DataFolderLock.Resolve(options.DataDir);
        using var folderLock = Core.DataFolderLock.TryAcquire(dataDir, out string lockMessage, out var refusal);
        if (folderLock is null)
        {
            Console.Error.WriteLine("Keepfire: " + lockMessage);
            return refusal == Core.DataFolderLock.Refusal.HeldByAnotherCopy ? 3 : 1;
        }
        string assets = DeviceInfo.FindAssetFolder();
        var warmup = Warmup.For(assets);
        // Headless there is no window to wait for.
        if (options.Headless) warmup.Begin();
        return options.Headless ? RunHeadless(options, game, dataDir, assets, folderLock, warmup) : RunWindow(options, game, dataDir, assets, folderLock, warmup);
    }

    static GameEngine CreateEngine(HostOptions options, GameOptions game, string dataDir, string assets, Core.DataFolderLock folderLock, Warmup warmup,
        Action<GameEngine>? devices = null) =>
        CreateEngine(options, game, new EngineOptions { DataFolder = dataDir, AssetFolder = assets }, folderLock, warmup, devices);

    /// <summary>
    /// The game's engine as the executable starts it: title scene, then the start-up chain (or a developer
    /// scene). The soak runner passes its own clock, input and seed in <paramref name="engineOptions"/>.
    /// </summary>
    /// <param name="devices">puts the window's devices (sound) behind the engine before the game starts on it</param>
    public static GameEngine CreateEngine(HostOptions options, GameOptions game, EngineOptions engineOptions, Core.DataFolderLock? folderLock = null,
        Warmup? warmup = null, Action<GameEngine>? devices = null)
    {
        string dataDir = engineOptions.DataFolder;
        var engine = new GameEngine(engineOptions);
        warmup?.Apply(engine);
        devices?.Invoke(engine);
        // --lang wins over the stored, built-in and device languages for this run.
        Framework.Localization.LocalizationStartup.CommandLineLanguage = game.Lang;
        engine.Logger.Info("Keepfire starting; data folder " + dataDir);
        if (folderLock is not null)
            foreach (var note in folderLock.Notes) engine.Logger.Error(note, "DataFolderLock");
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

    static int RunHeadless(HostOptions options, GameOptions game, string dataDir, string assets, Core.DataFolderLock folderLock, Warmup warmup)
    {
        GameEngine engine;
        try { engine = CreateEngine(options, game, dataDir, assets, folderLock, warmup); }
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

    static int RunWindow(HostOptions options, GameOptions game, string dataDir, string assets, Core.DataFolderLock folderLock, Warmup warmup)
    {
        try
        {
            using var host = new MonoGameHost(options, h =>
            {
                var engine = CreateEngine(options, game, dataDir, assets, folderLock, warmup, h.AttachAudio);
                // The hub exists once the engine does: the start-up chain made it.
                if (game.QuitOnBoard && Core.Client.Ins is { } client) QuitOnBoard.Attach(h, client);
                return engine;
            });
            // What the game's start needs from workers begins once the window is open, not beside its opening.
            host.Opened += _ =>
            {
                warmup.Begin();
                warmup.StartCiphers();
            };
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
