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
/// <see cref="trsList"/> to throw a coin towards the purse (or the bank during a clear). Gone after 1 s.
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
        for (int i = 0; i < trsList.Count; i++)
        {
            if (random.Value <= 0.9f) continue;
            var coin = pool?.Spawn(CoinEffectPool, parent, null);
            if (coin is not null) coin.Position = Node.Position + trsList[i];
            coin?.GetComponent<CoinEffect>()?.Launch();
        }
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
/// </summary>
public sealed class CoinEffect : Behaviour, IReusableObject
{
    public const float FlyTime = 1.5f;
    public const float LayerSwitchTime = 1.2f;

    Vector3 from, to;
    float age = -1;

    /// <summary>Where the coin is flying: the coin counter or the bank.</summary>
    public Vector3 Target => to;
    bool layerSwitched;

    public WorldSprite? Sprite;

    public void OnSpawn() { }

    public void OnUnSpawn() => SetLayer(CoinPos.CannonLayer);

    /// <summary>Starts the flight from where the coin stands now.</summary>
    public void Launch()
    {
        var random = Engine.Random;
        Node.LocalScale = new Vector3(random.Range(2f, 4f));
        if (Sprite is not null) Sprite.Rotation = random.Range(0f, 360f);
        from = Node.Position;
        var pos = CoinPos.Ins;
        bool toBank = SpawnEnemy.Ins?.isClear ?? false;
        to = pos is null ? from : toBank ? pos.posBank : pos.posCoin;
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
        // Ease in: the coin leaves slowly and speeds towards its counter.
        Node.Position = Vector3.Lerp(from, to, t * t);
        if (t < 1) return;
        age = -1;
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

    protected override void Start() => Refresh();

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
