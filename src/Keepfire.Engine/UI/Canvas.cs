using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.UI;

/// <summary>
/// A surface that UI draws on. A canvas with no canvas above it covers the whole reference canvas; a
/// nested canvas draws with its parent unless it overrides sorting. Canvases draw by sort order, then by
/// hierarchy order; later ones draw above and take the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    int sortOrder;
    bool overrideSorting;
    int parentCanvasStamp = -1;
    Canvas? parentCanvas;

    public RectTransform Rect { get; private set; } = null!;

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; Engine.UI.CanvasOrderChanged(); } }
    }

    /// <summary>A nested canvas with this set draws in its own place in the canvas order.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set { if (overrideSorting != value) { overrideSorting = value; Engine.UI.CanvasOrderChanged(); } }
    }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            int v = Engine.HierarchyVersion;
            if (v != parentCanvasStamp)
            {
                parentCanvasStamp = v;
                parentCanvas = Node.Parent?.GetComponentInParent<Canvas>();
            }
            return parentCanvas;
        }
    }

    public bool IsRoot => ParentCanvas is null;

    /// <summary>Drawn as its own entry of the canvas order (a root, or a nested canvas that overrides sorting).</summary>
    internal bool DrawsSeparately => IsRoot || overrideSorting;

    protected internal override void Awake()
    {
        Rect = Node.GetComponent<RectTransform>() ?? Node.AddComponent(new RectTransform());
        Rect.CanvasHere = this;
        if (Node.Parent?.GetComponent<RectTransform>() is null) Rect.Stretch();
    }

    protected internal override void OnEnable() => Engine.UI.AddCanvas(this);
    protected internal override void OnDisable() => Engine.UI.RemoveCanvas(this);

    protected internal override void OnDestroy()
    {
        if (Rect.CanvasHere == this) Rect.CanvasHere = null;
    }

    /// <summary>Makes a canvas node stretched over its parent (the screen for a root) with a sort order; nested, it overrides sorting.</summary>
    public static Canvas Create(string name, int sortOrder = 0, Node? parent = null)
    {
        var n = new Node(name, parent);
        n.AddComponent(new RectTransform()).Stretch();
        var c = n.AddComponent(new Canvas());
        c.sortOrder = sortOrder;
        if (parent?.GetComponentInParent<Canvas>() is not null) c.overrideSorting = true;
        return c;
    }
}

/// <summary>
/// Alpha, interactivity and input blocking for a subtree. Alphas multiply down the tree; a group that
/// does not block lets the pointer through to what lies behind its graphics.
/// </summary>
public sealed class CanvasGroup : Behaviour, IFadable
{
    bool interactable = true, ignoreParentGroups;

    public float Alpha { get; set; } = 1f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            Changed();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            Changed();
        }
    }

    // The controls below keep their interactability until a group changes (see UISystem.IsInteractable).
    void Changed()
    {
        if (IsAttached) Engine.UI.GroupsVersion++;
    }

    protected internal override void Awake()
    {
        var rt = Node.GetComponent<RectTransform>() ?? Node.AddComponent(new RectTransform());
        rt.GroupHere = this;
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    protected internal override void OnDestroy()
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt is not null && rt.GroupHere == this) rt.GroupHere = null;
        Changed();
    }
}

/// <summary>Clips the subtree to this rect when drawing and when hit-testing (a scissor rectangle).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform Rect { get; private set; } = null!;

    protected internal override void Awake()
    {
        Rect = Node.GetComponent<RectTransform>() ?? Node.AddComponent(new RectTransform());
        Rect.MaskHere = this;
    }

    protected internal override void OnDestroy()
    {
        if (Rect.MaskHere == this) Rect.MaskHere = null;
    }
}
