using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Platform;

namespace Keepfire.UI;

/// <summary>
/// What the two free-reward dialogs share: one rewarded button. A watched video pays once, also when its
/// finish comes after the dialog was closed (the player watched it); it then closes the group it was
/// started from if that is still open, never another one. One showing pays at most once.
/// </summary>
public abstract class AdsRewardDialog : UIBehaviour
{
    // The showing (its group) that has been paid; a pooled dialog shown again is a new showing.
    UIGroup? paidShowing;

    /// <summary>Starts the rewarded video; its finish calls <see cref="GiveReward"/> at most once.</summary>
    protected bool PlayVideo(string? label)
    {
        var showing = Group;
        return RewardedVideo.Show(RewardedOffer.Labelled(label, () => Grant(showing)));
    }

    void Grant(UIGroup? showing)
    {
        if (showing is not null)
        {
            if (ReferenceEquals(paidShowing, showing)) return;
            paidShowing = showing;
        }
        GiveReward();
        if (showing is { IsOpen: true }) showing.Close();
    }

    /// <summary>Grants, shows the reward's tip and saves as the reward's module does.</summary>
    protected abstract void GiveReward();

    public abstract void BtnAds();

    /// <summary>The common layout: a panel with a title, the reward's icon and amount, a line, the video button.</summary>
    internal static (Node Root, UIText Amount, UIText Line, Button Ads) BuildLayout(Node? parent, string name, string title, string icon, Sprite fallback, Color iconColor)
    {
        var root = UISkin.PageRoot(parent, name);
        var panel = UISkin.DialogPanel(root.Node, 860, 820, title, out _);
        var iconRt = RectTransform.Create("imgIcon", panel.Node);
        iconRt.Place(0.5f, 0f, 0, 250, 200, 200);
        UISkin.KitImage(iconRt.Node, icon, fallback, iconColor, sliced: false).RaycastTarget = false;
        var amount = UISkin.Text(panel.Node, "txtAmount", "", 0.5f, 0f, 0, 420, 740, 110, UISkin.TitleSize, UISkin.Ink, bold: true);
        var line = UISkin.Text(panel.Node, "txtLine", "", 0.5f, 0f, 0, 520, 740, 80, UISkin.BodySize, UISkin.SubInk);
        UISkin.CloseButton(panel);
        var ads = UISkin.Button(panel.Node, "BtnAds", LocalizedUtil.T(LString.UI_ADSDIALOG_WATCH), 0.5f, 1f, 0, -70, 520, 140,
            UISkin.Green, "btn_green", out var label);
        var videoRt = RectTransform.Create("imgVideo", ads.Node);
        videoRt.Place(0f, 0.5f, 70, -4, 76, 76);
        UISkin.KitImage(videoRt.Node, "icon_video", UIArt.Disc(), Color.White, sliced: false).RaycastTarget = false;
        label.Node.GetComponent<RectTransform>()!.Stretch(120, 0, 24, 8);
        return (root.Node, amount, line, ads);
    }
}
