using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

/// <summary>Something on a UI node that places its children before they are drawn (layout groups).</summary>
public interface ILayoutController
{
    void DoLayout();
}

/// <summary>
/// The UI's part of the frame. It is the first system of the engine, so in the input point of the frame it
/// routes the pointer before world picking runs; world picking asks <see cref="IsPointerOverUI"/> and
/// <see cref="PointerCapturedByUI"/>. In the layout point it lays out every canvas; its render pass
/// draws the canvases in order.
/// </summary>
public sealed class UISystem : IEngineSystem, Input.IUIPointerState
{
    public const int RenderOrder = 2000;

    readonly GameEngine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> order = new();
    readonly PointerRouter router;
    bool orderDirty = true;
    int hierarchySeen = -1;
    UIFont? regular, bold;
    IKeyboardFocus? focus;
    Node? focusNode;

    internal UISystem(GameEngine engine)
    {
        this.engine = engine;
        router = new PointerRouter(this);
        RenderPass = new UIRenderPass(this);
    }

    /// <summary>Size of the root canvases in canvas units: the reference canvas unless the host says otherwise.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 1920);

    /// <summary>How far (canvas units) a press may move and still be a click.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>The topmost raycast target was under the pointer at this frame's input point.</summary>
    public bool IsPointerOverUI => router.IsOverUI;

    /// <summary>The pointer is held and its press began over the UI: the world must not take it.</summary>
    public bool PointerCapturedByUI => router.HasPress && router.PressStartedOverUI;

    public PointerEventData Pointer => router.Data;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// Pictures of images that become active are decoded on a worker at once, not when first drawn: the
    /// window sets it, so a screen's pictures decode while it is being built (headless, nothing is drawn).
    /// </summary>
    public bool DecodePicturesAhead { get; set; }

    public IRenderPass RenderPass { get; }

    /// <summary>The default chains' font files under the asset folder: a Latin face, symbols, CJK.</summary>
    public static readonly string[] RegularFontFiles = { "fonts/Lato-Regular.ttf", "fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf" };
    public static readonly string[] BoldFontFiles = { "fonts/Lato-Bold.ttf", "fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf" };

    public UIFont DefaultFont
    {
        get => regular ??= UIFont.Load(engine, "Regular", RegularFontFiles);
        set => regular = value;
    }

    public UIFont BoldFont
    {
        get => bold ??= UIFont.Load(engine, "Bold", BoldFontFiles);
        set => bold = value;
    }

    // ---- keyboard focus ----

    public IKeyboardFocus? Focused => focus;
    internal Node? FocusedNode => focusNode;

    public void SetFocus(IKeyboardFocus? target)
    {
        if (target == focus) return;
        var old = focus;
        focus = target;
        focusNode = (target as Component)?.Node;
        if (old is not null) engine.Guard(old.ToString() ?? "focus", old.OnBlur);
        if (target is not null) engine.Guard(target.ToString() ?? "focus", target.OnFocus);
    }

    // ---- frame ----

    void IEngineSystem.OnInput(GameEngine e)
    {
        router.Process(e);
        if (focus is Behaviour b && !b.IsActiveAndEnabled) SetFocus(null);
        if (focus is not null)
        {
            try { focus.OnKeyboard(e.Input, e.Time.UnscaledDeltaTime); }
            catch (Exception ex) { e.Logger.Exception(ex, focus + ".OnKeyboard"); }
        }
    }

    void IEngineSystem.OnLayout(GameEngine e)
    {
        EnsureOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.IsActiveAndEnabled && c.IsRoot) LayoutNode(c.Node, false);
        }
    }

    /// <summary>Lays out every canvas now (tests read rects right after changing them).</summary>
    public void LayoutNow() => ((IEngineSystem)this).OnLayout(engine);

    int layoutsRun; // layout controllers run so far: while it stands, the rects the walk ensured stand too

    // Depth first: a node's rect, its layout controllers, its children. A child whose parent was ensured
    // with no layout controller run since (only those change other rects) skips re-walking the chain above.
    void LayoutNode(Node n, bool parentFresh)
    {
        if (!n.ActiveInHierarchy) return;
        var rt = RectTransform.Of(n);
        if (rt is null) return;
        if (parentFresh) rt.EnsureUnderFreshParent();
        else rt.Ensure();
        int seen = layoutsRun;
        var controllers = rt.LayoutControllers();
        for (int i = 0; i < controllers.Length; i++)
            if (controllers[i] is Behaviour { IsActiveAndEnabled: true } b)
            {
                layoutsRun++;
                ((ILayoutController)b).DoLayout();
            }
        for (int i = 0; i < n.ChildCount; i++) LayoutNode(n.GetChild(i), layoutsRun == seen);
    }

    // ---- canvases ----

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        orderDirty = true;
    }

    internal void CanvasOrderChanged() => orderDirty = true;

    /// <summary>The canvases that draw as their own entry, back to front.</summary>
    public IReadOnlyList<Canvas> DrawOrder
    {
        get { EnsureOrder(); return order; }
    }

    void EnsureOrder()
    {
        if (!orderDirty && hierarchySeen == engine.HierarchyVersion) return;
        orderDirty = false;
        hierarchySeen = engine.HierarchyVersion;
        order.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].DrawsSeparately) order.Add(canvases[i]);
        order.Sort(CompareCanvas);
    }

    static readonly Comparison<Canvas> CompareCanvas = static (a, b) =>
    {
        int s = a.SortOrder.CompareTo(b.SortOrder);
        return s != 0 ? s : CompareHierarchy(a.Node, b.Node);
    };

    /// <summary>Depth-first order of two nodes: an ancestor comes before its descendants.</summary>
    internal static int CompareHierarchy(Node a, Node b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent is null && x.Scene != y.Scene) return x.Scene.IsPersistent ? 1 : -1;
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target at a canvas point, or null.</summary>
    public Graphic? Raycast(Vector2 p)
    {
        EnsureOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled || !AncestorsLetThrough(c.Node, p)) continue;
            var g = RaycastNode(c.Node, p, c);
            if (g is not null) return g;
        }
        return null;
    }

    static bool AncestorsLetThrough(Node n, Vector2 p)
    {
        for (var a = n.Parent; a is not null; a = a.Parent)
        {
            var rt = RectTransform.Of(a);
            if (rt is null) continue;
            if (rt.GroupHere is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return false;
            if (rt.MaskHere is { IsActiveAndEnabled: true } && !rt.Contains(p)) return false;
        }
        return true;
    }

    static Graphic? RaycastNode(Node n, Vector2 p, Canvas owner)
    {
        if (!n.ActiveInHierarchy) return null;
        var rt = RectTransform.Of(n);
        if (rt is null) return null;
        if (rt.CanvasHere is { } own && own != owner && own.IsActiveAndEnabled && own.DrawsSeparately) return null;
        if (rt.GroupHere is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        if (rt.MaskHere is { IsActiveAndEnabled: true } && !rt.Contains(p)) return null;
        for (int i = n.ChildCount - 1; i >= 0; i--)
        {
            var g = RaycastNode(n.GetChild(i), p, owner);
            if (g is not null) return g;
        }
        var gs = rt.Graphics;
        for (int i = gs.Count - 1; i >= 0; i--)
        {
            var g = gs[i];
            if (g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(p)) return g;
        }
        return null;
    }

    /// <summary>Moves on whenever a canvas group comes, goes, or changes what it lets through.</summary>
    internal int GroupsVersion;

    /// <summary>
    /// Is the node and every group above it interactable? Kept on the node's rect until the hierarchy or a
    /// group changes: every control asks it every frame for its tint.
    /// </summary>
    public static bool IsInteractable(Node n)
    {
        var rt = RectTransform.Of(n);
        if (rt is null) return WalkInteractable(n);
        var ui = n.Scene.Engine.UI;
        long stamp = ((long)n.Scene.Engine.HierarchyVersion << 32) | (uint)ui.GroupsVersion;
        if (rt.InteractableStamp == stamp) return rt.InteractableSeen;
        bool result = WalkInteractable(n);
        rt.InteractableSeen = result;
        rt.InteractableStamp = stamp;
        return result;
    }

    static bool WalkInteractable(Node n)
    {
        for (var a = n; a is not null; a = a.Parent)
        {
            var rt = RectTransform.Of(a);
            if (rt?.GroupHere is not { IsActiveAndEnabled: true } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    // ---- drawing ----

    sealed class UIRenderPass(UISystem ui) : IRenderPass
    {
        public int Order => RenderOrder;
        public void Render(GameEngine engine, IDrawContext ctx) => ui.Render(ctx);
    }

    internal void Render(IDrawContext ctx)
    {
        EnsureOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled) continue;
            float alpha = 1f;
            bool clipped = false;
            RectF clip = default;
            // A nested canvas keeps the alpha and clipping of what is above it.
            for (var a = c.Node.Parent; a is not null; a = a.Parent)
            {
                var rt = RectTransform.Of(a);
                if (rt is null) continue;
                if (rt.GroupHere is { IsActiveAndEnabled: true } g) alpha *= g.Alpha;
                if (rt.MaskHere is { IsActiveAndEnabled: true })
                {
                    clip = clipped ? clip.Intersect(rt.WorldRect) : rt.WorldRect;
                    clipped = true;
                }
            }
            if (alpha <= 0) continue;
            if (clipped) ctx.PushClip(clip);
            DrawNode(c.Node, ctx, alpha, c);
            if (clipped) ctx.PopClip();
        }
    }

    void DrawNode(Node n, IDrawContext ctx, float alpha, Canvas owner)
    {
        if (!n.ActiveInHierarchy) return;
        var rt = RectTransform.Of(n);
        if (rt is null) return;
        if (rt.CanvasHere is { } own && own != owner && own.IsActiveAndEnabled && own.DrawsSeparately) return;
        if (rt.GroupHere is { IsActiveAndEnabled: true } g)
        {
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (alpha <= 0) return;
        }
        var gs = rt.Graphics;
        for (int i = 0; i < gs.Count; i++)
        {
            var gr = gs[i];
            if (!gr.IsActiveAndEnabled) continue;
            try { gr.Draw(ctx, alpha); }
            catch (Exception ex) { engine.Logger.Exception(ex, gr + ".Draw"); }
        }
        bool mask = rt.MaskHere is { IsActiveAndEnabled: true };
        if (mask) ctx.PushClip(rt.WorldRect);
        for (int i = 0; i < n.ChildCount; i++) DrawNode(n.GetChild(i), ctx, alpha, owner);
        if (mask) ctx.PopClip();
    }
}
