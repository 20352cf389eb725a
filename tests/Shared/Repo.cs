namespace Keepfire.Testing;

/// <summary>Where the repository and the other built projects are, seen from the test's output folder.</summary>
public static class Repo
{
    public static readonly string Root = FindRoot();

    /// <summary>"Debug" or "Release", as this test assembly was built.</summary>
    public static readonly string Configuration =
        AppContext.BaseDirectory.Replace('\\', '/').Contains("/bin/Release/", StringComparison.Ordinal) ? "Release" : "Debug";

    public static string Output(string projectDir, string assembly) =>
        Path.Combine(Root, projectDir, "bin", Configuration, "net10.0", assembly);

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Keepfire.sln"))) return d.FullName;
        throw new InvalidOperationException("no Keepfire.sln above " + AppContext.BaseDirectory);
    }
}
