/*
 * Checks the texts the game looks up against the dictionaries the build made, by scanning source
 * text rather than running the game. BuiltKeys reads one JSON file per language and dictionary
 * name into a key set per language, and fails on a missing file or a blank text. One test pulls
 * keys out of the .cs files under src with the KeyUse pattern and looks for each in the three
 * sets; the other compares the sets with each other and with the LString constants.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;

namespace Keepfire.Tests.Framework.Localization;

/// <summary>Every key the code looks up is in all three languages' built dictionaries.</summary>
public sealed partial class KeysInCodeTests
{
    static readonly string[] Languages = { "zh", "zht", "en" };

    // A key literal handed to a lookup or to a scene text, or an LString constant.
    [GeneratedRegex(@"(?:ToLocalized|LocalizedUtil\.T|\.Localized)\(\s*""([A-Za-z][A-Za-z0-9_]*)""|\bKey\s*=\s*""([A-Za-z][A-Za-z0-9_]*)""|\bLString\.([A-Za-z][A-Za-z0-9_]*)")]
    private static partial Regex KeyUse();

    static Dictionary<string, HashSet<string>> BuiltKeys()
    {
        var keys = new Dictionary<string, HashSet<string>>();
        foreach (var lang in Languages)
        {
            var set = keys[lang] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in LocalizationStartup.Dictionaries)
            {
                string file = Path.Combine(GameHost.BuiltAssets, lang, name + ".json");
                Assert.True(File.Exists(file), "the build did not make " + file);
                var obj = JObject.Parse(File.ReadAllText(file))!;
                for (int i = 0; i < obj.Count; i++)
                {
                    set.Add(obj.KeyAt(i));
                    Assert.False(string.IsNullOrWhiteSpace(obj.ValueAt(i).AsString()), lang + "/" + name + ": " + obj.KeyAt(i) + " is empty");
                }
            }
        }
        return keys;
    }

    [Fact]
    public void Every_key_used_in_code_is_in_every_language()
    {
        var built = BuiltKeys();
        var used = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyUse().Matches(File.ReadAllText(file)))
            {
                // Each alternative of the pattern fills its own group, so one of the three holds
                // the key: ToLocalized("A") fills group 1, Key = "A" group 2, LString.A group 3.
                string key = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
                // TryAdd keeps the first file seen for a key, so a missing key is reported once
                // per language.
                used.TryAdd(key, Path.GetRelativePath(Repo.Root, file));
            }
        }
        // Guards against a pattern or folder that matches nothing, which would pass with no key
        // checked.
        Assert.NotEmpty(used);
        var missing = new List<string>();
        foreach (var (key, file) in used)
            foreach (var lang in Languages)
                if (!built[lang].Contains(key)) missing.Add(lang + ": " + key + " (" + file + ")");
        Assert.True(missing.Count == 0, "keys used in code but missing from a dictionary:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_three_languages_hold_the_same_keys_and_the_constants_name_themselves()
    {
        var built = BuiltKeys();
        Assert.Equal(built["en"].Order(), built["zh"].Order());
        Assert.Equal(built["en"].Order(), built["zht"].Order());
        foreach (var field in typeof(LString).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The scan takes a constant's name as its key, which holds only while name and value
            // are equal.
            Assert.Equal(field.Name, field.GetValue(null));
            Assert.Contains(field.Name, built["en"]);
        }
    }
}
