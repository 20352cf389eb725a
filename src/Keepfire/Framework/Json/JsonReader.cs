/*
 * Turns text into a JToken tree by recursive descent. Parse makes one Parser over the text, skips
 * blanks and comments, and lets ReadValue choose a reader by the first character; objects and
 * arrays call ReadValue again for their children. The methods share the cursor pos, and each
 * leaves it just behind what it consumed. Finished children wait on lists kept per thread until
 * their collection closes, so only one parse may run on a thread at a time, and Release empties
 * the lists even when a parse throws. Reading stops after the first value.
 */
using System.Globalization;
using System.Text;

namespace Keepfire.Framework.Json;

/// <summary>
/// Reads the first JSON value of a text. Besides standard JSON it takes // and /* */ comments and
/// strings in single quotes. The text may come from a server, so nesting is bounded.
/// </summary>
public static class JsonReader
{
    /// <summary>Deepest nesting of objects and arrays a text may have.</summary>
    public const int MaxDepth = 256;

    /// <summary>The first value of the text, or null when the text holds none.</summary>
    public static JToken? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Parser is a mutable struct, so the whole parse has to go through this one local; a copy
        // would advance a cursor of its own.
        var p = new Parser(text);
        try
        {
            p.SkipBlank();
            // Text with nothing but blanks and comments gives a null reference, while the word
            // null gives a JNull token; callers can tell the two apart.
            if (p.AtEnd) return null;
            // Depth 0 means no collection is open yet. What follows the value is not examined: "1
            // xyz" gives the number 1.
            return p.ReadValue(0);
        }
        finally { p.Release(); }
    }

    /// <summary>UTF-8 bytes (a byte-order mark is skipped).</summary>
    public static JToken? Parse(ReadOnlySpan<byte> utf8)
    {
        // Empty or shorter input fails the length test first, so the three byte reads stay in
        // range.
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        return Parse(Encoding.UTF8.GetString(utf8));
    }

    // Member names repeat across a document (rows of one shape, save sections); one copy each is enough.
    [ThreadStatic] static string?[]? nameCache;

    // Elements of the collections being read, so each collection is made once at its final size.
    [ThreadStatic] static List<JToken>? itemStack;
    /// <summary>
    /// Separate from itemStack because array elements have no key: the two lists differ in length
    /// whenever an array is open, and an object must remember a start offset for each.
    /// Thread-static fields begin as null on a new thread, so the Parser constructor creates them
    /// on demand.
    /// </summary>
    [ThreadStatic] static List<string>? keyStack;

    /// <summary>
    /// Indexed by the number of digits after the point. The 16 entries cover 0 to 15, which matches
    /// the digit limit in ShortDecimal; raising that limit needs more entries and breaks the
    /// exactness the method rests on, since integers are exact in a double only up to 2^53, about
    /// 9.007e15.
    /// </summary>
    static readonly double[] Pow10 = { 1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15 };

    // Most fractions in our files are short ("12.5", "0.05"). With at most 15 digits the digits make an
    // exact integer and 10^k is exact, so one division gives the correctly rounded double, the same value
    // the general parse gives, at a fraction of its cost. Exponents and long texts take the general parse.
    static bool ShortDecimal(ReadOnlySpan<char> t, out double d)
    {
        d = 0;
        int i = 0;
        // Only a minus is taken here. A leading plus fails the character test below and goes to
        // the general parse.
        bool neg = t.Length > 0 && t[0] == '-';
        if (neg) i++;
        long m = 0;
        // frac stays -1 until the point is seen and then counts the digits behind it; a second
        // point therefore ends in the false branch.
        int digits = 0, frac = -1;
        for (; i < t.Length; i++)
        {
            char c = t[i];
            if (c >= '0' && c <= '9')
            {
                // Leading zeros count as well, which keeps m below 10^15 and frac within the
                // table. "0.05" has 3 digits, m = 5 and frac = 2.
                if (++digits > 15) return false;
                m = m * 10 + (c - '0');
                if (frac >= 0) frac++;
            }
            else if (c == '.' && frac < 0) frac = 0;
            else return false;
        }
        // "-" or "." alone has no digits; the general parse then refuses it and ReadNumber reports
        // the token.
        if (digits == 0) return false;
        // "12.5" arrives here with m = 125 and frac = 1, and 125 / 10 gives 12.5.
        d = m / Pow10[frac < 0 ? 0 : frac];
        // The sign is applied to the double, not to m, because a long has no negative zero: "-0.0"
        // keeps its sign.
        if (neg) d = -d;
        return true;
    }

    struct Parser
    {
        readonly string s;
        int pos;
        readonly string?[] names;
        readonly List<JToken> items;
        readonly List<string> keys;

        public Parser(string text)
        {
            s = text;
            pos = 0;
            // The length must stay a power of two, as ReadName masks the hash with length - 1. The
            // names outlive the parse, so a later text on the same thread finds them again.
            names = nameCache ??= new string?[256];
            items = itemStack ??= new List<JToken>(64);
            keys = keyStack ??= new List<string>(64);
            // Starting a second parse on this thread while one is under way would empty the lists
            // the first still reads from.
            items.Clear();
            keys.Clear();
        }

        public readonly bool AtEnd => pos >= s.Length;

        // A failed parse leaves elements behind; they must not outlive it.
        public readonly void Release()
        {
            // Clear drops the references but keeps the capacity, so the next parse on the thread
            // need not grow the lists again.
            items.Clear();
            keys.Clear();
        }

        /// <summary>
        /// Returns at the first character that is neither blank nor part of a comment, or at the
        /// end of the text. A "/" that opens no comment is left in place, and the caller rejects it
        /// as an invalid character.
        /// </summary>
        public void SkipBlank()
        {
            while (pos < s.Length)
            {
                char c = s[pos];
                // U+FEFF is named because char.IsWhiteSpace doesn't count it; the rarer Unicode
                // blanks are caught by the last test of the loop.
                if (c == ' ' || c == '\t' || c == '\n' || c == '\r' || c == '\uFEFF') { pos++; continue; }
                if (c == '/' && pos + 1 < s.Length)
                {
                    char n = s[pos + 1];
                    if (n == '/')
                    {
                        // The scan stops on the line break without taking it; the next turn skips
                        // it as a blank. A comment that runs to the end of the text is accepted.
                        pos += 2;
                        while (pos < s.Length && s[pos] != '\n' && s[pos] != '\r') pos++;
                        continue;
                    }
                    if (n == '*')
                    {
                        int end = s.IndexOf("*/", pos + 2, StringComparison.Ordinal);
                        if (end < 0) throw JsonParseException.Improper(pos);
                        pos = end + 2;
                        continue;
                    }
                }
                if (char.IsWhiteSpace(c)) { pos++; continue; }
                return;
            }
        }

        /// <summary>
        /// Expects blanks to be skipped already. depth is the number of collections open around
        /// this value; it grows only on entering another one.
        /// </summary>
        public JToken ReadValue(int depth)
        {
            // Reached when the text ends where a value is due, as in "[1,".
            if (pos >= s.Length) throw JsonParseException.Improper(pos);
            char c = s[pos];
            switch (c)
            {
                case '{': return ReadObject(depth + 1);
                case '[': return ReadArray(depth + 1);
                case '"':
                case '\'':
                    return new JString(ReadString());
                case 't': return Literal("true", new JBool(true));
                case 'f': return Literal("false", new JBool(false));
                case 'n': return Literal("null", new JNull());
                default:
                    if (c == '-' || c == '+' || c == '.' || (c >= '0' && c <= '9')) return ReadNumber();
                    throw JsonParseException.Character(c, pos);
            }
        }

        /// <summary>
        /// Compares only the letters of the word and leaves what follows to the caller: in
        /// "[truex]" the array reader then rejects the x. Text that ends too soon, such as "tru",
        /// compares as unequal and doesn't run past the end.
        /// </summary>
        JToken Literal(string word, JToken token)
        {
            if (string.CompareOrdinal(s, pos, word, 0, word.Length) != 0) throw JsonParseException.Token(Word(), pos);
            pos += word.Length;
            return token;
        }

        // The run of letters and digits at the reading position, for error messages.
        readonly string Word()
        {
            // At most 32 characters are taken, which bounds the message when the run is long.
            int end = pos;
            while (end < s.Length && end - pos < 32 && (char.IsLetterOrDigit(s[end]) || s[end] == '.' || s[end] == '-' || s[end] == '+')) end++;
            return end > pos ? s[pos..end] : s[pos].ToString();
        }

        JObject ReadObject(int depth)
        {
            // Checked before anything is read: 256 levels pass and the 257th opening bracket
            // throws. Each level uses call stack, and a stack overflow would end the process, as
            // .NET can't catch it.
            if (depth > MaxDepth) throw JsonParseException.Improper(pos);
            pos++; // {
            SkipBlank();
            if (pos < s.Length && s[pos] == '}') { pos++; return new JObject(); }
            // Marks where this object's entries begin. Nested collections push above these marks
            // and remove their own entries before they return, so the range stays contiguous. In
            // {"a":[1,2],"b":3} the 1 and 2 are gone by the time the array itself is added,
            // leaving two items for two keys.
            int first = items.Count, firstKey = keys.Count;
            while (true)
            {
                SkipBlank();
                if (pos >= s.Length) throw JsonParseException.Improper(pos);
                char c = s[pos];
                // A trailing comma ends here too: in {"a":1,} the loop finds "}" where a name must
                // start.
                if (c != '"' && c != '\'') throw JsonParseException.Character(c, pos);
                string name = ReadName();
                SkipBlank();
                if (pos >= s.Length) throw JsonParseException.Improper(pos);
                if (s[pos] != ':') throw JsonParseException.Character(s[pos], pos);
                pos++;
                SkipBlank();
                var value = ReadValue(depth);
                // Key and value are added together once the value is complete, so the count taken
                // from items below is valid for keys as well.
                keys.Add(name);
                items.Add(value);
                SkipBlank();
                if (pos >= s.Length) throw JsonParseException.Improper(pos);
                // The cursor moves past the character at once, so the error below reports pos - 1.
                c = s[pos++];
                if (c == ',') continue;
                if (c == '}')
                {
                    int n = items.Count - first;
                    var obj = new JObject(n);
                    // Members are set in text order; a name that occurs twice is passed to Set
                    // twice.
                    for (int i = 0; i < n; i++) obj.Set(keys[firstKey + i], items[first + i]);
                    // Must come after the copy loop. It hands the enclosing collection its lists
                    // back as they were before this object began.
                    items.RemoveRange(first, n);
                    keys.RemoveRange(firstKey, n);
                    return obj;
                }
                throw JsonParseException.Character(c, pos - 1);
            }
        }

        JArray ReadArray(int depth)
        {
            if (depth > MaxDepth) throw JsonParseException.Improper(pos);
            pos++; // [
            SkipBlank();
            if (pos < s.Length && s[pos] == ']') { pos++; return new JArray(); }
            int first = items.Count;
            while (true)
            {
                // After a comma a value is required, so "[1,]" fails in ReadValue on the "]".
                SkipBlank();
                var value = ReadValue(depth);
                items.Add(value);
                SkipBlank();
                if (pos >= s.Length) throw JsonParseException.Improper(pos);
                char c = s[pos++];
                if (c == ',') continue;
                if (c == ']')
                {
                    int n = items.Count - first;
                    // The span looks straight into the list's storage, so items must not change
                    // until the constructor has returned; the range is removed only afterwards.
                    var arr = new JArray(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items).Slice(first, n));
                    items.RemoveRange(first, n);
                    return arr;
                }
                throw JsonParseException.Character(c, pos - 1);
            }
        }

        /// <summary>
        /// Looks for a short name without escapes and answers from the cache. A name over 48
        /// characters, with a backslash or without a closing quote falls through to ReadString,
        /// which works because pos still stands on the opening quote.
        /// </summary>
        string ReadName()
        {
            char quote = s[pos];
            int start = pos + 1;
            int end = start;
            while (end < s.Length && s[end] != quote && s[end] != '\\') end++;
            if (end < s.Length && s[end] == quote && end - start <= 48)
            {
                var span = s.AsSpan(start, end - start);
                // Seeded with the length, then multiplied by 31 per character; the mask keeps the
                // low 8 bits, so the index is valid even after overflow. "hp" goes 2, 166, 5258,
                // and 5258 & 255 is slot 138.
                int h = span.Length;
                for (int i = 0; i < span.Length; i++) h = h * 31 + span[i];
                h &= names.Length - 1;
                string? cached = names[h];
                pos = end + 1;
                // Different names can share a slot, so the characters are compared before the
                // cached copy is used; on a mismatch the newer name takes the slot.
                if (cached is not null && span.SequenceEqual(cached)) return cached;
                return names[h] = span.ToString();
            }
            return ReadString();
        }

        /// <summary>
        /// Starts on the opening quote and ends behind the matching one. The other kind of quote is
        /// ordinary content, so 'say "hi"' needs no escapes.
        /// </summary>
        string ReadString()
        {
            char quote = s[pos];
            int start = ++pos;
            // Fast path: no escapes.
            while (pos < s.Length)
            {
                char c = s[pos];
                if (c == quote)
                {
                    string plain = s.Substring(start, pos - start);
                    pos++;
                    return plain;
                }
                if (c == '\\') break;
                pos++;
            }
            if (pos >= s.Length) throw JsonParseException.Improper(pos);
            var sb = new StringBuilder(pos - start + 16);
            // Carries over what the fast scan already passed; pos still stands on the backslash,
            // which the loop below reads next.
            sb.Append(s, start, pos - start);
            while (pos < s.Length)
            {
                char c = s[pos++];
                if (c == quote) return sb.ToString();
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                // The text ended right after a backslash: this leaves the loop and meets the same
                // error as a missing closing quote.
                if (pos >= s.Length) break;
                char e = s[pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\'': sb.Append('\''); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        {
                            // Needs four hex digits; the length test comes first so the span stays
                            // in range, and the number style admits neither sign nor blanks. The
                            // error points at the backslash, two characters back.
                            if (pos + 4 > s.Length
                                || !int.TryParse(s.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                                throw JsonParseException.Token("\\u" + s[pos..Math.Min(s.Length, pos + 4)], pos - 2);
                            // One escape gives one UTF-16 unit, so a character outside the basic
                            // plane comes from two escapes in a row, joined simply by being
                            // appended.
                            sb.Append((char)code);
                            pos += 4;
                            break;
                        }
                    default:
                        throw JsonParseException.Character(e, pos - 1);
                }
            }
            throw JsonParseException.Improper(pos);
        }

        /// <summary>
        /// Takes the longest run of characters a number could contain and leaves the judging to the
        /// parsers: "1-2" is taken whole and reported as one invalid token. A leading plus or point
        /// is accepted, so "+5" and ".5" are numbers.
        /// </summary>
        JToken ReadNumber()
        {
            int start = pos;
            bool fraction = false;
            while (pos < s.Length)
            {
                char c = s[pos];
                if (c >= '0' && c <= '9' || c == '-' || c == '+') { pos++; continue; }
                // An exponent counts as a fraction, so "1e3" becomes a JFloat of 1000 and not a
                // JInt.
                if (c == '.' || c == 'e' || c == 'E') { fraction = true; pos++; continue; }
                break;
            }
            var text = s.AsSpan(start, pos - start);
            var inv = CultureInfo.InvariantCulture;
            if (!fraction)
            {
                // The smallest kind that fits wins: 2147483647 is a JInt, 2147483648 a JLong. A
                // whole number beyond long falls through and ends as a JDouble.
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out int i)) return new JInt(i);
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out long l)) return new JLong(l);
            }
            if (!ShortDecimal(text, out double d) && !double.TryParse(text, NumberStyles.Float, inv, out d))
                throw JsonParseException.Token(text.ToString(), start);
            // Too large even for a double: the largest double, never an infinity.
            if (double.IsInfinity(d)) d = d > 0 ? double.MaxValue : double.MinValue;
            // A float only when it holds the text's value exactly; a coin balance must not lose digits.
            float f = (float)d;
            // 12.5 is exact in a float and gives a JFloat; 0.1 is not, so it gives a JDouble.
            // Without the fraction test, a whole number too big for long could become a JFloat.
            if (fraction && float.IsFinite(f) && f == d) return new JFloat(f);
            return new JDouble(d);
        }
    }
}
