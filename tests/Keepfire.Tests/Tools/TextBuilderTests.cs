/*
 * Runs the built dictionary tool as a separate dotnet process on one Texts.csv and checks the JSON
 * files it writes per language and dictionary. Run writes the given CSV into the test's temporary
 * folder, passes that file and an output folder to the tool, and returns the exit code with the
 * printed text. One test reads the resulting dictionaries back; the other feeds one faulty table
 * per case and looks for the message.
 */
using System.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Tools;

/// <summary>The dictionary tool, run as the build runs it.</summary>
public sealed class TextBuilderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "keepfire-texts-" + Guid.NewGuid().ToString("N"));

    public TextBuilderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    (int Code, string Output) Run(string csv)
    {
        File.WriteAllText(Path.Combine(dir, "Texts.csv"), csv);
        string tool = Repo.Output("tools/Keepfire.TextBuilder", "Keepfire.TextBuilder.dll");
        if (!File.Exists(tool)) Assert.Skip("the text tool is not built at " + tool);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(tool);
        psi.ArgumentList.Add(Path.Combine(dir, "Texts.csv"));
        psi.ArgumentList.Add(Path.Combine(dir, "out"));
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    const string Header = "Dict,Key,zh,zht,en\n";

    [Fact]
    public void One_table_becomes_nine_dictionaries_in_table_order()
    {
        // The English cell is quoted because it holds a comma. The $$$ row shows that the line
        // break mark is accepted in all three languages.
        var (code, output) = Run(Header
            + "ScriptText,B_KEY,获得 {0} 钻石,獲得 {0} 鑽石,\"You got {0} diamonds, well done\"\n"
            + "ScriptText,A_KEY,一$$$二,一$$$二,one$$$two\n"
            + "UIPanelText,UI_X,设置,設定,Settings\n");
        Assert.True(code == 0, output);
        // Three languages times three dictionaries make the nine files. No row names ZunoText, yet
        // its files must exist too, with an empty object inside.
        foreach (var lang in new[] { "zh", "zht", "en" })
            foreach (var name in new[] { "ZunoText", "ScriptText", "UIPanelText" })
                Assert.True(File.Exists(Path.Combine(dir, "out", lang, name + ".json")), lang + "/" + name);
        var en = JObject.Parse(File.ReadAllText(Path.Combine(dir, "out", "en", "ScriptText.json")))!;
        // B_KEY stands before A_KEY in the table, so sorted keys would fail here.
        Assert.Equal(new[] { "B_KEY", "A_KEY" }, en.Keys);
        Assert.Equal("You got {0} diamonds, well done", en["B_KEY"].AsString());
        var zht = JObject.Parse(File.ReadAllText(Path.Combine(dir, "out", "zht", "UIPanelText.json")))!;
        Assert.Equal("設定", zht["UI_X"].AsString());
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, "out", "zh", "ZunoText.json")));
    }

    /// <summary>
    /// Placeholders are compared with the zh text, so {1} against {0} fails, and so does {0}
    /// against none. A key may appear once in the whole table, even across dictionaries. The row
    /// "ScriptText,K,a,b" has 4 cells where the header has 5, while a trailing comma gives a fifth
    /// cell that is empty.
    /// </summary>
    [Theory]
    [InlineData("ScriptText,K,甲,乙,\n", "K has no en text")]
    [InlineData("ScriptText,K,{0} 个,{0} 個,{1} items\n", "the en text takes placeholders {1} but zh takes {0}")]
    [InlineData("ScriptText,K,个,個,{0} items\n", "takes placeholders {0} but zh takes none")]
    [InlineData("ScriptText,K,a,b,c\nUIPanelText,K,a,b,c\n", "the key K is already on line 2")]
    [InlineData("Texts,K,a,b,c\n", "unknown dictionary \"Texts\"")]
    [InlineData("ScriptText,bad key,a,b,c\n", "\"bad key\" is no key")]
    [InlineData("ScriptText,K,a,b\n", "the row has 4 cells")]
    [InlineData("ScriptText,K,\"a\nb\",b,c\n", "write a line break as $$$")]
    [InlineData("ScriptText,K,{0,b,c\n", "unmatched { or }")]
    public void A_faulty_table_stops_the_build_with_the_line_and_the_fault(string rows, string message)
    {
        var (code, output) = Run(Header + rows);
        Assert.Equal(1, code);
        Assert.Contains(message, output);
        // The colon after the file name is where the position of the fault follows.
        Assert.Contains("Texts.csv:", output);
    }
}
