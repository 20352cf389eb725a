using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// A layer's stack of pages. Opening an overlay pauses the top group and adds a group to the top page;
/// opening a cover pauses and hides the whole top page under a new one. Closing resumes what the closed
/// group uncovered. Every opened object with its own canvas draws above the ones opened before it.
/// </summary>
public abstract class UIStack : UIPool
{
    public bool CreateGroupHolder { get; set; } = true;
    public bool CreateCanvasPerObject { get; set; } = true;
    public int CanvasSortOffset { get; set; } = 10;

    /// <summary>The layer's own canvas, taken when the layer is created.</summary>
    public Canvas ThisCanvas { get; private set; } = null!;

    /// <summary>The pages, oldest first; the last is the current one.</summary>
    public readonly List<UIPage> Pages = new();

    public UIPage? TopPage => Pages.Count == 0 ? null : Pages[^1];
    public UIGroup? TopGroup => TopPage?.Last;

    /// <summary>Groups on the top page (the board alone counts one): the "no dialog is open" test of automatic pop-ups.</summary>
    public int TopPageGroupCount => TopPage?.Groups.Count ?? 0;

    protected override void Awake()
    {
        ThisCanvas = Node.GetComponent<Canvas>() ?? Node.AddComponent(new Canvas());
    }

    // ---- opening ----

    public UIGroup Overlay(IReadOnlyList<Template?> sources, UIShowArgs args)
    {
        if (Pages.Count == 0) Pages.Add(new UIPage());
        var page = Pages[^1];
        if (page.Last is { } below) Pause(below, cover: false);
        var group = CreateGroup(sources);
        group.Page = page;
        group.ShowArgs = args;
        page.Groups.Add(group);
        UpdateCanvasOrder();
        Enter(group, args);
        return group;
    }

    /// <summary>Opens a new page over the current one. <paramref name="destroyBefore"/> has no effect.</summary>
    public UIGroup Cover(IReadOnlyList<Template?> sources, bool destroyBefore, UIShowArgs args)
    {
        _ = destroyBefore;
        if (Pages.Count > 0)
        {
            var top = Pages[^1];
            foreach (var g in top.Groups) Pause(g, cover: true);
            foreach (var g in top.Groups) SetGroupActive(g, false);
        }
        var page = new UIPage();
        Pages.Add(page);
        var group = CreateGroup(sources);
        group.Page = page;
        group.ShowArgs = args;
        page.Groups.Add(group);
        UpdateCanvasOrder();
        Enter(group, args);
        return group;
    }

    UIGroup CreateGroup(IReadOnlyList<Template?> sources)
    {
        var group = new UIGroup(this);
        if (CreateGroupHolder)
        {
            var rt = RectTransform.Create("Group", Node);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            group.holder = rt.Node;
        }
        var found = new List<IUIStackBehaviour>();
        foreach (var source in sources)
        {
            if (source is null) continue;
            var ins = Spawn(source);
            if (group.holder is not null) ins.SetParent(group.holder);
            else ins.SetAsLastSibling();
            Canvas? canvas = null;
            if (CreateCanvasPerObject)
            {
                canvas = ins.GetComponent<Canvas>() ?? ins.AddComponent(new Canvas());
                canvas.OverrideSorting = true;
            }
            found.Clear();
            ins.GetComponentsInChildren(found, includeInactive: true);
            var item = new UIItem(source, ins, canvas, found.ToArray());
            foreach (var b in item.UiStackBehaviours)
                if (b is UIBehaviour ub) ub.Group = group;
            group.Items.Add(item);
        }
        OnUIGroupCreated(group);
        return group;
    }

    /// <summary>A layer may add to every group it makes.</summary>
    protected virtual void OnUIGroupCreated(UIGroup group) { }

    // ---- closing ----

    /// <summary>Closes the top group of the top page and resumes what it uncovered.</summary>
    public void Back(bool destroy)
    {
        if (Pages.Count == 0)
        {
            Log.Error("没有任何界面可以回退");
            return;
        }
        var page = Pages[^1];
        if (page.Last is { } group) Remove(group, destroy);
        AfterTopClosed(page);
        UpdateCanvasOrder();
    }

    /// <summary>Closes groups from the top until <paramref name="group"/> is the top group.</summary>
    public void BackTo(UIGroup group, bool destroy)
    {
        if (Pages.Count == 0 || group.Page is null || !Pages.Contains(group.Page))
        {
            Log.Error("fail");
            return;
        }
        bool closed = false, popped = false;
        while (Pages.Count > 0 && TopGroup != group)
        {
            var page = Pages[^1];
            if (page.Last is { } top) Remove(top, destroy);
            if (page.Groups.Count == 0)
            {
                Pages.RemoveAt(Pages.Count - 1);
                popped = true;
            }
            closed = true;
        }
        if (closed && TopPage is { } now)
        {
            if (popped) ResumeUncovered(now);
            else Resume(now.Last!, fromCover: false);
        }
        UpdateCanvasOrder();
    }

    /// <summary>
    /// Closes one group wherever it stands: a dialog closing itself closes its own group, not whatever is
    /// on top. What it uncovered is resumed only when it was the top group; a page it leaves empty goes.
    /// False when the group was closed already.
    /// </summary>
    public bool Close(UIGroup group, bool destroy)
    {
        var page = group.Page;
        if (page is null || group.Stack != this) return false;
        int at = Pages.IndexOf(page);
        if (at < 0) return false;
        bool wasTop = at == Pages.Count - 1 && page.Last == group;
        Remove(group, destroy);
        if (wasTop) AfterTopClosed(page);
        else if (page.Groups.Count == 0) Pages.RemoveAt(at);
        UpdateCanvasOrder();
        return true;
    }

    /// <summary>Closes every group of every page, newest first (a scene switch). Nothing is resumed.</summary>
    public void CloseAll(bool destroy)
    {
        while (Pages.Count > 0)
        {
            var page = Pages[^1];
            while (page.Last is { } g) Remove(g, destroy);
            Pages.RemoveAt(Pages.Count - 1);
        }
        UpdateCanvasOrder();
    }

    /// <summary>The open group holding this node, or null.</summary>
    public UIGroup? GroupOf(Node node)
    {
        foreach (var page in Pages)
            foreach (var g in page.Groups)
                foreach (var it in g.Items)
                    if (node.IsChildOf(it.Instance)) return g;
        return null;
    }

    void Remove(UIGroup group, bool destroy)
    {
        group.Page!.Groups.Remove(group);
        group.Page = null;
        foreach (var it in group.Items)
        {
            if (!it.Exists) continue;
            foreach (var b in it.UiStackBehaviours) Call(b, static x => x.OnUIClose(), "OnUIClose");
        }
        foreach (var it in group.Items)
        {
            foreach (var b in it.UiStackBehaviours)
                if (b is UIBehaviour ub && ub.Group == group) ub.Group = null;
            if (!it.Exists) continue;
            Despawn(it.Instance, destroy);
        }
        if (group.holder is { IsDestroyed: false } h)
        {
            h.SetActive(false);
            h.Destroy();
        }
    }

    // The top group of `page` went: pop an emptied page and wake what is now on top.
    void AfterTopClosed(UIPage page)
    {
        if (page.Groups.Count > 0)
        {
            Resume(page.Last!, fromCover: false);
            return;
        }
        Pages.Remove(page);
        if (Pages.Count > 0) ResumeUncovered(Pages[^1]);
    }

    // Pages below the top were covered and hidden: show them again and tell them so.
    void ResumeUncovered(UIPage page)
    {
        foreach (var g in page.Groups) SetGroupActive(g, true);
        foreach (var g in page.Groups) Resume(g, fromCover: true);
    }

    // ---- notifications ----

    void Enter(UIGroup group, UIShowArgs args)
    {
        bool delivered = args.Receiver is null;
        var values = args.Values;
        foreach (var it in group.Items)
        {
            if (!it.Exists) continue;
            foreach (var b in it.UiStackBehaviours)
            {
                try { b.OnUIShow(values); }
                catch (Exception ex) { Log.Exception(ex, b + ".OnUIShow"); }
                try { delivered |= args.Deliver(b); }
                catch (Exception ex)
                {
                    delivered = true;
                    Log.Exception(ex, b + ".OnUIShowArgs");
                }
            }
        }
        if (!delivered) Log.Error("UI: no " + args.Receiver!.Name + " in " + group + " took its opening arguments");
    }

    static void Pause(UIGroup group, bool cover)
    {
        foreach (var it in group.Items)
        {
            if (!it.Exists) continue;
            foreach (var b in it.UiStackBehaviours)
            {
                try { b.OnUIPause(cover); }
                catch (Exception ex) { Log.Exception(ex, b + ".OnUIPause"); }
            }
        }
    }

    static void Resume(UIGroup group, bool fromCover)
    {
        foreach (var it in group.Items)
        {
            if (!it.Exists) continue;
            foreach (var b in it.UiStackBehaviours)
            {
                try { b.OnUIResume(fromCover); }
                catch (Exception ex) { Log.Exception(ex, b + ".OnUIResume"); }
            }
        }
    }

    static void Call(IUIStackBehaviour b, Action<IUIStackBehaviour> call, string hook)
    {
        try { call(b); }
        catch (Exception ex) { Log.Exception(ex, b + "." + hook); }
    }

    static void SetGroupActive(UIGroup g, bool active)
    {
        foreach (var it in g.Items)
            if (it.Exists) it.Instance.SetActive(active);
    }

    /// <summary>Gives every active object of the top page a sort order above the one opened before it.</summary>
    public void UpdateCanvasOrder()
    {
        if (!CreateCanvasPerObject || Pages.Count == 0) return;
        int n = 0;
        int baseOrder = ThisCanvas.SortOrder;
        foreach (var g in Pages[^1].Groups)
        {
            foreach (var it in g.Items)
            {
                if (!it.Exists || !it.Instance.ActiveSelf || it.InstanceCanvas is null) continue;
                it.InstanceCanvas.OverrideSorting = true;
                it.InstanceCanvas.SortOrder = baseOrder + CanvasSortOffset * n;
                n++;
            }
        }
    }
}
