using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EColor = Keepfire.Engine.Mathf.Color;
using ETexture = Keepfire.Engine.Rendering.Texture;
using UIVertex = Keepfire.Engine.Rendering.UIVertex;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// Batches UI triangles in window pixels, one draw call per run of one texture: images from the engine's
/// meshes and glyph quads from the font rasteriser (it draws through this as its renderer). Colours and
/// textures are premultiplied; the scissor rectangle is the clip of the UI.
/// </summary>
public sealed class UIBatcher : IFontStashRenderer2, IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly Texture2D white;
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly RasterizerState open = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    VertexPositionColorTexture[] verts = new VertexPositionColorTexture[4096];
    int count;
    Texture2D? current;
    Rectangle? scissor;

    public UIBatcher(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Color.White });
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls issued since the last <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStats() => DrawCalls = 0;

    public Rectangle? Scissor
    {
        get => scissor;
        set
        {
            if (scissor == value) return;
            Flush();
            scissor = value;
        }
    }

    /// <summary>Straight-alpha engine colour to the premultiplied colour the blend expects.</summary>
    public static Color Premultiply(EColor c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>The uploaded copy of an engine texture (premultiplied), made on first use or after a change.</summary>
    public Texture2D Upload(ETexture t)
    {
        if (t.BackendHandle is Texture2D tex && t.BackendVersion == t.Version) return tex;
        (t.BackendHandle as Texture2D)?.Dispose();
        var px = t.Pixels;
        var data = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            data[i] = (byte)((px[i] * a + 127) / 255);
            data[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
            data[i + 3] = (byte)a;
        }
        tex = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        t.BackendHandle = tex;
        t.BackendVersion = t.Version;
        return tex;
    }

    void Use(Texture2D tex, int room)
    {
        if (current != tex || count + room > verts.Length)
        {
            Flush();
            current = tex;
        }
    }

    /// <summary>Triangles in window pixels.</summary>
    public void Triangles(ETexture? texture, ReadOnlySpan<UIVertex> vertices, EColor tint, Func<System.Numerics.Vector2, System.Numerics.Vector2> toScreen)
    {
        var tex = texture is null ? white : Upload(texture);
        if (vertices.Length > verts.Length) Array.Resize(ref verts, vertices.Length * 2);
        Use(tex, vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            var p = toScreen(v.Position);
            verts[count++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), Premultiply(v.Color * tint),
                texture is null ? Vector2.Zero : new Vector2(v.UV.X, v.UV.Y));
        }
    }

    /// <summary>A plain rectangle in window pixels; the colour is premultiplied.</summary>
    public void FillRect(Rectangle r, Color color)
    {
        Use(white, 6);
        var tl = new VertexPositionColorTexture(new Vector3(r.Left, r.Top, 0), color, Vector2.Zero);
        var tr = new VertexPositionColorTexture(new Vector3(r.Right, r.Top, 0), color, Vector2.Zero);
        var bl = new VertexPositionColorTexture(new Vector3(r.Left, r.Bottom, 0), color, Vector2.Zero);
        var br = new VertexPositionColorTexture(new Vector3(r.Right, r.Bottom, 0), color, Vector2.Zero);
        DrawQuad(white, ref tl, ref tr, ref bl, ref br);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(texture, 6);
        verts[count++] = topLeft;
        verts[count++] = topRight;
        verts[count++] = bottomRight;
        verts[count++] = topLeft;
        verts[count++] = bottomRight;
        verts[count++] = bottomLeft;
    }

    public void Flush()
    {
        if (count == 0 || current is null) { count = 0; return; }
        var pp = device.PresentationParameters;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        effect.Texture = current;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        if (scissor is Rectangle r)
        {
            device.RasterizerState = clipped;
            device.ScissorRectangle = r;
        }
        else device.RasterizerState = open;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, verts, 0, count / 3);
        }
        DrawCalls++;
        count = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        white.Dispose();
        clipped.Dispose();
        open.Dispose();
    }
}
