/*
 * Gives the JSON code three sealed errors under one base, so a caller can catch AppException for
 * all three or a single kind for its details. The type and index errors assemble their message
 * from the facts handed to the constructor. The parse error gets its text from three internal
 * factories, each pairing a fixed wording with the offset where reading stopped; JsonReader throws
 * through them.
 */
namespace Keepfire.Framework.Json;

/// <summary>The framework's general application error; every error of the JSON model derives from it.</summary>
public class AppException : Exception
{
    public AppException(string message) : base(message) { }
    public AppException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>An operation asked of a token of the wrong kind.</summary>
public sealed class JsonTypeException : AppException
{
    /// <summary>
    /// The message and the three properties come from the same arguments, so a handler can read the
    /// facts without picking the text apart. A null name prints as name="".
    /// </summary>
    public JsonTypeException(string operation, JType type, string? name)
        : base("Try to do " + operation + "() on " + type + " token! (name=\"" + name + "\")")
    {
        Operation = operation;
        TokenType = type;
        TokenName = name;
    }

    public string Operation { get; }
    public JType TokenType { get; }
    public string? TokenName { get; }
}

/// <summary>An array index outside 0..Count-1.</summary>
public sealed class JsonIndexException : AppException
{
    /// <summary>
    /// The numbers are formatted with the invariant culture, so the text doesn't vary with the
    /// machine's settings: index 3 in an array of 3 gives "Index 3 out of array range!
    /// (count=3,name="")" when the name is null or empty.
    /// </summary>
    public JsonIndexException(int index, int count, string? name)
        : base("Index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " out of array range! (count="
               + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",name=\"" + name + "\")") { }
}

/// <summary>Malformed JSON text.</summary>
public sealed class JsonParseException : AppException
{
    /// <summary>
    /// The {0} is filled by the Token factory; the text is a composite format, so a literal brace
    /// added here would have to be doubled.
    /// </summary>
    public const string InvalidTokenFormat = "Invalid token '{0}' in input string";
    public const string InvalidCharacterFormat = "Invalid character '{0}' in input string";
    public const string NotJson = "Input doesn't evaluate to proper JSON text";

    /// <summary>
    /// The offset goes only into Position, not into the message, so a log that prints the message
    /// alone loses the place.
    /// </summary>
    public JsonParseException(string message, int position) : base(message) => Position = position;

    /// <summary>Offset in the text where reading stopped.</summary>
    public int Position { get; }

    /// <summary>
    /// The token is passed as a format argument, so braces inside the faulty text are printed and
    /// not taken as placeholders.
    /// </summary>
    internal static JsonParseException Token(string token, int pos) => new(string.Format(System.Globalization.CultureInfo.InvariantCulture, InvalidTokenFormat, token), pos);
    internal static JsonParseException Character(char c, int pos) => new(string.Format(System.Globalization.CultureInfo.InvariantCulture, InvalidCharacterFormat, c), pos);
    internal static JsonParseException Improper(int pos) => new(NotJson, pos);
}
