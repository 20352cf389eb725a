using Keepfire.Economy;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>What the rank badge and the three rank dialogs share: the rank icons and the figures' texts.</summary>
public static class RankArt
{
    static readonly Color Gold = new(1f, 0.8f, 0.3f);
    /// <summary>The recommended attack when the wall already has it, and when it falls short.</summary>
    public static readonly Color Enough = new(0f, 0.65f, 0f), Short = new(0.9f, 0.16f, 0.12f);

    /// <summary>
    /// Shows the icon the rank's <c>RankIcon</c> names in the art kit; without that sprite the general rank
    /// badge, and without the kit a plain gold disc.
    /// </summary>
    public static void ShowIcon(Image image, RankData? rank)
    {
        var sprite = (rank is null ? null : UISkin.Kit(rank.RankIcon)) ?? UISkin.Kit("icon_rank");
        image.Sprite = sprite ?? UIArt.Disc();
        image.Color = sprite is null ? Gold : Color.White;
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
    }

    /// <summary>A rank icon of the given size whose top-centre sits at (x, y) from the parent's anchor (ax, ay).</summary>
    public static Image Icon(Node parent, string name, float ax, float ay, float x, float y, float size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(ax, ay, x, y, size, size);
        var image = rt.Node.AddComponent(new Image { RaycastTarget = false });
        ShowIcon(image, null);
        return image;
    }

    /// <summary>The percent text of a fraction: 0.08 gives "8.00%".</summary>
    public static string Percent(float fraction) => (fraction * 100).ToString("0.00", Localization.Culture) + "%";

    /// <summary>A dictionary text whose "\n" (two characters) are line breaks.</summary>
    public static string Lines(string key) => LocalizedUtil.T(key).Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>An arrow pointing right, from the kit or drawn.</summary>
    public static void Arrow(Node parent, float x, float y, float size)
    {
        var rt = RectTransform.Create("imgArrow", parent);
        rt.Place(0.5f, 0f, x, y, size, size);
        var image = UISkin.KitImage(rt.Node, "icon_arrow", UIArt.Disc(), UISkin.Green, sliced: false);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
    }
}
