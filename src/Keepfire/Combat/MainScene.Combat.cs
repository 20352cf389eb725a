using Keepfire.Combat;
using Keepfire.Core;

namespace Keepfire.Board;

// The enemies' side of the career scene.
public static partial class MainScene
{
    static partial void BuildCombat(MainSceneParts parts)
    {
        CombatField.Build(parts.Root);
        // The per-frame module tick lives with the career scene; one is enough.
        if (parts.Root.GetComponentInChildren<UpdateFix>(includeInactive: true) is null
            && GameManager.Ins?.Node.GetComponent<UpdateFix>() is null)
            parts.Root.AddComponent<UpdateFix>();
    }
}
