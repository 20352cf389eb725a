using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.UI;

namespace Keepfire.Economy;

// Where a purchase that lacks coins leads: the bank when it is full and purchases are offered, else free
// coins for a video.
public sealed partial class PlayerModule
{
    public const string BankSeamLog = "[Player] a full bank would open here, but the bank has no screen yet; the coins-for-video dialog opens instead";

    bool bankSeamLogged;

    /// <summary>Opens the bank's dialog; set by the bank's screen when it comes. Until then the coin video stands in.</summary>
    public Action? OpenBankDialog { get; set; }

    /// <summary>
    /// After the tip of a purchase the coins do not cover: the bank dialog when purchases are offered and
    /// the bank is full, otherwise the dialog that offers coins for a video (not a second one over it).
    /// </summary>
    public void OfferCoins()
    {
        var client = Client.Ins;
        if (client?.Config is { SupportIAP: true } && client.Bank is { IsBankFull: true })
        {
            if (OpenBankDialog is { } open)
            {
                open();
                return;
            }
            if (!bankSeamLogged)
            {
                bankSeamLogged = true;
                Log.Info(BankSeamLog);
            }
        }
        if (ModMenu.Ins is not { } menu || menu.TopGroup?.Find<AdsCoinDialog>() is not null) return;
        AdsCoinDialog.Show();
    }
}
