using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Scenes;
using Keepfire.Framework.Json;
using Keepfire.UI.Sound;

namespace Keepfire.Combat;

/// <summary>The three play modes and their scenes.</summary>
public enum GameMode
{
    Normal = 0,
    Battle = 1,
    Secret = 2,
}

/// <summary>
/// Which mode runs and whether a scene is loading; the two timed boosts of career play (double speed and
/// five-fold coins); the attack buff and buy discount made of the best rank and the shop's purchases; the
/// day-change test. Saved under "ModGame". The scene switch lives in <see cref="ChangeScene"/>.
/// </summary>
public sealed partial class GameModule : BaseModule, IUpdateModule, ISceneLoadingFlag
{
    public const string SaveKey = "ModGame";
    public const float DOUBLESPEED_TIME = 120;
    public const int FreeNumPerDay = 2;
    public const string FreeNumKey = "FreeNum";
    public const float DayCheckInterval = 2;

    /// <summary>Raised without arguments when a new calendar day is detected.</summary>
    public static readonly ClientEvent EventOnTomorrow = new();

    public GameMode Mode { get; private set; } = GameMode.Normal;

    /// <summary>True from the moment a flow decides to switch scenes until the new scene is ready.</summary>
    public bool IsLoadingScene { get; private set; }

    /// <summary>The speed factor of cannon fire: 2 while double speed runs, else 1.</summary>
    public float DoubleSpeed { get; private set; } = 1;

    /// <summary>The coin factor of coin kills: 5 while five-fold coins run, else 1.</summary>
    public float FiveCoin { get; private set; } = 1;

    public float doubleSpeedTime;
    public float fiveCoinTime;

    /// <summary>Neither boost can be set above this many seconds.</summary>
    public float TimeLimit = 1800;

    /// <summary>A game time stamp inside the last calendar day the game knows of.</summary>
    public long TodayTime235959;

    GameEngine? engine;
    Action? dayCheck;
    Action<Scene>? onSceneLoaded;

    public float DoubleSpeedTime
    {
        get => doubleSpeedTime;
        set => doubleSpeedTime = Math.Min(value, TimeLimit);
    }

    public float FiveCoinTime
    {
        get => fiveCoinTime;
        set => fiveCoinTime = Math.Min(value, TimeLimit);
    }

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        var client = Client.Ins;
        engine = client?.Engine ?? GameEngine.Current;
        var save = json[SaveKey].OptObject();
        doubleSpeedTime = SavedSeconds(save, "doubleSpeedTime");
        fiveCoinTime = SavedSeconds(save, "fiveCoinTime");
        var last = save["LastExitGameTime"];
        TodayTime235959 = last.IsNumber ? last.OptLong(0) : client?.System?.TodayEnd ?? 0;
        dayCheck ??= () => isTomorrow();
        client?.Timer?.AddUpdateTimer(DayCheckInterval, dayCheck);
        if (engine is not null)
        {
            onSceneLoaded ??= OnSceneLoaded;
            engine.Scenes.SceneLoaded -= onSceneLoaded;
            engine.Scenes.SceneLoaded += onSceneLoaded;
        }
        cb?.Invoke();
    }

    // Seconds of a boost left: never negative or a non-number; not capped on loading, as the setters are.
    static float SavedSeconds(JObject save, string key)
    {
        float v = save[key].OptFloat(0);
        if (float.IsFinite(v) && v >= 0) return v;
        Log.Error("[GameModule] the saved " + key + " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is out of range; 0 is used");
        return 0;
    }

    public void Ready() { }

    public void Destroy()
    {
        if (dayCheck is not null) Client.Ins?.Timer?.RemoveUpdateTimer(DayCheckInterval, dayCheck);
        if (engine is not null && onSceneLoaded is not null) engine.Scenes.SceneLoaded -= onSceneLoaded;
    }

    public ModuleSlot Slot => ModuleSlot.Game;
    public string? ToJsonKey() => SaveKey;

    public JObject? ToJsonValue() => new()
    {
        ["doubleSpeedTime"] = doubleSpeedTime,
        ["fiveCoinTime"] = fiveCoinTime,
        ["LastExitGameTime"] = TodayTime235959,
    };

    // ---- boosts ----

    /// <summary>
    /// Adds 120 s of double speed, as much as fits under the cap; with diamonds it pays for the seconds that
    /// fit only (<see cref="BoostPrice"/>). Saves. A full boost or too few diamonds change nothing.
    /// </summary>
    public BoostBuy AddDoubleSpeedTime(bool isDiamondAdd) =>
        BoostPrice.Buy(doubleSpeedTime, TimeLimit, DOUBLESPEED_TIME, isDiamondAdd, setDoubleSpeedTime ??= t => DoubleSpeedTime = t);

    Action<float>? setDoubleSpeedTime;

    /// <summary>The per-frame step: both boosts count down on game time, so they stop while the time scale is 0.</summary>
    public void Update()
    {
        var e = engine ?? GameEngine.Current;
        float dt = e is null ? 0 : e.Time.DeltaTime;
        if (doubleSpeedTime > 0)
        {
            doubleSpeedTime -= dt;
            // Run out exactly at 0 as well as below it, so the usual music comes back.
            if (doubleSpeedTime <= 0) doubleSpeedTime = 0;
            DoubleSpeed = 2;
        }
        else DoubleSpeed = 1;
        // Asked every frame (the same track costs nothing): sound switched back on brings the music at once.
        PlayMusic();

        if (fiveCoinTime > 0)
        {
            fiveCoinTime = Math.Max(0, fiveCoinTime - dt);
            FiveCoin = 5;
        }
        else FiveCoin = 1;
    }

    // ---- music ----

    /// <summary>
    /// The music of the moment: the double-speed track while double speed runs in career play, else the
    /// normal one. Asked for on every scene loaded (so from the career scene's first frame and after every
    /// switch) and every frame of career play.
    /// </summary>
    public void PlayMusic()
    {
        var audio = AudioManager.Ins;
        if (audio is null) return;
        audio.PlayBgmAudio(Mode == GameMode.Normal && doubleSpeedTime > 0 ? audio.Doublebgm : audio.bgm);
    }

    void OnSceneLoaded(Scene scene) => PlayMusic();

    // ---- buffs ----

    /// <summary>The attack buff fraction: the best rank's plus the highest attack-buff level bought (single precision).</summary>
    public float ATKBuff
    {
        get
        {
            var client = Client.Ins;
            float buff = client?.Player?.OnceMaxRank?.ATKBuff ?? 0f;
            return buff + ShopATKBuff(client);
        }
    }

    /// <summary>The buy discount fraction: the best rank's plus the highest buy-buff level bought (single precision).</summary>
    public float BuyBuff
    {
        get
        {
            var client = Client.Ins;
            float buff = client?.Player?.OnceMaxRank?.BuyBuff ?? 0f;
            return buff + ShopBuyBuff(client);
        }
    }

    // The shop's part of each buff: the row of the highest level bought, none while nothing is bought.
    static float ShopATKBuff(Client? client) =>
        client?.Shop is { MaxUnlockATKBuffLv: > 0 } shop ? shop.GetATKBuffData(shop.MaxUnlockATKBuffLv)?.ATKBuff ?? 0f : 0f;

    static float ShopBuyBuff(Client? client) =>
        client?.Shop is { MaxUnlockBuyBuffLv: > 0 } shop ? shop.GetBuyBuffData(shop.MaxUnlockBuyBuffLv)?.BuyBuff ?? 0f : 0f;

    // ---- day change ----

    /// <summary>
    /// True when this call finds a new day: today's midnight has reached the stored end of the last known
    /// day. Then the stored end moves to today's, <see cref="EventOnTomorrow"/> fires and the free diamond
    /// videos return to 2.
    /// </summary>
    public bool isTomorrow()
    {
        var sys = Client.Ins?.System;
        if (sys is null) return false;
        if (sys.TodayStart < TodayTime235959) return false;
        TodayTime235959 = sys.TodayEnd;
        EventOnTomorrow.Trigger();
        SecurePrefs.SetInt(FreeNumKey, FreeNumPerDay);
        return true;
    }

    /// <summary>The app goes to the background or quits: the day test, then now as the last exit.</summary>
    public void OnLeave()
    {
        var sys = Client.Ins?.System;
        if (sys is null) return;
        isTomorrow();
        TodayTime235959 = sys.NowTimeStamp;
    }

    static void LogIgnored(string scene) => Log.Info("[GameModule] a switch to " + scene + " was asked while another scene loads; ignored");
}
