using System.Numerics;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.World;

/// <summary>
/// A short fading trail behind a moving node (a bullet): the node's positions over the last
/// <see cref="Duration"/> seconds of scaled time, drawn as a strip that thins and fades towards its tail.
/// The positions are taken when the trail is drawn, so a frame that is not drawn (headless) costs nothing.
/// </summary>
public sealed class Trail : WorldDrawable
{
    const int Capacity = 32;
    readonly Vector3[] points = new Vector3[Capacity];
    readonly double[] times = new double[Capacity];
    int head, count;

    public float Duration { get; set; } = 0.12f;
    public float Width { get; set; } = 1.5f;

    /// <summary>Colour at the tail; the head uses <see cref="WorldDrawable.Color"/>.</summary>
    public Color TailColor { get; set; } = new(1, 1, 1, 0);

    public Trail() => SortingOrder = -1;

    /// <summary>Forgets the path (a pooled bullet fired again).</summary>
    public void Clear() => count = 0;

    protected internal override void OnEnable()
    {
        Clear();
        base.OnEnable();
    }

    // The newest point, once a drawn frame; older points than the trail lasts fall off the tail.
    void Sample()
    {
        double now = Time.Time;
        var p = Anchor;
        if (count > 0 && Vector3.DistanceSquared(points[(head - 1 + Capacity) % Capacity], p) < 1e-6f) times[(head - 1 + Capacity) % Capacity] = now;
        else
        {
            points[head] = p;
            times[head] = now;
            head = (head + 1) % Capacity;
            if (count < Capacity) count++;
        }
        // Drop the tail that is older than the trail lasts.
        while (count > 1 && now - times[(head - count + Capacity) % Capacity] > Duration) count--;
    }

    internal override float SortDepth(WorldCamera camera) => camera.WorldToScreen(Anchor).Z;

    internal override void Draw(WorldCamera camera, IWorldCanvas canvas)
    {
        Sample();
        if (count < 2) return;
        for (int i = 0; i < count - 1; i++)
        {
            // From the newest point backwards.
            int a = (head - 1 - i + 2 * Capacity) % Capacity;
            int b = (head - 2 - i + 2 * Capacity) % Capacity;
            float t0 = (float)i / (count - 1), t1 = (float)(i + 1) / (count - 1);
            Strip.Segment(camera, canvas, points[a], points[b], Width * (1 - t0), Width * (1 - t1),
                Color.Lerp(Color, TailColor, t0), Color.Lerp(Color, TailColor, t1));
        }
    }
}
