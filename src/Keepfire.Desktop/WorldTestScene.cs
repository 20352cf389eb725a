/*
 * Builds a developer scene in which a bullet flies through a dressed-up play field, and logs what
 * drawing it costs. The callback that Register hands to the engine runs Build, which places the
 * camera and hangs everything under one root node through the Ground, Cannon and Enemy helpers.
 * From then on three behaviours carry the scene: BulletLoop keeps the bullet in flight, LifeOnHit
 * counts an enemy's life down, and PassReport writes two log lines. The "Bullet" tag links them,
 * since LifeOnHit recognises the bullet by it alone.
 */
using System.Globalization;
using System.Numerics;
using Keepfire.Engine;
using Keepfire.Engine.Audio;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Board;
using Keepfire.Engine.World;

namespace Keepfire.Desktop;

/// <summary>
/// Developer scene "world": the field layout drawn by the world pass, a few cannons and enemies, a bullet
/// bouncing between them, world text in Latin and Chinese. One screenshot shows the pass draws.
/// </summary>
static class WorldTestScene
{
    public const string Name = "world";

    /// <summary>
    /// Indexed by (level - 1) % 9, so the tints repeat after nine levels: 23 and 50 both land on
    /// index 4.
    /// </summary>
    static readonly Color[] CannonColors =
    {
        Color.FromBytes(0x4F, 0xC3, 0xF7), Color.FromBytes(0x81, 0xC7, 0x84), Color.FromBytes(0xFF, 0xD5, 0x4F),
        Color.FromBytes(0xFF, 0x8A, 0x65), Color.FromBytes(0xBA, 0x68, 0xC8), Color.FromBytes(0x4D, 0xD0, 0xE1),
        Color.FromBytes(0xF0, 0x62, 0x92), Color.FromBytes(0xA1, 0x88, 0x7F), Color.FromBytes(0x90, 0xA4, 0xAE),
    };

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(GameEngine engine)
    {
        FieldLayout.PlaceCamera(engine);
        var root = new Node("World");
        // The order argument sets the layering, not the sequence of these calls: the wall is added
        // after the warning strip yet ranks below it (-25 against -20). Only the floor, at -30, is
        // lower.
        Ground(root, "Floor", new Vector3(0, 0, 40), new Vector2(FieldLayout.FieldHalfWidth * 2 + 8, 420), Color.FromBytes(0x2E, 0x3B, 0x4E), -30, null);
        // Centred on the mean of the two lines and as long as their difference, so it fills
        // exactly the gap between them. WarningZ must be the larger, or the length turns negative.
        Ground(root, "Warning", new Vector3(0, 0, (FieldLayout.WarningZ + FieldLayout.EndLineZ) / 2), new Vector2(FieldLayout.FieldHalfWidth * 2, FieldLayout.WarningZ - FieldLayout.EndLineZ), new Color(0.9f, 0.2f, 0.2f, 0.25f), -20, null);
        Ground(root, "EndLine", new Vector3(0, 0, FieldLayout.EndLineZ), new Vector2(FieldLayout.FieldHalfWidth * 2, 1.5f), new Color(1f, 0.35f, 0.3f, 0.9f), -19, null);
        Ground(root, "Wall", new Vector3(0, 0, FieldLayout.FiringLineZ), new Vector2(FieldLayout.FieldHalfWidth * 2 + 8, 16), Color.FromBytes(0x45, 0x52, 0x66), -25, null);
        Ground(root, "Trash", FieldLayout.TrashCenter, new Vector2(FieldLayout.TrashArea.Width, FieldLayout.TrashArea.Height), new Color(1, 1, 1, 0.8f), -18, "Sprites/Game/trash_strip");
        // Names are matched to cells by index, so CellNames needs at least as many entries as
        // Cells.
        for (int i = 0; i < FieldLayout.Cells.Count; i++)
            Ground(root, FieldLayout.CellNames[i], FieldLayout.Cells[i], FieldLayout.CellSize, new Color(1, 1, 1, 0.9f), -15, "Sprites/Game/grid_cell");
        for (int i = 0; i < FieldLayout.FiringPositions.Count; i++)
            Ground(root, "WeaponBase" + (i + 1), FieldLayout.FiringPositions[i], FieldLayout.FiringPositionSize, Color.White, -15, "Sprites/Game/pad");

        // Cannons of a few levels on the grid and the wall.
        int[] levels = { 1, 4, 7, 12, 23, 50 };
        // Runs parallel to levels: an added level needs a place here too, or the loop below runs
        // past the end. The indices need at least 11 cells and 5 firing positions.
        Vector3[] places = { FieldLayout.Cells[0], FieldLayout.Cells[5], FieldLayout.Cells[10], FieldLayout.FiringPositions[1], FieldLayout.FiringPositions[2], FieldLayout.FiringPositions[4] };
        for (int i = 0; i < levels.Length; i++) Cannon(root, levels[i], places[i] with { Y = FieldLayout.CannonHeight });

        // Enemies the bullet bounces between, with their life over them.
        var world = PhysicsWorld.For(engine);
        Vector3[] enemyAt = { new(-20, 5, 60), new(12, 5, 95), new(30, 5, 20), new(-6, 5, 10), new(-30, 5, 125), new(22, 5, 138) };
        // Life rises with the index: 120, 165, 210 and so on up to 345.
        for (int i = 0; i < enemyAt.Length; i++) Enemy(root, i, enemyAt[i], 120 + 45 * i);
        foreach (float x in new[] { -FieldLayout.FieldHalfWidth - 2, FieldLayout.FieldHalfWidth + 2 })
        {
            // The centre lies 2 outside the field and the collider is 4 wide, so its inner face
            // falls exactly on the field's edge. Nothing is drawn for it.
            var wall = new Node("Side", root) { Position = new Vector3(x, 0, 40) };
            wall.AddComponent(new BoxCollider { Size = new Vector2(4, 420) });
        }

        // This position holds only until BulletLoop starts, whose first shot moves the bullet to
        // the firing line.
        var bullet = new Node("Bullet", root) { Tag = "Bullet", Position = new Vector3(0, 5, -80) };
        bullet.AddComponent(new CircleCollider { Radius = 1 });
        // Below 1, so bounces drain speed until BulletLoop's lower limit triggers a new shot.
        bullet.AddComponent(new Body { Restitution = 0.95f });
        // At the launch speed of 300, 0.15 s of trail is about 45 units long, fading to full
        // transparency.
        bullet.AddComponent(new Trail { Width = 2.2f, Duration = 0.15f, Color = new Color(1f, 0.85f, 0.4f, 0.9f), TailColor = new Color(1f, 0.5f, 0.2f, 0) });
        bullet.AddComponent(new WorldSprite { Texture = "Sprites/Game/bullet", Size = new Vector2(4, 4), SortingOrder = 1 });
        bullet.AddComponent(new BulletLoop { Shoot = engine.Audio.Load("Sounds/shoot") });

        var title = new Node("Caption", root) { Position = new Vector3(0, 40, 175) };
        title.AddComponent(new WorldText { Text = "Keepfire world pass", Size = 14, Color = new Color(1f, 0.85f, 0.45f) });
        var zh = new Node("CaptionZh", root) { Position = new Vector3(0, 22, 160) };
        zh.AddComponent(new WorldText { Text = "世界文字 · 合并大炮 守住城墙", Size = 11, Color = new Color(0.9f, 0.95f, 1f) });
        _ = world;
        root.AddComponent(new PassReport());
    }

    /// <summary>Logs once what the world pass cost, so a run of the scene shows whether batching holds.</summary>
    sealed class PassReport : Behaviour
    {
        int frames;
        /// <summary>
        /// Sampled in the update of frame 61, after the frame 60 report, so the strings built for
        /// that report stay out of the count.
        /// </summary>
        long allocatedAt60;

        protected override void Update()
        {
            ++frames;
            if (frames == 180)
            {
                // Everything the process allocated on this thread over two seconds of steady frames.
                long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAt60;
                Engine.Logger.Info("frames 61-180 allocated " + bytes.ToString(CultureInfo.InvariantCulture) + " bytes on the main thread");
            }
            if (frames == 61) allocatedAt60 = GC.GetAllocatedBytesForCurrentThread();
            // Must stay below the two checks above, which need frames 61 and 180; what follows
            // runs on frame 60 alone.
            if (frames != 60) return;
            var renderer = WorldRenderer.For(Engine);
            // Zero draw calls in the log can also mean that the canvas is not a WorldBatch, which
            // is the type that supplies the count.
            int calls = renderer.Canvas is Keepfire.Engine.MonoGame.World.WorldBatch batch ? batch.LastPassDrawCalls : 0;
            Engine.Logger.Info("world pass: " + renderer.LastDrawn.ToString(CultureInfo.InvariantCulture) + " items in "
                + calls.ToString(CultureInfo.InvariantCulture) + " draw calls");
        }
    }

    static void Ground(Node parent, string name, Vector3 at, Vector2 size, Color color, int order, string? texture)
    {
        var n = new Node(name, parent) { Position = at };
        n.AddComponent(new GroundQuad { Size = size, Color = color, SortingOrder = order, Texture = texture });
    }

    /// <summary>
    /// Levels start at 1: level 0 would give the colour index -1 and throw.
    /// </summary>
    static void Cannon(Node parent, int level, Vector3 at)
    {
        var n = new Node("Cannon" + level.ToString(CultureInfo.InvariantCulture), parent) { Tag = "Cannon", Position = at };
        var tint = CannonColors[(level - 1) % CannonColors.Length];
        // The node stands at CannonHeight, so the opposite offset puts the shadow back at ground
        // level.
        n.AddComponent(new GroundQuad { Texture = "Sprites/Game/cannon_shadow", Size = new Vector2(14, 12), Offset = new Vector3(0, -FieldLayout.CannonHeight, 0), SortingOrder = -5 });
        // Integer division changes the texture every ten levels: 1 to 10 use cannon_t1, 12 uses
        // cannon_t2, 23 cannon_t3 and 50 cannon_t5.
        n.AddComponent(new WorldSprite { Texture = "Sprites/Game/cannon_t" + (1 + (level - 1) / 10).ToString(CultureInfo.InvariantCulture), Size = new Vector2(12, 12), Pivot = new Vector2(0.5f, 0.7f), Color = tint });
        // The level sits on a dark tag in front of the cannon's foot, clear of the barrel.
        n.AddComponent(new WorldSprite { Size = new Vector2(8, 3.6f), Offset = new Vector3(0, -3, -6.5f), Color = new Color(0.08f, 0.1f, 0.16f, 0.85f), SortingOrder = 9 });
        n.AddComponent(new WorldText { Text = "Lv." + level.ToString(CultureInfo.InvariantCulture), Size = 3.6f, Offset = new Vector3(0, -3, -6.5f), Shadow = Color.Clear });
        // A trigger, unlike the enemies' colliders, so that cannons do not deflect the bullet,
        // which is fired from the column of one of them.
        n.AddComponent(new CircleCollider { Radius = 6, IsTrigger = true });
    }

    static void Enemy(Node parent, int index, Vector3 at, int life)
    {
        var n = new Node("Enemy" + index.ToString(CultureInfo.InvariantCulture), parent) { Tag = "Enemy", Position = at };
        n.AddComponent(new GroundQuad { Texture = "Sprites/Game/cannon_shadow", Size = new Vector2(12, 10), Offset = new Vector3(0, -5, 0), SortingOrder = -5 });
        // Shape goes by twos and colour by threes, so the mix varies: enemies 2 and 5 are blue,
        // the first a slime and the second a cube.
        var sprite = n.AddComponent(new WorldSprite { Texture = index % 2 == 0 ? "Sprites/Game/enemy_slime" : "Sprites/Game/enemy_cube", Size = new Vector2(10, 10), Pivot = new Vector2(0.5f, 0.8f), Color = index % 3 == 2 ? new Color(0.55f, 0.8f, 1f) : new Color(1f, 0.45f, 0.4f) });
        var text = n.AddComponent(new WorldText { Text = life.ToString(CultureInfo.InvariantCulture), Size = 4.5f, Offset = new Vector3(0, 11, 0) });
        n.AddComponent(new CircleCollider { Radius = 4 });
        n.AddComponent(new LifeOnHit { Life = life, Label = text, Sprite = sprite });
    }

    /// <summary>Counts hits down on the enemy's label; the figure is formatted only when it changes.</summary>
    sealed class LifeOnHit : Behaviour, IContactHandler
    {
        public int Life;
        /// <summary>
        /// Has to be set before the first bullet contact, which writes to it without a null check.
        /// </summary>
        public WorldText? Label;
        public WorldSprite? Sprite;

        public void OnContactEnter(in Contact contact)
        {
            if (contact.Other.Tag != "Bullet") return;
            // Life stops at 1, so enemies stay in place as targets however long the scene runs.
            // Starting from 120, the 17th hit reaches 1 exactly; from 165, the 24th would give -3
            // and is raised to 1.
            Life = Math.Max(1, Life - 7);
            Label!.Text = Life.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Fires the bullet up the field again once it leaves it or slows down.</summary>
    sealed class BulletLoop : Behaviour
    {
        public AudioClip? Shoot;
        int shot;
        /// <summary>
        /// Radians away from straight up the field (+Z), positive towards +X. They are taken in
        /// turn, so the sequence of launch directions is the same on each run.
        /// </summary>
        static readonly float[] Angles = { 0.35f, -0.5f, 0.15f, -0.2f, 0.55f };

        protected override void Start() => Fire();

        protected override void Update()
        {
            var body = Node.GetComponent<Body>()!;
            var p = Node.Position;
            // Only Z is tested, since the side walls bound X. The launch point must lie inside
            // these limits, or a shot would be fired on every update.
            if (p.Z > FieldLayout.BulletMaxZ || p.Z < FieldLayout.BulletMinZ || body.Speed < 120) Fire();
        }

        void Fire()
        {
            var body = Node.GetComponent<Body>()!;
            float a = Angles[shot++ % Angles.Length];
            Node.Position = new Vector3(FieldLayout.FiringPositions[2].X, FieldLayout.CannonHeight, FieldLayout.FiringLineZ + 6);
            // Sine and cosine give a unit direction, so each shot leaves at 300 whatever its
            // angle: 0.35 gives about (103, 0, 282).
            body.Velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 300;
            // Cleared after the move, so that no streak is drawn from where the last shot ended to
            // the new launch point.
            Node.GetComponent<Trail>()!.Clear();
            if (Shoot is not null) Engine.Audio.PlayEffect(Shoot, 0.4f);
        }
    }
}
