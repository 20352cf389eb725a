using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// The UI root, kept across scene loads: the menu layer (boards and dialogs), the loading layer and the
/// tip layer, each a canvas with its own stack. Outside the Keepfire.UI namespace the name UI means the
/// namespace: use <c>Keepfire.UI.UI.Menu</c> or <c>ModMenu.Ins</c> there.
/// </summary>
public sealed class UI : Behaviour
{
    public const int MenuSortOrder = 100;
    public const int FadeSortOrder = 2500;
    public const int LoadSortOrder = 3000;
    public const int TipSortOrder = 5000;

    [ThreadStatic] static UI? ins;

    public static UI? Ins => ins is not null && !ins.IsDestroyed && ins.IsAttached && ins.Engine == GameEngine.Current ? ins : null;

    public ModMenu? menu { get; private set; }
    public ModLoad? load { get; private set; }
    public ModTip? tip { get; private set; }

    public bool Inited { get; private set; }

    /// <summary>Carried; has no effect.</summary>
    public bool IsJump { get; set; }

    public readonly List<UIMod> modulesList = new();

    public static ModMenu? Menu => Ins?.menu;
    public static ModLoad? Load => Ins?.load;
    public static ModTip? Tip => Ins?.tip;
    public static bool IsInited => Ins is { Inited: true };

    /// <summary>Makes the root with its three layers and registers the shared pages; returns the existing root when there is one.</summary>
    public static UI Create()
    {
        var existing = Ins;
        if (existing is not null) return existing;
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        UITemplates.Register(engine);
        var node = new Node("UI");
        node.KeepAcrossLoads();
        Layer<ModMenu>(node, "Menu", MenuSortOrder, holder: true, perObject: true);
        Layer<ModLoad>(node, "Load", LoadSortOrder, holder: true, perObject: true);
        Layer<ModTip>(node, "Tip", TipSortOrder, holder: false, perObject: false);
        node.AddComponent<BackKeyDispatcher>();
        return node.AddComponent<UI>();
    }

    static void Layer<T>(Node root, string name, int order, bool holder, bool perObject) where T : UIMod, new()
    {
        var canvas = Canvas.Create(name, order, root);
        var layer = new T { CreateGroupHolder = holder, CreateCanvasPerObject = perObject, CanvasSortOffset = 10 };
        canvas.Node.AddComponent(layer);
    }

    protected override void Awake()
    {
        if (Node.Parent is null) Node.KeepAcrossLoads();
        if (Ins is not null && ins != this)
        {
            Log.Error("Client has been created mutiple times!");
            return;
        }
        ins = this;
        menu = Find<ModMenu>();
        load = Find<ModLoad>();
        tip = Find<ModTip>();
        Inited = true;
    }

    T? Find<T>() where T : UIMod
    {
        T? found = null;
        foreach (var child in Node.Children)
        {
            var m = child.GetComponent<T>();
            if (m is null) continue;
            if (found is not null)
            {
                Log.Error("UI module [" + typeof(T).Name + "] is already exist!");
                continue;
            }
            found = m;
            modulesList.Add(m);
        }
        if (found is null) Log.Error("UI module [" + typeof(T).Name + "] missing!");
        return found;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
