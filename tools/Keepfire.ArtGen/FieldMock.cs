using SkiaSharp;

namespace Keepfire.ArtGen;

static class FieldMock
{
    public static void Draw(SKCanvas c, Func<string, SKBitmap?> get, SKRect area) { }
}
