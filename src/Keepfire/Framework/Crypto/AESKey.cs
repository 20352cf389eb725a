using System.Runtime.CompilerServices;
using Keepfire.Engine;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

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

    static readonly ConditionalWeakTable<TextAsset, JObject> parsed = new();

    public static string DefaultKey => Key(DefaultAsset);
    public static string DefaultIV => IV(DefaultAsset);

    public static string Key(string name) => Field(name, "key");
    public static string IV(string name) => Field(name, "iv");

    static string Field(string name, string field)
    {
        var engine = GameEngine.Current ?? throw new AppException("no engine to read the key asset " + name + " from");
        var asset = engine.Resources.Load<TextAsset>(name)
            ?? throw new AppException("the key asset \"" + name + "\" is missing from " + engine.Resources.AssetFolder);
        var obj = parsed.GetValue(asset, static a => JObject.OptParse(a.Text));
        string value = obj[field].OptString();
        if (value.Length == 0) throw new AppException("the key asset \"" + name + "\" has no \"" + field + "\" text");
        return value;
    }
}
