/*
 * Gives a localization test its own headless engine over a temporary copy of the built assets. The
 * constructor copies the tree, lets the test edit it, and only then starts the host on it. The
 * loaded dictionary and the current language are static, so the dictionary is emptied at both ends
 * and the language is put back on Dispose; tests using this must not overlap.
 */
using Keepfire.Engine;
using Keepfire.Engine.Hosting;
using Keepfire.Framework.Localization;

namespace Keepfire.Tests.Framework.Localization;

/// <summary>
/// A headless engine on a private copy of the built assets (dictionaries included) that a test may
/// change, with the device language the test names.
/// </summary>
public sealed class LocalizationFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "keepfire-lang-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    public LocalizationFixture(string device = "en-US", Action<string>? prepareAssets = null)
    {
        CopyTree(GameHost.BuiltAssets, Assets);
        // Runs before the host exists, so a file such as language.txt is in place when the engine
        // starts.
        prepareAssets?.Invoke(Assets);
        Host = new HeadlessHost(Path.Combine(Folder, "data"), Assets, systemLanguage: device);
        LocalizedDict.Ins.UnLoad();
    }

    public string Assets => Path.Combine(Folder, "assets");
    public GameEngine Engine => Host.Engine;

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public bool Logged(string text)
    {
        foreach (var e in Engine.Logger.Entries())
            if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int CountLogged(string text)
    {
        int n = 0;
        foreach (var e in Engine.Logger.Entries())
            if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        LocalizedDict.Ins.UnLoad();
        Keepfire.Framework.Localization.Localization.Init(LanguageEnum.unkonwn);
        Host.Dispose();
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
