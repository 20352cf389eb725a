/*
 * Stacks or grids a node's active children by writing their anchors, sizes and positions. Both
 * layout passes walk the children in hierarchy order, skip inactive ones and those without a
 * RectTransform, and pin the rest to the zero anchor so that positions count from one corner. The
 * linear groups share one pass and differ only in the axis they report; the grid derives row and
 * column from a running number. With FitContent set, the group itself is resized last, from what
 * the pass has placed.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

public enum ChildAlign { Start, Center, End }

/// <summary>Places the active children one after another (down, or across), before they are drawn.</summary>
public abstract class LinearLayoutGroup : Behaviour, ILayoutController
{
    public Thickness Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Where children sit across the axis.</summary>
    public ChildAlign CrossAlign { get; set; } = ChildAlign.Start;

    /// <summary>Stretch children across the axis to the group's inner size.</summary>
    public bool ControlCrossSize { get; set; } = true;

    /// <summary>Resize the group along its axis to fit its children.</summary>
    public bool FitContent { get; set; }

    protected abstract bool IsVertical { get; }

    public void DoLayout()
    {
        var self = Node.GetComponent<RectTransform>();
        if (self is null) return;
        var size = self.Size;
        bool v = IsVertical;
        float along = v ? Padding.Top : Padding.Left;
        float cross = v ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        int placed = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            var cs = rt.SizeDelta;
            if (ControlCrossSize) cs = v ? new Vector2(cross, cs.Y) : new Vector2(cs.X, cross);
            rt.SizeDelta = cs;
            // Counts placed children only, so spacing falls between them and not before the first:
            // top padding 10, spacing 5 and heights 100 and 50 give tops of 10 and 115.
            if (placed++ > 0) along += Spacing;
            // Zero while ControlCrossSize is on, so CrossAlign shows only with it off. A child
            // larger than the inner size makes this negative, and Center or End then push it past
            // the leading padding.
            float free = cross - (v ? cs.X : cs.Y);
            float c = (v ? Padding.Left : Padding.Top) + CrossAlign switch
            {
                ChildAlign.Center => free / 2,
                ChildAlign.End => free,
                _ => 0,
            };
            var topLeft = v ? new Vector2(c, along) : new Vector2(along, c);
            // The position is that of the pivot, so the corner is shifted by the pivot's share of
            // the size: left 10, width 200 and pivot 0.5 give 110.
            rt.AnchoredPosition = topLeft + rt.Pivot * cs;
            along += v ? cs.Y : cs.X;
        }
        if (FitContent)
        {
            along += v ? Padding.Bottom : Padding.Right;
            var want = v ? new Vector2(size.X, along) : new Vector2(along, size.Y);
            if (want != size) self.SetSize(want);
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places the active children in a grid of fixed cells, row by row.</summary>
public sealed class GridLayoutGroup : Behaviour, ILayoutController
{
    public Thickness Padding { get; set; }
    public Vector2 CellSize { get; set; } = new(200, 200);
    public Vector2 Spacing { get; set; }
    public int Columns { get; set; } = 2;
    public bool FitContent { get; set; }

    public void DoLayout()
    {
        var self = Node.GetComponent<RectTransform>();
        if (self is null) return;
        // Zero or negative Columns count as one, which keeps the divisions below valid.
        int cols = Math.Max(1, Columns);
        int n = 0;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) continue;
            // Skipped children use up no cell. With 3 columns, n = 4 lands in row 1, column 1.
            int row = n / cols, col = n % cols;
            n++;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = CellSize;
            var topLeft = new Vector2(Padding.Left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y));
            rt.AnchoredPosition = topLeft + rt.Pivot * CellSize;
        }
        if (FitContent)
        {
            // Rounds up, so 5 children in 2 columns need 3 rows; no children give 0 rows and a
            // height of padding alone. The width stays as it is.
            int rows = (n + cols - 1) / cols;
            float h = Padding.Vertical + (rows > 0 ? rows * CellSize.Y + (rows - 1) * Spacing.Y : 0);
            var size = self.Size;
            if (size.Y != h) self.SetSize(size.X, h);
        }
    }
}
