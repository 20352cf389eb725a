using System.Diagnostics;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// Runs the engine's frame in a real window: portrait, resizable, letterboxed around the reference canvas
/// with everything outside it masked. Losing focus is the engine's pause, regaining it resume, closing the
/// window quit. Frames are held to a rate (<see cref="FrameLimiter"/>), a few a second in the background.
/// </summary>
public sealed class MonoGameHost : Game
{
    /// <summary>The colour around the canvas, and of the canvas where nothing is drawn.</summary>
    public static readonly XColor MaskColor = new(8, 10, 16);

    readonly GraphicsDeviceManager graphics;
    readonly HostOptions options;
    readonly Func<MonoGameHost, GameEngine> createEngine;
    GameEngine? engine;
    MonoGameDrawContext? draw;
    MonoGameInput? input;
    SdlNative? sdl;
    FullScreenSwitch? fullScreen;
    readonly FrameLimiter limiter = new(Stopwatch.Frequency);
    bool waitedAfterPresent;
    int displayRefresh;
    int frames;
    World.WorldBatch? worldBatch;
    static readonly string[] PngExtensions = { ".png" };
    bool captureThenExit;
    readonly RenderStats stats = new();
    long updateStart, updateEnd, drawStart;
    long worldCallsBefore, glyphsBefore;

    public MonoGameHost(HostOptions options, Func<MonoGameHost, GameEngine> createEngine)
    {
        this.options = options;
        this.createEngine = createEngine;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        // The limiter paces frames, in the background too.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Keepfire";
    }

    public GameEngine Engine => engine ?? throw new InvalidOperationException("the engine starts with the window");
    /// <summary>The engine once the window has started it, else null.</summary>
    public GameEngine? EngineOrNull => engine;
    public MonoGameDrawContext Draw2D => draw ?? throw new InvalidOperationException("no graphics yet");
    public MonoGameInput WindowInput => input ?? throw new InvalidOperationException("no input yet");

    /// <summary>Exit code for the process: 0 unless the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The last presented frame's counters and times, and the totals since the window opened.</summary>
    public RenderStats Stats => stats;

    /// <summary>Frames a second the limiter holds the window to now (0: no limit).</summary>
    public int FrameRateLimit => limiter.Rate;

    public bool IsFullScreen => fullScreen?.IsFullScreen ?? false;

    /// <summary>
    /// Asked after each update: once it holds, that frame is drawn and presented (with the screenshot
    /// when one was asked for), then the window quits as its close button does.
    /// </summary>
    public Func<bool>? QuitWhen { get; set; }

    bool exitAfterPresent;

    /// <summary>Raised after each present, once <see cref="Stats"/> holds that frame.</summary>
    public event Action<MonoGameHost>? FramePresented;

    /// <summary>
    /// Raised once the window and its device exist, before anything else is set up: libraries the game's
    /// start needs can begin loading on workers then (sooner, they hold up the loading of the window's own).
    /// </summary>
    public event Action<MonoGameHost>? Opened;

    /// <summary>Backends that need the device (textures, audio) hook in here, after the engine exists.</summary>
    public event Action<MonoGameHost>? Started;

    /// <summary>Raised with the file's full path after F12 saved a screenshot (the game tells the player).</summary>
    public event Action<string>? ScreenshotSaved;

    protected override void Initialize()
    {
        base.Initialize();
        Opened?.Invoke(this);
        // The sound device opens while the game starts; the first sound played waits for it. Not before the
        // window: loading its libraries would hold up the window's own.
        Audio.MonoGameAudio.BeginOpenDevice();
        sdl = new SdlNative();
        input = new MonoGameInput(Window, sdl);
        fullScreen = new FullScreenSwitch(this, graphics, sdl, m => engine?.Logger.Info("window: " + m));
        // The drawing side needs no engine and comes first: its textures made and its shader program compiled
        // by a draw nobody sees, while the libraries the game's own start needs next (the cipher library)
        // load on workers. Under a software renderer that compile is the longest step of the first frame.
        draw = new MonoGameDrawContext(GraphicsDevice, null, m => engine?.Logger.Error(m, "UI"));
        // The world pass and sound need the device; both go silent or empty on their own when it fails.
        worldBatch = new World.WorldBatch(GraphicsDevice, draw.Fonts, draw.Viewport,
            p => engine?.Resources.FindFile(p, PngExtensions), m => engine?.Logger.Error(m, "World"), draw.UI);
        draw.UI.WarmUp();
        engine = createEngine(this);
        // The bold chain's glyph cache serves the world's texts too: the same files, one cache.
        if (MonoGameDrawContext.FontsFor(engine.UI.BoldFont) is { } fonts) draw.Fonts = worldBatch.Fonts = fonts;
        SyncSize();
        engine.Input.Source = input;
        engine.Input.ScreenToCanvas = p => draw.Viewport.ToCanvas(p);
        engine.UI.Clipboard = new SdlClipboard();
        engine.UI.DecodePicturesAhead = true;
        Window.ClientSizeChanged += (_, _) => SyncSize();
        Activated += (_, _) =>
        {
            input.Active = true;
            engine.Logger.Info("window: focus back");
            engine.Resume();
        };
        Deactivated += (_, _) =>
        {
            input.Active = false;
            engine.Logger.Info("window: focus lost");
            engine.Pause();
        };
        long opened = Stopwatch.GetTimestamp();
        Exiting += (_, _) =>
        {
            engine.Logger.Info("window: " + stats.Frames + " frames presented in "
                + (Stopwatch.GetElapsedTime(opened).TotalSeconds).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            engine.Quit();
        };
        Keepfire.Engine.World.WorldRenderer.For(engine).Canvas = worldBatch;
        AttachAudio(engine);
        displayRefresh = sdl.RefreshRate(Window.Handle);
        UpdateRate();
        engine.Logger.Info("window: " + (input.IsQueued ? "input from the event stream" : "input sampled each frame")
            + "; display refresh " + (displayRefresh > 0 ? displayRefresh + " Hz" : "unknown")
            + "; frame limit " + (limiter.Rate > 0 ? limiter.Rate + " a second" : "none"));
        Started?.Invoke(this);
    }

    /// <summary>
    /// Puts the window's sound device behind the engine. The executable does it as soon as its engine
    /// exists, before the game loads its clips, which would otherwise belong to the silent back-end.
    /// </summary>
    public void AttachAudio(GameEngine target)
    {
        if (target.Audio is not Audio.MonoGameAudio) target.Audio = new Audio.MonoGameAudio(target);
    }

    /// <summary>
    /// Makes the back buffer, the device viewport and the canvas transform agree with the window's size
    /// now. Run on every resize event and before every update and draw, so that no frame is drawn at an
    /// old size while the resize events are still on their way.
    /// </summary>
    void SyncSize()
    {
        int w, h;
        if (sdl is null || !sdl.WindowSize(Window.Handle, out w, out h) || w <= 0 || h <= 0)
        {
            w = Window.ClientBounds.Width;
            h = Window.ClientBounds.Height;
        }
        if (w <= 0 || h <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != w || pp.BackBufferHeight != h)
        {
            pp.BackBufferWidth = w;
            pp.BackBufferHeight = h;
        }
        var vp = GraphicsDevice.Viewport;
        if (vp.X != 0 || vp.Y != 0 || vp.Width != w || vp.Height != h) GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        // What an ApplyChanges would put back (full screen asks for one).
        if (!IsFullScreen)
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
        }
        if (draw is { } d && (d.Viewport.WindowWidth != w || d.Viewport.WindowHeight != h))
        {
            d.Viewport.Update(w, h);
            engine?.Logger.Info("window: drawing at " + w + "x" + h);
        }
    }

    void UpdateRate()
    {
        bool minimised = sdl is not null && (sdl.WindowFlags(Window.Handle) & SdlNative.WindowMinimized) != 0;
        // A scripted run (a set number of frames, a start-up measurement) keeps its pace out of focus too:
        // windows opened side by side on a test display are rarely the focused one.
        bool scripted = options.Frames is not null || QuitWhen is not null;
        int rate = FrameLimiter.ChooseRate(options.Fps, displayRefresh, background: !scripted && (!IsActive || minimised));
        if (rate == limiter.Rate) return;
        bool first = limiter.Rate == 0 && frames == 0;
        limiter.SetRate(rate);
        if (!first) engine?.Logger.Info("window: frame limit " + (rate > 0 ? rate + " a second" : "none"));
    }

    void WaitForBeat()
    {
        UpdateRate();
        long ticks = limiter.TicksToWait(Stopwatch.GetTimestamp());
        if (ticks <= 0) return;
        int ms = (int)(ticks * 1000 / Stopwatch.Frequency);
        if (ms > 0) System.Threading.Thread.Sleep(ms);
    }

    protected override void Update(GameTime gameTime)
    {
        // A frame that was not drawn (minimised) did not wait after its present. Frames the start-up holds
        // undrawn are not paced: they only bring the first picture nearer.
        if (!waitedAfterPresent && engine is not { HoldDrawing: true }) WaitForBeat();
        waitedAfterPresent = false;
        updateStart = Stopwatch.GetTimestamp();
        var e = Engine;
        SyncSize();
        e.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        HandleWindowKeys(e.Input);
        frames++;
        if (e.QuitRequested || (options.Frames is int n && frames >= n))
        {
            if (options.Screenshot is not null) captureThenExit = true;
            else Exit();
        }
        else if (!exitAfterPresent && QuitWhen is { } quitWhen && quitWhen())
        {
            // Exit() here would skip this frame's drawing; the frame is presented first.
            if (options.Screenshot is not null) captureThenExit = true;
            else exitAfterPresent = true;
        }
        // Nothing is drawn while the engine holds it, except a last frame that must be captured or shown.
        if (e.HoldDrawing && !captureThenExit && !exitAfterPresent) SuppressDraw();
        base.Update(gameTime);
        updateEnd = Stopwatch.GetTimestamp();
    }

    // The frame's own input, so a short tap counts as it does for the game.
    void HandleWindowKeys(InputSystem keys)
    {
        bool alt = keys.IsKeyHeld(Key.LeftAlt) || keys.IsKeyHeld(Key.RightAlt);
        if (keys.IsKeyPressed(Key.F11) || (alt && keys.IsKeyPressed(Key.Enter)))
        {
            fullScreen?.Toggle();
            SyncSize();
        }
        if (keys.IsKeyPressed(Key.F12)) pendingShot = Path.Combine(Engine.Device.DataFolder,
            "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
    }

    string? pendingShot;

    protected override void Draw(GameTime gameTime)
    {
        drawStart = Stopwatch.GetTimestamp();
        SyncSize();
        var d = Draw2D;
        GraphicsDevice.Clear(MaskColor);
        // The canvas area; the bars around it stay the clear colour.
        d.FillWindowRect(d.Viewport.CanvasRect, new XColor(24, 30, 44));
        d.Viewport.Shake = Engine.ViewOffset;
        d.Begin();
        Engine.Render(d);
        d.End();
        d.Viewport.Shake = System.Numerics.Vector2.Zero;
        DrawMask(d);

        if (pendingShot is not null)
        {
            if (TrySave(pendingShot)) TellSaved(Path.GetFullPath(pendingShot));
            pendingShot = null;
        }
        if (captureThenExit)
        {
            captureThenExit = false;
            // 3 belongs to "another copy holds the data folder".
            if (!TrySave(options.Screenshot!)) ExitCode = 4;
            Exit();
        }
        base.Draw(gameTime);
    }

    // The world and the side panel reach past the canvas (a wide or tall window shows more than the
    // portrait layout): whatever is outside it is covered.
    static void DrawMask(MonoGameDrawContext d)
    {
        var v = d.Viewport;
        var c = v.CanvasRect;
        int w = v.WindowWidth, h = v.WindowHeight;
        // Through the UI batch, whose shader the frame already uses.
        if (c.X > 0) d.FillWindowRect(new Rectangle(0, 0, c.X, h), MaskColor);
        if (c.Right < w) d.FillWindowRect(new Rectangle(c.Right, 0, w - c.Right, h), MaskColor);
        if (c.Y > 0) d.FillWindowRect(new Rectangle(0, 0, w, c.Y), MaskColor);
        if (c.Bottom < h) d.FillWindowRect(new Rectangle(0, c.Bottom, w, h - c.Bottom), MaskColor);
        d.End();
    }

    protected override void EndDraw()
    {
        long presentStart = Stopwatch.GetTimestamp();
        var metrics = GraphicsDevice.Metrics;
        base.EndDraw();
        long presented = Stopwatch.GetTimestamp();
        GraphicsDevice.Metrics = default;
        var s = stats;
        s.UpdateMs = RenderStats.Ms(updateEnd - updateStart);
        s.DrawMs = RenderStats.Ms(presentStart - drawStart);
        s.PresentMs = RenderStats.Ms(presented - presentStart);
        s.IntervalMs = s.Frames == 0 ? 0 : RenderStats.Ms(presented - s.PresentedAt);
        s.PresentedAt = presented;
        s.DrawCalls = (int)metrics.DrawCount;
        s.Primitives = metrics.PrimitiveCount;
        s.UIDrawCalls = draw?.UI.DrawCalls ?? 0;
        draw?.UI.ResetStats();
        long world = worldBatch?.TotalDrawCalls ?? 0;
        s.WorldDrawCalls = (int)(world - worldCallsBefore);
        worldCallsBefore = world;
        long glyphs = GlyphCounter.Total;
        s.GlyphsRasterised = (int)(glyphs - glyphsBefore);
        glyphsBefore = glyphs;
        s.TotalDrawCalls += s.DrawCalls;
        s.TotalGlyphsRasterised += s.GlyphsRasterised;
        s.Frames++;
        FramePresented?.Invoke(this);
        if (exitAfterPresent) Exit();
        // Wait here, after the present and before the next events are read, so input is as fresh as it can be.
        WaitForBeat();
        waitedAfterPresent = true;
    }

    void TellSaved(string path)
    {
        try { ScreenshotSaved?.Invoke(path); }
        catch (Exception ex) { Engine.Logger.Exception(ex, "screenshot notice"); }
    }

    bool TrySave(string path)
    {
        try
        {
            Screenshot.Save(GraphicsDevice, path);
            Engine.Logger.Info("screenshot saved to " + Path.GetFullPath(path));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder that cannot be written: the reason is enough, not a stack.
            Engine.Logger.Error("not saved to " + path + ": " + ex.Message, "screenshot");
            return false;
        }
        catch (Exception ex)
        {
            Engine.Logger.Exception(ex, "screenshot");
            return false;
        }
    }

    protected override void UnloadContent()
    {
        worldBatch?.Dispose();
        (engine?.Audio as IDisposable)?.Dispose();
        draw?.Dispose();
        input?.Dispose();
        base.UnloadContent();
    }
}

public static class Screenshot
{
    /// <summary>
    /// Writes the back buffer as it is now to a PNG file, atomically: a failed write (a full disk) throws,
    /// leaves no temporary file and the file there before untouched; a link at the path is replaced, not followed.
    /// </summary>
    public static void Save(GraphicsDevice device, string path, Keepfire.Engine.Diagnostics.Logger? log = null)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var data = new XColor[w * h];
        device.GetBackBufferData(data);
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        using var tex = new Texture2D(device, w, h);
        tex.SetData(data);
        using var png = new MemoryStream();
        tex.SaveAsPng(png, w, h);
        Keepfire.Engine.Storage.AtomicFile.Write(path, png.GetBuffer().AsSpan(0, (int)png.Length), log);
    }
}
