using BenchmarkDotNet.Attributes;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Storage;
using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Bench;

/// <summary>
/// Text lookups as screens do them every frame (nothing allocated without arguments), a formatted one,
/// and a dialog opened and closed through the stack (a template built and destroyed each time).
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    HeadlessHost host = null!;
    string folder = null!;
    static readonly string[] Paths = { UITemplates.AlphaBGBlock, UIPaths.CommonChooseDialog };
    static readonly Action<bool> Ignore = _ => { };

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(folder, DeviceInfo.FindAssetFolder());
        LocalizationStartup.Run("en");
        UI.UI.Create();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "lookup, no arguments")]
    public string Lookup() => LocalizedUtil.T(LString.UI_SETTINGDIALOG_TITLE);

    [Benchmark(Description = "lookup, one argument")]
    public string LookupFormatted() => LocalizedUtil.T("UI_DAILYSIGNDIALOG_SIGNCLICK", 25);

    [Benchmark(Description = "yes/no dialog: open, close, end of frame")]
    public void OpenClose()
    {
        var g = CommonChooseDialog.Show(Ignore, "?");
        g!.Close();
        host.Step();
    }
}
