using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// One coin of a withdrawal: it bursts out of the bank, then flies to the coin counter and goes. Unscaled
/// time, so it flies the same whatever the game's speed; it lives under the dialog and goes with it.
/// </summary>
public sealed class CoinFly : Behaviour
{
    public const float BurstTime = 0.25f, FlyTime = 0.45f, Size = 72;

    Vector2 from, burst, to;
    float delay, t;
    RectTransform rect = null!;

    /// <summary>A coin under <paramref name="parent"/> (a full-screen page) from one canvas point to another.</summary>
    public static CoinFly Spawn(Node parent, Vector2 from, Vector2 burst, Vector2 to, float delay)
    {
        var rt = RectTransform.Create("CoinFly", parent);
        rt.Place(0f, 0f, from.X - Size / 2, from.Y - Size / 2, Size, Size);
        UISkin.KitImage(rt.Node, "icon_coin", UIArt.Disc(), new Color(1f, 0.8f, 0.25f), sliced: false).RaycastTarget = false;
        var coin = rt.Node.AddComponent(new CoinFly { from = from, burst = burst, to = to, delay = delay, rect = rt });
        rt.Node.LocalScale = Vector3.Zero;
        return coin;
    }

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        float k = t - delay;
        if (k < 0) return;
        Vector2 p;
        float scale = 1;
        if (k < BurstTime)
        {
            float e = 1 - (1 - k / BurstTime) * (1 - k / BurstTime);
            p = Vector2.Lerp(from, burst, e);
            scale = e;
        }
        else if (k < BurstTime + FlyTime)
        {
            float e = (k - BurstTime) / FlyTime;
            p = Vector2.Lerp(burst, to, e * e);
            scale = 1 - 0.4f * e;
        }
        else
        {
            Node.Destroy();
            return;
        }
        rect.AnchoredPosition = new Vector2(p.X - Size / 2, p.Y - Size / 2);
        Node.LocalScale = new Vector3(scale);
    }
}
