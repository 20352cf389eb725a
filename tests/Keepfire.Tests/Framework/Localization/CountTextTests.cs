/*
 * Tests how a localized text picks its singular form for a count of one, and how a language chosen
 * by the player is applied and stored. The case table goes through the lookup calls, another test
 * reads the built dictionaries from disk to check that singular entries pair with plain ones, and
 * the last follows a language switch into memory, preferences and file. Tests that run the
 * localization startup create a LocalizationFixture first and keep it until they end.
 */
using Keepfire.Core;
using Keepfire.Framework.Json;
using Keepfire.Framework.Localization;
using L = Keepfire.Framework.Localization.Localization;

namespace Keepfire.Tests.Framework.Localization;

public sealed class CountTextTests
{
    // (language, key, count given apart or null, arguments, shown)
    public static TheoryData<string, string, double?, object[], string> Cases => new()
    {
        // The count is the first argument: any kind of number equal to 1 takes the singular.
        { "en", LString.UI_DAILYSIGNDIALOG_SIGNCLICK, null, new object[] { 1 }, "You got 1 diamond" },
        { "en", LString.UI_DAILYSIGNDIALOG_SIGNCLICK, null, new object[] { 2 }, "You got 2 diamonds" },
        { "en", LString.UI_DAILYSIGNDIALOG_SIGNCLICK, null, new object[] { 0 }, "You got 0 diamonds" },
        { "en", LString.UI_DAILYSIGNDIALOG_SIGNCLICK, null, new object[] { 1L }, "You got 1 diamond" },
        { "en", "UI_LUCKYTURNITEM_GETREWARD", null, new object[] { 1.0 }, "Double speed for 1 second" },
        // A figure already formatted says nothing of its count: the count is given apart.
        { "en", "UI_LUCKYTURNITEM_GETREWARD_1", null, new object[] { "1" }, "You got 1 coins" },
        { "en", "UI_LUCKYTURNITEM_GETREWARD_1", 1, new object[] { "1" }, "You got 1 coin" },
        { "en", "UI_LUCKYTURNITEM_GETREWARD_1", 1000, new object[] { "1K" }, "You got 1K coins" },
        { "en", LString.UI_SELLCANNONDIALOG_SOLD, 1, new object[] { "1" }, "Sold for 1 coin" },
        { "en", LString.UI_SELLCANNONDIALOG_SOLD, 0.5, new object[] { "0.5" }, "Sold for 0.5 coins" },
        { "en", LString.UI_BANK_BREACH, 1, new object[] { "1" }, "Breakthrough! +1 coin to the bank" },
        // A text without a singular form keeps its one text.
        { "en", LString.UI_ADSDIAMONDDIALOG_TIMES, null, new object[] { 1, 2 }, "Free today: 1/2" },
        { "zh", LString.UI_DAILYSIGNDIALOG_SIGNCLICK, null, new object[] { 1 }, "获得 1 钻石" },
        { "zht", LString.UI_SELLCANNONDIALOG_SOLD, 1, new object[] { "1" }, "已賣出，獲得 1 金幣" },
    };

    /// <summary>
    /// A row without a count goes through T, which takes the count from the first argument if that
    /// is a number. The text "1" is not, so it gives "1 coins" until TCount is told 1 separately.
    /// 0.5 is not one either and takes the plural.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_count_of_one_takes_the_singular_form_where_the_text_has_one(string lang, string key, double? count, object[] args, string shown)
    {
        using var f = new LocalizationFixture();
        LocalizationStartup.Run(lang);
        string text = count is { } c ? LocalizedUtil.TCount(key, c, args) : LocalizedUtil.T(key, args);
        Assert.Equal(shown, text);
    }

    [Fact]
    public void Every_singular_form_belongs_to_a_text_and_takes_its_placeholders()
    {
        foreach (var lang in new[] { "zh", "zht", "en" })
        {
            // Joins the dictionaries of one language, so a singular form may live in a different
            // dictionary from its plain text. The file lookups are per language, so this starts
            // empty for each.
            var all = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var name in LocalizationStartup.Dictionaries)
            {
                var obj = JObject.Parse(File.ReadAllText(Path.Combine(GameHost.BuiltAssets, lang, name + ".json")))!;
                for (int i = 0; i < obj.Count; i++) all[obj.KeyAt(i)] = obj.ValueAt(i).AsString();
            }
            int singulars = 0;
            foreach (var (key, text) in all)
            {
                if (!key.EndsWith(LocalizedDict.SingularSuffix, StringComparison.Ordinal)) continue;
                singulars++;
                string plain = key[..^LocalizedDict.SingularSuffix.Length];
                Assert.True(all.TryGetValue(plain, out var plural), lang + ": " + key + " is the singular of no text");
                // Both forms are filled from the same arguments, so they must call for the same
                // number of them.
                Assert.Equal(LocalizedDict.PlaceholderCount(plural!), LocalizedDict.PlaceholderCount(text));
            }
            // Without this the loop would pass having checked nothing, for instance after a change
            // of suffix. It also demands at least one singular entry in each of the three
            // languages.
            Assert.True(singulars > 0);
        }
    }

    [Fact]
    public void A_language_chosen_by_the_player_applies_at_once_and_is_what_the_next_start_takes()
    {
        using var f = new LocalizationFixture("en-US");
        Assert.Equal(LanguageEnum.en, LocalizationStartup.Run(null));
        // Switching to the language already in use reports false and stores no preference, so the
        // system language still decides at the next start.
        Assert.False(LocalizationStartup.Switch(LanguageEnum.en));
        Assert.False(SecurePrefs.HasKey(LocalizationStartup.LangPref));

        Assert.True(LocalizationStartup.Switch(LanguageEnum.zht));
        Assert.Equal(LanguageEnum.zht, L.Language);
        Assert.Equal("設定", LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE));
        // The switch must load the same dictionaries again in the same order. The duplicate-key
        // message must stay absent, so the texts of the old language have to be gone before the
        // new ones are loaded.
        Assert.Equal(LocalizationStartup.Dictionaries, LocalizedDict.Ins.Loaded);
        Assert.False(f.Logged("发现重复的key"));
        // Stored at once, in the file: a crash now still starts in the chosen language.
        Assert.Equal("zht", SecurePrefs.GetString(LocalizationStartup.LangPref));
        Assert.Contains(SecurePrefs.StoredKey(LocalizationStartup.LangPref), File.ReadAllText(Path.Combine(f.Folder, "data", "prefs.json")));
        // The system language is still en-US here, so zht can only come from the stored choice,
        // which takes precedence.
        Assert.Equal(LanguageEnum.zht, LocalizationStartup.Choose(null));

        // A language the game does not ship changes nothing.
        Assert.False(LocalizationStartup.Switch(LanguageEnum.jp));
        Assert.Equal(LanguageEnum.zht, L.Language);
        Assert.Equal("zht", SecurePrefs.GetString(LocalizationStartup.LangPref));
    }
}
