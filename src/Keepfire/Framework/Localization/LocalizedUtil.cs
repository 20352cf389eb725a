namespace Keepfire.Framework.Localization;

/// <summary>Text lookups by key in the current language, and the line-break placeholder of the dictionaries.</summary>
public static class LocalizedUtil
{
    public const string NEWLINE_PLACEHOLDER = "$$$";

    public static string ToLocalized(string key) => LocalizedDict.Ins.Localized(key);
    public static string ToLocalized(string key, params object?[] args) => LocalizedDict.Ins.Localized(key, args);
    public static string T(string key) => LocalizedDict.Ins.Localized(key);
    public static string T(string key, params object?[] args) => LocalizedDict.Ins.Localized(key, args);

    /// <summary>A text that counts something, in the singular form when <paramref name="count"/> is 1 (its arguments may hold the figure formatted).</summary>
    public static string TCount(string key, double count, params object?[] args) => LocalizedDict.Ins.LocalizedCount(key, count, args);

    /// <summary>Line breaks to the placeholder: "\r\n", then a lone "\r", then a lone "\n".</summary>
    public static string ReplaceNewLine(string text) =>
        text.Replace("\r\n", NEWLINE_PLACEHOLDER, StringComparison.Ordinal)
            .Replace("\r", NEWLINE_PLACEHOLDER, StringComparison.Ordinal)
            .Replace("\n", NEWLINE_PLACEHOLDER, StringComparison.Ordinal);

    /// <summary>The placeholder back to "\r\n" (the text layout breaks there and draws no carriage return).</summary>
    public static string RecoverNewLine(string text) =>
        text.Contains(NEWLINE_PLACEHOLDER, StringComparison.Ordinal) ? text.Replace(NEWLINE_PLACEHOLDER, "\r\n", StringComparison.Ordinal) : text;

    public static bool ContainChinese(string text)
    {
        foreach (char c in text) if (c >= '\u4E00' && c <= '\u9FA5') return true;
        return false;
    }

    public static bool ContainChineseOrEnglish(string text)
    {
        foreach (char c in text)
            if (c >= '\u4E00' && c <= '\u9FA5' || c >= 'a' && c <= 'z' || c >= 'A' && c <= 'Z') return true;
        return false;
    }
}
