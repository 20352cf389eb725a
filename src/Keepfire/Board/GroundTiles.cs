using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.World;

namespace Keepfire.Board;

/// <summary>Tiled ground for the code-built fields (career, battle, secret).</summary>
public static class GroundTiles
{
    /// <summary>
    /// One quad per tile over <paramref name="size"/> around <paramref name="center"/>: the world pass stretches a
    /// picture over its quad, it does not repeat it. Tiles overlap by a hair so no seam shows.
    /// </summary>
    public static void Lay(Node parent, string name, Vector3 center, Vector2 size, float tile, string texture, int order)
    {
        var n = new Node(name, parent) { Position = center };
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / tile)), nz = Math.Max(1, (int)MathF.Ceiling(size.Y / tile));
        float w = size.X / nx, d = size.Y / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                n.AddComponent(new GroundQuad
                {
                    Texture = texture, Size = new Vector2(w + 0.05f, d + 0.05f), SortingOrder = order,
                    Offset = new Vector3(-size.X / 2 + w * (i + 0.5f), 0, -size.Y / 2 + d * (j + 0.5f)),
                });
    }
}
