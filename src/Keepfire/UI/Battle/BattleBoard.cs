using System.Numerics;
using Keepfire.Battle.Field;
using Keepfire.Core;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Color = Keepfire.Engine.Mathf.Color;

namespace Keepfire.UI;

/// <summary>What the battle board reads of the field under it.</summary>
public interface IBattleFieldView
{
    /// <summary>
    /// The distance from the player's end line to the nearest landed enemy among the older half of the
    /// player's lane (10000 when none counts).
    /// </summary>
    float PlayerLineDistance { get; }

    /// <summary>The same for the opponent's lane and end line.</summary>
    float OpponentLineDistance { get; }

    /// <summary>True once the battle's outcome is decided.</summary>
    bool IsFinish { get; }

    /// <summary>The outcome, read once <see cref="IsFinish"/> is true.</summary>
    bool IsPlayerWin { get; }
}

/// <summary>
/// The battle scene's spawner and end-line anchors seen as the board reads them: the nearest landed enemy
/// among the older half of each lane's list, measured along the lane to that side's end line.
/// </summary>
public sealed class SpawnerFieldView : IBattleFieldView
{
    readonly BattleSpawnEnemy spawner;

    public SpawnerFieldView(BattleSpawnEnemy spawner) => this.spawner = spawner;

    public bool IsAlive => !spawner.IsDestroyed && spawner.IsAttached;
    public float PlayerLineDistance => Nearest(spawner.PlayerEnemyList, BattleMiscPos.Ins?.trsPlayerUnSpawnLine);
    public float OpponentLineDistance => Nearest(spawner.OpponentEnemyList, BattleMiscPos.Ins?.trsEnemyUnSpawnLine);
    public bool IsFinish => spawner.IsFinish;
    public bool IsPlayerWin => spawner.IsPlayerWin;

    public static float Nearest(List<BattleEnemy> lane, Node? line)
    {
        float d = BattleBoard.NoEnemyDistance;
        if (line is null) return d;
        float z = line.Position.Z;
        int older = lane.Count / 2;
        for (int i = 0; i < older; i++)
        {
            var e = lane[i];
            if (e is null || e.IsDestroyed || !e.IsCollision) continue;
            d = Math.Min(d, Math.Abs(z - e.Node.Position.Z));
        }
        return d;
    }
}

/// <summary>
/// The page over the battle: both fighters' names, the opponent's score and attack, one life bar a side,
/// the opening (two banners crossing) that holds the game still while it plays, and the tap-rate meter
/// whose fast tapping gives the player's bullets their trails.
/// </summary>
public sealed class BattleBoard : SingleUiBehaviour<BattleBoard>
{
    public const string Path = UIPaths.BattleBoard;
    static readonly string[] Paths = { Path };
    /// <summary>How far off screen the banners start and leave.</summary>
    public const float BannerAway = 1600;
    /// <summary>A pause between taps longer than this runs the meter down.</summary>
    public const float TapGap = 0.2f;
    /// <summary>Seconds of fast tapping after which the bullets show trails.</summary>
    public const float DoubleSpeedAfter = 2f;
    public const float NoEnemyDistance = 10000;

    public Slider sliEnemyLife { get; set; } = null!;
    public Slider sliPlayerLife { get; set; } = null!;
    public UIText txtEnemyName { get; set; } = null!;
    public UIText txtPlayerName { get; set; } = null!;
    public UIText txtName { get; set; } = null!;
    public UIText txtScore { get; set; } = null!;
    public UIText txtATK { get; set; } = null!;
    public RectTransform rectEnemy { get; set; } = null!;
    public RectTransform rectPlayer { get; set; } = null!;
    public CanvasGroup goTip { get; set; } = null!;
    /// <summary>Seconds since the last tap.</summary>
    public float tempTime;
    /// <summary>The tap-rate meter.</summary>
    public float totalTime;

    IBattleFieldView? view;
    Tween? opening, tip;
    Func<bool>? doubleSpeed;
    Action<bool, int>? showResult;

    /// <summary>True while the opening plays (the game's time is held at 0).</summary>
    public bool IsOpening => opening is { IsActive: true };

    /// <summary>
    /// The field the bars read. Left unset, the board takes the first one it finds in the active scene;
    /// a field that was destroyed no longer counts.
    /// </summary>
    public IBattleFieldView? Field
    {
        get => view is Component { IsDestroyed: true } or SpawnerFieldView { IsAlive: false } ? null : view;
        set => view = value;
    }

    /// <summary>Covers the screen with the board; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        Register(menu.Engine);
        return menu.Cover(Paths, false);
    }

    /// <summary>Registers the page, so the scene switch can cover the screen with it on arriving in "Battle".</summary>
    public static void Register(Keepfire.Engine.GameEngine engine)
    {
        engine.Resources.EnsureTemplate(Path, Build);
    }

    /// <summary>Read by the player's bullets: true after a little over two seconds of tapping more than five times a second.</summary>
    public bool isDoubleSpeed() => totalTime > DoubleSpeedAfter;

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        var client = Client.Ins;
        // While the board is up, the player's bullets ask it for their trails and the field's end opens the result.
        if (client is not null)
        {
            client.Seams.BattleDoubleSpeed.Fill(doubleSpeed ??= isDoubleSpeed);
            client.Seams.BattleResult.Fill(showResult ??= ShowResult);
        }
        var rival = client?.Battle?.CurMatchPlayer;
        string rivalName = LocalizedUtil.T(LString.UI_LEADERBOARD_NICKNAME, rival?.Nickname ?? "");
        txtEnemyName.Text = rivalName;
        txtName.Text = rivalName;
        txtPlayerName.Text = LocalizedUtil.T(LString.UI_LEADERBOARD_NICKNAME, client?.Player?.Nickname ?? "");
        txtScore.Text = LocalizedUtil.T(LString.UI_RankingItem_2, LeaderBoard.Number(rival?.Score ?? 0));
        txtATK.Text = LocalizedUtil.T(LString.UI_RankingItem_1, SUtility.FormatBigNum((double)(rival?.ATK ?? 0), 2));
        tempTime = 0;
        totalTime = 0;
        sliEnemyLife.SetValueWithoutNotify(1);
        sliPlayerLife.SetValueWithoutNotify(1);

        // The hint: in over 1 s, held 3 s, out over 1 s.
        tip?.Kill();
        goTip.Alpha = 0;
        var t = Tweens.Sequence(Node);
        t.Append(Fade(goTip, 1));
        t.AppendInterval(3);
        t.Append(Fade(goTip, 0));
        t.SetUnscaled();
        tip = t;

        // The game stands still until the banners have crossed; the opening runs on unscaled time.
        Engine.Time.TimeScale = 0;
        if (GameManager.Ins is { } manager) manager.IsAllowPause = false;
        opening?.Kill();
        SetX(rectEnemy, -BannerAway);
        SetX(rectPlayer, BannerAway);
        var s = Tweens.Sequence(Node);
        s.Append(MoveX(rectEnemy, 0, 0.5f));
        s.Join(MoveX(rectPlayer, 0, 0.5f));
        s.AppendInterval(0.5f);
        s.Append(MoveX(rectEnemy, -BannerAway, 0.5f));
        s.Join(MoveX(rectPlayer, BannerAway, 0.6f));
        s.SetUnscaled();
        s.OnComplete(EndOpening);
        opening = s;
    }

    void EndOpening()
    {
        opening = null;
        Engine.Time.TimeScale = 1;
        if (GameManager.Ins is { } manager) manager.IsAllowPause = true;
    }

    static void ShowResult(bool isWin, int score) => BattleEndDialog.Show(isWin, score);

    public override void OnUIClose()
    {
        base.OnUIClose();
        if (Client.Ins is { } client)
        {
            if (doubleSpeed is not null) client.Seams.BattleDoubleSpeed.Clear(doubleSpeed);
            if (showResult is not null) client.Seams.BattleResult.Clear(showResult);
        }
        tip?.Kill();
        tip = null;
        // Closed mid-opening (a scene switch): the switch owns the time scale from here.
        if (opening is { IsActive: true })
        {
            opening.Kill();
            opening = null;
            if (GameManager.Ins is { } manager) manager.IsAllowPause = true;
        }
    }

    // Plain value tweens: two fades of one target in a sequence must not kill each other.
    static Tween Fade(CanvasGroup g, float to) => Tweens.To(() => g.Alpha, v => g.Alpha = v, to, 1, g.Node);

    static void SetX(RectTransform rt, float x) => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);

    static Tween MoveX(RectTransform rt, float x, float seconds) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => SetX(rt, v), x, seconds, rt.Node);

    protected override void Update()
    {
        UpdateLives();

        float dt = Engine.Time.DeltaTime;
        tempTime += dt;
        if (tempTime > TapGap) totalTime = Math.Max(totalTime - dt, 0);
        else totalTime += dt;
        if (Engine.Input.PointerPressed) tempTime = 0;
    }

    void UpdateLives()
    {
        var f = Field;
        if (f is null)
        {
            f = FindField();
            if (f is null) return;
            view = f;
        }
        if (f.IsFinish)
        {
            bool win = f.IsPlayerWin;
            sliPlayerLife.SetValueWithoutNotify(win ? 1 : 0);
            sliEnemyLife.SetValueWithoutNotify(win ? 0 : 1);
            return;
        }
        sliPlayerLife.SetValueWithoutNotify(Life(f.PlayerLineDistance));
        sliEnemyLife.SetValueWithoutNotify(Life(f.OpponentLineDistance));
    }

    /// <summary>A side's bar from its nearest enemy's distance: it drops only within 108 units of the line.</summary>
    public static float Life(float distance) => Math.Clamp((distance - 8) / 100, 0, 1);

    IBattleFieldView? FindField()
    {
        if (BattleSpawnEnemy.Ins is { } spawner) return new SpawnerFieldView(spawner);
        var roots = Engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<IBattleFieldView>() is { } found) return found;
        return null;
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "BattleBoard");
        var board = new BattleBoard();

        // The top band: the opponent's card and both life bars.
        var band = RectTransform.Create("TopBand", root.Node);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = Vector2.Zero;
        band.SizeDelta = new Vector2(0, 196);
        band.AnchoredPosition = Vector2.Zero;
        band.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(24), Type = ImageType.Sliced, Color = new Color(0.1f, 0.08f, 0.12f, 0.72f), RaycastTarget = false });

        // A compact band: the opponent's cannons stand just below it.
        board.txtName = Label(band.Node, "txtName", "", 40, 12, 460, 64, UISkin.TitleSize - 8, Color.White, bold: true);
        board.txtScore = Label(band.Node, "txtScore", "", 520, 16, 240, 56, UISkin.BodySize - 6, new Color(1f, 0.86f, 0.45f));
        board.txtATK = Label(band.Node, "txtATK", "", 770, 16, 290, 56, UISkin.BodySize - 6, new Color(1f, 0.6f, 0.5f));

        Label(band.Node, "txtRival", LocalizedUtil.T(LString.UI_BATTLEBOARD_RIVAL), 40, 82, 200, 50, UISkin.BodySize - 6, Color.White, bold: true);
        board.sliEnemyLife = LifeBar(band.Node, "sliEnemyLife", 250, 86, UISkin.Red, 790);
        Label(band.Node, "txtMe", LocalizedUtil.T(LString.UI_BATTLEBOARD_ME), 40, 134, 200, 50, UISkin.BodySize - 6, Color.White, bold: true);
        board.sliPlayerLife = LifeBar(band.Node, "sliPlayerLife", 250, 138, UISkin.Green, 790);

        // The opening's banners, crossing the middle of the screen.
        board.rectEnemy = Banner(root.Node, "rectEnemy", -170, UISkin.Red, out var enemyName);
        board.rectPlayer = Banner(root.Node, "rectPlayer", 170, UISkin.Blue, out var playerName);
        // The kit's ribbon has its own colours: the player's side is tinted blue.
        if (UISkin.Kit("ribbon_title") is not null) board.rectPlayer.Node.GetComponent<Image>()!.Color = new Color(0.55f, 0.75f, 1f);
        board.txtEnemyName = enemyName;
        board.txtPlayerName = playerName;
        var vs = UISkin.Text(board.rectEnemy.Node, "txtVS", LocalizedUtil.T(LString.UI_BATTLEBOARD_VS), 0.5f, 1f, 0, 100, 300, 120, 96, new Color(1f, 0.86f, 0.45f), bold: true);
        vs.RaycastTarget = false;
        vs.Effect = TextEffect.Outline;
        vs.EffectColor = new Color(0.3f, 0.1f, 0.05f, 0.9f);
        vs.EffectDistance = new Vector2(4, 4);

        // The hint under the band.
        var tipRt = RectTransform.Create("goTip", root.Node);
        tipRt.Place(0.5f, 0f, 0, 420, 940, 110);
        tipRt.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(36), Type = ImageType.Sliced, Color = UISkin.TipBack, RaycastTarget = false });
        var tipText = UISkin.Text(tipRt.Node, "txtTip", LocalizedUtil.T(LString.UI_BATTLEBOARD_TIP), 0.5f, 0.5f, 0, 0, 880, 90, UISkin.BodySize, Color.White);
        tipText.RaycastTarget = false;
        board.goTip = tipRt.Node.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false, Interactable = false });

        root.Node.AddComponent(board);
        return root.Node;
    }

    static UIText Label(Node parent, string name, string text, float x, float y, float w, float h, float size, Color color, bool bold = false)
    {
        var t = UISkin.Text(parent, name, text, 0f, 0f, 0, 0, w, h, size, color, HorizontalAlign.Left, bold);
        var rt = t.Node.GetComponent<RectTransform>()!;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        t.RaycastTarget = false;
        return t;
    }

    static Slider LifeBar(Node parent, string name, float x, float y, Color fill, float width = 1000)
    {
        var frame = RectTransform.Create(name, parent);
        frame.Place(0f, 0f, 0, 0, width, 42);
        frame.Pivot = Vector2.Zero;
        frame.AnchoredPosition = new Vector2(x, y);
        UISkin.KitImage(frame.Node, "bar_frame", UIArt.RoundedRect(20), new Color(0, 0, 0, 0.45f)).RaycastTarget = false;
        var track = RectTransform.Create("Track", frame.Node);
        track.Stretch(6, 6, 6, 6);
        var fillRt = RectTransform.Create("Fill", track.Node);
        fillRt.AnchorMin = Vector2.Zero;
        fillRt.AnchorMax = Vector2.One;
        fillRt.SizeDelta = Vector2.Zero;
        var img = fillRt.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(16), Type = ImageType.Sliced, Color = fill, RaycastTarget = false });
        var slider = frame.Node.AddComponent(new Slider { Fill = img, Interactable = false, ColorTransition = false });
        slider.SetValueWithoutNotify(1);
        return slider;
    }

    static RectTransform Banner(Node parent, string name, float y, Color color, out UIText nameText)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(0.5f, 0.5f, 0, y, 900, 170);
        UISkin.KitImage(rt.Node, "ribbon_title", UIArt.RoundedRect(40), color).RaycastTarget = false;
        nameText = UISkin.Text(rt.Node, "txtName", "", 0.5f, 0.5f, 0, -8, 760, 110, UISkin.TitleSize, Color.White, bold: true);
        nameText.RaycastTarget = false;
        nameText.Effect = TextEffect.Outline;
        nameText.EffectColor = new Color(0, 0, 0, 0.6f);
        nameText.EffectDistance = new Vector2(3, 3);
        return rt;
    }
}
