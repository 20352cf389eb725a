using Keepfire.Engine.Core;
using Keepfire.Engine.UI;

namespace Keepfire.UI;

/// <summary>
/// A dialog's back button: a click goes one step back on the menu layer and sets the time scale to 1.
/// The back key reaches it only through <see cref="BackKeyDispatcher"/>, which asks the top group's
/// button alone, so one press closes one group.
/// </summary>
public sealed class MenuBackBtn : Behaviour
{
    Button? button;

    /// <summary>Destroy the closed objects (true) or return them to the pool.</summary>
    public bool destroy { get; set; } = true;

    /// <summary>The back key passes this button by.</summary>
    public bool dontRespondToEscapeKey { get; set; }

    /// <summary>Times this button went back (clicks and keys).</summary>
    public int Uses { get; private set; }

    protected override void Awake()
    {
        button = Node.GetComponent<Button>();
        button?.OnClick.AddListener(Click);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(Click);

    void Click() => GoBack();

    /// <summary>The back key's press, from the dispatcher.</summary>
    internal void OnBackKey()
    {
        if (button is not null && !button.IsInteractable()) return;
        GoBack();
    }

    void GoBack()
    {
        Uses++;
        ModMenu.Ins?.Back(destroy);
        Engine.Time.TimeScale = 1;
    }
}
