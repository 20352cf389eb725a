using Keepfire.Core;
using Keepfire.UI;

namespace Keepfire.Economy;

// Where a purchase that lacks coins leads: the bank when it is full and purchases are offered, else free
// coins for a video.
public sealed partial class PlayerModule
{
    /// <summary>Opens the bank's dialog; a test may stand in for it.</summary>
    public Action OpenBankDialog { get; set; } = () => BankDialog.Show();

    /// <summary>
    /// After the tip of a purchase the coins do not cover: the bank dialog when purchases are offered and
    /// the bank is full, otherwise the dialog that offers coins for a video (not a second one over it).
    /// </summary>
    public void OfferCoins()
    {
        var client = Client.Ins;
        if (client?.Config is { SupportIAP: true } && client.Bank is { IsBankFull: true })
        {
            OpenBankDialog();
            return;
        }
        if (ModMenu.Ins is not { } menu || menu.TopGroup?.Find<AdsCoinDialog>() is not null) return;
        AdsCoinDialog.Show();
    }
}
