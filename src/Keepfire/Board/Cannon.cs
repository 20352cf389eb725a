using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;

namespace Keepfire.Board;

/// <summary>
/// A cannon in a grid cell, on a firing position or on the buy stand: shows its level, is dragged to
/// merge, swap, move or sell (Cannon.Drag.cs), and on a firing position turns to an enemy and fires.
/// Pooled by its row's pool name.
/// </summary>
public sealed partial class Cannon : Behaviour, IReusableObject
{
    public const string LayerNormal = "Cannon", LayerActive = "ActiveCannon";
    public const string BulletPool = "Bullet";
    public const float GrowScale = 10f, GrowTime = 0.4f;
    public const float AimTurnTime = 0.3f, ManualAimTurnTime = 0.1f;
    public const float FarDistance = 10000f;

    /// <summary>Raised for the tutorial when a hand merge on the grid completes its first step.</summary>
    public static readonly ClientEvent EventComposeCannon = new();

    /// <summary>Raised for the tutorial when a cannon is put on a firing position.</summary>
    public static readonly ClientEvent EventCannonFight = new();

    public CannonData Data { get; private set; } = new();

    public bool IsCanFire;
    public float AtkRate;
    public float tempTime;
    public bool isCanDrag;
    public bool isDraging;

    /// <summary>The buy stand's display cannon: never aims, fires or reacts to the pointer.</summary>
    public bool isUseToShow;

    /// <summary>The board place the cannon stands on (its parent), or null off the board (the buy stand, the pool).</summary>
    public BoardPlace? Where => Node.Parent?.GetComponent<CannonBase>() is { } place ? place.Place : null;

    PlaceFlags Flags => Module is { } m && Where is { } at ? m.Board.FlagsOf(at) : PlaceFlags.None;

    /// <summary>False once a merging pass has chosen this cannon: it can neither be picked up nor take a hand merge.</summary>
    public bool IsCanHandCompose => (Flags & PlaceFlags.Merging) == 0;

    /// <summary>True from a merging pass's choice until the merge is made.</summary>
    public bool IsComposing => (Flags & PlaceFlags.Merging) != 0;

    /// <summary>True while the sell dialog asks about this cannon: merging passes leave it alone.</summary>
    public bool IsPendingSale => (Flags & PlaceFlags.PendingSale) != 0;

    public Vector3 originPos, offset, screenSpace;

    /// <summary>The gun part, shown while the cannon may fire; holds the muzzle.</summary>
    public Node? goGun { get; set; }

    /// <summary>The muzzle: where bullets start and the way they fly.</summary>
    public Node? PosBullet { get; set; }

    public CannonView? View { get; set; }

    /// <summary>Counts the times this object was taken from the pool; answers that come late compare it.</summary>
    public int SpawnCount { get; private set; }

    /// <summary>Shots fired since this object was made (for tests and the developer view).</summary>
    public int ShotsFired { get; private set; }

    Action? afterDrop;
    Action? afterGrow;

    public static CannonModule? Module => Client.Ins?.Cannon;

    protected override void Awake()
    {
        afterDrop = AfterDrop;
        afterGrow = AfterGrow;
    }

    // ---- pool ----

    public void OnSpawn()
    {
        SpawnCount++;
        bulletTemplate = 0;
        if (goGun is not null) goGun.SetActive(true);
        isUseToShow = false;
        View?.SetIdle(false);
        Node.LocalScale = Vector3.Zero;
        Node.DoScale(GrowScale, GrowTime).OnComplete(afterGrow!);
        isDraging = false;
        IsCanFire = Node.Parent is { Tag: WeaponBase.TagName };
        isCanDrag = true;
        touching.Clear();
    }

    public void OnUnSpawn()
    {
        // Taken back mid-drag (a scene switch): the drag flag must not outlive the drag.
        if (isDraging && Module is { } module) module.IsAnyCannonDrag = false;
        isDraging = false;
        touching.Clear();
        var anchor = PoolSpawnPos.Ins?.trsCannon;
        Node.SetParent(anchor, worldPositionStays: true);
    }

    void AfterGrow()
    {
        if (!isUseToShow) View?.SetIdle(true);
        var module = Module;
        if (module is null || isUseToShow || !module.ReFreshUnlockMaxCannonData(Data)) return;
        var row = Data;
        if (!module.IsAnyCannonDrag) BoardHooks.ShowUnlock(row);
        else module.actUnlock += () => BoardHooks.ShowUnlock(row);
    }

    // ---- data ----

    /// <summary>Takes the row, shows the level and draws the shot interval.</summary>
    public void InitData(CannonData row)
    {
        Data = row;
        View?.SetLevel(row.Level);
        AtkRate = DrawRate();
    }

    float DrawRate()
    {
        float rate = Data.AttackRate;
        return rate + Engine.Random.Range(-0.1f * rate, 0.1f * rate);
    }

    /// <summary>Puts the cannon on a place: parent, standing height, straight, firing when the place is a firing position.</summary>
    public void PlaceIn(Node place)
    {
        Node.SetParent(place, worldPositionStays: true);
        var p = place.Position;
        Node.Position = new Vector3(p.X, FieldLayout.CannonHeight, p.Z);
        Node.Rotation = Quaternion.Identity;
        IsCanFire = place.Tag == WeaponBase.TagName;
    }

    /// <summary>Back onto the place it stands on (after waiting where it was dropped).</summary>
    public void PutBack()
    {
        if (Node.Parent is { } place) PlaceIn(place);
        else Node.Position = originPos;
    }

    // ---- aim and fire ----

    protected override void Update()
    {
        if (isUseToShow) return;
        if (!IsCanFire)
        {
            if (goGun is { ActiveSelf: true }) goGun.SetActive(false);
            if (Node.LocalRotation != Quaternion.Identity) Node.LocalRotation = Quaternion.Identity;
            return;
        }
        if (goGun is { ActiveSelf: false }) goGun.SetActive(true);
        float dt = Time.DeltaTime;
        tempTime += dt;
        Aim(dt);
        float speed = Client.Ins?.Game?.DoubleSpeed ?? 1f;
        if (tempTime >= AtkRate / speed)
        {
            tempTime = 0;
            AtkRate = DrawRate();
            Attack();
        }
    }

    void Aim(float dt)
    {
        var module = Module;
        var mode = Client.Ins?.Game?.Mode ?? GameMode.Normal;
        if (module is { IsFireOnCommand: true } && Engine.Input.PointerHeld
            && WorldCamera.For(Engine).ScreenToGround(Engine.Input.PointerCanvas, FieldLayout.CannonHeight, out var p))
        {
            float z = mode == GameMode.Secret ? MathF.Max(Node.Position.Z + 5, p.Z) : p.Z;
            TurnTowards(new Vector3(p.X, FieldLayout.CannonHeight, z), ManualAimTurnTime, dt);
            return;
        }
        if (mode != GameMode.Normal) return;
        var field = Client.Ins?.Seams.AimField.Reach();
        if (field is null || field.LiveEnemyCount == 0) return;
        TurnTowards(field.LiveEnemyPosition(ChooseTarget(field, Node.Position)), AimTurnTime, dt);
    }

    /// <summary>
    /// The enemy to aim at: the nearest of the older half of the living enemies (ties keep the older one,
    /// 10000 or farther never counts); the oldest when fewer than two live or none of them is near enough.
    /// </summary>
    public static int ChooseTarget(IAimField field, Vector3 from)
    {
        int n = field.LiveEnemyCount;
        if (n < 2) return 0;
        int best = -1;
        float bestDistance = FarDistance;
        for (int i = 0; i < n / 2; i++)
        {
            float d = Vector3.Distance(from, field.LiveEnemyPosition(i));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best < 0 ? 0 : best;
    }

    // The turn restarts every frame from where the last one left off, easing out over its duration.
    void TurnTowards(Vector3 target, float duration, float dt)
    {
        var d = target - Node.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        float want = MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg;
        float now = Angles.ToEuler(Node.Rotation).Y;
        float delta = Angles.Normalize(want - now);
        if (delta > 180) delta -= 360;
        float k = duration <= 0 ? 1 : Math.Clamp(dt / duration, 0, 1);
        k = 1 - (1 - k) * (1 - k);
        Node.Rotation = Angles.FromEuler(0, now + delta * k, 0);
    }

    /// <summary>One shot: a bullet from the pool at the muzzle, carrying the buffed damage.</summary>
    public void Attack()
    {
        ShotsFired++;
        var pool = GameManager.Ins?.Pool;
        if (pool is null || !HasBullets(pool)) return;
        var bullet = pool.Spawn(BulletPool, PoolSpawnPos.Ins?.trsBullet, PosBullet ?? Node);
        bullet?.GetComponent<IShot>()?.SetDamage(ShotDamage(Data.AttackDamage, Client.Ins?.Game?.ATKBuff ?? 0f));
    }

    public const string BulletTemplatePath = GameManager.PoolResourceDir + "/" + BulletPool;

    // Asked once per spawn: the path look-up makes a string, and the scene registers its templates before
    // any cannon comes out of the pool.
    int bulletTemplate;

    bool HasBullets(Keepfire.Framework.Pool.ObjectPool pool)
    {
        if (pool.AllPools.ContainsKey(BulletPool)) return true;
        if (bulletTemplate == 0) bulletTemplate = Engine.Resources.HasTemplate(BulletTemplatePath) ? 1 : 2;
        return bulletTemplate == 1;
    }

    /// <summary>(1 + buff) × damage in single precision, truncated toward zero.</summary>
    public static long ShotDamage(long attackDamage, float atkBuff) => (long)((1f + atkBuff) * attackDamage);

    // ---- layers ----

    void SetLayer(string name)
    {
        int layer = PhysicsWorld.For(Engine).NameToLayer(name);
        if (layer < 0) return;
        SetLayerDeep(Node, layer);
    }

    static void SetLayerDeep(Node node, int layer)
    {
        node.Layer = layer;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) SetLayerDeep(children[i], layer);
    }
}
