using Keepfire.Engine.Core;
using Keepfire.Framework.Pool;

namespace Keepfire.Core;

/// <summary>
/// The scene-level manager kept across loads: it holds the object pool and the play counters, and on
/// pause and on quit runs the day test, stores the exit time and saves the game. The UI camera depth
/// joins here with the UI stack.
/// </summary>
public sealed class GameManager : GenericSingleton<GameManager>
{
    /// <summary>The resource folder of the pooled templates ("Pool/Enemy", "Pool/Bullet", ...).</summary>
    public const string PoolResourceDir = "Pool";

    /// <summary>The object pool; it lives as long as the manager, across scene loads.</summary>
    public ObjectPool Pool { get; private set; } = null!;

    public GameInfo GameInfo { get; set; } = null!;

    /// <summary>While false, boards and dialogs keep the UI camera depth as it is.</summary>
    public bool IsAllowPause { get; set; } = true;
    public bool IsChangeUICameraDepth { get; set; } = true;

    /// <summary>The object named "UICamera", looked up when the manager is created.</summary>
    public Node? UICamera { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Node.Parent is null) Node.KeepAcrossLoads();
        Pool = Node.GetComponent<ObjectPool>() ?? Node.AddComponent(new ObjectPool { ResourceDir = PoolResourceDir });
        GameInfo = Node.GetComponent<GameInfo>() ?? Node.AddComponent<GameInfo>();
        UICamera = FindRoot("UICamera");
    }

    Node? FindRoot(string name) =>
        Engine.Scenes.Active.Find(name) ?? Engine.Scenes.Persistent.Find(name);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveOnLeave();
    }

    protected override void OnApplicationQuit() => SaveOnLeave();

    static void SaveOnLeave()
    {
        var client = Client.Ins;
        if (client is not { Inited: true }) return;
        client.Game?.OnLeave();
        client.Save(null);
        client.Flush();
    }
}

/// <summary>Two counters of play that the ad-interval rules read.</summary>
public sealed class GameInfo : Behaviour
{
    public int CareerClick { get; set; }
    public int BattleWinTimes { get; set; }
}

/// <summary>Ticks the player, game, cannon, timer and shop modules once a frame while the hub is initialised.</summary>
public sealed class UpdateFix : Behaviour
{
    protected override void Update()
    {
        var client = Client.Ins;
        if (client is { Inited: true }) client.TickModules();
    }
}
