using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.UI;

/// <summary>
/// The rectangle of a UI node, in canvas units with y growing downwards: anchors (0,0 the parent's
/// top-left corner, 1,1 its bottom-right), a pivot inside the rect, the pivot's offset from the anchors,
/// and the size beyond the anchors' span. The node's local position is written from these, so its scale
/// and rotation (and tweens of them) still apply; a tween that moves the node's local position moves the
/// anchored position with it. The rect is computed on demand and kept until its inputs change.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    bool dirty = true;

    // What the cached rect was computed from.
    RectTransform? parentSeen;
    Node? parentNodeSeen;
    int parentStampSeen = -1;
    Vector2 rootSizeSeen;
    Vector2 writtenLocal;

    Vector2 size;

    /// <summary>Bumped when this rect's size or pivot changes; children compare it with the one they saw.</summary>
    internal int Stamp;

    internal Canvas? CanvasHere;
    internal CanvasGroup? GroupHere;
    internal RectMask? MaskHere;
    // UISystem.IsInteractable's answer for the node, and the hierarchy and groups it was taken at.
    internal long InteractableStamp = -1;
    internal bool InteractableSeen;
    internal readonly List<Graphic> Graphics = new(1);

    /// <summary>
    /// The node's rect transform, as <c>GetComponent</c> finds it, kept on the node until its components
    /// change (a generic lookup per node was much of the UI's walks). A destroyed one is looked up again.
    /// </summary>
    internal static RectTransform? Of(Node n)
    {
        if (n.RectCacheVersion == n.ComponentsVersion)
        {
            var kept = (RectTransform?)n.RectCache;
            if (kept is null || !kept.IsDestroyed) return kept;
        }
        var rt = n.GetComponent<RectTransform>();
        n.RectCache = rt;
        n.RectCacheVersion = n.ComponentsVersion;
        return rt;
    }

    Component[] controllers = Array.Empty<Component>();
    int controllersVersion = -1;

    /// <summary>The node's layout controllers in component order, kept until the node gains or loses a component.</summary>
    internal Component[] LayoutControllers()
    {
        var node = Node;
        if (controllersVersion == node.ComponentsVersion) return controllers;
        controllersVersion = node.ComponentsVersion;
        var list = node.Components;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] is ILayoutController) n++;
        var found = n == 0 ? Array.Empty<Component>() : new Component[n];
        n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] is ILayoutController) found[n++] = list[i];
        controllers = found;
        return controllers;
    }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; dirty = true; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; dirty = true; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; dirty = true; } } }

    public Vector2 AnchoredPosition
    {
        get { Ensure(); return anchoredPosition; }
        set { Ensure(); if (anchoredPosition != value) { anchoredPosition = value; dirty = true; } }
    }

    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; dirty = true; } } }

    /// <summary>Computed size in canvas units (before the node's scale).</summary>
    public Vector2 Size { get { Ensure(); return size; } }

    /// <summary>The rect in the node's own space: the pivot is at the origin.</summary>
    public RectF LocalRect
    {
        get
        {
            Ensure();
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets a fixed size, keeping the anchors (the part of the size the anchors do not give).</summary>
    public void SetSize(Vector2 value)
    {
        var span = ParentSize() * (anchorMax - anchorMin);
        SizeDelta = value - span;
    }

    public void SetSize(float w, float h) => SetSize(new Vector2(w, h));

    /// <summary>Stretches over the parent with insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), with a fixed size and offset.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchorAndPivot;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    public void Place(float ax, float ay, float x, float y, float w, float h) =>
        Place(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h));

    public RectTransform? ParentRect
    {
        get
        {
            var p = Node.Parent;
            if (p != parentNodeSeen)
            {
                parentNodeSeen = p;
                parentSeen = p?.GetComponent<RectTransform>();
                dirty = true;
            }
            return parentSeen;
        }
    }

    Vector2 ParentSize()
    {
        var p = ParentRect;
        return p is not null ? p.Size : RootSize();
    }

    Vector2 RootSize()
    {
        var ui = Node.Scene.Engine.UI;
        return ui.CanvasSize;
    }

    /// <summary>Marks the rect for recomputation (a layout group moved it, say).</summary>
    public void SetDirty() => dirty = true;

    /// <summary>Brings the rect and the node's local position up to date with the anchors and the parent.</summary>
    public void Ensure()
    {
        var p = ParentRect;
        p?.Ensure();
        EnsureSelf(p);
    }

    /// <summary>
    /// <see cref="Ensure"/> when the parent's rect is known to be up to date (the layout walk has just
    /// brought it there and nothing has run since that could move it): the chain above is not walked again.
    /// </summary>
    internal void EnsureUnderFreshParent() => EnsureSelf(ParentRect);

    void EnsureSelf(RectTransform? p)
    {
        if (!IsAttached) return;
        var local = Node.LocalPosition;
        // Someone moved the node itself (a tween): take it as a new anchored position.
        if (hasWritten && (local.X != writtenLocal.X || local.Y != writtenLocal.Y))
        {
            anchoredPosition += new Vector2(local.X - writtenLocal.X, local.Y - writtenLocal.Y);
            writtenLocal = new Vector2(local.X, local.Y);
        }
        if (!dirty && pivotSeen == pivot && (p is null ? RootSize() == rootSizeSeen : p.Stamp == parentStampSeen))
            return;

        Vector2 pSize, pMin;
        if (p is not null)
        {
            pSize = p.size;
            pMin = -p.pivot * p.size;
            parentStampSeen = p.Stamp;
        }
        else
        {
            pSize = RootSize();
            pMin = Vector2.Zero;
            rootSizeSeen = pSize;
        }
        var aMin = pMin + anchorMin * pSize;
        var aMax = pMin + anchorMax * pSize;
        var newSize = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        var pos = reference + anchoredPosition;
        if (newSize != size)
        {
            size = newSize;
            Stamp++;
        }
        // A pivot change moves the children's reference point too.
        if (pivotSeen != pivot) { pivotSeen = pivot; Stamp++; }
        dirty = false;
        writtenLocal = pos;
        hasWritten = true;
        if (local.X != pos.X || local.Y != pos.Y) Node.LocalPosition = new Vector3(pos.X, pos.Y, local.Z);
    }

    Vector2 pivotSeen = new(0.5f, 0.5f);
    bool hasWritten;

    /// <summary>The rect in canvas space (the bounds of its corners when rotated).</summary>
    public RectF WorldRect
    {
        get
        {
            var r = LocalRect;
            var m = Node.WorldMatrix;
            var a = Vector2.Transform(new Vector2(r.Left, r.Top), m);
            if (m.M12 == 0 && m.M21 == 0)
            {
                var b = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
                return FromCorners(a, b);
            }
            var c = Vector2.Transform(new Vector2(r.Right, r.Top), m);
            var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
            var e = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
            float minX = Math.Min(Math.Min(a.X, c.X), Math.Min(d.X, e.X)), maxX = Math.Max(Math.Max(a.X, c.X), Math.Max(d.X, e.X));
            float minY = Math.Min(Math.Min(a.Y, c.Y), Math.Min(d.Y, e.Y)), maxY = Math.Max(Math.Max(a.Y, c.Y), Math.Max(d.Y, e.Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    static RectF FromCorners(Vector2 a, Vector2 b) =>
        new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));

    /// <summary>Is a canvas point inside the rect (rotation and scale included)?</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var r = LocalRect;
        var m = Node.WorldMatrix;
        if (m.M12 == 0 && m.M21 == 0 && m.M11 != 0 && m.M22 != 0)
        {
            float lx = (canvasPoint.X - m.M41) / m.M11, ly = (canvasPoint.Y - m.M42) / m.M22;
            return r.Contains(lx, ly);
        }
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var l = Vector2.Transform(canvasPoint, inv);
        return r.Contains(l);
    }

    /// <summary>A canvas point in this rect's local space (pivot at the origin).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Matrix4x4.Invert(Node.WorldMatrix, out var inv);
        return Vector2.Transform(canvasPoint, inv);
    }

    /// <summary>Adds a child UI node with a rect transform.</summary>
    public static RectTransform Create(string name, Node? parent)
    {
        var n = new Node(name, parent);
        return n.AddComponent(new RectTransform());
    }

    internal override void Created()
    {
        dirty = true;
        Node.Scene.Engine.HierarchyVersion++;
    }
}
