/*
 * Tests JSON objects and arrays through their public surface: member order, replacement, removal,
 * merging, copying, bounds and the parse variants. Most tests build a small tree by setter or by
 * parsing, change it, then compare the written text, because one string shows order, values and
 * nesting together. The sized theory works differently: it keeps a plain list beside the object,
 * applies the same change to both and compares them after groups of steps.
 */
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Framework.Json;

public sealed class JObjectTests
{
    /// <summary>
    /// Parse gives null for blank text or a root that is no object, and the null-forgiving mark
    /// hides that. Pass only object text here, or the test fails later on a null reference.
    /// </summary>
    static JObject P(string text) => JObject.Parse(text)!;

    [Fact]
    public void Replacing_a_member_keeps_its_place_and_storing_renames_the_token()
    {
        var o = new JObject();
        o["a"] = 1;
        o["b"] = 2;
        o["c"] = 3;
        o["a"] = "again";
        // Add on a name already present replaces the value in its place, and a null argument is
        // stored as a null token, so "b" stays second and writes as null.
        o.Add("b", null);
        Assert.Equal("{\"a\":\"again\",\"b\":null,\"c\":3}", o.ToString());
        Assert.Equal(new[] { "a", "b", "c" }, o.Keys);

        // The conversion from int happens once here, so both stores below receive the same token.
        // The second store leaves it named "y", yet the object must still write 5 under both "x"
        // and "y".
        JToken shared = 5;
        o["x"] = shared;
        o["y"] = shared;
        Assert.Equal("y", shared.Name);
        foreach (var t in o) Assert.NotNull(t.Name);
        Assert.True(o.Remove("b"));
        Assert.Equal("{\"a\":\"again\",\"c\":3,\"x\":5,\"y\":5}", o.ToString());
        Assert.Equal("4", o[4].OptString("4")); // the integer indexer is the name "4"
    }

    [Fact]
    public void Large_objects_keep_order_through_sets_and_removals()
    {
        var o = new JObject();
        for (int i = 0; i < 40; i++) o["k" + i] = i;
        o["k3"] = -3;
        o.Remove("k0");
        o.Remove("k20");
        o["k0"] = 100;
        var keys = new List<string>(o.Keys);
        // 40 members, minus "k0" and "k20", plus "k0" set again, makes 39. A removed name that
        // returns is appended, so "k1" is now first and "k0" last, while replacing "k3" moved
        // nothing.
        Assert.Equal(39, o.Count);
        Assert.Equal("k1", keys[0]);
        Assert.Equal("k0", keys[^1]);
        Assert.Equal(-3, o["k3"].AsInt());
        Assert.True(o["k20"].IsNone);
        Assert.Equal(39, o["k39"].AsInt());
    }

    // Objects search small member lists in order and index larger ones: sizes on both sides of that line,
    // built by the setter, by the reader and by Copy.
    public static TheoryData<int, string> Shapes()
    {
        var d = new TheoryData<int, string>();
        foreach (int n in new[] { 1, 7, 8, 9, 10, 16, 40 })
            foreach (string how in new[] { "set", "parsed", "copied" }) d.Add(n, how);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Members_added_replaced_and_removed_at_any_size_stay_findable_and_in_order(int size, string how)
    {
        // The expected state. A change made to the object must be mirrored here, as Set and Remove
        // do, or the next Check fails.
        var model = new List<(string Key, int Value)>();
        var built = new JObject();
        for (int i = 0; i < size; i++)
        {
            built["m" + i] = i;
            model.Add(("m" + i, i));
        }
        // A new way of building needs its own arm, since any other string takes the Copy arm.
        var o = how switch
        {
            "set" => built,
            "parsed" => P(built.ToJsonString()),
            _ => (JObject)built.Copy(),
        };
        // Compares by count, by key order, by lookup of each name and by written text, so an index
        // that has fallen out of step with the ordered members shows up. The values are whole
        // numbers, so the expected text needs no quoting.
        void Check(string step)
        {
            Assert.True(model.Count == o.Count, step);
            Assert.Equal(model.Select(m => m.Key), o.Keys);
            foreach (var (k, v) in model) Assert.True(o.ContainsKey(k) && o[k].AsInt() == v, step + ": " + k);
            Assert.True(o["absent"].IsNone, step);
            Assert.Equal("{" + string.Join(",", model.Select(m => "\"" + m.Key + "\":" + m.Value)) + "}", o.ToString());
        }
        void Set(string k, int v)
        {
            o[k] = v;
            int at = model.FindIndex(m => m.Key == k);
            if (at >= 0) model[at] = (k, v); else model.Add((k, v));
        }
        // Asserts that the object reports a removal, so call it only for a name that is present.
        void Remove(string k)
        {
            Assert.True(o.Remove(k));
            model.RemoveAll(m => m.Key == k);
        }

        Set("late", 100);      // appended after the object may have built its index
        Check("added");
        Set("late", 101);      // found again: replaced in place, not appended twice
        Set("m0", -1);
        Check("replaced");
        // Integer division picks a member that exists at each size: "m0" for 1, "m3" for 7, "m20"
        // for 40.
        Remove("m" + size / 2);
        Check("removed");
        Set("later", 102);
        o.Add("later", 103);   // Add replaces a duplicate too
        // "later" was appended last by Set, so the final entry of the model is the one Add
        // replaced.
        model[^1] = ("later", 103);
        Check("added after a removal");
        while (model.Count > 2) Remove(model[1].Key);
        // The loop above removed the second member until two were left, the first and "later", so
        // an object built large has become small. It must still accept an append. Size 1 already
        // has only two members and skips the loop.
        Set("last", 104);
        Check("shrunk");
    }

    [Fact]
    public void Merge_is_deep_and_appends_new_members_last()
    {
        var target = P("{\"a\":{\"x\":1},\"b\":[1,2]}");
        var other = P("{\"b\":[3],\"a\":{\"y\":2},\"c\":true}");
        // Merge returns its target, so calls can be chained. Arrays merge by position, so [1,2]
        // with [3] gives [3,2], and the member order of the source does not reorder the target.
        Assert.Same(target, target.Merge(other));
        Assert.Equal("{\"a\":{\"x\":1,\"y\":2},\"b\":[3,2],\"c\":true}", target.ToString());

        // Merged members are copies: changing the source afterwards leaves the target alone.
        var src = P("{\"n\":{\"deep\":[{\"v\":1}]}}");
        var dst = new JObject().Merge(src);
        src["n"]["deep"][0]["v"] = 9;
        // Get walks a dotted path in which a number picks an array element: n, deep, element 0, v.
        Assert.Equal(1, dst.Get("n.deep.0.v").AsInt());

        // Arrays: objects merge, other elements are replaced, extra ones appended.
        var arr = JArray.Parse("[{\"a\":1},5,[1]]")!;
        arr.Merge(JArray.Parse("[{\"b\":2},\"s\",[2,3],7]"));
        Assert.Equal("[{\"a\":1,\"b\":2},\"s\",[2,3],7]", arr.ToString());

        // Source and target are one object here, so the merge must cope with reading the members
        // it is writing and end with the same content.
        Assert.Equal("{\"a\":{\"x\":1,\"y\":2},\"b\":[3,2],\"c\":true}", target.Merge(target).ToString());
    }

    [Fact]
    public void Copy_is_deep_and_independent()
    {
        var o = P("{\"a\":[1,{\"b\":\"c\"}],\"d\":2.5}");
        var c = (JObject)o.Copy();
        c["a"][1]["b"] = "changed";
        c["d"] = 0;
        Assert.Equal("{\"a\":[1,{\"b\":\"c\"}],\"d\":2.5}", o.ToString());
        Assert.Equal("{\"a\":[1,{\"b\":\"changed\"}],\"d\":0}", c.ToString());
    }

    [Fact]
    public void Arrays_check_their_bounds_and_take_integer_names()
    {
        var a = new JArray(new object[] { 1, 2 }) { Name = "list" };
        var ex = Assert.Throws<JsonIndexException>(() => a[2]);
        Assert.Equal("Index 2 out of array range! (count=2,name=\"list\")", ex.Message);
        Assert.Throws<JsonIndexException>(() => a[-1] = 3);
        Assert.Equal(2, a["1"].AsInt());
        // A name that is no integer is an error of type, not of range.
        Assert.Throws<JsonTypeException>(() => a["one"]);
        // Storing null puts a null token in the slot and does not remove it, so the count stays 2.
        a[0] = null;
        Assert.True(a[0].IsNull);
        Assert.Null(new JArray().First);
        Assert.Equal(2, a.Last!.AsInt());
        Assert.Equal(new[] { 2, 4 }, JArray.From(new List<int> { 2, 4 }).ToArray(t => t.AsInt()));
    }

    [Fact]
    public void A_value_written_into_an_array_by_index_reads_back_and_is_written_in_its_place()
    {
        var save = P("{\"list\":[1,2,3]}");
        // The writes below are checked through save, so this must be the stored array itself and
        // not a copy.
        var a = save["list"].AsArray();
        a[1] = "x";
        a["2"] = 4.5;
        a[0] = new JObject { ["deep"] = false };
        Assert.Equal("x", a[1].AsString());
        Assert.Equal(4.5, a[2].AsDouble());
        Assert.False(a[0]["deep"].OptBool(true));
        Assert.Same(a[1], save.Get("list.1"));
        Assert.Equal("{\"list\":[{\"deep\":false},\"x\",4.5]}", save.ToString());

        // One past the end is out of range for writing too, and changes nothing.
        var ex = Assert.Throws<JsonIndexException>(() => a[3] = 9);
        Assert.Equal("Index 3 out of array range! (count=3,name=\"list\")", ex.Message);
        Assert.Throws<JsonIndexException>(() => a["3"] = 9);
        Assert.Equal(3, a.Count);
    }

    [Fact]
    public void Parse_variants_for_objects_and_arrays()
    {
        // A root of the wrong kind gives null from Parse and an empty collection from OptParse.
        // Malformed text makes Parse throw, while OptParse returns the default it was given, or an
        // empty collection without one.
        Assert.Null(JObject.Parse("[1,2]"));
        Assert.Equal(0, JObject.OptParse("[1,2]").Count);
        Assert.Throws<JsonParseException>(() => JObject.Parse("{"));
        var def = new JObject();
        Assert.Same(def, JObject.OptParse("{", def));
        Assert.Null(JObject.Parse("   "));
        Assert.Null(JToken.Parse(""));
        Assert.Equal(2, JArray.Parse("[1,2]")!.Count);
        Assert.Null(JArray.Parse("{}"));
        Assert.Empty(JArray.OptParse("nope"));
        Assert.Equal(5, JToken.OptParse("{bad", new JInt(5))!.AsInt());
    }
}
