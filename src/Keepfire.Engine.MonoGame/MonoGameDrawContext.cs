using System.Numerics;
using FontStashSharp;
using Keepfire.Engine.Rendering;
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
    readonly SpriteBatch batch;
    readonly Texture2D white;
    readonly FontSystem fonts;

    public MonoGameDrawContext(GraphicsDevice device, FontSystem fonts)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XColor.White });
    }

    public Vector2 CanvasSize => Viewport.CanvasSize;

    public CanvasViewport Viewport { get; } = new();

    public GraphicsDevice Device => device;
    public SpriteBatch Batch => batch;
    public Texture2D WhitePixel => white;
    public FontSystem Fonts => fonts;

    public void Begin()
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
    }

    public void End() => batch.End();

    public static XColor ToX(EColor c) => new(c.R, c.G, c.B, c.A);

    public void FillRect(RectF rect, EColor color)
    {
        var r = Viewport.ToScreen(rect);
        batch.Draw(white, new XRect((int)MathF.Round(r.X), (int)MathF.Round(r.Y),
            (int)MathF.Round(r.Width), (int)MathF.Round(r.Height)), ToX(color));
    }

    public void DrawText(string text, Vector2 position, float size, EColor color, TextAlign align = TextAlign.Left)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = FontAt(size);
        var p = Viewport.ToScreen(position);
        if (align != TextAlign.Left)
        {
            float w = font.MeasureString(text).X;
            p.X -= align == TextAlign.Center ? w / 2 : w;
        }
        font.DrawText(batch, text, new XVec2(MathF.Round(p.X), MathF.Round(p.Y)), ToX(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        var m = FontAt(size).MeasureString(text);
        return new Vector2(m.X, m.Y) / Viewport.Scale;
    }

    /// <summary>The font at the pixel size a canvas size maps to; sizes are rounded so the glyph cache stays small.</summary>
    public DynamicSpriteFont FontAt(float canvasSize) =>
        fonts.GetFont(Math.Max(4, MathF.Round(canvasSize * Viewport.Scale)));

    public void Dispose()
    {
        white.Dispose();
        batch.Dispose();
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
