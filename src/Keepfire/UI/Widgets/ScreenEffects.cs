using Keepfire.Core;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>The full-screen black of screen fades, on its own canvas between the menu and the loading layers.</summary>
public sealed class Black : Singleton<Black>
{
    Image image = null!;
    ValueTween? fade;

    /// <summary>The one overlay, made on first use under the UI root (or as a root of its own).</summary>
    public static Black Get()
    {
        var b = Ins;
        if (b is not null) return b;
        var parent = UI.Ins?.Node;
        var canvas = Canvas.Create("Black", UI.FadeSortOrder, parent);
        if (parent is null) canvas.Node.KeepAcrossLoads();
        // Nested under the root (which has no canvas) it is a root canvas of its own.
        var img = canvas.Node.AddComponent(new Image { Color = Color.Black, RaycastTarget = false });
        var black = canvas.Node.AddComponent(new Black { image = img });
        canvas.Node.SetActive(false);
        return black;
    }

    public float Alpha => image.Color.A;

    /// <summary>Shows the black at full opacity and fades it out over <paramref name="seconds"/>; a new fade stops the running one.</summary>
    public static void FadeIn(float seconds, Action? done = null)
    {
        var b = Get();
        b.fade?.Kill();
        b.Node.SetActive(true);
        b.image.Color = Color.Black;
        var t = b.image.DoFade(b.Node, 0, seconds);
        t.SetUnscaled();
        t.OnComplete(() =>
        {
            b.Node.SetActive(false);
            done?.Invoke();
        });
        b.fade = t;
    }
}

/// <summary>Fades a screen in from black when it is shown (unless only on resume) and when it comes back from under a cover.</summary>
public sealed class UIFadeIn : UIBehaviour
{
    public bool onlyOnResume { get; set; }
    public float Seconds { get; set; } = 0.5f;

    public override void OnUIShow(object?[] args)
    {
        if (!onlyOnResume) Black.FadeIn(Seconds);
    }

    public override void OnUIResume(bool fromCover)
    {
        if (fromCover) Black.FadeIn(Seconds);
    }
}

/// <summary>Plays its tweens again from the start each time its object is shown (a dialog's pop-in).</summary>
public sealed class TweenOnUIShow : UIBehaviour
{
    readonly List<Tween> running = new();

    /// <summary>Each makes one tween of the object; called afresh at every show.</summary>
    public readonly List<Func<Node, Tween>> Tweens = new();

    public override void OnUIShow(object?[] args)
    {
        foreach (var t in running) t.Kill();
        running.Clear();
        foreach (var make in Tweens) running.Add(make(Node));
    }

    /// <summary>The usual pop-in: from 85 % size to full with a little overshoot, on unscaled time.</summary>
    public static Func<Node, Tween> PopIn(Node target) => _ =>
    {
        target.LocalScale = new System.Numerics.Vector3(0.85f);
        var t = target.DoScale(1f, 0.22f);
        t.SetEase(Ease.OutBack);
        t.SetUnscaled();
        return t;
    };
}
