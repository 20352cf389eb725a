using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.World;
using Keepfire.Engine.Animation;
using Keepfire.UI.Sound;

namespace Keepfire.Board;

/// <summary>
/// The board's dialogs and the tutorial's say in dragging, through the running game's seams
/// (<see cref="GameSeams"/>): the sell question (the stack's dialog, or "no" without a menu layer), the
/// unlock dialog, the tutorial's pick-up gate; and the two tutorial events, raised for whoever listens.
/// </summary>
public static class BoardHooks
{
    static GameSeams? Seams => Client.Ins?.Seams;

    public static bool MayPickUp(Cannon cannon) => Seams?.PickUpGate.Reach()?.Invoke(cannon) ?? true;

    public static bool MayRelease(Cannon cannon, BoardPlace? target, bool overUI) =>
        Seams?.ReleaseGate.Reach()?.Invoke(cannon, target, overUI) ?? true;

    public static void OnComposeCannon() => Cannon.EventComposeCannon.Trigger();

    public static void OnCannonFight() => Cannon.EventCannonFight.Trigger();

    /// <summary>Asks whether to sell a cannon of this row; without a sell question the answer is "no" at once.</summary>
    public static void AskSell(CannonData row, Action<bool> answer)
    {
        if (Seams?.Sell.Reach() is { } sell) sell(row, answer);
        else answer(false);
    }

    public static void ShowUnlock(CannonData row) => Seams?.Unlock.Reach()?.Invoke(row);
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
