using System.Numerics;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.World;

/// <summary>One corner of a world quad, already projected: canvas position, texture coordinate, colour.</summary>
public struct WorldVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;

    public WorldVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}

/// <summary>
/// What the world pass draws through, in canvas units. The window's back-end batches these; quads that
/// share a texture go out in one draw call.
/// </summary>
public interface IWorldCanvas
{
    /// <summary>A quad with corners in order top-left, top-right, bottom-right, bottom-left; a null texture is plain colour.</summary>
    void Quad(string? texture, in WorldVertex a, in WorldVertex b, in WorldVertex c, in WorldVertex d);

    /// <summary>One line of text centred on <paramref name="center"/>, <paramref name="size"/> canvas units tall, with a drop shadow when its alpha is above 0.</summary>
    void Text(string text, Vector2 center, float size, Color color, Color shadow);

    /// <summary>Sends everything batched so far.</summary>
    void Flush();

    /// <summary>A picture that is about to be drawn (a drawable came on): a back-end may start loading it now.</summary>
    void Prepare(string texture) { }
}

/// <summary>Draws nothing; counts what it was asked, for headless runs and tests.</summary>
public sealed class NullWorldCanvas : IWorldCanvas
{
    public int Quads, Texts, Flushes;

    /// <summary>When set, each call adds a short line naming what was drawn (tests only: this allocates).</summary>
    public List<string>? Log;

    public void Quad(string? texture, in WorldVertex a, in WorldVertex b, in WorldVertex c, in WorldVertex d)
    {
        Quads++;
        Log?.Add("quad " + (texture ?? "-") + " " + a.Color.A.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Text(string text, Vector2 center, float size, Color color, Color shadow)
    {
        Texts++;
        Log?.Add("text " + text);
    }

    public void Flush() => Flushes++;
}
