using System.Buffers;
using System.Globalization;
using System.Text;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Framework.Json;

/// <summary>
/// Writes JSON text: compact by default, pure ASCII always (every character outside 0x20..0x7E is a
/// \u escape). Floats carry 7 significant digits and doubles 15, always with a "." or an exponent.
/// </summary>
public sealed class JsonWriter
{
    char[] buf;
    int len;
    readonly bool indented;
    int depth;

    public JsonWriter(bool indented = false, int capacity = 1024)
    {
        this.indented = indented;
        buf = ArrayPool<char>.Shared.Rent(capacity);
    }

    public int Length => len;

    /// <summary>Hands the buffer back to the pool; the writer is not used afterwards.</summary>
    public void Release()
    {
        if (buf.Length == 0) return;
        ArrayPool<char>.Shared.Return(buf);
        buf = Array.Empty<char>();
        len = 0;
    }

    public override string ToString() => new(buf, 0, len);

    public byte[] ToAsciiBytes()
    {
        var bytes = new byte[len];
        Encoding.ASCII.GetBytes(buf.AsSpan(0, len), bytes);
        return bytes;
    }

    public ReadOnlySpan<char> Written => buf.AsSpan(0, len);

    Span<char> Reserve(int n)
    {
        if (len + n > buf.Length)
        {
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(buf.Length * 2, len + n));
            buf.AsSpan(0, len).CopyTo(bigger);
            if (buf.Length > 0) ArrayPool<char>.Shared.Return(buf);
            buf = bigger;
        }
        return buf.AsSpan(len);
    }

    void Put(char c)
    {
        if (len == buf.Length) Reserve(1);
        buf[len++] = c;
    }

    public void WriteRaw(string s)
    {
        s.AsSpan().CopyTo(Reserve(s.Length));
        len += s.Length;
    }

    public void WriteNull() => WriteRaw("null");

    public void BeginObject()
    {
        Put('{');
        depth++;
    }

    public void EndObject(bool empty)
    {
        depth--;
        if (indented && !empty) NewLine();
        Put('}');
    }

    public void BeginArray()
    {
        Put('[');
        depth++;
    }

    public void EndArray(bool empty)
    {
        depth--;
        if (indented && !empty) NewLine();
        Put(']');
    }

    public void MemberName(string name, bool first)
    {
        if (!first) Put(',');
        if (indented) NewLine();
        WriteString(name);
        Put(':');
        if (indented) Put(' ');
    }

    public void Element(bool first)
    {
        if (!first) Put(',');
        if (indented) NewLine();
    }

    void NewLine()
    {
        Put('\n');
        for (int i = 0; i < depth; i++) { Put(' '); Put(' '); }
    }

    public void WriteInt(int v)
    {
        var span = Reserve(11);
        v.TryFormat(span, out int n, default, CultureInfo.InvariantCulture);
        len += n;
    }

    public void WriteLong(long v)
    {
        var span = Reserve(20);
        v.TryFormat(span, out int n, default, CultureInfo.InvariantCulture);
        len += n;
    }

    public void WriteFloat(float v, string? name = null)
    {
        if (!float.IsFinite(v))
        {
            NonFinite(v.ToString(CultureInfo.InvariantCulture), name);
            return;
        }
        var span = Reserve(32);
        int n = ShortFloat(v, span);
        if (n == 0) v.TryFormat(span, out n, "G7", CultureInfo.InvariantCulture);
        len += n;
        EnsureFraction(span[..n]);
    }

    public void WriteDouble(double v, string? name = null)
    {
        if (!double.IsFinite(v))
        {
            NonFinite(v.ToString(CultureInfo.InvariantCulture), name);
            return;
        }
        var span = Reserve(32);
        int n = ShortDouble(v, span);
        if (n == 0) v.TryFormat(span, out n, "G15", CultureInfo.InvariantCulture);
        len += n;
        EnsureFraction(span[..n]);
    }

    // The general format is slow (hundreds of nanoseconds a number), and most numbers of the game are short
    // decimals: 12.5, 0.05, a whole coin count. For those the text of G15 (or G7) is found directly: it is
    // the decimal n / 10^k of at most 15 (7) digits nearest to the value. For a double, a short decimal
    // that reads back as the value is that nearest one (the 15-digit grid is coarser than the doubles);
    // for a float the distance to the grid is checked. Anything else takes the general path.
    static readonly double[] Pow10 = { 1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18 };

    static int ShortDouble(double v, Span<char> dest)
    {
        double a = Math.Abs(v);
        if (!(a >= 1e-4 && a < 1e15)) return 0;
        for (int k = 0; k < Pow10.Length; k++)
        {
            double n = Math.Round(v * Pow10[k]);
            if (Math.Abs(n) >= 1e15) return 0;
            if (n / Pow10[k] == v) return Decimal((long)n, k, dest);
        }
        return 0;
    }

    // Powers 10^-4 .. 10^7, for the decade of a float.
    static readonly double[] Decades = { 1e-4, 1e-3, 1e-2, 1e-1, 1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7 };

    static int ShortFloat(float f, Span<char> dest)
    {
        double v = f, a = Math.Abs(v);
        if (!(a >= 1e-4 && a < 1e7)) return 0;
        int e = 0;
        while (e + 1 < Decades.Length && Decades[e + 1] <= a) e++;
        // Seven significant digits: the grid of decimals in the value's decade has steps of 10^(decade-6).
        double halfStep = 0.5 * Decades[e] * 1e-6 * (1 - 1e-9);
        for (int k = 0; k < 12; k++)
        {
            double n = Math.Round(v * Pow10[k]);
            if (Math.Abs(n) >= 1e7) return 0;
            if (Math.Abs(n / Pow10[k] - v) < halfStep) return Decimal((long)n, k, dest);
        }
        return 0;
    }

    // n / 10^k in fixed notation, without trailing zeros after the point.
    static int Decimal(long n, int k, Span<char> dest)
    {
        while (k > 0 && n % 10 == 0)
        {
            n /= 10;
            k--;
        }
        int at = 0;
        if (n < 0)
        {
            dest[at++] = '-';
            n = -n;
        }
        Span<char> digits = stackalloc char[20];
        n.TryFormat(digits, out int d, default, CultureInfo.InvariantCulture);
        if (k == 0)
        {
            digits[..d].CopyTo(dest[at..]);
            return at + d;
        }
        if (d <= k)
        {
            dest[at++] = '0';
            dest[at++] = '.';
            for (int z = d; z < k; z++) dest[at++] = '0';
            digits[..d].CopyTo(dest[at..]);
            return at + d;
        }
        digits[..(d - k)].CopyTo(dest[at..]);
        at += d - k;
        dest[at++] = '.';
        digits[(d - k)..d].CopyTo(dest[at..]);
        return at + k;
    }

    // A whole number written from a float or double keeps ".0", so it reads back as a fraction kind.
    void EnsureFraction(ReadOnlySpan<char> written)
    {
        if (written.IndexOfAny('.', 'E') >= 0) return;
        Put('.');
        Put('0');
    }

    // JSON has no NaN or infinity; a null keeps the file readable, and the log says which member went wrong.
    void NonFinite(string text, string? name)
    {
        WriteNull();
        Log.Error("JSON: non-finite number " + text + " written as null (name=\"" + name + "\")");
    }

    public void WriteString(string s)
    {
        Put('"');
        int runStart = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 0x20 && c <= 0x7E && c != '"' && c != '\\') continue;
            if (i > runStart)
            {
                s.AsSpan(runStart, i - runStart).CopyTo(Reserve(i - runStart));
                len += i - runStart;
            }
            runStart = i + 1;
            switch (c)
            {
                case '"': Put('\\'); Put('"'); break;
                case '\\': Put('\\'); Put('\\'); break;
                case '\b': Put('\\'); Put('b'); break;
                case '\t': Put('\\'); Put('t'); break;
                case '\n': Put('\\'); Put('n'); break;
                case '\f': Put('\\'); Put('f'); break;
                case '\r': Put('\\'); Put('r'); break;
                default:
                    {
                        var span = Reserve(6);
                        span[0] = '\\';
                        span[1] = 'u';
                        span[2] = Hex(c >> 12);
                        span[3] = Hex((c >> 8) & 0xF);
                        span[4] = Hex((c >> 4) & 0xF);
                        span[5] = Hex(c & 0xF);
                        len += 6;
                        break;
                    }
            }
        }
        if (s.Length > runStart)
        {
            s.AsSpan(runStart).CopyTo(Reserve(s.Length - runStart));
            len += s.Length - runStart;
        }
        Put('"');
    }

    static char Hex(int d) => (char)(d < 10 ? '0' + d : 'A' + d - 10);
}
