using System.Numerics;
using FontStashSharp;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EColor = Keepfire.Engine.Mathf.Color;
using RectF = Keepfire.Engine.Mathf.RectF;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVec2 = Microsoft.Xna.Framework.Vector2;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// Draws in window pixels through the canvas-to-window transform (not a full-size render target, which
/// is slow under software GL). Text is rasterised at its on-screen size so it stays crisp.
/// </summary>
public sealed class MonoGameDrawContext : IDrawContext, IDisposable
{
    readonly GraphicsDevice device;
    SpriteBatch? batch;
    readonly Texture2D white;
    FontSystem fonts;
    readonly UIBatcher ui;
    readonly Func<Vector2, Vector2> toScreen;
    readonly Stack<XRect> clips = new();
    bool spriteOpen;

    /// <param name="fonts">the glyph cache of <see cref="DrawText"/>; none yet (no glyphs) until <see cref="Fonts"/> is set</param>
    /// <param name="log">where drawing faults that do not stop the frame are reported</param>
    public MonoGameDrawContext(GraphicsDevice device, FontSystem? fonts, Action<string>? log = null)
    {
        this.device = device;
        this.fonts = fonts ?? FontChain.Create(Array.Empty<byte[]>());
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XColor.White });
        ui = new UIBatcher(device, log);
        toScreen = p => Viewport.ToScreen(p);
    }

    public UIBatcher UI => ui;

    public Vector2 CanvasSize => Viewport.CanvasSize;

    public CanvasViewport Viewport { get; } = new();

    public GraphicsDevice Device => device;
    /// <summary>The sprite batch, made when first drawn with (the game's own frames never need one).</summary>
    public SpriteBatch Batch => batch ??= new SpriteBatch(device);
    public Texture2D WhitePixel => white;
    /// <summary>The glyph cache of <see cref="DrawText"/>; the host sets it once the engine has read its fonts.</summary>
    public FontSystem Fonts
    {
        get => fonts;
        set => fonts = value;
    }

    /// <summary>
    /// Starts a stretch of drawing. Nothing is drawn yet: the UI's triangles wait in their batch (the world
    /// pass draws them first when it draws), and the sprite batch opens only when something draws with it,
    /// since even an empty one sets up its own shader, which a frame of UI and world alone never needs.
    /// </summary>
    public void Begin() { }

    void OpenSprites()
    {
        ui.Flush();
        Batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp,
            DepthStencilState.None, clips.Count > 0 ? ScissorOn : RasterizerState.CullNone);
        spriteOpen = true;
    }

    public void End()
    {
        ui.Flush();
        if (spriteOpen) Batch.End();
        spriteOpen = false;
    }

    static readonly RasterizerState ScissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    // UI drawing goes through the triangle batch; the sprite batch is closed while it draws.
    void EnterUI()
    {
        if (!spriteOpen) return;
        Batch.End();
        spriteOpen = false;
    }

    void EnterSprites()
    {
        if (!spriteOpen) OpenSprites();
    }

    /// <summary>A plain rectangle in window pixels, through the UI batch.</summary>
    public void FillWindowRect(XRect rect, XColor color)
    {
        EnterUI();
        ui.FillRect(rect, color);
    }

    public void DrawTriangles(Keepfire.Engine.Rendering.Texture? texture, ReadOnlySpan<UIVertex> vertices, EColor tint)
    {
        if (vertices.Length == 0) return;
        EnterUI();
        ui.Triangles(texture, vertices, tint, toScreen);
    }

    public void DrawTextLine(UIFont font, string text, Vector2 position, float size, EColor color)
    {
        if (text.Length == 0 || color.A <= 0) return;
        EnterUI();
        var system = FontsFor(font);
        if (system is null) return;
        var f = FontChain.At(system, Math.Max(4, MathF.Round(size * Viewport.Scale)), out float scale);
        var p = Viewport.ToScreen(position);
        f.DrawText(ui, text, new XVec2(MathF.Round(p.X), MathF.Round(p.Y)), UIBatcher.Premultiply(color), scale: new XVec2(scale));
    }

    /// <summary>The glyph cache of a UI font chain, built from the same font files the engine measured with.</summary>
    public static FontSystem? FontsFor(UIFont font)
    {
        if (font.BackendHandle is FontSystem fs) return fs;
        if (font.Faces.Count == 0) return null;
        fs = FontChain.Create(font.Faces);
        font.BackendHandle = fs;
        return fs;
    }

    public void PushClip(RectF rect)
    {
        var r = Viewport.ToScreen(rect);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        var s = new XRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (clips.Count > 0) s = XRect.Intersect(s, clips.Peek());
        var pp = device.PresentationParameters;
        s = XRect.Intersect(s, new XRect(0, 0, pp.BackBufferWidth, pp.BackBufferHeight));
        clips.Push(s);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        ApplyClip();
    }

    void ApplyClip()
    {
        bool reopen = spriteOpen;
        if (reopen) { Batch.End(); spriteOpen = false; }
        ui.Scissor = clips.Count > 0 ? clips.Peek() : null;
        // Out of the last clip the rectangle opens to the whole buffer: the sprite batch's unclipped
        // state does not keep the desktop GL back end from clipping to a stale one (a masked list drawn
        // last left only itself in the next frames).
        var pp = device.PresentationParameters;
        device.ScissorRectangle = clips.Count > 0 ? clips.Peek() : new XRect(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        if (reopen) OpenSprites();
    }

    public static XColor ToX(EColor c) => new(c.R, c.G, c.B, c.A);

    public void FillRect(RectF rect, EColor color)
    {
        EnterSprites();
        var r = Viewport.ToScreen(rect);
        Batch.Draw(white, new XRect((int)MathF.Round(r.X), (int)MathF.Round(r.Y),
            (int)MathF.Round(r.Width), (int)MathF.Round(r.Height)), ToX(color));
    }

    public void DrawText(string text, Vector2 position, float size, EColor color, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text)) return;
        EnterSprites();
        var font = FontAt(size, out float scale);
        var p = Viewport.ToScreen(position);
        if (align != TextAlign.Left)
        {
            float w = font.MeasureString(text, new XVec2(scale)).X;
            p.X -= align == TextAlign.Center ? w / 2 : w;
        }
        font.DrawText(Batch, text, new XVec2(MathF.Round(p.X), MathF.Round(p.Y)), ToX(color), scale: new XVec2(scale));
    }

    public Vector2 MeasureText(string text, float size)
    {
        var m = FontAt(size, out float scale).MeasureString(text, new XVec2(scale));
        return new Vector2(m.X, m.Y) / Viewport.Scale;
    }

    /// <summary>The font at the pixel size a canvas size maps to; sizes are rounded so the glyph cache stays small.</summary>
    public DynamicSpriteFont FontAt(float canvasSize, out float scale) =>
        FontChain.At(fonts, Math.Max(4, MathF.Round(canvasSize * Viewport.Scale)), out scale);

    public void Dispose()
    {
        white.Dispose();
        ui.Dispose();
        batch?.Dispose();
    }
}

/// <summary>Maps the 1080 × 1920 reference canvas into the window, letterboxed and centred.</summary>
public sealed class CanvasViewport
{
    public Vector2 CanvasSize { get; } = new(1080, 1920);
    public float Scale { get; private set; } = 0.5f;
    public Vector2 Offset { get; private set; }

    /// <summary>A shake of the whole view, in canvas units; the host sets it from the engine each frame.</summary>
    public Vector2 Shake { get; set; }

    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    public void Update(int width, int height)
    {
        WindowWidth = width;
        WindowHeight = height;
        Scale = Math.Min(width / CanvasSize.X, height / CanvasSize.Y);
        Offset = new Vector2((width - CanvasSize.X * Scale) / 2, (height - CanvasSize.Y * Scale) / 2);
    }

    public Vector2 ToScreen(Vector2 canvas) => Offset + (canvas + Shake) * Scale;

    public RectF ToScreen(RectF r)
    {
        var p = ToScreen(new Vector2(r.X, r.Y));
        return new RectF(p.X, p.Y, r.Width * Scale, r.Height * Scale);
    }

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale - Shake;

    /// <summary>The canvas area in window pixels.</summary>
    public XRect CanvasRect => new((int)MathF.Round(Offset.X), (int)MathF.Round(Offset.Y),
        (int)MathF.Round(CanvasSize.X * Scale), (int)MathF.Round(CanvasSize.Y * Scale));
}
