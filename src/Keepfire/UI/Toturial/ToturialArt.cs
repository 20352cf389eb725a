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

    public static Sprite Ring() => new Sprite(Texture.Deferred("toturial-ring", 128, 128, () =>
    {
        var px = new byte[128 * 128 * 4];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = x + 0.5f - 64, dy = y + 0.5f - 64, r = MathF.Sqrt(dx * dx + dy * dy);
                float band = Math.Clamp(5.5f - Math.Abs(r - 56), 0, 1);
                float glow = Math.Clamp(1 - Math.Abs(r - 56) / 9f, 0, 1) * 0.45f;
                int i = (y * 128 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = B(Math.Max(band, glow));
            }
        return px;
    }), name: "ToturialRing");

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
