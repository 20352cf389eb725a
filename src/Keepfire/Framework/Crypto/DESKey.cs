using System.Runtime.CompilerServices;
using Keepfire.Engine;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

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
