using System.Globalization;

namespace Keepfire.Engine.Storage;

/// <summary>Facts about the machine the game runs on.</summary>
public sealed class DeviceInfo
{
    public DeviceInfo(string dataFolder, string assetFolder, string systemLanguage)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        AssetFolder = Path.GetFullPath(assetFolder);
        SystemLanguage = systemLanguage;
    }

    /// <summary>The persistent, writable folder: save, preferences, logs, downloads.</summary>
    public string DataFolder { get; }

    /// <summary>The read-only folder of built-in assets.</summary>
    public string AssetFolder { get; }

    /// <summary>A culture name such as "zh-CN", "zh-TW" or "en-US".</summary>
    public string SystemLanguage { get; }

    /// <summary>A random id made once per install and kept in the preferences.</summary>
    public string DeviceId { get; internal set; } = "";

    /// <summary>$XDG_DATA_HOME/Keepfire (else ~/.local/share/Keepfire) on Linux, local application data elsewhere.</summary>
    public static string DefaultDataFolder(string appName = "Keepfire")
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(root, appName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
    }

    /// <summary>The player's language: LANGUAGE/LC_ALL/LANG on Unix when set, else the UI culture.</summary>
    public static string DetectSystemLanguage()
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s) || s == "C" || s == "POSIX" || s.StartsWith("C.", StringComparison.Ordinal)) continue;
            s = s.Split(':')[0].Split('.')[0].Replace('_', '-');
            if (s.Length > 0) return s;
        }
        var name = CultureInfo.CurrentUICulture.Name;
        return string.IsNullOrEmpty(name) ? "en-US" : name;
    }

    /// <summary>The asset folder beside the executable, else the nearest "assets" folder above the working folder.</summary>
    public static string FindAssetFolder()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
