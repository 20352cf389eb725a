using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Resources;

namespace Keepfire.UI;

/// <summary>The shared pages, built in code and registered under their resource paths.</summary>
public static class UITemplates
{
    /// <summary>The dimmed backdrop opened under most dialogs.</summary>
    public const string AlphaBGBlock = "UI/Menu/AlphaBGBlock";

    /// <summary>The lighter block under question-like dialogs.</summary>
    public const string AlphaBlock = "UI/Menu/AlphaBlock";

    static readonly (string Path, Func<Node?, Node> Build)[] Shared =
    {
        (AlphaBGBlock, p => UISkin.Backdrop(p, "AlphaBGBlock", UISkin.Dim)),
        (AlphaBlock, p => UISkin.Backdrop(p, "AlphaBlock", UISkin.LightDim)),
        (CommonTip.Path, CommonTip.Build),
        (CommonChooseDialog.Path, CommonChooseDialog.Build),
        (WaitingDialog.Path, WaitingDialog.Build),
        (LoadBoard.Path, LoadBoard.Build),
        (SettingDialog.Path, SettingDialog.Build),
        (MainBoard.Path, MainBoard.Build),
        (BattleBoard.Path, BattleBoard.Build),
    };

    /// <summary>Registers every shared page not registered yet. Other dialogs register their own pages the same way.</summary>
    public static void Register(GameEngine engine)
    {
        foreach (var (path, build) in Shared)
            engine.Resources.EnsureTemplate(path, build);
    }
}
