using Keepfire.Economy;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Board;

/// <summary>
/// A developer scene (--scene cannons): over the placeholder board, the shop's cannon rows in each of
/// their offers, then from frame <see cref="OfferStage"/> the up-level offer, then from
/// <see cref="UnlockStage"/> the unlock dialog, in the language of --lang. No game runs here, so the rows
/// are drawn with typical figures.
/// </summary>
public static class DevCannonsScene
{
    public const string Name = "cannons";
    public const string RowsPath = "UI/Menu/DevCannonRows";
    public const int OfferStage = 120, UnlockStage = 240;
    // As wide as the shop's list.
    const float RowWidth = 900;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(GameEngine engine)
    {
        if (LocalizedDict.Ins.Loaded.Count == 0) LocalizationStartup.Run();
        if (AudioManager.Ins is null) AudioManager.Create();
        engine.Resources.EnsureTemplate(DevDialogsScene.BoardPath, DevDialogsScene.BuildBoard);
        engine.Resources.EnsureTemplate(RowsPath, BuildRows);
        Keepfire.UI.UI.Create();
        var menu = ModMenu.Ins!;
        menu.CloseAll(true);
        menu.Cover(new[] { DevDialogsScene.BoardPath }, false);
        new Node("DevCannons").AddComponent(new Director());
    }

    // With the highest level at 12: a coin row, the free video row, a diamond row and a locked one.
    static Node BuildRows(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "DevCannonRows");
        var panel = UISkin.DialogPanel(root.Node, 1000, 1260, "Lv.12", out _);
        (int Level, CannonOffer Offer, double Price)[] rows =
        {
            (5, CannonOffer.Coins, 2.33e5), (8, CannonOffer.Video, 0), (9, CannonOffer.Diamonds, 0), (11, CannonOffer.Locked, 0),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var node = CannonItem.Create(panel.Node);
            node.GetComponent<RectTransform>()!.Place(0.5f, 0f, 0, 130 + i * 270, RowWidth, ShopDialog.CannonCellHeight);
            var item = node.GetComponent<CannonItem>()!;
            item.DrawAs(rows[i].Level, 50, rows[i].Offer, rows[i].Price, 24 + 2 * rows[i].Level);
            item.redPointAds.SetRedPoint(rows[i].Offer == CannonOffer.Video);
        }
        return root.Node;
    }

    sealed class Director : Behaviour
    {
        UIGroup? open;
        int frames;

        protected override void Start() => open = ModMenu.Ins!.Overlay(new[] { UITemplates.AlphaBGBlock, RowsPath });

        protected override void Update()
        {
            frames++;
            if (frames == OfferStage)
            {
                open?.Close();
                open = UpCannonLvDialog.Show(7, _ => { });
            }
            if (frames == UnlockStage)
            {
                open?.Close();
                open = UnlockCannonDialog.Show(new CannonData { Level = 12, UnLockReward = 11, PoolName = "Cannon_t2" });
                if (open?.Find<UnlockCannonDialog>() is { } d)
                {
                    d.sliRate.SetValueWithoutNotify(12f / 50);
                    d.sliATK.SetValueWithoutNotify(12f / 50);
                }
            }
        }
    }
}
