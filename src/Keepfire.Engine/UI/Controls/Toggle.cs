/*
 * Every state change passes through Set, which stores the value, updates the check graphic, has
 * the group switch its other members off when the value is true, and then calls this toggle's
 * listeners if asked. Group membership follows the Group setter and ends when the toggle is
 * destroyed.
 */
using Keepfire.Engine.Core;

namespace Keepfire.Engine.UI;

/// <summary>An on/off control; its check graphic shows while it is on. In a group, one is on at a time.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public Graphic? Checkmark { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowCheck();
        // The others are switched off through IsOn, so their listeners run before this toggle's,
        // even when notify is false.
        if (value) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowCheck()
    {
        if (Checkmark is not null && Checkmark.IsAttached) Checkmark.Node.SetActive(isOn);
    }

    /// <summary>
    /// Assigning Checkmark does not refresh it, so Start brings the graphic in line with isOn.
    /// </summary>
    protected internal override void Start() => ShowCheck();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Clicking the toggle that is on would leave none on; only clicks are held to this.
        if (isOn && group is not null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected internal override void OnDestroy() => group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Only false is written here, and Set tells the group only about true, so Set does not
        // call back.
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on && toggles[i].IsOn) toggles[i].IsOn = false;
    }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }
}
