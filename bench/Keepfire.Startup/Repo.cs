namespace Keepfire.Startup;

/// <summary>Where the checkout and the timed programs (built in this program's configuration) are.</summary>
public static class Repo
{
#if DEBUG
    public const string Configuration = "Debug";
#else
    public const string Configuration = "Release";
#endif

    /// <summary>A program to start: its native launcher, else "dotnet" with its assembly first.</summary>
    public sealed record Runnable(string Path, string[] Prefix, string Folder);

    public static string Root()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(System.IO.Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
        throw new InvalidOperationException("no Keepfire.sln above " + AppContext.BaseDirectory);
    }

    public static Runnable Program(string root, string projectDir, string name)
    {
        string dir = System.IO.Path.Combine(root, projectDir, "bin", Configuration, "net10.0");
        string launcher = System.IO.Path.Combine(dir, name);
        if (File.Exists(launcher)) return new Runnable(launcher, Array.Empty<string>(), dir);
        string dll = System.IO.Path.Combine(dir, name + ".dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("not built: " + dll + " (dotnet build -c " + Configuration + ")");
        return new Runnable("dotnet", new[] { dll }, dir);
    }
}
