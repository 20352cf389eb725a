using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.UI;

namespace Keepfire.Combat;

/// <summary>
/// The coin rain of the main board while five-fold coins run: every <see cref="SpawnTime"/> seconds of game
/// time two to four coins start above the top edge and fall off the bottom in five seconds. The coins are
/// a small set kept and reused, so the rain costs a frame no allocation once it has grown.
/// </summary>
public sealed class FiveCoinEff : Behaviour
{
    public float SpawnTime = 0.35f;
    public float tempTime;

    public const float FallTime = 5f, FallTo = 4000f, CoinSize = 84f;

    struct Coin
    {
        public RectTransform Rect;
        public float Age, X, Y;
        public bool Live;
    }

    readonly List<Coin> coins = new();
    Sprite? sprite;

    /// <summary>The coins falling now.</summary>
    public int LiveCoins { get; private set; }

    /// <summary>Coins made so far (the set only grows while more fall at once than ever before).</summary>
    public int CoinsMade => coins.Count;

    /// <summary>The rain's layer at the top centre of <paramref name="parent"/>; it takes no press.</summary>
    public static FiveCoinEff Create(Node parent)
    {
        var rt = RectTransform.Create("FiveCoinEff", parent);
        rt.Place(0.5f, 0f, 0, 0, 0, 0);
        return rt.Node.AddComponent<FiveCoinEff>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Client.Ins?.Game is { fiveCoinTime: > 0 })
        {
            tempTime += dt;
            if (tempTime >= SpawnTime)
            {
                tempTime = 0;
                int n = Engine.Random.Range(2, 5);
                for (int i = 0; i < n; i++) Spawn();
            }
        }
        else tempTime = 0;
        if (LiveCoins == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(coins);
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (!c.Live) continue;
            c.Age += dt;
            if (c.Age >= FallTime)
            {
                c.Live = false;
                c.Rect.Node.SetActive(false);
                LiveCoins--;
                continue;
            }
            // Canvas y grows downwards: the coin starts above the edge and falls by FallTo.
            c.Rect.AnchoredPosition = new Vector2(c.X, -c.Y + FallTo * (c.Age / FallTime));
        }
    }

    void Spawn()
    {
        var random = Engine.Random;
        int slot = -1;
        for (int i = 0; i < coins.Count; i++)
            if (!coins[i].Live) { slot = i; break; }
        if (slot < 0)
        {
            coins.Add(new Coin { Rect = MakeCoin() });
            slot = coins.Count - 1;
        }
        var c = coins[slot];
        c.Live = true;
        c.Age = 0;
        c.X = random.Range(-500, 500);
        c.Y = random.Range(0, 500);
        c.Rect.AnchoredPosition = new Vector2(c.X, -c.Y);
        c.Rect.Node.LocalScale = new Vector3(random.Range(1f, 1.5f));
        c.Rect.Node.SetActive(true);
        coins[slot] = c;
        LiveCoins++;
    }

    RectTransform MakeCoin()
    {
        sprite ??= UISkin.Kit("icon_coin");
        var rt = RectTransform.Create("Coin", Node);
        rt.Place(0.5f, 0.5f, 0, 0, CoinSize, CoinSize);
        rt.Node.AddComponent(new Image
        {
            Sprite = sprite ?? UIArt.Disc(), Color = sprite is null ? new Color(1f, 0.8f, 0.3f) : Color.White, RaycastTarget = false,
        });
        return rt;
    }

    protected override void OnDisable()
    {
        // A board hidden or gone takes its rain with it; it starts afresh when shown again.
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            if (!c.Live) continue;
            c.Live = false;
            if (!c.Rect.Node.IsDestroyed) c.Rect.Node.SetActive(false);
            coins[i] = c;
        }
        LiveCoins = 0;
        tempTime = 0;
    }
}
