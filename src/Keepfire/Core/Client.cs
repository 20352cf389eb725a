using System.Collections;
using System.Globalization;
using CryptographicException = System.Security.Cryptography.CryptographicException;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;
using Keepfire.Platform;

namespace Keepfire.Core;

/// <summary>
/// The hub of the game's logic: one per process, on its own persistent node "Client". It owns one
/// instance of every module, initialises them one after the other with the tables and the saved
/// object, and rewrites the save file whole: <see cref="Save"/> marks a change, and the hub writes once at
/// the end of the frame in which something changed, or at once on pause, quit and before a scene switch.
/// </summary>
public sealed partial class Client : Behaviour
{
    public const string DataAssetName = "Data";
    public const string LoadBoardPath = "UI/Load/LoadBoard";
    public const string MainSceneName = "Main";

    /// <summary>The modules the per-frame tick calls, in this order, when the hub holds them.</summary>
    static readonly ModuleSlot[] TickSlots = { ModuleSlot.Player, ModuleSlot.Game, ModuleSlot.Cannon, ModuleSlot.Timer, ModuleSlot.Shop };

    [ThreadStatic] static Client? ins;

    /// <summary>The current hub; null before <see cref="Create"/> and after the hub is destroyed.</summary>
    public static Client? Ins => ins is not null && !ins.IsDestroyed && ins.Engine == GameEngine.Current ? ins : null;

    /// <summary>True when a hub exists and has finished initialising.</summary>
    public static bool IsInited => Ins is { Inited: true };

    public readonly List<BaseModule> modList = new();

    /// <summary>The build configuration and its layers; loaded when the hub is created.</summary>
    public ClientConfig Config = null!;

    /// <summary>What later screens and subsystems plug into for this game; see <see cref="GameSeams"/>.</summary>
    public GameSeams Seams { get; } = new();

    /// <summary>The platform behind the native bridge; the desktop platform when none was given.</summary>
    public INativePlatform? Platform { get; set; }

    /// <summary>Seconds the bridge waits for the platform's "init" reply before starting without it (0: forever).</summary>
    public float NativeInitTimeout { get; set; } = NativeModule.DefaultInitTimeout;

    // Module fields, in module order. Modules that later parts of the game build join here, each in
    // its place: Ads, Analytcs, Login, IAP, Notification before WordFilter; Game, Player, Bank,
    // Cannon, Enemy, LeaderBoard, Battle, Shop, Secret, Sign, LuckyTurn, Toturial, Scan after Timer.
    public NativeModule Native = null!;
    public EventModule Event = null!;
    /// <summary>The ads facade; null when a stand-in was added in its place.</summary>
    public Keepfire.Platform.AdsModule? Ads;
    public WordFilterModule WordFilter = null!;
    // Inside this class the field hides the System namespace: name framework types through usings.
    public SystemModule System = null!;
    public TimerModule Timer = null!;
    public Combat.GameModule Game = null!;
    public Keepfire.Economy.PlayerModule Player = null!;
    public Keepfire.Economy.BankModule Bank = null!;
    public Board.CannonModule Cannon = null!;
    public Combat.EnemyModule Enemy = null!;
    /// <summary>The battle ladder and the battle standing; null when a stand-in was added in their place (tests).</summary>
    public Keepfire.Battle.LeaderBoardModule? LeaderBoard;
    public Keepfire.Battle.BattleModule? Battle;
    public Keepfire.Economy.ShopModule Shop = null!;
    public Keepfire.Secret.SecretModule Secret = null!;
    public Keepfire.Economy.DailySignModule Sign = null!;
    public Keepfire.Economy.LuckyTurnModule LuckyTurn = null!;
    public Keepfire.Toturial.ToturialModule Toturial = null!;

    IUpdateModule[] ticks = Array.Empty<IUpdateModule>();
    ISceneLoadingFlag? gameLoading;
    Action flushNow = null!;
    Action<Exception?>? onInitDone;
    bool initStarted;

    public bool Inited { get; private set; }

    /// <summary>The last error caught while writing the save file; cleared when initialisation starts.</summary>
    public Exception? exception { get; private set; }

    /// <summary>Why start-up stopped (the tables could not be loaded); null while all is well.</summary>
    public string? StartupError { get; private set; }

    /// <summary>The loading overlay while it is up, when a template for it is registered.</summary>
    public Node? LoadBoard { get; private set; }

    /// <summary>The save file of this hub, with what the player should be told about it.</summary>
    public SaveDataFile SaveFile { get; private set; } = null!;

    /// <summary>Modules whose Init or Ready threw: they are out of the tick and their saved sections are kept as read.</summary>
    public IReadOnlyList<BaseModule> FailedModules => failed;

    /// <summary>Makes the hub's persistent node and the hub; it becomes <see cref="Ins"/>.</summary>
    public static Client Create() => Create(null);

    /// <summary>The same, with the platform the native bridge talks to.</summary>
    public static Client Create(INativePlatform? platform)
    {
        var node = new Node("Client");
        node.KeepAcrossLoads();
        var client = node.AddComponent<Client>();
        client.Platform = platform;
        return client;
    }

    protected override void Awake()
    {
        ins = this;
        SaveFile = new SaveDataFile(Engine);
        Config = LoadConfig();
        flushNow = FlushLogged;
        // Last in the frame, and after every pause and quit handler: whatever they changed is written.
        Engine.AddFrameEndHook(flushNow);
        Engine.Paused += flushNow;
        Engine.Quitting += flushNow;
    }

    // A build without a readable configuration still starts, on the initial values, and says why.
    static ClientConfig LoadConfig()
    {
        try { return ClientConfig.Load(); }
        catch (Exception ex) when (ex is AppException or FormatException or CryptographicException)
        {
            Log.Error("[客户端]the build configuration could not be read, using its initial values: " + ex.Message);
            var config = new ClientConfig();
            config.Set(new JObject());
            return config;
        }
    }

    /// <summary>
    /// Creates every module in its fixed order, then (unless already done) starts initialising them over
    /// the next frames; <paramref name="onDone"/> gets the save error, if any, once every module is ready.
    /// </summary>
    public void Init(Action<Exception?>? onDone)
    {
        Log.Info("[客户端]开始初始化");
        AddModules();
        if (Inited || initStarted) return;
        initStarted = true;
        onInitDone = onDone;
        StartRoutine(InitRoutine());
    }

    void AddModules()
    {
        if (Event is not null) return;
        AddModule(out Native);
        AddModule(out Event);
        // A stand-in added before Init (tests) keeps the slot.
        if (!HasSlot(ModuleSlot.Ads)) AddModule(Ads = new Keepfire.Platform.AdsModule());
        AddModule(out WordFilter);
        AddModule(out System);
        AddModule(out Timer);
        AddModule(out Game);
        AddModule(out Player);
        AddModule(out Bank);
        AddModule(out Cannon);
        AddModule(out Enemy);
        if (!HasSlot(ModuleSlot.LeaderBoard)) AddModule(LeaderBoard = new Keepfire.Battle.LeaderBoardModule());
        if (!HasSlot(ModuleSlot.Battle)) AddModule(Battle = new Keepfire.Battle.BattleModule());
        AddModule(out Shop);
        AddModule(out Secret);
        AddModule(out Sign);
        AddModule(out LuckyTurn);
        AddModule(out Toturial);
    }

    void AddModule<T>(out T mod) where T : BaseModule, new()
    {
        mod = new T();
        AddModule(mod);
    }

    bool HasSlot(ModuleSlot slot)
    {
        foreach (var m in modList)
            if (m.Slot == slot) return true;
        return false;
    }

    /// <summary>Adds a module at its place in the list (after others of the same place).</summary>
    public void AddModule(BaseModule module)
    {
        if (initStarted) throw new InvalidOperationException("modules are added before the hub initialises");
        var slot = module.Slot;
        int at = modList.Count;
        while (at > 0 && modList[at - 1].Slot > slot) at--;
        modList.Insert(at, module);
        if (slot == ModuleSlot.Game && module is ISceneLoadingFlag flag) gameLoading = flag;
        RebuildTicks();
    }

    void RebuildTicks()
    {
        var list = new List<IUpdateModule>();
        foreach (var slot in TickSlots)
            foreach (var m in modList)
                if (m is IUpdateModule u && m.Slot == slot && !failed.Contains(m)) list.Add(u);
        ticks = list.ToArray();
    }

    IEnumerator InitRoutine()
    {
        yield return null;
        ShowLoadBoard();
        exception = null;
        StartupError = null;

        var db = new JsonLiteDB();
        string? problem = LoadTables(db);
        if (problem is not null)
        {
            StartupError = problem;
            Log.Error("[客户端]" + problem);
            StartupErrorScreen.Show(Engine, "The game data could not be loaded", problem);
            yield break;
        }

        var save = SaveFile.LoadAtLaunch();
        AsyncExt.ForEachAsync<BaseModule>(modList, (m, next) => InitModule(m, db, save, next), () => OnAllInited(save));
    }

    /// <summary>The share of modules initialised so far, 0 to 1, for the loading page's bar.</summary>
    public float InitProgress => Inited ? 1f : modList.Count == 0 ? 0f : Math.Min(1f, (float)initedCount / modList.Count);
    int initedCount;

    void InitModule(BaseModule m, JsonLiteDB db, JObject save, Action next)
    {
        bool continued = false;
        void Next()
        {
            continued = true;
            initedCount++;
            next();
        }
        try { m.Init(db, save, Next); }
        catch (Exception ex)
        {
            // A module that fails to start is left as it is; the rest of the game still starts.
            ModuleFailed(m, ex, "Init", save);
            if (!continued) next();
        }
    }

    void OnAllInited(JObject save)
    {
        foreach (var m in modList)
        {
            // A module that did not start is not hooked up to the others either.
            if (failed.Contains(m)) continue;
            try { m.Ready(); }
            catch (Exception ex) { ModuleFailed(m, ex, "Ready", save); }
        }
        KeepUnownedMembers(save);
        if (exception is not null) Log.Exception(exception, "[客户端]");
        else Log.Info("[客户端]初始化完成");
        Inited = true;
        var done = onInitDone;
        onInitDone = null;
        done?.Invoke(exception);
    }

    void ShowLoadBoard()
    {
        if (!Engine.Resources.HasTemplate(LoadBoardPath)) return;
        // On the loading layer when the UI root is up, so the start-up closes it once the board shows.
        if (UI.ModLoad.Ins is not null && UI.LoadBoard.Show() is { } group && group.Items.Count > 0)
        {
            LoadBoard = group.Items[^1].Instance;
            return;
        }
        LoadBoard = Engine.Resources.Instantiate(LoadBoardPath);
    }

    // Null when the tables loaded; otherwise a sentence naming the file and what is wrong with it.
    string? LoadTables(JsonLiteDB db)
    {
        string file = DescribeDataFile();
        var asset = UResources.Load<TextAsset>(DataAssetName);
        if (asset is null) return "The table file " + file + " is missing.";
        try
        {
            var json = JObject.Parse(asset.Text);
            if (json is null) return "The table file " + file + " holds no JSON object.";
            db.Load(json);
            return null;
        }
        catch (JsonParseException ex)
        {
            return "The table file " + file + " is damaged: " + ex.Message + " (at character "
                + ex.Position.ToString(CultureInfo.InvariantCulture) + ").";
        }
        catch (AppException ex)
        {
            return "The table file " + file + " is damaged: " + ex.Message;
        }
    }

    string DescribeDataFile()
    {
        string? downloaded = ResManager.Ins.AllowDownloads
            ? ResManager.Ins.DownloadedFiles.GetValueOrDefault(DataAssetName) : null;
        return downloaded
            ?? Engine.Resources.FindFile(DataAssetName, new[] { ".json", ".txt", ".bytes", "" })
            ?? Path.Combine(Engine.Resources.AssetFolder, DataAssetName + ".json");
    }

    // A notice about the save waits for a board to show it over.
    protected override void Update()
    {
        if (SaveFile.HasNotice) UI.SaveProblemDialog.ShowPending(this);
    }

    /// <summary>The per-frame module tick (player, game, cannon, timer, shop).</summary>
    public void TickModules()
    {
        var t = ticks;
        for (int i = 0; i < t.Length; i++) t[i].Update();
    }

    /// <summary>Destroys every object of every scene and the hub with its modules, then loads "Main".</summary>
    public void RestartGame()
    {
        Flush();
        var engine = Engine;
        engine.Scenes.DestroyAll();
        if (!IsDestroyed) Node.Destroy();
        if (engine.Scenes.IsRegistered(MainSceneName)) engine.Scenes.LoadAsync(MainSceneName);
        else Log.Error("[客户端]no scene " + MainSceneName + " to restart into");
    }

    /// <summary>Destroys the hub's node; the modules are destroyed with it.</summary>
    public new void Destroy() => Node.Destroy();

    protected override void OnDestroy()
    {
        // A change of the hub's last frame is written before its modules go.
        FlushLogged();
        Engine.RemoveFrameEndHook(flushNow);
        Engine.Paused -= flushNow;
        Engine.Quitting -= flushNow;
        foreach (var m in modList)
        {
            try { m.Destroy(); }
            catch (Exception ex) { Log.Exception(ex, m.GetType().Name + ".Destroy"); }
        }
        Config?.Detach();
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
