using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;

namespace Keepfire.Combat;

/// <summary>The end line of the career field: an enemy that reaches it clears the whole field.</summary>
public sealed class UnSpawnEnemy : Behaviour, ITriggerHandler
{
    /// <summary>Raised without arguments after an enemy reached the end line and the field was cleared.</summary>
    public static readonly ClientEvent EventUnSpawnAll = new();

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Enemy.Tag) return;
        // Only a living enemy breaks through: a second one crossing in the same step was cleared with
        // the first, so the field is cleared (and the breach counted) once.
        var enemy = other.Node.GetComponent<Enemy>();
        if (enemy is null || enemy.IsDead) return;
        var spawner = SpawnEnemy.Ins;
        if (spawner is null) return;
        spawner.UnSpawnAll();
        EventUnSpawnAll.Trigger();
    }
}
