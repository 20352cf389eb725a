using System.Numerics;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// The short page that confirms a boost purchase (both boosts share it, each at its own path): the rocket
/// flies in to the middle, rests, flies off towards the timers, and the page closes itself. It runs on
/// unscaled time, so a paused game does not hold it.
/// </summary>
public sealed class BoostEffect : UIBehaviour
{
    public const float FlyTime = 0.6f, RestTime = 0.6f;
    /// <summary>Where the rocket starts (lower left, off the middle) and where it leaves to (up and off to the right).</summary>
    public static readonly Vector2 From = new(-900, 700), Away = new(1115, -475);

    public RectTransform trsRocket { get; set; } = null!;
    Sequence? flight;

    /// <summary>Opens the boost's effect page over the light block; null without a menu layer.</summary>
    public static UIGroup? Show(Boost boost)
    {
        var menu = ModMenu.Ins;
        if (menu is null) return null;
        menu.Engine.Resources.EnsureTemplate(boost.EffectPath, p => Build(p, boost));
        return menu.Overlay(UIPaths.WithBlock(boost.EffectPath));
    }

    /// <summary>Total length of one showing.</summary>
    public static float Duration => 2 * FlyTime + RestTime;

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        flight?.Kill();
        var rocket = trsRocket;
        rocket.AnchoredPosition = From;
        var s = Tweens.Sequence(Node);
        s.Append(Fly(rocket, Vector2.Zero));
        s.AppendInterval(RestTime);
        s.Append(Fly(rocket, Away));
        s.AppendCallback(() => CloseSelf());
        s.SetUnscaled();
        flight = s;
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        flight?.Kill();
        flight = null;
    }

    static Tween Fly(RectTransform rocket, Vector2 to) =>
        Tweens.To(() => new Vector3(rocket.AnchoredPosition, 0), v => rocket.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0), FlyTime, rocket.Node);

    internal static Node Build(Node? parent, Boost boost)
    {
        var root = UISkin.PageRoot(parent, boost.Name + "Effect");
        var rocket = RectTransform.Create("trsRocket", root.Node);
        rocket.Place(0.5f, 0.5f, From.X, From.Y, 260, 260);
        // Code-drawn: a flame behind the boost's badge, the whole turned towards where it flies.
        rocket.Node.LocalEulerAngles = new Vector3(0, 0, -25);
        Flame(rocket.Node, -150, 110, 70, new Color(1f, 0.45f, 0.1f, 0.85f));
        Flame(rocket.Node, -105, 80, 100, new Color(1f, 0.75f, 0.2f, 0.95f));
        var badge = RectTransform.Create("Badge", rocket.Node);
        badge.Place(0.5f, 0.5f, 0, 0, 220, 220);
        badge.Node.AddComponent(new Image { Sprite = UIArt.Disc(), Color = new Color(0.1f, 0.12f, 0.2f, 0.9f), RaycastTarget = false });
        var icon = RectTransform.Create("Icon", badge.Node);
        icon.Stretch(20, 20, 20, 20);
        UISkin.KitImage(icon.Node, boost.Icon, UIArt.Disc(), new Color(1f, 0.8f, 0.3f), sliced: false).RaycastTarget = false;
        root.Node.AddComponent(new BoostEffect { trsRocket = rocket });
        return root.Node;
    }

    static void Flame(Node parent, float x, float w, float h, Color color)
    {
        var rt = RectTransform.Create("Flame", parent);
        rt.Place(0.5f, 0.5f, x, 0, w, h);
        rt.Node.AddComponent(new Image { Sprite = UIArt.RoundedRect(30), Type = ImageType.Sliced, Color = color, RaycastTarget = false });
    }
}
