using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.Camera;

/// <summary>
/// The fixed perspective camera that looks down the field. "Screen" here is the reference canvas
/// (1080 × 1920 units, y down), the space the pointer is reported in. Depth is the distance along the
/// view direction, as a camera-space z: a screen point plus a depth gives back a world point.
/// World x grows to the right of the screen, y is up, z runs away from the camera. A game places it
/// (<see cref="LookAt"/>) for its scenes; until then it looks at the origin from above and behind.
/// </summary>
public sealed class WorldCamera : IEngineSystem
{
    Vector3 eye, target;
    float fov;
    Vector2 canvas = new(1080, 1920);
    Vector3 forward, right, up;
    float tanHalf, aspect;

    public static readonly Vector3 DefaultEye = new(0, 10, -10);
    public const float DefaultFieldOfView = 60f;

    public WorldCamera() : this(DefaultEye, Vector3.Zero, DefaultFieldOfView) { }

    public WorldCamera(Vector3 eye, Vector3 target, float verticalFieldOfView)
    {
        this.eye = eye;
        this.target = target;
        fov = verticalFieldOfView;
        Rebuild();
    }

    /// <summary>The engine's main camera, made on first use.</summary>
    public static WorldCamera For(GameEngine engine)
    {
        var c = engine.CameraSystem;
        if (c is not null) return c;
        c = engine.GetSystem<WorldCamera>();
        if (c is null)
        {
            c = new WorldCamera();
            engine.AddSystem(c);
        }
        engine.CameraSystem = c;
        return c;
    }

    /// <summary>Moves the eye and the point looked at, and sets the vertical field of view in degrees.</summary>
    public void LookAt(Vector3 eye, Vector3 target, float verticalFieldOfView)
    {
        this.eye = eye;
        this.target = target;
        fov = Math.Clamp(verticalFieldOfView, 1, 170);
        Rebuild();
    }

    public Vector3 Eye { get => eye; set { eye = value; Rebuild(); } }
    public Vector3 Target { get => target; set { target = value; Rebuild(); } }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fov; set { fov = Math.Clamp(value, 1, 170); Rebuild(); } }

    public Vector2 CanvasSize { get => canvas; set { canvas = Vector2.Max(value, Vector2.One); Rebuild(); } }

    public Vector3 Forward => forward;
    public Vector3 Right => right;
    public Vector3 Up => up;

    /// <summary>Bumped whenever the camera changes; projected caches compare it.</summary>
    public int Version { get; private set; }

    void Rebuild()
    {
        var f = target - eye;
        forward = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.UnitZ;
        var r = Vector3.Cross(Vector3.UnitY, forward);
        right = r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.UnitX;
        up = Vector3.Cross(forward, right);
        tanHalf = MathF.Tan(fov * Angles.Deg2Rad * 0.5f);
        aspect = canvas.X / canvas.Y;
        Version++;
    }

    /// <summary>Canvas x, y and depth of a world point. Depth ≤ 0 is behind the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var rel = world - eye;
        float depth = Vector3.Dot(rel, forward);
        if (depth <= 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = Vector3.Dot(rel, right) / (depth * tanHalf * aspect);
        float ny = Vector3.Dot(rel, up) / (depth * tanHalf);
        return new Vector3((nx + 1) * 0.5f * canvas.X, (1 - ny) * 0.5f * canvas.Y, depth);
    }

    /// <summary>The world point at a canvas point and depth.</summary>
    public Vector3 ScreenToWorld(Vector3 screenAndDepth)
    {
        float depth = screenAndDepth.Z;
        float nx = screenAndDepth.X / canvas.X * 2 - 1;
        float ny = 1 - screenAndDepth.Y / canvas.Y * 2;
        return eye + forward * depth + right * (nx * depth * tanHalf * aspect) + up * (ny * depth * tanHalf);
    }

    /// <summary>The ray from the eye through a canvas point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / canvas.X * 2 - 1;
        float ny = 1 - screen.Y / canvas.Y * 2;
        return new Ray(eye, forward + right * (nx * tanHalf * aspect) + up * (ny * tanHalf));
    }

    /// <summary>Where the ray through a canvas point meets the horizontal plane at <paramref name="height"/> (manual aim).</summary>
    public bool ScreenToGround(Vector2 screen, float height, out Vector3 point)
    {
        var ray = ScreenPointToRay(screen);
        if (!ray.IntersectHorizontalPlane(height, out float d))
        {
            point = default;
            return false;
        }
        point = ray.GetPoint(d);
        return true;
    }

    /// <summary>Canvas units per world unit for something facing the camera at this depth.</summary>
    public float UnitsPerWorldUnit(float depth) => depth <= 1e-6f ? 0 : canvas.Y / (2 * depth * tanHalf);
}
