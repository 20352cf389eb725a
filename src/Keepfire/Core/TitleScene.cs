using System.Numerics;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Core;

/// <summary>The first thing the window shows: the game's name and its line.</summary>
public static class TitleScene
{
    public const string Name = "Start";
    const string TaglineText = "合并大炮 · 守住城墙";

    /// <summary>Puts the line in the player's language once the texts are loaded; nothing when the title is gone.</summary>
    public static void Localize(GameEngine engine)
    {
        var root = engine.Scenes.Active.Find("Title");
        if (root is null) return;
        var labels = new List<Label>();
        root.GetComponents(labels);
        foreach (var label in labels)
            if (label.Text == TaglineText) label.Text = Framework.Localization.LocalizedUtil.T(Framework.Localization.LString.UI_TITLE_TAGLINE);
    }

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    static void Build(Keepfire.Engine.Scenes.Scene scene)
    {
        var root = new Node("Title");
        root.AddComponent(new Panel { Rect = new RectF(0, 0, 1080, 1920), Color = new Color(0.09f, 0.12f, 0.19f), SortingOrder = -10 });
        root.AddComponent(new Panel { Rect = new RectF(90, 760, 900, 420), Color = new Color(0.16f, 0.21f, 0.32f), SortingOrder = -5 });
        root.AddComponent(new Label
        {
            Text = "Keepfire",
            Size = 180,
            Position = new Vector2(540, 800),
            Color = new Color(1f, 0.78f, 0.29f),
        });
        // Drawn before the texts are loaded; the start-up puts the player's language in (Localize).
        root.AddComponent(new Label
        {
            Text = TaglineText,
            Size = 72,
            Position = new Vector2(540, 1030),
            Color = new Color(0.92f, 0.94f, 1f),
        });
    }
}
