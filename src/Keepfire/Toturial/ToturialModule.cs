using System.Globalization;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;
using Keepfire.UI;

namespace Keepfire.Toturial;

/// <summary>The hints of the first minutes, in the order of the hint dialog's pages.</summary>
public enum ToturialType
{
    BuyCannon = 0,
    ComposeCannon = 1,
    CannonFight = 2,
    ManualAim = 3,
    UpgradeLevel = 4,
    UpgradeLevelInCareer = 5,
    UpgradeLevelInChangeRank = 6,
    OpenSecret = 7,
    OpenShop = 8,
    OpenBuff = 9,
    BuyBuff = 10,
}

/// <summary>
/// The guided first steps: one step counter that only rises, moved by what the board, the cannons, the
/// player and the shop report, and the hint that goes with each step. Other parts hold features back on
/// the counter through the seams this module fills. Saved under "ToturialModule".
/// </summary>
public sealed class ToturialModule : BaseModule
{
    public const string SaveKey = "ToturialModule";
    public const string StatEventId = "新手引导";

    /// <summary>The last step the tutorial reaches (the free first buff waits here).</summary>
    public const int LastStep = 7;

    /// <summary>
    /// Past every step: a save made before the tutorial existed. Nothing is gated and, unlike step 7, the
    /// shop gives no free buff to a player who never saw the buff hint.
    /// </summary>
    public const int FinishedStep = 8;

    /// <summary>
    /// A developer's (and the test host's) preference: a brand-new folder starts past the tutorial, as an
    /// old save does. Unset for players.
    /// </summary>
    public const string SkipOnFreshSavePref = "dev.TutorialDoneOnFreshSave";

    /// <summary>Raised, without arguments, when the step counter reaches 5.</summary>
    public static readonly ClientEvent EventOnToturialOver = new();

    public int NowToturial { get; private set; }
    public int BuyCannonCount { get; private set; }
    public bool IsFirstEnter { get; private set; } = true;

    /// <summary>From step 4 on the tutorial counts as over.</summary>
    public bool IsToturialOver => NowToturial > 3;

    /// <summary>Where the tutorial's analytics go (event id, parameter; the value is always 1).</summary>
    public Action<string, string> StatEvent { get; set; } =
        static (evt, key) => Log.Info("[Toturial] " + evt + " {" + key + ":1}");

    /// <summary>Shows a hint; the hint dialog by default.</summary>
    public Action<ToturialType> ShowHint { get; set; } = static t => ToturialDialog.Show(t);

    /// <summary>Closes the open hint, only its own group; the hint dialog by default.</summary>
    public Action CloseHint { get; set; } = static () => ToturialDialog.CloseHint();

    /// <summary>The hint open now, or null; the hint dialog by default.</summary>
    public Func<ToturialType?> OpenHint { get; set; } = static () => ToturialDialog.Ins is { IsShowing: true } d ? d.index : null;

    /// <summary>Whether a dialog stands over the board (the menu layer's top page holds more than one group).</summary>
    public Func<bool> IsDialogOpen { get; set; } = static () => (ModMenu.Ins?.TopPageGroupCount ?? 0) > 1;

    readonly Action<ClientEvent, object?[]> onRefresh;
    readonly Func<int> stepNow;
    readonly Func<Cannon, bool> pickUpGate;
    readonly Func<Cannon, BoardPlace?, bool, bool> releaseGate;
    readonly Func<bool> fightGate, aimHintShown;
    readonly Action checkPair;
    bool registered;

    public ToturialModule()
    {
        onRefresh = OnRefreshToturial;
        stepNow = () => NowToturial;
        pickUpGate = MayPickUp;
        releaseGate = MayRelease;
        fightGate = MayFight;
        aimHintShown = () => OpenHint() == ToturialType.ManualAim;
        checkPair = CheckPair;
    }

    public ModuleSlot Slot => ModuleSlot.Toturial;

    static ClientEvent[] Events => new[]
    {
        MainBoard.EventShowMainBoard, RestingBaseManager.EventBuyCannon, Cannon.EventComposeCannon, Cannon.EventCannonFight,
        UnSpawnEnemy.EventUnSpawnAll, MainBoard.EventManualAim, PlayerModule.EventOnCanUpgradeRank,
        CareerDialog.EventShowCareerDialog, ChangeRankDialog.EventShowChangeRankDialog, PlayerModule.EventOnRankChange,
        CannonModule.EventOnUnlockCannon, PlayerModule.EventOnOpenShop, ShopDialog.EventOnOpenBuff, ShopDialog.EventOnBuyBuff,
    };

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        if (json[SaveKey] is JObject save)
        {
            NowToturial = Math.Clamp(save["NowToturial"].OptInt(0), 0, FinishedStep);
            BuyCannonCount = Math.Max(0, save["BuyCannonCount"].OptInt(0));
            IsFirstEnter = save["IsFirstEnter"].OptBool(true);
        }
        else if (json.Count > 0 || Client.Ins?.Engine.Preferences.GetInt(SkipOnFreshSavePref) == 1)
        {
            // Whoever already plays is not sent back to the first step.
            NowToturial = FinishedStep;
            BuyCannonCount = 0;
            IsFirstEnter = false;
        }
        else
        {
            NowToturial = 0;
            BuyCannonCount = 0;
            IsFirstEnter = true;
        }
        if (IsFirstEnter)
        {
            Stat("进入游戏");
            IsFirstEnter = false;
            Client.Ins?.Save(null);
        }
        cb?.Invoke();
    }

    public void Ready()
    {
        var client = Client.Ins;
        if (client is not null)
        {
            // A step set from outside before the hub was ready (a test) stands.
            if (client.Cannon is { } cannon) cannon.NowToturial ??= stepNow;
            client.Seams.PickUpGate.Fill(pickUpGate);
            client.Seams.ReleaseGate.Fill(releaseGate);
            client.Seams.FightGate.Fill(fightGate);
            client.Seams.AimHintShown.Fill(aimHintShown);
        }
        if (NowToturial > LastStep - 1) return;
        foreach (var e in Events) e.Register(onRefresh);
        registered = true;
    }

    public void Destroy()
    {
        if (registered)
            foreach (var e in Events) e.Remove(onRefresh);
        registered = false;
        var client = Client.Ins;
        if (client is null) return;
        if (client.Cannon is { } cannon && cannon.NowToturial == stepNow) cannon.NowToturial = null;
        client.Seams.PickUpGate.Clear(pickUpGate);
        client.Seams.ReleaseGate.Clear(releaseGate);
        client.Seams.FightGate.Clear(fightGate);
        client.Seams.AimHintShown.Clear(aimHintShown);
    }

    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue()
    {
        var o = new JObject { ["NowToturial"] = NowToturial, ["BuyCannonCount"] = BuyCannonCount };
        if (!IsFirstEnter) o["IsFirstEnter"] = false;
        return o;
    }

    // ---- the gates ----

    // During the merge hint only the cannon of the first cell is lifted.
    bool MayPickUp(Cannon cannon) => OpenHint() != ToturialType.ComposeCannon || cannon.Where == BoardPlace.Cell(0);

    /// <summary>
    /// While a hint is open no release lands over the UI; the merge hint's drop must land on the second cell,
    /// the firing-position hint's on a firing position.
    /// </summary>
    public bool MayRelease(Cannon cannon, BoardPlace? target, bool overUI)
    {
        if (OpenHint() is not { } hint) return true;
        if (overUI) return false;
        return hint switch
        {
            ToturialType.ComposeCannon => target == BoardPlace.Cell(1),
            ToturialType.CannonFight => target is { IsPad: true },
            _ => true,
        };
    }

    // The waves come after step 2, or at step 2 while no hint holds them back: a player who quit at step 2
    // and came back without a hint is not left without enemies.
    bool MayFight() => NowToturial > 2 || (NowToturial == 2 && OpenHint() is null);

    // ---- the step machine ----

    /// <summary>Raises the counter to <paramref name="step"/>; false (nothing changed) when it stands there or beyond.</summary>
    bool Advance(int step)
    {
        if (NowToturial >= step) return false;
        NowToturial = step;
        Log.Info("[Toturial] step " + step.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    void Stat(string key)
    {
        try { StatEvent(StatEventId, key); }
        catch (Exception ex) { Log.Exception(ex, "[Toturial] analytics"); }
    }

    static void Save() => Client.Ins?.Save(null);

    public void OnRefreshToturial(ClientEvent eventType, object?[] args)
    {
        int step = NowToturial;
        if (eventType == MainBoard.EventShowMainBoard && step <= 0)
        {
            ShowHint(ToturialType.BuyCannon);
        }
        else if (eventType == RestingBaseManager.EventBuyCannon && step <= 0)
        {
            BuyCannonCount++;
            if (BuyCannonCount >= 2 && Advance(1))
            {
                Stat("购买炮塔");
                Save();
                ShowHint(ToturialType.ComposeCannon);
                // The purchase lands after this event: the pair is looked at once it stands.
                if (Client.Ins?.Engine is { } engine) engine.Routines.Delay(null, 0, checkPair);
            }
        }
        else if ((eventType == MainBoard.EventShowMainBoard
                  || (eventType == Cannon.EventComposeCannon && OpenHint() == ToturialType.ComposeCannon)) && step <= 1)
        {
            MergeDone();
        }
        else if (eventType == MainBoard.EventShowMainBoard && step == 2)
        {
            // Back at step 2 after a relaunch: the firing-position hint again.
            ShowHint(ToturialType.CannonFight);
        }
        else if (eventType == Cannon.EventCannonFight && step <= 2 && OpenHint() == ToturialType.CannonFight)
        {
            Advance(3);
            Stat("上阵炮塔");
            Save();
            CloseHint();
        }
        else if (eventType == UnSpawnEnemy.EventUnSpawnAll && !IsDialogOpen() && step <= 3)
        {
            ShowHint(ToturialType.ManualAim);
        }
        else if (eventType == MainBoard.EventManualAim && step <= 3)
        {
            Stat("手动瞄准");
            Advance(4);
            Save();
            CloseHint();
        }
        else if (eventType == PlayerModule.EventOnCanUpgradeRank && !IsDialogOpen() && step <= 4)
        {
            ShowHint(ToturialType.UpgradeLevel);
        }
        else if (eventType == CareerDialog.EventShowCareerDialog && CanUpgradeRank() && step <= 4)
        {
            ShowHint(ToturialType.UpgradeLevelInCareer);
        }
        else if (eventType == ChangeRankDialog.EventShowChangeRankDialog && CanUpgradeRank() && step <= 4)
        {
            ShowHint(ToturialType.UpgradeLevelInChangeRank);
        }
        else if (eventType == PlayerModule.EventOnRankChange && step <= 4)
        {
            Stat("段位提升");
            Advance(5);
            Save();
            EventOnToturialOver.Trigger();
        }
        else if (eventType == CannonModule.EventOnUnlockCannon && SecretsOpen() && step <= 5)
        {
            Stat("开启秘境");
            Advance(6);
            ShowHint(ToturialType.OpenSecret);
            Save();
        }
        else if (eventType == PlayerModule.EventOnOpenShop && step <= 6)
        {
            ShowHint(ToturialType.OpenShop);
        }
        else if (eventType == ShopDialog.EventOnOpenBuff && step <= 6)
        {
            ShowHint(ToturialType.OpenBuff);
        }
        else if (eventType == ShopDialog.EventOnBuyBuff && step <= 6)
        {
            Advance(LastStep);
            Save();
            ShowHint(ToturialType.BuyBuff);
        }
    }

    // The merge hint needs a pair on the first two cells; a player who moved the first cannon away
    // meanwhile would be left with nothing to lift, so the wall hint comes instead.
    void CheckPair()
    {
        if (NowToturial == 1 && OpenHint() == ToturialType.ComposeCannon && !PairOnFirstCells()) MergeDone();
    }

    void MergeDone()
    {
        Advance(2);
        Stat("合成炮塔");
        ShowHint(ToturialType.CannonFight);
    }

    static bool PairOnFirstCells()
    {
        if (Client.Ins?.Cannon is not { } cannon) return true;
        int a = cannon.Board[BoardPlace.Cell(0)], b = cannon.Board[BoardPlace.Cell(1)];
        return a > 0 && a == b && a < cannon.MaxCannonLevel;
    }

    static bool CanUpgradeRank() => Client.Ins?.Player is { } player && player.IsUpgradeRank(true);

    static bool SecretsOpen()
    {
        var client = Client.Ins;
        return client?.Cannon is { } cannon && client.Secret is { } secret && cannon.UnlockMaxCannonData.Level >= secret.OpenLv;
    }
}
