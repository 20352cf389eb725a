/*
 * Tests a key-value store that keeps its entries in a JSON file: round trips, recovery from
 * damage, and survival of a killed writer. A test puts a file or a folder on disk, constructs
 * Preferences over that path, which loads it at once, and then checks the keys, the logger's
 * entries and what lies in the folder. A further Preferences on the same path shows what really
 * reached the disk, since it shares no memory with the first.
 */
using System.Text;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Storage;

namespace Keepfire.Engine.Tests.Storage;

public sealed class PreferencesTests
{
    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "keepfire-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void Typed_values_round_trip_through_the_file()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        var log = new Logger { WriteToConsole = false };
        var p = new Preferences(file, log);
        p.SetInt("IsAudioOn", 1);
        p.SetFloat("volume", 0.1f);
        p.SetString("name", "玩家 \"one\"");
        Assert.True(p.Save());
        // A second store on the same path, so the values below come from the file and not from
        // what p holds in memory.
        var q = new Preferences(file, log);
        Assert.Equal(1, q.GetInt("IsAudioOn"));
        // Exact comparison: the float must come back from its text form without losing a bit.
        Assert.Equal(0.1f, q.GetFloat("volume"));
        Assert.Equal("玩家 \"one\"", q.GetString("name"));
        Assert.Equal(7, q.GetInt("missing", 7));
        Assert.Equal(3, q.GetInt("name", 3)); // not a number: the default
        q.DeleteKey("name");
        q.Save();
        Assert.False(new Preferences(file, log).HasKey("name"));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Builds one entry in the file's own format: E("a", "i", "1") gives "a":{"t":"i","v":"1"}.
    /// Nothing is escaped, so a quote or backslash in an argument would change the JSON around it.
    /// </summary>
    static string E(string key, string kind, string value) => "\"" + key + "\":{\"t\":\"" + kind + "\",\"v\":\"" + value + "\"}";

    // File text ("<bad>" stands for bytes that are no UTF-8) → the keys the store starts with, and whether the
    // file counted as damaged (logged, moved aside, rewritten from what was kept).
    public static TheoryData<string, string[], bool> DamagedFiles => new()
    {
        { "\uFEFF{" + E("a", "i", "1") + "," + E("b", "s", "x") + "}", new[] { "a", "b" }, false },
        { "{\"a\":{\"t\":\"i\",\"v\":7}," + E("b", "f", "0.5") + "}", new[] { "a", "b" }, false },
        { "{" + E("a", "i", "1") + ",\"b\":5," + E("c", "s", "z") + "}", new[] { "a", "c" }, true },
        { "{\"a\":{\"t\":\"i\"}," + E("c", "s", "z") + "}", new[] { "c" }, true },
        { "{" + E("a", "x", "1") + ",\"b\":{\"t\":\"s\",\"v\":{\"deep\":[1]}}," + E("c", "s", "z") + "}", new[] { "c" }, true },
        { "{" + E("a", "s", "<bad>") + "," + E("c", "s", "z") + "}", new[] { "c" }, true },
        { "{" + E("a", "i", "1") + ",\"b\":{\"t\":\"i\",", new[] { "a" }, true },
        { "{" + E("a", "i", "1") + "} trailing", new[] { "a" }, true },
        { "[{" + E("a", "i", "1") + "}]", Array.Empty<string>(), true },
        { "", Array.Empty<string>(), true },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_starts_the_store_with_its_readable_entries(string text, string[] kept, bool damaged)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        // Only parts[0] and parts[1] are used, so a row may hold the marker once at most. 0xC3
        // opens a two-byte UTF-8 sequence and 0x28 cannot continue one, which makes the pair
        // invalid.
        var parts = text.Split("<bad>");
        byte[] bytes = parts.Length == 1 ? Encoding.UTF8.GetBytes(text)
            : Encoding.UTF8.GetBytes(parts[0]).Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.UTF8.GetBytes(parts[1])).ToArray();
        File.WriteAllBytes(file, bytes);
        var log = new Logger { WriteToConsole = false };
        var p = new Preferences(file, log);
        // The keys are sorted before comparing, so each row must list its kept keys in ordinal
        // order.
        Assert.Equal(kept, p.Keys.Order(StringComparer.Ordinal));
        var aside = Directory.GetFiles(dir, "prefs.json.broken-*");
        if (damaged)
        {
            Assert.Single(log.Entries(), e => e.Level == LogLevel.Error && e.Message.Contains("moved aside", StringComparison.Ordinal));
            // One file was set aside, byte for byte what was on disk, including the parts the
            // store could not read.
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
            Assert.True(p.Save());
            Assert.Equal(kept, new Preferences(file, log).Keys.Order(StringComparer.Ordinal));
        }
        else
        {
            Assert.Empty(log.Entries());
            Assert.Empty(aside);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_each_damaged_file_keeps_a_name_of_its_own()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        var log = new Logger { WriteToConsole = false };
        // Not a file at all.
        Directory.CreateDirectory(file);
        // Marks the folder, so that it can be recognised under its new name.
        File.WriteAllText(Path.Combine(file, "inside"), "kept");
        var p = new Preferences(file, log);
        Assert.Empty(p.Keys);
        p.SetInt("IsAudioOn", 0);
        // Saving works only because the folder has left this path.
        Assert.True(p.Save());
        // Broken again within the same second: a second name, the first file not overwritten.
        File.WriteAllText(file, "{");
        Assert.Empty(new Preferences(file, log).Keys);
        // Looks for folders as well as files, because the first of the two things moved aside is a
        // folder.
        var aside = Directory.GetFileSystemEntries(dir, "prefs.json.broken-*");
        Assert.Equal(2, aside.Length);
        Assert.Single(aside, a => File.Exists(Path.Combine(a, "inside")));
        Assert.Single(aside, a => File.Exists(a) && File.ReadAllText(a) == "{");
        Assert.Equal(2, log.Count(LogLevel.Error));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_read_and_never_written_over()
    {
        using var m = MountedFolder.TryCreate(64, out string reason);
        if (m is null) Assert.Skip(reason);
        var file = Path.Combine(m.Path, "prefs.json");
        string text = "{" + E("lang", "s", "zh") + ",\"bad\":[]}";
        File.WriteAllText(file, text);
        // Must come before the store is constructed: the file can then be read, but not renamed.
        m.MakeReadOnly();
        var log = new Logger { WriteToConsole = false };
        var p = new Preferences(file, log);
        Assert.Equal("zh", p.GetString("lang"));
        Assert.Contains(log.Entries(), e => e.Message.Contains("could not be moved aside", StringComparison.Ordinal));
        // With writing possible again, the refusal below is the store's own decision and not an
        // error from the disk.
        m.MakeWritable();
        p.SetInt("IsAudioOn", 0);
        Assert.False(p.Save());
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Contains(log.Entries(), e => e.Message.Contains("is still in place", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_survives_a_crash_between_writes()
    {
        var dir = TempDir();
        var dll = ChildProcess.ProjectDll("tests", "Keepfire.CrashProbe");
        Assert.True(File.Exists(dll), "crash probe not built: " + dll);
        var random = new Random(7);
        int last = 0;
        for (int round = 0; round < 15; round++)
        {
            using var child = ChildProcess.Start(dll, new[] { "prefs", dir });
            // Waits until the child reports itself running, so the kill does not fall into its
            // startup.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 40));
            child.Kill();
            child.WaitForExit();

            var log = new Logger { WriteToConsole = false };
            var p = new Preferences(Path.Combine(dir, "prefs.json"), log);
            // A half-written file would count as damaged and log an error.
            Assert.Equal(0, log.Count(LogLevel.Error));
            int counter = p.GetInt("counter");
            // Must grow in each round, so a save has to land before each kill and the child has to
            // carry on from the stored number.
            Assert.True(counter > last, $"round {round}: counter {counter} after {last}");
            // Both values must stem from the same save. The length changes with the counter, for
            // example 1000 gives "value-1000" and three x's, so a mix of two saves would not
            // match.
            Assert.Equal("value-" + counter + new string('x', counter % 997), p.GetString("echo"));
            last = counter;
        }
        Directory.Delete(dir, true);
    }
}
