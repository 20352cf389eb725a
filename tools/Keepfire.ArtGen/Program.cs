using System.IO.Compression;

namespace Keepfire.ArtGen;

/// <summary>
/// Writes the flat placeholder art of the world into assets/Sprites/World. Pictures are near-white so
/// the game tints them (cannon colours, enemy kinds); edges are anti-aliased from distance fields.
///   dotnet run --project tools/Keepfire.ArtGen [-- OUTPUT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : FindRepo();
        string dir = Path.Combine(root, "assets", "Sprites", "World");
        Directory.CreateDirectory(dir);
        Write(dir, "enemy", 128, Enemy);
        Write(dir, "cannon", 128, Cannon);
        Write(dir, "bullet", 32, Bullet);
        Write(dir, "shadow", 64, Shadow);
        Write(dir, "cell", 64, Cell);
        Console.WriteLine("wrote art to " + dir);
        return 0;
    }

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    delegate (float R, float G, float B, float A) Shader(float x, float y);

    static void Write(string dir, string name, int size, Shader shader)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coordinates in -1..1 at pixel centres.
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                var (r, g, b, a) = shader(u, v);
                int i = (y * size + x) * 4;
                px[i] = B8(r); px[i + 1] = B8(g); px[i + 2] = B8(b); px[i + 3] = B8(a);
            }
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png.Encode(size, size, px));
    }

    static byte B8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    // Coverage of a shape from its signed distance (negative inside), one pixel of smoothing.
    static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0, 1);

    static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    static float RoundRect(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static (float, float, float, float) Over((float R, float G, float B, float A) dst, float r, float g, float b, float a)
    {
        float oa = a + dst.A * (1 - a);
        if (oa <= 0) return (0, 0, 0, 0);
        return ((r * a + dst.R * dst.A * (1 - a)) / oa, (g * a + dst.G * dst.A * (1 - a)) / oa, (b * a + dst.B * dst.A * (1 - a)) / oa, oa);
    }

    const float Px128 = 2f / 128;

    static (float, float, float, float) Enemy(float x, float y)
    {
        var c = (0f, 0f, 0f, 0f);
        float body = RoundRect(x, y + 0.05f, 0.78f, 0.72f, 0.32f);
        c = Over(c, 0.25f, 0.25f, 0.3f, Cover(body, Px128));                     // outline
        float shade = 0.78f + 0.22f * (1 - (y + 1) / 2);                           // lighter on top
        c = Over(c, shade, shade, shade, Cover(body + 0.07f, Px128));
        foreach (float ex in new[] { -0.28f, 0.28f })
        {
            c = Over(c, 1, 1, 1, Cover(Circle(x, y, ex, -0.12f, 0.17f), Px128));
            c = Over(c, 0.12f, 0.12f, 0.16f, Cover(Circle(x, y, ex + 0.03f, -0.09f, 0.08f), Px128));
        }
        return c;
    }

    static (float, float, float, float) Cannon(float x, float y)
    {
        var c = (0f, 0f, 0f, 0f);
        float barrel = RoundRect(x, y + 0.42f, 0.2f, 0.5f, 0.12f);
        c = Over(c, 0.22f, 0.22f, 0.26f, Cover(barrel, Px128));
        c = Over(c, 0.85f, 0.85f, 0.88f, Cover(barrel + 0.06f, Px128));
        float ring = Circle(x, y, 0, 0.22f, 0.62f);
        c = Over(c, 0.22f, 0.22f, 0.26f, Cover(ring, Px128));
        c = Over(c, 1, 1, 1, Cover(ring + 0.07f, Px128));
        c = Over(c, 0.8f, 0.8f, 0.84f, Cover(Circle(x, y, 0, 0.22f, 0.3f), Px128));
        return c;
    }

    static (float, float, float, float) Bullet(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float core = Cover(d - 0.45f, 2f / 32);
        float glow = MathF.Max(0, 1 - d) * 0.6f;
        float a = MathF.Max(core, glow * glow);
        return (1, 1, 0.85f + 0.15f * core, a);
    }

    static (float, float, float, float) Shadow(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1 - d, 0, 1);
        return (0, 0, 0, a * a * 0.8f);
    }

    static (float, float, float, float) Cell(float x, float y)
    {
        float outer = RoundRect(x, y, 0.94f, 0.94f, 0.3f);
        var c = (0f, 0f, 0f, 0f);
        c = Over(c, 1, 1, 1, Cover(outer, 2f / 64) * 0.9f);
        c = Over(c, 1, 1, 1, 0);
        float inner = Cover(outer + 0.12f, 2f / 64);
        // Hollow middle, faintly filled.
        return (1, 1, 1, c.Item4 * (1 - inner) + inner * 0.25f);
    }
}

/// <summary>A minimal PNG writer: 8-bit RGBA, no filtering, zlib from the framework.</summary>
static class Png
{
    static readonly uint[] Crc = BuildCrc();

    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        Be(ihdr, 0, (uint)w); Be(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++) Buffer.BlockCopy(rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        Be(len, 0, (uint)data.Length);
        s.Write(len);
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, td, 4, data.Length);
        s.Write(td);
        uint c = 0xFFFFFFFF;
        foreach (var b in td) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        var crc = new byte[4];
        Be(crc, 0, c ^ 0xFFFFFFFF);
        s.Write(crc);
    }

    static void Be(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint[] BuildCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
