using Keepfire.Engine.Mathf;

namespace Keepfire.Engine.Rendering;

/// <summary>
/// An image in memory: straight (not premultiplied) RGBA bytes, row by row from the top. The backend
/// uploads it on first use and keeps its own copy in <see cref="BackendHandle"/>. Greyed-out looks draw
/// from <see cref="Grey"/>, a grey copy made once, not from a shader.
/// </summary>
public sealed class Texture
{
    Texture? grey;
    byte[]? pixels;
    // A decoded file's pixels, made when first asked for (any thread, once).
    readonly Lazy<byte[]>? decoding;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected " + (width * height * 4) + " bytes of RGBA", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
    }

    Texture(string name, int width, int height, Func<Texture, byte[]> make)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Name = name;
        Width = width;
        Height = height;
        decoding = new Lazy<byte[]>(() =>
        {
            // Pixels that cannot be made draw as transparent, and say why: a picture missing is better than
            // a frame that throws each time it is drawn.
            try
            {
                var px = make(this);
                if (px.Length == width * height * 4) return px;
                DecodeError ??= "made " + px.Length + " bytes, not the " + (width * height * 4) + " of " + width + "x" + height + " RGBA";
            }
            catch (Exception ex) { DecodeError = ex.Message; }
            return new byte[width * height * 4];
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A texture of a known size whose pixels are made when first needed, on whichever thread asks first
    /// (the backend asks on workers for the pictures of a frame). <paramref name="make"/> must be safe to
    /// run off the game's thread.
    /// </summary>
    public static Texture Deferred(string name, int width, int height, Func<byte[]> make) => new(name, width, height, _ => make());

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels; a texture decoded from a file decodes them on first use.</summary>
    public byte[] Pixels => pixels ??= decoding!.Value;

    /// <summary>Why a file's pixels could not be decoded (they are transparent then), or null.</summary>
    public string? DecodeError { get; private set; }

    /// <summary>False while a decoded file's pixels have not been asked for yet.</summary>
    public bool HasPixels => pixels is not null || decoding!.IsValueCreated;

    /// <summary>
    /// Decodes the pixels now if they are still to come: the backend asks on a worker thread for the
    /// pictures of a frame, so several decode at once while the frame is being put together.
    /// </summary>
    public void DecodeNow() => _ = decoding?.Value;

    int decodeQueued;

    /// <summary>
    /// Decodes the pixels on a worker thread, once, unless they are there already: for a picture that is
    /// about to be drawn, so that its first frame finds it decoded.
    /// </summary>
    public void DecodeSoon()
    {
        if (HasPixels || Interlocked.Exchange(ref decodeQueued, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t => t.DecodeNow(), this, preferLocal: false);
    }

    /// <summary>True for the grey copy of another texture.</summary>
    public bool IsGreyCopy { get; private init; }

    /// <summary>Bumped when the pixels were changed in place, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's uploaded texture; the engine never looks inside.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    /// <summary>A copy in shades of grey (luminance, alpha kept), made on first use and kept.</summary>
    public Texture Grey
    {
        get
        {
            if (IsGreyCopy) return this;
            if (grey is not null && grey.sourceVersion == Version) return grey;
            var dst = new byte[Pixels.Length];
            for (int i = 0; i < Pixels.Length; i += 4)
            {
                // Rec. 601 weights, as the usual grey UI look does.
                int l = (Pixels[i] * 299 + Pixels[i + 1] * 587 + Pixels[i + 2] * 114 + 500) / 1000;
                dst[i] = dst[i + 1] = dst[i + 2] = (byte)l;
                dst[i + 3] = Pixels[i + 3];
            }
            grey = new Texture(Name + "#grey", Width, Height, dst) { IsGreyCopy = true, sourceVersion = Version };
            return grey;
        }
    }

    int sourceVersion;

    /// <summary>
    /// A PNG (or any format the decoder knows) as a texture. Its size is read from the header at once (a
    /// file without one is refused here); the pixels are decoded when first needed, which for most of a
    /// screen's pictures is when it is first drawn, and many screens are built and never drawn.
    /// </summary>
    public static Texture Decode(string name, byte[] file)
    {
        var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(file, writable: false));
        if (info is not { Width: > 0, Height: > 0 } size)
        {
            // The decoder says what is wrong with it.
            var img = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, img.Width, img.Height, img.Data);
        }
        int w = size.Width, h = size.Height;
        return new Texture(name, w, h, t =>
        {
            var img = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width == w && img.Height == h) return img.Data;
            t.DecodeError = "decoded to " + img.Width + "x" + img.Height + ", not the " + w + "x" + h + " of its header";
            return Array.Empty<byte>();
        });
    }

    public static Texture Solid(string name, int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture(name, width, height, px);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => Name + " " + Width + "x" + Height;
}

/// <summary>
/// A part of a texture drawn as an image. <see cref="Border"/> (left, top, right, bottom, in texture
/// pixels) marks the edges a nine-slice keeps unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Thickness border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>Area of the texture in pixels, y down.</summary>
    public RectF Rect { get; }
    public Thickness Border { get; }

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public bool HasBorder => Border.Left > 0 || Border.Top > 0 || Border.Right > 0 || Border.Bottom > 0;

    public override string ToString() => Name;
}

/// <summary>Four edge widths: left, top, right, bottom.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>One corner of a UI triangle: canvas position, texture coordinate (0..1) and colour.</summary>
public struct UIVertex
{
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 UV;
    public Color Color;

    public UIVertex(System.Numerics.Vector2 position, System.Numerics.Vector2 uv, Color color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}
