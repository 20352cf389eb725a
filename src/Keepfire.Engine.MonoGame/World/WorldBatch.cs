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
/// The pass is only recorded. A picture seen for the first time is decoded on a worker while the pass goes
/// on and uploaded at its end (<see cref="Flush"/>); the recorded pass then takes its turn in the UI
/// batch's queue, so the frame is drawn in one go after every upload of it: an upload waits for the
/// drawing queued before it, which under a software renderer is a whole frame's rasterising each time.
/// </summary>
public sealed class WorldBatch : IWorldCanvas, IFontStashRenderer2, IDisposable
{
    const int MaxQuads = 2048;
    // The atlas starts at what the career field's ground needs and doubles once when the fight's pictures
    // come: a texture is cleared when it is made, and a 2048² one takes several milliseconds of the start.
    const int FirstAtlasSize = 1024, MaxAtlasSize = 2048, MaxPacked = 512, Padding = 2;

    /// <summary>
    /// Where a picture lives: its texture and the part of it (0..1) that is the picture. Until its first
    /// pass is drawn, a new picture is still being decoded (<see cref="Loading"/>) and has no texture yet.
    /// </summary>
    sealed class Region(Texture2D? texture, float u, float v, float w, float h)
    {
        public Texture2D? Texture = texture;
        public float U = u, V = v, W = w, H = h;
        public string? Path;
        public Task<StbImageSharp.ImageResult>? Loading;
    }

    /// <summary>Quads drawn with one texture and one blend; a run of a picture still loading has none yet.</summary>
    struct Run
    {
        public Texture2D? Texture;
        public Region? Loading;
        public bool Premultiplied;
        public int FirstQuad, Quads;
    }

    readonly GraphicsDevice device;
    FontSystem fonts;
    readonly CanvasViewport viewport;
    readonly Func<string, string?> findFile;
    readonly Action<string> log;
    readonly UIBatcher? queue;
    readonly Action drawRecorded;
    readonly BasicEffect effect;
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    readonly short[] indices = new short[MaxQuads * 6];
    readonly Dictionary<string, Region?> regions = new(StringComparer.OrdinalIgnoreCase);
    readonly List<Texture2D> owned = new();
    readonly List<Region> packed = new();
    // The pass recorded so far has quads of a picture still loading.
    bool passLoading;
    Texture2D atlas;
    int atlasSize = FirstAtlasSize;
    readonly AtlasSkyline free = new(FirstAtlasSize);
    readonly Region white;
    Run[] runs = new Run[64];
    int runCount;
    bool glyphs;
    int quads;

    /// <param name="findFile">Asset path to PNG file (the resource store's lookup).</param>
    /// <param name="queue">the UI batch whose queue the pass is drawn in, in order with what is recorded there (the canvas
    /// background before it, the UI after); without one the pass is drawn at its end</param>
    public WorldBatch(GraphicsDevice device, FontSystem fonts, CanvasViewport viewport, Func<string, string?> findFile, Action<string> log,
        UIBatcher? queue = null)
    {
        this.device = device;
        this.fonts = fonts;
        this.viewport = viewport;
        this.findFile = findFile;
        this.log = log;
        this.queue = queue;
        drawRecorded = DrawRecorded;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        // World pictures are packed into one atlas, so most of the pass is a single draw call.
        atlas = new Texture2D(device, atlasSize, atlasSize);
        owned.Add(atlas);
        var block = new XColor[4 * 4];
        Array.Fill(block, XColor.White);
        Place(4, 4, out int wx, out int wy);
        atlas.SetData(0, new Rectangle(wx, wy, 4, 4), block, 0, block.Length);
        // Sample the middle of the white block only, so filtering never reaches its neighbours.
        white = new Region(atlas, (wx + 2f) / atlasSize, (wy + 2f) / atlasSize, 0, 0);
        packed.Add(white);
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v; indices[i + 1] = (short)(v + 1); indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v; indices[i + 4] = (short)(v + 2); indices[i + 5] = (short)(v + 3);
        }
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>The glyph cache of the world's texts; the host sets it once the engine has read its fonts.</summary>
    public FontSystem Fonts
    {
        get => fonts;
        set => fonts = value;
    }

    /// <summary>Draw calls the last world pass took.</summary>
    public int LastPassDrawCalls { get; private set; }

    /// <summary>Draw calls since the batch was made (the host's frame counters take differences).</summary>
    public long TotalDrawCalls { get; private set; }

    int drawCalls;

    Region Resolve(string? path)
    {
        if (path is null) return white;
        if (regions.TryGetValue(path, out var r)) return r ?? white;
        var file = findFile(path);
        if (file is null)
        {
            log("no texture at " + path);
            regions[path] = null;
            return white;
        }
        r = new Region(null, 0, 0, 0, 0) { Path = path, Loading = Task.Run(() => Decode(file)) };
        regions[path] = r;
        return r;
    }

    static StbImageSharp.ImageResult Decode(string file)
    {
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Fully transparent pixels lose their colour, as the framework's own PNG loader does, so filtering at
        // a picture's edge blends towards transparent black rather than whatever the painter left there.
        var rgba = img.Data;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] == 0) rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
        return img;
    }

    /// <summary>
    /// Uploads the pictures this pass met still loading, in the order they were first met; a bad one draws
    /// as white. Pictures loaded ahead and not drawn yet wait for the pass that draws them.
    /// </summary>
    void FinishLoading()
    {
        for (int i = 0; i < runCount; i++)
        {
            if (runs[i].Loading is not { Loading: { } task } r) continue;
            try
            {
                var img = task.GetAwaiter().GetResult();
                Pack(r, img.Width, img.Height, img.Data);
            }
            catch (Exception ex)
            {
                log("texture " + r.Path + " unreadable: " + ex.Message);
                regions[r.Path!] = null;
                (r.Texture, r.U, r.V, r.W, r.H) = (white.Texture, white.U, white.V, white.W, white.H);
                packed.Add(r); // it follows the white block if the atlas grows
            }
            r.Loading = null;
        }
    }

    /// <summary>
    /// Uploads a decoded picture once: a small one into its place in the atlas, a big one, or one that no
    /// longer fits, into a texture of its own.
    /// </summary>
    void Pack(Region r, int w, int h, byte[] rgba)
    {
        if (w <= MaxPacked && h <= MaxPacked && (Place(w, h, out int x, out int y) || (Grow() && Place(w, h, out x, out y))))
        {
            atlas.SetData(0, new Rectangle(x, y, w, h), rgba, 0, rgba.Length);
            (r.Texture, r.U, r.V, r.W, r.H) = (atlas, (float)x / atlasSize, (float)y / atlasSize, (float)w / atlasSize, (float)h / atlasSize);
            packed.Add(r);
            return;
        }
        var t = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        t.SetData(rgba);
        owned.Add(t);
        (r.Texture, r.U, r.V, r.W, r.H) = (t, 0, 0, 1, 1);
    }

    bool Place(int w, int h, out int x, out int y) => free.TryPlace(w + Padding, h + Padding, out x, out y);

    /// <summary>
    /// Doubles the atlas once: the pictures keep their pixels in the top-left quarter, the rest takes the
    /// next ones. Quads already recorded with the old atlas follow it there.
    /// </summary>
    bool Grow()
    {
        if (atlasSize >= MaxAtlasSize) return false;
        int old = atlasSize;
        atlasSize *= 2;
        var bigger = new Texture2D(device, atlasSize, atlasSize);
        var pixels = new byte[old * old * 4];
        atlas.GetData(pixels);
        bigger.SetData(0, new Rectangle(0, 0, old, old), pixels, 0, pixels.Length);
        for (int i = 0; i < runCount; i++)
        {
            ref var run = ref runs[i];
            if (run.Texture != atlas) continue;
            run.Texture = bigger;
            for (int v = run.FirstQuad * 4, end = (run.FirstQuad + run.Quads) * 4; v < end; v++)
                vertices[v].TextureCoordinate *= 0.5f;
        }
        owned[owned.IndexOf(atlas)] = bigger;
        atlas.Dispose();
        atlas = bigger;
        foreach (var r in packed)
        {
            r.Texture = bigger;
            r.U /= 2;
            r.V /= 2;
            r.W /= 2;
            r.H /= 2;
        }
        free.Grow(atlasSize);
        return true;
    }

    static XColor Straight(EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Starts decoding a picture not met before on a worker; it is uploaded at the end of the next pass.</summary>
    public void Prepare(string texture) => Resolve(texture);

    public void Quad(string? texture, in WorldVertex a, in WorldVertex b, in WorldVertex c, in WorldVertex d)
    {
        var region = Resolve(texture);
        bool pending = region.Loading is not null;
        passLoading |= pending;
        Begin(pending ? null : region.Texture, pending ? region : null, premultiplied: false);
        int v = quads * 4;
        // A picture still loading keeps its own coordinates (0..1) until its place is known.
        var r = pending ? Whole : region;
        vertices[v] = Vertex(a, r);
        vertices[v + 1] = Vertex(b, r);
        vertices[v + 2] = Vertex(c, r);
        vertices[v + 3] = Vertex(d, r);
        quads++;
        runs[runCount - 1].Quads++;
    }

    static readonly Region Whole = new(null, 0, 0, 1, 1);

    VertexPositionColorTexture Vertex(in WorldVertex w, Region r)
    {
        var p = viewport.ToScreen(w.Position);
        var uv = new Vector2(r.U + w.UV.X * r.W, r.V + w.UV.Y * r.H);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), Straight(w.Color), uv);
    }

    void Begin(Texture2D? tex, Region? pending, bool premultiplied)
    {
        if (quads == MaxQuads)
        {
            // A full batch is drawn at once, after what the queue holds from before it.
            FinishRecording();
            queue?.Flush();
            DrawRecorded();
        }
        if (runCount > 0)
        {
            ref var last = ref runs[runCount - 1];
            if (last.Texture == tex && last.Loading == pending && last.Premultiplied == premultiplied) return;
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = tex, Loading = pending, Premultiplied = premultiplied, FirstQuad = quads };
    }

    public void Text(string text, NVec2 center, float size, EColor color, EColor shadow)
    {
        var font = FontChain.At(fonts, Math.Max(4, MathF.Round(size * viewport.Scale)), out float s);
        var scale = new Vector2(s);
        var measure = font.MeasureString(text, scale);
        var p = viewport.ToScreen(center);
        var at = new Vector2(MathF.Round(p.X - measure.X / 2), MathF.Round(p.Y - measure.Y / 2));
        glyphs = true;
        if (shadow.A > 0)
        {
            float o = Math.Max(1, MathF.Round(font.FontSize * s / 16f));
            font.DrawText(this, text, at + new Vector2(o, o), Premultiply(shadow), scale: scale);
        }
        font.DrawText(this, text, at, Premultiply(color), scale: scale);
        glyphs = false;
    }

    static XColor Premultiply(EColor c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    // The glyph atlas is premultiplied; its quads are already in window pixels.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Begin(texture, null, premultiplied: glyphs);
        int v = quads * 4;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomRight;
        vertices[v + 3] = bottomLeft;
        quads++;
        runs[runCount - 1].Quads++;
    }

    /// <summary>The end of the world pass: the new pictures go up, and the pass joins the queue to be drawn.</summary>
    public void Flush()
    {
        FinishRecording();
        if (queue is null) DrawRecorded();
        else if (runCount > 0) queue.Enqueue(drawRecorded);
        else LastPassDrawCalls = 0;
    }

    void FinishRecording()
    {
        if (passLoading)
        {
            passLoading = false;
            FinishLoading();
            // The runs of the new pictures take their places now.
            for (int i = 0; i < runCount; i++)
            {
                ref var run = ref runs[i];
                if (run.Loading is not { } r) continue;
                for (int v = run.FirstQuad * 4, end = (run.FirstQuad + run.Quads) * 4; v < end; v++)
                {
                    var uv = vertices[v].TextureCoordinate;
                    vertices[v].TextureCoordinate = new Vector2(r.U + uv.X * r.W, r.V + uv.Y * r.H);
                }
                run.Texture = r.Texture;
                run.Loading = null;
            }
        }
    }

    void DrawRecorded()
    {
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        var pp = device.PresentationParameters;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        for (int i = 0; i < runCount;)
        {
            // Runs that came out with the same texture (new pictures landing in the atlas) go as one.
            var run = runs[i];
            int first = run.FirstQuad, count = run.Quads;
            int j = i + 1;
            for (; j < runCount && runs[j].Texture == run.Texture && runs[j].Premultiplied == run.Premultiplied; j++) count += runs[j].Quads;
            for (int k = i; k < j; k++) runs[k].Texture = null;
            i = j;
            if (count == 0 || run.Texture is null) continue;
            device.BlendState = run.Premultiplied ? BlendState.AlphaBlend : BlendState.NonPremultiplied;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            effect.Texture = run.Texture;
            foreach (var pass in effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, first * 4, count * 4, indices, 0, count * 2);
            }
            drawCalls++;
            TotalDrawCalls++;
        }
        runCount = 0;
        quads = 0;
        LastPassDrawCalls = drawCalls;
        drawCalls = 0;
    }

    public void Dispose()
    {
        foreach (var t in owned) t.Dispose();
        owned.Clear();
        regions.Clear();
        effect.Dispose();
    }
}
