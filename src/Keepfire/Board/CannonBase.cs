using Keepfire.Engine.Core;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;

namespace Keepfire.Board;

/// <summary>
/// A place that holds one cannon (or a reward box) as its first child: a grid cell or a firing position.
/// It hides its highlight when a dragged cannon leaves it; showing it is the dragged cannon's business.
/// </summary>
public abstract class CannonBase : Behaviour, ITriggerHandler
{
    public const string CannonTag = "Cannon", RewardBoxTag = "RewardBox";

    /// <summary>Which place of the cannon module's board this is; set by the scene.</summary>
    public BoardPlace Place { get; set; }

    /// <summary>The highlight drawn while a dragged cannon hovers over this place.</summary>
    public WorldDrawable? goEff { get; set; }

    /// <summary>The place's content: its first active child, or null when it is empty.</summary>
    public Node? Content
    {
        get
        {
            var children = Node.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf && !children[i].IsDestroyed) return children[i];
            return null;
        }
    }

    public bool IsEmpty => Content is null;

    /// <summary>The cannon standing here, or null.</summary>
    public Cannon? CannonHere => Content is { Tag: CannonTag } c ? c.GetComponent<Cannon>() : null;

    public void ShowEff(bool show)
    {
        if (goEff is not null && goEff.Enabled != show) goEff.Enabled = show;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag == CannonTag && other.GetComponent<Cannon>() is { isDraging: true }) ShowEff(false);
    }
}

/// <summary>A cell of the merge grid; its trigger is tagged "RestingBase".</summary>
public sealed class RestingBase : CannonBase
{
    public const string TagName = "RestingBase";
}

/// <summary>A firing position on the wall; a cannon standing here fires. Its trigger is tagged "WeaponBase".</summary>
public sealed class WeaponBase : CannonBase
{
    public const string TagName = "WeaponBase";
}

/// <summary>The trash strip: a cannon dropped here is offered for sale. Its trigger is tagged "Trash".</summary>
public sealed class TrashBase : Behaviour
{
    public const string TagName = "Trash";
}
