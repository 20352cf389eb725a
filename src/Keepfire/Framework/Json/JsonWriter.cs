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
        v.TryFormat(span, out int n, "G7", CultureInfo.InvariantCulture);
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
        v.TryFormat(span, out int n, "G15", CultureInfo.InvariantCulture);
        len += n;
        EnsureFraction(span[..n]);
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
