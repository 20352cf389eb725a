using System.Numerics;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.World;

/// <summary>
/// Something the world pass draws at its node's position. Items are drawn by <see cref="SortingOrder"/>,
/// then from far to near, so nearer things cover farther ones.
/// </summary>
public abstract class WorldDrawable : Behaviour, IColored
{
    /// <summary>Tint; its alpha fades the item.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    /// <summary>Added to the node's world position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Sizes follow the node's scale (a cannon growing out of the pool grows on screen).</summary>
    public bool ScaleWithNode { get; set; } = true;

    internal int Sequence;
    internal int RenderSlot = -1; // index in the renderer's list while registered

    public Vector3 Anchor => Node.Position + Offset;

    protected internal override void OnEnable() => WorldRenderer.For(Engine).Add(this);
    protected internal override void OnDisable() => WorldRenderer.For(Engine).Remove(this);

    /// <summary>Depth used for sorting; ≤ 0 is behind the camera and skips drawing.</summary>
    internal virtual float SortDepth(WorldCamera camera) => camera.WorldToScreen(Anchor).Z;

    internal abstract void Draw(WorldCamera camera, IWorldCanvas canvas);

    /// <summary>The picture the item draws, if any, for the canvas to load ahead.</summary>
    internal virtual string? Picture => null;

    internal Vector3 NodeScale => ScaleWithNode ? Node.LossyScale : Vector3.One;
}

/// <summary>A picture facing the camera, sized in world units and shrinking with distance.</summary>
public sealed class WorldSprite : WorldDrawable
{
    /// <summary>Asset path of a PNG ("Sprites/Game/enemy_slime"); null draws a plain rectangle.</summary>
    public string? Texture { get; set; }

    /// <summary>Width and height in world units (at node scale 1).</summary>
    public Vector2 Size { get; set; } = new(8, 8);

    /// <summary>The point of the picture that sits on the anchor: (0.5, 0.5) the centre, (0.5, 1) the bottom middle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Turn in the screen plane, degrees clockwise.</summary>
    public float Rotation { get; set; }

    public bool FlipX { get; set; }

    internal override string? Picture => Texture;

    internal override void Draw(WorldCamera camera, IWorldCanvas canvas)
    {
        var s = camera.WorldToScreen(Anchor);
        if (s.Z <= 0) return;
        float k = camera.UnitsPerWorldUnit(s.Z);
        var scale = NodeScale;
        float w = Size.X * scale.X * k, h = Size.Y * scale.Y * k;
        if (w <= 0 || h <= 0) return;
        var c = new Vector2(s.X, s.Y);
        float left = -Pivot.X * w, top = -Pivot.Y * h;
        var tl = new Vector2(left, top);
        var tr = new Vector2(left + w, top);
        var br = new Vector2(left + w, top + h);
        var bl = new Vector2(left, top + h);
        if (Rotation != 0)
        {
            float r = Rotation * Angles.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
            tl = Rotate(tl, cos, sin); tr = Rotate(tr, cos, sin); br = Rotate(br, cos, sin); bl = Rotate(bl, cos, sin);
        }
        float u0 = FlipX ? 1 : 0, u1 = FlipX ? 0 : 1;
        var col = Color;
        canvas.Quad(Texture,
            new WorldVertex(c + tl, new Vector2(u0, 0), col), new WorldVertex(c + tr, new Vector2(u1, 0), col),
            new WorldVertex(c + br, new Vector2(u1, 1), col), new WorldVertex(c + bl, new Vector2(u0, 1), col));
    }

    static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
}

/// <summary>A rectangle lying on the ground (an area, a shadow, a highlight), drawn in perspective.</summary>
public sealed class GroundQuad : WorldDrawable
{
    public string? Texture { get; set; }

    /// <summary>Width along x and depth along z, in world units.</summary>
    public Vector2 Size { get; set; } = new(10, 10);

    internal override string? Picture => Texture;

    internal override void Draw(WorldCamera camera, IWorldCanvas canvas)
    {
        var p = Anchor;
        var scale = NodeScale;
        float hx = Size.X * scale.X * 0.5f, hz = Size.Y * scale.Z * 0.5f;
        // Far edge (+z) is the top of the picture.
        var a = camera.WorldToScreen(new Vector3(p.X - hx, p.Y, p.Z + hz));
        var b = camera.WorldToScreen(new Vector3(p.X + hx, p.Y, p.Z + hz));
        var c = camera.WorldToScreen(new Vector3(p.X + hx, p.Y, p.Z - hz));
        var d = camera.WorldToScreen(new Vector3(p.X - hx, p.Y, p.Z - hz));
        if (a.Z <= 0 || b.Z <= 0 || c.Z <= 0 || d.Z <= 0) return;
        var col = Color;
        canvas.Quad(Texture,
            new WorldVertex(new Vector2(a.X, a.Y), new Vector2(0, 0), col), new WorldVertex(new Vector2(b.X, b.Y), new Vector2(1, 0), col),
            new WorldVertex(new Vector2(c.X, c.Y), new Vector2(1, 1), col), new WorldVertex(new Vector2(d.X, d.Y), new Vector2(0, 1), col));
    }
}

/// <summary>Text standing in the world (a level over a cannon, a life figure over an enemy), sized in world units.</summary>
public sealed class WorldText : WorldDrawable
{
    public string Text { get; set; } = "";

    /// <summary>Height of the line in world units.</summary>
    public float Size { get; set; } = 4;

    /// <summary>Drop shadow; alpha 0 for none.</summary>
    public Color Shadow { get; set; } = new(0, 0, 0, 0.6f);

    public WorldText() => SortingOrder = 10;

    internal override void Draw(WorldCamera camera, IWorldCanvas canvas)
    {
        if (Text.Length == 0) return;
        var s = camera.WorldToScreen(Anchor);
        if (s.Z <= 0) return;
        float size = Size * NodeScale.Y * camera.UnitsPerWorldUnit(s.Z);
        if (size < 1) return;
        canvas.Text(Text, new Vector2(s.X, s.Y), size, Color, Shadow);
    }
}

/// <summary>A straight line between two world points, its width in world units at each end's depth.</summary>
public sealed class WorldLine : WorldDrawable
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    /// <summary>Points are relative to the node (true) or world positions (false).</summary>
    public bool Local { get; set; } = true;

    public float Width { get; set; } = 1;
    public Color EndColor { get; set; } = Color.White;

    internal override float SortDepth(WorldCamera camera) =>
        (camera.WorldToScreen(Point(From)).Z + camera.WorldToScreen(Point(To)).Z) * 0.5f;

    Vector3 Point(Vector3 p) => Local ? Anchor + p : p;

    internal override void Draw(WorldCamera camera, IWorldCanvas canvas) =>
        Strip.Segment(camera, canvas, Point(From), Point(To), Width, Width, Color, EndColor);
}

internal static class Strip
{
    /// <summary>A segment as a quad whose ends are <paramref name="w0"/> and <paramref name="w1"/> world units wide.</summary>
    public static void Segment(WorldCamera camera, IWorldCanvas canvas, Vector3 from, Vector3 to, float w0, float w1, Color c0, Color c1)
    {
        var a = camera.WorldToScreen(from);
        var b = camera.WorldToScreen(to);
        if (a.Z <= 0 || b.Z <= 0) return;
        var pa = new Vector2(a.X, a.Y);
        var pb = new Vector2(b.X, b.Y);
        var dir = pb - pa;
        float len = dir.Length();
        if (len < 1e-3f) return;
        var n = new Vector2(-dir.Y, dir.X) / len;
        var na = n * (w0 * 0.5f * camera.UnitsPerWorldUnit(a.Z));
        var nb = n * (w1 * 0.5f * camera.UnitsPerWorldUnit(b.Z));
        canvas.Quad(null,
            new WorldVertex(pa + na, new Vector2(0, 0), c0), new WorldVertex(pb + nb, new Vector2(1, 0), c1),
            new WorldVertex(pb - nb, new Vector2(1, 1), c1), new WorldVertex(pa - na, new Vector2(0, 1), c0));
    }
}
