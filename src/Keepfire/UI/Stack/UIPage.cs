using Keepfire.Engine.Core;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>One opened UI object of a group: its source, the live instance, its own canvas and its notification components.</summary>
public sealed class UIItem
{
    internal UIItem(Engine.Resources.Template template, Node instance, Canvas? canvas, IUIStackBehaviour[] behaviours)
    {
        Template = template;
        Instance = instance;
        InstanceCanvas = canvas;
        UiStackBehaviours = behaviours;
    }

    public Engine.Resources.Template Template { get; }
    public Node Instance { get; }
    public Canvas? InstanceCanvas { get; }
    public IReadOnlyList<IUIStackBehaviour> UiStackBehaviours { get; }

    /// <summary>The instance is still there (other code may have destroyed it).</summary>
    public bool Exists => !Instance.IsDestroyed && !Instance.Scene.IsUnloaded;
}

/// <summary>The objects opened together by one call (a backdrop and its dialog); closed together.</summary>
public sealed class UIGroup
{
    internal UIGroup(UIStack stack) => Stack = stack;

    public UIStack Stack { get; }
    public readonly List<UIItem> Items = new();

    /// <summary>The holder node named "Group", when the layer makes one.</summary>
    public Node? holder { get; internal set; }

    /// <summary>The page it stands on; null once closed.</summary>
    public UIPage? Page { get; internal set; }

    /// <summary>The arguments it was opened with (a screen built again is opened with them again).</summary>
    public UIShowArgs ShowArgs { get; internal set; } = UIShowArgs.None;

    public bool IsOpen => Page is not null;

    /// <summary>The first component of that kind on one of the group's objects.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var it in Items)
        {
            if (!it.Exists) continue;
            var c = it.Instance.GetComponentInChildren<T>(includeInactive: true);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Closes this group wherever it stands (see <see cref="UIStack.Close"/>).</summary>
    public bool Close(bool destroy = true) => Stack.Close(this, destroy);

    public override string ToString()
    {
        var names = new string[Items.Count];
        for (int i = 0; i < names.Length; i++) names[i] = Items[i].Template.Path;
        return "[" + string.Join(", ", names) + "]";
    }
}

/// <summary>A page of a layer: its groups, oldest first. A cover starts a new page; an overlay adds a group to the top page.</summary>
public sealed class UIPage
{
    public readonly List<UIGroup> Groups = new();

    public UIGroup? Last => Groups.Count == 0 ? null : Groups[^1];
}
