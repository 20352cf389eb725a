using System.Numerics;
using Keepfire.Engine;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Mathf;

namespace Keepfire.Board;

/// <summary>
/// Where everything stands on the field, in the game's own coordinates (y up, enemies walking towards −z).
/// Scenes, drag limits, bullet bounds and the camera read these numbers from here and nowhere else.
/// </summary>
public static class FieldLayout
{
    // ---- camera ----
    public static readonly Vector3 CameraEye = new(0, 300, -260);
    public static readonly Vector3 CameraTarget = new(0, 0, 20);
    public const float CameraFieldOfView = 50f;

    /// <summary>Points the engine's camera down the field, as the career scene is seen.</summary>
    public static WorldCamera PlaceCamera(GameEngine engine)
    {
        var camera = WorldCamera.For(engine);
        camera.LookAt(CameraEye, CameraTarget, CameraFieldOfView);
        return camera;
    }

    // ---- the wall and the grid ----
    /// <summary>Height at which a cannon stands in a cell or on a firing position.</summary>
    public const float CannonHeight = 5f;

    public const float FiringLineZ = -86f;
    static readonly Vector3[] firing =
    {
        new(-32, 0, FiringLineZ), new(-16, 0, FiringLineZ), new(0, 0, FiringLineZ), new(16, 0, FiringLineZ), new(32, 0, FiringLineZ),
    };

    /// <summary>The five firing positions, left to right.</summary>
    public static IReadOnlyList<Vector3> FiringPositions => firing;

    public static readonly float[] CellColumnsX = { -30, -10, 10, 30 };
    public static readonly float[] CellRowsZ = { -104, -120, -136 };
    static readonly Vector3[] cells = BuildCells();
    static readonly string[] cellNames = BuildCellNames();

    /// <summary>The twelve grid cells in list order: row by row from the wall, left to right in a row.</summary>
    public static IReadOnlyList<Vector3> Cells => cells;

    /// <summary>"Cube1" … "Cube12", in the order of <see cref="Cells"/>.</summary>
    public static IReadOnlyList<string> CellNames => cellNames;

    /// <summary>Trigger footprint of a cell and of a firing position (width x, depth z).</summary>
    public static readonly Vector2 CellSize = new(16, 14);
    public static readonly Vector2 FiringPositionSize = new(14, 12);

    /// <summary>The trash: a strip beside the grid, x 38–46, as deep as the grid.</summary>
    public static readonly RectF TrashArea = new(38, -144, 8, 48); // X is world x, Y is world z
    public static Vector3 TrashCenter => new(TrashArea.Center.X, 0, TrashArea.Center.Y);

    /// <summary>The buy stand: at the near left corner of the yard, beside the buy button, out of the drag limits.</summary>
    public static readonly Vector3 StandPosition = new(-50, CannonHeight, -150);

    /// <summary>A dragged cannon floats at this height and stays within these limits.</summary>
    public const float DragHeight = 16f;
    public const float DragMinX = -42f, DragMaxX = 42f, DragMinZ = -140f, DragMaxZ = -80f;

    public static Vector3 ClampDrag(Vector3 p) =>
        new(Math.Clamp(p.X, DragMinX, DragMaxX), DragHeight, Math.Clamp(p.Z, DragMinZ, DragMaxZ));

    // ---- the enemies' side ----
    public const float SpawnLineZ = 138f;
    static readonly Vector3[] spawns =
    {
        new(-35, 0, SpawnLineZ), new(-25, 0, SpawnLineZ), new(-15, 0, SpawnLineZ), new(-5, 0, SpawnLineZ),
        new(5, 0, SpawnLineZ), new(15, 0, SpawnLineZ), new(25, 0, SpawnLineZ), new(35, 0, SpawnLineZ),
    };

    /// <summary>The eight spawn points, left to right.</summary>
    public static IReadOnlyList<Vector3> SpawnPoints => spawns;

    /// <summary>An enemy that reaches this z clears the field.</summary>
    public const float EndLineZ = -62f;

    /// <summary>Enemies nearer than this z make the warning area flash; the area spans from here to the end line.</summary>
    public const float WarningZ = -32f;

    /// <summary>Half the width of the lanes (x), for the end line, the warning area and the floor.</summary>
    public const float FieldHalfWidth = 46f;

    // ---- bullets ----
    public const float BulletMaxZ = 235f, BulletMinZ = -95f;
    public const float SecretBulletMaxZ = 250f, SecretBulletMinZ = -130f;

    static Vector3[] BuildCells()
    {
        var list = new Vector3[CellRowsZ.Length * CellColumnsX.Length];
        int i = 0;
        foreach (var z in CellRowsZ)
            foreach (var x in CellColumnsX)
                list[i++] = new Vector3(x, 0, z);
        return list;
    }

    static string[] BuildCellNames()
    {
        var names = new string[CellRowsZ.Length * CellColumnsX.Length];
        for (int i = 0; i < names.Length; i++) names[i] = "Cube" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
