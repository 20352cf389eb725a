using System.Globalization;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.Scenes;
using Keepfire.Engine.World;

namespace Keepfire.Battle.Field;

/// <summary>
/// Where the battle field's parts stand. The two lanes run side by side along z, the player's on the left
/// with its end line at negative z (bottom of the screen), the opponent's on the right with its end line
/// at positive z (top); each side's cannons stand behind its own end line, and its enemies drop in at the
/// far end of its lane.
/// </summary>
public static class BattleLayout
{
    public static readonly Vector3 CameraEye = new(0, 290, -70);
    public static readonly Vector3 CameraTarget = new(0, 0, -4);
    public const float CameraFieldOfView = 50f;

    public const float PlayerLaneX = -32f, OpponentLaneX = 32f, LaneHalfWidth = 28f;

    /// <summary>The player's end line; the opponent's is its mirror at +z.</summary>
    public const float EndLineZ = -95f;
    public const float CannonLineZ = -110f;
    public const float DropLineZ = 72f;
    public const float DropHeight = 25f;

    /// <summary>A player's-lane enemy beyond this z makes the warning area pulse.</summary>
    public const float WarningZ = -83f;

    /// <summary>The height enemies march at and bullets fly at.</summary>
    public const float PlayHeight = 5f;

    /// <summary>A bullet beyond these leaves the field.</summary>
    public const float BulletMaxAbsZ = 130f, BulletMaxAbsX = 90f;

    public static readonly float[] CannonOffsets = { -22, -11, 0, 11, 22 };
    public static readonly float[] DropOffsets = { -25, -15, -5, 5, 15, 25 };

    public static float LaneX(bool player) => player ? PlayerLaneX : OpponentLaneX;

    /// <summary>+1 for the player's side (its end line at −z), −1 for the opponent's mirror image.</summary>
    public static float Side(bool player) => player ? 1 : -1;

    public static void PlaceCamera(GameEngine engine) => WorldCamera.For(engine).LookAt(CameraEye, CameraTarget, CameraFieldOfView);
}

/// <summary>What the builder made, for the tests and the developer scene.</summary>
public sealed class BattleField
{
    public required Node Root { get; init; }
    public required BattleSpawnEnemy Spawner { get; init; }
    public required BattleWeaponBaseManager PlayerWeapons { get; init; }
    public required BattleWeaponBaseManager OpponentWeapons { get; init; }
    public required BattleUnSpawnEnemy PlayerEndLine { get; init; }
    public required BattleUnSpawnEnemy OpponentEndLine { get; init; }
}

/// <summary>
/// The battle scene "Battle", built in code: the two lanes with their floor, drop points, end lines and
/// firing positions, the spawner, the warning area, the pool anchors and the battle's pooled templates.
/// </summary>
public static class BattleScene
{
    public const string Name = GameModule.BattleScene;
    public const string FloorTag = "Floor";
    public const string BulletPool = "BattleBullet";
    public const int EnemyLayer = CombatTemplates.EnemyLayer, BulletLayer = CombatTemplates.BulletLayer;

    /// <summary>Registers the scene; its builder takes the setup from the seam <c>BattleSetup</c>.</summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Scene scene)
    {
        var setup = Client.Ins?.Seams.BattleSetup.Reach()?.Invoke() ?? new BattleFieldSetup();
        Build(scene.Engine, setup);
    }

    /// <summary>Builds the field into the active scene with <paramref name="setup"/>.</summary>
    public static BattleField Build(GameEngine engine, BattleFieldSetup setup)
    {
        BattleLayout.PlaceCamera(engine);
        var physics = PhysicsWorld.For(engine);
        physics.DefineLayer(EnemyLayer, CombatTemplates.EnemyLayerName);
        physics.DefineLayer(BulletLayer, CombatTemplates.BulletLayerName);
        physics.SetLayerCollision(BulletLayer, BulletLayer, false);
        BattleTemplates.Register(engine, Client.Ins?.Cannon?.Rows);
        if (GameManager.Ins is null) new Node("GameManager").AddComponent<GameManager>();

        var root = new Node(Name);
        // The module tick runs with the play scenes.
        root.AddComponent<UpdateFix>();
        var anchorsNode = new Node("PoolSpawnPos", root);
        var anchors = anchorsNode.AddComponent<PoolSpawnPos>();
        anchors.trsEnemy = new Node("trsEnemy", anchorsNode);
        anchors.trsBullet = new Node("trsBullet", anchorsNode);
        anchors.trsEffect = new Node("trsEffect", anchorsNode);

        BuildGround(root);
        var spawnerNode = new Node("BattleSpawnEnemy", root);
        var spawner = spawnerNode.AddComponent(new BattleSpawnEnemy { Setup = setup });
        for (int i = 0; i < BattleLayout.DropOffsets.Length; i++)
        {
            spawner.PlayerSpawnPos.Add(DropPoint(spawnerNode, true, i));
            spawner.OpponentSpawnPos.Add(DropPoint(spawnerNode, false, i));
        }

        var misc = new Node("BattleMiscPos", root).AddComponent<BattleMiscPos>();
        var playerEnd = EndLine(root, true);
        var opponentEnd = EndLine(root, false);
        misc.trsPlayerUnSpawnLine = playerEnd.Node;
        misc.trsEnemyUnSpawnLine = opponentEnd.Node;

        // The warning strip before the player's end line.
        float warnDepth = BattleLayout.WarningZ - BattleLayout.EndLineZ;
        var warning = new Node("WarningArea", root) { Position = new Vector3(BattleLayout.PlayerLaneX, 0.05f, (BattleLayout.WarningZ + BattleLayout.EndLineZ) / 2) };
        warning.AddComponent(new GroundQuad
        {
            Texture = "Sprites/Game/warning_area", Size = new Vector2(BattleLayout.LaneHalfWidth * 2, warnDepth),
            SortingOrder = -20, Color = new Color(1, 1, 1, 0.2f),
        });
        warning.AddComponent<FlashRedArea>();

        var player = Weapons(root, true);
        var opponent = Weapons(root, false);
        return new BattleField
        {
            Root = root, Spawner = spawner, PlayerWeapons = player, OpponentWeapons = opponent,
            PlayerEndLine = playerEnd, OpponentEndLine = opponentEnd,
        };
    }

    static Node DropPoint(Node parent, bool player, int i)
    {
        float side = BattleLayout.Side(player);
        var at = new Vector3(BattleLayout.LaneX(player) + side * BattleLayout.DropOffsets[i], BattleLayout.DropHeight, side * BattleLayout.DropLineZ);
        return new Node((player ? "PlayerSpawnPos" : "OpponentSpawnPos") + (i + 1).ToString(CultureInfo.InvariantCulture), parent) { Position = at };
    }

    static BattleUnSpawnEnemy EndLine(Node root, bool player)
    {
        float z = BattleLayout.Side(player) * BattleLayout.EndLineZ;
        var node = new Node(player ? "PlayerUnSpawnLine" : "OpponentUnSpawnLine", root) { Position = new Vector3(BattleLayout.LaneX(player), 0.1f, z) };
        float width = BattleLayout.LaneHalfWidth * 2;
        node.AddComponent(new GroundQuad { Texture = "Sprites/Game/end_line", Size = new Vector2(width, 2f), SortingOrder = -19 });
        // As wide as the lane and a little over: an enemy at its edge still meets it; the other lane's never does.
        node.AddComponent(new BoxCollider { Size = new Vector2(width + 4, 2f), IsTrigger = true });
        // The player's own line lost the battle; the opponent's line won it.
        return node.AddComponent(new BattleUnSpawnEnemy { IsPlayerWin = !player });
    }

    static BattleWeaponBaseManager Weapons(Node root, bool player)
    {
        var node = new Node(player ? "PlayerWeaponBaseManager" : "OpponentWeaponBaseManager", root);
        float side = BattleLayout.Side(player);
        var manager = node.AddComponent(new BattleWeaponBaseManager { IsPlayerOwn = player });
        for (int i = 0; i < BattleLayout.CannonOffsets.Length; i++)
        {
            var at = new Vector3(BattleLayout.LaneX(player) + side * BattleLayout.CannonOffsets[i], BattleLayout.PlayHeight, side * BattleLayout.CannonLineZ);
            var pad = new Node("WeaponBase" + (i + 1).ToString(CultureInfo.InvariantCulture), node) { Position = at };
            pad.AddComponent(new GroundQuad
            {
                Texture = "Sprites/Game/pad", Size = FieldLayout.FiringPositionSize, Offset = new Vector3(0, -BattleLayout.PlayHeight, 0), SortingOrder = -20,
            });
            manager.WeaponList.Add(pad);
        }
        return manager;
    }

    static void BuildGround(Node root)
    {
        var ground = new Node("Ground", root);
        GroundTiles.Lay(ground, "Grass", new Vector3(0, 0, 0), new Vector2(200, 320), 40, "Sprites/Game/tile_grass", -40);
        foreach (bool player in new[] { true, false })
        {
            float x = BattleLayout.LaneX(player);
            GroundTiles.Lay(ground, player ? "PlayerLane" : "OpponentLane", new Vector3(x, 0, 0),
                new Vector2(BattleLayout.LaneHalfWidth * 2, (-BattleLayout.EndLineZ + 4) * 2), 46, "Sprites/Game/tile_lane", -39);
            float wallZ = BattleLayout.Side(player) * BattleLayout.CannonLineZ;
            GroundTiles.Lay(ground, player ? "PlayerWall" : "OpponentWall", new Vector3(x, 0, wallZ),
                new Vector2(BattleLayout.LaneHalfWidth * 2 + 4, 16), 27, "Sprites/Game/tile_wall", -30);
        }
        // The enemies land on the floor; it never stops anything moving sideways.
        var floor = new Node("Floor", root) { Tag = FloorTag };
        floor.AddComponent(new BoxCollider { Size = new Vector2(200, 320), IsFloor = true });
    }

}

/// <summary>
/// The battle's pooled objects, registered under the pool's folder: "BattleEnemy", "BattleEnemyOp",
/// "BattleBullet", "NormalDeadEffect" and "Battle" + the pool name of each cannon row.
/// </summary>
public static class BattleTemplates
{
    public const float EnemyRadius = 4.5f, EnemyHeight = 10f, BulletRadius = 1.2f, BulletHeight = 2f;
    static readonly string[] PuffFrames =
    {
        "Sprites/Game/death_puff_0", "Sprites/Game/death_puff_1", "Sprites/Game/death_puff_2", "Sprites/Game/death_puff_3",
    };

    public static string Path(string poolName) => GameManager.PoolResourceDir + "/" + poolName;

    public static void Register(GameEngine engine, IReadOnlyList<CannonData>? cannonRows)
    {
        var res = engine.Resources;
        res.RegisterTemplate(Path(BattleSpawnEnemy.PlayerEnemyPool), p => BuildEnemy(p, true));
        res.RegisterTemplate(Path(BattleSpawnEnemy.OpponentEnemyPool), p => BuildEnemy(p, false));
        res.RegisterTemplate(Path(BattleScene.BulletPool), BuildBullet);
        res.RegisterTemplate(Path(BattleSpawnEnemy.DeadEffectPool), BuildDeadEffect);
        if (cannonRows is null) return;
        for (int i = 0; i < cannonRows.Count; i++)
        {
            string poolName = cannonRows[i].PoolName;
            string name = BattleCannon.PoolPrefix + poolName;
            if (poolName.Length == 0 || res.HasTemplate(Path(name))) continue;
            int tier = TierOf(poolName);
            res.RegisterTemplate(Path(name), p => BuildCannon(p, name, tier));
        }
    }

    /// <summary>The art tier in a cannon pool name ("Cannon_t3" → 3); 1 when it names none.</summary>
    public static int TierOf(string poolName)
    {
        int at = poolName.LastIndexOf("_t", StringComparison.Ordinal);
        return at >= 0 && int.TryParse(poolName.AsSpan(at + 2), NumberStyles.None, CultureInfo.InvariantCulture, out int t) ? t : 1;
    }

    // Sizes at the enemy's scale of 8 (offsets are world units): the body is 12 across, as in career.
    static Node BuildEnemy(Node? parent, bool player)
    {
        const float k = 1f / BattleEnemy.RestScale;
        var node = new Node(player ? BattleSpawnEnemy.PlayerEnemyPool : BattleSpawnEnemy.OpponentEnemyPool, parent)
        {
            Tag = BattleEnemy.Tag, Layer = BattleScene.EnemyLayer,
        };
        node.AddComponent(new CircleCollider { Radius = EnemyRadius, Height = EnemyHeight });
        node.AddComponent(new Body { Restitution = 0 });
        node.AddComponent(new GroundQuad { Texture = "Sprites/Game/cannon_shadow", Size = new Vector2(11 * k, 8 * k), SortingOrder = -5, Offset = new Vector3(0, -BattleLayout.PlayHeight, 0) });
        var body = node.AddComponent(new WorldSprite { Size = new Vector2(12 * k, 12 * k), Pivot = new Vector2(0.5f, 236f / 256f), Offset = new Vector3(0, -BattleLayout.PlayHeight, 0) });
        var face = node.AddComponent(new WorldSprite { Size = new Vector2(12 * k, 12 * k), Pivot = new Vector2(0.5f, 236f / 256f), Offset = new Vector3(0, -BattleLayout.PlayHeight, 0), SortingOrder = 1 });
        node.AddComponent(new EnemyLook { Body = body, Face = face });
        // The life under the feet: from above, a label over the head would lie on the enemy behind.
        var text = node.AddComponent(new WorldText { Size = 4f * k, Offset = new Vector3(0, -BattleLayout.PlayHeight, -5.5f), SortingOrder = 6 });
        node.AddComponent(new BattleEnemy { txtLife = text });
        return node;
    }

    static Node BuildBullet(Node? parent)
    {
        var node = new Node(BattleScene.BulletPool, parent) { Tag = Bullet.Tag, Layer = BattleScene.BulletLayer };
        node.AddComponent(new CircleCollider { Radius = BulletRadius, Height = BulletHeight });
        node.AddComponent(new Body { Restitution = 1 });
        var trail = node.AddComponent(new Trail { Width = 2f, Duration = 0.12f, Color = new Color(1f, 0.85f, 0.4f, 0.9f), TailColor = new Color(1f, 0.5f, 0.2f, 0) });
        node.AddComponent(new WorldSprite { Texture = "Sprites/Game/bullet", Size = new Vector2(4.5f, 4.5f), SortingOrder = 2 });
        node.AddComponent(new BattleBullet { traEffect = trail });
        return node;
    }

    // The career puff without its coins (a battle kill pays nothing).
    static Node BuildDeadEffect(Node? parent)
    {
        var node = new Node(BattleSpawnEnemy.DeadEffectPool, parent);
        var puff = node.AddComponent(new WorldSprite { Size = new Vector2(14, 14), Pivot = new Vector2(0.5f, 0.7f), SortingOrder = 3 });
        node.AddComponent(new DeadEffect { Puff = puff, Frames = PuffFrames });
        return node;
    }

    static Node BuildCannon(Node? parent, string name, int tier)
    {
        var node = new Node(name, parent) { Layer = MainScene.CannonLayer };
        var view = CannonView.Dress(node, tier);
        var muzzle = new Node("PosBullet", node) { LocalPosition = new Vector3(0, 0, 0.55f) };
        node.AddComponent(new BattleCannon { View = view, txtLevel = view.txtLevel, PosBullet = muzzle });
        return node;
    }
}
