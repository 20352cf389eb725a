using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.Toturial;

namespace Keepfire.UI;

/// <summary>
/// The tutorial's hint over the board or a dialog: a glowing ring round the real thing to press, a pointing
/// hand beside it and a short line of text, one page per <see cref="ToturialType"/>. It takes no press
/// itself: the player presses the thing under it. The hand and text stay clear of what the ring marks.
/// </summary>
public sealed class ToturialDialog : SingleUiBehaviour<ToturialDialog>, IUIShowArgs<ToturialType>
{
    public const string Path = UIPaths.ToturialDialog;
    static readonly string[] Paths = { Path };
    public const int HintCount = 11;
    const float CanvasW = 1080, CanvasH = 1920, Gap = 10, RingPad = 18, BubbleW = 780, BubbleH = 150, DragTime = 1.4f;

    static readonly string[] TextKeys =
    {
        LString.UI_TOTURIAL_BUYCANNON, LString.UI_TOTURIAL_COMPOSECANNON, LString.UI_TOTURIAL_CANNONFIGHT,
        LString.UI_TOTURIAL_MANUALAIM, LString.UI_TOTURIAL_UPGRADELEVEL, LString.UI_TOTURIAL_UPGRADELEVELINCAREER,
        LString.UI_TOTURIAL_UPGRADELEVELINCHANGERANK, LString.UI_TOTURIAL_OPENSECRET, LString.UI_TOTURIAL_OPENSHOP,
        LString.UI_TOTURIAL_OPENBUFF, LString.UI_TOTURIAL_BUYBUFF,
    };

    /// <summary>The hint pages, indexed by <see cref="ToturialType"/>.</summary>
    public Node[] goToturials { get; set; } = new Node[HintCount];

    /// <summary>The hint shown; 0 when closed.</summary>
    public ToturialType index;

    public bool IsShowing => Group is not null;

    /// <summary>Where the ring, the hand's tip and the text were put last (canvas units), for the tests and the screenshots.</summary>
    public RectF RingRect { get; private set; }
    public Vector2 HandTip { get; private set; }
    public RectF BubbleRect { get; private set; }

    /// <summary>What the current hint marks, in canvas units; empty when its target is not on screen.</summary>
    public RectF? TargetRect { get; private set; }

    internal RectTransform[] rings = new RectTransform[HintCount], hands = new RectTransform[HintCount], bubbles = new RectTransform[HintCount];

    RectTransform? target;
    float clock;

    /// <summary>Shows a hint: switches the open dialog to it, or opens the dialog on the menu layer (no backdrop, no block).</summary>
    public static void Show(ToturialType type)
    {
        if (Ins is { IsShowing: true } open)
        {
            open.Switch(type);
            return;
        }
        var menu = ModMenu.Ins;
        if (menu is null) return;
        menu.Engine.Resources.EnsureTemplate(Path, Build);
        menu.Overlay<ToturialDialog, ToturialType>(Paths, type);
    }

    /// <summary>Closes the open hint's own group, never another dialog; nothing when no hint is open.</summary>
    public static void CloseHint()
    {
        if (Ins is { IsShowing: true } open) open.CloseSelf();
    }

    public void OnUIShowArgs(ToturialType type) => Switch(type);

    void Switch(ToturialType type)
    {
        if (GameManager.Ins is { } manager) manager.IsAllowPause = false;
        int shown = Math.Clamp((int)type, 0, HintCount - 1);
        for (int i = 0; i < goToturials.Length; i++) goToturials[i]?.SetActive(i == shown);
        index = (ToturialType)shown;
        target = null;
        clock = 0;
        Place();
    }

    protected override void OnDisable()
    {
        if (GameManager.Ins is { } manager) manager.IsAllowPause = true;
        index = 0;
    }

    // Boards move (a dialog's opening tween, a list scrolled): the hint follows its target every frame.
    protected override void LateUpdate()
    {
        clock += Time.UnscaledDeltaTime;
        Place();
    }

    // ---- where the hint goes ----

    void Place()
    {
        int i = (int)index;
        if (i < 0 || i >= HintCount || rings[i] is null) return;
        Vector2? from = null;
        var rect = FindTarget(index, ref from);
        TargetRect = rect;
        var page = goToturials[i];
        if (rect is not { } t)
        {
            // Nothing to point at yet (a board still building): the page waits hidden.
            if (page.ActiveSelf) page.SetActive(false);
            return;
        }
        if (!page.ActiveSelf) page.SetActive(true);

        // The ring follows the target's shape: round for a cell, a rounded frame for a wide button.
        var c = t.Center;
        float rw = t.Width + 2 * RingPad, rh = t.Height + 2 * RingPad;
        RingRect = new RectF(c.X - rw / 2, c.Y - rh / 2, rw, rh);
        var ring = rings[i];
        ring.AnchoredPosition = c;
        ring.SizeDelta = new Vector2(rw, rh);
        float pulse = 1 + 0.05f * MathF.Sin(clock * 5);
        ring.Node.LocalScale = new Vector3(pulse, pulse, 1);

        // Low targets are pointed at from above (the hand upside down), high ones from below.
        bool fromAbove = c.Y > CanvasH * 0.55f;
        float bob = 12 * (0.5f + 0.5f * MathF.Sin(clock * 6));
        Vector2 tip;
        if (from is { } start)
        {
            // A drag: the finger travels from the cannon to the place, then starts again.
            float k = Math.Clamp(clock % DragTime / (DragTime * 0.75f), 0, 1);
            k = k * k * (3 - 2 * k);
            // It stops on the ring's lower edge, so the hand never hides the place it shows.
            tip = Vector2.Lerp(start, new Vector2(c.X, t.Bottom - 6), k);
            fromAbove = false;
        }
        else tip = fromAbove ? new Vector2(c.X, t.Top - Gap - bob) : new Vector2(c.X, t.Bottom + Gap + bob);
        HandTip = tip;
        var hand = hands[i];
        hand.AnchoredPosition = tip;
        hand.Node.LocalScale = new Vector3(1, fromAbove ? -1 : 1, 1);

        // The text goes on the far side of the hand, inside the screen, and clear of the target.
        float handReach = ToturialArt.HandHeight + 16;
        float y = fromAbove ? Math.Min(tip.Y, t.Top) - handReach - BubbleH : Math.Max(tip.Y, t.Bottom) + handReach;
        // A drag's hand hangs below its finger, so its text goes above both ends, over the field.
        if (from is { } s2) y = Math.Min(s2.Y - 90, t.Top) - 3 * Gap - BubbleH;
        // Over the grid it would hide the wall's cannons: a low target's text goes up over the field.
        if (fromAbove && from is null && WallTop() is { } wall && t.Top > wall) y = Math.Min(y, wall - BubbleH - 2 * Gap);
        if (y + BubbleH > CanvasH - 10 || y < 10) y = fromAbove ? t.Bottom + Gap : t.Top - Gap - BubbleH;
        y = Math.Clamp(y, 10, CanvasH - 10 - BubbleH);
        float x = Math.Clamp((from is null ? c.X : CanvasW / 2) - BubbleW / 2, 20, CanvasW - 20 - BubbleW);
        BubbleRect = new RectF(x, y, BubbleW, BubbleH);
        bubbles[i].AnchoredPosition = new Vector2(x, y);
    }

    RectF? FindTarget(ToturialType type, ref Vector2? dragFrom)
    {
        switch (type)
        {
            case ToturialType.ComposeCannon:
            {
                var grid = RestingBaseManager.Ins;
                if (grid is null || grid.RestingList.Count < 2) return null;
                dragFrom = OnScreen(grid.RestingList[0].Node.Position).Center;
                return OnScreen(grid.RestingList[1].Node.Position);
            }
            case ToturialType.CannonFight:
            {
                var grid = RestingBaseManager.Ins;
                var wall = WeaponBaseManager.Ins;
                if (grid is null || wall is null || wall.WeaponList.Count == 0) return null;
                int pad = 0;
                while (pad < wall.WeaponList.Count - 1 && wall.WeaponList[pad].CannonHere is not null) pad++;
                for (int c = 0; c < grid.RestingList.Count; c++)
                    if (grid.RestingList[c].CannonHere is not null)
                    {
                        dragFrom = OnScreen(grid.RestingList[c].Node.Position).Center;
                        break;
                    }
                return OnScreen(wall.WeaponList[pad].Node.Position);
            }
            case ToturialType.ManualAim:
            {
                // A spot well inside the field, above the line under which a hold does not aim.
                float limit = PoolSpawnPos.Ins?.trsAimLimit is { } line ? WorldCamera.For(Engine).WorldToScreen(line.Position).Y : 900;
                float cy = Math.Clamp(limit - 380, 260, CanvasH - 400);
                return new RectF(CanvasW / 2 - 90, cy - 90, 180, 180);
            }
        }
        if (target is null || target.IsDestroyed || !target.Node.ActiveInHierarchy) target = FindUI(type);
        return target is null ? null : target.WorldRect;
    }

    // The top of the wall on screen (its firing positions' row), or null without a career board.
    float? WallTop()
    {
        var wall = WeaponBaseManager.Ins;
        if (wall is null || wall.WeaponList.Count == 0) return null;
        return OnScreen(wall.WeaponList[0].Node.Position).Top - 20;
    }

    RectF OnScreen(Vector3 world)
    {
        var s = WorldCamera.For(Engine).WorldToScreen(world);
        return new RectF(s.X - 85, s.Y - 70, 170, 140);
    }

    static RectTransform? FindUI(ToturialType type) => type switch
    {
        ToturialType.BuyCannon => Under<MainBoard>("BtnBuyCannon"),
        ToturialType.UpgradeLevel => Under<MainBoard>("Rank"),
        ToturialType.OpenSecret => Under<MainBoard>("BtnSecret"),
        ToturialType.OpenShop => Under<MainBoard>("BtnStore"),
        ToturialType.UpgradeLevelInCareer => Under<CareerDialog>("BtnChangeRank"),
        ToturialType.UpgradeLevelInChangeRank => Under<ChangeRankDialog>("BtnUpRank"),
        ToturialType.OpenBuff => Under<ShopDialog>("BtnBuffPanel"),
        ToturialType.BuyBuff => Under<ShopDialog>("goBuy"),
        _ => null,
    };

    static RectTransform? Under<T>(string name) where T : Behaviour
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        for (int p = menu.Pages.Count - 1; p >= 0; p--)
            foreach (var g in menu.Pages[p].Groups)
                if (g.Find<T>() is { } owner && owner.Node.FindDeep(name) is { ActiveInHierarchy: true } n)
                    return n.GetComponent<RectTransform>();
        return null;
    }

    // ---- the art ----

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "ToturialDialog");
        var d = root.Node.AddComponent<ToturialDialog>();
        for (int i = 0; i < HintCount; i++)
        {
            var page = RectTransform.Create("Toturial" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Node);
            page.Stretch();
            d.goToturials[i] = page.Node;

            var ring = RectTransform.Create("imgRing", page.Node);
            ring.Place(0f, 0f, 0, 0, 200, 200);
            ring.Pivot = new Vector2(0.5f, 0.5f);
            ring.Node.AddComponent(new Image { Sprite = ToturialArt.Ring(), Type = ImageType.Sliced, Color = new Color(1f, 0.86f, 0.3f), RaycastTarget = false });
            d.rings[i] = ring;

            var bubble = RectTransform.Create("goText", page.Node);
            bubble.Place(0f, 0f, 0, 0, BubbleW, BubbleH);
            var back = UISkin.KitImage(bubble.Node, "panel_dark", UIArt.RoundedRect(28), UISkin.TipBack);
            back.RaycastTarget = false;
            var text = UISkin.Text(bubble.Node, "txtHint", LocalizedUtil.T(TextKeys[i]), 0.5f, 0.5f, 0, 0, BubbleW - 50, BubbleH - 30, UISkin.BodySize + 4, Color.White, bold: true);
            text.RaycastTarget = false;
            d.bubbles[i] = bubble;

            var hand = RectTransform.Create("imgHand", page.Node);
            hand.Place(0f, 0f, 0, 0, ToturialArt.HandWidth, ToturialArt.HandHeight);
            hand.Pivot = new Vector2(ToturialArt.TipX, ToturialArt.TipY);
            hand.Node.AddComponent(new Image { Sprite = ToturialArt.Hand(), RaycastTarget = false });
            d.hands[i] = hand;
            page.Node.SetActive(false);
        }
        return root.Node;
    }
}
