/*
 * Builds the scroll views that the UI tests share. Create makes the root box, the masked viewport
 * and the content and ties them together with a ScrollView; VerticalList then gives the content a
 * fixed height, while List puts a RecyclingList on the same node and leaves the content's size to
 * it.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

/// <summary>A scroll view of 600 × 800 at (0, 0) with a masked viewport.</summary>
public static class ScrollFixture
{
    public static ScrollView Create(UIFixture ui, out RectTransform content)
    {
        var root = UIFixture.Box("Scroll", ui.Canvas.Node, 0, 0, 600, 800, new Color(0.2f, 0.2f, 0.2f));
        var viewport = RectTransform.Create("Viewport", root.Node);
        viewport.Stretch();
        viewport.Node.AddComponent(new RectMask());
        content = RectTransform.Create("Content", viewport.Node);
        var scroll = root.Node.AddComponent(new ScrollView { Viewport = viewport, Content = content });
        return scroll;
    }

    public static ScrollView VerticalList(UIFixture ui, int rows, out RectTransform content)
    {
        var scroll = Create(ui, out content);
        // Rows here are only a height of 120 each; no row nodes are created.
        content.SizeDelta = new Vector2(0, rows * 120);
        return scroll;
    }

    public static RecyclingList List(UIFixture ui, int count, List<(Node View, int Index)> binds, int columns = 1)
    {
        var scroll = Create(ui, out _);
        // With one column, a cell width of 0 makes the cells as wide as the viewport.
        var list = scroll.Node.AddComponent(new RecyclingList
        {
            Scroll = scroll,
            CellSize = new Vector2(0, 100),
            Columns = columns,
            CreateCell = parent =>
            {
                // The 10 by 10 size is provisional, as the list sizes the cell when it lays it
                // out.
                var img = UIFixture.Box("Cell", parent, 0, 0, 10, 10);
                img.Node.AddComponent(new UIText { Text = "" });
                return img.Node;
            },
            BindCell = (view, index) =>
            {
                view.GetComponent<UIText>()!.Text = "Row " + index;
                binds.Add((view, index));
            },
        });
        // Set last, when the scroll view and both callbacks are already in place.
        list.Count = count;
        return list;
    }
}
