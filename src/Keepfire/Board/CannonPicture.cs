using System.Globalization;
using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.UI;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// A cannon drawn on a page in its level's colour: the whole-cannon picture of its tier, or a base and a
/// gun that turns. With <see cref="FollowStand"/> the gun turns as the buy stand's cannon turns, so a
/// dialog over the dimmed board shows the stand's turn.
/// </summary>
public sealed class CannonPicture : Behaviour
{
    /// <summary>The whole cannon, or the stone base of a turning one.</summary>
    public Image Picture { get; private set; } = null!;

    /// <summary>The gun of a turning picture (it turns, the base stays), else null.</summary>
    public Image? Gun { get; private set; }

    /// <summary>The level shown; 0 before the first.</summary>
    public int Level { get; private set; }

    /// <summary>Turn the gun with the stand's cannon (while the stand holds one).</summary>
    public bool FollowStand { get; set; }

    float shownYaw = float.NaN;

    /// <summary>
    /// Adds a picture as a new child of <paramref name="parent"/>, square, placed at (x, y) from the parent's
    /// point (ax, ay) as <see cref="RectTransform.Place(float, float, float, float, float, float)"/> does. A
    /// <paramref name="turning"/> picture is a base and a gun, so the gun can turn over a base that stays.
    /// </summary>
    public static CannonPicture Create(Node parent, string name, float ax, float ay, float x, float y, float size, bool turning = false)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(ax, ay, x, y, size, size);
        var image = rt.Node.AddComponent(new Image { Sprite = UIArt.Disc(), PreserveAspect = true, RaycastTarget = false });
        var picture = rt.Node.AddComponent(new CannonPicture { Picture = image });
        if (turning)
        {
            var gun = RectTransform.Create("Gun", rt.Node);
            gun.Stretch();
            picture.Gun = gun.Node.AddComponent(new Image { Sprite = UIArt.Disc(), PreserveAspect = true, RaycastTarget = false });
        }
        return picture;
    }

    /// <summary>The art tier of a level: 1 for levels 1–10, up to 5 from 41 on.</summary>
    public static int Tier(int level) => Math.Clamp((level + 9) / 10, 1, 5);

    public void SetLevel(int level)
    {
        if (level == Level) return;
        Level = level;
        string tier = "cannon_t" + Tier(level).ToString(CultureInfo.InvariantCulture);
        var colour = SUtility.CannonColor(level);
        if (Gun is null)
        {
            if (UISkin.GameSprite(tier) is { } whole) Picture.Sprite = whole;
            Picture.Color = colour;
            return;
        }
        // The stone base keeps its own colours; the gun takes the level's.
        if (UISkin.GameSprite(tier + "_base") is { } stone) Picture.Sprite = stone;
        else Picture.Color = new Keepfire.Engine.Mathf.Color(0.62f, 0.64f, 0.7f);
        if (UISkin.GameSprite(tier + "_gun") is { } gun) Gun.Sprite = gun;
        Gun.Color = colour;
    }

    protected override void LateUpdate()
    {
        if (!FollowStand || Gun is null || BuyCannonShow.Ins is not { ShownLevel: > 0 } stand) return;
        float yaw = stand.ShownYaw;
        if (yaw == shownYaw) return;
        shownYaw = yaw;
        // Seen from above, a turn about the world's up axis is a turn in the page's plane.
        Gun.Node.LocalEulerAngles = new Vector3(0, 0, yaw);
    }
}
