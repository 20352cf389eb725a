using System.Globalization;
using Keepfire.Framework.Json;

namespace Keepfire.Economy;

/// <summary>One career rank: a row of the "Rank" table, read by column index.</summary>
public sealed class RankData
{
    public int ID;
    public int Rank;
    public string RankName_zh = "";
    public string RankName_zht = "";
    public string RankName_en = "";
    public string RankIcon = "";
    /// <summary>The attack the rank dialogs recommend for this rank.</summary>
    public double RecommendATK;
    /// <summary>Kills needed at this rank before the next may be taken.</summary>
    public int UpgradeNum;
    /// <summary>Diamonds paid the first time the rank is reached.</summary>
    public int RewardDiamond;
    /// <summary>Attack bonus (a fraction) while this is the best rank ever reached.</summary>
    public float ATKBuff;
    /// <summary>Cannon-price bonus (a fraction) while this is the best rank ever reached.</summary>
    public float BuyBuff;

    public RankData() { }

    /// <summary>Columns: ID, Rank, RankIcon, RecommendATK, UpgradeNum, ATKBuff, BuyBuff, RewardDiamond, zh, zht, en.</summary>
    public RankData(JArray row)
    {
        ID = row[0].AsInt();
        Rank = row[1].AsInt();
        RankIcon = row[2].AsString();
        RecommendATK = row[3].AsDouble();
        UpgradeNum = row[4].AsInt();
        ATKBuff = row[5].AsFloat();
        BuyBuff = row[6].AsFloat();
        RewardDiamond = row[7].AsInt();
        RankName_zh = row[8].AsString();
        RankName_zht = row[9].AsString();
        RankName_en = row[10].AsString();
    }

    /// <summary>The name in the current language: the process culture, which the language setting follows.</summary>
    public string RankName => NameIn(CultureInfo.CurrentCulture);

    public string NameIn(CultureInfo culture)
    {
        // zh-CN, zh-SG and zh-Hans read simplified; zh-TW, zh-HK, zh-MO and zh-Hant traditional.
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hans": case "zh-CN": case "zh-SG": return RankName_zh;
                case "zh-Hant": case "zh-TW": case "zh-HK": case "zh-MO": return RankName_zht;
                case "zh": return RankName_zh;
            }
        }
        return RankName_en;
    }

    public override string ToString() => "Rank " + Rank.ToString(CultureInfo.InvariantCulture);
}
