using System.Numerics;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal (Left, Right), vertical (Bottom, Top), radial (Bottom, Right, Top, Left).</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 0, Top = 1 }
public enum RadialOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A sprite or a plain colour in the rect: stretched, nine-sliced (the sprite's border kept at its size),
/// or filled horizontally, vertically or radially by <see cref="FillAmount"/>. The mesh is kept until the
/// rect, the sprite or a setting changes; colour and alpha changes only change the tint.
/// </summary>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Horizontal;
    int fillOrigin;
    float fillAmount = 1f;
    bool clockwise = true, preserveAspect, fillCenter = true;
    float borderScale = 1f;

    readonly MeshBuilder mesh = new();
    bool meshDirty = true;
    int transformSeen = -1;
    Vector2 sizeSeen;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            meshDirty = true;
            if (IsActiveAndEnabled) DecodeAhead();
        }
    }
    public ImageType Type { get => type; set { if (type != value) { type = value; meshDirty = true; } } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; meshDirty = true; } } }

    /// <summary>See <see cref="UI.FillOrigin"/> and <see cref="RadialOrigin"/> for the values.</summary>
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; meshDirty = true; } } }

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (fillAmount != v) { fillAmount = v; meshDirty = true; }
        }
    }

    public bool FillClockwise { get => clockwise; set { if (clockwise != value) { clockwise = value; meshDirty = true; } } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; meshDirty = true; } } }
    public bool FillCenter { get => fillCenter; set { if (fillCenter != value) { fillCenter = value; meshDirty = true; } } }

    /// <summary>Canvas units per sprite pixel of the nine-slice border.</summary>
    public float BorderScale { get => borderScale; set { if (borderScale != value) { borderScale = value; meshDirty = true; } } }

    public override void SetVerticesDirty() => meshDirty = true;

    protected internal override void OnEnable() => DecodeAhead();

    // An image that becomes active and visible is drawn soon: its picture is decoded meanwhile, where the
    // window asks for it.
    void DecodeAhead()
    {
        if (sprite is { } s && Color.A > 0 && Engine.UI.DecodePicturesAhead) s.Texture.DecodeSoon();
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null) Rect.SetSize(sprite.Width, sprite.Height);
    }

    /// <summary>The triangles as last built (canvas space); for tests and tools.</summary>
    public ReadOnlySpan<UIVertex> Vertices
    {
        get { Rebuild(); return mesh.Span; }
    }

    internal override void Draw(IDrawContext ctx, float alpha)
    {
        var c = DrawColor;
        c.A *= alpha;
        if (c.A <= 0) return;
        Rebuild();
        if (mesh.Count == 0) return;
        var tex = sprite?.Texture;
        if (tex is not null && Grey) tex = tex.Grey;
        ctx.DrawTriangles(tex, mesh.Span, c);
    }

    void Rebuild()
    {
        Rect.Ensure();
        var size = Rect.Size;
        int tv = Node.TransformVersion;
        if (!meshDirty && tv == transformSeen && size == sizeSeen) return;
        meshDirty = false;
        transformSeen = tv;
        sizeSeen = size;
        mesh.Begin(Node.WorldMatrix);
        var r = Rect.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var uv = SpriteUV();
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                Sliced(r, uv);
                break;
            case ImageType.Filled:
                Filled(Aspect(r), uv);
                break;
            default:
                mesh.Quad(Aspect(r), uv, r);
                break;
        }
    }

    RectF SpriteUV()
    {
        if (sprite is null) return new RectF(0, 0, 1, 1);
        var t = sprite.Texture;
        var s = sprite.Rect;
        return new RectF(s.X / t.Width, s.Y / t.Height, s.Width / t.Width, s.Height / t.Height);
    }

    RectF Aspect(RectF r)
    {
        if (!preserveAspect || sprite is null || sprite.Height <= 0 || type == ImageType.Sliced) return r;
        float ar = sprite.Width / sprite.Height;
        if (r.Width / r.Height > ar)
        {
            float w = r.Height * ar;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / ar;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    void Sliced(RectF r, RectF uv)
    {
        var s = sprite!;
        var b = s.Border;
        float l = b.Left * borderScale, t = b.Top * borderScale, rr = b.Right * borderScale, bb = b.Bottom * borderScale;
        // A rect smaller than its borders shrinks them in proportion.
        if (l + rr > r.Width && l + rr > 0) { float k = r.Width / (l + rr); l *= k; rr *= k; }
        if (t + bb > r.Height && t + bb > 0) { float k = r.Height / (t + bb); t *= k; bb *= k; }
        Span<float> xs = stackalloc float[] { r.Left, r.Left + l, r.Right - rr, r.Right };
        Span<float> ys = stackalloc float[] { r.Top, r.Top + t, r.Bottom - bb, r.Bottom };
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = stackalloc float[] { uv.Left, uv.Left + b.Left / tw, uv.Right - b.Right / tw, uv.Right };
        Span<float> vs = stackalloc float[] { uv.Top, uv.Top + b.Top / th, uv.Bottom - b.Bottom / th, uv.Bottom };
        // A horizontal or vertical fill cuts the nine pieces at the fill edge.
        var clip = r;
        if (type == ImageType.Filled) clip = LinearClip(r);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                var pr = new RectF(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                if (pr.Width <= 0 || pr.Height <= 0) continue;
                mesh.Quad(pr, new RectF(us[x], vs[y], us[x + 1] - us[x], vs[y + 1] - vs[y]), clip);
            }
    }

    RectF LinearClip(RectF r)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fillAmount;
            return fillOrigin == 1 ? new RectF(r.Right - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fillAmount;
        // Vertical origin 0 is the bottom: the bar grows upwards.
        return fillOrigin == 1 ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.Bottom - h, r.Width, h);
    }

    void Filled(RectF r, RectF uv)
    {
        if (fillAmount <= 0) return;
        if (sprite is not null && sprite.HasBorder && fillMethod != FillMethod.Radial360)
        {
            Sliced(r, uv);
            return;
        }
        if (fillMethod != FillMethod.Radial360)
        {
            mesh.Quad(r, uv, LinearClip(r));
            return;
        }
        Radial(r, uv);
    }

    /// <summary>A fan from the centre to the rect's edge, through every corner the swept angle passes.</summary>
    void Radial(RectF r, RectF uv)
    {
        float start = (fillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float sweep = 360f * fillAmount * (clockwise ? 1 : -1);
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        // Corner angles, measured clockwise from straight up.
        float ca = MathF.Atan2(hw, hh) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { ca, 180f - ca, 180f + ca, 360f - ca };
        var prev = Edge(start, c, hw, hh);
        float a = start;
        float end = start + sweep;
        int guard = 0;
        while (guard++ < 8)
        {
            float next = NextCorner(a, end, corners);
            var p = Edge(next, c, hw, hh);
            mesh.Triangle(c, prev, p, r, uv);
            prev = p;
            a = next;
            if (next == end) break;
        }
    }

    float NextCorner(float a, float end, Span<float> corners)
    {
        bool cw = end > a;
        float best = end;
        for (int k = -1; k <= 2; k++)
            foreach (var cor in corners)
            {
                float v = cor + 360f * k;
                if (cw ? (v > a + 1e-4f && v < best) : (v < a - 1e-4f && v > best)) best = v;
            }
        return best;
    }

    static Vector2 Edge(float degrees, Vector2 c, float hw, float hh)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float tx = dx != 0 ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = dy != 0 ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        float t = Math.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}

/// <summary>Builds a triangle list in canvas space from local rects, reusing its array.</summary>
internal sealed class MeshBuilder
{
    UIVertex[] verts = new UIVertex[24];
    Matrix4x4 m;

    public int Count { get; private set; }
    public ReadOnlySpan<UIVertex> Span => verts.AsSpan(0, Count);

    public void Begin(Matrix4x4 world)
    {
        m = world;
        Count = 0;
    }

    void Add(Vector2 local, Vector2 uv)
    {
        if (Count == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[Count++] = new UIVertex(Vector2.Transform(local, m), uv, Color.White);
    }

    /// <summary>A quad of <paramref name="r"/> textured with <paramref name="uv"/>, cut to <paramref name="clip"/>.</summary>
    public void Quad(RectF r, RectF uv, RectF clip)
    {
        float x0 = Math.Max(r.Left, clip.Left), x1 = Math.Min(r.Right, clip.Right);
        float y0 = Math.Max(r.Top, clip.Top), y1 = Math.Min(r.Bottom, clip.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        float u0 = uv.Left + (x0 - r.Left) / r.Width * uv.Width, u1 = uv.Left + (x1 - r.Left) / r.Width * uv.Width;
        float v0 = uv.Top + (y0 - r.Top) / r.Height * uv.Height, v1 = uv.Top + (y1 - r.Top) / r.Height * uv.Height;
        var tl = new Vector2(x0, y0); var tr = new Vector2(x1, y0); var br = new Vector2(x1, y1); var bl = new Vector2(x0, y1);
        var ttl = new Vector2(u0, v0); var ttr = new Vector2(u1, v0); var tbr = new Vector2(u1, v1); var tbl = new Vector2(u0, v1);
        Add(tl, ttl); Add(tr, ttr); Add(br, tbr);
        Add(tl, ttl); Add(br, tbr); Add(bl, tbl);
    }

    /// <summary>A triangle of local points whose texture coordinates follow their place in <paramref name="r"/>.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RectF r, RectF uv)
    {
        Add(a, UV(a, r, uv));
        Add(b, UV(b, r, uv));
        Add(c, UV(c, r, uv));
    }

    static Vector2 UV(Vector2 p, RectF r, RectF uv) =>
        new(uv.Left + (p.X - r.Left) / r.Width * uv.Width, uv.Top + (p.Y - r.Top) / r.Height * uv.Height);
}
