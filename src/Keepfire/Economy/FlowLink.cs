using Keepfire.Core;

namespace Keepfire.Economy;

// The game module's multipliers as the economy reads them (neutral without a game module).
internal static class FlowLink
{
    public static float FiveCoin => Client.Ins?.Game?.FiveCoin ?? 1f;
    public static float BuyBuff => Client.Ins?.Game?.BuyBuff ?? 0f;
}
