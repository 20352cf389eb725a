using Keepfire.Core;
using Keepfire.Engine.Diagnostics;

namespace Keepfire.Framework.Localization;

/// <summary>
/// Settles the display language and loads the dictionaries, once, before the hub is created: a language
/// given on the command line for this run, else the "lang" preference, else "language.txt" or the
/// device; restricted to the three languages the game ships. The dictionaries then stay loaded for the
/// whole run; the start screen going away does not empty them.
/// </summary>
public static class LocalizationStartup
{
    public const string LangPref = "lang";

    /// <summary>Loaded in this order; a later file replaces a key of an earlier one.</summary>
    public static readonly string[] Dictionaries = { "ZunoText", "ScriptText", "UIPanelText" };

    /// <summary>The languages the game ships.</summary>
    public static readonly LanguageEnum[] Shipped = { LanguageEnum.zh, LanguageEnum.zht, LanguageEnum.en };

    /// <summary>"--lang zh|zht|en" of the executable: wins over every other source for this run; never stored.</summary>
    public static string? CommandLineLanguage { get; set; }

    public static LanguageEnum Run() => Run(CommandLineLanguage);

    /// <summary>Chooses the language (<paramref name="forced"/> first, when it names one), sets it and loads the dictionaries.</summary>
    public static LanguageEnum Run(string? forced)
    {
        var lang = Choose(forced);
        Localization.Init(lang);
        var dict = LocalizedDict.Ins;
        // A second run (a restart) reloads instead of stacking duplicates.
        dict.UnLoad();
        foreach (var d in Dictionaries) dict.Load(d);
        return lang;
    }

    /// <summary>
    /// The player's choice of language (the settings dialog): set at once, the dictionaries reloaded, and
    /// stored in the "lang" preference so the next start-up takes it. False, with nothing changed, for a
    /// language the game does not ship or the one already in use.
    /// </summary>
    public static bool Switch(LanguageEnum lang)
    {
        if (!IsShipped(lang))
        {
            Log.Error("language " + lang + " is not one of zh, zht, en; kept " + Localization.Language);
            return false;
        }
        if (lang == Localization.Language && LocalizedDict.Ins.Loaded.Count > 0) return false;
        Localization.Init(lang);
        var dict = LocalizedDict.Ins;
        dict.UnLoad();
        foreach (var d in Dictionaries) dict.Load(d);
        SecurePrefs.SetString(LangPref, lang.ToString());
        SecurePrefs.Save();
        return true;
    }

    public static LanguageEnum Choose(string? forced)
    {
        if (forced is not null)
        {
            if (Localization.TryParseName(forced, out var f) && IsShipped(f))
            {
                Log.Info("language from the command line: " + f);
                return f;
            }
            Log.Error("--lang " + forced + " is not one of zh, zht, en; ignored");
        }
        Localization.TryParseName(SecurePrefs.GetString(LangPref), out var lang);
        if (lang == LanguageEnum.unkonwn) lang = Localization.SystemLang;
        return IsShipped(lang) ? lang : LanguageEnum.en;
    }

    public static bool IsShipped(LanguageEnum l) => Array.IndexOf(Shipped, l) >= 0;
}
