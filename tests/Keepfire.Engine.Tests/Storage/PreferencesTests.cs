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
        var q = new Preferences(file, log);
        Assert.Equal(1, q.GetInt("IsAudioOn"));
        Assert.Equal(0.1f, q.GetFloat("volume"));
        Assert.Equal("玩家 \"one\"", q.GetString("name"));
        Assert.Equal(7, q.GetInt("missing", 7));
        Assert.Equal(3, q.GetInt("name", 3)); // not a number: the default
        q.DeleteKey("name");
        q.Save();
        Assert.False(new Preferences(file, log).HasKey("name"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_broken_file_is_moved_aside_and_the_store_starts_empty()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, "{ \"a\": { \"t\": \"i\", ");
        var log = new Logger { WriteToConsole = false };
        var p = new Preferences(file, log);
        Assert.False(p.HasKey("a"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"));
        Assert.Equal(1, log.Count(LogLevel.Error));
        Directory.Delete(dir, true);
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
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 40));
            child.Kill();
            child.WaitForExit();

            var log = new Logger { WriteToConsole = false };
            var p = new Preferences(Path.Combine(dir, "prefs.json"), log);
            Assert.Equal(0, log.Count(LogLevel.Error));
            int counter = p.GetInt("counter");
            Assert.True(counter > last, $"round {round}: counter {counter} after {last}");
            Assert.Equal("value-" + counter + new string('x', counter % 997), p.GetString("echo"));
            last = counter;
        }
        Directory.Delete(dir, true);
    }
}
