namespace Keepfire.Framework;

/// <summary>
/// Cipher keys are configuration: a key asset is a JSON text with the fields "key" and "iv". They are read
/// from the built-in assets only; a downloaded file never replaces them.
/// </summary>
public static class AESKey
{
    public const string DEFAULT_NAME = "AESKey";

    /// <summary>The asset the preference cipher uses; a setting may point it at another file.</summary>
    public static string DefaultAsset { get; set; } = DEFAULT_NAME;

    public static string DefaultKey => Key(DefaultAsset);
    public static string DefaultIV => IV(DefaultAsset);

    public static string Key(string name) => Field(name, "key");
    public static string IV(string name) => Field(name, "iv");

    static string Field(string name, string field) => KeyAsset.Field(name, field);
}
