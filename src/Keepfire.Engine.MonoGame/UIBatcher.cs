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
/// The runs are only recorded until <see cref="Flush"/> draws them all. Textures met on the way are uploaded
/// while nothing is drawn yet (an upload waits for the drawing queued before it, and under a software
/// renderer that is a whole frame's rasterising each time): new glyphs go into the font atlas as they are
/// met, pictures seen for the first time are decoded and premultiplied on a worker and uploaded at the flush.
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
    ETexture? currentPicture;
    bool runOpen;
    Rectangle? scissor;

    /// <summary>A stretch of vertices drawn with one texture (a picture of the engine's, uploaded at the flush, or a texture of ours) and one clip.</summary>
    struct Run
    {
        public ETexture? Picture;
        public Texture2D? Texture;
        // Drawing of another batch recorded at this point (the world pass), drawn in its turn.
        public Action? Other;
        public Rectangle? Scissor;
        public int Start, Count;
    }

    Run[] runs = new Run[64];
    int runCount;

    readonly Action<string>? log;

    /// <param name="log">where a picture whose file does not decode is reported</param>
    public UIBatcher(GraphicsDevice device, Action<string>? log = null)
    {
        this.device = device;
        this.log = log;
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
            scissor = value;
            runOpen = false; // the next triangles start a run of their own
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
        byte[]? data = null;
        // The copy a worker made while the frame was recorded, unless the pixels changed since.
        if (preparing.Remove(t, out var ready))
        {
            var made = ready.GetAwaiter().GetResult();
            if (made.Version == t.Version) data = made.Data;
        }
        (t.BackendHandle as Texture2D)?.Dispose();
        data ??= Premultiplied(t);
        if (t.DecodeError is { } why && t.BackendHandle is null) log?.Invoke("picture " + t.Name + " does not decode (" + why + "); it draws as transparent");
        tex = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color);
        tex.SetData(data);
        t.BackendHandle = tex;
        t.BackendVersion = t.Version;
        return tex;
    }

    /// <summary>The texture's pixels, decoded if they were not yet, premultiplied into a new array (any thread).</summary>
    static (byte[] Data, int Version) PrepareUpload(ETexture t)
    {
        int version = t.Version;
        return (Premultiplied(t), version);
    }

    static byte[] Premultiplied(ETexture t)
    {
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
        return data;
    }

    /// <summary>
    /// Compiles and links the batch's shader program with a draw nobody sees (one transparent pixel in the
    /// back buffer, which the next frame clears first). Under a software renderer the first draw of a
    /// program is the longest single step of a first frame; the host does it while the game is still
    /// starting, so the first real frame does not.
    /// </summary>
    public void WarmUp()
    {
        var clear = new Color(0, 0, 0, 0);
        FillRect(new Rectangle(0, 0, 1, 1), clear);
        Flush();
        DrawCalls = 0;
    }

    void Use(Texture2D? tex, ETexture? picture, int room)
    {
        if (count + room > verts.Length) Array.Resize(ref verts, Math.Max(verts.Length * 2, count + room));
        if (runOpen && current == tex && currentPicture == picture)
        {
            runs[runCount - 1].Count += room;
            return;
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = tex, Picture = picture, Scissor = scissor, Start = count, Count = room };
        (current, currentPicture, runOpen) = (tex, picture, true);
    }

    /// <summary>
    /// Puts another batch's recorded drawing in the queue at this point: it is drawn in its turn at the
    /// flush, after what was recorded before it and under what comes after.
    /// </summary>
    public void Enqueue(Action draw)
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Other = draw, Start = count };
        runOpen = false;
    }

    /// <summary>Triangles in window pixels.</summary>
    public void Triangles(ETexture? texture, ReadOnlySpan<UIVertex> vertices, EColor tint, Func<System.Numerics.Vector2, System.Numerics.Vector2> toScreen)
    {
        // A picture not uploaded yet is decoded and premultiplied on a worker while the rest of the frame is
        // recorded; the flush only uploads it.
        if (texture is not null && (texture.BackendHandle is null || texture.BackendVersion != texture.Version) && !preparing.ContainsKey(texture))
            preparing[texture] = Task.Run(() => PrepareUpload(texture));
        if (texture is null) Use(white, null, vertices.Length);
        else Use(null, texture, vertices.Length);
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
        var tl = new VertexPositionColorTexture(new Vector3(r.Left, r.Top, 0), color, Vector2.Zero);
        var tr = new VertexPositionColorTexture(new Vector3(r.Right, r.Top, 0), color, Vector2.Zero);
        var bl = new VertexPositionColorTexture(new Vector3(r.Left, r.Bottom, 0), color, Vector2.Zero);
        var br = new VertexPositionColorTexture(new Vector3(r.Right, r.Bottom, 0), color, Vector2.Zero);
        DrawQuad(white, ref tl, ref tr, ref bl, ref br);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(texture, null, 6);
        verts[count++] = topLeft;
        verts[count++] = topRight;
        verts[count++] = bottomRight;
        verts[count++] = topLeft;
        verts[count++] = bottomRight;
        verts[count++] = bottomLeft;
    }

    // Pictures of this frame being made ready for upload on workers.
    readonly Dictionary<ETexture, Task<(byte[] Data, int Version)>> preparing = new();

    /// <summary>Uploads the frame's new pictures, then draws every run recorded since the last flush, in order.</summary>
    public void Flush()
    {
        runOpen = false;
        if (runCount == 0) { count = 0; return; }
        for (int i = 0; i < runCount; i++)
            if (runs[i].Picture is { } picture) runs[i].Texture = Upload(picture);
        preparing.Clear();
        var pp = device.PresentationParameters;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        for (int i = 0; i < runCount; i++)
        {
            ref var run = ref runs[i];
            if (run.Other is { } other)
            {
                other();
                run = default;
                continue;
            }
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            effect.Texture = run.Texture;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            if (run.Scissor is Rectangle r)
            {
                device.RasterizerState = clipped;
                device.ScissorRectangle = r;
            }
            else
            {
                device.RasterizerState = open;
                // The whole buffer, not a stale clip the back end might still apply.
                device.ScissorRectangle = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            }
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserPrimitives(PrimitiveType.TriangleList, verts, run.Start, run.Count / 3);
            }
            DrawCalls++;
            run = default;
        }
        runCount = 0;
        count = 0;
        current = null;
        currentPicture = null;
    }

    public void Dispose()
    {
        effect.Dispose();
        white.Dispose();
        clipped.Dispose();
        open.Dispose();
    }
}
