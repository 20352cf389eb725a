using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Combat;

/// <summary>The end line of the career field. This part: the signal raised after each breakthrough clears the field.</summary>
public partial class UnSpawnEnemy : Behaviour
{
    /// <summary>Raised without arguments after an enemy reached the end line and the field was cleared.</summary>
    public static readonly ClientEvent EventUnSpawnAll = new();
}
