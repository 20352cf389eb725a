using System.Globalization;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.UI;
using Keepfire.Framework.Localization;
using Keepfire.UI;
using Keepfire.UI.Sound;

namespace Keepfire.Platform.Desktop;

/// <summary>
/// The desktop's stand-in for a video or an interstitial: a full-screen sponsor card over everything with
/// a countdown. While it runs the game is paused as a phone pauses it (time scale 0, music muted, every
/// press and the back key taken); the skip button ends it early and forfeits the reward.
/// </summary>
public sealed class SponsorOverlay : Behaviour, IBackHandler
{
    /// <summary>Above the tip layer, so nothing of the game shows through or takes a press.</summary>
    public const int SortOrder = 9000;

    float left;
    int shownSeconds = -1;
    float savedScale = 1;
    bool musicWasMuted;
    Action<bool>? done;

    public UIText txtCountdown { get; private set; } = null!;
    public Button btnSkip { get; private set; } = null!;

    /// <summary>True while the overlay runs.</summary>
    public bool IsRunning => done is not null;

    /// <summary>Back presses the overlay swallowed.</summary>
    public int SwallowedBacks { get; private set; }

    /// <summary>Opens the overlay for <paramref name="seconds"/> of real time; <paramref name="onDone"/> gets true when it ran out, false when skipped.</summary>
    public static SponsorOverlay Open(GameEngine engine, float seconds, bool rewarded, Action<bool> onDone)
    {
        var canvas = Canvas.Create("SponsorOverlay", SortOrder);
        canvas.Node.KeepAcrossLoads();
        var overlay = Build(canvas.Node, rewarded);
        overlay.Begin(engine, seconds, onDone);
        return overlay;
    }

    void Begin(GameEngine engine, float seconds, Action<bool> onDone)
    {
        done = onDone;
        left = Math.Max(0.1f, seconds);
        savedScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0;
        if (AudioManager.Ins is { } sound)
        {
            musicWasMuted = sound.MusciSource.Mute;
            sound.MusciSource.Mute = true;
        }
        BackDispatcher.For(engine).Add(this);
        ShowSeconds();
    }

    protected override void Update()
    {
        if (done is null) return;
        left -= Engine.Time.UnscaledDeltaTime;
        if (left <= 0) End(true);
        else ShowSeconds();
    }

    void ShowSeconds()
    {
        int s = (int)MathF.Ceiling(left);
        if (s == shownSeconds) return;
        shownSeconds = s;
        txtCountdown.Text = LocalizedUtil.T(LString.UI_ADSOVERLAY_COUNTDOWN, s);
    }

    /// <summary>The skip button: the overlay ends and the reward is forfeited.</summary>
    public void Skip() => End(false);

    // The back key neither skips nor reaches the game below.
    public bool OnBack()
    {
        SwallowedBacks++;
        return true;
    }

    void End(bool watched)
    {
        var d = done;
        if (d is null) return;
        done = null;
        var engine = Engine;
        BackDispatcher.For(engine).Remove(this);
        // A scene switch that set its own scale meanwhile keeps it.
        if (engine.Time.TimeScale == 0) engine.Time.TimeScale = savedScale;
        if (AudioManager.Ins is { } sound) sound.MusciSource.Mute = musicWasMuted || !sound.IsAudioOn;
        Node.Destroy();
        d(watched);
    }

    protected override void OnDestroy()
    {
        // Torn down with the game (quit): nothing is granted.
        if (done is not null) End(false);
    }

    static SponsorOverlay Build(Node canvas, bool rewarded)
    {
        var dim = UISkin.Backdrop(canvas, "Blocker", new Color(0.05f, 0.06f, 0.09f, 0.97f));
        var card = UISkin.DialogPanel(dim, 900, 1100, LocalizedUtil.T(LString.UI_ADSOVERLAY_SPONSOR), out _);
        var iconRt = RectTransform.Create("imgSponsor", card.Node);
        iconRt.Place(0.5f, 0f, 0, 330, 300, 300);
        UISkin.KitImage(iconRt.Node, rewarded ? "icon_video" : "icon_star", UIArt.Disc(), UISkin.Header, sliced: false).RaycastTarget = false;
        UISkin.Text(card.Node, "txtThanks", LocalizedUtil.T(LString.UI_ADSOVERLAY_THANKS), 0.5f, 0f, 0, 600, 780, 180, UISkin.BodySize, UISkin.Ink);
        var count = UISkin.Text(card.Node, "txtCountdown", "", 0.5f, 0f, 0, 760, 780, 110, UISkin.TitleSize, UISkin.Header, bold: true);
        var skip = UISkin.Button(card.Node, "BtnSkip", LocalizedUtil.T(LString.UI_ADSOVERLAY_SKIP), 0.5f, 1f, 0, -80, 560, 130,
            UISkin.Grey, "btn_grey", out _);
        var overlay = canvas.AddComponent(new SponsorOverlay { txtCountdown = count, btnSkip = skip });
        skip.OnClick.AddListener(overlay.Skip);
        return overlay;
    }

    public override string ToString() => "SponsorOverlay(" + left.ToString("0.0", CultureInfo.InvariantCulture) + " s)";
}
