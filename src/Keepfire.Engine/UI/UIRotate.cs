using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.UI;

/// <summary>Turns its node steadily about the screen's axis (spinners, wheels, glows).</summary>
public sealed class UIRotate : Behaviour
{
    float angle;

    /// <summary>Degrees a second; positive turns clockwise on screen.</summary>
    public float Speed { get; set; } = 90f;
    public bool Unscaled { get; set; } = true;

    protected internal override void Update()
    {
        angle = (angle + Speed * Time.Delta(Unscaled)) % 360f;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
