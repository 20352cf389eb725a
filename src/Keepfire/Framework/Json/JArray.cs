/*
 * Keeps JSON elements in order in one private list that the methods here read and change. Plain C#
 * values come in through Create, which passes an existing token on as it is, so storing a token
 * shares it while Copy and Merge duplicate whatever they take over. Storing leaves the element's
 * Name alone, unlike in a JObject; the array's own Name only labels its errors and copies. Text
 * comes in through the Parse family and goes out through Write, which recurses into the elements.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Keepfire.Framework.Json;

/// <summary>A JSON array. Indexing outside 0..Count-1 throws a <see cref="JsonIndexException"/>.</summary>
public sealed class JArray : JCollection, IList<JToken>
{
    readonly List<JToken> _list;

    public JArray() => _list = new List<JToken>();

    public JArray(int capacity) => _list = new List<JToken>(capacity);

    /// <summary>
    /// Copies the span into a list of its own but shares the tokens. Nulls are not replaced by
    /// JNull here, so the caller must pass none.
    /// </summary>
    internal JArray(ReadOnlySpan<JToken> items)
    {
        _list = new List<JToken>(items.Length);
        _list.AddRange(items);
    }

    /// <summary>An array of the elements, each converted with <see cref="JToken.Create"/>.</summary>
    public JArray(IEnumerable items) : this() => AddRange(items);

    public override JType Type => JType.Array;
    public override int Count => _list.Count;
    public bool IsReadOnly => false;

    public override JArray AsArray() => this;
    public override JArray? GetArray() => this;
    public override JArray? OptArray(JArray? def) => this;

    public override JToken this[int index]
    {
        get
        {
            // The cast to uint turns a negative index into a huge number (-1 becomes 4294967295),
            // so one comparison rejects both ends of the range.
            if ((uint)index >= (uint)_list.Count) throw new JsonIndexException(index, _list.Count, Name);
            return _list[index];
        }
        [param: AllowNull]
        set
        {
            if ((uint)index >= (uint)_list.Count) throw new JsonIndexException(index, _list.Count, Name);
            _list[index] = value ?? new JNull();
        }
    }

    /// <summary>An integer text indexes the array; any other name fails as on any non-object.</summary>
    public override JToken this[string name]
    {
        // Only digits with an optional sign count as an index, so "-1" parses and then fails the
        // range check with a JsonIndexException, while "1.5" or " 3" gives the type error.
        get => int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? this[i] : throw TypeError("Get[string]");
        [param: AllowNull]
        set
        {
            if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) throw TypeError("Set[string]");
            this[i] = value;
        }
    }

    public JToken? First => _list.Count > 0 ? _list[0] : null;
    public JToken? Last => _list.Count > 0 ? _list[^1] : null;

    public void Add(JToken? item) => _list.Add(item ?? new JNull());

    public void AddRange(IEnumerable items)
    {
        // Create throws on a type it does not know, and the items before that one stay added. A
        // nested sequence becomes a nested array, a string one text element.
        foreach (var x in items) _list.Add(Create(x));
    }

    /// <summary>
    /// An index equal to Count appends. Insert and RemoveAt leave range checks to the list, so a
    /// bad index throws ArgumentOutOfRangeException, not JsonIndexException.
    /// </summary>
    public void Insert(int index, JToken? item) => _list.Insert(index, item ?? new JNull());
    public void RemoveAt(int index) => _list.RemoveAt(index);
    /// <summary>
    /// Remove, IndexOf and Contains compare with JToken.Equals: values match by class and value, so
    /// a JInt 1 does not find a JLong 1, and collections match only as the same instance.
    /// </summary>
    public bool Remove(JToken item) => _list.Remove(item);
    public void Clear() => _list.Clear();
    public int IndexOf(JToken item) => _list.IndexOf(item);
    public bool Contains(JToken item) => _list.Contains(item);
    public void CopyTo(JToken[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    /// <summary>
    /// Returning the list's struct enumerator lets foreach on a JArray run without allocating; the
    /// interface route below boxes it.
    /// </summary>
    public List<JToken>.Enumerator GetEnumerator() => _list.GetEnumerator();
    protected override IEnumerator<JToken> GetTokenEnumerator() => _list.GetEnumerator();

    public static JArray From<T>(IList<T> list)
    {
        var a = new JArray(list.Count);
        for (int i = 0; i < list.Count; i++) a._list.Add(Create(list[i]));
        return a;
    }

    public static JArray From<T>(IList<T> list, Func<T, JToken> func)
    {
        var a = new JArray(list.Count);
        for (int i = 0; i < list.Count; i++) a.Add(func(list[i]));
        // Going through Add, not the list, turns a null result of func into a JNull.
        return a;
    }

    public T[] ToArray<T>(Func<JToken, T> func)
    {
        var r = new T[_list.Count];
        for (int i = 0; i < r.Length; i++) r[i] = func(_list[i]);
        return r;
    }

    public List<T> ToList<T>(Func<JToken, T> func)
    {
        var r = new List<T>(_list.Count);
        for (int i = 0; i < _list.Count; i++) r.Add(func(_list[i]));
        return r;
    }

    public override JToken Copy()
    {
        var c = new JArray(_list.Count) { Name = Name };
        for (int i = 0; i < _list.Count; i++) c._list.Add(_list[i].Copy());
        return c;
    }

    /// <summary>Index by index: objects and arrays merge, other elements are replaced, extra ones appended (as copies).</summary>
    public JArray Merge(JArray? other)
    {
        // Merging an array with itself would change nothing, so it returns early. As an example,
        // [1,{"a":1}] merged with [5,{"b":2},7] becomes [5,{"a":1,"b":2},7]; elements past the end
        // of the other array stay.
        if (other is null || ReferenceEquals(other, this)) return this;
        for (int i = 0; i < other._list.Count; i++)
        {
            JToken theirs = other._list[i];
            if (i < _list.Count)
            {
                JToken mine = _list[i];
                if (mine is JObject mo && theirs is JObject to) mo.Merge(to);
                else if (mine is JArray ma && theirs is JArray ta) ma.Merge(ta);
                else _list[i] = theirs.Copy();
            }
            else _list.Add(theirs.Copy());
        }
        return this;
    }

    public override void Write(JsonWriter writer)
    {
        writer.BeginArray();
        for (int i = 0; i < _list.Count; i++)
        {
            writer.Element(i == 0);
            _list[i].Write(writer);
        }
        writer.EndArray(_list.Count == 0);
    }

    /// <summary>
    /// Gives null when the text holds no value or one that is not an array; malformed text throws.
    /// </summary>
    public static new JArray? Parse(string text) => JsonReader.Parse(text) as JArray;

    public static JArray OptParse(string? text) => OptParse(text, null) ?? new JArray();

    /// <summary>
    /// Null text, malformed text and a value of another kind all end in def. Only
    /// JsonParseException is caught; other exceptions reach the caller.
    /// </summary>
    [return: NotNullIfNotNull(nameof(def))]
    public static JArray? OptParse(string? text, JArray? def)
    {
        if (text is null) return def;
        try { return JsonReader.Parse(text) as JArray ?? def; }
        catch (JsonParseException) { return def; }
    }

    public static explicit operator JArray?(string text) => Parse(text);
}
