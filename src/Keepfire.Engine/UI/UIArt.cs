using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

/// <summary>
/// Plain shapes drawn in code for panels and controls (white, to be tinted): a rounded rect for
/// nine-slicing, a disc, a ring with a notch (shows turning). Anti-aliased by coverage at the edge.
/// </summary>
public static class UIArt
{
    [ThreadStatic] static Dictionary<string, Sprite>? cache;

    static Sprite Cached(string key, Func<Sprite> make)
    {
        cache ??= new Dictionary<string, Sprite>();
        if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
        return s;
    }

    /// <summary>A rounded rectangle whose corners are the nine-slice border.</summary>
    public static Sprite RoundedRect(int radius = 24) => Cached("rr" + radius, () =>
    {
        int size = radius * 2 + 4;
        var tex = Shape("rounded-" + radius, size, size, (x, y) =>
        {
            float cx = Math.Clamp(x, radius, size - radius), cy = Math.Clamp(y, radius, size - radius);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return Math.Clamp(radius - d + 0.5f, 0, 1);
        });
        return new Sprite(tex, border: new Thickness(radius + 1), name: "RoundedRect" + radius);
    });

    /// <summary>A rounded outline of <paramref name="width"/> for frames and focus rings.</summary>
    public static Sprite RoundedFrame(int radius = 24, int width = 4) => Cached("rf" + radius + "_" + width, () =>
    {
        int size = radius * 2 + 4;
        var tex = Shape("frame-" + radius, size, size, (x, y) =>
        {
            float cx = Math.Clamp(x, radius, size - radius), cy = Math.Clamp(y, radius, size - radius);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            float outer = Math.Clamp(radius - d + 0.5f, 0, 1), inner = Math.Clamp(radius - width - d + 0.5f, 0, 1);
            return outer - inner;
        });
        return new Sprite(tex, border: new Thickness(radius + 1), name: "RoundedFrame" + radius);
    });

    public static Sprite Disc(int diameter = 96) => Cached("disc" + diameter, () =>
    {
        float r = diameter / 2f;
        var tex = Shape("disc-" + diameter, diameter, diameter, (x, y) =>
            Math.Clamp(r - MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) + 0.5f, 0, 1));
        return new Sprite(tex, name: "Disc" + diameter);
    });

    /// <summary>A ring with a gap and a dot, so turning is visible (loading spinners, wheels).</summary>
    public static Sprite Spinner(int diameter = 128) => Cached("spin" + diameter, () =>
    {
        float r = diameter / 2f, w = diameter * 0.12f;
        var tex = Shape("spinner-" + diameter, diameter, diameter, (x, y) =>
        {
            float dx = x - r, dy = y - r, d = MathF.Sqrt(dx * dx + dy * dy);
            float ring = Math.Clamp(w / 2 - MathF.Abs(d - (r - w)) + 0.5f, 0, 1);
            float angle = MathF.Atan2(dx, -dy) * 180 / MathF.PI;
            if (angle < 0) angle += 360;
            // The ring fades round the turn, like a comet's tail.
            return ring * (0.15f + 0.85f * angle / 360f);
        });
        return new Sprite(tex, name: "Spinner" + diameter);
    });

    /// <summary>A tick mark for toggles.</summary>
    public static Sprite Tick(int size = 64) => Cached("tick" + size, () =>
    {
        var a = new System.Numerics.Vector2(size * 0.2f, size * 0.52f);
        var b = new System.Numerics.Vector2(size * 0.42f, size * 0.74f);
        var c = new System.Numerics.Vector2(size * 0.8f, size * 0.28f);
        float w = size * 0.075f;
        var tex = Shape("tick-" + size, size, size, (x, y) =>
        {
            var p = new System.Numerics.Vector2(x, y);
            float d = Math.Min(Segment(p, a, b), Segment(p, b, c));
            return Math.Clamp(w - d + 0.5f, 0, 1);
        });
        return new Sprite(tex, name: "Tick" + size);
    });

    static float Segment(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return System.Numerics.Vector2.Distance(p, a + ab * t);
    }

    // Drawn when first shown, not when a screen that may never be shown is built.
    static Texture Shape(string name, int w, int h, Func<float, float, float> coverage) => Texture.Deferred(name, w, h, () =>
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = Texture.ToByte(coverage(x + 0.5f, y + 0.5f));
            }
        return px;
    });
}
