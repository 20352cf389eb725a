/*
 * Checks resource lookup, deferred loading and templates against real files in the temp folder.
 * WithAssets writes a fresh asset root and starts an engine on it; each test disposes that engine
 * when its method ends, and Dispose then deletes the root. xUnit makes a new instance for each
 * test, so the list of roots holds only what that test created.
 */
using Keepfire.Engine.Core;
using Keepfire.Engine.Resources;

namespace Keepfire.Engine.Tests.Resources;

public sealed class ResourceTests : IDisposable
{
    readonly List<string> roots = new();

    public void Dispose()
    {
        // The test's using has ended by now, so the engine is disposed before its asset folder
        // goes.
        foreach (var root in roots)
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    TestEngine WithAssets(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "keepfire-assets-" + Guid.NewGuid().ToString("N"));
        roots.Add(root);
        Directory.CreateDirectory(root);
        foreach (var (p, text) in files)
        {
            var full = Path.Combine(root, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new TestEngine(root);
    }

    [Fact]
    public void Paths_are_case_insensitive_without_extension_and_give_the_same_object()
    {
        using var t = WithAssets(("Data.txt", "{}"), ("UI/Menu/Words.txt", "a\r\nb"));
        var r = t.Engine.Resources;
        var a = r.Load<TextAsset>("data");
        var b = r.Load<TextAsset>("DATA");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal("a\r\nb", r.Load<TextAsset>("ui/menu/words")!.Text);
        Assert.Equal("{}", r.Load<TextAsset>("Data.txt")!.Text);
        // An extension may be given but must match: Data.txt finds the file, Data.json gives null
        // although Data exists.
        Assert.Null(r.Load<TextAsset>("Data.json"));
        Assert.Null(r.Load<TextAsset>("missing"));
    }

    [Fact]
    public void Async_load_asked_inside_a_frame_answers_in_the_next()
    {
        using var t = WithAssets(("Data.txt", "{}"));
        var r = t.Engine.Resources;
        t.Host.Step();
        var answers = new List<int>();
        TextAsset? first = null, second = null, missing = null;
        r.LoadAsync<TextAsset>("Data", a => { first = a; answers.Add(1); });
        r.LoadAsync<TextAsset>("DATA", a => { second = a; answers.Add(2); });
        r.LoadAsync<TextAsset>("missing", a => { missing = a; answers.Add(3); });
        // Data and DATA fold into one load and the missing path counts as its own, so three
        // requests leave two pending.
        Assert.Equal(2, r.PendingCount); // one load per path
        Assert.Empty(answers);
        t.Host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, answers);
        // The variable was null from the start; it is the 3 in answers that shows the callback for
        // the missing path ran.
        Assert.Null(missing);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Same(first, r.Load<TextAsset>("data"));
    }

    [Fact]
    public void Templates_by_path_build_new_trees_from_one_template_object()
    {
        using var t = WithAssets();
        var r = t.Engine.Resources;
        r.RegisterTemplate("UI/Menu/Tip", parent =>
        {
            var root = new Node("Tip", parent);
            new Node("txtTip", root);
            return root;
        });
        Assert.Same(r.Load<Template>("ui/menu/tip"), r.Load<Template>("UI/Menu/Tip"));
        var a = r.Instantiate("UI/Menu/Tip")!;
        // Passing a as the parent hands it to the factory's Node constructor, so the second tree
        // hangs below the first.
        var b = r.Instantiate("UI/Menu/Tip", a)!;
        Assert.NotSame(a, b);
        Assert.Same(a, b.Parent);
        Assert.NotNull(a.Find("txtTip"));
        Assert.Null(r.Instantiate("UI/Menu/Nothing"));
    }
}
