using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Board;

/// <summary>The scene's standard parents and places of pooled objects; set by the scene.</summary>
public sealed class PoolSpawnPos : GenericSingleton<PoolSpawnPos>
{
    public Node? trsEnemy { get; set; }
    public Node? trsBullet { get; set; }
    public Node? trsEffect { get; set; }
    public Node? trsCannon { get; set; }
    public Node? trsRewardBox { get; set; }

    /// <summary>Where the flying bonus enters.</summary>
    public Node? posSpawnUFO { get; set; }

    /// <summary>The line where enemies leave the field.</summary>
    public Node? trsUnSpawnEnemy { get; set; }

    /// <summary>The aiming limit of the cannons.</summary>
    public Node? trsAimLimit { get; set; }
}
