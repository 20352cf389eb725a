using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;
using Keepfire.Secret.Play;

namespace Keepfire.UI;

/// <summary>
/// The result of a secret level. Won: the diamonds earned, the way back to the career board and a video
/// that pays them again. Lost: a retry (a free challenge, or a video when none is left) and a video that
/// passes the level anyway, turning the dialog to the win. It stays until the player leaves the scene.
/// </summary>
public sealed class SecretEndDialog : SingleUiBehaviour<SecretEndDialog>, IUIShowArgs<bool>
{
    public const string Path = UIPaths.SecretEndDialog;
    static readonly string[] Paths = UIPaths.WithBackdrop(Path);
    public const string DoubleLabel = "秘境奖励双倍", PassLabel = "秘境观看视频通关";

    public UIText txtDiamond { get; set; } = null!;
    public UIText txtTitle { get; set; } = null!;
    public Node goWin { get; set; } = null!;
    public Node goLose { get; set; } = null!;
    public Node goWinInfo { get; set; } = null!;
    public Node goLoseInfo { get; set; } = null!;

    /// <summary>The result shown.</summary>
    public bool isWin { get; private set; }

    // The showings whose double video, and whose pass video, have paid: a late or second finish pays nothing more.
    UIGroup? doublePaid, passPaid, retryPaid;

    /// <summary>Opens the result; a win of the right level also brings an interstitial. Null without a menu layer.</summary>
    public static UIGroup? Show(bool isWin)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        var group = menu.Overlay<SecretEndDialog, bool>(Paths, isWin);
        if (isWin) WinInterstitial();
        return group;
    }

    static void WinInterstitial()
    {
        var client = Client.Ins;
        if (client?.Secret is { } secret) client.Ads?.OnSecretWon(secret.CurrentPointLv);
    }

    static int Reward => Client.Ins?.Secret?.GetCurrentPointInfo()?.Data?.RewardDiamond ?? 0;

    static bool Switching => Client.Ins?.Game is { IsLoadingScene: true };

    public void OnUIShowArgs(bool win) => Apply(win);

    /// <summary>The pass steps met this dialog already open (a lost level passed by video): it turns to the win.</summary>
    public void ShowWin()
    {
        Apply(true);
        WinInterstitial();
    }

    void Apply(bool win)
    {
        isWin = win;
        goWin.SetActive(win);
        goWinInfo.SetActive(win);
        goLose.SetActive(!win);
        goLoseInfo.SetActive(!win);
        txtTitle.Text = LocalizedUtil.T(win ? LString.UI_SECRETENDDIALOG_WIN : LString.UI_SECRETENDDIALOG_LOSE);
        txtDiamond.Text = "+" + Reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After a win: back to the career board. After a loss: the video that passes the level.</summary>
    public void BtnOk()
    {
        if (Switching) return;
        if (isWin)
        {
            SecretScene.BackToCareer();
            return;
        }
        var showing = Group;
        RewardedVideo.Show(RewardedOffer.Labelled(PassLabel, () =>
        {
            if (showing is null || ReferenceEquals(passPaid, showing)) return;
            passPaid = showing;
            bool open = showing.IsOpen;
            // Came late, after the player left: the level is passed and paid all the same, with no dialog.
            if (open && SecretSpawnEnemy.Ins is { } spawner) spawner.UpdatePointPassInfo();
            else SecretSpawnEnemy.PassCurrentLevel(showResult: open);
        }));
    }

    /// <summary>After a win: a video that pays the diamonds once more, then back to the career board.</summary>
    public void BtnWinAdsDouble()
    {
        if (!isWin || Switching) return;
        var showing = Group;
        int reward = Reward;
        RewardedVideo.Show(RewardedOffer.Labelled(DoubleLabel, () =>
        {
            if (showing is null || ReferenceEquals(doublePaid, showing)) return;
            doublePaid = showing;
            Client.Ins?.Player?.GetDiamond(reward);
            if (ModTip.Ins is not null) CommonTip.Show(LocalizedUtil.T(LString.UI_DAILYSIGNDIALOG_SIGNCLICK, reward));
            if (showing.IsOpen) SecretScene.BackToCareer();
        }));
    }

    /// <summary>After a loss: the level again for a free challenge; with none left, the offer of a video.</summary>
    public void BtnLoseAgain()
    {
        if (isWin || Switching || Client.Ins?.Secret is not { } secret) return;
        if (secret.FreeChallengeNum > 0)
        {
            secret.FreeChallengeNum--;
            Client.Ins.Save(null);
            if (!SecretScene.Retry())
            {
                secret.FreeChallengeNum++;
                Client.Ins.Save(null);
            }
            return;
        }
        CommonTip.Show(LocalizedUtil.T(LString.UI_CommonTip_5));
        CommonChooseDialog.Show(yes =>
        {
            if (yes) Ads();
        }, LocalizedUtil.T(LString.UI_CommonTip_4));
    }

    /// <summary>A video for a retry that spends no free challenge. No analytics.</summary>
    public bool Ads()
    {
        var showing = Group;
        return RewardedVideo.Show(new RewardedOffer
        {
            Grant = () =>
            {
                if (showing is null || ReferenceEquals(retryPaid, showing)) return;
                retryPaid = showing;
                // The player left meanwhile: the retry becomes a free challenge for the chooser.
                if (!showing.IsOpen || !SecretScene.Retry()) Client.Ins?.Secret?.GrantChallenge();
            },
        });
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "SecretEndDialog");
        var panel = UISkin.DialogPanel(root.Node, 900, 1060, "", out var title);

        // The win's trophy on a glow; the loss's chest greyed and crossed out.
        var win = RectTransform.Create("goWin", panel.Node);
        win.Place(0.5f, 0f, 0, 160, 300, 300);
        var glow = RectTransform.Create("Glow", win.Node);
        glow.Place(0.5f, 0.5f, 0, 0, 400, 400);
        UISkin.KitImage(glow.Node, "radial_disc", UIArt.Disc(), Color.White, sliced: false).Color = new Color(1f, 0.93f, 0.55f, 0.9f);
        glow.Node.GetComponent<Image>()!.RaycastTarget = false;
        var trophy = RectTransform.Create("imgTrophy", win.Node);
        trophy.Stretch();
        UISkin.KitImage(trophy.Node, "icon_trophy", UIArt.Disc(), new Color(1f, 0.78f, 0.2f), sliced: false).RaycastTarget = false;
        var lose = RectTransform.Create("goLose", panel.Node);
        lose.Place(0.5f, 0f, 0, 160, 300, 300);
        var loseIcon = UISkin.KitImage(lose.Node, "icon_secret", UIArt.Disc(), UISkin.Grey, sliced: false);
        loseIcon.Grey = true;
        loseIcon.RaycastTarget = false;
        UISkin.Cross(lose.Node, 200, 34, new Color(0.88f, 0.3f, 0.25f, 0.9f));

        // The diamonds: earned, or what passing by video pays.
        var chip = RectTransform.Create("Diamond", panel.Node);
        chip.Place(0.5f, 0f, 0, 640, 340, 110);
        UISkin.KitImage(chip.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        var icon = RectTransform.Create("imgDiamond", chip.Node);
        icon.Place(0f, 0.5f, 36, 0, 88, 88);
        UISkin.KitImage(icon.Node, "icon_diamond", UIArt.Disc(), new Color(0.33f, 0.85f, 0.96f), sliced: false).RaycastTarget = false;
        var diamond = UISkin.Text(chip.Node, "txtDiamond", "", 0f, 0.5f, 140, 0, 180, 90, UISkin.TitleSize, UISkin.Ink, HorizontalAlign.Left, bold: true);

        var winInfo = StateGroup(panel.Node, "goWinInfo");
        UISkin.Text(winInfo, "txtWinInfo", LocalizedUtil.T(LString.UI_SECRETENDDIALOG_WININFO), 0.5f, 0f, 0, 540, 800, 80, UISkin.BodySize, UISkin.SubInk);
        var back = UISkin.Button(winInfo, "BtnOk", LocalizedUtil.T(LString.UI_SECRETENDDIALOG_BACK), 0.5f, 1f, -200, -70, 340, 140, UISkin.Green, "btn_green", out _);
        var doubled = VideoButton(winInfo, "BtnWinAdsDouble", LocalizedUtil.T(LString.UI_SECRETENDDIALOG_DOUBLE), 200);

        var loseInfo = StateGroup(panel.Node, "goLoseInfo");
        UISkin.Text(loseInfo, "txtLoseInfo", LocalizedUtil.T(LString.UI_SECRETENDDIALOG_LOSEINFO), 0.5f, 0f, 0, 540, 800, 80, UISkin.BodySize, UISkin.SubInk);
        var again = UISkin.Button(loseInfo, "BtnLoseAgain", LocalizedUtil.T(LString.UI_SECRETENDDIALOG_AGAIN), 0.5f, 1f, -200, -70, 340, 140,
            new Color(0.95f, 0.6f, 0.2f), "btn_orange", out _);
        var pass = VideoButton(loseInfo, "BtnPass", LocalizedUtil.T(LString.UI_SECRETENDDIALOG_PASS), 200);

        var dialog = root.Node.AddComponent(new SecretEndDialog
        {
            txtDiamond = diamond, txtTitle = title, goWin = win.Node, goLose = lose.Node, goWinInfo = winInfo, goLoseInfo = loseInfo,
        });
        back.OnClick.AddListener(dialog.BtnOk);
        pass.OnClick.AddListener(dialog.BtnOk);
        doubled.OnClick.AddListener(dialog.BtnWinAdsDouble);
        again.OnClick.AddListener(dialog.BtnLoseAgain);

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        return root.Node;
    }

    static Node StateGroup(Node panel, string name)
    {
        var rt = RectTransform.Create(name, panel);
        rt.Stretch();
        return rt.Node;
    }

    static Button VideoButton(Node parent, string name, string label, float x) =>
        UISkin.VideoButton(parent, name, label, 0.5f, 1f, x, -70, UISkin.Blue, "btn_blue", out _);
}
