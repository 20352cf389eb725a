using Keepfire.Core;
using Keepfire.Economy;
using Keepfire.Engine.Diagnostics;
using Keepfire.UI;

namespace Keepfire.Battle;

/// <summary>
/// The challenge offer on the main board's challenge button. Each cycle brings one challenger 10 to 15 seconds
/// in, who leaves 3 to 6 seconds later when the cycle ends; the red dot shows the battle module's mark. Time is
/// unscaled and stands still while the challenge dialog is open; hiding the board starts a fresh cycle next time.
/// </summary>
public sealed class AIChallengeController : Singleton<AIChallengeController>
{
    public const float MinChallengeTime = 10, MaxChallengeTime = 15, MinStay = 3, MaxStay = 6;

    /// <summary>The button's red dot, bound to the challenge mark.</summary>
    public CommonRedPoint? redPoint;
    public float _challengeTime, _challengeTimer, _challengeObsoleteTime, _challengeObsoleteTimer;
    /// <summary>The challenge dialog is open: the timers stand still.</summary>
    public bool IsOpenChallenge;

    protected override void OnEnable()
    {
        redPoint?.SetData(Client.Ins?.Battle?.ChallengeMark);
        RandomChallenge();
    }

    protected override void OnDisable()
    {
        _challengeTime = _challengeTimer = _challengeObsoleteTime = _challengeObsoleteTimer = 0;
    }

    /// <summary>A new cycle: when the challenger comes, and when the cycle (and the challenger's stay) ends.</summary>
    public void RandomChallenge()
    {
        _challengeTime = Engine.Random.Range(MinChallengeTime, MaxChallengeTime);
        _challengeObsoleteTime = _challengeTime + Engine.Random.Range(MinStay, MaxStay);
        _challengeTimer = _challengeObsoleteTimer = 0;
    }

    // The marks are checked before the time is added: a challenger comes in the first frame whose counted time reached it.
    protected override void Update()
    {
        if (IsOpenChallenge) return;
        var battle = Client.Ins?.Battle;
        if (_challengeTime <= _challengeTimer)
        {
            _challengeTimer = 0;
            battle?.DoAIChallenge();
            // What a window run waits for before it presses the button.
            Log.Info("[Challenge] a challenger comes: " + (battle?.ChallengePlayer?.Nickname ?? "none"));
        }
        if (_challengeObsoleteTime <= _challengeObsoleteTimer)
        {
            _challengeObsoleteTimer = 0;
            if (battle?.ChallengePlayer is not null) Log.Info("[Challenge] the challenger leaves");
            battle?.DefuseAIChallenge();
            RandomChallenge();
        }
        float dt = Time.UnscaledDeltaTime;
        _challengeTimer += dt;
        _challengeObsoleteTimer += dt;
    }

    /// <summary>The challenge button: the invitation, or the tip that nobody challenges yet.</summary>
    public void BtnChallenge() => ChallengeDialog.Show();
}
