using System.Numerics;
using Keepfire.Engine.Core;

namespace Keepfire.Board;

/// <summary>
/// The living enemies as the cannons see them: the wave spawner of the career scene implements this and
/// registers itself with <see cref="AimField.Current"/>. Enemies are listed in spawn order, oldest first.
/// </summary>
public interface IAimField
{
    int LiveEnemyCount { get; }

    /// <summary>The world position of the i-th living enemy.</summary>
    Vector3 LiveEnemyPosition(int index);
}

/// <summary>The wave spawner the cannons aim at; gone with its scene.</summary>
public static class AimField
{
    [ThreadStatic] static IAimField? current;

    public static IAimField? Current
    {
        get => current is Component { IsDestroyed: true } or Component { IsAttached: false } ? null : current;
        set => current = value;
    }
}

/// <summary>A shot taken from the pool by a firing cannon; the bullet behaviour takes the damage it carries.</summary>
public interface IShot
{
    void SetDamage(long damage);
}
