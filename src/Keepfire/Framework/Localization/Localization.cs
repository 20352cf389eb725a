using System.Globalization;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Framework.Localization;

/// <summary>The languages the framework knows; the game ships zh, zht and en. Stored as int.</summary>
public enum LanguageEnum
{
    unkonwn = 0,
    zh = 1000,
    zht = 1001,
    en = 2000,
    fr = 3000,
    vi = 4000,
    jp = 5000,
    kr = 6000,
    de = 7000,
    ru = 8000,
    pt = 9000,
    es = 10000,
    it = 20000,
    nl = 30000,
    th = 40000,
}

public delegate void LanguageChange(LanguageEnum oldLanguage, LanguageEnum newLanguage);

/// <summary>
/// The display language: its asset folder, its culture for display formatting and its server code.
/// The process culture is left alone: machine text is always written with the invariant culture, and
/// display text is formatted with <see cref="Culture"/>.
/// </summary>
public static class Localization
{
    public const string LanguageFile = "language.txt";

    static readonly LanguageEnum[] All = Enum.GetValues<LanguageEnum>();

    /// <summary>Language to asset folder prefix ("zh/"); empty for <see cref="LanguageEnum.unkonwn"/>.</summary>
    public static readonly IReadOnlyDictionary<LanguageEnum, string> LanguagePath = BuildPaths();

    /// <summary>Language to culture name.</summary>
    public static readonly IReadOnlyDictionary<LanguageEnum, string> CultureInfos = new Dictionary<LanguageEnum, string>
    {
        [LanguageEnum.unkonwn] = "en-US", [LanguageEnum.zh] = "zh-CN", [LanguageEnum.zht] = "zh-TW", [LanguageEnum.en] = "en-US",
        [LanguageEnum.fr] = "fr-FR", [LanguageEnum.vi] = "vi-VN", [LanguageEnum.jp] = "ja-JP", [LanguageEnum.kr] = "ko-KR",
        [LanguageEnum.de] = "de-DE", [LanguageEnum.ru] = "ru-RU", [LanguageEnum.pt] = "pt-PT", [LanguageEnum.es] = "es-ES",
        [LanguageEnum.it] = "it-IT", [LanguageEnum.nl] = "nl-NL", [LanguageEnum.th] = "th-TH",
    };

    static readonly Dictionary<LanguageEnum, string> ServerCodes = new()
    {
        [LanguageEnum.zh] = "zh_CN", [LanguageEnum.zht] = "zh_TW", [LanguageEnum.vi] = "vi",
    };

    // One game per thread, as the engine: tests run engines side by side.
    [ThreadStatic] static LanguageEnum language;
    [ThreadStatic] static CultureInfo? culture;
    [ThreadStatic] static LanguageChange? onLanguageChanged;

    /// <summary>Told (old, new) when the language is set; nothing in the game listens.</summary>
    public static LanguageChange? OnLanguageChanged
    {
        get => onLanguageChanged;
        set => onLanguageChanged = value;
    }

    static Dictionary<LanguageEnum, string> BuildPaths()
    {
        var d = new Dictionary<LanguageEnum, string>();
        foreach (var l in All) d[l] = l == LanguageEnum.unkonwn ? "" : l + "/";
        return d;
    }

    public static void Init(LanguageEnum lang) => Language = lang;

    public static LanguageEnum Language
    {
        get => language;
        set
        {
            Log.Info("设置语言:" + value);
            var old = language;
            language = value;
            culture = ResolveCulture(value);
            onLanguageChanged?.Invoke(old, value);
        }
    }

    /// <summary>The culture display texts are formatted with: the language's, or the invariant one where the machine lacks it.</summary>
    public static CultureInfo Culture => culture ??= ResolveCulture(language);

    static CultureInfo ResolveCulture(LanguageEnum lang)
    {
        string name = CultureInfos.TryGetValue(lang, out var n) ? n : "en-US";
        try
        {
            var c = CultureInfo.GetCultureInfo(name);
            // Without culture data every name answers with an empty, invariant-like culture.
            return string.IsNullOrEmpty(c.Name) ? CultureInfo.InvariantCulture : c;
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>The server-side language code (the redeem-code request sends it).</summary>
    public static string LanguageStr => ServerCodes.TryGetValue(language, out var s) ? s : "en_US";

    public static string CurrentPath => LanguagePath.TryGetValue(language, out var p) ? p : "";

    public static string ConvertAssetPath(string path) => CurrentPath + path;

    /// <summary>
    /// A language member name ("zh", "zht", "en" ...), ignoring case and surrounding white space. Numbers
    /// and anything else (a byte-order mark included) are not names.
    /// </summary>
    public static bool TryParseName(string? text, out LanguageEnum lang)
    {
        lang = LanguageEnum.unkonwn;
        if (text is null) return false;
        string t = text.Trim();
        if (t.Length == 0) return false;
        foreach (var l in All)
        {
            if (string.Equals(l.ToString(), t, StringComparison.OrdinalIgnoreCase))
            {
                lang = l;
                return true;
            }
        }
        return false;
    }

    /// <summary>The language when the player has chosen none: "language.txt" of the build, else the device's.</summary>
    public static LanguageEnum SystemLang
    {
        get
        {
            var file = UResources.LoadDataFile(LanguageFile);
            if (file.IsOk)
            {
                // Decoded as it stands: a byte-order mark is not part of a name.
                string text = System.Text.Encoding.UTF8.GetString(file.Bytes!);
                if (TryParseName(text, out var named))
                {
                    Log.Info("language.txt: \"" + text.Trim() + "\" -> " + named);
                    return named;
                }
                Log.Error("language.txt does not name a language (\"" + Printable(text) + "\"); using the device language");
            }
            string device = (GameEngine.Current?.Device.SystemLanguage) ?? "";
            var lang = FromDeviceLanguage(device);
            Log.Info("device language " + device + " -> " + lang);
            return lang;
        }
    }

    static string Printable(string s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in s.Length > 40 ? s[..40] : s)
        {
            if (c < 0x20 || c == 0xFEFF || c > 0x7E && char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Maps a device culture name ("zh-CN", "zh-Hant-TW", "en_GB", "ja") to a language.</summary>
    public static LanguageEnum FromDeviceLanguage(string cultureName)
    {
        string n = (cultureName ?? "").Replace('_', '-').ToLowerInvariant();
        int dash = n.IndexOf('-');
        string major = dash < 0 ? n : n[..dash];
        switch (major)
        {
            case "zh":
                // Traditional script, or a region that writes it.
                if (n.Contains("hant", StringComparison.Ordinal) || n.EndsWith("-tw", StringComparison.Ordinal)
                    || n.EndsWith("-hk", StringComparison.Ordinal) || n.EndsWith("-mo", StringComparison.Ordinal))
                    return LanguageEnum.zht;
                return LanguageEnum.zh;
            case "en": return LanguageEnum.en;
            case "fr": return LanguageEnum.fr;
            case "de": return LanguageEnum.de;
            case "nl": return LanguageEnum.nl;
            case "it": return LanguageEnum.it;
            case "ja": return LanguageEnum.jp;
            case "ko": return LanguageEnum.kr;
            case "pt": return LanguageEnum.pt;
            case "ru": return LanguageEnum.ru;
            case "es": return LanguageEnum.es;
            case "th": return LanguageEnum.th;
            case "vi": return LanguageEnum.vi;
            default: return LanguageEnum.unkonwn;
        }
    }
}
