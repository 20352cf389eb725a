using System.Diagnostics;
using Keepfire.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XColor = Microsoft.Xna.Framework.Color;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// Runs the engine's frame in a real window: portrait, resizable, letterboxed around the reference canvas.
/// Losing focus is the engine's pause, regaining it resume, closing the window quit.
/// </summary>
public sealed class MonoGameHost : Game
{
    readonly GraphicsDeviceManager graphics;
    readonly HostOptions options;
    readonly Func<MonoGameHost, GameEngine> createEngine;
    GameEngine? engine;
    MonoGameDrawContext? draw;
    MonoGameInput? input;
    int frames;
    World.WorldBatch? worldBatch;
    static readonly string[] PngExtensions = { ".png" };
    bool captureThenExit;
    bool toggleHeld;
    bool shotHeld;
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
        IsFixedTimeStep = false;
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

    /// <summary>
    /// Asked after each update: once it holds, that frame is drawn and presented (with the screenshot
    /// when one was asked for), then the window quits as its close button does.
    /// </summary>
    public Func<bool>? QuitWhen { get; set; }

    bool exitAfterPresent;

    /// <summary>Raised after each present, once <see cref="Stats"/> holds that frame.</summary>
    public event Action<MonoGameHost>? FramePresented;

    /// <summary>Backends that need the device (textures, audio) hook in here, after the engine exists.</summary>
    public event Action<MonoGameHost>? Started;

    protected override void Initialize()
    {
        base.Initialize();
        input = new MonoGameInput(Window);
        engine = createEngine(this);
        var fonts = FontChain.Load(engine.Resources.AssetFolder);
        draw = new MonoGameDrawContext(GraphicsDevice, fonts);
        draw.Viewport.Update(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        engine.Input.Source = input;
        engine.Input.ScreenToCanvas = p => draw.Viewport.ToCanvas(p);
        engine.UI.Clipboard = new SdlClipboard();
        Window.ClientSizeChanged += (_, _) => OnResize();
        Activated += (_, _) => { input.Active = true; engine.Resume(); };
        Deactivated += (_, _) => { input.Active = false; engine.Pause(); };
        Exiting += (_, _) => engine.Quit();
        // The world pass and sound need the device; both go silent or empty on their own when it fails.
        worldBatch = new World.WorldBatch(GraphicsDevice, fonts, draw.Viewport,
            p => engine.Resources.FindFile(p, PngExtensions), m => engine.Logger.Error(m, "World"));
        Keepfire.Engine.World.WorldRenderer.For(engine).Canvas = worldBatch;
        engine.Audio = new Audio.MonoGameAudio(engine);
        Started?.Invoke(this);
    }

    void OnResize()
    {
        int w = Window.ClientBounds.Width, h = Window.ClientBounds.Height;
        if (w <= 0 || h <= 0) return;
        if (graphics.PreferredBackBufferWidth != w || graphics.PreferredBackBufferHeight != h)
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }
        draw?.Viewport.Update(w, h);
    }

    protected override void Update(GameTime gameTime)
    {
        updateStart = Stopwatch.GetTimestamp();
        var e = Engine;
        HandleWindowKeys();
        e.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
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
        base.Update(gameTime);
        updateEnd = Stopwatch.GetTimestamp();
    }

    void HandleWindowKeys()
    {
        var k = Keyboard.GetState();
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool toggle = k.IsKeyDown(Keys.F11) || (alt && k.IsKeyDown(Keys.Enter));
        if (toggle && !toggleHeld) graphics.ToggleFullScreen();
        toggleHeld = toggle;
        bool shot = k.IsKeyDown(Keys.F12);
        if (shot && !shotHeld) pendingShot = Path.Combine(Engine.Device.DataFolder,
            "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        shotHeld = shot;
    }

    string? pendingShot;

    protected override void Draw(GameTime gameTime)
    {
        drawStart = Stopwatch.GetTimestamp();
        var d = Draw2D;
        GraphicsDevice.Clear(new XColor(8, 10, 16));
        d.Begin();
        // The canvas area; the bars around it stay the clear colour.
        d.Batch.Draw(d.WhitePixel, d.Viewport.CanvasRect, new XColor(24, 30, 44));
        d.End();
        d.Viewport.Shake = Engine.ViewOffset;
        d.Begin();
        Engine.Render(d);
        d.End();
        d.Viewport.Shake = System.Numerics.Vector2.Zero;

        if (pendingShot is not null)
        {
            TrySave(pendingShot);
            pendingShot = null;
        }
        if (captureThenExit)
        {
            captureThenExit = false;
            if (!TrySave(options.Screenshot!)) ExitCode = 3;
            Exit();
        }
        base.Draw(gameTime);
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
    }

    bool TrySave(string path)
    {
        try
        {
            Screenshot.Save(GraphicsDevice, path);
            Engine.Logger.Info("screenshot saved to " + Path.GetFullPath(path));
            return true;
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
