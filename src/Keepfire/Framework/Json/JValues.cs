/*
 * Supplies the leaf tokens of the JSON tree: the missing-member placeholder, the explicit null,
 * and the bool, number and text values. Each class overrides just those JToken accessors it can
 * answer; for the rest the base applies, so As... throws, Get... gives null and Opt... gives the
 * default. The wrapped value is fixed at construction and only Name can change later, which is why
 * Copy makes a new token and carries Name over. Equality goes by class as well as value, and each
 * GetHashCode follows the same rule, so tokens can serve as dictionary keys.
 */
using System.Globalization;

namespace Keepfire.Framework.Json;

/// <summary>The placeholder for a missing member: reads as every default, fails every strict access.</summary>
public sealed class JNone : JToken
{
    public JNone() { }
    /// <summary>
    /// The name looked up is kept so that the error of a later strict access can say which member
    /// was missing.
    /// </summary>
    public JNone(string? name) => Name = name;

    public override JType Type => JType.None;
    public override JToken Copy() => new JNone(Name);
    /// <summary>
    /// A placeholder that gets stored in a tree is written as null, so reading the text back yields
    /// a JNull instead.
    /// </summary>
    public override void Write(JsonWriter writer) => writer.WriteNull();
    public override string ToString() => "null";
    /// <summary>
    /// Names are ignored: any two placeholders are equal, but none equals a JNull. The constant
    /// hash below has to match that.
    /// </summary>
    public override bool Equals(JToken? other) => other is JNone;
    public override int GetHashCode() => (int)JType.None;
}

/// <summary>An explicit JSON null.</summary>
public sealed class JNull : JToken
{
    /// <summary>
    /// With no accessor overridden, an explicit null reads as the default just like a missing
    /// member; only IsNone and IsNull tell them apart.
    /// </summary>
    public override JType Type => JType.Null;
    public override JToken Copy() => new JNull { Name = Name };
    public override void Write(JsonWriter writer) => writer.WriteNull();
    public override string ToString() => "null";
    public override bool Equals(JToken? other) => other is JNull;
    public override int GetHashCode() => (int)JType.Null;
}

/// <summary>A plain value: bool, number or text.</summary>
public abstract class JValue : JToken
{
    /// <summary>The plain value.</summary>
    public abstract object Value { get; }

    /// <summary>
    /// The object keeps the token's own C# type, so a JInt gives a boxed int and a JLong a boxed
    /// long; unboxing to another number type throws. The default passed to OptValue is never used.
    /// </summary>
    public override object AsValue() => Value;
    public override object? GetValue() => Value;
    public override object? OptValue(object? def) => Value;
}

/// <summary>
/// A bool does not convert to a number: AsInt throws and OptInt gives its default.
/// </summary>
public sealed class JBool : JValue
{
    readonly bool value;

    public JBool(bool value) => this.value = value;

    public override JType Type => JType.Bool;
    public override object Value => value;
    public override JToken Copy() => new JBool(value) { Name = Name };

    public override bool AsBool() => value;
    public override bool? GetBool() => value;
    public override bool OptBool(bool def = false) => value;
    /// <summary>
    /// Capitalised as C# prints a bool, unlike the lower-case JSON that Write produces.
    /// JString.OptBool reads either form back. AsString still throws, since this is no text token.
    /// </summary>
    public override string? OptString(string? def) => value ? "True" : "False";

    public override void Write(JsonWriter writer) => writer.WriteRaw(value ? "true" : "false");
    public override string ToString() => value ? "True" : "False";
    public override bool Equals(JToken? other) => other is JBool b && b.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

/// <summary>Shared numeric behaviour: every number converts to every number type by a plain cast.</summary>
public abstract class JNumber : JValue
{
    public override JType Type => JType.Number;

    /// <summary>
    /// Get... and Opt... all go through the As... conversions of the subclass, so a number is never
    /// empty and the default is never used, even when the cast loses digits.
    /// </summary>
    public override int? GetInt() => AsInt();
    public override long? GetLong() => AsLong();
    public override float? GetFloat() => AsFloat();
    public override double? GetDouble() => AsDouble();
    public override int OptInt(int def = 0) => AsInt();
    public override long OptLong(long def = 0) => AsLong();
    public override float OptFloat(float def = 0) => AsFloat();
    public override double OptDouble(double def = 0) => AsDouble();
    /// <summary>
    /// Only the forgiving accessor turns a number into text; AsString throws and GetString gives
    /// null.
    /// </summary>
    public override string? OptString(string? def) => ToString();
}

public sealed class JInt : JNumber
{
    readonly int value;

    public JInt(int value) => this.value = value;

    public override object Value => value;
    public override JToken Copy() => new JInt(value) { Name = Name };
    public override int AsInt() => value;
    public override long AsLong() => value;
    /// <summary>
    /// A float holds whole numbers exactly only up to 16777216, so 16777217 reads as 16777216.
    /// AsDouble is exact for every int.
    /// </summary>
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override void Write(JsonWriter writer) => writer.WriteInt(value);
    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The class counts too: a JInt 1 and a JLong 1 are unequal, though both are written as 1.
    /// </summary>
    public override bool Equals(JToken? other) => other is JInt i && i.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

public sealed class JLong : JNumber
{
    readonly long value;

    public JLong(long value) => this.value = value;

    public override object Value => value;
    public override JToken Copy() => new JLong(value) { Name = Name };
    /// <summary>
    /// Keeps the low 32 bits without an overflow error: 4294967297 reads as 1 and 2147483648 as
    /// -2147483648. GetInt and OptInt give the same.
    /// </summary>
    public override int AsInt() => unchecked((int)value);
    public override long AsLong() => value;
    public override float AsFloat() => value;
    public override double AsDouble() => value;
    public override void Write(JsonWriter writer) => writer.WriteLong(value);
    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
    public override bool Equals(JToken? other) => other is JLong l && l.value == value;
    public override int GetHashCode() => value.GetHashCode();
}

public sealed class JFloat : JNumber
{
    readonly float value;

    public JFloat(float value) => this.value = value;

    public override object Value => value;
    public override JToken Copy() => new JFloat(value) { Name = Name };
    /// <summary>
    /// Cuts toward zero: 2.9 gives 2 and -2.9 gives -2. For NaN or a value outside the int range C#
    /// guarantees no particular result.
    /// </summary>
    public override int AsInt() => (int)value;
    public override long AsLong() => (long)value;
    public override float AsFloat() => value;
    /// <summary>
    /// The widening is exact but shows the float's rounding: 0.1f becomes about 0.10000000149.
    /// </summary>
    public override double AsDouble() => value;
    public override void Write(JsonWriter writer) => writer.WriteFloat(value, Name);
    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Equals, unlike the == operator, treats NaN as equal to NaN, so such a token can still be
    /// found in a list or dictionary.
    /// </summary>
    public override bool Equals(JToken? other) => other is JFloat f && f.value.Equals(value);
    public override int GetHashCode() => value.GetHashCode();
}

public sealed class JDouble : JNumber
{
    readonly double value;

    public JDouble(double value) => this.value = value;

    public override object Value => value;
    public override JToken Copy() => new JDouble(value) { Name = Name };
    public override int AsInt() => (int)value;
    public override long AsLong() => (long)value;
    /// <summary>
    /// Rounds to the nearest float; a double beyond the float range, such as 1e39, becomes
    /// infinity.
    /// </summary>
    public override float AsFloat() => (float)value;
    public override double AsDouble() => value;
    public override void Write(JsonWriter writer) => writer.WriteDouble(value, Name);
    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
    public override bool Equals(JToken? other) => other is JDouble d && d.value.Equals(value);
    public override int GetHashCode() => value.GetHashCode();
}

/// <summary>
/// Text is parsed only by the Opt... accessors: for "5", OptInt gives 5, while AsInt throws and
/// GetInt gives null.
/// </summary>
public sealed class JString : JValue
{
    readonly string value;

    /// <summary>A text token; a null text is no text (use <see cref="JToken.Create"/> to get a <see cref="JNull"/>).</summary>
    public JString(string value) => this.value = value ?? throw new ArgumentNullException(nameof(value));

    public override JType Type => JType.String;
    public override object Value => value;
    public override JToken Copy() => new JString(value) { Name = Name };

    public override string AsString() => value;
    public override string? GetString() => value;
    public override string? OptString(string? def) => value;

    /// <summary>
    /// Accepts "true" and "false" in any letter case with white space around them; other text, "1"
    /// included, gives the default.
    /// </summary>
    public override bool OptBool(bool def = false) => bool.TryParse(value, out bool b) ? b : def;

    /// <summary>
    /// Allows a sign and surrounding white space but no decimal point or exponent, so "12.0" gives
    /// the default, as does "2147483648", which is one past the int range.
    /// </summary>
    public override int OptInt(int def = 0) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : def;

    public override long OptLong(long def = 0) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : def;

    // A text such as "1e39" or "NaN" is no usable number: the default, never an infinity.
    public override float OptFloat(float def = 0) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : def;

    /// <summary>
    /// Parsing can succeed with an infinity, as for "1e400", hence the extra finite check.
    /// </summary>
    public override double OptDouble(double def = 0) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : def;

    public override void Write(JsonWriter writer) => writer.WriteString(value);
    public override string ToString() => value;
    /// <summary>
    /// Ordinal comparison makes case count and ignores the culture; the hash must use the same
    /// comparer.
    /// </summary>
    public override bool Equals(JToken? other) => other is JString s && string.Equals(s.value, value, StringComparison.Ordinal);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(value);
}
