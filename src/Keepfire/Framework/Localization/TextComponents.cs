using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.UI;

namespace Keepfire.Framework.Localization;

/// <summary>Sets the text on its node to the display text of <see cref="Key"/> when created ("\n" written as two characters breaks the line).</summary>
public sealed class TextLocalizedHelper : Behaviour
{
    public string Key { get; set; } = "";

    protected override void Awake()
    {
        var text = Node.GetComponent<UIText>();
        if (text is null)
        {
            Log.Error("没有找到Text组件");
            return;
        }
        text.Text = LocalizedUtil.ToLocalized(Key).Replace("\\n", "\n", StringComparison.Ordinal);
    }
}

/// <summary>Sets its node's text to the display text of <see cref="Key"/> when created, if it has a text and a key.</summary>
public sealed class TextHelper : Behaviour
{
    public string Key { get; set; } = "";
    public string OriginStringValue { get; set; } = "";

    protected override void Awake()
    {
        var text = Node.GetComponent<UIText>();
        if (text is not null && !string.IsNullOrEmpty(Key)) text.Text = LocalizedUtil.ToLocalized(Key);
    }

    /// <summary>Editing aid: clears the text and its font.</summary>
    public void DebugClean()
    {
        var text = Node.GetComponent<UIText>();
        if (text is null) return;
        text.Text = "";
        text.Font = null;
    }

    /// <summary>Editing aid: puts the original text back into an empty text.</summary>
    public void DebugRecover()
    {
        var text = Node.GetComponent<UIText>();
        if (text is not null && text.Text.Length == 0) text.Text = OriginStringValue;
    }
}

/// <summary>Shows its targets (its own node when it has none) only in some languages, or in all but some.</summary>
public sealed class ShowByLang : Behaviour
{
    public List<LanguageEnum> langs { get; set; } = new();
    public bool show { get; set; } = true;
    public List<Node> Targets { get; set; } = new();

    protected override void Awake()
    {
        bool listed = langs.Contains(Localization.Language);
        bool visible = show ? listed : !listed;
        if (Targets.Count == 0) Node.SetActive(visible);
        else foreach (var t in Targets) t.SetActive(visible);
    }
}
