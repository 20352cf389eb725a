namespace Keepfire.Framework;

/// <summary>
/// The DES key and initial vector of the configuration asset: a key asset holding the JSON text
/// {"key": ..., "iv": ...}, 8 ASCII characters each. Read from the built-in assets only.
/// </summary>
public static class DESKey
{
    public const string DEFAULT_NAME = "DESKey";

    /// <summary>The asset the configuration cipher uses; a setting may point it at another file.</summary>
    public static string DefaultAsset { get; set; } = DEFAULT_NAME;

    public static string DefaultKey => Key(DefaultAsset);
    public static string DefaultIV => IV(DefaultAsset);

    public static string Key(string name) => Field(name, "key");
    public static string IV(string name) => Field(name, "iv");

    static string Field(string name, string field) => KeyAsset.Field(name, field);
}
