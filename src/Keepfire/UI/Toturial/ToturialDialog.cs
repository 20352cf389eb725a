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
    /// <summary>The bounds of the hand's art as drawn (canvas units), tilt and flip included.</summary>
    public RectF HandRect { get; private set; }

    // The hand's finger and its palm as drawn (four corners each), for a slanted hand whose bounds are wider than the art.
    readonly Vector2[] handCorners = new Vector2[8];
    public RectF BubbleRect { get; private set; }

    /// <summary>What the current hint marks, in canvas units; empty when its target is not on screen.</summary>
    public RectF? TargetRect { get; private set; }

    internal RectTransform[] rings = new RectTransform[HintCount], hands = new RectTransform[HintCount], bubbles = new RectTransform[HintCount];

    RectTransform? target;
    float clock;

    // The board's other buttons, which a hint on the board keeps its text and hand off.
    static readonly string[] BoardButtons = { "BtnBuyCannon", "Rank", "BtnSecret", "BtnStore", "BtnBattle", "BtnDoubleSpeed", "BtnAutoCompose" };
    readonly RectTransform?[] keepClear = new RectTransform?[BoardButtons.Length];
    bool keepClearFound;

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
        keepClearFound = false;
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

        // Low targets are pointed at from above (the hand upside down), high ones from below. A dialog's button
        // is pointed at from below when the hand and text fit there: over the dialog they would hide what it says.
        bool inDialog = InDialog(index);
        bool fromAbove = c.Y > CanvasH * 0.55f;
        if (inDialog && fromAbove && from is null && t.Bottom + 2 * Gap + 12 + HandReach + BubbleH <= CanvasH - 10) fromAbove = false;
        if (!inDialog) FindKeepClear();
        float bob = 12 * (0.5f + 0.5f * MathF.Sin(clock * 6));
        float tilt = 0;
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
        else
        {
            tip = fromAbove ? new Vector2(c.X, t.Top - Gap - bob) : new Vector2(c.X, t.Bottom + Gap + bob);
            // A straight hand that would lie on a neighbouring button comes in slanted at the target's near
            // corner, or lower along its side, wherever it first lies on nothing else.
            HandRect = HandBounds(tip, fromAbove, 0, handCorners);
            if (!inDialog && HandHitsKeepClear())
            {
                bool right = c.X > CanvasW / 2;
                tilt = (right ? -1 : 1) * (fromAbove ? 45 : -45);
                float d = 2 * Gap + bob * 0.7f;
                for (int k = 0; k <= 8; k++)
                {
                    float along = k * t.Height / 16;
                    tip = k == 0
                        ? new Vector2(right ? t.Left + 6 - d : t.Right - 6 + d, fromAbove ? t.Top - d : t.Bottom + d)
                        : new Vector2(right ? t.Left - d : t.Right + d, fromAbove ? t.Top + along : t.Bottom - along);
                    HandRect = HandBounds(tip, fromAbove, tilt, handCorners);
                    if (!HandHitsKeepClear()) break;
                }
            }
        }
        HandTip = tip;
        HandRect = HandBounds(tip, fromAbove, tilt, handCorners);
        var hand = hands[i];
        hand.AnchoredPosition = tip;
        hand.Node.LocalScale = new Vector3(1, fromAbove ? -1 : 1, 1);
        hand.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180);

        // The text goes on the far side of the hand, inside the screen, and clear of the target.
        float y = fromAbove ? Math.Min(HandRect.Top, t.Top) - 16 - BubbleH : Math.Max(HandRect.Bottom, t.Bottom) + 16;
        // A drag's hand hangs below its finger, so its text goes above both ends, over the field.
        if (from is { } s2) y = Math.Min(s2.Y - 90, t.Top) - 3 * Gap - BubbleH;
        // Over the grid it would hide the wall's cannons: a low target's text (a merge's too) goes up over the field.
        if ((fromAbove || from is not null) && WallTop() is { } wall && t.Top > wall) y = Math.Min(y, wall - BubbleH - 2 * Gap);
        if (y + BubbleH > CanvasH - 10 || y < 10) y = fromAbove ? t.Bottom + Gap : t.Top - Gap - BubbleH;
        y = Math.Clamp(y, 10, CanvasH - 10 - BubbleH);
        // A drag's text and a dialog's sit in the middle (a dialog's then stays over its panel's width).
        float x = Math.Clamp((from is null && !inDialog ? c.X : CanvasW / 2) - BubbleW / 2, 20, CanvasW - 20 - BubbleW);
        // Beside the board's side buttons the text slides off them, still under the hand.
        if (!inDialog && KeepClearHit(new RectF(x, y, BubbleW, BubbleH)) is { } o)
            x = o.Left - Gap - BubbleW >= 20 ? o.Left - Gap - BubbleW : Math.Min(o.Right + Gap, CanvasW - 20 - BubbleW);
        BubbleRect = new RectF(x, y, BubbleW, BubbleH);
        bubbles[i].AnchoredPosition = new Vector2(x, y);
    }

    const float HandReach = ToturialArt.HandHeight + 16;

    static bool InDialog(ToturialType type) => type is ToturialType.UpgradeLevelInCareer or ToturialType.UpgradeLevelInChangeRank
        or ToturialType.OpenBuff or ToturialType.BuyBuff;

    // The hand's picture in two boxes (pixels of its art): the pointing finger, then the palm with the folded
    // fingers, thumb and wrist. Its empty corners are not counted as lying on anything.
    static readonly float[] HandParts = { 28, 0, 58, 98, 0, 56, ToturialArt.HandWidth, ToturialArt.HandHeight };

    // The hand's art round its tip: flipped to point down from above, then turned by the tilt (degrees).
    // The corners of its two parts go to corners when given; the bounds are returned.
    static RectF HandBounds(Vector2 tip, bool fromAbove, float tilt, Vector2[]? corners)
    {
        float w = ToturialArt.HandWidth, h = ToturialArt.HandHeight;
        float ox = ToturialArt.TipX * w, oy = ToturialArt.TipY * h;
        float a = tilt * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int part = 0; part < 2; part++)
        {
            float l = HandParts[part * 4] - ox, top = HandParts[part * 4 + 1] - oy, r = HandParts[part * 4 + 2] - ox, bottom = HandParts[part * 4 + 3] - oy;
            if (fromAbove) (top, bottom) = (-bottom, -top);
            for (int k = 0; k < 4; k++)
            {
                // Round the box: top left, top right, bottom right, bottom left.
                float px = k is 0 or 3 ? l : r, py = k < 2 ? top : bottom;
                float qx = px * cos - py * sin, qy = px * sin + py * cos;
                if (corners is not null) corners[part * 4 + k] = new Vector2(tip.X + qx, tip.Y + qy);
                minX = Math.Min(minX, qx); maxX = Math.Max(maxX, qx);
                minY = Math.Min(minY, qy); maxY = Math.Max(maxY, qy);
            }
        }
        return new RectF(tip.X + minX, tip.Y + minY, maxX - minX, maxY - minY);
    }

    /// <summary>Does the hand's art, as drawn, lie on <paramref name="r"/>? (Its slant and shape counted, not just its bounds.)</summary>
    public bool HandLiesOn(RectF r) => HandRect.Overlaps(r) && (QuadLiesOn(0, r) || QuadLiesOn(4, r));

    bool QuadLiesOn(int first, RectF r)
    {
        // Separating axes: the rectangle's two, then the box's two edges.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = handCorners[first + k];
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        if (maxX <= r.Left || r.Right <= minX || maxY <= r.Top || r.Bottom <= minY) return false;
        for (int e = 0; e < 2; e++)
        {
            var edge = handCorners[first + e + 1] - handCorners[first + e];
            var axis = new Vector2(-edge.Y, edge.X);
            float hMin = float.MaxValue, hMax = float.MinValue, rMin = float.MaxValue, rMax = float.MinValue;
            for (int k = 0; k < 4; k++)
            {
                float p = Vector2.Dot(handCorners[first + k], axis);
                hMin = Math.Min(hMin, p); hMax = Math.Max(hMax, p);
                float q = Vector2.Dot(new Vector2((k & 1) == 0 ? r.Left : r.Right, (k & 2) == 0 ? r.Top : r.Bottom), axis);
                rMin = Math.Min(rMin, q); rMax = Math.Max(rMax, q);
            }
            if (hMax <= rMin || rMax <= hMin) return false;
        }
        return true;
    }

    void FindKeepClear()
    {
        if (keepClearFound) return;
        for (int k = 0; k < BoardButtons.Length; k++) keepClear[k] = Under<MainBoard>(BoardButtons[k]);
        // The board may still be building: look again next frame.
        keepClearFound = keepClear[1] is not null;
    }

    bool HandHitsKeepClear()
    {
        for (int k = 0; k < keepClear.Length; k++)
            if (keepClear[k] is { } other && other != target && !other.IsDestroyed && other.Node.ActiveInHierarchy && HandLiesOn(other.WorldRect))
                return true;
        return false;
    }

    // The first of the board's other buttons that r lies on.
    RectF? KeepClearHit(RectF r)
    {
        for (int k = 0; k < keepClear.Length; k++)
            if (keepClear[k] is { } other && other != target && !other.IsDestroyed && other.Node.ActiveInHierarchy && r.Overlaps(other.WorldRect))
                return other.WorldRect;
        return null;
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
                // High enough that the hand and the text under it end above the wall and its cannons.
                if (WallTop() is { } wall) cy = Math.Max(260, Math.Min(cy, wall - 3 * Gap - 12 - HandReach - BubbleH - 90));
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
