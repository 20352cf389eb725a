/*
 * Pins down how JSON tokens convert, compare, print and are looked up. The main test runs each row
 * of Table through the As and Opt accessors, using Try and Show to turn each result or refusal
 * into text that can be compared. The other tests build tokens directly and check missing members,
 * Get accessors, conversions, equality, printing and dotted paths. Broadly, As accessors throw on
 * a kind they do not accept, Get accessors return null, and Opt accessors fall back to a default.
 */
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Framework.Json;

public sealed class AccessorTableTests
{
    const string Fails = "<fails>";

    /// <summary>
    /// Only JsonTypeException counts as a refusal; another exception, such as an overflow or a
    /// format error, escapes and fails the test.
    /// </summary>
    static string Try(Func<object?> f)
    {
        try { return Show(f()); }
        catch (JsonTypeException) { return Fails; }
    }

    /// <summary>
    /// The f and d endings keep a float 12 apart from a double 12 and from an int 12. Tokens show
    /// only their type, so a row checks which kind came back and not its content. The invariant
    /// culture keeps the decimal point the same on each machine.
    /// </summary>
    static string Show(object? v) => v switch
    {
        null => "null",
        JToken t => "token:" + t.Type,
        float x => x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "f",
        double x => x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "d",
        IFormattable x => x.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString()!,
    };

    // Columns: AsBool, AsInt, AsDouble, AsString, AsObject, AsArray, AsCollection, OptBool(true), OptInt(7), OptFloat(0.5), OptString("d").
    public static readonly (string Kind, JToken Token, string[] Expected)[] Table =
    {
        ("none", new JObject()["m"], new[] { Fails, Fails, Fails, Fails, Fails, Fails, Fails, "True", "7", "0.5f", "d" }),
        ("null", new JNull(), new[] { Fails, Fails, Fails, Fails, Fails, Fails, Fails, "True", "7", "0.5f", "d" }),
        ("bool", new JBool(false), new[] { "False", Fails, Fails, Fails, Fails, Fails, Fails, "False", "7", "0.5f", "False" }),
        ("int", new JInt(12), new[] { Fails, "12", "12d", Fails, Fails, Fails, Fails, "True", "12", "12f", "12" }),
        ("long", new JLong(4294967297L), new[] { Fails, "1", "4294967297d", Fails, Fails, Fails, Fails, "True", "1", "4.2949673E+09f", "4294967297" }),
        ("float", new JFloat(-2.75f), new[] { Fails, "-2", "-2.75d", Fails, Fails, Fails, Fails, "True", "-2", "-2.75f", "-2.75" }),
        ("double", new JDouble(123456789.5), new[] { Fails, "123456789", "123456789.5d", Fails, Fails, Fails, Fails, "True", "123456789", "123456790f", "123456789.5" }),
        ("digits text", new JString("12"), new[] { Fails, Fails, Fails, "12", Fails, Fails, Fails, "True", "12", "12f", "12" }),
        ("bool text", new JString("  TRUE "), new[] { Fails, Fails, Fails, "  TRUE ", Fails, Fails, Fails, "True", "7", "0.5f", "  TRUE " }),
        ("false text", new JString("false"), new[] { Fails, Fails, Fails, "false", Fails, Fails, Fails, "False", "7", "0.5f", "false" }),
        ("fraction text", new JString("2.5e1"), new[] { Fails, Fails, Fails, "2.5e1", Fails, Fails, Fails, "True", "7", "25f", "2.5e1" }),
        ("huge text", new JString("1e39"), new[] { Fails, Fails, Fails, "1e39", Fails, Fails, Fails, "True", "7", "0.5f", "1e39" }),
        ("object", new JObject(), new[] { Fails, Fails, Fails, Fails, "token:Object", Fails, "token:Object", "True", "7", "0.5f", "d" }),
        ("array", new JArray(), new[] { Fails, Fails, Fails, Fails, Fails, "token:Array", "token:Array", "True", "7", "0.5f", "d" }),
    };

    /// <summary>
    /// Some cells look odd but are fixed on purpose. The long 4294967297 is 2 to the 32nd plus 1,
    /// so reading it as an int keeps the low 32 bits and gives 1. Fractions are cut towards zero,
    /// so -2.75 gives -2. Text counts as an int only when it is written as one: "2.5e1" gives
    /// OptInt its default but OptFloat 25. "1e39" is too large for a float and gives the default as
    /// well.
    /// </summary>
    [Fact]
    public void Every_kind_answers_every_accessor_as_the_table_says()
    {
        var failures = new List<string>();
        foreach (var (kind, t, expected) in Table)
        {
            // The calls stand in the order of the Expected columns, because the two arrays are
            // compared by index; a new accessor needs its place in both.
            string[] actual =
            {
                Try(() => t.AsBool()), Try(() => t.AsInt()), Try(() => t.AsDouble()), Try(() => t.AsString()),
                Try(() => t.AsObject()), Try(() => t.AsArray()), Try(() => t.AsCollection()),
                Try(() => t.OptBool(true)), Try(() => t.OptInt(7)), Try(() => t.OptFloat(0.5f)), Try(() => t.OptString("d")),
            };
            // Mismatches are collected instead of asserted one by one, so a single run reports all
            // the cells that differ.
            for (int i = 0; i < expected.Length; i++)
                if (actual[i] != expected[i]) failures.Add(kind + " column " + i + ": expected " + expected[i] + ", got " + actual[i]);
        }
        Assert.Equal("", string.Join("; ", failures));
    }

    [Fact]
    public void A_missing_member_is_a_named_placeholder_never_null()
    {
        var obj = new JObject();
        JToken m = obj["m"];
        Assert.True(m.IsNone);
        Assert.Equal("m", m.Name);
        Assert.Equal(7, m.OptInt(7));
        // Both operators are checked because a placeholder must not pass for null; callers test
        // IsNone instead.
        Assert.False(m == null);
        Assert.True(m != null);
        var ex = Assert.Throws<JsonTypeException>(() => m.AsInt());
        Assert.Equal("Try to do AsInt() on None token! (name=\"m\")", ex.Message);
        Assert.IsAssignableFrom<AppException>(ex);
        // Nothing was stored, and a placeholder is no object to look further into.
        Assert.Equal(0, obj.Count);
        Assert.Throws<JsonTypeException>(() => m["x"]);
        // OptObject turns the placeholder into an empty object, so a chain through missing members
        // can go on and end in the default, where indexing the placeholder directly throws.
        Assert.Equal(3, obj["m"].OptObject()["x"].OptInt(3));
    }

    [Fact]
    public void Optional_results_and_defaults_without_an_argument()
    {
        // Get is stricter than Opt with text: "12" gives null here, though OptInt reads it as 12.
        Assert.Null(new JString("12").GetInt());
        Assert.Equal(12, new JInt(12).GetDouble());
        Assert.Null(new JInt(12).GetString());
        Assert.Null(new JNone().GetObject());
        Assert.Equal("", new JNull().OptString());
        // A null passed as the default is returned as null; only leaving the argument out gives
        // the empty string.
        Assert.Null(new JNull().OptString(null));
        Assert.Equal(0, new JInt(1).OptObject().Count);
        // An array is the fallback when a value is asked for as a collection.
        Assert.IsType<JArray>(new JBool(true).OptCollection());
        Assert.Equal("x", new JString("x").OptValue(null));
        // DayOfWeek starts with Sunday as 0, so 2 is Tuesday.
        Assert.Equal(DayOfWeek.Tuesday, new JInt(2).AsEnum<DayOfWeek>());
        Assert.Equal(DayOfWeek.Friday, new JString("no").OptEnum(DayOfWeek.Friday));
        Assert.Throws<JsonTypeException>(() => new JInt(1).Count);
    }

    [Fact]
    public void Conversions_make_and_read_tokens()
    {
        // A null string or a null int? becomes a JNull token, not a null reference, so the
        // variable can still be used.
        JToken a = 5, b = 5L, c = 2.5f, d = 2.5, e = "x", f = (string?)null, g = (int?)null, h = true;
        Assert.IsType<JInt>(a);
        Assert.IsType<JLong>(b);
        Assert.IsType<JFloat>(c);
        Assert.IsType<JDouble>(d);
        Assert.IsType<JString>(e);
        Assert.IsType<JNull>(f);
        Assert.IsType<JNull>(g);
        Assert.IsType<JBool>(h);
        Assert.Equal(5, (int)a);
        Assert.Null((int?)e);
        Assert.IsType<JArray>(JToken.Create(new List<object?> { 1, "a", null }));
        // A type with no token kind is refused by name instead of being turned into text.
        var ex = Assert.Throws<AppException>(() => JToken.Create(DateTime.MinValue));
        Assert.Equal("Can not cast from DateTime to JToken!", ex.Message);
    }

    [Fact]
    public void Equality_is_by_class_and_value_for_values_and_by_identity_for_collections()
    {
        Assert.True(new JInt(1) == new JInt(1));
        // The class is part of the comparison, so the same number held as int and as long is not
        // equal.
        Assert.False(new JInt(1) == new JLong(1));
        Assert.True(new JString("a") == new JString("a"));
        // The name of a placeholder plays no part in equality.
        Assert.True(new JNone() == new JNone("other"));
        Assert.True(new JNull() == new JNull());
        Assert.False(new JNull() == new JNone());
        Assert.False(new JObject() == new JObject());
        var o = new JObject();
        var same = o;
        Assert.True(o == same);
        Assert.Equal(new JDouble(2).GetHashCode(), new JDouble(2).GetHashCode());
        // The array made its own token from the raw "b", so the search can only succeed by value,
        // not by identity.
        Assert.Contains(new JString("b"), new JArray(new object[] { "a", "b" }));
    }

    [Fact]
    public void Value_tokens_print_their_plain_text_and_collections_their_json()
    {
        Assert.Equal("True", new JBool(true).ToString());
        Assert.Equal("True", new JBool(true).OptString(null));
        // The quote stays bare when the token is printed alone and is escaped once it stands
        // inside a collection, as the array below shows.
        Assert.Equal("a\"b", new JString("a\"b").ToString());
        Assert.Equal("null", new JNone().ToString());
        Assert.Equal("[1,\"a\\\"b\"]", new JArray(new object[] { 1, "a\"b" }).ToString());
    }

    /// <summary>
    /// The name tells where a lookup ended. After a row that is out of range the walk stops there,
    /// so "rows.2.c" names 2; after a missing member it goes on, so "x.y" names y. Signs are not
    /// taken as part of an index, and 99999999999, too large for an int, gives a placeholder
    /// instead of an overflow.
    /// </summary>
    [Theory]
    [InlineData("rows.0", "10")]
    [InlineData("rows.1.c", "3")]
    [InlineData("n", "5")]
    // A step that cannot be taken gives a placeholder named after it, never an exception.
    [InlineData("rows.2", "none 2")]          // one past the last row
    [InlineData("rows.3", "none 3")]
    [InlineData("rows.-1", "none -1")]
    [InlineData("rows.+1", "none +1")]
    [InlineData("rows.99999999999", "none 99999999999")]
    [InlineData("rows.", "none ")]
    [InlineData("rows.x", "none x")]
    [InlineData("rows.2.c", "none 2")]        // the walk stops at the step it cannot take
    [InlineData("n.x", "none x")]
    [InlineData("x.y", "none y")]
    [InlineData("", "none ")]
    public void Path_lookup_walks_objects_and_arrays_and_never_fails(string path, string expected)
    {
        var o = JObject.Parse("{'rows':[10,{'c':3}],'n':5}")!;
        var t = o.Get(path);
        // The "none " prefix separates a placeholder from a value that happens to print the same
        // text.
        Assert.Equal(expected, t.IsNone ? "none " + t.Name : t.ToString());
    }
}
