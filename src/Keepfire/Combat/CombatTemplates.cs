/*
 * Builds the node trees of pooled enemies, bullets and effects in code and hands the builders to
 * the engine's resources under pool paths. CombatField.Build calls Register before it makes the
 * spawner, so the templates are known by the time that spawner exists. The tags set here are what
 * Bullet and UnSpawnBullet check when something is touched. Enemy bodies are built without a
 * texture; EnemyLook.Dress later picks sprite and tint from the level.
 */
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;

namespace Keepfire.Combat;

/// <summary>
/// The pooled objects of combat, built in code and registered as templates under the pool's folder:
/// "Pool/Enemy", "Pool/DiamondEnemy", "Pool/Bullet", "Pool/DeadEffect", "Pool/CoinEffect".
/// </summary>
public static class CombatTemplates
{
    public const string EnemyLayerName = "Enemy";
    public const string BulletLayerName = "Bullet";
    /// <summary>
    /// Register defines these layers and the builders put them on the nodes. Both must use the same
    /// numbers, or the rule that keeps bullets apart would not reach the bullets.
    /// </summary>
    public const int EnemyLayer = 12, BulletLayer = 13;

    public const float EnemyRadius = 4.5f;
    public const float BulletRadius = 1.2f;
    /// <summary>
    /// Height of an enemy's node above the ground. CombatField sets the spawn line at this height
    /// and BuildEnemy lowers shadow and cube by the same amount, so they stand at 5 - 5 = 0.
    /// </summary>
    public const float EnemyHeight = 5f;

    /// <summary>
    /// The order decides which levels get which look. Each name is also part of two texture names,
    /// such as enemy_slime and enemy_slime_face, so a new look needs both sprites.
    /// </summary>
    static readonly string[] Looks = { "slime", "cube", "spiky", "brute" };
    static readonly string[] PuffFrames =
    {
        "Sprites/Game/death_puff_0", "Sprites/Game/death_puff_1", "Sprites/Game/death_puff_2", "Sprites/Game/death_puff_3",
    };

    /// <summary>Registers every template and the combat layers with the engine (again is harmless).</summary>
    public static void Register(GameEngine engine)
    {
        var physics = PhysicsWorld.For(engine);
        physics.DefineLayer(EnemyLayer, EnemyLayerName);
        physics.DefineLayer(BulletLayer, BulletLayerName);
        // Shots never meet each other.
        physics.SetLayerCollision(BulletLayer, BulletLayer, false);
        var res = engine.Resources;
        // Both enemy templates share one builder; the flag fixed in each lambda decides the node's
        // name, the gem and the life bar's colour.
        res.RegisterTemplate(Path(SpawnEnemy.EnemyPool), p => BuildEnemy(p, diamond: false));
        res.RegisterTemplate(Path(SpawnEnemy.DiamondEnemyPool), p => BuildEnemy(p, diamond: true));
        res.RegisterTemplate(Path(Bullet.PoolName), BuildBullet);
        res.RegisterTemplate(Path(SpawnEnemy.DeadEffectPool), BuildDeadEffect);
        res.RegisterTemplate(Path(DeadEffect.CoinEffectPool), BuildCoinEffect);
    }

    /// <summary>
    /// Turns a pool name into its resource path. A pool has to be spawned by the same name it is
    /// registered with here, as Bullet.Fire does with Bullet.PoolName.
    /// </summary>
    public static string Path(string poolName) => GameManager.PoolResourceDir + "/" + poolName;

    /// <summary>The enemy's body sprite for a level: the look changes every five levels.</summary>
    public static string LookOf(int level) => Looks[Math.Abs((level - 1) / 5) % Looks.Length];

    static Node BuildEnemy(Node? parent, bool diamond)
    {
        var node = new Node(diamond ? SpawnEnemy.DiamondEnemyPool : SpawnEnemy.EnemyPool, parent) { Tag = Enemy.Tag, Layer = EnemyLayer };
        // A solid circle rather than a trigger, so that bullets bounce off it and get the contact
        // in which they deal damage.
        node.AddComponent(new CircleCollider { Radius = EnemyRadius });
        node.AddComponent(new GroundQuad { Texture = "Sprites/Game/cannon_shadow", Size = new Vector2(11, 8), SortingOrder = -5, Offset = new Vector3(0, -EnemyHeight, 0) });
        var cube = new Node("Cube", node) { LocalPosition = new Vector3(0, -EnemyHeight, 0) };
        var body = cube.AddComponent(new WorldSprite { Size = new Vector2(12, 12), Pivot = new Vector2(0.5f, 236f / 256f) });
        // Same size and pivot as the body, so the face lies exactly on it; the tint goes to the
        // body alone and leaves the face's colours as they are.
        var face = cube.AddComponent(new WorldSprite { Size = new Vector2(12, 12), Pivot = new Vector2(0.5f, 236f / 256f), SortingOrder = 1 });
        var look = node.AddComponent(new EnemyLook { Body = body, Face = face, IsDiamond = diamond });
        if (diamond)
        {
            var gem = new Node("Gem", node) { LocalPosition = new Vector3(0, 12, 0) };
            look.Gem = gem.AddComponent(new WorldSprite { Texture = "Sprites/Game/diamond_pickup", Size = new Vector2(5, 5), SortingOrder = 3 });
        }
        var bar = new Node("LifeBar", node) { LocalPosition = new Vector3(0, 9.5f, 0) };
        bar.AddComponent(new WorldSprite { Texture = "Sprites/Game/lifebar_frame", Size = new Vector2(10, 2.2f), SortingOrder = 4 });
        // The pivot at the left edge and the offset of -4.5, half the width of 9, centre the full
        // bar in its frame. A narrower fill keeps its left end in place and shortens from the
        // right.
        var fill = bar.AddComponent(new WorldSprite
        {
            Texture = "Sprites/Game/lifebar_fill", Size = new Vector2(9, 1.4f), Pivot = new Vector2(0, 0.5f), Offset = new Vector3(-4.5f, 0, 0),
            SortingOrder = 5, Color = diamond ? Color.FromBytes(0x55, 0xD8, 0xF6) : Color.FromBytes(0x6F, 0xD3, 0x4F),
        });
        var label = new Node("Life", node) { LocalPosition = new Vector3(0, 14f, 0) };
        var text = label.AddComponent(new WorldText { Size = 4f, SortingOrder = 6 });
        // LifeBarWidth repeats the fill's width of 9 set above; change the two together.
        node.AddComponent(new Enemy { txtLife = text, trsCube = cube, LifeFill = fill, LifeBarWidth = 9 });
        return node;
    }

    /// <summary>
    /// The Body added here is the one Bullet finds and steers. At the default speed of 300, enemy
    /// hits at 0.85 each leave 255, then 216.75, then about 184, which is under MinSpeed, so the
    /// third hit ends the flight.
    /// </summary>
    static Node BuildBullet(Node? parent)
    {
        var node = new Node(Bullet.PoolName, parent) { Tag = Bullet.Tag, Layer = BulletLayer };
        node.AddComponent(new CircleCollider { Radius = BulletRadius });
        // Elastic bounce; the speed a hit costs is the bullet's own rule.
        node.AddComponent(new Body { Restitution = 1 });
        var trail = node.AddComponent(new Trail { Width = 2f, Duration = 0.12f, Color = new Color(1f, 0.85f, 0.4f, 0.9f), TailColor = new Color(1f, 0.5f, 0.2f, 0) });
        node.AddComponent(new WorldSprite { Texture = "Sprites/Game/bullet", Size = new Vector2(4.5f, 4.5f), SortingOrder = 2 });
        node.AddComponent(new Bullet { traEffect = trail });
        return node;
    }

    static Node BuildDeadEffect(Node? parent)
    {
        var node = new Node(SpawnEnemy.DeadEffectPool, parent);
        var puff = node.AddComponent(new WorldSprite { Size = new Vector2(14, 14), Pivot = new Vector2(0.5f, 0.7f), SortingOrder = 3 });
        // The same PuffFrames array is handed to each effect, so it must not be changed through
        // one of them.
        var effect = node.AddComponent(new DeadEffect { Puff = puff, Frames = PuffFrames });
        effect.trsList.Add(new Vector3(0, 4, 0));
        effect.trsList.Add(new Vector3(-3, 3, 2));
        effect.trsList.Add(new Vector3(3, 3, 2));
        effect.trsList.Add(new Vector3(-2, 6, -2));
        effect.trsList.Add(new Vector3(2, 6, -2));
        return node;
    }

    static Node BuildCoinEffect(Node? parent)
    {
        var node = new Node(DeadEffect.CoinEffectPool, parent);
        // Order 20 lies well above the enemy's highest, 6 for the life text, so coins are drawn
        // over enemies.
        var sprite = node.AddComponent(new WorldSprite { Texture = "Sprites/Game/coin_pickup", Size = new Vector2(1.6f, 1.6f), SortingOrder = 20 });
        node.AddComponent(new CoinEffect { Sprite = sprite });
        return node;
    }
}

/// <summary>Dresses an enemy for its level when it is made: body by level, tint by level, gem for a diamond enemy.</summary>
public sealed class EnemyLook : Behaviour
{
    static readonly Color[] Tints =
    {
        Color.FromBytes(0xF2, 0x55, 0x5C), Color.FromBytes(0x6F, 0xD3, 0x4F), Color.FromBytes(0xB0, 0x6C, 0xE0),
        Color.FromBytes(0xFF, 0xA6, 0x2B), Color.FromBytes(0x45, 0xA8, 0xF7),
    };

    /// <summary>
    /// Gem is set for diamond enemies only. Dress skips a missing Body or Face.
    /// </summary>
    public WorldSprite? Body, Face, Gem;
    public bool IsDiamond;
    /// <summary>
    /// The level last applied; -1 means none yet, so the first call with a real level takes effect.
    /// </summary>
    int dressedLevel = -1;

    public void Dress(int level)
    {
        // A reused enemy of the same level keeps its look. Only the level is compared, so Body,
        // Face and IsDiamond must be set before the first call.
        if (level == dressedLevel) return;
        dressedLevel = level;
        // The sprite changes every five levels and the tint every level. Level 7 gives (7 - 1) / 5
        // = 1, "cube", and tint 6 % 5 = 1, the second; level 21 looks like level 1 again.
        string look = CombatTemplates.LookOf(level);
        if (Body is not null)
        {
            Body.Texture = "Sprites/Game/enemy_" + look;
            // Diamond enemies keep one colour at every level, the same as their life bar's.
            // Math.Abs keeps the index from going negative for levels below 1.
            Body.Color = IsDiamond ? Color.FromBytes(0x55, 0xD8, 0xF6) : Tints[Math.Abs(level - 1) % Tints.Length];
        }
        if (Face is not null) Face.Texture = "Sprites/Game/enemy_" + look + "_face";
    }
}
