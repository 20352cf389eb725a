using System.Numerics;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.Physics;

/// <summary>
/// Geometry of the ground plane. Every pair of shapes is reduced to a point against a rounded box:
/// box(ha) ⊕ disk(ra) against box(hb) ⊕ disk(rb) is the point a − b against box(ha + hb) ⊕ disk(ra + rb).
/// </summary>
internal static class Shapes
{
    /// <summary>Signed distance from a point to a rounded box centred on the origin (negative inside).</summary>
    public static float Distance(Vector2 q, Vector2 half, float radius)
    {
        float ax = MathF.Abs(q.X) - half.X, az = MathF.Abs(q.Y) - half.Y;
        if (ax <= 0 && az <= 0) return MathF.Max(ax, az) - radius;
        float dx = MathF.Max(ax, 0), dz = MathF.Max(az, 0);
        return MathF.Sqrt(dx * dx + dz * dz) - radius;
    }

    /// <summary>Outward unit normal of the rounded box at (or nearest to) a point; <paramref name="hint"/> breaks ties at the centre.</summary>
    public static Vector2 Normal(Vector2 q, Vector2 half, Vector2 hint)
    {
        float ax = MathF.Abs(q.X) - half.X, az = MathF.Abs(q.Y) - half.Y;
        if (ax <= 0 && az <= 0)
        {
            // Inside the inner box: leave along the nearest face.
            if (ax >= az) return new Vector2(Sign(q.X, -hint.X), 0);
            return new Vector2(0, Sign(q.Y, -hint.Y));
        }
        var n = new Vector2(ax > 0 ? MathF.CopySign(ax, q.X) : 0, az > 0 ? MathF.CopySign(az, q.Y) : 0);
        float len = n.Length();
        return len > 0 ? n / len : new Vector2(Sign(q.X, -hint.X), 0);
    }

    static float Sign(float v, float fallback) => v > 0 ? 1 : v < 0 ? -1 : fallback >= 0 ? 1 : -1;

    /// <summary>
    /// First time t in [0, 1] at which p + t·d touches the rounded box while moving into it. A point that
    /// starts inside (or on) the shape hits at 0 only if it moves further in, so a body never sticks.
    /// </summary>
    public static bool Sweep(Vector2 p, Vector2 d, Vector2 half, float radius, out float t, out Vector2 normal)
    {
        t = 0;
        normal = default;
        float dist = Distance(p, half, radius);
        if (dist <= 1e-4f)
        {
            normal = Normal(p, half, d);
            if (Vector2.Dot(d, normal) < 0) return true;
            return false;
        }

        // Slab test against the outer box.
        float ex = half.X + radius, ez = half.Y + radius;
        float tEnter = 0, tExit = 1;
        int axis = -1;
        if (!Slab(p.X, d.X, -ex, ex, ref tEnter, ref tExit, 0, ref axis)) return false;
        if (!Slab(p.Y, d.Y, -ez, ez, ref tEnter, ref tExit, 1, ref axis)) return false;
        var q = p + d * tEnter;
        if (radius > 0 && MathF.Abs(q.X) > half.X && MathF.Abs(q.Y) > half.Y)
        {
            // A corner: the shape there is a quarter disk around the inner box's corner.
            var k = new Vector2(MathF.CopySign(half.X, q.X), MathF.CopySign(half.Y, q.Y));
            if (!RayCircle(p - k, d, radius, out float tc) || tc > 1) return false;
            t = MathF.Max(tc, 0);
            var at = p + d * t - k;
            float len = at.Length();
            normal = len > 0 ? at / len : -Vector2.Normalize(d);
            return true;
        }
        if (axis < 0) return false; // started inside the outer box yet outside the shape: only corners do that
        t = tEnter;
        normal = axis == 0 ? new Vector2(d.X > 0 ? -1 : 1, 0) : new Vector2(0, d.Y > 0 ? -1 : 1);
        return true;
    }

    static bool Slab(float p, float d, float min, float max, ref float tEnter, ref float tExit, int axisId, ref int axis)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= min && p <= max;
        float t0 = (min - p) / d, t1 = (max - p) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) { tEnter = t0; axis = axisId; }
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    /// <summary>Smallest t ≥ 0 with |p + t·d| = r for a point outside the circle.</summary>
    public static bool RayCircle(Vector2 p, Vector2 d, float r, out float t)
    {
        t = 0;
        float a = Vector2.Dot(d, d);
        if (a < 1e-20f) return false;
        float b = Vector2.Dot(p, d);
        float c = Vector2.Dot(p, p) - r * r;
        float disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= -1e-6f;
    }

    /// <summary>The pair as one rounded box around b: half extents and radius.</summary>
    public static void Combine(Collider a, Collider b, out Vector2 half, out float radius)
    {
        half = a.BoxHalf + b.BoxHalf;
        radius = a.Radius0 + b.Radius0;
    }

    public static bool VerticalOverlap(Collider a, Collider b) => a.Bottom <= b.Top && b.Bottom <= a.Top;

    /// <summary>Signed distance between two shapes in the plane (negative when they overlap).</summary>
    public static float Separation(Collider a, Collider b)
    {
        Combine(a, b, out var half, out float radius);
        return Distance(a.Center - b.Center, half, radius);
    }

    public static bool Overlap(Collider a, Collider b) =>
        VerticalOverlap(a, b) && Separation(a, b) <= 0;

    /// <summary>Does a shape at <paramref name="center"/> overlap collider <paramref name="c"/> in the plane?</summary>
    public static bool Overlap(Collider c, Vector2 center, Vector2 boxHalf, float circleRadius)
    {
        var half = c.BoxHalf + boxHalf;
        return Distance(center - c.Center, half, c.Radius0 + circleRadius) <= 0;
    }

    /// <summary>
    /// The ray against a collider. A column (unlimited height) is taken as the flat shape at its centre
    /// height, so it picks by its projected footprint; a collider with a height is a prism or cylinder.
    /// </summary>
    public static bool Raycast(Collider c, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        var o = ray.Origin;
        var dir = ray.Direction;
        var center3 = c.Node.Position + c.Offset;
        if (c.IsColumn)
        {
            if (!ray.IntersectHorizontalPlane(center3.Y, out distance) || distance > maxDistance) return false;
            var hit = o + dir * distance;
            if (Distance(new Vector2(hit.X, hit.Z) - new Vector2(center3.X, center3.Z), c.BoxHalf, c.Radius0) > 0)
                return false;
            normal = dir.Y < 0 ? Vector3.UnitY : -Vector3.UnitY;
            return true;
        }

        float half = c.Height * 0.5f;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        Vector3 n = default;
        // Vertical slab.
        if (MathF.Abs(dir.Y) < 1e-12f)
        {
            if (o.Y < center3.Y - half || o.Y > center3.Y + half) return false;
        }
        else
        {
            float t0 = (center3.Y - half - o.Y) / dir.Y, t1 = (center3.Y + half - o.Y) / dir.Y;
            var n0 = -Vector3.UnitY;
            if (t0 > t1) { (t0, t1) = (t1, t0); n0 = Vector3.UnitY; }
            tEnter = t0; tExit = t1; n = n0;
        }
        var p2 = new Vector2(o.X - center3.X, o.Z - center3.Z);
        var d2 = new Vector2(dir.X, dir.Z);
        if (c.IsBox)
        {
            var h = c.HalfExtents;
            if (!Slab3(p2.X, d2.X, h.X, ref tEnter, ref tExit, ref n, Vector3.UnitX)) return false;
            if (!Slab3(p2.Y, d2.Y, h.Y, ref tEnter, ref tExit, ref n, Vector3.UnitZ)) return false;
        }
        else
        {
            float r = c.Radius0;
            float a = Vector2.Dot(d2, d2);
            float cc = Vector2.Dot(p2, p2) - r * r;
            if (a < 1e-12f)
            {
                if (cc > 0) return false;
            }
            else
            {
                float b = Vector2.Dot(p2, d2);
                float disc = b * b - a * cc;
                if (disc < 0) return false;
                float s = MathF.Sqrt(disc);
                float t0 = (-b - s) / a, t1 = (-b + s) / a;
                if (t0 > tEnter)
                {
                    tEnter = t0;
                    var side = p2 + d2 * t0;
                    n = Vector3.Normalize(new Vector3(side.X, 0, side.Y));
                }
                if (t1 < tExit) tExit = t1;
            }
        }
        if (tEnter > tExit || tExit < 0) return false;
        distance = MathF.Max(tEnter, 0);
        if (distance > maxDistance) return false;
        normal = tEnter < 0 ? -dir : n;
        return true;
    }

    static bool Slab3(float p, float d, float h, ref float tEnter, ref float tExit, ref Vector3 n, Vector3 axis)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= -h && p <= h;
        float t0 = (-h - p) / d, t1 = (h - p) / d;
        var n0 = -axis;
        if (t0 > t1) { (t0, t1) = (t1, t0); n0 = axis; }
        if (t0 > tEnter) { tEnter = t0; n = n0; }
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }
}
