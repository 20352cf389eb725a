using Keepfire.Board;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Platform.Desktop;
using Keepfire.UI;

namespace Keepfire.Soak;

/// <summary>How often the playing bot watches a video when one is offered.</summary>
enum BotVideos { Never, Sometimes, Always }

// The playing bot (--bot): the greedy player's progress (buy, merge, the best five on the wall, every
// rank-up) plus what a regular player does besides: big boxes (diamonds when the purse holds them), the
// boosts and the shop's buffs now and then, the bank when full, the daily sign-in, the wheel, the offline
// reward; videos never, sometimes (about one offer in three) or always. It notes which source a reward
// it asked for came from, so the run can say what each source paid.
sealed partial class SoakPlayer
{
    /// <summary>The bot's video setting; null for the other players.</summary>
    public BotVideos? Bot { get; set; }

    /// <summary>The source of a reward arriving now: the last thing the bot tapped for one, for a short while.</summary>
    public string? RewardSource => Now < sourceUntil ? source : null;

    /// <summary>The reward arriving now follows a video the bot watched.</summary>
    public bool AfterVideo => Now < videoUntil;

    string source = "";
    double sourceUntil = -1, watchUntil = -1, videoUntil = -1;
    double nextBoost = 600, nextShop = 900, nextBankLook, nextSignLook, nextWheelLook, nextFreeCoins, nextUfo;
    bool boostSpeed = true;
    int wheelSpinsThisOpen;

    /// <summary>A new launch of the game (after an absence): same player, same habits.</summary>
    public void Rebind(SoakGame next)
    {
        game = next;
        gesture = null;
        intent = Intent.None;
        seenTop = null;
        nextThink = 0;
        dialogSince = pausedSince = dragSince = sponsorSince = jammedSince = -1;
        sourceUntil = watchUntil = videoUntil = noVideoUntil = -1;
        // The clocks below are game seconds of this launch.
        nextBoost = 600; nextShop = 900; nextBankLook = nextSignLook = nextWheelLook = nextFreeCoins = nextUfo = 0;
    }

    public readonly BotCounts BotCounts = new();

    bool WantVideo() => !VideosHeld && Bot switch
    {
        BotVideos.Always => true,
        BotVideos.Sometimes => rng.Next(3) == 0,
        _ => false,
    };

    void Credit(string what, double seconds = 1.5)
    {
        source = what;
        sourceUntil = Now + seconds;
    }

    // A video the bot chose runs to its end; anything else (an interstitial) is skipped.
    void OnBotCard(SponsorOverlay card)
    {
        if (Now < watchUntil && watchedCard is null) watchedCard = card;
        if (ReferenceEquals(card, watchedCard))
        {
            // The reward comes as the card closes (a spin's when the wheel stops).
            sourceUntil = Math.Max(sourceUntil, Now + (source == "wheel" ? 7 : 2));
            videoUntil = sourceUntil;
            return;
        }
        Counts.VideosSkipped++;
        BotCounts.Interstitials++;
        Start("skip the card", Tap(Centre(card.btnSkip.Node)));
    }

    SponsorOverlay? watchedCard;

    // After a "no video" tip (the platform's frequency limit) the bot, as a person would, leaves videos
    // alone until the limit frees a slot and takes the other choices meanwhile.
    bool VideosHeld => Now < noVideoUntil;
    double noVideoUntil = -1;

    void TapVideo(Node button, string what, string paidAs)
    {
        if (game.Platform is { } platform && !platform.VideoReady())
        {
            // The tap still happens: the game's own tip answers it, nothing is paid or credited.
            BotCounts.VideosRefused++;
            double wait = platform.VideoLimit.Wait(game.Engine.Clock.UtcNow).TotalSeconds;
            noVideoUntil = Now + Math.Clamp(wait, 30, 3600);
            Start("tap a video with none ready for " + what, Tap(Centre(button), wait: 0.5f));
            return;
        }
        Counts.VideosStarted++;
        BotCounts.Videos++;
        watchUntil = Now + (game.Platform?.Settings.AdSeconds ?? 5) + 4;
        Credit(paidAs, 3);
        Start("watch a video for " + what, Tap(Centre(button), wait: 0.5f));
    }

    // A regular player goes up a rank once the board's attack reaches what the rank dialog recommends for
    // the next rank (the figure turns from red), not the moment the kills allow it; tired of waiting, after
    // half the rank's kills again, they go up all the same.
    static bool ReadyForRank(Core.Client client)
    {
        var p = client.Player;
        return p.GetRankData(p.CurrentRank.Rank + 1) is not { } next || p.CurrentATK >= next.RecommendATK
            || p.DestroyEnemyNum >= 1.5 * p.CurrentRank.UpgradeNum;
    }

    readonly List<BuffItem> buffCells = new();

    void ThinkBot(MainBoard board, MainBoardLeftPage? left)
    {
        watchedCard = null;
        var client = game.Client!;
        if (left is { isOpen: true })
        {
            // The side panel was opened for the sign-in or the wheel.
            var want = intent;
            intent = Intent.None;
            if (want == Intent.Sign && left.Node.FindDeep("BtnSign") is { } sign)
            {
                intent = Intent.Sign;
                intentSince = Now;
                Start("open the sign-in", Tap(Centre(sign), wait: 0.5f));
                return;
            }
            if (want == Intent.Wheel && left.Node.FindDeep("BtnLuckyTurn") is { } turn)
            {
                wheelSpinsThisOpen = 0;
                intent = Intent.Wheel;
                intentSince = Now;
                Start("open the wheel", Tap(Centre(turn), wait: 0.5f));
                return;
            }
            Start("close the side panel", Tap(Centre(left.goClose!)));
            return;
        }
        if (intent != Intent.None && Now - intentSince > 3) intent = Intent.None;
        if (board.redPointRank is { IsShown: true } && board.btnRank is { } badge && ReadyForRank(client))
        {
            Counts.CareerOpened++;
            Start("open the career dialog", Tap(Centre(badge.Node), wait: 0.3f));
            return;
        }
        if (left is not null && Now >= nextSignLook && left.redPointSign is { IsShown: true })
        {
            nextSignLook = Now + 300;
            OpenPanel(left, Intent.Sign);
            return;
        }
        if (left is not null && Now >= nextWheelLook && left.redPointTurn is { IsShown: true })
        {
            nextWheelLook = Now + 300;
            OpenPanel(left, Intent.Wheel);
            return;
        }
        if (Now >= nextBankLook && client.Bank is { IsBankFull: true })
        {
            nextBankLook = Now + 600;
            intent = Intent.Bank;
            intentSince = Now;
            Start("open the bank", Tap(Centre(board.btnBank.Node), wait: 0.5f));
            return;
        }
        if (TryBotBigBox() || TryUfo()) return;
        if (Now >= nextBoost && board.Node.FindDeep(boostSpeed ? "BtnDoubleSpeed" : "BtnAutoCompose") is { } boost)
        {
            // One boost every 15 to 25 minutes, the two in turn.
            nextBoost = Now + 900 + rng.Next(600);
            boostSpeed = !boostSpeed;
            intent = Intent.Boost;
            intentSince = Now;
            Start("open a boost", Tap(Centre(boost), wait: 0.5f));
            return;
        }
        if (Now >= nextShop && board.Node.FindDeep("BtnStore") is { } store)
        {
            nextShop = Now + 1200 + rng.Next(1200);
            intent = Intent.Shop;
            intentSince = Now;
            Start("open the shop", Tap(Centre(store), wait: 0.6f));
            return;
        }
        if (TryBuy(board) || TryMerge() || TryWall() || TrySellJammed()) return;
        // Short of coins for the next cannon: the buy button offers free coins for a video.
        if (Bot != BotVideos.Never && !VideosHeld && Now >= nextFreeCoins && board.btnBuy is { } buy && RestingBaseManager.Ins!.GetEmptyRestBase() is not null)
        {
            nextFreeCoins = Now + (Bot == BotVideos.Always ? 30 : 300 + rng.Next(300));
            intent = Intent.FreeCoins;
            intentSince = Now;
            Start("tap buy without the coins", Tap(Centre(buy.Node), wait: 0.5f));
        }
    }

    void OpenPanel(MainBoardLeftPage left, Intent why)
    {
        intent = why;
        intentSince = Now;
        Start("open the side panel", Tap(Centre(left.Node.FindDeep("BtnOpen")!), wait: 0.7f));
    }

    // A big box is opened with diamonds when the purse holds them, else with a video when the bot watches one.
    bool TryBotBigBox()
    {
        var client = game.Client!;
        bool diamonds = client.Player.Diamond >= client.Cannon.UnlockMaxCannonData.BonusCost;
        if (!diamonds && (Bot == BotVideos.Never || VideosHeld)) return false;
        return TryBigBox();
    }

    // The flying bonus: tapped when it flies by (its dialog pays coins for a video or a price).
    bool TryUfo()
    {
        if (Now < nextUfo) return false;
        nextUfo = Now + 2;
        if (PoolSpawnPos.Ins?.trsRewardBox is not { } boxes) return false;
        foreach (var child in boxes.Children)
            if (child.ActiveInHierarchy && child.GetComponent<UFO>() is { IsFlying: true, isCanOpen: true } ufo)
            {
                nextUfo = Now + 30;
                BotCounts.Ufos++;
                Credit("flying bonus", 3);
                Start("tap the flying bonus", Tap(ScreenOf(ufo.Node.Position), wait: 0.5f));
                return true;
            }
        return false;
    }

    void OnBotDialog(ModMenu menu)
    {
        var top = menu.TopGroup;
        if (top is null) return;
        if (!ReferenceEquals(top, seenTop))
        {
            seenTop = top;
            seenTopSince = Now;
        }
        watchedCard = null;
        if (Now - seenTopSince < ReadDialog) return;
        var client = game.Client!;
        var player = client.Player;
        var want = intent;
        intent = Intent.None;
        if (top.Find<ChangeRankDialog>() is { } change && player.IsUpgradeRank(true) && ReadyForRank(client))
        {
            Counts.RankUps++;
            Credit("rank rewards");
            Start(TakeRankUp, Tap(Centre(change.btnUpRank.Node), wait: 0.3f));
            return;
        }
        if (top.Find<CareerDialog>() is { } career && career.redPoint.IsShown && ReadyForRank(client))
        {
            Start("open the rank change", Tap(Centre(career.btnChangeRank.Node), wait: 0.3f));
            return;
        }
        if (top.Find<RankRewardDialog>() is { } reward)
        {
            Credit("rank rewards");
            Start("take the rank reward", Tap(Centre(reward.btnGet.Node), wait: 0.3f));
            return;
        }
        if (top.Find<SellCannonDialog>() is { } sell && want == Intent.Sell)
        {
            Counts.Sales++;
            Credit("sales");
            Start("confirm the sale", Tap(Centre(sell.Node.FindDeep("BtnOK")!), wait: 0.3f));
            return;
        }
        if (top.Find<OfflineRewardDialog>() is { } offline && want != Intent.Bank)
        {
            if (WantVideo() && offline.Node.FindDeep("BtnAds") is { } ads)
            {
                intent = Intent.Bank; // closed on the next look
                intentSince = Now;
                TapVideo(ads, "the offline reward", "offline");
                return;
            }
        }
        if (top.Find<DailySignDialog>() is { } sign && want == Intent.Sign && client.Sign is not null)
        {
            BotCounts.SignIns++;
            bool video = WantVideo() && sign.Node.FindDeep("BtnAdsSign") is { ActiveInHierarchy: true };
            if (video) TapVideo(sign.Node.FindDeep("BtnAdsSign")!, "the sign-in", "sign-in");
            else
            {
                Credit("sign-in");
                Start("sign in", Tap(Centre(sign.Node.FindDeep("BtnSign")!), wait: 0.5f));
            }
            return;
        }
        if (top.Find<LuckyTurnDialog>() is { } wheel && want == Intent.Wheel && client.LuckyTurn is { } turns
            && turns.TurnsLeft > 0 && turns.CurrentSpin is null && Bot != BotVideos.Never && !VideosHeld && wheelSpinsThisOpen < (Bot == BotVideos.Always ? 99 : 1))
        {
            // Each spin is a video; the prize comes when the wheel stops, four seconds on.
            BotCounts.Spins++;
            wheelSpinsThisOpen++;
            intent = Intent.Wheel;
            intentSince = Now + 8;
            TapVideo(wheel.Node.FindDeep("BtnAds")!, "a spin", "wheel");
            return;
        }
        if (top.Find<LuckyTurnDialog>() is not null && client.LuckyTurn?.CurrentSpin is not null)
        {
            // The wheel still turns: wait for its prize.
            intent = want;
            return;
        }
        if (top.Find<BankDialog>() is { } bank && want == Intent.Bank)
        {
            BotCounts.BankEmptied++;
            if (player.Diamond >= (client.Bank?.Data.CostDiamond ?? int.MaxValue))
            {
                Credit("bank");
                Start("empty the bank for diamonds", Tap(Centre(bank.Node.FindDeep("BtnCostGetCoin")!), wait: 0.5f));
                return;
            }
            if (WantVideo())
            {
                TapVideo(bank.Node.FindDeep("BtnAdsGetCoin")!, "the bank", "bank");
                return;
            }
        }
        if (top.Find<BoostDialog>() is { } boost && want == Intent.Boost)
        {
            BotCounts.Boosts++;
            if (WantVideo()) TapVideo(boost.Node.FindDeep("BtnAdsFree")!, "a boost", "other");
            else Start("pay a boost with diamonds", Tap(Centre(boost.Node.FindDeep("BtnPayDiamond")!), wait: 0.5f));
            return;
        }
        if (top.Find<ShopDialog>() is { } shop && want == Intent.Shop)
        {
            // The buff tab, then the first buff's price.
            intent = Intent.Shop;
            intentSince = Now;
            if (!shop.goBuffPanel.ActiveInHierarchy)
            {
                Start("open the buff tab", Tap(Centre(shop.Node.FindDeep("BtnBuffPanel")!), wait: 0.5f));
                return;
            }
            intent = Intent.None;
            // Each level's cell has its price button; only the next level's shows.
            buffCells.Clear();
            shop.goBuffPanel.GetComponentsInChildren(buffCells);
            if (buffCells.Find(c => c.goBuy.ActiveInHierarchy)?.goBuy is { } buy)
            {
                BotCounts.Buffs++;
                Start("buy a buff", Tap(Centre(buy), wait: 0.5f));
                return;
            }
        }
        if (top.Find<BigRewardBoxDialog>() is { } box && want == Intent.OpenBigBox)
        {
            bool diamonds = player.Diamond >= client.Cannon.UnlockMaxCannonData.BonusCost;
            if (diamonds)
            {
                Credit("boxes");
                Start("open the big box with diamonds", Tap(Centre(box.Node.FindDeep("BtnDiamond")!), wait: 0.4f));
                return;
            }
            if (WantVideo())
            {
                TapVideo(box.Node.FindDeep("BtnAds")!, "a big box", "boxes");
                return;
            }
        }
        if (top.Find<UFOBonusDialog>() is { } ufo && WantVideo())
        {
            TapVideo(ufo.Node.FindDeep("BtnAds")!, "the flying bonus", "flying bonus");
            return;
        }
        if (top.Find<AdsRewardDialog>() is { } offer && want == Intent.FreeCoins && offer.Node.FindDeep("BtnAds") is { } watch)
        {
            TapVideo(watch, "free coins", "videos");
            return;
        }
        // Anything else: closed unread.
        CloseUnread(top);
    }
}

/// <summary>What the bot did besides the greedy player's moves.</summary>
sealed class BotCounts
{
    public int Videos, VideosRefused, SignIns, Spins, BankEmptied, Boosts, Buffs, Ufos, Launches, Interstitials;

    public override string ToString() =>
        $"videos {Videos} (refused by the limit {VideosRefused}), sign-ins {SignIns}, spins {Spins}, bank opened full {BankEmptied}, boosts {Boosts}, buffs {Buffs}, flying bonuses tapped {Ufos}, launches {Launches}, interstitials skipped {Interstitials}";
}
