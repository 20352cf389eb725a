using Keepfire.Engine.Diagnostics;

namespace Keepfire.Engine.Tests;

public sealed class LoggerFileTests
{
    [Fact]
    public void A_long_session_rolls_the_file_over_at_its_cap_instead_of_growing_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keepfire-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "keepfire.log");
        try
        {
            using (var log = new Logger { WriteToConsole = false, MaxFileBytes = 4096 })
            {
                log.OpenFile(path);
                // Mixed widths: the cap counts bytes, and Chinese text is three bytes a character.
                for (int i = 0; i < 300; i++) log.Info("[Save Data] 存档 " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('x', 40));
                log.Error("last line");
            }
            Assert.True(new FileInfo(path).Length <= 4096 + 200, "the file outgrew its cap: " + new FileInfo(path).Length);
            Assert.True(new FileInfo(path + ".1").Length > 0);
            Assert.Contains("last line", File.ReadAllText(path));
            Assert.Contains("存档 299", File.ReadAllText(path) + File.ReadAllText(path + ".1"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
