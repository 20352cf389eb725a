using Keepfire.Engine.MonoGame.World;
using Keepfire.Engine.Storage;

namespace Keepfire.Engine.MonoGame.Tests.World;

/// <summary>
/// The world's pictures go into one atlas as they are first drawn. The first atlas is small so that the
/// start does not clear a big texture: the career field's ground must fit it, everything must fit once it
/// has doubled, and no two pictures may share a pixel.
/// </summary>
public sealed class AtlasSkylineTests
{
    const int Padding = 2;

    static readonly string Sprites = Path.Combine(DeviceInfo.FindAssetFolder(), "Sprites", "Game");

    static (string Name, int W, int H) Size(string file)
    {
        using var fs = File.OpenRead(file);
        var info = StbImageSharp.ImageInfo.FromStream(fs) ?? throw new InvalidDataException(file);
        return (Path.GetFileNameWithoutExtension(file), info.Width, info.Height);
    }

    // Places each picture (with its padding) and answers where, growing the atlas once when one does not fit.
    static List<(string Name, int X, int Y, int W, int H)> Pack(AtlasSkyline sky, IEnumerable<(string Name, int W, int H)> pictures, int growTo)
    {
        var placed = new List<(string, int, int, int, int)>();
        foreach (var (name, w, h) in pictures)
        {
            if (!sky.TryPlace(w + Padding, h + Padding, out int x, out int y))
            {
                Assert.True(sky.Size < growTo, name + " " + w + "×" + h + " does not fit the " + sky.Size + "² atlas");
                sky.Grow(growTo);
                Assert.True(sky.TryPlace(w + Padding, h + Padding, out x, out y), name + " does not fit even after growing");
            }
            placed.Add((name, x, y, w + Padding, h + Padding));
        }
        return placed;
    }

    static void AssertApart(List<(string Name, int X, int Y, int W, int H)> placed, int size)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= size + Padding && a.Y + a.H <= size + Padding, a.Name + " lies outside the atlas");
            for (int j = 0; j < i; j++)
            {
                var b = placed[j];
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, a.Name + " overlaps " + b.Name);
            }
        }
    }

    [Fact]
    public void The_career_fields_ground_fits_the_first_atlas_in_the_order_it_is_drawn()
    {
        var ground = new[] { "tile_grass", "tile_lane", "tile_wall", "warning_area", "pad", "grid_cell", "trash_strip", "end_line" };
        var sky = new AtlasSkyline(1024);
        var placed = Pack(sky, new[] { ("white", 4, 4) }.Concat(ground.Select(n => Size(Path.Combine(Sprites, n + ".png")))), growTo: 1024);
        AssertApart(placed, 1024);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_world_picture_fits_once_the_atlas_has_doubled_without_two_sharing_a_pixel(bool largestFirst)
    {
        var pictures = Directory.GetFiles(Sprites, "*.png").Order(StringComparer.Ordinal).Select(Size).Where(p => p.W <= 512 && p.H <= 512).ToList();
        Assert.True(pictures.Count > 40, "the world's pictures are missing from " + Sprites);
        if (largestFirst) pictures = pictures.OrderByDescending(p => p.W * p.H).ToList();
        var sky = new AtlasSkyline(1024);
        var placed = Pack(sky, pictures, growTo: 2048);
        Assert.Equal(2048, sky.Size);
        AssertApart(placed, 2048);
    }
}
