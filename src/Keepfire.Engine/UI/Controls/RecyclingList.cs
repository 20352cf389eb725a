using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

/// <summary>
/// A long list in a scroll view that keeps only the cell views that can be seen: fixed-size cells in one
/// or more columns, a pool of views made by <see cref="CreateCell"/> and rebound by <see cref="BindCell"/>
/// as they scroll in, and a smooth scroll to any index.
/// </summary>
public sealed class RecyclingList : Behaviour
{
    sealed class Cell(Node node, RectTransform rect)
    {
        public readonly Node Node = node;
        public readonly RectTransform Rect = rect;
        public int Index = -1;
    }

    readonly List<Cell> cells = new();
    int count;
    bool dirty = true;
    Vector2 offsetSeen = new(float.NaN);
    Vector2 viewSeen;

    public ScrollView Scroll { get; set; } = null!;

    /// <summary>Cell size; a width of 0 or less shares the content's width among the columns.</summary>
    public Vector2 CellSize { get; set; } = new(0, 120);
    public int Columns { get; set; } = 1;
    public Vector2 Spacing { get; set; }
    public Thickness Padding { get; set; }

    /// <summary>Makes one cell view under the content node.</summary>
    public Func<Node, Node>? CreateCell { get; set; }

    /// <summary>Shows item <c>index</c> in a cell view.</summary>
    public Action<Node, int>? BindCell { get; set; }

    public int Count
    {
        get => count;
        set { count = Math.Max(0, value); dirty = true; }
    }

    /// <summary>Cell views made so far (the pool's size).</summary>
    public int CellViewCount => cells.Count;

    /// <summary>Times a view was bound to an item.</summary>
    public int BindCount { get; private set; }

    /// <summary>Rebinds every visible cell (the items changed).</summary>
    public void RebindAll()
    {
        for (int i = 0; i < cells.Count; i++) cells[i].Index = -1;
        dirty = true;
        UpdateCells();
    }

    /// <summary>The view showing item <paramref name="index"/>, or null when it is not in view.</summary>
    public Node? ViewFor(int index)
    {
        for (int i = 0; i < cells.Count; i++) if (cells[i].Index == index) return cells[i].Node;
        return null;
    }

    float PitchY => CellSize.Y + Spacing.Y;

    float CellWidth()
    {
        if (CellSize.X > 0) return CellSize.X;
        float w = Scroll.Viewport.Size.X - Padding.Horizontal - Spacing.X * (Columns - 1);
        return Math.Max(1, w / Math.Max(1, Columns));
    }

    public float ContentHeight
    {
        get
        {
            int rows = (count + Columns - 1) / Math.Max(1, Columns);
            return Padding.Vertical + (rows > 0 ? rows * CellSize.Y + (rows - 1) * Spacing.Y : 0);
        }
    }

    /// <summary>Offset that brings item <paramref name="index"/>'s row to the top (as far as the list allows).</summary>
    public float OffsetOf(int index)
    {
        int row = Math.Clamp(index, 0, Math.Max(0, count - 1)) / Math.Max(1, Columns);
        return Math.Min(Padding.Top + row * PitchY, Math.Max(0, ContentHeight - Scroll.Viewport.Size.Y));
    }

    /// <summary>Scrolls so item <paramref name="index"/> is in view, at the top where the list is long enough.</summary>
    public void ScrollToIndex(int index, float duration = 0.3f)
    {
        UpdateCells();
        Scroll.ScrollTo(new Vector2(Scroll.Offset.X, OffsetOf(index)), duration);
    }

    protected internal override void Start()
    {
        Scroll.OnValueChanged.AddListener(_ => UpdateCells());
        UpdateCells();
    }

    protected internal override void LateUpdate()
    {
        if (dirty || Scroll.Offset != offsetSeen || Scroll.Viewport.Size != viewSeen) UpdateCells();
    }

    public void UpdateCells()
    {
        if (Scroll is null || CreateCell is null) return;
        var content = Scroll.Content;
        float h = ContentHeight;
        if (content.SizeDelta.Y != h)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, h);
            // A shorter list puts the view back inside it at once, not with a long spring.
            var max = Scroll.MaxOffset;
            if (!Scroll.IsDragging && Scroll.Offset.Y > max.Y) Scroll.Offset = new Vector2(Scroll.Offset.X, max.Y);
        }
        dirty = false;
        offsetSeen = Scroll.Offset;
        viewSeen = Scroll.Viewport.Size;

        int cols = Math.Max(1, Columns);
        float top = offsetSeen.Y - Padding.Top, bottom = top + viewSeen.Y;
        int firstRow = Math.Max(0, (int)MathF.Floor(top / PitchY));
        int lastRow = (int)MathF.Floor(Math.Max(0, bottom - 0.001f) / PitchY);
        int first = firstRow * cols;
        int last = Math.Min(count - 1, lastRow * cols + cols - 1);

        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Index >= 0 && (cells[i].Index < first || cells[i].Index > last)) cells[i].Index = -1;

        float cw = CellWidth();
        for (int index = first; index <= last; index++)
        {
            Cell? cell = null;
            for (int i = 0; i < cells.Count; i++) if (cells[i].Index == index) { cell = cells[i]; break; }
            if (cell is not null) { Place(cell, index, cw); continue; }
            for (int i = 0; i < cells.Count; i++) if (cells[i].Index < 0) { cell = cells[i]; break; }
            if (cell is null)
            {
                var node = CreateCell(content.Node);
                var rt = node.GetComponent<RectTransform>() ?? node.AddComponent(new RectTransform());
                cell = new Cell(node, rt);
                cells.Add(cell);
            }
            cell.Index = index;
            if (!cell.Node.ActiveSelf) cell.Node.SetActive(true);
            Place(cell, index, cw);
            BindCount++;
            var bind = BindCell;
            if (bind is not null)
            {
                try { bind(cell.Node, index); }
                catch (Exception ex) { Engine.Logger.Exception(ex, this + ".BindCell"); }
            }
        }
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].Index < 0 && cells[i].Node.ActiveSelf) cells[i].Node.SetActive(false);
    }

    void Place(Cell cell, int index, float cw)
    {
        int cols = Math.Max(1, Columns);
        int row = index / cols, col = index % cols;
        var rt = cell.Rect;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        var size = new Vector2(cw, CellSize.Y);
        rt.SizeDelta = size;
        var topLeft = new Vector2(Padding.Left + col * (cw + Spacing.X), Padding.Top + row * PitchY);
        rt.AnchoredPosition = topLeft + rt.Pivot * size;
    }
}
