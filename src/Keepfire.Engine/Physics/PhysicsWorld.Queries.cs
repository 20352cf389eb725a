/*
 * Answers ray and overlap questions by testing the world's colliders one by one, so the cost grows
 * with their number. Ray queries keep the nearest hit. The circle, box and point queries share one
 * private Overlap: a circle is a radius with zero half extents, a box is half extents with zero
 * radius, and a point has both at zero.
 */
using System.Numerics;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(in Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The list can hold empty slots, so null is tested before the node is read.
            if (c is null || !InMask(c.Node.Layer, layerMask) || (c.IsTrigger && !includeTriggers)) continue;
            // The shape test is limited by maxDistance, not by the best hit so far, hence the
            // second comparison; on equal distances the collider earlier in the list wins.
            if (!Shapes.Raycast(c, ray, maxDistance, out float t, out var n) || t >= best) continue;
            best = t;
            hit = new RayHit(c, ray.GetPoint(t), n, t);
        }
        // A finite best doubles as the sign that something was hit.
        return best < float.PositiveInfinity;
    }

    /// <summary>Does the ray meet this collider? (Picking tests its own candidates with this.)</summary>
    public static bool Raycast(Collider collider, in Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity)
    {
        // Layer, trigger flag and world membership are not looked at here; choosing suitable
        // candidates is up to the caller.
        hit = default;
        if (!Shapes.Raycast(collider, ray, maxDistance, out float t, out var n)) return false;
        hit = new RayHit(collider, ray.GetPoint(t), n, t);
        return true;
    }

    /// <summary>Adds every collider overlapping the circle (at the point's height) to <paramref name="results"/>; returns how many.</summary>
    public int OverlapCircle(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        Overlap(center, Vector2.Zero, MathF.Max(radius, 0), results, layerMask, includeTriggers);

    /// <summary>Adds every collider overlapping the axis-aligned box (width x, depth z) to <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector2 size, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        Overlap(center, Vector2.Max(size, Vector2.Zero) * 0.5f, 0, results, layerMask, includeTriggers);

    public int OverlapPoint(Vector3 point, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        Overlap(point, Vector2.Zero, 0, results, layerMask, includeTriggers);

    int Overlap(Vector3 center, Vector2 half, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        int found = 0;
        // The plane's second coordinate is world z, so c2.Y holds center.Z.
        var c2 = new Vector2(center.X, center.Z);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null || !InMask(c.Node.Layer, layerMask) || (c.IsTrigger && !includeTriggers)) continue;
            // The node may have moved since the cached values were taken, and a step may have
            // widened the bounds. This must come before the height test, which reads Bottom and
            // Top.
            c.RefreshBounds();
            // Both ends count as inside: a collider of height 2 centred at y = 1 accepts 0 to 2,
            // while a column accepts any finite height.
            if (center.Y < c.Bottom || center.Y > c.Top) continue;
            if (!Shapes.Overlap(c, c2, half, radius)) continue;
            // Results are appended without clearing the list, and the return value counts only
            // this call's additions.
            results.Add(c);
            found++;
        }
        return found;
    }
}
