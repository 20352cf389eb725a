namespace Keepfire.Economy;

// The game module's multipliers as the economy reads them.
internal static class FlowLink
{
    public static float FiveCoin => 1f;
    public static float BuyBuff => 0f;
}
