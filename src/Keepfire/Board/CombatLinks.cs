using System.Numerics;

namespace Keepfire.Board;

/// <summary>
/// The living enemies as the cannons see them: the wave spawner of the career scene implements this and
/// fills the running game's seam with itself (<see cref="Keepfire.Core.GameSeams.AimField"/>). Enemies are
/// listed in spawn order, oldest first.
/// </summary>
public interface IAimField
{
    int LiveEnemyCount { get; }

    /// <summary>The world position of the i-th living enemy.</summary>
    Vector3 LiveEnemyPosition(int index);
}

/// <summary>A shot taken from the pool by a firing cannon; the bullet behaviour takes the damage it carries.</summary>
public interface IShot
{
    void SetDamage(long damage);
}
