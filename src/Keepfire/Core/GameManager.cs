using Keepfire.Engine.Core;

namespace Keepfire.Core;

/// <summary>
/// The scene-level manager kept across loads: on pause and on quit it saves the game (after the day
/// test once the game module exists). The object pool, the UI camera depth and the game counters join
/// here as their parts of the game arrive.
/// </summary>
public sealed class GameManager : GenericSingleton<GameManager>
{
    public GameInfo? GameInfo { get; set; }

    /// <summary>While false, boards and dialogs keep the UI camera depth as it is.</summary>
    public bool IsAllowPause { get; set; } = true;
    public bool IsChangeUICameraDepth { get; set; } = true;

    /// <summary>The object named "UICamera", looked up when the manager is created.</summary>
    public Node? UICamera { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Node.Parent is null) Node.KeepAcrossLoads();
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
        // The day-change test and the exit time stamp run here first once the game module exists.
        Client.Ins?.Save(null);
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
