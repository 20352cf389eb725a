using System.Runtime.CompilerServices;

namespace Keepfire.Engine.Physics;

/// <summary>What a grid query hands each collider whose bounds overlap the box (a struct, so the call inlines).</summary>
internal interface IColliderVisitor
{
    void Visit(Collider c);
}

/// <summary>
/// The triggers in a dense grid over the area they cover, built when a trigger comes, goes or moves and
/// asked by every collider each step. Most of those questions come from far from any trigger (bullets in
/// the middle of the field): a box outside the area, or over empty cells, costs a few compares and reads.
/// Entries carry the bounds the triggers had at the build, which the world keeps the grid for. A query
/// visits in cell order, not in the order the triggers were added.
/// </summary>
internal sealed class TriggerGrid
{
    const float PerCell = 1f / SpatialGrid.CellSize;
    const int MaxCells = 1 << 16; // beyond this the triggers are checked one by one

    readonly ColliderBuffer items = new();
    SpatialGrid.Entry[] bounds = new SpatialGrid.Entry[16]; // each item's bounds at the build
    SpatialGrid.Entry[] entries = new SpatialGrid.Entry[64]; // by cell
    int[] cellStart = new int[1];  // cell k's entries are cellStart[k] .. cellStart[k + 1]
    int[] cursor = new int[1];
    int[] itemMarks = new int[16];
    int mark;
    int x0, z0, width, height;     // the dense area in cells; width 0: none
    bool linear;                   // too wide an area: every query checks every item

    public int Count => items.Count;

    public void Clear() => items.Clear();

    public void Add(Collider c) => items.Add(c);

    static int Cell(float v)
    {
        float f = MathF.Floor(v * PerCell);
        return f < -1_000_000 ? -1_000_000 : f > 1_000_000 ? 1_000_000 : (int)f;
    }

    public void Build()
    {
        int n = items.Count;
        if (bounds.Length < n)
        {
            int size = Math.Max(n, bounds.Length * 2);
            bounds = new SpatialGrid.Entry[size];
            itemMarks = new int[size];
        }
        else Array.Clear(itemMarks, 0, n);
        mark = 0;
        width = height = 0;
        linear = false;
        if (n == 0) return;
        int ax0 = int.MaxValue, ax1 = int.MinValue, az0 = int.MaxValue, az1 = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            ref var b = ref bounds[i];
            b.MinX = c.MinX; b.MaxX = c.MaxX; b.MinZ = c.MinZ; b.MaxZ = c.MaxZ;
            b.Item = i;
            ax0 = Math.Min(ax0, Cell(b.MinX)); ax1 = Math.Max(ax1, Cell(b.MaxX));
            az0 = Math.Min(az0, Cell(b.MinZ)); az1 = Math.Max(az1, Cell(b.MaxZ));
        }
        long cells = (long)(ax1 - ax0 + 1) * (az1 - az0 + 1);
        if (cells > MaxCells)
        {
            linear = true;
            return;
        }
        x0 = ax0; z0 = az0;
        width = ax1 - ax0 + 1;
        height = az1 - az0 + 1;
        int total = (int)cells;
        if (cellStart.Length < total + 1)
        {
            cellStart = new int[total + 1];
            cursor = new int[total + 1];
        }
        else Array.Clear(cellStart, 0, total + 1);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            ref var b = ref bounds[i];
            int cx0 = Cell(b.MinX) - x0, cx1 = Cell(b.MaxX) - x0, cz0 = Cell(b.MinZ) - z0, cz1 = Cell(b.MaxZ) - z0;
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++) cellStart[cz * width + cx + 1]++;
            count += (cx1 - cx0 + 1) * (cz1 - cz0 + 1);
        }
        for (int k = 0; k < total; k++) cellStart[k + 1] += cellStart[k];
        Array.Copy(cellStart, cursor, total);
        if (entries.Length < count) entries = new SpatialGrid.Entry[Math.Max(count, entries.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var b = bounds[i];
            int cx0 = Cell(b.MinX) - x0, cx1 = Cell(b.MaxX) - x0, cz0 = Cell(b.MinZ) - z0, cz1 = Cell(b.MaxZ) - z0;
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++) entries[cursor[cz * width + cx]++] = b;
        }
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> every trigger whose bounds overlap the box, each once. Inlined into
    /// the step's two callers: most questions fall in one empty cell, and a call cost as much as the answer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Query<TVisitor>(float minX, float maxX, float minZ, float maxZ, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        if (linear)
        {
            QueryOneByOne(minX, maxX, minZ, maxZ, ref visitor);
            return;
        }
        if (width == 0) return;
        SpatialGrid.Cells(minX, maxX, minZ, maxZ, out int qx0, out int qx1, out int qz0, out int qz1);
        qx0 -= x0; qx1 -= x0; qz0 -= z0; qz1 -= z0;
        if (qx1 < 0 || qz1 < 0 || qx0 >= width || qz0 >= height) return;
        if (qx0 < 0) qx0 = 0;
        if (qz0 < 0) qz0 = 0;
        if (qx1 >= width) qx1 = width - 1;
        if (qz1 >= height) qz1 = height - 1;
        if (qx0 == qx1 && qz0 == qz1)
        {
            var starts = cellStart;
            // One cell (most of the questions): each trigger is in it once.
            int k = qz0 * width + qx0;
            for (int e = starts[k], end = starts[k + 1]; e < end; e++)
            {
                ref var b = ref entries[e];
                if (b.MaxX < minX || b.MinX > maxX || b.MaxZ < minZ || b.MinZ > maxZ) continue;
                visitor.Visit(items[b.Item]);
            }
            return;
        }
        QueryCells(minX, maxX, minZ, maxZ, qx0, qx1, qz0, qz1, ref visitor);
    }

    void QueryOneByOne<TVisitor>(float minX, float maxX, float minZ, float maxZ, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        for (int i = 0; i < items.Count; i++)
        {
            ref var b = ref bounds[i];
            if (b.MaxX < minX || b.MinX > maxX || b.MaxZ < minZ || b.MinZ > maxZ) continue;
            visitor.Visit(items[i]);
        }
    }

    // A box over several cells: a trigger in more than one of them is handed over once.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void QueryCells<TVisitor>(float minX, float maxX, float minZ, float maxZ, int qx0, int qx1, int qz0, int qz1, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        var starts = cellStart;
        if (mark == int.MaxValue)
        {
            Array.Clear(itemMarks, 0, items.Count);
            mark = 0;
        }
        int m = ++mark;
        var marks = itemMarks;
        for (int cz = qz0; cz <= qz1; cz++)
        {
            int row = cz * width;
            for (int k = row + qx0, last = row + qx1; k <= last; k++)
            {
                for (int e = starts[k], end = starts[k + 1]; e < end; e++)
                {
                    ref var b = ref entries[e];
                    ref int seen = ref marks[b.Item];
                    if (seen == m) continue;
                    seen = m;
                    if (b.MaxX < minX || b.MinX > maxX || b.MaxZ < minZ || b.MinZ > maxZ) continue;
                    visitor.Visit(items[b.Item]);
                }
            }
        }
    }
}
