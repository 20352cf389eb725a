using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Board;

/// <summary>
/// The display stand beside the buy button: a cannon for show (never aims, fires or reacts) of the level
/// the buy button buys. While an unlock dialog is open (the career view) it shows the highest level
/// obtained instead, at full size, turning about the up axis: 360° in 50 s, a 2 s rest, over and over, on
/// unscaled time, so it turns while the game stands still. It is built again on every new highest level.
/// </summary>
public sealed class BuyCannonShow : GenericSingleton<BuyCannonShow>
{
    public const float TurnSeconds = 50f, RestSeconds = 2f, CareerScale = 10f;

    Quaternion startRotation = Quaternion.Identity;
    // The unlock dialogs showing the career view: it lasts until the last of them closes.
    readonly List<object> careerViewers = new();
    readonly Action<ClientEvent, object?[]> onUnlock;
    Cannon? shown;
    int shownSpawn;
    float turnClock;

    public BuyCannonShow() => onUnlock = (_, _) => RefreshInfo();

    /// <summary>True while an unlock dialog is open.</summary>
    public bool isCareerShow => careerViewers.Count > 0;

    /// <summary>The display cannon on the stand now, or null.</summary>
    public Cannon? Shown => shown is not null && shown.SpawnCount == shownSpawn && shown.Node.Parent == Node && shown.Node.ActiveSelf ? shown : null;

    /// <summary>The level on the stand, 0 when it holds none.</summary>
    public int ShownLevel => Shown?.Data.Level ?? 0;

    /// <summary>The career view's turn about the up axis, in degrees from 0 to 360 (0 outside the career view).</summary>
    public float ShownYaw { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        startRotation = Node.Rotation;
    }

    protected override void Start() => RefreshInfo();

    protected override void OnEnable() => CannonModule.EventOnUnlockCannon.Register(onUnlock);

    protected override void OnDisable() => CannonModule.EventOnUnlockCannon.Remove(onUnlock);

    /// <summary>An unlock dialog opens: the stand shows the career view until every such dialog has closed.</summary>
    public void BeginCareerShow(object viewer)
    {
        if (careerViewers.Contains(viewer)) return;
        careerViewers.Add(viewer);
        RefreshInfo();
    }

    public void EndCareerShow(object viewer)
    {
        if (!careerViewers.Remove(viewer)) return;
        RefreshInfo();
    }

    /// <summary>Builds the stand again: the cannon back to the pool, the rotation as made, then the cannon of the view.</summary>
    public void RefreshInfo()
    {
        var pool = GameManager.Ins?.Pool;
        var children = Node.Children;
        for (int i = children.Count - 1; i >= 0; i--) pool?.Unspawn(children[i]);
        shown = null;
        turnClock = 0;
        ShownYaw = 0;
        Node.Rotation = startRotation;
        var module = Client.Ins?.Cannon;
        if (module is null || pool is null) return;
        var top = module.UnlockMaxCannonData;
        var row = isCareerShow ? module.GetCannonData(top.Level) : module.GetCannonDataAtOrBelow(Math.Max(1, top.BuyCannonLv));
        if (row is null) return;
        var cannon = pool.Spawn(row.PoolName, Node, Node)?.GetComponent<Cannon>();
        if (cannon is null) return;
        cannon.isUseToShow = true;
        cannon.InitData(row);
        shown = cannon;
        shownSpawn = cannon.SpawnCount;
        if (isCareerShow)
        {
            // Full size at once: the growth runs on game time, which an interstitial stops.
            Engine.Tweens.Kill(cannon.Node, TweenProperty.Scale);
            cannon.Node.LocalScale = new Vector3(CareerScale);
        }
    }

    protected override void Update()
    {
        if (!isCareerShow || Shown is null) return;
        turnClock = (turnClock + Time.UnscaledDeltaTime) % (TurnSeconds + RestSeconds);
        float yaw = Yaw(turnClock);
        if (yaw == ShownYaw) return;
        ShownYaw = yaw;
        Node.Rotation = Angles.FromEuler(0, yaw, 0) * startRotation;
    }

    /// <summary>The turn after <paramref name="seconds"/> of the career view: a steady turn, then a rest at the start.</summary>
    public static float Yaw(float seconds)
    {
        float t = seconds % (TurnSeconds + RestSeconds);
        return t < TurnSeconds ? 360f * t / TurnSeconds : 0f;
    }
}
