using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.Scenes;
using Keepfire.Engine.World;

namespace Keepfire.Board;

/// <summary>What the career scene's builders share: the scene's root, its pool anchors and the engine.</summary>
public sealed class MainSceneParts
{
    public MainSceneParts(GameEngine engine, Node root, PoolSpawnPos anchors)
    {
        Engine = engine;
        Root = root;
        Anchors = anchors;
    }

    public GameEngine Engine { get; }
    public Node Root { get; }
    public PoolSpawnPos Anchors { get; }
}

/// <summary>
/// The career scene "Main", built in code from <see cref="FieldLayout"/>: the ground, the five firing
/// positions, the twelve cells "Cube1"…"Cube12", the trash, the buy stand, the pool anchors and the cannon templates.
/// The enemies' side (spawners, end line, warning area) is added by <see cref="BuildCombat"/>, which the
/// combat code implements in its own part of this class.
/// </summary>
public static partial class MainScene
{
    public const string Name = Client.MainSceneName;
    public const int CannonLayer = 8, ActiveCannonLayer = 9;
    public const int Tiers = 5;

    /// <summary>Registers the scene and the cannon templates with the engine (once is enough; again does no harm).</summary>
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, Build);
        for (int t = 1; t <= Tiers; t++)
        {
            int tier = t;
            engine.Resources.RegisterTemplate(GameManager.PoolResourceDir + "/" + CannonPoolName(tier), parent => BuildCannon(parent, tier));
        }
        RewardBox.RegisterTemplates(engine);
        UFO.RegisterTemplates(engine);
    }

    /// <summary>The pool name of the cannons of a tier (levels 1–10 are tier 1, and so on).</summary>
    public static string CannonPoolName(int tier) => "Cannon_t" + tier.ToString(CultureInfo.InvariantCulture);

    static void Build(Scene scene)
    {
        var engine = scene.Engine;
        FieldLayout.PlaceCamera(engine);
        var physics = PhysicsWorld.For(engine);
        physics.DefineLayer(CannonLayer, Cannon.LayerNormal);
        physics.DefineLayer(ActiveCannonLayer, Cannon.LayerActive);
        if (GameManager.Ins is null) new Node("GameManager").AddComponent<GameManager>();

        var root = new Node("Main");
        // The module tick runs with the play scenes.
        root.AddComponent<UpdateFix>();
        var anchors = BuildAnchors(root);
        BuildGround(root);
        var wall = BuildWall(root);
        var grid = BuildGrid(root);
        BuildTrash(root);
        new Node("BuyCannonShow", root) { Position = FieldLayout.StandPosition }.AddComponent<BuyCannonShow>();
        root.AddComponent(new BoardView { Grid = grid, Wall = wall });
        // Developer keys: F2 buys a cannon, F3 gives one, F4 adds auto-merge time.
        if (Client.Ins?.Seams.DevKeys == true) root.AddComponent<BoardDevKeys>();
        var parts = new MainSceneParts(engine, root, anchors);
        BuildCombat(parts);
    }

    /// <summary>The combat half's share of the scene: wave spawner, end line, warning area, bullet bounds.</summary>
    static partial void BuildCombat(MainSceneParts parts);

    static PoolSpawnPos BuildAnchors(Node root)
    {
        var node = new Node("PoolSpawnPos", root);
        var pos = node.AddComponent<PoolSpawnPos>();
        pos.trsEnemy = new Node("trsEnemy", node);
        pos.trsBullet = new Node("trsBullet", node);
        pos.trsEffect = new Node("trsEffect", node);
        pos.trsCannon = new Node("trsCannon", node);
        pos.trsRewardBox = new Node("trsRewardBox", node);
        // Just off the right edge of the screen, level with the flight's first point, so it flies in.
        pos.posSpawnUFO = new Node("posSpawnUFO", node) { Position = new Vector3(110, 25, -55) };
        pos.trsUnSpawnEnemy = new Node("trsUnSpawnEnemy", node) { Position = new Vector3(0, 0, FieldLayout.EndLineZ) };
        pos.trsAimLimit = new Node("trsAimLimit", node) { Position = new Vector3(0, 0, FieldLayout.FiringLineZ) };
        return pos;
    }

    static void BuildGround(Node root)
    {
        var ground = new Node("Ground", root);
        // Grass all round, the dirt lanes from the wall to beyond the spawn line; tiles keep the art's scale.
        GroundTiles.Lay(ground, "Grass", new Vector3(0, 0, 260), new Vector2(260, 840), 40, "Sprites/Game/tile_grass", -40);
        float laneStart = FieldLayout.FiringLineZ + 8, laneEnd = FieldLayout.SpawnLineZ + 140;
        GroundTiles.Lay(ground, "Lanes", new Vector3(0, 0, (laneStart + laneEnd) / 2), new Vector2(FieldLayout.FieldHalfWidth * 2, laneEnd - laneStart), 46, "Sprites/Game/tile_lane", -39);
        // The yard behind the wall where the grid stands.
        Quad(ground, "Yard", new Vector3(0, 0, -122), new Vector2(FieldLayout.FieldHalfWidth * 2 + 16, 60), null, -38, Color.FromBytes(0xA7, 0xB1, 0xC4));
    }


    static WeaponBaseManager BuildWall(Node root)
    {
        var node = new Node("WeaponBaseManager", root);
        GroundTiles.Lay(node, "Wall", new Vector3(0, 0, FieldLayout.FiringLineZ), new Vector2(FieldLayout.FieldHalfWidth * 2 + 16, 18), 27, "Sprites/Game/tile_wall", -30);
        var manager = node.AddComponent<WeaponBaseManager>();
        // One place per place of the cannon module's board, in its order.
        for (int i = 0; i < BoardState.PadCount; i++)
        {
            var place = Place<WeaponBase>(node, "WeaponBase" + (i + 1).ToString(CultureInfo.InvariantCulture), WeaponBase.TagName,
                FieldLayout.FiringPositions[i], FieldLayout.FiringPositionSize, "Sprites/Game/pad", "Sprites/Game/pad_highlight");
            place.Place = BoardPlace.Pad(i);
            manager.WeaponList.Add(place);
        }
        return manager;
    }

    static RestingBaseManager BuildGrid(Node root)
    {
        var node = new Node("RestingBaseManager", root);
        var manager = node.AddComponent<RestingBaseManager>();
        for (int i = 0; i < BoardState.CellCount; i++)
        {
            var cell = Place<RestingBase>(node, FieldLayout.CellNames[i], RestingBase.TagName, FieldLayout.Cells[i], FieldLayout.CellSize,
                "Sprites/Game/grid_cell", "Sprites/Game/grid_cell_highlight");
            cell.Place = BoardPlace.Cell(i);
            manager.RestingList.Add(cell);
        }
        return manager;
    }

    static T Place<T>(Node parent, string name, string tag, Vector3 at, Vector2 size, string picture, string highlight) where T : CannonBase, new()
    {
        var node = new Node(name, parent) { Tag = tag, Position = new Vector3(at.X, FieldLayout.CannonHeight, at.Z) };
        var ground = new Vector3(0, -FieldLayout.CannonHeight, 0);
        node.AddComponent(new GroundQuad { Texture = picture, Size = size + new Vector2(2, 2), Offset = ground, SortingOrder = -20 });
        var eff = node.AddComponent(new GroundQuad { Texture = highlight, Size = size + new Vector2(4, 4), Offset = ground, SortingOrder = -19 });
        eff.Enabled = false;
        node.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        var place = node.AddComponent(new T());
        place.goEff = eff;
        return place;
    }

    static void BuildTrash(Node root)
    {
        var area = FieldLayout.TrashArea;
        var node = new Node("Trash", root) { Tag = TrashBase.TagName, Position = FieldLayout.TrashCenter with { Y = FieldLayout.CannonHeight } };
        var ground = new Vector3(0, -FieldLayout.CannonHeight, 0);
        node.AddComponent(new GroundQuad { Texture = "Sprites/Game/trash_strip", Size = new Vector2(area.Width, area.Height), Offset = ground, SortingOrder = -20 });
        node.AddComponent(new BoxCollider { Size = new Vector2(area.Width, area.Height), IsTrigger = true });
        node.AddComponent<TrashBase>();
    }

    /// <summary>A pooled cannon of one tier: pictures, trigger, drag handle, gun and muzzle.</summary>
    static Node BuildCannon(Node? parent, int tier)
    {
        var node = new Node(CannonPoolName(tier), parent) { Tag = CannonBase.CannonTag, Layer = CannonLayer };
        var view = CannonView.Dress(node, tier);
        node.AddComponent(new CircleCollider { Radius = 3, IsTrigger = true });
        var cannon = node.AddComponent(new Cannon { View = view });
        var gun = new Node("Gun", node) { Layer = CannonLayer };
        var muzzle = new Node("PosBullet", gun) { Layer = CannonLayer, LocalPosition = new Vector3(0, 0, 0.55f) };
        cannon.goGun = gun;
        cannon.PosBullet = muzzle;
        var touch = new Node("Touch", node) { Layer = CannonLayer, LocalPosition = new Vector3(0, 0.3f, 0) };
        touch.AddComponent(new Pickable { Radius = 7 });
        touch.AddComponent(new CannonTouch { Cannon = cannon });
        return node;
    }

    static void Quad(Node parent, string name, Vector3 at, Vector2 size, string? texture, int order, Color color)
    {
        var n = new Node(name, parent) { Position = at };
        n.AddComponent(new GroundQuad { Texture = texture, Size = size, SortingOrder = order, Color = color });
    }
}

/// <summary>The cannon's press area; passes the pointer on to the cannon.</summary>
public sealed class CannonTouch : Behaviour, IWorldPointerHandler
{
    public Cannon? Cannon { get; set; }

    public void OnPointerDown(WorldPointerEvent e) => Cannon?.OnPointerDown(e);
    public void OnPointerDrag(WorldPointerEvent e) => Cannon?.OnPointerDrag(e);
    public void OnPointerUp(WorldPointerEvent e) => Cannon?.OnPointerUp(e);
}

/// <summary>Developer keys (a setting turns them on): quick purchases beside the main board's own buttons.</summary>
public sealed class BoardDevKeys : Behaviour
{
    protected override void Update()
    {
        var input = Engine.Input;
        var grid = RestingBaseManager.Ins;
        var client = Client.Ins;
        if (grid is null || client?.Cannon is not { } module) return;
        int level = Math.Max(1, module.UnlockMaxCannonData.BuyCannonLv);
        if (input.IsKeyPressed(Key.F2)) grid.SpawnCannon(level, false);
        if (input.IsKeyPressed(Key.F3)) grid.SpawnFreeCannon(level);
        if (input.IsKeyPressed(Key.F4) && client.Player is { } player)
        {
            // Free and capped, as a watched video's.
            player.AddAutoComposeTime(false);
            grid.AutoCompose(true);
        }
    }
}
