using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Input;
using Keepfire.Engine.World;
using Keepfire.Framework.Localization;
using Keepfire.Framework.Pool;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>What the flying bonus (and its dialog) can give.</summary>
public enum UFOBonus
{
    /// <summary>Four little reward boxes into free cells.</summary>
    FourCannon = 0,

    /// <summary>Shown by the dialog only; the flying bonus never draws it.</summary>
    DoubleSpeed = 1,

    /// <summary>60 s more of five-fold coins.</summary>
    FiveCoin = 2,
}

/// <summary>
/// The flying bonus: it crosses the field on three curved legs with a pause after the first two (about
/// 21 s of game time), then goes back to the pool. Tapped after its first second, it draws its bonus,
/// opens the bonus dialog and leaves at once. Pooled as "UFO_1" and "UFO_2".
/// Every clock of the flight is this object's own frame time, so nothing of it outlives the object
/// or its scene, and a copy taken again starts from the beginning.
/// </summary>
public sealed class UFO : Behaviour, IReusableObject, IWorldPointerHandler
{
    public const float OpenDelay = 1f;
    public const float FiveCoinSeconds = 60f;
    public const int FourCannonBoxes = 4;
    public const string NoDiamondTip = "UI_LUCKYTURNUPGRADEDIALOG_BTNOK";

    // The three legs of the flight: the points each passes through, its time and the pause after it.
    static readonly Vector3[][] Legs =
    {
        new Vector3[] { new(80, 25, -55), new(40, 20, -25), new(0, 25, -55), new(-40, 20, -25) },
        new Vector3[] { new(-10, 20, 0), new(10, 25, 25), new(40, 20, 0) },
        new Vector3[] { new(10, 25, -40), new(-20, 20, -30), new(-40, 25, 0), new(-100, 20, 0) },
    };
    static readonly float[] LegTimes = { 8, 4, 5 };
    static readonly float[] Pauses = { 2, 2, 0 };

    /// <summary>Samples of the curve between two points.</summary>
    public const int SamplesPerSegment = 10;

    /// <summary>The whole flight in seconds of game time.</summary>
    public static float FlightTime => LegTimes[0] + Pauses[0] + LegTimes[1] + Pauses[1] + LegTimes[2];

    /// <summary>The points the legs pass through, in order (the last of each leg is where it pauses).</summary>
    public static IReadOnlyList<IReadOnlyList<Vector3>> Route => Legs;

    /// <summary>False during the first second of the flight: taps do nothing.</summary>
    public bool isCanOpen;

    /// <summary>The bonus drawn at the tap.</summary>
    public UFOBonus UFOBonusType;

    /// <summary>Turned to face where it flies (the picture looks right).</summary>
    public WorldSprite? Look { get; set; }

    // The flight: the leg flying, the time in it (its pause included) and the leg's curve, sampled.
    int leg = -1;
    float legClock, age;
    readonly Vector3[] samples = new Vector3[5 * SamplesPerSegment + 1];
    readonly float[] lengths = new float[5 * SamplesPerSegment + 1];
    readonly Vector3[] points = new Vector3[5];
    int sampleCount;

    public void OnSpawn()
    {
        isCanOpen = false;
        age = 0;
        StartLeg(0);
        Log.Info("[UFO] " + Node.Name + " sent");
    }

    public void OnUnSpawn()
    {
        leg = -1;
        isCanOpen = false;
        Node.SetParent(PoolSpawnPos.Ins?.trsRewardBox, worldPositionStays: true);
    }

    /// <summary>True while the flight runs (from the pool until it goes back).</summary>
    public bool IsFlying => leg >= 0;

    void StartLeg(int index)
    {
        leg = index;
        legClock = 0;
        var route = Legs[index];
        points[0] = Node.Position;
        for (int i = 0; i < route.Length; i++) points[i + 1] = route[i];
        sampleCount = SampleCurve(points.AsSpan(0, route.Length + 1), samples, lengths);
    }

    protected override void Update()
    {
        if (leg < 0) return;
        float dt = Time.DeltaTime;
        age += dt;
        if (!isCanOpen && age >= OpenDelay) isCanOpen = true;
        legClock += dt;
        // A long frame may finish a leg and its pause and run into the next.
        while (legClock >= LegTimes[leg] + Pauses[leg])
        {
            float over = legClock - LegTimes[leg] - Pauses[leg];
            if (leg + 1 >= Legs.Length)
            {
                Node.Position = samples[sampleCount - 1];
                GameManager.Ins?.Pool?.Unspawn(Node);
                if (Node.ActiveSelf) Node.SetActive(false);
                leg = -1;
                return;
            }
            Node.Position = samples[sampleCount - 1];
            StartLeg(leg + 1);
            legClock = over;
        }
        var was = Node.Position;
        var now = PointAt(Math.Min(1f, legClock / LegTimes[leg]));
        Node.Position = now;
        if (Look is not null && MathF.Abs(now.X - was.X) > 1e-4f) Look.FlipX = now.X < was.X;
    }

    // The point at a share of the leg's length: the flight keeps an even speed along the curve.
    Vector3 PointAt(float share)
    {
        float total = lengths[sampleCount - 1];
        if (total <= 0) return samples[sampleCount - 1];
        float at = share * total;
        int i = 1;
        while (i < sampleCount - 1 && lengths[i] < at) i++;
        float a = lengths[i - 1], b = lengths[i];
        float k = b > a ? (at - a) / (b - a) : 1;
        return Vector3.Lerp(samples[i - 1], samples[i], Math.Clamp(k, 0, 1));
    }

    /// <summary>
    /// A Catmull–Rom curve through the points, <see cref="SamplesPerSegment"/> samples per segment, the ends
    /// continued straight; returns the samples written, with the length along the curve up to each.
    /// </summary>
    public static int SampleCurve(ReadOnlySpan<Vector3> p, Span<Vector3> into, Span<float> lengthTo)
    {
        int n = p.Length;
        if (n == 0) return 0;
        into[0] = p[0];
        lengthTo[0] = 0;
        int w = 1;
        for (int s = 0; s + 1 < n; s++)
        {
            var p1 = p[s];
            var p2 = p[s + 1];
            var p0 = s > 0 ? p[s - 1] : 2 * p1 - p2;
            var p3 = s + 2 < n ? p[s + 2] : 2 * p2 - p1;
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                float t = k / (float)SamplesPerSegment;
                into[w] = k == SamplesPerSegment ? p2 : CatmullRom(p0, p1, p2, p3, t);
                lengthTo[w] = lengthTo[w - 1] + Vector3.Distance(into[w - 1], into[w]);
                w++;
            }
        }
        return w;
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    public void OnPointerDown(WorldPointerEvent e)
    {
        if (!Engine.UI.IsPointerOverUI) Tap();
    }

    /// <summary>
    /// A tap: nothing in the first second; then the bonus is drawn (four boxes or five-fold coins, even
    /// chances), its dialog opens and the bonus leaves at once. Left without an answer, the bonus is lost.
    /// </summary>
    public void Tap()
    {
        if (!isCanOpen || !IsFlying || !Node.ActiveSelf) return;
        var kind = Engine.Random.Range(0, 2) == 0 ? UFOBonus.FourCannon : UFOBonus.FiveCoin;
        UFOBonusType = kind;
        Log.Info("[UFO] tapped: " + kind);
        UFOBonusDialog.Show(kind, paid => Grant(kind, paid));
        var pool = GameManager.Ins?.Pool;
        if (pool is not null) pool.Unspawn(Node);
        else Node.SetActive(false);
        leg = -1;
    }

    /// <summary>Grants the bonus drawn at the tap; <paramref name="IsCost"/>: paid with diamonds, else by a video.</summary>
    public void GetBonus(bool IsCost) => Grant(UFOBonusType, IsCost);

    /// <summary>
    /// Grants a bonus: paid with diamonds (the highest cannon row's bonus price; without enough of them the
    /// tip shows and nothing is granted) or by a video. Five-fold coins gain 60 s (capped); four cannons put
    /// four little boxes into the first free cells, those without a cell are lost. False when refused.
    /// </summary>
    public static bool Grant(UFOBonus kind, bool IsCost)
    {
        var client = Client.Ins;
        if (client is null) return false;
        if (IsCost)
        {
            int cost = client.Cannon.UnlockMaxCannonData.BonusCost;
            if (client.Player.Diamond < cost)
            {
                if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(NoDiamondTip));
                return false;
            }
            client.Player.UseDiamond(cost);
        }
        switch (kind)
        {
            case UFOBonus.FiveCoin:
                client.Game.FiveCoinTime = client.Game.fiveCoinTime + FiveCoinSeconds;
                client.Save(null);
                break;
            case UFOBonus.FourCannon:
                for (int i = 0; i < FourCannonBoxes; i++) client.Cannon.SpawnLittleRewardBox(CannonModule.LittleBoxCell);
                break;
            case UFOBonus.DoubleSpeed:
                client.Game.DoubleSpeedTime = client.Game.doubleSpeedTime + GameModule.DOUBLESPEED_TIME;
                client.Save(null);
                break;
        }
        return true;
    }

    /// <summary>The two templates under the pool's folder: the saucer and the airship.</summary>
    public static void RegisterTemplates(GameEngine engine)
    {
        engine.Resources.RegisterTemplate(GameManager.PoolResourceDir + "/" + CannonModule.UFOPools[0], p => Build(p, CannonModule.UFOPools[0], "Sprites/Game/ufo_1"));
        engine.Resources.RegisterTemplate(GameManager.PoolResourceDir + "/" + CannonModule.UFOPools[1], p => Build(p, CannonModule.UFOPools[1], "Sprites/Game/ufo_2"));
    }

    /// <summary>Width of the picture in world units (it is twice as wide as high).</summary>
    public const float Width = 32f;

    static Node Build(Node? parent, string name, string texture)
    {
        var node = new Node(name, parent) { Layer = MainScene.CannonLayer };
        // Above everything on the field: it flies over the lanes and the enemies.
        var look = node.AddComponent(new WorldSprite { Texture = texture, Size = new Vector2(Width, Width / 2), SortingOrder = 40 });
        // Above the cannons and boxes when they overlap on screen.
        node.AddComponent(new Pickable { Radius = Width * 0.45f, Priority = 10 });
        node.AddComponent(new UFO { Look = look });
        return node;
    }
}
