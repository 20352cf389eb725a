using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.World;
using Keepfire.Engine.Animation;
using Keepfire.UI.Sound;

namespace Keepfire.Board;

/// <summary>
/// The dialogs the board opens. The dialogs themselves come with the shop screens; until then the sell
/// question is the stack's yes/no dialog (or, with no UI, "no") and the unlock dialog is skipped.
/// Tests and the screens set their own here.
/// </summary>
public static class BoardDialogs
{
    [ThreadStatic] static Action<CannonData, Action<bool>>? sell;
    [ThreadStatic] static Action<CannonData>? unlock;

    /// <summary>Asks whether to sell a cannon of this row; the answer must come exactly once (closing is "no").</summary>
    public static Action<CannonData, Action<bool>> Sell
    {
        get => sell ?? SellCannonDialog.Ask;
        set => sell = value;
    }

    /// <summary>Celebrates a newly obtained highest level.</summary>
    public static Action<CannonData>? Unlock
    {
        get => unlock;
        set => unlock = value;
    }

    [ThreadStatic] static Action<Action<bool>>? bigRewardBox;

    /// <summary>
    /// Offers the cannons of a tapped big box (true: paid with diamonds, false: paid by a video); the answer
    /// comes at most once. None until the dialog comes with the shop screens: then a tap leaves the box waiting.
    /// </summary>
    public static Action<Action<bool>>? BigRewardBox
    {
        get => bigRewardBox;
        set => bigRewardBox = value;
    }

    public static void ShowSell(CannonData row, Action<bool> answer) => Sell(row, answer);

    public static void ShowUnlock(CannonData row) => unlock?.Invoke(row);

    /// <summary>Back to the built-in dialogs (tests).</summary>
    public static void Reset()
    {
        sell = null;
        unlock = null;
        bigRewardBox = null;
    }
}

/// <summary>
/// The tutorial's say in dragging. The tutorial arrives with the main board; until then every cannon may be
/// picked up and the two events are raised for whoever listens.
/// </summary>
public static class BoardTutorial
{
    [ThreadStatic] static Func<Cannon, bool>? mayPickUp;

    public static Func<Cannon, bool>? PickUpGate
    {
        get => mayPickUp;
        set => mayPickUp = value;
    }

    public static bool MayPickUp(Cannon cannon) => mayPickUp?.Invoke(cannon) ?? true;

    public static void OnComposeCannon() => Cannon.EventComposeCannon.Trigger();

    public static void OnCannonFight() => Cannon.EventCannonFight.Trigger();
}

/// <summary>The merge's sound and flash.</summary>
public static class MergeEffects
{
    public const string FlashSprite = "Sprites/Game/merge_flash";

    public static void Play(Node at)
    {
        var audio = AudioManager.Ins;
        audio?.PlayAudio(audio.merge);
        var parent = PoolSpawnPos.Ins?.trsEffect;
        var flash = new Node("MergeFlash", parent) { Position = at.Position };
        var sprite = flash.AddComponent(new WorldSprite { Texture = FlashSprite, Size = new System.Numerics.Vector2(14, 14), SortingOrder = 8, Color = new Color(1, 1, 1, 0.9f) });
        flash.LocalScale = new System.Numerics.Vector3(0.6f);
        flash.DoScale(1.6f, 0.3f);
        sprite.DoFade(flash, 0, 0.3f).OnComplete(flash.Destroy);
    }
}
