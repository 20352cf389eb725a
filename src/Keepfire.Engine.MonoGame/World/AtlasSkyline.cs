namespace Keepfire.Engine.MonoGame.World;

/// <summary>
/// The free space of a square atlas as a skyline: each picture goes in at the lowest place it fits,
/// leftmost first. Pictures arrive one by one as they are first drawn, so there is no sorting to lean on;
/// the lowest-place rule keeps a tall strip from opening a shelf that wastes the rest of a row.
/// </summary>
public sealed class AtlasSkyline
{
    // Left to right, covering [0, Size): from X, Width wide, used up to Y.
    readonly List<(int X, int Width, int Y)> nodes = new();

    public AtlasSkyline(int size)
    {
        Size = size;
        nodes.Add((0, size, 0));
    }

    public int Size { get; private set; }

    /// <summary>Widens and heightens the space to <paramref name="size"/>; what is placed stays where it is.</summary>
    public void Grow(int size)
    {
        if (size <= Size) return;
        nodes.Add((Size, size - Size, 0));
        Size = size;
        Merge();
    }

    /// <summary>The top-left corner for a w × h picture, taken; false when it does not fit.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        int best = -1;
        x = y = 0;
        int bestY = int.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            int left = nodes[i].X;
            if (left + w > Size) break;
            int top = 0, covered = 0;
            for (int j = i; covered < w; j++)
            {
                top = Math.Max(top, nodes[j].Y);
                covered += nodes[j].Width;
            }
            if (top + h <= Size && top < bestY)
            {
                best = i;
                bestY = top;
                x = left;
            }
        }
        if (best < 0) return false;
        y = bestY;
        nodes.Insert(best, (x, w, y + h));
        int end = x + w;
        for (int j = best + 1; j < nodes.Count;)
        {
            var n = nodes[j];
            if (n.X >= end) break;
            int under = end - n.X;
            if (under >= n.Width)
            {
                nodes.RemoveAt(j);
                continue;
            }
            nodes[j] = (n.X + under, n.Width - under, n.Y);
            break;
        }
        Merge();
        return true;
    }

    void Merge()
    {
        for (int i = 0; i + 1 < nodes.Count;)
        {
            if (nodes[i].Y == nodes[i + 1].Y)
            {
                nodes[i] = (nodes[i].X, nodes[i].Width + nodes[i + 1].Width, nodes[i].Y);
                nodes.RemoveAt(i + 1);
            }
            else i++;
        }
    }
}
