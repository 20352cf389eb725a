/*
 * Checks the system module of a started client: how Misc values are looked up as text or numbers,
 * and what is left of the module's state once the client is destroyed.
 */
using System.Globalization;
using Keepfire.Core;
using Keepfire.Economy;

namespace Keepfire.Tests.Core;

public sealed class SystemModuleTests
{
    [Fact]
    public void Misc_values_read_as_text_and_as_invariant_numbers_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma for decimals
        try
        {
            using var g = new GameHost();
            var sys = g.StartClient().System;
            Assert.Equal("0.5", sys.GetMiscValue("LuckyTurn.UpgradeValue"));
            Assert.Equal(0.5f, sys.GetMiscValue<float>("LuckyTurn.UpgradeValue"));
            Assert.Equal(5, sys.GetMiscValue<int>("LuckyTurn.MaxTimes"));

            // An unknown key throws nothing: text reads as empty, a number as 0, and the miss is
            // logged.
            Assert.Equal("", sys.GetMiscValue("NoSuchKey"));
            Assert.Equal(0, sys.GetMiscValue<int>("NoSuchKey"));
            Assert.True(g.Logged("MiscValue: NoSuchKey not found!"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Destroying_the_hub_empties_the_Misc_map_and_puts_the_side_dot_out_for_good()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        var sys = client.System;
        var sign = new NotifyMark();
        sign.SetParentNotify(sys.MainLeftNotifyMark);
        // The child mark passes its state up, which is what lights the side dot.
        sign.ChangeNotify(true);
        Assert.True(sys.MainLeftNotifyMark.IsNotify);

        client.Destroy();
        g.Host.Step();
        // This key reads as 5 from a live client, so empty text here means the map was cleared.
        Assert.Equal("", sys.GetMiscValue("LuckyTurn.MaxTimes"));
        Assert.False(sys.MainLeftNotifyMark.IsNotify);
        Assert.Equal(0, sys.MainLeftNotifyMark.SubNotifyCount);
    }
}
