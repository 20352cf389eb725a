namespace Keepfire.ArtGen;

static class UiExtras
{
    public static void Add(Catalog cat) { }
}
