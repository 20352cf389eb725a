using System.Collections;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;
using Keepfire.Engine.World;
using Keepfire.UI;

namespace Keepfire.Soak;

/// <summary>
/// A player who acts through the pointer and keys only: buys when the purse allows, merges equal cannons,
/// puts the strongest on the wall, sells when the grid is jammed, opens the settings and the free offers now
/// and then, watches (or skips) a sponsor card, holds on the field to aim, presses back on anything it does
/// not know. One gesture at a time; each is a routine of frames run before the engine's step.
/// </summary>
sealed partial class SoakPlayer
{
    const float ThinkEvery = 0.25f;

    SoakGame game;
    readonly Random rng;
    IEnumerator? gesture;
    string gestureName = "";
    double nextThink, nextOuting, nextAim, nextAutoMerge, nextDoubleSpeed, nextSale, nextSloppy = 600, nextAway = 1500;
    Intent intent;
    double intentSince;
    int backsInARow;
    bool backOnCard;

    /// <summary>What the player opened a dialog for, so it knows what to do there.</summary>
    enum Intent { None, Settings, WatchCoin, LookCoin, WatchDiamond, LookDiamond, SkipCard, Sell, CancelSale, OpenBigBox, Sign, Wheel, Bank, Boost, Shop, FreeCoins }

    public SoakPlayer(SoakGame game, int seed, bool greedy = false)
    {
        this.game = game;
        rng = new Random(seed);
        Greedy = greedy;
    }

    /// <summary>Plays only to progress (SoakPlayer.Greedy.cs): no outings, slips, absences or boosts.</summary>
    public bool Greedy { get; }

    public readonly SoakCounts Counts = new();

    readonly List<double> planned = new();

    /// <summary>Watches the free diamond video at about this game second (unscaled).</summary>
    public void PlanDiamondVideo(double at)
    {
        planned.Add(at);
        planned.Sort();
    }

    /// <summary>Why the player thinks the game is stuck (reported as a failure), or null.</summary>
    public string? Stuck { get; private set; }

    ScriptedInput Input => game.Input;
    double Now => game.Engine.Time.UnscaledTime;
    WorldCamera Camera => WorldCamera.For(game.Engine);

    /// <summary>Sets this frame's pointer and keys; call once before each step.</summary>
    public void BeforeFrame()
    {
        Input.State.KeysDown.Clear();
        if (gesture is not null)
        {
            if (gesture.MoveNext()) return;
            gesture = null;
            Input.State.PointerDown = false;
        }
        Watch();
        if (Now < nextThink) return;
        nextThink = Now + ThinkEvery;
        Think();
    }

    static readonly bool Trace = Environment.GetEnvironmentVariable("KEEPFIRE_BOT_DEBUG") is not null;

    void Start(string name, IEnumerator g)
    {
        if (Trace) Console.Error.WriteLine("at " + Now.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s: " + name);
        gestureName = name;
        gesture = g;
        if (!gesture.MoveNext()) gesture = null;
    }

    public string Doing => gesture is null ? "idle" : gestureName;

    // ---- watchdog: states a person would call a hang ----

    double dialogSince = -1, pausedSince = -1, dragSince = -1, sponsorSince = -1;

    void Watch()
    {
        var menu = ModMenu.Ins;
        bool dialog = menu is not null && menu.TopPageGroupCount > 1;
        Mark(ref dialogSince, dialog, 90, "a dialog has stayed open for 90 s through back presses");
        bool sponsor = game.Platform?.Sponsor is not null;
        Mark(ref sponsorSince, sponsor, (game.Platform?.Settings.AdSeconds ?? 5) + 5, "a sponsor card outlived its countdown");
        bool paused = game.Engine.Time.TimeScale == 0 && !sponsor && game.Client?.Game is not { IsLoadingScene: true };
        Mark(ref pausedSince, paused, 10, "the game stayed at time scale 0 with no sponsor card and no scene switch");
        bool dragging = !Input.State.PointerDown && game.Client?.Cannon is { IsAnyCannonDrag: true };
        Mark(ref dragSince, dragging, 5, "a cannon still counts as dragged 5 s after the pointer was let go");
        Mark(ref jammedSince, GridJammed(), 3600, "for an hour the grid has had no free cell and no cannon to move (nothing to buy into, merge or sell)");
    }

    double jammedSince = -1;

    static bool GridJammed()
    {
        if (RestingBaseManager.Ins is not { isInited: true } grid) return false;
        foreach (var c in grid.RestingList)
            if (c.IsEmpty || c.CannonHere is not null) return false;
        return true;
    }

    void Mark(ref double since, bool on, double limit, string what)
    {
        if (!on)
        {
            since = -1;
            return;
        }
        if (since < 0) since = Now;
        else if (Now - since > limit && Stuck is null) Stuck = what + " (at game second " + Now.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + ")";
    }

    // ---- deciding ----

    void Think()
    {
        if (!game.BoardReady) return;
        var menu = ModMenu.Ins!;
        if (game.Platform?.Sponsor is { } card)
        {
            if (Bot is not null)
            {
                OnBotCard(card);
                return;
            }
            if (Greedy)
            {
                // An interstitial is skipped at once.
                Counts.VideosSkipped++;
                Start("skip the card", Tap(Centre(card.btnSkip.Node)));
                return;
            }
            // A card the player chose to skip; otherwise it runs out.
            if (!backOnCard && rng.Next(2) == 0)
            {
                // The back key on a card: the card swallows it.
                backOnCard = true;
                Counts.Backs++;
                Start("press back on the card", PressKey(Key.Escape, wait: 0.3f));
                return;
            }
            if (intent == Intent.SkipCard)
            {
                intent = Intent.None;
                Counts.VideosSkipped++;
                Start("skip the card", Tap(Centre(card.btnSkip.Node)));
            }
            return;
        }
        backOnCard = false;
        if (menu.Pages.Count > 1 || menu.TopPageGroupCount > 1)
        {
            if (Bot is not null) OnBotDialog(menu);
            else if (Greedy) OnGreedyDialog(menu);
            else OnDialog(menu);
            return;
        }
        backsInARow = 0;
        if (intent != Intent.None && Now - intentSince > 3) intent = Intent.None;
        var board = menu.Pages[0].Groups[0].Find<MainBoard>()!;
        var left = board.Node.GetComponentInChildren<MainBoardLeftPage>();
        if (Bot is not null)
        {
            ThinkBot(board, left);
            return;
        }
        if (left is { isOpen: true } && intent != Intent.Settings)
        {
            Start("close the side panel", Tap(Centre(left.goClose!)));
            return;
        }
        if (intent == Intent.Settings && left is { isOpen: true })
        {
            Start("open the settings", Tap(Centre(left.Node.FindDeep("BtnSetting")!), wait: 0.4f));
            return;
        }
        if (Greedy)
        {
            ThinkGreedy(board);
            return;
        }
        if (Now >= nextAutoMerge && game.Client?.Player is { } p && p.AutoComposeTime <= 0)
        {
            // The developer key (on in the soak's settings) stands in for the auto-merge offer.
            nextAutoMerge = Now + 1800 + rng.Next(600);
            Counts.AutoMerges++;
            Start("auto merge", PressKey(Key.F4));
            return;
        }
        if (Now >= nextDoubleSpeed && game.Client?.Game is { DoubleSpeedTime: <= 0 } g)
        {
            // No button offers it yet: the player takes the boost the way a finished offer grants it.
            nextDoubleSpeed = Now + 1200 + rng.Next(600);
            Counts.DoubleSpeeds++;
            g.AddDoubleSpeedTime(false);
            return;
        }
        if (Now >= nextAway)
        {
            // The window loses focus for a while (another program in front), then comes back.
            nextAway = Now + 3000 + rng.Next(1200);
            Counts.FocusLosses++;
            Start("leave the window", Away(10 + rng.Next(50)));
            return;
        }
        if (Now >= nextSloppy)
        {
            nextSloppy = Now + 400 + rng.Next(800);
            if (TrySloppy()) return;
        }
        if (TryPlanned(board) || TryBigBox() || TryBuy(board) || TryMerge() || TryWall() || TryOuting(board, left) || TryAim() || TrySell()) return;
    }

    void OnDialog(ModMenu menu)
    {
        var top = menu.TopGroup;
        if (top?.Find<SettingDialog>() is { } settings && intent == Intent.Settings)
        {
            intent = Intent.None;
            Counts.SettingsOpened++;
            var toggle = settings.togAudio.Node;
            Start("switch the sound off and on, close", Seq(
                Tap(Centre(toggle), wait: 0.3f),
                Tap(Centre(toggle), wait: 0.3f),
                Tap(Centre(settings.Node.FindDeep("BtnClose")!), wait: 0.5f)));
            return;
        }
        if (top?.Find<AdsRewardDialog>() is { } offer && intent is Intent.WatchCoin or Intent.LookCoin or Intent.WatchDiamond or Intent.LookDiamond)
        {
            // One press: watched to the end, or skipped once the card shows; a press that brings no card
            // (no video, no free views left) leaves the dialog to the back key.
            intent = intent is Intent.WatchCoin or Intent.WatchDiamond ? Intent.None : Intent.SkipCard;
            intentSince = Now;
            Counts.VideosStarted++;
            Start("press the video button", Tap(Centre(offer.Node.FindDeep("BtnAds")!), wait: 0.3f));
            return;
        }
        if (top?.Find<BigRewardBoxDialog>() is { } box && intent == Intent.OpenBigBox)
        {
            // Diamonds when the purse holds them, else the video (without one the offer is left to the back key).
            intent = Intent.None;
            bool diamonds = game.Client?.Player.Diamond >= game.Client?.Cannon.UnlockMaxCannonData.BonusCost;
            if (!diamonds) Counts.VideosStarted++;
            Start("open the big box", Tap(Centre(box.Node.FindDeep(diamonds ? "BtnDiamond" : "BtnAds")!), wait: 0.4f));
            return;
        }
        if (top?.Find<SellCannonDialog>() is { } sell && intent is Intent.Sell or Intent.CancelSale)
        {
            bool yes = intent == Intent.Sell;
            intent = Intent.None;
            if (yes) Counts.Sales++;
            else Counts.SalesCancelled++;
            Start(yes ? "confirm the sale" : "cancel the sale", Tap(Centre(sell.Node.FindDeep(yes ? "BtnOK" : "BtnCancel")!), wait: 0.4f));
            return;
        }
        // Anything else (an offer looked at, a dialog the game opened): back, as a person would.
        intent = Intent.None;
        backsInARow++;
        Counts.Backs++;
        if (backsInARow > 8 && top is not null && FindClose(top) is { } close)
        {
            Start("press the close button", Tap(Centre(close), wait: 0.5f));
            return;
        }
        Start("press back", PressKey(Key.Escape, wait: 0.5f));
    }

    static Node? FindClose(UIGroup group)
    {
        for (int i = group.Items.Count - 1; i >= 0; i--)
            if (group.Items[i].Exists && group.Items[i].Instance.FindDeep("BtnClose") is { } n) return n;
        return null;
    }

    bool TryBuy(MainBoard board)
    {
        var client = game.Client!;
        var grid = RestingBaseManager.Ins!;
        if (grid.GetEmptyRestBase() is null || board.btnBuy is null) return false;
        int level = Math.Max(1, client.Cannon.UnlockMaxCannonData.BuyCannonLv);
        if (client.Player.Coin < client.Shop.GetCannonPrice(level)) return false;
        Counts.Purchases++;
        Start("buy", Tap(Centre(board.btnBuy.Node), wait: 0.2f));
        return true;
    }

    static bool Movable(Cannon? c) => c is { IsComposing: false, IsPendingSale: false, isDraging: false };

    bool TryMerge()
    {
        var cells = RestingBaseManager.Ins!.RestingList;
        var wall = WeaponBaseManager.Ins!.WeaponList;
        int max = game.Client!.Cannon.MaxCannonLevel;
        // Two equal cannons on the wall become one, when the grid has a cannon to fill the pad left empty.
        bool spare = false;
        foreach (var c in cells) spare |= Movable(c.CannonHere);
        for (int i = 0; i < wall.Count && spare; i++)
        {
            var a = wall[i].CannonHere;
            if (!Movable(a) || a!.Data.Level >= max) continue;
            for (int j = i + 1; j < wall.Count; j++)
                if (wall[j].CannonHere is { } b && Movable(b) && b.Data.Level == a.Data.Level)
                {
                    Counts.Merges++;
                    Start("merge on the wall", Drag(b, wall[i].Node.Position));
                    return true;
                }
        }
        for (int i = 0; i < cells.Count; i++)
        {
            var a = cells[i].CannonHere;
            if (!Movable(a) || a!.Data.Level >= max) continue;
            // A grid cannon onto its equal on the wall first: the wall gets stronger at once.
            for (int w = 0; w < wall.Count; w++)
                if (wall[w].CannonHere is { } on && Movable(on) && on.Data.Level == a.Data.Level)
                {
                    Counts.Merges++;
                    Start("merge onto the wall", Drag(a, wall[w].Node.Position));
                    return true;
                }
            for (int j = i + 1; j < cells.Count; j++)
                if (cells[j].CannonHere is { } b && Movable(b) && b.Data.Level == a.Data.Level)
                {
                    Counts.Merges++;
                    Start("merge", Drag(b, cells[i].Node.Position));
                    return true;
                }
        }
        return false;
    }

    // The strongest grid cannon to an empty pad, or onto the weakest pad when it is stronger (the two swap).
    // A big box waits for its tap; left alone, big boxes would fill the grid over the hours.
    bool TryBigBox()
    {
        foreach (var c in RestingBaseManager.Ins!.RestingList)
            if (c.Content?.GetComponent<RewardBox>() is { boxType: BoxType.BigRewardBox, isCanOpen: true } box)
            {
                intent = Intent.OpenBigBox;
                intentSince = Now;
                Counts.BigBoxes++;
                Start("tap a big box", Tap(ScreenOf(box.Node.Position), wait: 0.4f));
                return true;
            }
        return false;
    }

    bool TryWall()
    {
        var cells = RestingBaseManager.Ins!.RestingList;
        var wall = WeaponBaseManager.Ins!.WeaponList;
        Cannon? best = null;
        foreach (var c in cells)
            if (c.CannonHere is { } x && Movable(x) && (best is null || x.Data.Level > best.Data.Level)) best = x;
        if (best is null) return false;
        int weakest = -1, weakestLevel = int.MaxValue;
        for (int w = 0; w < wall.Count; w++)
        {
            if (wall[w].IsEmpty)
            {
                Counts.WallMoves++;
                Start("fill the wall", Drag(best, wall[w].Node.Position));
                return true;
            }
            if (wall[w].CannonHere is { } on && Movable(on) && on.Data.Level < weakestLevel)
            {
                weakest = w;
                weakestLevel = on.Data.Level;
            }
        }
        if (weakest < 0 || best.Data.Level <= weakestLevel) return false;
        Counts.WallMoves++;
        Start("swap onto the wall", Drag(best, wall[weakest].Node.Position));
        return true;
    }

    // Now and then: the settings, or a free offer looked at, watched or skipped.
    bool TryPlanned(MainBoard board)
    {
        if (planned.Count > 0 && Now >= planned[0])
        {
            // A planned video: the free diamonds, so the day change has used-up videos to bring back.
            planned.RemoveAt(0);
            intent = Intent.WatchDiamond;
            intentSince = Now;
            Start("open the diamond offer", Tap(Centre(board.btnAdsDiamond.Node), wait: 0.5f));
            return true;
        }
        return false;
    }

    bool TryOuting(MainBoard board, MainBoardLeftPage? left)
    {
        if (Now < nextOuting) return false;
        nextOuting = Now + 240 + rng.Next(360);
        intentSince = Now;
        switch (rng.Next(5))
        {
            case 0 when left is not null:
                intent = Intent.Settings;
                Start("open the side panel", Tap(Centre(left.Node.FindDeep("BtnOpen")!), wait: 0.7f));
                return true;
            case 1:
                intent = rng.Next(3) == 0 ? Intent.LookCoin : Intent.WatchCoin;
                break;
            case 2:
                intent = rng.Next(3) == 0 ? Intent.LookDiamond : Intent.WatchDiamond;
                break;
            default:
                // Only looked at: the dialog is closed with back.
                intent = Intent.None;
                Counts.OffersLookedAt++;
                Start("look at an offer", Tap(Centre(rng.Next(2) == 0 ? board.btnAdsCoin.Node : board.btnAdsDiamond.Node), wait: 0.5f));
                return true;
        }
        var button = intent is Intent.WatchCoin or Intent.LookCoin ? board.btnAdsCoin : board.btnAdsDiamond;
        Start("open an offer", Tap(Centre(button.Node), wait: 0.5f));
        return true;
    }

    // A hold on the field above the wall: the wall fires at the point until the release.
    bool TryAim()
    {
        if (Now < nextAim) return false;
        nextAim = Now + 120 + rng.Next(240);
        var spawn = PoolSpawnPos.Ins?.trsAimLimit;
        if (spawn is null) return false;
        var limit = Camera.WorldToScreen(spawn.Position);
        var at = new Vector2(300 + rng.Next(480), Math.Max(200, limit.Y - 200 - rng.Next(300)));
        Counts.Aims++;
        Start("aim by hand", Hold(at, 2f + (float)rng.NextDouble() * 2f));
        return true;
    }

    // What people do without a plan: the back key on the bare board, a cannon let go over nothing (it goes
    // back to its place), a tap on the rank badge or the field.
    bool TrySloppy()
    {
        Counts.Sloppy++;
        switch (rng.Next(3))
        {
            case 0:
                Counts.Backs++;
                Start("press back on the board", PressKey(Key.Escape, wait: 0.3f));
                return true;
            case 1:
                foreach (var c in RestingBaseManager.Ins!.RestingList)
                    if (c.CannonHere is { } x && Movable(x))
                    {
                        var to = x.Node.Position + new Vector3(rng.Next(2) == 0 ? -9 : 9, 0, rng.Next(2) == 0 ? -7 : 7);
                        Start("drop a cannon over nothing", Drag(x, to));
                        return true;
                    }
                return false;
            default:
                Start("tap the field", Tap(new Vector2(200 + rng.Next(680), 300 + rng.Next(400)), wait: 0.2f));
                return true;
        }
    }

    // The weakest grid cannon goes to the trash when the grid is full, or when it is below the buy level
    // (nothing bought will ever match it); now and then the player thinks better of it and cancels.
    bool TrySell()
    {
        var grid = RestingBaseManager.Ins!;
        Cannon? weakest = null;
        foreach (var c in grid.RestingList)
            if (c.CannonHere is { } x && Movable(x) && (weakest is null || x.Data.Level < weakest.Data.Level)) weakest = x;
        if (weakest is null) return false;
        int buyLevel = Math.Max(1, game.Client!.Cannon.UnlockMaxCannonData.BuyCannonLv);
        bool full = grid.GetEmptyRestBase() is null;
        if (!full && (weakest.Data.Level >= buyLevel || Now < nextSale)) return false;
        nextSale = Now + 300 + rng.Next(600);
        intent = rng.Next(4) == 0 ? Intent.CancelSale : Intent.Sell;
        intentSince = Now;
        Start("drop on the trash", Drag(weakest, FieldLayout.TrashCenter with { Y = FieldLayout.CannonHeight }));
        return true;
    }
}

/// <summary>What the player did.</summary>
sealed class SoakCounts
{
    public int Sloppy, FocusLosses, Purchases, Merges, WallMoves, Sales, SalesCancelled, Backs, Aims, AutoMerges, DoubleSpeeds, SettingsOpened, VideosStarted, VideosSkipped, OffersLookedAt;
    public int RankUps, CareerOpened, DialogsClosed, BigBoxes;

    public override string ToString() =>
        $"purchases {Purchases}, merges {Merges}, wall moves {WallMoves}, sales {Sales} (cancelled {SalesCancelled}), back presses {Backs}, aims {Aims}, " +
        $"auto merges {AutoMerges}, double speeds {DoubleSpeeds}, settings {SettingsOpened}, videos {VideosStarted} (skipped {VideosSkipped}), offers looked at {OffersLookedAt}, focus losses {FocusLosses}, unplanned acts {Sloppy}, " +
        $"rank-ups taken {RankUps}, career dialog opened for one {CareerOpened}, dialogs closed {DialogsClosed}, big boxes tapped {BigBoxes}";
}
