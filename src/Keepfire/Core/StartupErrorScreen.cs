using System.Numerics;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Core;

/// <summary>
/// The screen shown when start-up cannot go on (the tables are missing or damaged): what went wrong,
/// which file, and what to do, instead of a loading page that never ends.
/// </summary>
public static class StartupErrorScreen
{
    public const string NodeName = "StartupError";
    const int LineWidth = 42;

    public static Node Show(GameEngine engine, string title, string detail)
    {
        var previous = GameEngine.Current;
        GameEngine.Current = engine;
        try
        {
            var node = new Node(NodeName);
            node.KeepAcrossLoads();
            node.AddComponent(new Panel { Rect = new RectF(0, 0, 1080, 1920), Color = new Color(0.10f, 0.07f, 0.08f), SortingOrder = 30000 });
            node.AddComponent(new Panel { Rect = new RectF(60, 560, 960, 800), Color = new Color(0.22f, 0.12f, 0.13f), SortingOrder = 30001 });
            Line(node, title, 620, 56, new Color(1f, 0.55f, 0.45f));
            float y = 740;
            foreach (string line in Wrap(detail, LineWidth))
            {
                Line(node, line, y, 40, new Color(0.95f, 0.93f, 0.9f));
                y += 54;
                if (y > 1180) break;
            }
            Line(node, "Reinstall the game or restore the file,", 1220, 40, new Color(0.8f, 0.8f, 0.85f));
            Line(node, "then start it again.", 1274, 40, new Color(0.8f, 0.8f, 0.85f));
            return node;
        }
        finally { GameEngine.Current = previous; }
    }

    static void Line(Node node, string text, float y, float size, Color color) =>
        node.AddComponent(new Label { Text = text, Size = size, Position = new Vector2(540, y), Color = color, SortingOrder = 30002 });

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters, at spaces and slashes where it can.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        int start = 0;
        while (start < text.Length)
        {
            int len = Math.Min(width, text.Length - start);
            if (start + len < text.Length)
            {
                int cut = text.LastIndexOfAny(new[] { ' ', '/', '\\' }, start + len - 1, len);
                if (cut > start) len = cut - start + 1;
            }
            lines.Add(text.Substring(start, len).Trim());
            start += len;
        }
        return lines;
    }
}
