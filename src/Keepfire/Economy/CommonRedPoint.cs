using Keepfire.Engine.Core;

namespace Keepfire.Economy;

/// <summary>
/// Shows a red dot on a button while its bound mark is lit, by turning the dot's node on and off.
/// Holds its listener only while enabled; the screen that owns it binds it again with
/// <see cref="SetData"/> whenever it is shown.
/// </summary>
public sealed class CommonRedPoint : Behaviour
{
    readonly Action<bool> onMark;

    public CommonRedPoint() => onMark = SetRedPoint;

    /// <summary>The dot (set when the button is built).</summary>
    public Node? goRedPoint { get; set; }

    public NotifyMark? mark { get; private set; }

    /// <summary>Whether the listener is registered on <see cref="mark"/>.</summary>
    public bool hasAdd { get; private set; }

    public bool IsShown => goRedPoint is { ActiveSelf: true };

    /// <summary>Binds the view to a mark and shows its state at once; null hides the dot and keeps the binding.</summary>
    public void SetData(NotifyMark? newMark)
    {
        if (newMark is null)
        {
            SetRedPoint(false);
            return;
        }
        Unhook();
        mark = newMark;
        newMark.OnChange += onMark;
        hasAdd = true;
    }

    public void SetRedPoint(bool isShow) => goRedPoint?.SetActive(isShow);

    protected override void OnEnable()
    {
        if (mark is null) SetRedPoint(false);
        else if (!hasAdd)
        {
            mark.OnChange += onMark;
            hasAdd = true;
        }
    }

    protected override void OnDisable()
    {
        Unhook();
        mark = null;
    }

    void Unhook()
    {
        if (mark is not null && hasAdd) mark.OnChange -= onMark;
        hasAdd = false;
    }
}
