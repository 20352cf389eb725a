using System.Numerics;

namespace Keepfire.Engine.Mathf;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 0 ? direction / len : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at <paramref name="y"/>; false when it never does.</summary>
    public bool IntersectHorizontalPlane(float y, out float distance)
    {
        distance = 0;
        if (MathF.Abs(Direction.Y) < 1e-7f) return false;
        distance = (y - Origin.Y) / Direction.Y;
        return distance >= 0;
    }
}
