namespace Keepfire.ArtGen;

static class Repo
{
    static string? root;

    /// <summary>The checkout's root: the nearest folder above the working directory that holds Keepfire.sln.</summary>
    public static string Root => root ??= Find();

    static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
        throw new InvalidOperationException("run from inside the Keepfire checkout (no Keepfire.sln found above)");
    }
}
