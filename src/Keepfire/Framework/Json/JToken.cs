using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Keepfire.Framework.Json;

/// <summary>
/// A node of the JSON tree. Strict <c>As...</c> accessors throw on the wrong kind, <c>Get...</c> give an
/// empty optional, forgiving <c>Opt...</c> accessors give the default and never throw. A missing member
/// of an object reads as a <see cref="JNone"/> placeholder, never as null.
/// </summary>
public abstract class JToken : IEquatable<JToken>
{
    /// <summary>The member name under which the token was last stored in an object (or the name a placeholder was looked up by).</summary>
    public string? Name { get; internal set; }

    public abstract JType Type { get; }

    // ---- kind tests ----

    public bool Is(JType type) => Type == type;
    public bool IsNone => Type == JType.None;
    public bool IsNull => Type == JType.Null;
    /// <summary>Neither a placeholder nor an explicit null.</summary>
    public bool IsValid => Type > JType.Null;
    public bool IsValue => this is JValue;
    public bool IsBool => Type == JType.Bool;
    public bool IsNumber => Type == JType.Number;
    public bool IsString => Type == JType.String;
    public bool IsObject => Type == JType.Object;
    public bool IsArray => Type == JType.Array;

    protected JsonTypeException TypeError(string operation) => new(operation, Type, Name);

    // ---- structure ----

    public virtual JToken this[int index]
    {
        get => throw TypeError("Get[int]");
        [param: AllowNull] set => throw TypeError("Set[int]");
    }

    public virtual JToken this[string name]
    {
        get => throw TypeError("Get[string]");
        [param: AllowNull] set => throw TypeError("Set[string]");
    }

    /// <summary>
    /// Follows a path of member names and array indices separated by '.' ("ModPlayer.Coin", "rows.3").
    /// Never throws: a step that cannot be taken gives a placeholder named after that step.
    /// </summary>
    public virtual JToken Get(string path)
    {
        JToken cur = this;
        int start = 0;
        while (start <= path.Length)
        {
            int dot = path.IndexOf('.', start);
            if (dot < 0) dot = path.Length;
            string part = path[start..dot];
            if (cur is JObject o) cur = o[part];
            else if (cur is JArray a && int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < a.Count)
                cur = a[i];
            else return new JNone(part);
            start = dot + 1;
        }
        return cur;
    }

    public virtual int Count => throw TypeError("Count");

    /// <summary>An independent deep copy.</summary>
    public abstract JToken Copy();

    // ---- strict accessors ----

    public virtual object AsValue() => throw TypeError("AsValue");
    public virtual bool AsBool() => throw TypeError("AsBool");
    public virtual int AsInt() => throw TypeError("AsInt");
    public virtual long AsLong() => throw TypeError("AsLong");
    public virtual float AsFloat() => throw TypeError("AsFloat");
    public virtual double AsDouble() => throw TypeError("AsDouble");
    public virtual string AsString() => throw TypeError("AsString");
    public virtual JCollection AsCollection() => throw TypeError("AsCollection");
    public virtual JArray AsArray() => throw TypeError("AsArray");
    public virtual JObject AsObject() => throw TypeError("AsObject");

    public E AsEnum<E>() where E : struct, Enum => ToEnum<E>(AsInt());
    public E OptEnum<E>(E def) where E : struct, Enum => ToEnum<E>(OptInt(Convert.ToInt32(def, CultureInfo.InvariantCulture)));

    static E ToEnum<E>(int v) where E : struct, Enum => (E)Enum.ToObject(typeof(E), v);

    // ---- optional results ----

    public virtual object? GetValue() => null;
    public virtual bool? GetBool() => null;
    public virtual int? GetInt() => null;
    public virtual long? GetLong() => null;
    public virtual float? GetFloat() => null;
    public virtual double? GetDouble() => null;
    public virtual string? GetString() => null;
    public virtual JCollection? GetCollection() => null;
    public virtual JArray? GetArray() => null;
    public virtual JObject? GetObject() => null;

    // ---- forgiving accessors ----

    [return: NotNullIfNotNull(nameof(def))]
    public virtual object? OptValue(object? def) => def;
    public virtual bool OptBool(bool def = false) => def;
    public virtual int OptInt(int def = 0) => def;
    public virtual long OptLong(long def = 0) => def;
    public virtual float OptFloat(float def = 0) => def;
    public virtual double OptDouble(double def = 0) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual string? OptString(string? def) => def;

    /// <summary>The text, or the empty text when this is no value.</summary>
    public string OptString() => OptString("");

    [return: NotNullIfNotNull(nameof(def))]
    public virtual JCollection? OptCollection(JCollection? def) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual JArray? OptArray(JArray? def) => def;

    [return: NotNullIfNotNull(nameof(def))]
    public virtual JObject? OptObject(JObject? def) => def;

    /// <summary>This collection, or a new empty array.</summary>
    public JCollection OptCollection() => OptCollection(null) ?? new JArray();

    /// <summary>This array, or a new empty one.</summary>
    public JArray OptArray() => OptArray(null) ?? new JArray();

    /// <summary>This object, or a new empty one.</summary>
    public JObject OptObject() => OptObject(null) ?? new JObject();

    // ---- text ----

    public abstract void Write(JsonWriter writer);

    /// <summary>Indented JSON text, for people reading it.</summary>
    public string ToFormatString()
    {
        var w = new JsonWriter(indented: true);
        try
        {
            Write(w);
            return w.ToString();
        }
        finally { w.Release(); }
    }

    /// <summary>The compact JSON text.</summary>
    public string ToJsonString()
    {
        var w = new JsonWriter();
        try
        {
            Write(w);
            return w.ToString();
        }
        finally { w.Release(); }
    }

    /// <summary>The compact JSON text as bytes (it is pure ASCII, so also UTF-8).</summary>
    public byte[] ToJsonBytes()
    {
        var w = new JsonWriter();
        try
        {
            Write(w);
            return w.ToAsciiBytes();
        }
        finally { w.Release(); }
    }

    /// <summary>The first value of the text, or null when the text holds none. Malformed text throws.</summary>
    public static JToken? Parse(string text) => JsonReader.Parse(text);

    [return: NotNullIfNotNull(nameof(def))]
    public static JToken? OptParse(string? text, JToken? def)
    {
        if (text is null) return def;
        try { return JsonReader.Parse(text) ?? def; }
        catch (JsonParseException) { return def; }
    }

    // ---- making tokens ----

    public static JToken Create(object? value)
    {
        switch (value)
        {
            case null: return new JNull();
            case JToken t: return t;
            case string s: return new JString(s);
            case bool b: return new JBool(b);
            case int i: return new JInt(i);
            case float f: return new JFloat(f);
            case long l: return new JLong(l);
            case double d: return new JDouble(d);
            case IEnumerable e:
                {
                    var a = new JArray();
                    foreach (var x in e) a.Add(Create(x));
                    return a;
                }
            default:
                throw new AppException("Can not cast from " + value.GetType().Name + " to " + nameof(JToken) + "!");
        }
    }

    public static implicit operator JToken(bool v) => new JBool(v);
    public static implicit operator JToken(int v) => new JInt(v);
    public static implicit operator JToken(long v) => new JLong(v);
    public static implicit operator JToken(float v) => new JFloat(v);
    public static implicit operator JToken(double v) => new JDouble(v);
    public static implicit operator JToken(string? v) => v is null ? new JNull() : new JString(v);
    public static implicit operator JToken(bool? v) => v.HasValue ? new JBool(v.Value) : new JNull();
    public static implicit operator JToken(int? v) => v.HasValue ? new JInt(v.Value) : new JNull();
    public static implicit operator JToken(long? v) => v.HasValue ? new JLong(v.Value) : new JNull();
    public static implicit operator JToken(float? v) => v.HasValue ? new JFloat(v.Value) : new JNull();
    public static implicit operator JToken(double? v) => v.HasValue ? new JDouble(v.Value) : new JNull();

    public static explicit operator bool(JToken t) => t.AsBool();
    public static explicit operator int(JToken t) => t.AsInt();
    public static explicit operator long(JToken t) => t.AsLong();
    public static explicit operator float(JToken t) => t.AsFloat();
    public static explicit operator double(JToken t) => t.AsDouble();
    public static explicit operator string(JToken t) => t.AsString();
    public static explicit operator bool?(JToken t) => t.GetBool();
    public static explicit operator int?(JToken t) => t.GetInt();
    public static explicit operator long?(JToken t) => t.GetLong();
    public static explicit operator float?(JToken t) => t.GetFloat();
    public static explicit operator double?(JToken t) => t.GetDouble();

    // ---- equality: values by class and value, collections by identity ----

    public virtual bool Equals(JToken? other) => ReferenceEquals(this, other);

    public sealed override bool Equals(object? obj) => obj is JToken t && Equals(t);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public static bool operator ==(JToken? a, JToken? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.Equals(b);
    }

    public static bool operator !=(JToken? a, JToken? b) => !(a == b);
}
