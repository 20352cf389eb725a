using FontStashSharp;
using FontStashSharp.Interfaces;
using Keepfire.Engine.World;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EColor = Keepfire.Engine.Mathf.Color;
using NVec2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

namespace Keepfire.Engine.MonoGame.World;

/// <summary>
/// Draws the world pass in window pixels: quads and glyphs go into one vertex array and out in one draw
/// call per texture run. Textures are PNGs from the assets, loaded once per path.
/// </summary>
public sealed class WorldBatch : IWorldCanvas, IFontStashRenderer2, IDisposable
{
    const int MaxQuads = 2048;

    readonly GraphicsDevice device;
    readonly FontSystem fonts;
    readonly CanvasViewport viewport;
    readonly Func<string, string?> findFile;
    readonly Action<string> log;
    readonly BasicEffect effect;
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    readonly short[] indices = new short[MaxQuads * 6];
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.OrdinalIgnoreCase);
    readonly Texture2D white;
    Texture2D? current;
    bool currentPremultiplied;
    bool glyphs;
    int quads;

    /// <param name="findFile">Asset path to PNG file (the resource store's lookup).</param>
    public WorldBatch(GraphicsDevice device, FontSystem fonts, CanvasViewport viewport, Func<string, string?> findFile, Action<string> log)
    {
        this.device = device;
        this.fonts = fonts;
        this.viewport = viewport;
        this.findFile = findFile;
        this.log = log;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XColor.White });
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v; indices[i + 4] = (short)(v + 2); indices[i + 5] = (short)(v + 3);
        }
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls sent in the last flushes since <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStats() => DrawCalls = 0;

    Texture2D? Resolve(string? path)
    {
        if (path is null) return white;
        if (textures.TryGetValue(path, out var t)) return t;
        t = null;
        var file = findFile(path);
        if (file is null) log("no texture at " + path);
        else
        {
            try
            {
                using var fs = File.OpenRead(file);
                t = Texture2D.FromStream(device, fs);
            }
            catch (Exception ex) { log("texture " + path + " unreadable: " + ex.Message); }
        }
        textures[path] = t;
        return t;
    }

    static XColor Straight(EColor c) => new(c.R, c.G, c.B, c.A);

    public void Quad(string? texture, in WorldVertex a, in WorldVertex b, in WorldVertex c, in WorldVertex d)
    {
        var tex = Resolve(texture) ?? white;
        Begin(tex, premultiplied: false);
        int v = quads * 4;
        vertices[v] = Vertex(a);
        vertices[v + 1] = Vertex(b);
        vertices[v + 2] = Vertex(c);
        vertices[v + 3] = Vertex(d);
        quads++;
    }

    VertexPositionColorTexture Vertex(in WorldVertex w)
    {
        var p = viewport.ToScreen(w.Position);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), Straight(w.Color), new Vector2(w.UV.X, w.UV.Y));
    }

    void Begin(Texture2D tex, bool premultiplied)
    {
        if (quads > 0 && (tex != current || premultiplied != currentPremultiplied)) Flush();
        if (quads == MaxQuads) Flush();
        current = tex;
        currentPremultiplied = premultiplied;
    }

    public void Text(string text, NVec2 center, float size, EColor color, EColor shadow)
    {
        var font = fonts.GetFont(Math.Max(4, MathF.Round(size * viewport.Scale)));
        var measure = font.MeasureString(text);
        var p = viewport.ToScreen(center);
        var at = new Vector2(MathF.Round(p.X - measure.X / 2), MathF.Round(p.Y - measure.Y / 2));
        glyphs = true;
        if (shadow.A > 0)
        {
            float o = Math.Max(1, MathF.Round(font.FontSize / 16f));
            font.DrawText(this, text, at + new Vector2(o, o), Premultiply(shadow));
        }
        font.DrawText(this, text, at, Premultiply(color));
        glyphs = false;
    }

    static XColor Premultiply(EColor c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    // The glyph atlas is premultiplied; its quads are already in window pixels.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Begin(texture, premultiplied: glyphs);
        int v = quads * 4;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomRight;
        vertices[v + 3] = bottomLeft;
        quads++;
    }

    public void Flush()
    {
        if (quads == 0 || current is null) return;
        device.BlendState = currentPremultiplied ? BlendState.AlphaBlend : BlendState.NonPremultiplied;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        var pp = device.PresentationParameters;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        effect.Texture = current;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        DrawCalls++;
        quads = 0;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) t?.Dispose();
        textures.Clear();
        white.Dispose();
        effect.Dispose();
    }
}
