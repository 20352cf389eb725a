/*
 * Tests the localized dictionary from its JSON files to the text on screen: loading by language
 * with fallbacks, lookup, formatting and the components that use it. Tests with their own texts
 * write them through Dict while the fixture prepares its assets, then call Init to set the
 * language and Load to read them by name, in that order. Unusable input should still show
 * something and leave a log entry, so those tests check both. Loaded texts sit in the shared
 * LocalizedDict.Ins, so tests that load or look up texts open a fixture first.
 */
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using L = Keepfire.Framework.Localization.Localization;

namespace Keepfire.Tests.Framework.Localization;

public sealed class DictionaryTests
{
    /// <summary>
    /// An empty language writes to the root of the assets folder, where a dictionary belongs to no
    /// language. The JSON is written as given.
    /// </summary>
    static void Dict(string assets, string lang, string name, string json)
    {
        string dir = lang.Length == 0 ? assets : Path.Combine(assets, lang);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
    }

    [Fact]
    public void A_line_break_placeholder_becomes_a_line_break_that_draws_no_box()
    {
        using var f = new LocalizationFixture(prepareAssets: a => Dict(a, "en", "T", "{\"K\":\"A$$$B\",\"F\":\"Hi {0}$$$bye\"}"));
        L.Init(LanguageEnum.en);
        LocalizedDict.Ins.Load("T");
        Assert.Equal("A\r\nB", LocalizedUtil.ToLocalized("K"));
        Assert.Equal("Hi Ann\r\nbye", LocalizedUtil.T("F", "Ann"));
        // The reverse direction: a carriage return with its line feed counts as one break and
        // gives one marker, not two.
        Assert.Equal("a$$$b$$$c$$$d", LocalizedUtil.ReplaceNewLine("a\r\nb\rc\nd"));

        // Laid out on screen: two lines, neither holding a carriage return.
        var canvas = Canvas.Create("C");
        var text = RectTransform.Create("T", canvas.Node).Node.AddComponent(new UIText { Text = LocalizedUtil.T("K"), FontSize = 40 });
        // Wide enough that one letter never wraps, so the two lines can only come from the line
        // break.
        text.Rect.SetSize(600, 200);
        f.Host.Step();
        var lines = text.Layout.Lines;
        Assert.Equal(new[] { "A", "B" }, new[] { lines[0].Text, lines[1].Text });
        Assert.DoesNotContain(lines, l => l.Text.Contains('\r'));
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_is_logged_once()
    {
        using var f = new LocalizationFixture();
        L.Init(LanguageEnum.en);
        for (int i = 0; i < 5; i++) Assert.Equal("NO_SUCH_KEY", LocalizedUtil.ToLocalized("NO_SUCH_KEY"));
        Assert.Equal("NO_SUCH_KEY", LocalizedUtil.T("NO_SUCH_KEY", 1, 2));
        // Six lookups of the missing key, five plain and one with arguments, may leave only one
        // entry.
        Assert.Equal(1, f.CountLogged("没有找到相应的本地化字符串:NO_SUCH_KEY"));
        LocalizedDict.Ins.Dict["EMPTY"] = "";
        Assert.Equal("EMPTY", LocalizedUtil.T("EMPTY"));
    }

    /// <summary>
    /// The first four rows are texts string.Format would throw on: too few arguments, an open
    /// brace, a name for an index, a stray closing brace. They come back untouched. In the sixth
    /// row {0,3} pads 7 to three places and {0:000} gives 007.
    /// </summary>
    [Theory]
    [InlineData("{0} and {1}", new object[] { 1 }, "{0} and {1}", true)]
    [InlineData("{0} {", new object[] { 1 }, "{0} {", true)]
    [InlineData("{x}", new object[] { 1 }, "{x}", true)]
    [InlineData("}{0}", new object[] { 1 }, "}{0}", true)]
    [InlineData("{0} of {1}", new object[] { 2, 5 }, "2 of 5", false)]
    [InlineData("{{literal}} {0,3}|{0:000}", new object[] { 7 }, "{literal}   7|007", false)]
    [InlineData("no placeholder", new object[] { 7 }, "no placeholder", false)]
    public void A_format_text_that_does_not_fit_its_arguments_shows_unformatted_and_is_logged_once(string text, object[] args, string shown, bool logged)
    {
        using var f = new LocalizationFixture();
        L.Init(LanguageEnum.unkonwn);
        // The text goes straight into the dictionary, so no asset file is needed.
        LocalizedDict.Ins.Dict["F"] = text;
        Assert.Equal(shown, LocalizedUtil.T("F", args));
        // The repeat must show the same text without logging again.
        Assert.Equal(shown, LocalizedUtil.T("F", args));
        Assert.Equal(logged ? 1 : 0, f.CountLogged("本地化字符串格式不符:F"));
    }

    [Fact]
    public void A_later_dictionary_replaces_a_duplicate_key_and_logs_it()
    {
        using var f = new LocalizationFixture(prepareAssets: a =>
        {
            Dict(a, "zh", "ScriptText", "{\"SAME\":\"script\",\"ONLY\":\"s\"}");
            Dict(a, "zh", "UIPanelText", "{\"SAME\":\"panel\"}");
        });
        L.Init(LanguageEnum.zh);
        // The order of loading decides: the later "panel" wins for SAME, while ONLY survives
        // because Load adds to what is there instead of replacing it.
        LocalizedDict.Ins.Load("ScriptText");
        LocalizedDict.Ins.Load("UIPanelText");
        Assert.Equal("panel", LocalizedUtil.T("SAME"));
        Assert.Equal("s", LocalizedUtil.T("ONLY"));
        Assert.True(f.Logged("发现重复的keySAME,将替换该key对应的值"));
    }

    [Fact]
    public void A_dictionary_only_in_english_is_loaded_for_chinese_and_a_missing_one_is_logged()
    {
        using var f = new LocalizationFixture(prepareAssets: a =>
        {
            Dict(a, "en", "OnlyEnglish", "{\"K\":\"english\"}");
            Dict(a, "", "NoPrefix", "{\"P\":\"plain\"}");
        });
        // None of the three names exists under zh. The first is found under en, the second in the
        // folder without a language, and the third in neither, which logs an error and does not
        // throw.
        L.Init(LanguageEnum.zh);
        LocalizedDict.Ins.Load("OnlyEnglish");
        LocalizedDict.Ins.Load("NoPrefix");
        LocalizedDict.Ins.Load("Nowhere");
        Assert.Equal("english", LocalizedUtil.T("K"));
        Assert.Equal("plain", LocalizedUtil.T("P"));
        Assert.True(f.Logged("没有找到当前语言对应的资源Nowhere"));
    }

    [Fact]
    public void Scene_texts_take_their_key_and_language_switches_show_their_targets()
    {
        using var f = new LocalizationFixture();
        LocalizationStartup.Run("zht");
        var canvas = Canvas.Create("C");
        var a = RectTransform.Create("A", canvas.Node).Node;
        a.AddComponent(new UIText());
        // The helper writes into the UIText on its own node, so that component has to be added
        // first. The text is checked without a frame in between.
        a.AddComponent(new TextLocalizedHelper { Key = LString.UI_SETTINGDIALOG_AUDIO });
        Assert.Equal("聲音", a.GetComponent<UIText>()!.Text);
        var bare = RectTransform.Create("Bare", canvas.Node).Node;
        // This node has no UIText, so the helper can only log that.
        bare.AddComponent(new TextLocalizedHelper { Key = LString.UI_SETTINGDIALOG_AUDIO });
        Assert.True(f.Logged("没有找到Text组件"));

        var onlyZh = RectTransform.Create("OnlyZh", canvas.Node).Node;
        // The language is zht, which does not match zh, so a component that shows for zh hides its
        // own node.
        onlyZh.AddComponent(new ShowByLang { langs = { LanguageEnum.zh }, show = true });
        var notZh = RectTransform.Create("NotZh", canvas.Node).Node;
        var target = RectTransform.Create("Target", canvas.Node).Node;
        // With show false the rule is inverted, so zht shows the target. Once Targets are given
        // they are what is switched, and the component's own node stays active.
        notZh.AddComponent(new ShowByLang { langs = { LanguageEnum.zh }, show = false, Targets = { target } });
        Assert.False(onlyZh.ActiveSelf);
        Assert.True(target.ActiveSelf);
        Assert.True(notZh.ActiveSelf);
    }

    [Fact]
    public void Chinese_and_latin_letters_are_told_apart()
    {
        Assert.True(LocalizedUtil.ContainChinese("abc中"));
        // The Chinese full stop is punctuation and does not count as a Chinese character.
        Assert.False(LocalizedUtil.ContainChinese("abc。"));
        Assert.True(LocalizedUtil.ContainChineseOrEnglish("1x2"));
        Assert.False(LocalizedUtil.ContainChineseOrEnglish("123 !"));
        // The result is the highest index plus one, that is, how many arguments the text needs:
        // index 2 asks for three although only two placeholders appear.
        Assert.Equal(3, LocalizedDict.PlaceholderCount("{2}{0}"));
    }

}
