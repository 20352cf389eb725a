using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Keepfire.Framework.Json;

/// <summary>An object or an array.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    public override JCollection AsCollection() => this;
    public override JCollection? GetCollection() => this;
    public override JCollection? OptCollection(JCollection? def) => this;

    protected abstract IEnumerator<JToken> GetTokenEnumerator();
    IEnumerator<JToken> IEnumerable<JToken>.GetEnumerator() => GetTokenEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetTokenEnumerator();

    public override string ToString() => ToJsonString();
}

/// <summary>
/// A JSON object whose members keep their insertion order; replacing a member keeps its place.
/// Small objects are searched in order; larger ones keep a name index.
/// </summary>
public sealed class JObject : JCollection, IToJson
{
    const int IndexThreshold = 8;

    string[] keys;
    JToken[] values;
    int count;
    Dictionary<string, int>? index;

    public JObject()
    {
        keys = Array.Empty<string>();
        values = Array.Empty<JToken>();
    }

    public JObject(int capacity)
    {
        keys = capacity == 0 ? Array.Empty<string>() : new string[capacity];
        values = capacity == 0 ? Array.Empty<JToken>() : new JToken[capacity];
    }

    public override JType Type => JType.Object;
    public override int Count => count;

    public override JObject AsObject() => this;
    public override JObject? GetObject() => this;
    public override JObject? OptObject(JObject? def) => this;
    public JObject ToJson() => this;

    /// <summary>The member, or a new placeholder named <paramref name="name"/> when there is none.</summary>
    public override JToken this[string name]
    {
        get
        {
            int i = Find(name);
            return i >= 0 ? values[i] : new JNone(name);
        }
        [param: AllowNull] set => Set(name, value);
    }

    public override JToken this[int index]
    {
        get => this[index.ToString(CultureInfo.InvariantCulture)];
        [param: AllowNull] set => Set(index.ToString(CultureInfo.InvariantCulture), value);
    }

    /// <summary>Stores a member (a null as <see cref="JNull"/>): replaced in place when present, appended otherwise.</summary>
    public void Add(string name, JToken? value) => Set(name, value);

    public void Set(string name, JToken? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        value ??= new JNull();
        value.Name = name;
        int i = Find(name);
        if (i >= 0)
        {
            values[i] = value;
            return;
        }
        if (count == keys.Length) Grow();
        keys[count] = name;
        values[count] = value;
        index?.Add(name, count);
        count++;
        if (index is null && count > IndexThreshold) BuildIndex();
    }

    public bool ContainsKey(string name) => Find(name) >= 0;

    public bool TryGetValue(string name, [MaybeNullWhen(false)] out JToken value)
    {
        int i = Find(name);
        value = i >= 0 ? values[i] : null;
        return i >= 0;
    }

    public bool Remove(string name)
    {
        int i = Find(name);
        if (i < 0) return false;
        count--;
        Array.Copy(keys, i + 1, keys, i, count - i);
        Array.Copy(values, i + 1, values, i, count - i);
        keys[count] = null!;
        values[count] = null!;
        if (index is not null)
        {
            if (count > IndexThreshold) BuildIndex();
            else index = null;
        }
        return true;
    }

    public void Clear()
    {
        Array.Clear(keys, 0, count);
        Array.Clear(values, 0, count);
        count = 0;
        index = null;
    }

    /// <summary>Member names in member order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            for (int i = 0; i < count; i++) yield return keys[i];
        }
    }

    /// <summary>Member name and value by position, for walks that need both without allocating.</summary>
    public string KeyAt(int i) => (uint)i < (uint)count ? keys[i] : throw new JsonIndexException(i, count, Name);
    public JToken ValueAt(int i) => (uint)i < (uint)count ? values[i] : throw new JsonIndexException(i, count, Name);

    public Enumerator GetEnumerator() => new(this);

    protected override IEnumerator<JToken> GetTokenEnumerator() => new Enumerator(this);

    public override JToken Copy()
    {
        var c = new JObject(count) { Name = Name };
        for (int i = 0; i < count; i++) c.Set(keys[i], values[i].Copy());
        return c;
    }

    /// <summary>
    /// Deep merge: objects into objects and arrays into arrays recursively, everything else replaced by a
    /// copy of <paramref name="other"/>'s member. Returns this object.
    /// </summary>
    public JObject Merge(JObject? other)
    {
        if (other is null || ReferenceEquals(other, this)) return this;
        for (int i = 0; i < other.count; i++)
        {
            string k = other.keys[i];
            JToken theirs = other.values[i];
            int j = Find(k);
            if (j >= 0)
            {
                JToken mine = values[j];
                if (mine is JObject mo && theirs is JObject to) { mo.Merge(to); continue; }
                if (mine is JArray ma && theirs is JArray ta) { ma.Merge(ta); continue; }
            }
            Set(k, theirs.Copy());
        }
        return this;
    }

    public override void Write(JsonWriter writer)
    {
        writer.BeginObject();
        for (int i = 0; i < count; i++)
        {
            writer.MemberName(keys[i], i == 0);
            values[i].Write(writer);
        }
        writer.EndObject(count == 0);
    }

    /// <summary>The object in the text; null when the text holds another kind of value or none. Malformed text throws.</summary>
    public static new JObject? Parse(string text) => JsonReader.Parse(text) as JObject;

    /// <summary>The object in the text, or a new empty one.</summary>
    public static JObject OptParse(string? text) => OptParse(text, null) ?? new JObject();

    [return: NotNullIfNotNull(nameof(def))]
    public static JObject? OptParse(string? text, JObject? def)
    {
        if (text is null) return def;
        try { return JsonReader.Parse(text) as JObject ?? def; }
        catch (JsonParseException) { return def; }
    }

    public static explicit operator JObject?(string text) => Parse(text);

    int Find(string name)
    {
        if (index is not null) return index.TryGetValue(name, out int i) ? i : -1;
        for (int i = 0; i < count; i++)
            if (string.Equals(keys[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    void Grow()
    {
        int n = keys.Length == 0 ? 4 : keys.Length * 2;
        Array.Resize(ref keys, n);
        Array.Resize(ref values, n);
    }

    void BuildIndex()
    {
        index = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        for (int i = 0; i < count; i++) index[keys[i]] = i;
    }

    /// <summary>Walks the members in order; each token's <see cref="JToken.Name"/> is set to its key.</summary>
    public struct Enumerator : IEnumerator<JToken>
    {
        readonly JObject obj;
        int i;

        internal Enumerator(JObject obj)
        {
            this.obj = obj;
            i = -1;
            Current = null!;
        }

        public JToken Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (++i >= obj.count)
            {
                Current = null!;
                return false;
            }
            var t = obj.values[i];
            t.Name = obj.keys[i];
            Current = t;
            return true;
        }

        public void Reset() => i = -1;
        public readonly void Dispose() { }
    }
}
