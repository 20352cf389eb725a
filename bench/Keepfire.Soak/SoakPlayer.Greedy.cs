using Keepfire.Board;
using Keepfire.Engine.Input;
using Keepfire.UI;

namespace Keepfire.Soak;

// The greedy player: only what makes the career go on. It buys whenever the purse allows, merges every
// pair, keeps the best five on the wall, sells the weakest when the grid is jammed, takes every rank-up
// through the rank dialogs (the red dot on the badge leads it there when the dialog did not come by
// itself), and closes everything else with its close button or the back key, unread.
sealed partial class SoakPlayer
{
    /// <summary>What the greedy player is doing while it takes a rank (the rank-up is only ever this tap).</summary>
    public const string TakeRankUp = "take the rank-up";

    // A person looks at a dialog before pressing on it; the panel has popped in by then.
    const double ReadDialog = 0.5;
    UIGroup? seenTop;
    double seenTopSince;

    void ThinkGreedy(MainBoard board)
    {
        intent = Intent.None;
        if (board.redPointRank is { IsShown: true } && board.btnRank is { } badge)
        {
            Counts.CareerOpened++;
            Start("open the career dialog", Tap(Centre(badge.Node), wait: 0.3f));
            return;
        }
        if (TryBuy(board) || TryMerge() || TryWall() || TrySellJammed()) return;
    }

    void OnGreedyDialog(ModMenu menu)
    {
        var top = menu.TopGroup;
        if (top is null) return;
        if (!ReferenceEquals(top, seenTop))
        {
            seenTop = top;
            seenTopSince = Now;
        }
        if (Now - seenTopSince < ReadDialog) return;
        var player = game.Client!.Player;
        if (top.Find<ChangeRankDialog>() is { } change && player.IsUpgradeRank(true))
        {
            Counts.RankUps++;
            Start(TakeRankUp, Tap(Centre(change.btnUpRank.Node), wait: 0.3f));
            return;
        }
        if (top.Find<CareerDialog>() is { } career && career.redPoint.IsShown)
        {
            Start("open the rank change", Tap(Centre(career.btnChangeRank.Node), wait: 0.3f));
            return;
        }
        if (top.Find<RankRewardDialog>() is { } reward)
        {
            Start("take the rank reward", Tap(Centre(reward.btnGet.Node), wait: 0.3f));
            return;
        }
        if (top.Find<SellCannonDialog>() is { } sell && intent == Intent.Sell)
        {
            intent = Intent.None;
            Counts.Sales++;
            Start("confirm the sale", Tap(Centre(sell.Node.FindDeep("BtnOK")!), wait: 0.3f));
            return;
        }
        // Anything else (an unlock, an offer, a rank change with nothing to take): closed unread.
        intent = Intent.None;
        CloseUnread(top);
    }

    // Its close button, or the back key when that has not worked a few times in a row.
    void CloseUnread(UIGroup top)
    {
        backsInARow++;
        Counts.DialogsClosed++;
        if (backsInARow <= 4 && FindClose(top) is { } close)
        {
            Start("press the close button", Tap(Centre(close), wait: 0.3f));
            return;
        }
        Counts.Backs++;
        Start("press back", PressKey(Key.Escape, wait: 0.3f));
    }

    // A full grid with no pair to merge and nothing better for the wall buys nothing more: the weakest goes.
    bool TrySellJammed()
    {
        var grid = RestingBaseManager.Ins!;
        if (grid.GetEmptyRestBase() is not null) return false;
        Cannon? weakest = null;
        foreach (var c in grid.RestingList)
            if (c.CannonHere is { } x && Movable(x) && (weakest is null || x.Data.Level < weakest.Data.Level)) weakest = x;
        if (weakest is null) return false;
        intent = Intent.Sell;
        intentSince = Now;
        Start("drop on the trash", Drag(weakest, FieldLayout.TrashCenter with { Y = FieldLayout.CannonHeight }));
        return true;
    }
}
