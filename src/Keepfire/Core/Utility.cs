using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Routines;

namespace Keepfire.Core;

/// <summary>Small scene helpers.</summary>
public static class Utility
{
    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (it waits while the time
    /// scale is 0). It belongs to the active scene and is dropped with it.
    /// </summary>
    public static Routine Delay(float seconds, Action action)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        return engine.Routines.Delay(null, seconds, action);
    }

    /// <summary>The same, owned by <paramref name="owner"/>'s node: it pauses while the node is inactive and ends with it.</summary>
    public static Routine Delay(this Behaviour owner, float seconds, Action action) => owner.Node.Delay(seconds, action);
}
