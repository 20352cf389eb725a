using Keepfire.Engine.Resources;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>A loose word filter over the "WordFilter" word list (one word per line).</summary>
public sealed class WordFilterModule : BaseModule
{
    public const string txtName = "WordFilter";

    string[] filterWords = Array.Empty<string>();

    public IReadOnlyList<string> FilterWords => filterWords;

    public void Init(JsonLiteDB db, JObject json, Action cb) => cb?.Invoke();

    public void Ready() => UResources.LoadAsync<TextAsset>(txtName, asset =>
    {
        // One word per line; a list saved with either line ending reads the same.
        if (asset is not null) filterWords = asset.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
    });

    public void Destroy() { }

    public ModuleSlot Slot => ModuleSlot.WordFilter;
    public string? ToJsonKey() => null;
    public JObject? ToJsonValue() => null;

    /// <summary>
    /// Finds listed words whose characters appear in order in <paramref name="content"/> with at most
    /// <paramref name="filter_deep"/> other characters between two of them (case-insensitive), and, unless
    /// <paramref name="check_only"/>, replaces each match from its first to its last character by
    /// <paramref name="replace_str"/>. Returns whether anything was found.
    /// </summary>
    public bool Filter(string content, ref string result_str, int filter_deep, bool check_only, bool bTrim, string replace_str)
    {
        string text = bTrim ? content.Trim() : content;
        bool found = false;
        replace_str ??= "";
        foreach (string listed in filterWords)
        {
            string word = replace_str.Length > 0 ? listed.Replace(replace_str, "", StringComparison.Ordinal) : listed;
            if (word.Length == 0) continue;
            // Each replacement shortens the text or changes it; the bound only guards odd replacement texts.
            for (int guard = 0; guard <= content.Length + 1; guard++)
            {
                if (!Match(text, word, filter_deep, out int first, out int last)) break;
                if (check_only)
                {
                    result_str = text;
                    return true;
                }
                text = string.Concat(text.AsSpan(0, first), replace_str, text.AsSpan(last + 1));
                found = true;
            }
        }
        result_str = text;
        return found;
    }

    static bool Match(string text, string word, int deep, out int first, out int last)
    {
        first = last = -1;
        for (int start = 0; start < text.Length;)
        {
            int f = IndexOf(text, word[0], start);
            if (f < 0) return false;
            int prev = f;
            bool ok = true;
            for (int k = 1; k < word.Length; k++)
            {
                int next = IndexOf(text, word[k], prev + 1);
                if (next < 0) return false;
                if (next - prev - 1 > deep) { ok = false; break; }
                prev = next;
            }
            if (ok)
            {
                first = f;
                last = prev;
                return true;
            }
            start = f + 1;
        }
        return false;
    }

    static int IndexOf(string text, char c, int start)
    {
        if (start >= text.Length) return -1;
        ReadOnlySpan<char> one = stackalloc char[] { c };
        int i = text.AsSpan(start).IndexOf(one, StringComparison.OrdinalIgnoreCase);
        return i < 0 ? -1 : start + i;
    }
}
