using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Engine.World;
using Keepfire.Framework.Pool;

namespace Keepfire.Combat;

/// <summary>
/// The puff where an enemy died: four frames, and in career play a chance of 10 % per point of
/// <see cref="trsList"/> to throw a coin towards the purse (or the bank during a clear, at least one
/// coin then). Gone after 1 s.
/// </summary>
public sealed class DeadEffect : Behaviour, IReusableObject
{
    public const string CoinEffectPool = "CoinEffect";
    public const float Lifetime = 1f;
    const float FrameTime = 0.06f;

    /// <summary>Points (relative to the effect) from which coins may fly.</summary>
    public readonly List<Vector3> trsList = new();

    public WorldSprite? Puff;
    public string[] Frames = Array.Empty<string>();

    float age;
    bool done;

    public void OnSpawn()
    {
        age = 0;
        done = false;
        if (Puff is not null)
        {
            Puff.Enabled = true;
            if (Frames.Length > 0) Puff.Texture = Frames[0];
        }
        if (Client.Ins?.Game?.Mode is not (null or GameMode.Normal)) return;
        var pool = GameManager.Ins?.Pool;
        var parent = PoolSpawnPos.Ins?.trsEffect;
        var random = Engine.Random;
        int thrown = 0;
        for (int i = 0; i < trsList.Count; i++)
        {
            if (random.Value <= 0.9f) continue;
            if (Throw(pool, parent, trsList[i])) thrown++;
        }
        // At a breach every enemy is seen to turn into coins for the bank, not only those that drew one.
        if (thrown == 0 && trsList.Count > 0 && SpawnEnemy.Ins is { isClear: true }) Throw(pool, parent, trsList[0]);
    }

    bool Throw(ObjectPool? pool, Node? parent, Vector3 offset)
    {
        var coin = pool?.Spawn(CoinEffectPool, parent, null);
        if (coin is null) return false;
        coin.Position = Node.Position + offset;
        coin.GetComponent<CoinEffect>()?.Launch();
        return true;
    }

    public void OnUnSpawn() { }

    protected override void Update()
    {
        if (done) return;
        age += Time.DeltaTime;
        int frame = (int)(age / FrameTime);
        if (Puff is not null)
        {
            if (frame < Frames.Length) Puff.Texture = Frames[frame];
            else Puff.Enabled = false;
        }
        if (age < Lifetime) return;
        done = true;
        GameManager.Ins?.Pool.Unspawn(Node);
    }
}

/// <summary>
/// A coin thrown by a kill: it turns and grows at random, then flies in 1.5 s to the coin counter, or to
/// the bank while the field is being cleared, and goes back to the pool. Purely a picture: the kill paid.
/// The flight is a straight line on the screen at an even pace, so the coin is seen crossing to its icon
/// however far down the field it started (a straight line in the world would race over the screen at
/// the end, as it nears the camera).
/// </summary>
public sealed class CoinEffect : Behaviour, IReusableObject
{
    public const float FlyTime = 1.5f;
    public const float LayerSwitchTime = 1.2f;

    Vector3 from, to;
    // Canvas x, y and camera depth of both ends.
    Vector3 fromScreen, toScreen;
    bool toBank;
    float age = -1;

    /// <summary>Where the coin is flying: the coin counter or the bank.</summary>
    public Vector3 Target => to;

    /// <summary>True when it flies to the bank.</summary>
    public bool ToBank => toBank;

    /// <summary>True while it is on its way.</summary>
    public bool IsFlying => age >= 0;

    bool layerSwitched;

    public WorldSprite? Sprite;

    public void OnSpawn() { }

    public void OnUnSpawn()
    {
        age = -1;
        SetLayer(CoinPos.CannonLayer);
    }

    /// <summary>Starts the flight from where the coin stands now.</summary>
    public void Launch()
    {
        var random = Engine.Random;
        Node.LocalScale = new Vector3(random.Range(2f, 4f));
        if (Sprite is not null) Sprite.Rotation = random.Range(0f, 360f);
        from = Node.Position;
        var pos = CoinPos.Ins;
        toBank = SpawnEnemy.Ins?.isClear ?? false;
        to = pos is null ? from : toBank ? pos.posBank : pos.posCoin;
        var camera = WorldCamera.For(Engine);
        fromScreen = camera.WorldToScreen(from);
        toScreen = camera.WorldToScreen(to);
        age = 0;
        layerSwitched = false;
    }

    protected override void Update()
    {
        if (age < 0) return;
        age += Time.DeltaTime;
        if (!layerSwitched && age >= LayerSwitchTime)
        {
            layerSwitched = true;
            SetLayer(CoinPos.ActiveCannonLayer);
        }
        float t = Math.Min(1, age / FlyTime);
        // Eased at both ends: the coin lifts off, crosses the screen and is seen to settle on its icon.
        float k = t * t * (3 - 2 * t);
        if (fromScreen.Z > 0 && toScreen.Z > 0)
        {
            var p = Vector3.Lerp(fromScreen, toScreen, k);
            Node.Position = WorldCamera.For(Engine).ScreenToWorld(p);
        }
        else Node.Position = Vector3.Lerp(from, to, k);
        if (t < 1) return;
        age = -1;
        CoinPos.Ins?.Arrive(toBank);
        GameManager.Ins?.Pool.Unspawn(Node);
    }

    void SetLayer(string name)
    {
        int layer = Keepfire.Engine.Physics.PhysicsWorld.For(Engine).NameToLayer(name);
        if (layer < 0) return;
        SetLayer(Node, layer);
    }

    static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) SetLayer(node.GetChild(i), layer);
    }
}

/// <summary>
/// Where flying coins go: the world points in front of the camera under the coin counter and the bank
/// button. The icons are the board's (<see cref="trsCoin"/>, <see cref="trsBank"/>); without them the
/// usual places of the counters on the canvas stand in.
/// </summary>
public sealed class CoinPos : GenericSingleton<CoinPos>
{
    public const string CannonLayer = "Cannon";
    public const string ActiveCannonLayer = "ActiveCannon";
    /// <summary>How far in front of the camera the coins arrive.</summary>
    public const float Depth = 120;

    public Node? trsCoin, trsBank;
    public Vector2 CoinCanvasPoint = new(200, 110);
    public Vector2 BankCanvasPoint = new(90, 620);
    public Vector3 posCoin, posBank;

    /// <summary>Told of each coin that reached its icon (true: the bank), so the icon can answer it.</summary>
    public event Action<bool>? Arrived;

    /// <summary>Coins that reached the bank so far.</summary>
    public int BankArrivals { get; private set; }

    protected override void Start() => Refresh();

    internal void Arrive(bool bank)
    {
        if (bank) BankArrivals++;
        try { Arrived?.Invoke(bank); }
        catch (Exception ex) { Keepfire.Engine.Diagnostics.Log.Exception(ex, "CoinPos.Arrived"); }
    }

    /// <summary>Recomputes both points (after the board placed its icons).</summary>
    public void Refresh()
    {
        var camera = WorldCamera.For(Engine);
        posCoin = camera.ScreenToWorld(new Vector3(CanvasPoint(trsCoin, CoinCanvasPoint), Depth));
        posBank = camera.ScreenToWorld(new Vector3(CanvasPoint(trsBank, BankCanvasPoint), Depth));
    }

    static Vector2 CanvasPoint(Node? icon, Vector2 fallback) =>
        icon?.GetComponent<RectTransform>() is { } rect ? rect.WorldRect.Center : fallback;
}

/// <summary>The red area before the wall: it pulses while an enemy is near; a pulse never overlaps itself.</summary>
public sealed class FlashRedArea : GenericSingleton<FlashRedArea>
{
    public WorldDrawable? Area;
    Color color;
    bool _isRun;
    float time, elapsed;
    int loops;

    public bool IsRunning => _isRun;

    protected override void Awake()
    {
        base.Awake();
        Area ??= Node.GetComponent<WorldDrawable>();
        if (Area is not null) color = Area.Color;
    }

    /// <summary>Fades the area's alpha to 0.5 over <paramref name="time"/> seconds and back, <paramref name="loop"/> halves in all; ignored while a pulse runs.</summary>
    public void SetAlpha(float time, int loop)
    {
        if (_isRun || Area is null) return;
        _isRun = true;
        this.time = Math.Max(1e-3f, time);
        loops = Math.Max(1, loop);
        elapsed = 0;
    }

    protected override void Update()
    {
        if (!_isRun || Area is null) return;
        elapsed += Time.DeltaTime;
        float total = time * loops;
        float half = elapsed / time;
        int index = (int)half;
        float f = half - index;
        // Even halves go from the resting alpha to 0.5, odd halves come back.
        float k = index % 2 == 0 ? f : 1 - f;
        if (elapsed >= total)
        {
            k = loops % 2 == 0 ? 0 : 1;
            _isRun = false;
        }
        Area.Color = color with { A = color.A + (0.5f - color.A) * k };
    }
}

/// <summary>Moves the spawn line back on screens taller than 16:9, so enemies appear at the top edge.</summary>
public sealed class SpawnLinePosFit : Behaviour
{
    public static Vector3? Fit(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0) return null;
        float a = screenHeight / screenWidth;
        return a > 1.78f ? new Vector3(0, 5, 138 - 15 * (a - 1.78f)) : null;
    }

    protected override void Awake()
    {
        var size = WorldCamera.For(Engine).CanvasSize;
        if (Fit(size.X, size.Y) is { } p) Node.LocalPosition = p;
    }
}
