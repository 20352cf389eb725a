using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>The hint art the kit lacks, drawn for each hint dialog: a pointing hand (a white glove, dark outline) and a glowing ring.</summary>
public static class ToturialArt
{
    public const int HandWidth = 120, HandHeight = 160;

    /// <summary>Where the fingertip is in the hand's picture, as a share of its size (top centre-left).</summary>
    public const float TipX = 0.36f, TipY = 0.02f;

    // Distance from a point to a capsule from (ax, ay) to (bx, by) of radius r (negative inside).
    static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    static float HandDistance(float x, float y)
    {
        float d = Capsule(x, y, 43, 14, 43, 84, 13);                   // the pointing finger
        d = Math.Min(d, Capsule(x, y, 66, 62, 66, 92, 12));            // folded fingers
        d = Math.Min(d, Capsule(x, y, 86, 68, 86, 96, 11));
        d = Math.Min(d, Capsule(x, y, 103, 76, 103, 100, 10));
        d = Math.Min(d, Capsule(x, y, 24, 104, 12, 78, 11));           // the thumb
        d = Math.Min(d, Capsule(x, y, 36, 110, 100, 110, 26));         // the palm
        d = Math.Min(d, Capsule(x, y, 50, 140, 90, 140, 16));          // the wrist
        return d;
    }

    public static Sprite Hand() => new Sprite(Texture.Deferred("toturial-hand", HandWidth, HandHeight, () =>
    {
        var px = new byte[HandWidth * HandHeight * 4];
        for (int y = 0; y < HandHeight; y++)
            for (int x = 0; x < HandWidth; x++)
            {
                float d = HandDistance(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - d, 0, 1);
                float fill = Math.Clamp(-3.5f - d, 0, 1);
                int i = (y * HandWidth + x) * 4;
                // The inside is white, the outline a warm dark brown.
                px[i] = B(0.25f + 0.75f * fill);
                px[i + 1] = B(0.17f + 0.81f * fill);
                px[i + 2] = B(0.12f + 0.82f * fill);
                px[i + 3] = B(cover);
            }
        return px;
    }), name: "ToturialHand");

    /// <summary>A rounded frame with a soft glow, nine-sliced so it rings a cell or a wide button alike.</summary>
    public static Sprite Ring() => new(Texture.Deferred("toturial-ring", RingSize, RingSize, () =>
    {
        var px = new byte[RingSize * RingSize * 4];
        const float radius = 30, edge = 8, inset = 12;
        for (int y = 0; y < RingSize; y++)
            for (int x = 0; x < RingSize; x++)
            {
                // Distance to the rounded rectangle's outline, inset from the picture's border.
                float cx = Math.Clamp(x + 0.5f, inset + radius, RingSize - inset - radius), cy = Math.Clamp(y + 0.5f, inset + radius, RingSize - inset - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
                float band = Math.Clamp(edge / 2 + 0.5f - Math.Abs(d), 0, 1);
                float glow = Math.Clamp(1 - Math.Abs(d) / inset, 0, 1) * 0.4f;
                int i = (y * RingSize + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = B(Math.Max(band, glow));
            }
        return px;
    }), border: new Thickness(RingSize / 2 - 1), name: "ToturialRing");

    const int RingSize = 100;

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
