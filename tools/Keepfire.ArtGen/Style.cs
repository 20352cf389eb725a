using SkiaSharp;

namespace Keepfire.ArtGen;

/// <summary>
/// The whole look in one place. Every sprite is drawn at twice its size on the 1080×1920 canvas, so the
/// metrics below are in sprite pixels (half of that on the reference canvas).
/// </summary>
static class Style
{
    // Ink: every outline, and the dark parts that must stay dark under a tint.
    public static readonly SKColor Ink = Hex("2B2F45");
    public static readonly SKColor InkSoft = Hex("4A5170");
    public static readonly SKColor White = Hex("FFFFFF");

    // Panels.
    public static readonly SKColor Cream = Hex("FFF6E4");
    public static readonly SKColor CreamShade = Hex("EFD9B4");
    public static readonly SKColor CreamDeep = Hex("DDBF8E");
    public static readonly SKColor Night = Hex("3B4366");
    public static readonly SKColor NightShade = Hex("2C3250");
    public static readonly SKColor NightLight = Hex("4E5882");

    // Button and accent ramps: face, shade (bottom band and dark facets), light (gloss and bright facets).
    public static readonly Ramp Green = new(Hex("6FD34F"), Hex("3E9C33"), Hex("B0F08A"));
    public static readonly Ramp Orange = new(Hex("FFA62B"), Hex("DB760C"), Hex("FFD68A"));
    public static readonly Ramp Blue = new(Hex("45A8F7"), Hex("1E70C2"), Hex("A4D6FF"));
    public static readonly Ramp Red = new(Hex("F2555C"), Hex("B5313F"), Hex("FFA5A9"));
    public static readonly Ramp Grey = new(Hex("BCC2CD"), Hex("8990A0"), Hex("E3E7EE"));
    public static readonly Ramp Gold = new(Hex("FFC83A"), Hex("E0931A"), Hex("FFF0A6"));
    public static readonly Ramp Gem = new(Hex("55D8F6"), Hex("2396CC"), Hex("D4F8FF"));
    public static readonly Ramp Purple = new(Hex("9E70FF"), Hex("6A43C8"), Hex("D0BBFF"));
    public static readonly Ramp Pink = new(Hex("FF7EB6"), Hex("D44B8A"), Hex("FFC3DD"));
    public static readonly Ramp Wood = new(Hex("CC8C4C"), Hex("985F31"), Hex("E8B57C"));
    public static readonly Ramp Steel = new(Hex("A9B4C8"), Hex("76819A"), Hex("D8DEE9"));

    // Sprites meant to be tinted are drawn in these three greys over the ink outline: white takes the
    // tint as it is, the two greys darken it for shading.
    public static readonly SKColor TintFace = Hex("FFFFFF");
    public static readonly SKColor TintShade = Hex("D2D7E0");
    public static readonly SKColor TintDeep = Hex("A4ACBB");
    public static readonly SKColor TintInk = Hex("3A3F55");

    // The field.
    public static readonly SKColor Grass = Hex("88C96B");
    public static readonly SKColor GrassDark = Hex("76B85C");
    public static readonly SKColor GrassLight = Hex("9DD67E");
    public static readonly SKColor Lane = Hex("E4CF9E");
    public static readonly SKColor LaneDark = Hex("D4BC86");
    public static readonly SKColor LaneLight = Hex("F0DEB3");
    public static readonly SKColor Stone = Hex("A7B1C4");
    public static readonly SKColor StoneDark = Hex("7E899F");
    public static readonly SKColor StoneLight = Hex("CCD3E0");
    public static readonly SKColor Warning = Hex("FF3B3B");
    public static readonly SKColor Highlight = Hex("FFF27A");

    // The game's nine cannon colours, level L takes entry (L − 1) mod 9. Only used to preview tints.
    public static readonly SKColor[] CannonColors =
    {
        Hex("0092FF"), Hex("FF46A1"), Hex("00FFC0"), Hex("FF6800"), Hex("FFC400"),
        Hex("FFF800"), Hex("69FF00"), Hex("00F9FF"), Hex("FF5CFF"),
    };

    // Metrics, in sprite pixels.
    public const float Outline = 6f;        // UI pieces and 128 px icons
    public const float OutlineGame = 8f;    // 256 px world sprites
    public const float RadiusPanel = 40f;
    public const float RadiusButton = 30f;
    public const float RadiusSmall = 16f;
    public const float ButtonShade = 12f;   // the darker band at a button's bottom
    public const float PanelShade = 10f;
    public const float ShadowDrop = 5f;     // icons: a hard drop shadow this far below
    public static readonly SKColor Shadow = Ink.WithAlpha(56);
    public static readonly SKColor Gloss = White.WithAlpha(110);

    public static SKColor Hex(string rgb) => SKColor.Parse("#" + rgb);
}

/// <summary>A colour with its darker shade and lighter gloss.</summary>
readonly record struct Ramp(SKColor Face, SKColor Shade, SKColor Light);
