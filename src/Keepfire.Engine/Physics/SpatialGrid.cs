using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Keepfire.Engine.Physics;

/// <summary>
/// A hashed uniform grid over the ground plane, built from the colliders added since the last
/// <see cref="Clear"/> (counting sort over the buckets in use, no allocation once warm). A collider goes
/// into every cell its bounds touch; one wider than the grid's span limit a side is kept on a short list
/// that every query checks. Each entry holds a copy of its collider's bounds as they were at the build,
/// and the query marks are the grid's own, so a query reads contiguous arrays and touches a collider only
/// when its bounds overlap the box (the grid is built or kept only while those bounds stand).
/// When the colliders lie within a few thousand cells (a field), the cells are a dense table over that
/// area instead of hashed buckets: a query then reads a few neighbouring counters, not scattered ones.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 16f;
    const int Buckets = 2048; // power of two
    const int DenseCells = 4096; // an area up to this many cells is kept densely
    public const int DefaultMaxSpan = 24;

    // The cell size is a power of two, so this product is the quotient to the last bit.
    const float PerCell = 1f / CellSize;

    internal struct Entry
    {
        public float MinX, MaxX, MinZ, MaxZ;
        public int Item;
    }

    readonly int maxSpan;
    // Per bucket: its range of entries, and the next free entry while building. Only the buckets the
    // last build touched are non-empty, and only they are reset, so a build costs the colliders it holds,
    // not the size of the table.
    readonly int[] counts = new int[Buckets];
    readonly int[] starts = new int[Buckets];
    readonly int[] ends = new int[Buckets];
    readonly List<int> touched = new();
    readonly ColliderBuffer items = new();
    Entry[] entries = new Entry[256];
    Entry[] bounds = new Entry[64];   // each item's bounds at the build
    int[] large = new int[16];        // items on the list every query checks
    int largeCount;
    int[] itemMarks = new int[64];    // the query that last saw each item
    int mark;
    // Each item's cell range, from the counting pass to the filling pass (x0 = int.MinValue: a large one).
    (int X0, int X1, int Z0, int Z1)[] spans = new (int, int, int, int)[64];
    // The dense table: cell k of the area (row-major from dx0, dz0) holds entries cellStart[k] .. cellStart[k + 1].
    bool dense;
    int dx0, dz0, dWidth, dHeight;
    int[] cellStart = new int[1];

    /// <param name="maxSpan">Cells a side beyond which a collider goes on the list every query checks
    /// (a grid built once and asked often takes wide colliders into its cells).</param>
    public SpatialGrid(int maxSpan = DefaultMaxSpan) => this.maxSpan = maxSpan;

    public int Count => items.Count;

    public void Clear()
    {
        items.Clear();
        largeCount = 0;
    }

    public void Add(Collider c) => items.Add(c);

    static int Cell(float v)
    {
        float f = MathF.Floor(v * PerCell);
        return f < -1_000_000 ? -1_000_000 : f > 1_000_000 ? 1_000_000 : (int)f;
    }

    /// <summary>
    /// The cells of a box's edges, as <see cref="Cell"/> gives them one by one, in one go: every collider
    /// asks a grid each step, and four floors with their clamps were much of a question's cost.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Cells(float minX, float maxX, float minZ, float maxZ, out int x0, out int x1, out int z0, out int z1)
    {
        var f = Vector128.Floor(Vector128.Create(minX, maxX, minZ, maxZ) * PerCell);
        if (!Vector128.EqualsAll(f, f))
        {
            // A NaN edge: the figures Cell gives it.
            x0 = Cell(minX); x1 = Cell(maxX); z0 = Cell(minZ); z1 = Cell(maxZ);
            return;
        }
        var c = Vector128.ConvertToInt32(Vector128.Min(Vector128.Max(f, Vector128.Create(-1_000_000f)), Vector128.Create(1_000_000f)));
        x0 = c.GetElement(0); x1 = c.GetElement(1); z0 = c.GetElement(2); z1 = c.GetElement(3);
    }

    static int Hash(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & (Buckets - 1);

    public void Build()
    {
        for (int i = 0; i < touched.Count; i++)
        {
            int b = touched[i];
            counts[b] = 0;
            starts[b] = 0;
            ends[b] = 0;
        }
        touched.Clear();
        largeCount = 0;
        dense = false;
        int n = items.Count;
        if (spans.Length < n)
        {
            int size = Math.Max(n, spans.Length * 2);
            spans = new (int, int, int, int)[size];
            bounds = new Entry[size];
            itemMarks = new int[size];
        }
        else Array.Clear(itemMarks, 0, n);
        mark = 0;
        int ax0 = int.MaxValue, ax1 = int.MinValue, az0 = int.MaxValue, az1 = int.MinValue;
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            ref var b = ref bounds[i];
            b.MinX = c.MinX; b.MaxX = c.MaxX; b.MinZ = c.MinZ; b.MaxZ = c.MaxZ;
            b.Item = i;
            int x0 = Cell(b.MinX), x1 = Cell(b.MaxX), z0 = Cell(b.MinZ), z1 = Cell(b.MaxZ);
            if (x1 - x0 >= maxSpan || z1 - z0 >= maxSpan)
            {
                spans[i].X0 = int.MinValue;
                if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = i;
                continue;
            }
            spans[i] = (x0, x1, z0, z1);
            total += (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            if (x0 < ax0) ax0 = x0;
            if (x1 > ax1) ax1 = x1;
            if (z0 < az0) az0 = z0;
            if (z1 > az1) az1 = z1;
        }
        if (total == 0) return;
        if (entries.Length < total) entries = new Entry[Math.Max((int)total, entries.Length * 2)];
        var e = entries;
        long area = (long)(ax1 - ax0 + 1) * (az1 - az0 + 1);
        // Dense only while its table costs no more to build than the entries do: a few colliders far apart
        // would otherwise clear and sum thousands of empty cells each step.
        if (area <= DenseCells && area <= 8 * total + 256)
        {
            dense = true;
            dx0 = ax0; dz0 = az0;
            dWidth = ax1 - ax0 + 1;
            dHeight = az1 - az0 + 1;
            int cells = (int)area;
            if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
            var cs = cellStart;
            Array.Clear(cs, 0, cells + 1);
            for (int i = 0; i < n; i++)
            {
                var (x0, x1, z0, z1) = spans[i];
                if (x0 == int.MinValue) continue;
                for (int cz = z0 - dz0; cz <= z1 - dz0; cz++)
                    for (int cx = x0 - dx0; cx <= x1 - dx0; cx++) cs[cz * dWidth + cx + 1]++;
            }
            for (int k = 0; k < cells; k++) cs[k + 1] += cs[k];
            // Filled from each cell's end downwards in reverse item order, so each cell ends up in item
            // order and cellStart[k] is its start again when done.
            for (int k = 0; k < cells; k++) cs[k] = cs[k + 1];
            for (int i = n - 1; i >= 0; i--)
            {
                var (x0, x1, z0, z1) = spans[i];
                if (x0 == int.MinValue) continue;
                var b = bounds[i];
                for (int cz = z0 - dz0; cz <= z1 - dz0; cz++)
                    for (int cx = x0 - dx0; cx <= x1 - dx0; cx++) e[--cs[cz * dWidth + cx]] = b;
            }
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var (x0, x1, z0, z1) = spans[i];
            if (x0 == int.MinValue) continue;
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    int h = Hash(cx, cz);
                    if (counts[h]++ == 0) touched.Add(h);
                }
        }
        int at = 0;
        for (int i = 0; i < touched.Count; i++)
        {
            int b = touched[i];
            starts[b] = at;
            at += counts[b];
            ends[b] = at;
            counts[b] = starts[b]; // from here on: the next free slot of the bucket
        }
        for (int i = 0; i < n; i++)
        {
            var (x0, x1, z0, z1) = spans[i];
            if (x0 == int.MinValue) continue;
            var b = bounds[i];
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                    e[counts[Hash(cx, cz)]++] = b;
        }
    }

    /// <summary>Adds every collider whose bounds overlap the box to <paramref name="results"/>, each once.</summary>
    public void Query(float minX, float maxX, float minZ, float maxZ, ColliderBuffer results)
    {
        if (items.Count == 0) return;
        if (mark == int.MaxValue)
        {
            Array.Clear(itemMarks, 0, items.Count);
            mark = 0;
        }
        int m = ++mark;
        var marks = itemMarks;
        Cells(minX, maxX, minZ, maxZ, out int x0, out int x1, out int z0, out int z1);
        if (dense)
        {
            x0 = Math.Max(x0 - dx0, 0); x1 = Math.Min(x1 - dx0, dWidth - 1);
            z0 = Math.Max(z0 - dz0, 0); z1 = Math.Min(z1 - dz0, dHeight - 1);
            var cs = cellStart;
            for (int cz = z0; cz <= z1; cz++)
            {
                int row = cz * dWidth;
                for (int k = row + x0, last = row + x1; k <= last; k++)
                    for (int at = cs[k], end = cs[k + 1]; at < end; at++)
                        Take(in entries[at], m, marks, minX, maxX, minZ, maxZ, results);
            }
            for (int i = 0; i < largeCount; i++) Take(in bounds[large[i]], m, marks, minX, maxX, minZ, maxZ, results);
            return;
        }
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Buckets)
        {
            // A box wider than the table: every item is a candidate.
            for (int i = 0; i < items.Count; i++) Take(in bounds[i], m, marks, minX, maxX, minZ, maxZ, results);
            return;
        }
        var e = entries;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int h = Hash(cx, cz);
                for (int k = starts[h], end = ends[h]; k < end; k++)
                    Take(in e[k], m, marks, minX, maxX, minZ, maxZ, results);
            }
        for (int i = 0; i < largeCount; i++) Take(in bounds[large[i]], m, marks, minX, maxX, minZ, maxZ, results);
    }

    void Take(in Entry b, int m, int[] marks, float minX, float maxX, float minZ, float maxZ, ColliderBuffer results)
    {
        ref int seen = ref marks[b.Item];
        if (seen == m) return;
        seen = m;
        if (b.MaxX < minX || b.MinX > maxX || b.MaxZ < minZ || b.MinZ > maxZ) return;
        results.Add(items[b.Item]);
    }
}

/// <summary>A collider in an array of structs: storing it needs no check of the array's element type.</summary>
internal struct ColliderRef
{
    public Collider C;
}

/// <summary>A growable list of colliders for the step's scratch work, without a type check per store.</summary>
internal sealed class ColliderBuffer
{
    ColliderRef[] items = new ColliderRef[16];
    int count;

    public int Count => count;

    public Collider this[int index] => items[index].C;

    public void Add(Collider c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++].C = c;
    }

    public void Clear()
    {
        // Mostly a handful: a loop beats a call to clear the array.
        for (int i = 0; i < count; i++) items[i].C = null!;
        count = 0;
    }
}
