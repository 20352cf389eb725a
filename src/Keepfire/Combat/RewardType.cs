namespace Keepfire.Combat;

/// <summary>What a career enemy pays when it dies.</summary>
public enum RewardType
{
    Coin = 0,
    Diamond = 1,
}

/// <summary>The part of a dying career enemy that the player module pays out.</summary>
public interface IKilledEnemy
{
    RewardType Type { get; }

    /// <summary>The coins the enemy carries (before the five-fold coin factor).</summary>
    double GetCoin();

    /// <summary>A diamond amount drawn from the enemy row's weights.</summary>
    int GetRandomDiamond();
}
