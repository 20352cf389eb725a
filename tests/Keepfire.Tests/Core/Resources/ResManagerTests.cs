/*
 * Checks how text assets and data files are found, among the built-in assets and in the download
 * folder, through UResources and the ResManager behind it. Each test starts a GameHost first,
 * because ResManager.Ins and the data folder belong to the running game. Downloads count only
 * while UResources.AllowDownloads is true, and the Download helper puts files in place. Async
 * loads answer through callbacks while frames are stepped.
 */
using Keepfire.Core;
using Keepfire.Engine.Resources;

namespace Keepfire.Tests.Core.Resources;

public sealed class ResManagerTests
{
    /// <summary>
    /// Writes the file and then has ResManager read the folder again, so that a file added after
    /// start-up is known. It needs a running GameHost.
    /// </summary>
    static void Download(GameHost g, string name, string text)
    {
        string dir = DataFolderLock.DownloadDir(g.DataFolder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name), text);
        ResManager.Ins.ReadDownloadDir();
    }

    [Fact]
    public void Two_async_loads_of_one_path_share_one_load_and_answer_in_order_in_a_later_frame()
    {
        using var g = new GameHost();
        var answers = new List<(string, TextAsset?)>();
        UResources.LoadAsync<TextAsset>("WordFilter", a => answers.Add(("first", a)));
        UResources.LoadAsync<TextAsset>("wordfilter", a => answers.Add(("second", a)));
        // The two names differ only in case, yet one queue entry serves both callbacks, and
        // neither runs inside the LoadAsync call.
        Assert.Single(ResManager.Ins.AsyncLoadingQueue);
        Assert.Empty(answers);
        g.Host.StepFrames(2);
        Assert.Equal(new[] { "first", "second" }, answers.Select(a => a.Item1));
        Assert.NotNull(answers[0].Item2);
        Assert.Same(answers[0].Item2, answers[1].Item2);
        Assert.Same(answers[0].Item2, UResources.Load<TextAsset>("WordFilter"));

        // Starts as a real asset, so the null checked below proves that the callback ran and
        // passed null.
        TextAsset? missing = new("x", "x");
        UResources.LoadAsync<TextAsset>("No/Such/Thing", a => missing = a);
        g.Host.StepFrames(2);
        Assert.Null(missing);
    }

    [Fact]
    public void Downloaded_files_replace_built_in_text_only_when_the_setting_allows_it()
    {
        using var g = new GameHost();
        Download(g, "WordFilter", "replaced");
        // In a download's file name "_!_" stands for a slash: this file answers for
        // "UI/Menu/IAPDialog", and the asset's name is the last part, "IAPDialog".
        Download(g, "UI_!_Menu_!_IAPDialog", "{\"page\":1}");
        Assert.False(UResources.AllowDownloads);
        Assert.NotEqual("replaced", UResources.Load<TextAsset>("WordFilter")!.Text);
        Assert.Null(UResources.ReqFile("WordFilter"));

        UResources.AllowDownloads = true;
        // The built-in text was loaded above, so the engine's copy and the ResManager cache are
        // both dropped before the next load has to look for the file again.
        g.Engine.Resources.Unload("WordFilter");
        ResManager.Ins.CachedObjects.Clear();
        Assert.Equal("replaced", UResources.Load<TextAsset>("WordFilter")!.Text);
        var page = UResources.Load<TextAsset>("UI/Menu/IAPDialog")!;
        Assert.Equal("IAPDialog", page.Name);
        Assert.Equal("{\"page\":1}", page.Text);
        Assert.NotNull(UResources.ReqFile("WordFilter"));
    }

    [Fact]
    public void Key_and_configuration_assets_never_come_from_the_download_folder()
    {
        using var g = new GameHost();
        // Downloads are allowed here, so it is the asset's name, not the setting, that keeps the
        // built-in version in use.
        UResources.AllowDownloads = true;
        Download(g, "AESKey", "{\"key\":\"0000000000000000\",\"iv\":\"0000000000000000\"}");
        Download(g, "ClientConfig", "evil");
        Assert.NotEqual("0000000000000000", Keepfire.Framework.AESKey.DefaultKey);
        Assert.DoesNotContain("0000000000000000", UResources.Load<TextAsset>("AESKey")!.Text);
        Assert.Equal(File.ReadAllText(Path.Combine(GameHost.BuiltAssets, "ClientConfig.txt")), UResources.Load<TextAsset>("ClientConfig")!.Text);
        Assert.Null(UResources.ReqFile("AESKey"));
        // Asked for as a Template, the name still gives a template although a plain file of that
        // name lies in the download folder.
        Download(g, "SomeTemplate", "code?");
        g.Engine.Resources.RegisterTemplate("SomeTemplate", p => new Keepfire.Engine.Core.Node("Built", p));
        Assert.NotNull(UResources.Load<Template>("SomeTemplate"));
    }

    [Fact]
    public void Read_only_data_files_are_read_inside_the_asset_folder_only()
    {
        using var g = new GameHost();
        var ok = UResources.LoadDataFile("WordFilter.txt");
        Assert.True(ok.IsOk);
        Assert.Contains("admin", ok.Text);
        Assert.False(UResources.LoadDataFile("language.txt").IsOk);

        // Parent steps, absolute paths, URLs and backslashes must come back as a failed result
        // with null bytes, not as an exception.
        foreach (var bad in new[] { "../data/prefs.json", "sub/../../x", "/etc/passwd", "file:///etc/passwd", "http://example.invalid/a", "..\\x" })
        {
            var r = UResources.LoadDataFile(bad);
            Assert.False(r.IsOk, bad);
            Assert.Null(r.Bytes);
        }

        // The download has no extension but answers for "language.txt", and only once downloads
        // are allowed.
        Download(g, "language", "en");
        Assert.False(UResources.LoadDataFile("language.txt").IsOk);
        UResources.AllowDownloads = true;
        Assert.Equal("en", UResources.LoadDataFile("language.txt").Text);

        DataFile? later = null;
        UResources.LoadDataFileAsync("language.txt", f => later = f);
        Assert.Null(later);
        g.Host.StepFrames(2);
        Assert.Equal("en", later!.Text);
    }

    [Fact]
    public void Cached_downloads_are_dropped_after_a_scene_load()
    {
        using var g = new GameHost();
        UResources.AllowDownloads = true;
        Download(g, "Greeting", "hello");
        Assert.Equal("hello", UResources.Load<TextAsset>("Greeting")!.Text);
        Assert.NotEmpty(ResManager.Ins.CachedObjects);
        g.Engine.Scenes.Register("Next", _ => { });
        g.Engine.Scenes.LoadAsync("Next");
        // The async scene load needs frames to finish, and the cache is emptied only after it. The
        // manager itself outlives the change of scene, as its node is still there.
        g.Host.StepFrames(3);
        Assert.Empty(ResManager.Ins.CachedObjects);
        Assert.Equal("ResManager(AUTO)", ResManager.Ins.Node.Name);
    }
}
