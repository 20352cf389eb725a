using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

namespace Keepfire.Framework.Localization;

/// <summary>
/// Every loaded dictionary in one map from key to display text. Texts keep their line breaks as "$$$" in
/// the assets; the map holds them already turned into line breaks, so a lookup without arguments does
/// no work beyond the hash lookup (some screens look texts up every frame). Missing keys and format texts
/// that do not fit their arguments are each logged once, not at every lookup.
/// A key may have a singular form, the same key followed by <see cref="SingularSuffix"/>: a lookup whose
/// count is exactly 1 takes it (English says "1 diamond" but "2 diamonds"; the Chinese rows repeat the text).
/// </summary>
public sealed class LocalizedDict
{
    [ThreadStatic] static LocalizedDict? ins;

    public static LocalizedDict Ins => ins ??= new LocalizedDict();

    /// <summary>The key of a text's singular form is the text's key followed by this.</summary>
    public const string SingularSuffix = "_ONE";

    public readonly Dictionary<string, string> Dict = new(StringComparer.Ordinal);

    // Key to the key of its singular form, for the keys that have one: a lookup builds no key text.
    readonly Dictionary<string, string> singularKeys = new(StringComparer.Ordinal);

    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedFormat = new(StringComparer.Ordinal);

    /// <summary>The dictionaries loaded so far, in order.</summary>
    public readonly List<string> Loaded = new();

    /// <summary>Loads a dictionary asset of the current language (English, then no prefix, when it has none).</summary>
    public void Load(string dictionaryPath)
    {
        var asset = LResources.Load<TextAsset>(dictionaryPath);
        if (asset is null)
        {
            Log.Error("没有找到当前语言对应的资源" + dictionaryPath);
            return;
        }
        JObject? json;
        try { json = JObject.Parse(asset.Text); }
        catch (AppException ex)
        {
            Log.Error("dictionary " + dictionaryPath + " is not a JSON object: " + ex.Message);
            return;
        }
        if (json is null)
        {
            Log.Error("dictionary " + dictionaryPath + " is not a JSON object");
            return;
        }
        for (int i = 0; i < json.Count; i++)
        {
            string key = json.KeyAt(i);
            string text = LocalizedUtil.RecoverNewLine(json.ValueAt(i).AsString());
            if (Dict.ContainsKey(key)) Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "发现重复的key{0},将替换该key对应的值", key));
            Dict[key] = text;
            if (key.Length > SingularSuffix.Length && key.EndsWith(SingularSuffix, StringComparison.Ordinal))
                singularKeys[key[..^SingularSuffix.Length]] = key;
        }
        Loaded.Add(dictionaryPath);
        // A key that turns up now is no longer missing.
        reportedMissing.Clear();
    }

    public void UnLoad()
    {
        Dict.Clear();
        singularKeys.Clear();
        Loaded.Clear();
        reportedMissing.Clear();
        reportedFormat.Clear();
    }

    public bool Contains(string key) => Dict.ContainsKey(key);

    /// <summary>
    /// The display text of <paramref name="key"/>, formatted with <paramref name="args"/> when there are any; the
    /// key itself when missing. When the first argument is a number equal to 1, the key's singular form is
    /// taken if it has one.
    /// </summary>
    public string Localized(string key, params object?[]? args)
    {
        if (args is { Length: > 0 } && IsOne(args[0])) key = SingularOf(key);
        return Lookup(key, args);
    }

    /// <summary>
    /// As <see cref="Localized"/>, with the count given apart from the arguments: for texts whose argument is
    /// the figure already formatted ("1.5K").
    /// </summary>
    public string LocalizedCount(string key, double count, params object?[]? args) =>
        Lookup(count == 1 ? SingularOf(key) : key, args);

    /// <summary>The key of the singular form of <paramref name="key"/>, or the key itself when it has none.</summary>
    public string SingularOf(string key) => singularKeys.TryGetValue(key, out var one) ? one : key;

    static bool IsOne(object? arg) => arg switch
    {
        int i => i == 1,
        long l => l == 1,
        double d => d == 1,
        float f => f == 1,
        decimal m => m == 1,
        short s => s == 1,
        uint u => u == 1,
        ulong ul => ul == 1,
        _ => false,
    };

    string Lookup(string key, object?[]? args)
    {
        if (!Dict.TryGetValue(key, out var text) || text.Length == 0)
        {
            if (reportedMissing.Add(key)) Log.Error("没有找到相应的本地化字符串:" + key);
            return key;
        }
        if (args is null || args.Length == 0) return text;
        int need = PlaceholderCount(text);
        if (need < 0 || need > args.Length)
        {
            ReportFormat(key, need < 0 ? "a malformed placeholder" : need + " arguments", args.Length);
            return text;
        }
        try { return string.Format(Localization.Culture, text, args); }
        catch (FormatException)
        {
            ReportFormat(key, "other arguments", args.Length);
            return text;
        }
    }

    void ReportFormat(string key, string wants, int given)
    {
        if (reportedFormat.Add(key))
            Log.Error("本地化字符串格式不符:" + key + " wants " + wants + ", was given " + given + "; shown unformatted");
    }

    /// <summary>
    /// How many arguments a composite format text needs (highest placeholder index + 1; 0 for none), or -1
    /// when its braces are malformed.
    /// </summary>
    public static int PlaceholderCount(string text)
    {
        int need = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { i++; continue; }
                return -1;
            }
            if (c != '{') continue;
            if (i + 1 < text.Length && text[i + 1] == '{') { i++; continue; }
            int j = i + 1, index = 0, digits = 0;
            while (j < text.Length && text[j] == ' ') j++;
            while (j < text.Length && text[j] >= '0' && text[j] <= '9' && digits < 6)
            {
                index = index * 10 + (text[j] - '0');
                j++;
                digits++;
            }
            if (digits == 0) return -1;
            // Alignment and format string run to the closing brace.
            while (j < text.Length && text[j] != '}' && text[j] != '{') j++;
            if (j >= text.Length || text[j] != '}') return -1;
            if (index + 1 > need) need = index + 1;
            i = j;
        }
        return need;
    }
}
