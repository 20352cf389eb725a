/*
 * Tests the JSON reader and writer as a pair: which token kind a number becomes, how literals,
 * strings, comments and byte order marks are read, which text is refused, and what is written.
 * Many cases write, read and write again, because a stored value must not drift. The last two
 * classes compare number writing and reading with the platform's own formatting and parsing, over
 * chosen edges and seeded random values. They gather mismatches in a list and assert at the end
 * that it is empty, so a failure names the values concerned.
 */
using System.Globalization;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Framework.Json;

public sealed class ReadWriteTests
{
    /// <summary>
    /// Whole numbers go to int, then long, then double: 2147483648 is one past the int range, so it
    /// becomes a JLong. Fractions become a JFloat only when a float holds the same value. 2.5 does;
    /// 20000001.0 does not, since a float has 24 significant bits and is exact for whole numbers
    /// only up to 16777216. Text too small for a double, such as 1e-400, reads as zero.
    /// </summary>
    [Theory]
    [InlineData("5", typeof(JInt), "5")]
    [InlineData("-2147483648", typeof(JInt), "-2147483648")]
    [InlineData("2147483648", typeof(JLong), "2147483648")]
    [InlineData("-9223372036854775808", typeof(JLong), "-9223372036854775808")]
    [InlineData("99999999999999999999", typeof(JDouble), "1E+20")]
    [InlineData("2.5", typeof(JFloat), "2.5")]
    [InlineData("3.0", typeof(JFloat), "3.0")]
    [InlineData("1e20", typeof(JDouble), "1E+20")]       // 1e20 is no float exactly
    [InlineData("0.1", typeof(JDouble), "0.1")]          // nor is 0.1
    [InlineData("123456789.5", typeof(JDouble), "123456789.5")]
    [InlineData("20000001.0", typeof(JDouble), "20000001.0")]
    [InlineData("1e39", typeof(JDouble), "1E+39")]       // too large for a float: a double, never an infinity
    [InlineData("1e400", typeof(JDouble), "1.79769313486232E+308")]
    [InlineData("-1e400", typeof(JDouble), "-1.79769313486232E+308")]   // and the most negative, never minus infinity
    [InlineData("-99999999999999999999", typeof(JDouble), "-1E+20")]
    [InlineData("1e-400", typeof(JFloat), "0.0")]
    [InlineData("-0.0", typeof(JFloat), "-0.0")]
    public void Numbers_read_as_the_narrowest_kind_that_holds_them_and_write_back(string text, Type kind, string written)
    {
        var t = JToken.Parse(text)!;
        Assert.IsType(kind, t);
        // Overflow is clamped to the largest double, whose 15-digit text 1.79769313486232E+308 is
        // rounded up and so lies just above that double. Reading it back overflows again and must
        // clamp to the same value, or the second round would differ.
        Assert.Equal(written, t.ToJsonString());
        // What is written reads back as itself, so a save never drifts from one launch to the next.
        Assert.Equal(written, JToken.Parse(written)!.ToJsonString());
    }

    [Theory]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("null", "null")]
    [InlineData(" [false,true,null,false] ", "[false,true,null,false]")]
    [InlineData("{'off':false,'on':true}", "{\"off\":false,\"on\":true}")]
    public void Literals_read_as_what_they_say(string text, string shown)
    {
        // A lone boolean shows as "True" or "False" from ToString, but inside an array or object
        // the same token is written in lower case as JSON.
        var t = JToken.Parse(text)!;
        Assert.Equal(shown, t.ToString());
        if (t.IsBool) Assert.Equal(text == "true", t.AsBool());
        // Each default is the opposite of the expected value, so an element that is missing or of
        // another kind fails instead of passing by its default.
        if (t.IsArray) Assert.Equal(new[] { false, true, false }, new[] { t[0].OptBool(true), t[1].OptBool(false), t[3].OptBool(true) });
        if (t.IsObject) Assert.False(t["off"].OptBool(true));
    }

    /// <summary>
    /// Encoding U+FEFF as UTF-8 gives the bytes EF BB BF, while GetBytes adds no mark of its own.
    /// The last row therefore really starts with the brace.
    /// </summary>
    public static readonly TheoryData<string, byte[]> ByteOrderMarks = new()
    {
        { "text with a mark", System.Text.Encoding.UTF8.GetBytes("\uFEFF{\"名\":false}") },
        { "bytes with a mark", Bom("{\"名\":false}") },
        { "bytes with a mark and blanks", Bom(" \r\n{\"名\":false}") },
        { "bytes without a mark", System.Text.Encoding.UTF8.GetBytes("{\"名\":false}") },
    };

    static byte[] Bom(string text) => [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)];

    [Theory]
    [MemberData(nameof(ByteOrderMarks))]
    public void A_leading_byte_order_mark_is_skipped_in_text_and_in_bytes(string what, byte[] bytes)
    {
        string text = System.Text.Encoding.UTF8.GetString(bytes); // keeps a mark as U+FEFF
        // The same content goes in through the byte entry and two text entries, so skipping the
        // mark has to work in each of them.
        foreach (var t in new[] { JsonReader.Parse(bytes), JToken.Parse(text), JObject.Parse(text) })
        {
            Assert.True(t is JObject, what);
            Assert.Equal("{\"\\u540D\":false}", t!.ToJsonString());
            Assert.False(t["名"].OptBool(true));
        }
        // A mark alone is no value; a mark inside a string is part of it.
        Assert.Null(JsonReader.Parse(Bom("")));
        Assert.Null(JToken.Parse("\uFEFF"));
        Assert.Equal("\uFEFFx", JToken.Parse("\"\uFEFFx\"")!.AsString());
    }

    [Fact]
    public void Coin_balances_survive_write_and_read_unchanged()
    {
        // 1e15 + 0.5 needs 17 significant digits and is written as 1E+15, losing the half. That is
        // why the expectation below is the G15 text parsed again and not the number itself;
        // 1234567890123.25 has exactly 15 digits and returns unchanged.
        double[] coins = { 123456789.5, 20000001.0, 1234567890123.25, 0.1, 98765.4321, 1e15 + 0.5, 7.0 };
        foreach (double c in coins)
        {
            var save = new JObject { ["Coin"] = c };
            var back = JObject.Parse(save.ToJsonString())!;
            // Written with 15 digits: every value of 15 significant digits or fewer comes back exactly.
            Assert.Equal(double.Parse(c.ToString("G15", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture), back["Coin"].AsDouble());
            // And a second round trip changes nothing at all.
            Assert.Equal(back.ToJsonString(), JObject.Parse(back.ToJsonString())!.ToJsonString());
        }
    }

    [Fact]
    public void Floats_and_doubles_write_in_the_general_form_with_a_fraction_mark()
    {
        // The type of each element decides its digits: a third is written with 15 as a double and
        // 7 as a float. Whole values get ".0" so that they do not read back as integers, while
        // text with an exponent needs no such mark.
        Assert.Equal("[3.0,2.5,0.1,1E+20,1E+20,0.333333333333333,0.3333333,-5.0]",
            new JArray { 3f, 2.5, 0.1f, 1e20, 1e20f, 1.0 / 3, 1f / 3, -5.0 }.ToJsonString());
    }

    [Fact]
    public void Non_finite_numbers_are_written_as_null_and_logged()
    {
        var logger = Keepfire.Engine.Diagnostics.Logger.Fallback;
        // The fallback logger outlives this test, so only the growth of its count means anything.
        int before = logger.Count(Keepfire.Engine.Diagnostics.LogLevel.Error);
        var o = new JObject { ["nan"] = double.NaN, ["inf"] = float.PositiveInfinity, ["ninf"] = double.NegativeInfinity, ["ok"] = 1.5 };
        string text = o.ToJsonString();
        Assert.Equal("{\"nan\":null,\"inf\":null,\"ninf\":null,\"ok\":1.5}", text);
        Assert.NotNull(JObject.Parse(text));
        // Three values are not finite, so three more errors are expected: a count of 10 before
        // needs 13 after. The demand is capped at 512, so with 511 before, 512 is enough.
        Assert.True(logger.Count(Keepfire.Engine.Diagnostics.LogLevel.Error) >= Math.Min(before + 3, 512));
    }

    [Fact]
    public void Strings_are_written_as_pure_ascii()
    {
        var s = new JString("say \"é\" \\ \b\t\n\f\r\u0001\u007F/中");
        Assert.Equal("\"say \\\"\\u00E9\\\" \\\\ \\b\\t\\n\\f\\r\\u0001\\u007F/\\u4E2D\"", s.ToJsonString());
        var o = new JObject { ["名字"] = "玩家" };
        string text = o.ToJsonString();
        Assert.All(text, c => Assert.InRange(c, (char)0x20, (char)0x7E));
        Assert.Equal("玩家", JObject.Parse(text)!["名字"].AsString());
    }

    [Fact]
    public void The_reader_takes_comments_single_quotes_and_escapes()
    {
        const string text = """
            // a line comment
            { /* block */ 'a' : 'it\'s', "b": "\u00e9\n\"x\"", 'c': [ true, false, null ], "d": -1.5e-3 } trailing text
            """;
        // Reading stops at the brace that closes the root, so the words after it are ignored.
        var o = JObject.Parse(text)!;
        Assert.Equal("it's", o["a"].AsString());
        Assert.Equal("é\n\"x\"", o["b"].AsString());
        Assert.True(o["c"][2].IsNull);
        Assert.Equal(-0.0015, o["d"].AsDouble(), 9);
        // With a duplicate name the last value wins, but the member keeps the place where the name
        // first appeared.
        Assert.Equal("{\"x\":1}", JObject.Parse("{\"x\":5,\"x\":1}")!.ToString());
        Assert.Equal(new[] { "b", "a" }, JObject.Parse("{\"b\":1,\"a\":2,\"b\":3}")!.Keys);
    }

    /// <summary>
    /// Three kinds of message: a character that cannot stand at that point, a literal or number
    /// that does not read as one, and text that ends too early. "[falsey]" shows the border between
    /// the first two: "false" is read whole, then 'y' stands where a comma or bracket belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":}", "Invalid character '}' in input string")]
    [InlineData("{\"a\" 1}", "Invalid character '1' in input string")]
    [InlineData("[1,2", "Input doesn't evaluate to proper JSON text")]
    [InlineData("{", "Input doesn't evaluate to proper JSON text")]
    [InlineData("\"open", "Input doesn't evaluate to proper JSON text")]
    [InlineData("tru", "Invalid token 'tru' in input string")]
    [InlineData("1.2.3", "Invalid token '1.2.3' in input string")]
    [InlineData("@", "Invalid character '@' in input string")]
    [InlineData("/* never closed", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[fals]", "Invalid token 'fals' in input string")]
    [InlineData("[falsey]", "Invalid character 'y' in input string")]
    [InlineData("nul", "Invalid token 'nul' in input string")]
    [InlineData("False", "Invalid character 'F' in input string")]
    public void Malformed_text_fails_with_a_parse_error(string text, string message)
    {
        var ex = Assert.Throws<JsonParseException>(() => JToken.Parse(text));
        Assert.Equal(message, ex.Message);
    }

    // Text nested exactly `depth` collections deep: arrays, objects, or the two in turn.
    static string Nested(string kinds, int depth)
    {
        var open = new System.Text.StringBuilder();
        var close = new System.Text.StringBuilder();
        for (int i = 0; i < depth; i++)
        {
            // "both" starts with an array and alternates, so depth 3 gives [{"k":[1]}].
            bool array = kinds == "arrays" || (kinds == "both" && i % 2 == 0);
            open.Append(array ? "[" : "{\"k\":");
            // Inserted at the front, because the level opened last must be closed first.
            close.Insert(0, array ? "]" : "}");
        }
        return open.Append('1').Append(close).ToString();
    }

    /// <summary>
    /// Follows element 0 or member "k" down to the first token that is no collection, so it fits
    /// only the shapes Nested builds. It loops instead of recursing, and [[1]] gives 2.
    /// </summary>
    static int Depth(JToken t)
    {
        int d = 0;
        while (t is JCollection c) { t = c is JArray a ? a[0] : c["k"]; d++; }
        return d;
    }

    [Theory]
    [InlineData("arrays")]
    [InlineData("objects")]
    [InlineData("both")]
    public void Nesting_parses_up_to_the_limit_and_one_level_more_is_a_parse_error(string kinds)
    {
        // Pins the limit itself, since the checks below follow the constant and would pass with
        // another value.
        Assert.Equal(256, JsonReader.MaxDepth);
        var deepest = JToken.Parse(Nested(kinds, JsonReader.MaxDepth))!;
        Assert.Equal(JsonReader.MaxDepth, Depth(deepest));
        Assert.Equal(Nested(kinds, JsonReader.MaxDepth), deepest.ToJsonString());
        var ex = Assert.Throws<JsonParseException>(() => JToken.Parse(Nested(kinds, JsonReader.MaxDepth + 1)));
        Assert.Equal(JsonParseException.NotJson, ex.Message);
        // The failed parse leaves nothing behind for the next one.
        Assert.Equal("[1,{\"a\":[]}]", JToken.Parse("[1,{\"a\":[]}]")!.ToJsonString());
    }

    [Fact]
    public void Nesting_is_bounded_so_hostile_text_is_a_parse_error_not_a_stack_overflow()
    {
        // 200,000 levels are far past the limit. A stack overflow cannot be caught in .NET and
        // would end the whole test run, so the reader has to stop at the limit while it is still
        // descending.
        string hostile = string.Concat(Enumerable.Repeat("{\"a\":", 200_000)) + "1" + new string('}', 200_000);
        Assert.Throws<JsonParseException>(() => JToken.Parse(hostile));
        Assert.Equal(0, JObject.OptParse(hostile).Count);
    }

    [Fact]
    public void Numbers_use_the_invariant_culture_whatever_the_players_culture()
    {
        // The culture stays on the thread after the test, so it is put back in the finally block
        // even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var o = new JObject { ["f"] = 2.5f, ["d"] = 1234.5, ["s"] = "3.25" };
            string text = o.ToJsonString();
            Assert.Equal("{\"f\":2.5,\"d\":1234.5,\"s\":\"3.25\"}", text);
            var back = JObject.Parse(text)!;
            Assert.Equal(1234.5, back["d"].AsDouble());
            Assert.Equal(3.25, back["s"].OptDouble(0));
            // The comma is no decimal mark in the invariant culture, nor may it pass as a group
            // separator, which would give 325. The text is no number, so the default returns.
            Assert.Equal(0, new JString("3,25").OptDouble(0));
            Assert.Equal("2.5", back["f"].OptString(null));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}

public sealed class NumberTextTests
{
    // The writer's short path must give exactly the general format's text for every value.
    [Fact]
    public void Written_numbers_match_the_general_format_exactly()
    {
        // The fixed seed repeats the same values on each run, so a reported mismatch can be
        // reproduced.
        var r = new Random(5);
        var inv = CultureInfo.InvariantCulture;
        var bad = new List<string>();
        void CheckD(double d)
        {
            string expect = d.ToString("G15", inv);
            // The general format writes 3 as "3", and the writer adds ".0". Text such as 1E+20 is
            // already marked as no integer and stays.
            if (!expect.Contains('.') && !expect.Contains('E')) expect += ".0";
            string got = new JDouble(d).ToJsonString();
            // Values that are not finite are left out because the writer gives null for them. The
            // R form in the report identifies the exact value.
            if (got != expect && double.IsFinite(d)) bad.Add("double " + d.ToString("R", inv) + ": " + got + " != " + expect);
        }
        void CheckF(float f)
        {
            string expect = f.ToString("G7", inv);
            if (!expect.Contains('.') && !expect.Contains('E')) expect += ".0";
            string got = new JFloat(f).ToJsonString();
            if (got != expect && float.IsFinite(f)) bad.Add("float " + f.ToString("R", inv) + ": " + got + " != " + expect);
        }
        // These sit where the general format changes shape: 0.0001 is plain but 9.99e-5 turns to
        // an exponent, 999999999999999 is plain but 1e15 is not. 0.30000000000000004 must shorten
        // to 0.3.
        double[] edges = { 0, 1e-4, 9.99e-5, 0.0001234, 1e15, 999999999999999, 1e15 - 0.5, 0.1, 0.3, 2.675, 1.005, -12.5, 123456789012.5, 20000001, 0.30000000000000004 };
        foreach (var d in edges) { CheckD(d); CheckD(-d); CheckF((float)d); CheckF(-(float)d); }
        // Runs of neighbouring values around decade edges, where the digit grids and the binary grids cross.
        foreach (double start in new[] { 1e-4, 9.99e-4, 1e-3, 0.1, 0.999, 1, 9.99, 10, 999.9, 1e6 - 1, 9999990, 1e14 - 2, 1e15 - 2 })
        {
            float f = (float)start;
            double d = start;
            for (int i = 0; i < 5000; i++)
            {
                CheckF(f);
                CheckD(d);
                CheckD(Math.Round(d, 3));
                // Steps to the next representable value, so the loop visits 5000 neighbours
                // without a gap. Float steps are far wider than double steps, hence the separate
                // variables.
                f = MathF.BitIncrement(f);
                d = Math.BitIncrement(d);
            }
        }
        for (int i = 0; i < 200_000; i++)
        {
            int digits = r.Next(1, 17);
            double d = Math.Round(r.NextDouble() * Math.Pow(10, r.Next(-6, 16)), r.Next(0, 12));
            CheckD(d);
            CheckD(Math.Round(d, digits % 8));
            // Random bit patterns reach extreme exponents that the scaled values above do not.
            // Some are not finite, and CheckD passes over those.
            CheckD(BitConverter.Int64BitsToDouble(r.NextInt64()));
            CheckF((float)d);
            CheckF((float)Math.Round(r.NextDouble() * 1000, r.Next(0, 6)));
            CheckF(BitConverter.Int32BitsToSingle(r.Next()));
            // Stops soon after ten mismatches, which keeps the failure message readable.
            if (bad.Count > 10) break;
        }
        Assert.Empty(bad);
    }
}

/// <summary>
/// Holds the reader's handling of fractions to the result of double.Parse, down to the last bit.
/// </summary>
public sealed class NumberReadTests
{
    [Fact]
    public void Read_fractions_match_the_general_parse_exactly()
    {
        var r = new Random(9);
        var inv = CultureInfo.InvariantCulture;
        var bad = new List<string>();
        void Check(string text)
        {
            double expect = double.Parse(text, NumberStyles.Float, inv);
            double got = JToken.Parse(text)!.AsDouble();
            // Compares bits because 0.0 == -0.0 is true by value, so a lost sign would go
            // unnoticed.
            if (BitConverter.DoubleToInt64Bits(expect) != BitConverter.DoubleToInt64Bits(got)) bad.Add(text);
        }
        foreach (var t in new[] { "0.0", "-0.0", "0.1", "0.3", "2.675", "999999999999999.9", "123456789012345.0", "1234567890123456.5", "0.000000000000001", "-12.5", "5.", ".5" })
            Check(t);
        for (int i = 0; i < 200_000 && bad.Count < 10; i++)
        {
            double d = Math.Round(r.NextDouble() * Math.Pow(10, r.Next(-8, 16)), r.Next(0, 16));
            // The upper bound of Next is exclusive, so this asks for 1 to 15 decimals and the text
            // has a decimal point whatever the value.
            Check(d.ToString("F" + r.Next(1, 16), inv));
            // Keeps the text a plain fraction: a form with an exponent is swapped for 1.5, and a
            // whole number gets ".0", so 12 becomes "12.0" and is not read as an integer.
            Check(d.ToString("R", inv).Contains('E') ? "1.5" : d.ToString("R", inv) + (d % 1 == 0 ? ".0" : ""));
        }
        Assert.Empty(bad);
    }
}
