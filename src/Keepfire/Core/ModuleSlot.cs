namespace Keepfire.Core;

/// <summary>
/// The fixed places of the hub's modules. The order of these values is the order of Init, Ready, Destroy
/// and of the save file's members; each module says which place it takes, so the order never depends on
/// what a class is called.
/// </summary>
public enum ModuleSlot
{
    Native,
    Event,
    Ads,
    Analytcs,
    Login,
    IAP,
    Notification,
    WordFilter,
    System,
    Timer,
    Game,
    Player,
    Bank,
    Cannon,
    Enemy,
    LeaderBoard,
    Battle,
    Shop,
    Secret,
    Sign,
    LuckyTurn,
    Toturial,
    Scan,
}
