using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// The floating one-line message of the tip layer: fades in, stays, fades out, on unscaled time. A new
/// tip replaces the one on screen at once and starts its animation again from transparent.
/// </summary>
public sealed class CommonTip : Singleton<CommonTip>
{
    public const string Path = "UI/CommonTip";
    const float MaxWidth = 960, PadX = 56, PadY = 30, MinHeight = 120;

    public CanvasGroup CanvasGroup { get; set; } = null!;
    public UIText Content { get; set; } = null!;

    /// <summary>The running fade sequence.</summary>
    public Sequence? se { get; private set; }

    /// <summary>The pill behind the text, sized to it.</summary>
    public RectTransform Back { get; set; } = null!;

    public static void Show(string text)
    {
        var tip = Ins;
        if (tip is null)
        {
            var node = ModTip.Ins?.Spawn(Path);
            tip = node?.GetComponent<CommonTip>();
            if (tip is null) return;
        }
        tip.OnShow(text);
    }

    public void OnShow(string text)
    {
        Node.SetActive(true);
        Node.SetAsLastSibling();
        Content.Text = text;
        Fit();
        CanvasGroup.Alpha = 0;
        se?.Kill();
        var s = Tweens.Sequence(Node);
        s.Append(CanvasGroup.DoFade(Node, 1, 0.2f));
        s.AppendInterval(1.2f);
        s.Append(CanvasGroup.DoFade(Node, 0, 0.6f));
        s.AppendCallback(() => Node.SetActive(false));
        s.SetUnscaled();
        se = s;
    }

    // The pill hugs the text: one line as wide as it needs, wrapping past the widest pill.
    void Fit()
    {
        float inner = MaxWidth - 2 * PadX;
        float w = Math.Min(Content.PreferredWidth, inner);
        float h = Content.PreferredHeight(inner);
        Back.SizeDelta = new Vector2(w + 2 * PadX, Math.Max(MinHeight, h + 2 * PadY));
    }

    internal static Node Build(Node? parent)
    {
        var root = UISkin.PageRoot(parent, "CommonTip");
        var group = root.Node.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        var back = RectTransform.Create("Back", root.Node);
        back.Place(0.5f, 0.5f, 0, 560, 600, MinHeight);
        UISkin.KitImage(back.Node, "tip_bg", UIArt.RoundedRect(40), UISkin.TipBack).RaycastTarget = false;
        var t = RectTransform.Create("Content", back.Node);
        t.Stretch(PadX, PadY, PadX, PadY);
        // White on a dark pill with an outline: readable over any board.
        var text = t.Node.AddComponent(new UIText
        {
            FontSize = UISkin.TipSize, Color = Color.White, Align = HorizontalAlign.Center, VerticalAlign = VerticalAlign.Middle,
            Effect = TextEffect.Outline, EffectColor = new Color(0, 0, 0, 0.85f), EffectDistance = new Vector2(2, 2), LineSpacing = 1.1f,
        });
        root.Node.AddComponent(new CommonTip { CanvasGroup = group, Content = text, Back = back });
        return root.Node;
    }
}
