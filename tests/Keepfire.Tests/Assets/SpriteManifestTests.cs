/*
 * Compares sprites.json with the PNG files under assets/Sprites in both directions. Manifest reads
 * the entries by name and PngSize reads a picture's real size from its header; one test goes from
 * entries to files, another from files to entries, and a third asks for a few names outright. The
 * files are read straight from the repository, with no game host.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Keepfire.Tests.Assets;

/// <summary>The committed art matches its manifest: every listed sprite is a PNG of the listed size, its nine-slice
/// border and points fit inside it, and no PNG is left out of the manifest.</summary>
public class SpriteManifestTests
{
    static readonly string SpritesDir = Path.Combine(Repo.Root, "assets", "Sprites");

    static Dictionary<string, JsonElement> Manifest()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SpritesDir, "sprites.json")));
        var all = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // An element belongs to its document, which is disposed on return, so each one is cloned
        // to stay readable. A name listed twice keeps its last entry.
        foreach (var p in doc.RootElement.EnumerateObject()) all[p.Name] = p.Value.Clone();
        return all;
    }

    /// <summary>
    /// Reads the first 24 bytes: 8 of signature, 4 of chunk length, 4 of chunk type, then width at
    /// 16 and height at 20, both big-endian. A shorter file makes ReadExactly throw.
    /// </summary>
    static (int Width, int Height) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(file)) f.ReadExactly(head);
        Assert.True(head[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), file + " is not a PNG");
        Assert.True(head.Slice(12, 4).SequenceEqual("IHDR"u8), file + " has no IHDR first");
        return (BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4)));
    }

    [Fact]
    public void Every_listed_sprite_is_a_png_of_its_size_with_borders_and_points_inside()
    {
        var manifest = Manifest();
        Assert.NotEmpty(manifest);
        foreach (var (name, entry) in manifest)
        {
            string file = Path.Combine(SpritesDir, name + ".png");
            Assert.True(File.Exists(file), name + ".png is listed but missing");
            var size = entry.GetProperty("size");
            int w = size[0].GetInt32(), h = size[1].GetInt32();
            Assert.Equal((w, h), PngSize(file));
            if (entry.TryGetProperty("border", out var b))
            {
                // The border is stored in the order left, top, right, bottom.
                int l = b[0].GetInt32(), t = b[1].GetInt32(), r = b[2].GetInt32(), bottom = b[3].GetInt32();
                Assert.True(l >= 0 && t >= 0 && r >= 0 && bottom >= 0, name + ": negative border");
                // Opposite borders may meet but not overlap: at width 20, 10 and 10 pass while 10
                // and 11 fail.
                Assert.True(l + r <= w && t + bottom <= h, $"{name}: border {l},{t},{r},{bottom} does not fit {w}x{h}");
            }
            foreach (var p in entry.EnumerateObject())
            {
                // Whatever is not named here is read as an [x, y] point. A new property of another
                // kind has to be added to this list, or the indexing below misreads it or throws.
                if (p.Name is "size" or "border" or "tint") continue;
                float x = p.Value[0].GetSingle(), y = p.Value[1].GetSingle();
                Assert.True(x >= 0 && x <= w && y >= 0 && y <= h, $"{name}: {p.Name} ({x}, {y}) lies outside {w}x{h}");
            }
        }
    }

    [Fact]
    public void Every_sprite_png_is_in_the_manifest()
    {
        var manifest = Manifest();
        foreach (var file in Directory.GetFiles(SpritesDir, "*.png", SearchOption.AllDirectories))
        {
            // Turns a path into a manifest key: UI\btn_green.png becomes UI/btn_green, with the
            // last four characters, ".png", cut off.
            string name = Path.GetRelativePath(SpritesDir, file).Replace('\\', '/')[..^4];
            Assert.True(manifest.ContainsKey(name), name + ".png is not in sprites.json");
        }
    }

    /// <summary>
    /// Deleting a picture together with its entry would satisfy both tests above, so these names
    /// are asked for directly.
    /// </summary>
    [Theory]
    [InlineData("UI/btn_green")]
    [InlineData("UI/panel_light")]
    [InlineData("UI/icon_coin")]
    [InlineData("Game/cannon_t1_gun")]
    [InlineData("Game/enemy_slime")]
    [InlineData("Game/grid_cell")]
    public void Sprites_the_screens_rely_on_exist(string name) => Assert.True(Manifest().ContainsKey(name), name);
}
