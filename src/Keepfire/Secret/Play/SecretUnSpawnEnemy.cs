using Keepfire.Combat;
using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;

namespace Keepfire.Secret.Play;

/// <summary>The secret scene's end line: the first enemy to reach it loses the attempt.</summary>
public sealed class SecretUnSpawnEnemy : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Enemy.Tag) return;
        if (other.Node.GetComponent<SecretEnemy>() is not { IsDead: false }) return;
        SecretSpawnEnemy.Ins?.UnSpawnAll();
    }
}
