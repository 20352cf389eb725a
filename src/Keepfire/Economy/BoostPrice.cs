using Keepfire.Core;

namespace Keepfire.Economy;

/// <summary>What a purchase of boost time came to.</summary>
public enum BoostBuy
{
    /// <summary>Time was added (and paid for, when bought with diamonds).</summary>
    Added,
    /// <summary>The boost is at its cap: nothing fits, nothing changes, nothing is charged.</summary>
    Full,
    /// <summary>The diamonds do not cover the price: nothing changes.</summary>
    NoDiamonds,
}

/// <summary>
/// The one pricing rule both boosts (auto-merge, double speed) buy by: a purchase adds what fits under the
/// cap, and diamonds pay for those seconds only. All of it fits: the full price. Part of it: the price
/// scaled by the seconds that fit, rounded up to a whole diamond. None: nothing is charged.
/// </summary>
public readonly record struct BoostPrice(float Seconds, int Diamonds)
{
    public bool IsFull => !(Seconds > 0);

    /// <summary>The seconds of <paramref name="add"/> that fit over <paramref name="left"/> under <paramref name="limit"/>, and their price.</summary>
    public static BoostPrice Of(float left, float limit, float add, int fullPrice)
    {
        // A saved time may stand above the cap (loading does not cut it): then nothing fits either.
        float fit = Math.Clamp(limit - Math.Max(0f, left), 0f, Math.Max(0f, add));
        if (!(fit > 0)) return new(0, 0);
        int full = Math.Max(0, fullPrice);
        if (fit >= add) return new(add, full);
        // The epsilon keeps a share that is a whole number in exact arithmetic from rounding up past it.
        int scaled = (int)Math.Ceiling((double)full * fit / add - 1e-6);
        return new(fit, Math.Clamp(scaled, 0, full));
    }

    /// <summary>The diamond price of a whole purchase: the highest obtained cannon row's bonus price.</summary>
    public static int BonusCost(Client? client) => client?.Cannon?.UnlockMaxCannonData.BonusCost ?? 0;

    /// <summary>
    /// A purchase of one boost's time: the new total goes to <paramref name="setTime"/> (the cap itself when
    /// only part fits, so no sliver is left to sell again), its price is taken when paid with diamonds, and
    /// the hub is marked to save. A full boost or too few diamonds change nothing.
    /// </summary>
    public static BoostBuy Buy(float left, float limit, float add, bool withDiamonds, Action<float> setTime)
    {
        var client = Client.Ins;
        var player = client?.Player;
        var price = Of(left, limit, add, withDiamonds ? BonusCost(client) : 0);
        if (price.IsFull) return BoostBuy.Full;
        if (withDiamonds && (player is null || player.Diamond < price.Diamonds)) return BoostBuy.NoDiamonds;
        setTime(price.Seconds >= add ? Math.Max(0f, left) + add : limit);
        if (withDiamonds && price.Diamonds > 0) player!.UseDiamond(price.Diamonds);
        client?.Save(null);
        return BoostBuy.Added;
    }
}
