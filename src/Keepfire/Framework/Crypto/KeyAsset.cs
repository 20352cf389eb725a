using System.Runtime.CompilerServices;
using Keepfire.Engine;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

namespace Keepfire.Framework;

/// <summary>
/// Reads a cipher key asset: a JSON text with the fields "key" and "iv", from the built-in assets only
/// (a downloaded file never replaces it).
/// </summary>
static class KeyAsset
{
    static readonly ConditionalWeakTable<TextAsset, JObject> parsed = new();

    public static string Field(string name, string field)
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
