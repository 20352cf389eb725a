namespace Keepfire.Engine.Audio;

/// <summary>A RIFF WAVE file of 8- or 16-bit PCM, read into 16-bit samples.</summary>
public sealed class WavFile
{
    WavFile(int sampleRate, int channels, int bits, byte[] bytes, int dataOffset, int dataLength)
    {
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bits;
        this.bytes = bytes;
        this.dataOffset = dataOffset;
        this.dataLength = dataLength;
    }

    readonly byte[] bytes;
    readonly int dataOffset, dataLength;

    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }
    public int Frames => dataLength / (Channels * BitsPerSample / 8);
    public TimeSpan Duration => TimeSpan.FromSeconds((double)Frames / SampleRate);

    /// <summary>Parses the file; null with a reason when it is not 8/16-bit PCM WAVE.</summary>
    public static WavFile? TryRead(byte[] b, out string error) => TryRead(b, b.Length, out error);

    /// <summary>
    /// What a file's header declares (format and length), read from its first bytes only; null with the
    /// same reasons as <see cref="TryRead(byte[], out string)"/>. It holds no samples: <see cref="ToPcm16"/> needs a full read.
    /// </summary>
    public static WavFile? TryReadHead(string file, out string error)
    {
        using var fs = File.OpenRead(file);
        var head = new byte[(int)Math.Min(fs.Length, 64 * 1024)];
        fs.ReadExactly(head);
        return TryRead(head, fs.Length, out error);
    }

    /// <summary>True for a header read by <see cref="TryReadHead"/>.</summary>
    public bool IsHeadOnly => dataOffset + (long)dataLength > bytes.Length;

    // b holds the first bytes of a file of total bytes (all of it for a full read).
    static WavFile? TryRead(byte[] b, long total, out string error)
    {
        error = "";
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int pos = 12;
        int rate = 0, channels = 0, bits = 0;
        bool fmt = false;
        while (pos + 8 <= b.Length)
        {
            int size = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + (long)size > total) size = (int)(total - body); // a truncated last chunk: take what is there
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16) { error = "short fmt chunk"; return null; }
                int format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                // 0xFFFE (extensible) carries PCM in its sub-format; take its first two bytes.
                if (format == 0xFFFE && size >= 26) format = BitConverter.ToUInt16(b, body + 24);
                if (format != 1) { error = "not PCM (format " + format + ")"; return null; }
                if (bits != 8 && bits != 16) { error = bits + "-bit samples are not supported"; return null; }
                if (channels is < 1 or > 2) { error = channels + " channels are not supported"; return null; }
                if (rate is < 1000 or > 192000) { error = "sample rate " + rate + " is out of range"; return null; }
                fmt = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!fmt) { error = "data before fmt"; return null; }
                int frame = channels * bits / 8;
                int length = size - size % frame;
                return new WavFile(rate, channels, bits, b, body, length);
            }
            pos = body + size + (size & 1);
        }
        error = fmt ? "no data chunk" : "no fmt chunk";
        return null;
    }

    static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>The samples as signed 16-bit little-endian PCM, channels interleaved.</summary>
    public byte[] ToPcm16()
    {
        if (IsHeadOnly) throw new InvalidOperationException("only the header of this file was read");
        if (BitsPerSample == 16)
        {
            var copy = new byte[dataLength];
            Buffer.BlockCopy(bytes, dataOffset, copy, 0, dataLength);
            return copy;
        }
        // 8-bit WAVE is unsigned around 128.
        var pcm = new byte[dataLength * 2];
        for (int i = 0; i < dataLength; i++)
        {
            short s = (short)((bytes[dataOffset + i] - 128) << 8);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return pcm;
    }
}
