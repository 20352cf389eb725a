using System.Globalization;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;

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

    /// <summary>The name in the current language: simplified or traditional Chinese, English for every other.</summary>
    public string RankName => NameIn(Localization.Language);

    public string NameIn(LanguageEnum language) => language switch
    {
        LanguageEnum.zh => RankName_zh,
        LanguageEnum.zht => RankName_zht,
        _ => RankName_en,
    };

    public override string ToString() => "Rank " + Rank.ToString(CultureInfo.InvariantCulture);
}
