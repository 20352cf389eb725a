using System.Globalization;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI.Gallery;

namespace Keepfire.Desktop;

/// <summary>The toolkit gallery with the game's own words and a list of cannons with their prices.</summary>
static class GameGallery
{
    static readonly Color[] CannonTints =
    {
        new(0.95f, 0.55f, 0.2f), new(0.3f, 0.6f, 0.95f), new(0.4f, 0.8f, 0.4f), new(0.85f, 0.35f, 0.75f),
        new(0.95f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.8f), new(0.9f, 0.3f, 0.3f), new(0.55f, 0.45f, 0.9f), new(0.6f, 0.6f, 0.6f),
    };

    public static readonly GallerySamples Samples = new()
    {
        LatinText = "Merge two cannons of the same level to make a stronger one. Coins buy more cannons; ranks raise attack.",
        ChineseText = "把两门同级的大炮合并成一门更强的大炮。金币可以买更多的大炮，军衔提高攻击力。",
        ChineseButton = "合并大炮",
        ChineseButtonDone = "合并成功！Merged!",
        Cell = Cannon,
    };

    // A made-up price ladder: about 7 % dearer per purchase, three purchases a level.
    static GalleryCell Cannon(int index)
    {
        double price = 100 * Math.Pow(1.07, index * 3);
        return new GalleryCell(CannonTints[index % CannonTints.Length], "Lv." + (index + 1).ToString(CultureInfo.InvariantCulture),
            "价格 " + price.ToString("0", CultureInfo.InvariantCulture));
    }
}
