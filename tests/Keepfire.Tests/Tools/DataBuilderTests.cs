/*
 * Runs the built tables tool as a separate dotnet process over a temporary folder of CSV files and
 * reads back the single Data.json it writes. Table puts one CSV into the folder, and Run passes
 * the folder and the output path and returns the exit code with the printed text. The tests cover
 * how typed columns become JSON cells, which faults stop the tool, and that the Misc table must be
 * there.
 */
using System.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Tools;

/// <summary>The tables tool, run as the build runs it.</summary>
public sealed class DataBuilderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "keepfire-tables-" + Guid.NewGuid().ToString("N"));

    public DataBuilderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    (int Code, string Output) Run()
    {
        string tool = Repo.Output("tools/Keepfire.DataBuilder", "Keepfire.DataBuilder.dll");
        if (!File.Exists(tool)) Assert.Skip("the tables tool is not built at " + tool);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(tool);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(Path.Combine(dir, "out", "Data.json"));
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    void Table(string name, string csv) => File.WriteAllText(Path.Combine(dir, name + ".csv"), csv);

    [Fact]
    public void Tables_become_typed_cells_with_misc_first()
    {
        // Quoted cells follow CSV rules: the comma in "1,5" does not split the cell, and a doubled
        // quote stands for one quote.
        Table("Misc", "Key:string,Value:string\nA,\"1,5\"\nB,\"say \"\"hi\"\"\"\n");
        // Covers several edge cases at once: a column without a type (Note), a blank line between
        // rows, a line break inside quotes, and a JSON cell given once quoted and once bare.
        Table("Bank", "Level:int,Cap:double,Rate:float,On:bool,Note,Extra:json\n1,1e20,0.5,true,plain,\"[1,2]\"\n\n2,2500.25,1,false,\"two\nlines\",{\"a\":1}\n");
        var (code, output) = Run();
        Assert.True(code == 0, output);
        var data = JObject.Parse(File.ReadAllText(Path.Combine(dir, "out", "Data.json")))!;
        // Bank comes before Misc in the alphabet, so this order shows that Misc is deliberately
        // put first.
        Assert.Equal(new[] { "Misc", "Bank" }, data.Keys);
        Assert.Equal("[[\"A\",\"1,5\"],[\"B\",\"say \\\"hi\\\"\"]]", data["Misc"]["Values"].ToString());
        Assert.Equal("[\"Level\",\"Cap\",\"Rate\",\"On\",\"Note\",\"Extra\"]", data["Bank"]["Columes"].ToString());
        // Index 1 is the row of level 2, because the blank line before it yields no row.
        var row = data["Bank"]["Values"][1];
        Assert.IsType<JInt>(row[0]);
        Assert.Equal(2500.25, row[1].AsDouble());
        Assert.Equal(1f, row[2].AsFloat());
        Assert.False(row[3].AsBool());
        Assert.Equal("two\nlines", row[4].AsString());
        Assert.Equal(1, row[5]["a"].AsInt());
        // 1e20 is beyond the range of a 64-bit integer, so the cell has to survive as a double.
        Assert.Equal(1e20, data["Bank"]["Values"][0][1].AsDouble());
    }

    /// <summary>
    /// The faults in turn: a repeated key, a column type the tool does not know, a cell that does
    /// not fit its type, and a row shorter than its header.
    /// </summary>
    [Theory]
    [InlineData("Key:string,Value:string\nA,1\nA,2\n", "the key A is already in the table")]
    [InlineData("Key:string,Value:number\nA,1\n", "unknown type number")]
    [InlineData("Key:string,Value:int\nA,x\n", "\"x\" is no int")]
    [InlineData("Key:string,Value:string\nA\n", "the row has 1 cells")]
    public void Faulty_tables_stop_the_build_with_the_file_and_line(string misc, string message)
    {
        Table("Misc", misc);
        var (code, output) = Run();
        Assert.NotEqual(0, code);
        Assert.Contains(message, output);
        Assert.Contains("Misc.csv", output);
    }

    [Fact]
    public void Without_a_misc_table_there_is_no_data()
    {
        // The Bank table is valid by itself, which leaves the absent Misc table as the reason for
        // the failure.
        Table("Bank", "Level:int\n1\n");
        var (code, output) = Run();
        Assert.NotEqual(0, code);
        Assert.Contains("Misc.csv is missing", output);
    }
}
