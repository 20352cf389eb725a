using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Economy;

/// <summary>One row of the "Bank" table: the bank's cap at a rank and the diamond price of emptying it.</summary>
public sealed class BankData
{
    public const string TableName = "Bank";

    /// <summary>The rank number the row applies to.</summary>
    public int ID;
    public double MaxCoin;
    public int CostDiamond;

    public BankData() { }

    public BankData(JArray row)
    {
        ID = Cell(row, 0).OptInt(0);
        MaxCoin = Cell(row, 1).OptDouble(0);
        CostDiamond = Cell(row, 2).OptInt(0);
    }

    static JToken Cell(JArray row, int i) => i < row.Count ? row[i] : new JNone();
}

/// <summary>
/// The coin store that fills when an enemy breaks through and the field is cleared: the coins the other
/// enemies still carried land here, up to a cap set by the current rank. Saved under "ModBank".
/// </summary>
public sealed class BankModule : BaseModule
{
    public const string SaveKey = "ModBank";

    /// <summary>The row of the player's current rank.</summary>
    public BankData Data = new();

    /// <summary>Coins in the bank; between 0 and the cap after every addition.</summary>
    public double BankCoinNum;

    /// <summary>Lit while the bank is full.</summary>
    public NotifyMark NotifyMark = new();

    readonly Dictionary<int, BankData> bankDic = new();
    readonly Action<ClientEvent, object?[]> onRefreshInfo;

    public BankModule() => onRefreshInfo = OnRefreshInfo;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        PlayerModule.EventOnRankChange.Register(onRefreshInfo);
        bankDic.Clear();
        var table = db[BankData.TableName];
        if (table is null) Log.Error("BankModule: the table \"" + BankData.TableName + "\" is missing from Data");
        else
        {
            for (int i = 0; i < table.RowsCount; i++)
            {
                var row = new BankData(table.GetRow(i)!);
                if (!bankDic.TryAdd(row.ID, row))
                    Log.Error("BankModule: rank " + row.ID.ToString(CultureInfo.InvariantCulture) + " repeated in the table; the first row is kept");
            }
        }
        Data = RowOfCurrentRank();
        double saved = json[SaveKey].OptObject()["BankCoinNum"].OptDouble(0);
        // A damaged or hand-edited save never makes the bank negative or pay more than its cap.
        BankCoinNum = double.IsFinite(saved) ? Math.Clamp(saved, 0, Math.Max(0, Data.MaxCoin)) : 0;
        cb?.Invoke();
    }

    BankData RowOfCurrentRank()
    {
        int rank = Client.Ins?.Player?.CurrentRank?.Rank ?? 1;
        if (bankDic.TryGetValue(rank, out var row)) return row;
        // A gap in the table takes the nearest lower rank's row, so a missing row never empties the bank.
        BankData? lower = null;
        foreach (var r in bankDic.Values)
            if (r.ID < rank && (lower is null || r.ID > lower.ID)) lower = r;
        if (lower is not null) return lower;
        if (bankDic.Count > 0) Log.Error("BankModule: no bank row for rank " + rank.ToString(CultureInfo.InvariantCulture) + " or below; the bank holds nothing");
        return new BankData { ID = rank };
    }

    public void Ready() { }

    public void Destroy()
    {
        PlayerModule.EventOnRankChange.Remove(onRefreshInfo);
        bankDic.Clear();
    }

    public ModuleSlot Slot => ModuleSlot.Bank;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue() => new() { ["BankCoinNum"] = BankCoinNum };

    /// <summary>At its cap. A rank without a row has no cap and an always empty bank, which is never full.</summary>
    public bool IsBankFull => Data.MaxCoin > 0 && BankCoinNum >= Data.MaxCoin;

    public BankData? GetBankData(int ID) => bankDic.GetValueOrDefault(ID);

    /// <summary>Adds the coins an enemy carried at a breach, up to the cap; the breach saves afterwards.</summary>
    public void AddBankCoin(long coin)
    {
        BankCoinNum += coin;
        if (BankCoinNum >= Data.MaxCoin) BankCoinNum = Data.MaxCoin;
        if (BankCoinNum < 0) BankCoinNum = 0;
        NotifyMark.ChangeNotify(IsBankFull);
    }

    public const string NoDiamondTip = "UI_LUCKYTURNUPGRADEDIALOG_BTNOK";

    /// <summary>
    /// Empties the bank into the purse, for diamonds (checked first) or after a watched video; then runs
    /// <paramref name="action"/> and saves. An empty bank does nothing and costs nothing.
    /// </summary>
    public void GetBankCoin(bool isUseDiamond, Action? action)
    {
        if (BankCoinNum <= 0) return;
        var client = Client.Ins;
        var player = client?.Player;
        if (player is null) return;
        if (isUseDiamond)
        {
            if (player.Diamond < Data.CostDiamond)
            {
                player.Outlets.ShowTip(NoDiamondTip);
                return;
            }
            player.UseDiamond(Data.CostDiamond);
        }
        player.GetCoin(BankCoinNum);
        BankCoinNum = 0;
        NotifyMark.ChangeNotify(Data.MaxCoin <= 0);
        action?.Invoke();
        client!.Save(null);
    }

    public void OnRefreshInfo(ClientEvent eventType, object?[] args) => RefreshInfo();

    /// <summary>After a rank change: the new rank's row; a bank above the new cap is cut to it.</summary>
    public void RefreshInfo()
    {
        Data = RowOfCurrentRank();
        if (BankCoinNum > Data.MaxCoin) BankCoinNum = Math.Max(0, Data.MaxCoin);
    }
}
