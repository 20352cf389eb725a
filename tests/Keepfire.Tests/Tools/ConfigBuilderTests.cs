/*
 * Runs the built configuration tool as a separate dotnet process and judges it by exit code,
 * printed text and the file it leaves. Each test writes a source and a key file into a temporary
 * folder, then Run hands the tool those two paths and the output path. xUnit creates the class
 * anew for each case, so the constructor and Dispose give every case its own folder.
 */
using System.Diagnostics;
using Keepfire.Framework;

namespace Keepfire.Tests.Tools;

/// <summary>The configuration tool, run as the build runs it.</summary>
public sealed class ConfigBuilderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "keepfire-config-" + Guid.NewGuid().ToString("N"));

    public ConfigBuilderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    string Source => Path.Combine(dir, "ClientConfig.json");
    string KeyFile => Path.Combine(dir, "DESKey.json");
    string Output => Path.Combine(dir, "out", "ClientConfig.txt");

    (int Code, string Output) Run()
    {
        string tool = Repo.Output("tools/Keepfire.ConfigBuilder", "Keepfire.ConfigBuilder.dll");
        if (!File.Exists(tool)) Assert.Skip("the configuration tool is not built at " + tool);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { tool, Source, KeyFile, Output }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are joined, so a message is found whichever one the tool prints to.
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    [Fact]
    public void The_source_is_enciphered_compactly_and_an_unchanged_source_leaves_the_asset_alone()
    {
        File.WriteAllText(Source, "{\n  \"Version\": \"1.2.3\",\n  \"VersionCode\": 7,\n  \"VortaAppID\": \"合并\"\n}\n");
        File.WriteAllText(KeyFile, "{\"key\":\"abcdefgh\",\"iv\":\"12345678\"}");
        var (code, output) = Run();
        Assert.True(code == 0, output);
        string asset = File.ReadAllText(Output);
        Assert.Equal("{\"Version\":\"1.2.3\",\"VersionCode\":7,\"VortaAppID\":\"\\u5408\\u5E76\"}", DESUtil.Decrypt(asset, "abcdefgh", "12345678"));

        // Backdating the asset makes the second run's effect visible: the text must stay identical
        // while the write time moves on from 2020.
        File.SetLastWriteTimeUtc(Output, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0, Run().Code);
        Assert.Equal(asset, File.ReadAllText(Output));
        Assert.True(File.GetLastWriteTimeUtc(Output).Year > 2020, "the asset must look newer than its inputs");
    }

    /// <summary>
    /// The faults in turn: valid JSON that is an array, JSON cut off after a colon, a key file
    /// without "iv", and a key of 5 bytes where 8 are needed.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "{\"key\":\"abcdefgh\",\"iv\":\"12345678\"}", "holds no JSON object")]
    [InlineData("{\"Version\":", "{\"key\":\"abcdefgh\",\"iv\":\"12345678\"}", "is not valid JSON")]
    [InlineData("{}", "{\"key\":\"abcdefgh\"}", "needs \"key\" and \"iv\"")]
    [InlineData("{}", "{\"key\":\"short\",\"iv\":\"12345678\"}", "8 bytes")]
    public void A_faulty_source_or_key_file_stops_the_build(string source, string keys, string message)
    {
        File.WriteAllText(Source, source);
        File.WriteAllText(KeyFile, keys);
        var (code, output) = Run();
        Assert.Equal(1, code);
        Assert.Contains(message, output);
        // A failed run must leave no output at all, not even a partial one.
        Assert.False(File.Exists(Output));
    }
}
