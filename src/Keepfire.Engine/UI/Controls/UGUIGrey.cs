using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.UI;

/// <summary>
/// The greyed-out look: graphics draw from grey copies of their textures (no shader). The names are the
/// ones the game's screens call.
/// </summary>
public static class UGUIGrey
{
    static readonly List<Graphic> scratch = new();

    public static void SetGreyMaterail(Graphic graphic, bool grey) => graphic.Grey = grey;

    /// <summary>Greys the graphics on the node and every node below it.</summary>
    public static void SetGreyMaterailAll(Node node, bool grey)
    {
        scratch.Clear();
        node.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var g in scratch) g.Grey = grey;
        scratch.Clear();
    }

    public static bool IsGrey(Graphic graphic) => graphic.Grey;

    /// <summary>Sets the button's interactability and greys every image below it while it is disabled.</summary>
    public static void SetBtnDisableGrey(Button button, bool enable, Color labelColor = default)
    {
        _ = labelColor;
        button.Interactable = enable;
        scratch.Clear();
        button.Node.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var g in scratch) if (g is Image) g.Grey = !enable;
        scratch.Clear();
    }
}
