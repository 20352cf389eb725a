using System.Globalization;
using System.Text;
using Keepfire.Core;
using Keepfire.Framework.Localization;
using L = Keepfire.Framework.Localization.Localization;

namespace Keepfire.Tests.Framework.Localization;

public sealed class LaunchTests
{
    // (language.txt bytes or null for none, device language, "lang" preference, --lang, expected)
    public static TheoryData<string?, string, string?, string?, LanguageEnum> Cases => new()
    {
        { null, "zh-CN", null, null, LanguageEnum.zh },
        { null, "zh-Hant-TW", null, null, LanguageEnum.zht },
        { null, "zh_HK", null, null, LanguageEnum.zht },
        { null, "en-GB", null, null, LanguageEnum.en },
        // Japanese maps to jp, which the game does not ship: English.
        { null, "ja-JP", null, null, LanguageEnum.en },
        { null, "cs-CZ", null, null, LanguageEnum.en },
        { "zht", "en-US", null, null, LanguageEnum.zht },
        { "  zh\r\n", "en-US", null, null, LanguageEnum.zh },
        { "fr", "zh-CN", null, null, LanguageEnum.en },
        // Not a language name: a number, a byte-order mark before the name, rubbish. The device decides.
        { "1000", "zh-TW", null, null, LanguageEnum.zht },
        { "\uFEFFen", "zh-CN", null, null, LanguageEnum.zh },
        { "chinese", "zh-CN", null, null, LanguageEnum.zh },
        // The preference, when set, comes first; the command line before everything.
        { "en", "en-US", "ZHT", null, LanguageEnum.zht },
        { "en", "en-US", "ZHT", "zh", LanguageEnum.zh },
        { null, "zh-CN", null, "en", LanguageEnum.en },
        { null, "zh-CN", null, "kr", LanguageEnum.zh },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_language_comes_from_the_command_line_the_preference_the_build_file_or_the_device(
        string? languageTxt, string device, string? pref, string? forced, LanguageEnum expected)
    {
        using var f = new LocalizationFixture(device, assets =>
        {
            if (languageTxt is not null) File.WriteAllBytes(Path.Combine(assets, "language.txt"), Encoding.UTF8.GetBytes(languageTxt));
        });
        if (pref is not null) SecurePrefs.SetString(LocalizationStartup.LangPref, pref);
        var lang = LocalizationStartup.Run(forced);
        Assert.Equal(expected, lang);
        Assert.Equal(expected, L.Language);
        Assert.True(f.Logged("设置语言:" + expected));
        if (languageTxt is "1000" or "\uFEFFen" or "chinese") Assert.True(f.Logged("language.txt does not name a language"));
        // The run never stores the language it chose.
        if (pref is null) Assert.False(SecurePrefs.HasKey(LocalizationStartup.LangPref));
    }

    [Fact]
    public void The_dictionaries_load_in_order_and_stay_for_the_whole_run()
    {
        using var f = new LocalizationFixture("zh-CN");
        LocalizationStartup.Run(null);
        Assert.Equal(LocalizationStartup.Dictionaries, LocalizedDict.Ins.Loaded);
        Assert.Equal("设置", LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE));
        // The start screen goes with the first scene load; the texts do not.
        f.Engine.Scenes.Register("Main", _ => { });
        f.Engine.Scenes.LoadAsync("Main");
        f.Host.StepFrames(3);
        Assert.Equal("设置", LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE));
        // A second launch (a restart) reloads without logging every key as a duplicate.
        LocalizationStartup.Run("zht");
        Assert.Equal("設定", LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE));
        Assert.False(f.Logged("发现重复的key"));
    }

    [Fact]
    public void Display_formatting_uses_the_language_culture_and_never_changes_the_process_culture()
    {
        using var f = new LocalizationFixture();
        var before = CultureInfo.CurrentCulture;
        L.Init(LanguageEnum.zht);
        Assert.Same(before, CultureInfo.CurrentCulture);
        string name = L.Culture.Name;
        Assert.True(name == "zh-TW" || name.Length == 0, name);
        L.Init(LanguageEnum.unkonwn);
        Assert.Contains(L.Culture.Name, new[] { "en-US", "" });
        Assert.Equal("en_US", L.LanguageStr);
        L.Init(LanguageEnum.zh);
        Assert.Equal(("zh_CN", "zh/", "zh/ScriptText"), (L.LanguageStr, L.CurrentPath, L.ConvertAssetPath("ScriptText")));
        // Format texts follow the display culture: a comma-decimal language shows a comma.
        LocalizedDict.Ins.Dict["X"] = "{0:0.0}";
        L.Init(LanguageEnum.de);
        string shown = LocalizedUtil.T("X", 1.5);
        Assert.True(shown == "1,5" || L.Culture == CultureInfo.InvariantCulture && shown == "1.5", shown);
    }

    [Fact]
    public void A_listener_hears_the_change_of_language()
    {
        using var f = new LocalizationFixture();
        var heard = new List<(LanguageEnum, LanguageEnum)>();
        L.Init(LanguageEnum.en);
        L.OnLanguageChanged = (a, b) => heard.Add((a, b));
        try
        {
            L.Init(LanguageEnum.zh);
            Assert.Equal(new[] { (LanguageEnum.en, LanguageEnum.zh) }, heard);
        }
        finally { L.OnLanguageChanged = null; }
    }
}
