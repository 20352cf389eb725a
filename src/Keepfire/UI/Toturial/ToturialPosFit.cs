using System.Numerics;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;

namespace Keepfire.UI;

/// <summary>Moves hint art up on screens taller than 16:9, where the board it points at sits higher.</summary>
public sealed class ToturialPosFit : Behaviour
{
    public const float BaseRatio = 1.78f, Shift = -171.05f;

    /// <summary>The art's local position on a screen of this size, or null to leave it where it is.</summary>
    public static Vector3? PositionFor(float width, float height)
    {
        if (width <= 0) return null;
        float ratio = height / width;
        return ratio > BaseRatio ? new Vector3(0, (ratio - BaseRatio) * Shift, 0) : null;
    }

    protected override void Awake()
    {
        var size = WorldCamera.For(Engine).CanvasSize;
        if (PositionFor(size.X, size.Y) is { } p) Node.LocalPosition = p;
    }
}
