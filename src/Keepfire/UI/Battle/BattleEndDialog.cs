using System.Globalization;
using Keepfire.Battle;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Routines;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI.Sound;
using Color = Keepfire.Engine.Mathf.Color;

namespace Keepfire.UI;

/// <summary>
/// The result of a battle: win or loss, the score change, the ranking diamonds when a reward is due, the
/// video that doubles them after a win, and the way back to the career scene. Every reward is paid and
/// saved before the switch starts (the switch stops the saves while it runs); a watched video pays once,
/// also when its finish comes after the way back was taken.
/// </summary>
public sealed class BattleEndDialog : AdsRewardDialog, IUIShowArgs<(bool IsWin, int Score)>
{
    public const string Path = UIPaths.BattleEndDialog;
    static readonly string[] Paths = { Path };
    /// <summary>The double reward's analytics label.</summary>
    public const string AdsLabel = "挑战成功双倍领取";
    /// <summary>Game seconds after which a win offers the plain way back.</summary>
    public const float NoDelay = 1.5f;

    public UIText txtScore { get; set; } = null!;
    public UIText txtDiamond { get; set; } = null!;
    public Button textNo { get; set; } = null!;
    public Button ok { get; set; } = null!;
    public Button doubleBtn { get; set; } = null!;
    public Node goWin { get; set; } = null!;
    public Node goLose { get; set; } = null!;
    public Node goScore_zh { get; set; } = null!;
    public Node goScore_zht { get; set; } = null!;
    public Node goScore_en { get; set; } = null!;

    public bool IsWin { get; private set; }
    /// <summary>True once this showing has started the way back.</summary>
    public bool IsLeaving { get; private set; }
    /// <summary>Ranking rewards this showing has paid (a doubled one counts two).</summary>
    public int RewardsPaid { get; private set; }

    Routine? noTimer;

    /// <summary>Opens the result over the battle board; a win counts towards the battle interstitial. Null without a menu layer.</summary>
    public static UIGroup? Show(bool isWin, int score)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay<BattleEndDialog, (bool, int)>(Paths, (isWin, score));
        Log.Info("[Battle] end dialog: " + (isWin ? "win" : "loss") + ", score " + score.ToString(CultureInfo.InvariantCulture));
        if (isWin) Client.Ins?.Ads?.OnBattleWon();
        return group;
    }

    /// <summary>The diamonds one ranking reward pays now, or 0 when none is due.</summary>
    public static int DueReward() =>
        Client.Ins?.Battle is { } battle && battle.IsCanGetReward() && battle.CurBattleData is { } band ? band.RewardDiamond : 0;

    /// <summary>"+n" for a gain or nothing, "-n" for a loss.</summary>
    public static string ScoreText(int score) => score >= 0
        ? "+" + score.ToString(CultureInfo.InvariantCulture)
        : "-" + (-(long)score).ToString(CultureInfo.InvariantCulture);

    public void OnUIShowArgs((bool IsWin, int Score) args)
    {
        IsWin = args.IsWin;
        IsLeaving = false;
        RewardsPaid = 0;
        goWin.SetActive(IsWin);
        goLose.SetActive(!IsWin);
        var lang = Localization.Language;
        goScore_zh.SetActive(lang == LanguageEnum.zh);
        goScore_zht.SetActive(lang == LanguageEnum.zht);
        goScore_en.SetActive(lang == LanguageEnum.en);
        // A loss also pays a climb still unclaimed: it shows what the way back will pay.
        txtDiamond.Text = "+" + DueReward().ToString(CultureInfo.InvariantCulture);
        txtScore.Text = ScoreText(args.Score);
        noTimer?.Stop();
        noTimer = null;
        textNo.Node.SetActive(false);
        doubleBtn.Node.SetActive(IsWin);
        ok.Node.SetActive(!IsWin);
        if (IsWin) noTimer = Node.Delay(NoDelay, () => textNo.Node.SetActive(true));
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        noTimer?.Stop();
        noTimer = null;
    }

    /// <summary>The plain way back: a reward due is paid once.</summary>
    public void BtnOK()
    {
        if (IsLeaving || Client.Ins is not { } client || client.Game is { IsLoadingScene: true }) return;
        if (RewardsPaid == 0 && client.Battle is { } battle && battle.IsCanGetReward())
        {
            battle.GetBattleReward();
            RewardsPaid = 1;
        }
        ReturnToCareer(client);
    }

    /// <summary>The video that doubles the reward and then takes the way back.</summary>
    public void BtnDouble()
    {
        if (IsLeaving) return;
        PlayVideo(AdsLabel);
    }

    public override void BtnAds() => BtnDouble();

    protected override void GiveReward()
    {
        if (Client.Ins is not { } client) return;
        if (client.Battle is { } battle)
        {
            // Both payments follow one test, as the doubled reward always has; a reward the way back
            // already paid once is only completed.
            if (RewardsPaid == 0 && battle.IsCanGetReward())
            {
                battle.GetBattleReward();
                battle.GetBattleReward();
                RewardsPaid = 2;
            }
            else if (RewardsPaid == 1)
            {
                battle.GetBattleReward();
                RewardsPaid = 2;
            }
        }
        if (IsLeaving || client.Game is { IsLoadingScene: true })
        {
            // A late video. While the switch runs no save is marked, so its diamonds are saved once it is over.
            if (client.Game is { IsLoadingScene: true } game)
            {
                void SaveAfterSwitch(GameMode _)
                {
                    game.SceneSwitched -= SaveAfterSwitch;
                    client.Save(null);
                }
                game.SceneSwitched += SaveAfterSwitch;
            }
            else client.Save(null);
            return;
        }
        ReturnToCareer(client);
    }

    void ReturnToCareer(Client client)
    {
        IsLeaving = true;
        client.Save(null);
        // The switch writes what is marked before it raises the loading flag.
        if (client.Game is not { } game || !game.ChangeScene(GameMode.Normal))
        {
            client.Flush();
            IsLeaving = false;
            Log.Error("[Battle] the way back to " + GameModule.MainScene + " did not start");
        }
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "BattleEndDialog");
        // The dialog is an overlay without a backdrop of its own: this dim keeps the battle's taps off.
        root.Node.AddComponent(new Image { Color = UISkin.Dim });
        var panel = UISkin.DialogPanel(root.Node, 900, 1100, "", out var title);
        title.Node.Parent!.SetActive(false);

        var win = ResultArt(panel.Node, "goWin", LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_WIN), new Color(1f, 0.75f, 0.2f));
        var lose = ResultArt(panel.Node, "goLose", LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_LOSE), UISkin.Grey, new Color(0.62f, 0.66f, 0.74f));

        // The score caption, one per language; only the current language's shows.
        string caption = LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_SCORE);
        var zh = Caption(panel.Node, "goScore_zh", caption);
        var zht = Caption(panel.Node, "goScore_zht", caption);
        var en = Caption(panel.Node, "goScore_en", caption);
        var score = UISkin.Text(panel.Node, "txtScore", "", 0.5f, 0f, 200, 380, 380, 110, UISkin.TitleSize + 12, UISkin.Ink, HorizontalAlign.Left, bold: true);
        score.RaycastTarget = false;

        UISkin.Text(panel.Node, "txtReward", LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_REWARD), 0.5f, 0f, 0, 520, 780, 64, UISkin.BodySize, UISkin.SubInk)
            .RaycastTarget = false;
        var chip = RectTransform.Create("Diamond", panel.Node);
        chip.Place(0.5f, 0f, 0, 630, 340, 110);
        UISkin.KitImage(chip.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var icon = RectTransform.Create("imgDiamond", chip.Node);
        icon.Place(0f, 0.5f, 36, 0, 84, 84);
        UISkin.KitImage(icon.Node, "icon_diamond", UIArt.Disc(), new Color(0.33f, 0.85f, 0.96f), sliced: false).RaycastTarget = false;
        var diamond = UISkin.Text(chip.Node, "txtDiamond", "", 0f, 0.5f, 140, 0, 180, 90, UISkin.TitleSize, UISkin.Ink, HorizontalAlign.Left, bold: true);
        diamond.RaycastTarget = false;

        var okBtn = UISkin.Button(panel.Node, "ok", LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_OK), 0.5f, 1f, 0, -150, 460, 140,
            UISkin.Green, "btn_green", out _);
        var dbl = UISkin.Button(panel.Node, "doubleBtn", LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_DOUBLE), 0.5f, 1f, 0, -150, 520, 140,
            UISkin.Blue, "btn_blue", out var dblLabel);
        var video = RectTransform.Create("imgVideo", dbl.Node);
        video.Place(0f, 0.5f, 30, -4, 76, 76);
        UISkin.KitImage(video.Node, "icon_video", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        dblLabel.Node.GetComponent<RectTransform>()!.Stretch(110, 0, 20, 8);

        // The decline: a plain text that takes the way back without the video.
        var noRt = RectTransform.Create("textNo", panel.Node);
        noRt.Place(0.5f, 1f, 0, -40, 420, 70);
        var hit = noRt.Node.AddComponent(new Image { Color = Color.Clear });
        var noText = UISkin.Text(noRt.Node, "txtNo", LocalizedUtil.T(LString.UI_BATTLEENDDIALOG_NO), 0.5f, 0.5f, 0, 0, 420, 70, UISkin.BodySize, UISkin.SubInk);
        noText.RaycastTarget = false;
        var no = noRt.Node.AddComponent(new Button { TargetGraphic = hit });
        noRt.Node.AddComponent<AutoAudioBtn>();

        var dialog = root.Node.AddComponent(new BattleEndDialog
        {
            txtScore = score, txtDiamond = diamond, textNo = no, ok = okBtn, doubleBtn = dbl, goWin = win, goLose = lose,
            goScore_zh = zh, goScore_zht = zht, goScore_en = en,
        });
        okBtn.OnClick.AddListener(dialog.BtnOK);
        no.OnClick.AddListener(dialog.BtnOK);
        dbl.OnClick.AddListener(dialog.BtnDouble);
        return root.Node;
    }

    static Node ResultArt(Node panel, string name, string text, Color color, Color? tint = null)
    {
        var rt = RectTransform.Create(name, panel);
        rt.Place(0.5f, 0f, 0, 60, 760, 230);
        var ribbon = UISkin.KitImage(rt.Node, "ribbon_title", UIArt.RoundedRect(48), color);
        ribbon.RaycastTarget = false;
        // The kit's ribbon is drawn in its own colours: a tint sets the loss apart.
        if (UISkin.Kit("ribbon_title") is not null && tint is { } kitTint) ribbon.Color = kitTint;
        var t = UISkin.Text(rt.Node, "txtResult", text, 0.5f, 0.5f, 0, -10, 640, 170, 120, Color.White, bold: true);
        t.RaycastTarget = false;
        t.Effect = TextEffect.Outline;
        t.EffectColor = new Color(0.35f, 0.18f, 0.05f, 0.9f);
        t.EffectDistance = new System.Numerics.Vector2(4, 4);
        return rt.Node;
    }

    static Node Caption(Node panel, string name, string text)
    {
        var t = UISkin.Text(panel, name, text, 0.5f, 0f, -200, 380, 360, 110, UISkin.TitleSize, UISkin.SubInk, HorizontalAlign.Right, bold: true);
        t.RaycastTarget = false;
        return t.Node;
    }
}
