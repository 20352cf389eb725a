using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;
using Keepfire.Framework.Localization;

namespace Keepfire.UI;

/// <summary>
/// The player's choice of language, applied at once: the texts are reloaded and the choice stored (see
/// <see cref="LocalizationStartup.Switch"/>), then the open screens are built again, since every screen
/// takes its words when it is built. Closed copies kept by the layers are dropped, so whatever opens
/// later is built in the new language too.
/// </summary>
public static class LanguageSwitch
{
    /// <summary>Switches to <paramref name="lang"/>; false when it is the language in use or not one the game ships.</summary>
    public static bool Apply(LanguageEnum lang)
    {
        if (!LocalizationStartup.Switch(lang)) return false;
        Log.Info("language chosen in the settings: " + lang);
        var ui = UI.Ins;
        if (ui is null) return true;
        foreach (var layer in ui.modulesList) DropIdle(layer);
        if (ModMenu.Ins is { } menu) Rebuild(menu);
        return true;
    }

    static void DropIdle(UIPool layer)
    {
        foreach (var list in layer._templateToList.Values)
        {
            foreach (var n in list._despawned)
                if (!n.IsDestroyed) n.Destroy();
            list._despawned.Clear();
        }
    }

    /// <summary>
    /// Closes every page of the menu layer and opens it again from the same sources with the same
    /// arguments, in the same order. Closing them all at once resumes nothing in between, so no screen
    /// takes the moment for a pop-up of its own.
    /// </summary>
    static void Rebuild(ModMenu menu)
    {
        var pages = new List<List<(Template[] Sources, UIShowArgs Args)>>();
        foreach (var page in menu.Pages)
        {
            var groups = new List<(Template[], UIShowArgs)>();
            foreach (var g in page.Groups)
            {
                var sources = new Template[g.Items.Count];
                for (int i = 0; i < sources.Length; i++) sources[i] = g.Items[i].Template;
                groups.Add((sources, g.ShowArgs));
            }
            pages.Add(groups);
        }
        // The settings are opened from the board's side panel: it stays open behind them.
        bool panelOpen = Panel(menu) is { isOpen: true };
        menu.CloseAll(true);
        foreach (var groups in pages)
        {
            for (int i = 0; i < groups.Count; i++)
            {
                var (sources, args) = groups[i];
                if (i == 0) menu.Cover(sources, false, args);
                else menu.Overlay(sources, args);
            }
        }
        if (panelOpen) Panel(menu)?.ShowOpen();
    }

    static MainBoardLeftPage? Panel(ModMenu menu)
    {
        foreach (var page in menu.Pages)
            foreach (var g in page.Groups)
                if (g.Find<MainBoardLeftPage>() is { } panel) return panel;
        return null;
    }
}
