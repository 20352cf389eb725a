/*
 * Opens the ladder page, fills it from the client's modules and hands its entries to reusable row
 * cells. Show registers Build as the page's template and overlays it; Build creates the nodes and
 * stores the widgets in the LeaderBoard component. On opening, OnUIShow writes the player's own
 * line and asks the leaderboard module for entries, which come back through ShowList. ShowList
 * keeps them in Entries and rebinds the list, whose cells reach RankingItem.UpdateCell by way of
 * BindCell. RankingItem.Row lays out both the list's cells and the pinned line, so a change there
 * moves both.
 */
using System.Globalization;
using System.Numerics;
using Keepfire.Battle;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Rendering;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Color = Keepfire.Engine.Mathf.Color;

namespace Keepfire.UI;

/// <summary>
/// The battle ladder: the ranked rivals in a scrolling list, the player's own line pinned under it (and
/// lit in the list when the player is on it), and the button that starts matching. Figures are written
/// with the invariant culture, so a device's regional settings never change a place or a score.
/// </summary>
public sealed class LeaderBoard : UIBehaviour
{
    public const string Path = UIPaths.LeaderBoard;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, Path };
    public const float PanelWidth = 960, PanelHeight = 1500, CellHeight = 150, CellGap = 12;
    /// <summary>
    /// SetMedal appends the place to this, so place 2 looks up "Icon_UI_Number_2".
    /// </summary>
    public const string MedalPrefix = "Icon_UI_Number_";
    internal static readonly Color MineTint = new(1f, 0.86f, 0.45f);
    internal static readonly Color RowTint = new(0.99f, 0.96f, 0.89f);

    public Image imgMyRanking = null!;
    public UIText txtMyRanking = null!, txtMyNickname = null!, txtMyATK = null!, txtMyScore = null!;
    public RecyclingList list = null!;

    /// <summary>The entries the list shows, as last computed.</summary>
    public List<LeaderPlayerInfo> Entries { get; private set; } = new();
    /// <summary>
    /// Stays 0 when there is no leaderboard module.
    /// </summary>
    public int MyRanking { get; private set; }

    /// <summary>Opens the ladder over the dimmed backdrop; null without a menu layer.</summary>
    public static UIGroup? Show()
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        // The template must exist before Overlay asks for the page by its path.
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        return menu.Overlay(Paths);
    }

    internal static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a client the method stops after the base call and leaves the texts as they stand.
    /// </summary>
    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        var client = Client.Ins;
        if (client is null) return;
        var player = client.Player;
        txtMyNickname.Text = LocalizedUtil.T(LString.UI_LEADERBOARD_NICKNAME, player.Nickname);
        txtMyATK.Text = LocalizedUtil.T(LString.UI_LEADERBOARD_MYATK, SUtility.FormatBigNum(player.CurrentATK, 2));
        // Without a battle module the line shows the starting score.
        txtMyScore.Text = Number(client.Battle?.CurrentScore ?? BattleModule.StartScore);
        var board = client.LeaderBoard;
        if (board is null)
        {
            // Goes through ShowList as well, so rows of an earlier opening are cleared and the
            // place reads 0.
            ShowList(new List<LeaderPlayerInfo>(), 0);
            return;
        }
        board.GetLeaderBoard(ShowList);
    }

    /// <summary>
    /// Keeps the list it is given rather than a copy, and BindCell reads it again whenever a cell
    /// is bound, so a later change to that list needs another rebind to show.
    /// </summary>
    void ShowList(List<LeaderPlayerInfo> entries, int myRanking)
    {
        Entries = entries;
        MyRanking = myRanking;
        txtMyRanking.Text = Number(myRanking);
        // Place 2 shows the medal and hides the number; place 4, or 0 for no place, falls outside
        // the range and shows the number.
        bool medal = myRanking is >= 1 and <= 3;
        if (medal) RankingItem.SetMedal(imgMyRanking, myRanking);
        imgMyRanking.Node.SetActive(medal);
        txtMyRanking.Node.SetActive(!medal);
        // Entries is already set at this point, because binding reads it. The count alone would
        // not redraw cells whose entry changed while the length stayed the same, hence the full
        // rebind.
        list.Count = entries.Count;
        list.RebindAll();
    }

    /// <summary>The player's entry of the list shown: the one that is none of the rivals.</summary>
    public bool IsMine(LeaderPlayerInfo info) => Client.Ins?.LeaderBoard is { } board && !board.playerInfoList.Contains(info);

    /// <summary>
    /// An index past the end of Entries is passed on as null instead of throwing.
    /// </summary>
    void BindCell(Node cell, int index)
    {
        var item = cell.GetComponent<RankingItem>();
        if (item is null) return;
        item.UpdateCell(this, index < Entries.Count ? Entries[index] : null);
    }

    /// <summary>The match button: the matching dialog takes it from here.</summary>
    public void BtnMatching() => Client.Ins?.Seams.Matching.Reach()?.Invoke();

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "LeaderBoard");
        var panel = UISkin.DialogPanel(root.Node, PanelWidth, PanelHeight, LocalizedUtil.T(LString.UI_LEADERBOARD_TITLE), out _);
        UISkin.CloseButton(panel);
        var dialog = new LeaderBoard();

        // The list's well, under the title.
        var well = RectTransform.Create("ListWell", panel.Node);
        well.Stretch(30, 90, 30, 470);
        UISkin.KitImage(well.Node, "panel_inset", UIArt.RoundedRect(28), new Color(0.94f, 0.89f, 0.8f)).RaycastTarget = false;
        dialog.list = UISkin.ScrollList(well.Node, "List", new Vector2(0, CellHeight), 1, CellGap, RankingItem.Create, dialog.BindCell);

        // The player's own line, lit, between the list and the button.
        UISkin.Text(panel.Node, "txtMe", LocalizedUtil.T(LString.UI_LEADERBOARD_ME), 0f, 1f, 60, -400, 500, 56, UISkin.BodySize - 6,
            UISkin.SubInk, HorizontalAlign.Left, bold: true);
        var mine = RectTransform.Create("MyRanking", panel.Node);
        mine.Place(0.5f, 1f, 0, -220, PanelWidth - 84, CellHeight + 20);
        // The pinned line has no RankingItem component, so UpdateCell never touches it: OnUIShow
        // and ShowList write its parts directly and its tint stays as given here.
        var parts = RankingItem.Row(mine.Node, MineTint);
        dialog.imgMyRanking = parts.Medal;
        dialog.txtMyRanking = parts.Ranking;
        dialog.txtMyNickname = parts.Nickname;
        dialog.txtMyATK = parts.ATK;
        dialog.txtMyScore = parts.Score;

        var match = UISkin.Button(panel.Node, "BtnMatching", LocalizedUtil.T(LString.UI_LEADERBOARD_MATCH), 0.5f, 1f, 0, -50, 480, 130,
            UISkin.Green, "btn_green", out _);
        match.OnClick.AddListener(dialog.BtnMatching);

        var pop = root.Node.AddComponent(new TweenOnUIShow());
        pop.Tweens.Add(TweenOnUIShow.PopIn(panel.Node));
        // Added last, when every widget field is set, so nothing that runs on adding the component
        // meets a null one.
        root.Node.AddComponent(dialog);
        return root.Node;
    }
}

/// <summary>One line of the ladder: the place (a medal for the first three), the name, the attack and the score.</summary>
public sealed class RankingItem : Behaviour
{
    public Image imgBack = null!;
    public Image imgRanking = null!;
    public UIText txtRanking = null!, txtNickname = null!, txtATK = null!, txtScore = null!;
    /// <summary>The entry shown, or null.</summary>
    public LeaderPlayerInfo? info;

    public bool IsMine { get; private set; }

    /// <summary>
    /// Hands the widgets back to Row's caller, which stores the ones it will write to later.
    /// </summary>
    internal readonly record struct Parts(Image Back, Image Medal, UIText MedalNumber, UIText Ranking, UIText Nickname, UIText ATK, UIText Score);

    public static Node Create(Node parent)
    {
        var rt = RectTransform.Create("RankingItem", parent);
        var parts = Row(rt.Node, LeaderBoard.RowTint);
        rt.Node.AddComponent(new RankingItem
        {
            imgBack = parts.Back, imgRanking = parts.Medal, txtRanking = parts.Ranking,
            txtNickname = parts.Nickname, txtATK = parts.ATK, txtScore = parts.Score,
        });
        return rt.Node;
    }

    /// <summary>
    /// Every graphic made here declines raycasts, so a row never catches a press itself.
    /// </summary>
    internal static Parts Row(Node node, Color tint)
    {
        var back = UISkin.KitImage(node, "panel_light", UIArt.RoundedRect(28), tint);
        // Set again so the row has this tint whatever colour KitImage gave the image.
        back.Color = tint;
        back.RaycastTarget = false;
        var medal = RectTransform.Create("imgRanking", node);
        medal.Place(0f, 0.5f, 30, 0, 96, 96);
        var img = medal.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = Color.White, RaycastTarget = false });
        var num = UISkin.Text(medal.Node, "Number", "", 0.5f, 0.5f, 0, 0, 80, 70, 48, Color.White, bold: true);
        num.RaycastTarget = false;
        // Shares the left end with the medal: the text spans 10 to 150 and the medal 30 to 126, so
        // callers must show only one of them. The name and attack start at 160, clear of both.
        var ranking = UISkin.Text(node, "txtRanking", "", 0f, 0.5f, 10, 0, 140, 90, 50, UISkin.Ink, bold: true);
        var nickname = UISkin.Text(node, "txtNickname", "", 0f, 0f, 160, 18, 440, 64, 44, UISkin.Ink, HorizontalAlign.Left, bold: true);
        var atk = UISkin.Text(node, "txtATK", "", 0f, 1f, 160, -18, 440, 52, 36, UISkin.SubInk, HorizontalAlign.Left);
        var score = UISkin.Text(node, "txtScore", "", 1f, 0.5f, -24, 0, 260, 80, 42, UISkin.Header, HorizontalAlign.Right, bold: true);
        foreach (var t in new[] { ranking, nickname, atk, score }) t.RaycastTarget = false;
        // Lets SetMedal find the number from the medal's image alone.
        img.Node.AddComponent(new MedalNumber { Text = num });
        return new Parts(back, img, num, ranking, nickname, atk, score);
    }

    // The number drawn on a medal that has no art of its own.
    sealed class MedalNumber : Behaviour
    {
        public UIText Text = null!;
    }

    /// <summary>The medal of places 1 to 3: its sprite from the kit, or a coloured disc with the number.</summary>
    internal static void SetMedal(Image image, int ranking)
    {
        var art = UISkin.Kit(LeaderBoard.MedalPrefix + LeaderBoard.Number(ranking));
        image.Sprite = art ?? UIArt.Disc();
        // The ranking must be 1 to 3, which both callers check first; without art, place 4 would
        // index past the three colours.
        image.Color = art is null ? MedalColors[ranking - 1] : Color.White;
        var number = image.Node.GetComponent<MedalNumber>()?.Text;
        if (number is null) return;
        // Switched both ways, since a reused cell may have shown the other kind of medal before.
        number.Node.SetActive(art is null);
        number.Text = LeaderBoard.Number(ranking);
    }

    /// <summary>
    /// Indexed by place minus one, so the first colour belongs to place 1.
    /// </summary>
    static readonly Color[] MedalColors = { new(0.98f, 0.77f, 0.2f), new(0.72f, 0.75f, 0.8f), new(0.82f, 0.52f, 0.3f) };

    /// <summary>
    /// Cells are reused while scrolling, so each bind sets visibility, texts and tint afresh. A
    /// null entry, or one of another type, only clears info and leaves the drawn line as it was.
    /// </summary>
    public void UpdateCell(LeaderBoard holder, object? entry)
    {
        if (entry is not LeaderPlayerInfo e)
        {
            info = null;
            return;
        }
        info = e;
        bool medal = e.Ranking is >= 1 and <= 3;
        imgRanking.Node.SetActive(medal);
        txtRanking.Node.SetActive(!medal);
        if (medal) SetMedal(imgRanking, e.Ranking);
        else txtRanking.Text = LeaderBoard.Number(e.Ranking);
        txtNickname.Text = LocalizedUtil.T(LString.UI_LEADERBOARD_NICKNAME, e.Nickname);
        txtATK.Text = LocalizedUtil.T(LString.UI_RankingItem_1, SUtility.FormatBigNum(e.ATK, 2));
        txtScore.Text = LocalizedUtil.T(LString.UI_RankingItem_2, LeaderBoard.Number(e.Score));
        IsMine = holder.IsMine(e);
        // The plain tint has to be written too, or a cell that once held the player's entry would
        // stay lit for a rival.
        imgBack.Color = IsMine ? LeaderBoard.MineTint : LeaderBoard.RowTint;
    }
}
