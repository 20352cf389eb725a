using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Framework.Pool;

/// <summary>A component of a pooled object that resets itself when its object is taken and given back.</summary>
public interface IReusableObject
{
    /// <summary>The object was taken from the pool: active, placed, named.</summary>
    void OnSpawn();

    /// <summary>The object goes back to the pool; it is still active during the call.</summary>
    void OnUnSpawn();
}

/// <summary>
/// Gives a short-lived effect back to the pool one second of game time after each spawn. The pending
/// return belongs to the spawn that scheduled it: if the object was given back and taken again meanwhile,
/// that old return does nothing and the new spawn gets its full second.
/// </summary>
public sealed class AutoUnSpawn : Behaviour, IReusableObject
{
    public const float Lifetime = 1f;

    float remaining;
    int pendingGeneration;

    /// <summary>Counts the spawns of this object; a scheduled return is valid for one generation only.</summary>
    public int Generation { get; private set; }

    /// <summary>The generation of the return waiting to run, or 0 when none waits.</summary>
    public int PendingGeneration => pendingGeneration;

    public void OnSpawn()
    {
        Generation++;
        pendingGeneration = Generation;
        remaining = Lifetime;
    }

    public void OnUnSpawn() { }

    protected override void Update()
    {
        if (pendingGeneration == 0) return;
        remaining -= Time.DeltaTime;
        if (remaining > 0) return;
        int due = pendingGeneration;
        pendingGeneration = 0;
        if (due == Generation) Unspawn();
    }

    public void Unspawn() => GameManager.Ins?.Pool.Unspawn(Node);
}
