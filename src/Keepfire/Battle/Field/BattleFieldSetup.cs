namespace Keepfire.Battle.Field;

/// <summary>
/// What a battle field takes from the battle rules when it is built: the opponent's cannon levels, and how
/// a result is scored. The battle module hands one over through the seam <c>BattleSetup</c>; tests hand it directly.
/// </summary>
public sealed class BattleFieldSetup
{
    /// <summary>The opponent's level on each firing position, in firing-position order; 0 or a missing entry is an empty position.</summary>
    public IReadOnlyList<int> OpponentCannons { get; init; } = Array.Empty<int>();

    /// <summary>The player's levels; null takes the cannons standing on the career wall.</summary>
    public IReadOnlyList<int>? PlayerCannons { get; init; }

    /// <summary>
    /// Scores a finished battle: gets whether the player won and the callback to answer with the score change.
    /// Null scores nothing (the change is 0).
    /// </summary>
    public Action<bool, Action<int>>? RefreshScore { get; init; }
}
