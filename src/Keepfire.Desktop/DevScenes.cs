using Keepfire.Engine;

namespace Keepfire.Desktop;

/// <summary>Developer scenes opened with --scene NAME; not reachable from any menu.</summary>
static class DevScenes
{
    static readonly Dictionary<string, Action<GameEngine>> Register = new(StringComparer.OrdinalIgnoreCase)
    {
        ["title"] = e => Core.TitleScene.Register(e),
        ["gallery"] = e => Keepfire.Engine.UI.Gallery.UIGallery.Register(e, GameGallery.Samples),
        [WorldTestScene.Name] = WorldTestScene.Register,
        [Keepfire.UI.DevDialogsScene.Name] = Keepfire.UI.DevDialogsScene.Register,
        [Keepfire.UI.DevAdsScene.Name] = Keepfire.UI.DevAdsScene.Register,
        [Keepfire.Board.DevCannonsScene.Name] = Keepfire.Board.DevCannonsScene.Register,
        [Keepfire.Battle.Field.DevBattleScene.Name] = Keepfire.Battle.Field.DevBattleScene.Register,
        [Keepfire.UI.DevBattleScreensScene.Name] = Keepfire.UI.DevBattleScreensScene.Register,
    };

    public static IEnumerable<string> Names => Register.Keys;

    /// <summary>Registers the scene and returns the name to load, or null when there is none by that name.</summary>
    public static string? Prepare(GameEngine engine, string name)
    {
        if (!Register.TryGetValue(name, out var register)) return null;
        register(engine);
        return name.Equals("title", StringComparison.OrdinalIgnoreCase) ? Core.TitleScene.Name : name;
    }
}
