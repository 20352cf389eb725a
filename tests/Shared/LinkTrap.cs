namespace Keepfire.Testing;

/// <summary>
/// A data folder with a folder beside it that the game must never write into: "victim" there holds
/// "theirs", "ghost" does not exist. Links planted in the data folder point at them. Removed on Dispose.
/// </summary>
public sealed class LinkTrap : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "keepfire-links-" + Guid.NewGuid().ToString("N"));

    public LinkTrap()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Victim, "theirs");
    }

    public string Data => Path.Combine(Root, "data");
    public string Outside => Path.Combine(Root, "outside");
    public string Victim => Path.Combine(Outside, "victim");
    public string Ghost => Path.Combine(Outside, "ghost");

    /// <summary>Nothing outside was written: the victim unchanged and no other file there.</summary>
    public bool OutsideUntouched =>
        File.ReadAllText(Victim) == "theirs" && Directory.GetFiles(Outside).Length == 1;

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
