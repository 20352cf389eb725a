using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.World;

namespace Keepfire.Board;

/// <summary>
/// How a cannon looks: a shadow, the stone base, the gun tinted with its level's colour and turned the
/// way the cannon faces, and the level on a badge. Sizes are in world units at the cannon's full scale (10).
/// </summary>
public sealed class CannonView : Behaviour
{
    public const float Unit = 1f / Cannon.GrowScale;
    const int LiftOrder = 20;

    public GroundQuad Shadow { get; private set; } = null!;
    public WorldSprite Base { get; private set; } = null!;
    public WorldSprite Gun { get; private set; } = null!;
    public WorldSprite Badge { get; private set; } = null!;
    public WorldText txtLevel { get; private set; } = null!;

    int level = -1;
    bool lifted;
    bool idle;
    float bob;
    Quaternion shownRotation = new(0, 0, 0, 0);
    int cameraVersion = -1;

    /// <summary>Adds the pictures to a cannon's node.</summary>
    public static CannonView Dress(Node node, int tier)
    {
        string t = Math.Clamp(tier, 1, 5).ToString(CultureInfo.InvariantCulture);
        var view = node.AddComponent(new CannonView());
        view.Shadow = node.AddComponent(new GroundQuad { Texture = "Sprites/Game/cannon_shadow", Size = new Vector2(1.4f, 1.0f), Offset = new Vector3(0, -FieldLayout.CannonHeight + 0.1f, 0), SortingOrder = -5 });
        view.Base = node.AddComponent(new WorldSprite { Texture = "Sprites/Game/cannon_t" + t + "_base", Size = new Vector2(1.3f, 1.3f), SortingOrder = 1 });
        view.Gun = node.AddComponent(new WorldSprite { Texture = "Sprites/Game/cannon_t" + t + "_gun", Size = new Vector2(1.3f, 1.3f), SortingOrder = 2 });
        view.Badge = node.AddComponent(new WorldSprite { Texture = "Sprites/Game/level_badge", Size = new Vector2(0.75f, 0.5f), Offset = new Vector3(0, -2.5f, -6.5f), SortingOrder = 3 });
        view.txtLevel = node.AddComponent(new WorldText { Text = "", Size = 0.36f, Offset = new Vector3(0, -2.5f, -6.5f), Shadow = Color.Clear, SortingOrder = 4 });
        return view;
    }

    public void SetLevel(int lv)
    {
        if (lv == level) return;
        level = lv;
        txtLevel.Text = "Lv." + lv.ToString(CultureInfo.InvariantCulture);
        Gun.Color = SUtility.CannonColor(lv);
    }

    /// <summary>A dragged cannon is drawn over everything else on the board.</summary>
    public void SetLifted(bool on)
    {
        if (on == lifted) return;
        lifted = on;
        int d = on ? LiftOrder : -LiftOrder;
        Base.SortingOrder += d;
        Gun.SortingOrder += d;
        Badge.SortingOrder += d;
        txtLevel.SortingOrder += d;
    }

    /// <summary>The idle animation: a slow breathing of the gun.</summary>
    public void SetIdle(bool on)
    {
        idle = on;
        if (!on) Gun.Offset = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (idle)
        {
            bob += Time.DeltaTime;
            Gun.Offset = new Vector3(0, 0.25f * MathF.Sin(bob * 2.2f), 0);
        }
        var rotation = Node.Rotation;
        var camera = WorldCamera.For(Engine);
        if (rotation == shownRotation && camera.Version == cameraVersion) return;
        shownRotation = rotation;
        cameraVersion = camera.Version;
        // The gun's picture turns the way the cannon's forward looks on screen.
        var p = Node.Position;
        var a = camera.WorldToScreen(p);
        var b = camera.WorldToScreen(p + Vector3.Transform(Vector3.UnitZ, rotation) * 10f);
        float dx = b.X - a.X, dy = b.Y - a.Y;
        Gun.Rotation = dx * dx + dy * dy < 1e-6f ? 0 : MathF.Atan2(dx, -dy) * Angles.Rad2Deg;
    }
}
