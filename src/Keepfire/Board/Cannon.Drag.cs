using System.Numerics;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Physics;
using Keepfire.Engine.World;
using Keepfire.UI.Sound;

namespace Keepfire.Board;

public sealed partial class Cannon : ITriggerHandler
{
    public const float MergeMoveTime = 0.2f, MergeShrinkTime = 0.1f, LayerResetDelay = 0.1f;

    // Cells, firing positions and the trash the cannon overlaps, in the order it entered them.
    readonly List<Collider> touching = new();
    readonly List<Collider> underPointer = new();

    // The place under the pointer at the last drag step or the release, and the one that glows.
    Collider? pointerPlace;
    CannonBase? glowing;

    /// <summary>
    /// Where a drop lands now: the place the pointer is over, else the most recently entered place the
    /// cannon still overlaps, else null. The pointer wins because the lifted cannon is drawn above the
    /// ground, towards the camera, so its body can still lie over the place in front of the one aimed at.
    /// </summary>
    public Collider? DropTarget => pointerPlace ?? (touching.Count == 0 ? null : touching[^1]);

    /// <summary>The cell, firing position or trash whose footprint the ray meets on the ground, or null.</summary>
    public Collider? PlaceUnder(in Ray ray)
    {
        if (!ray.IntersectHorizontalPlane(0, out float d)) return null;
        var ground = ray.GetPoint(d);
        underPointer.Clear();
        PhysicsWorld.For(Engine).OverlapPoint(ground, underPointer);
        Collider? found = null;
        for (int i = 0; i < underPointer.Count && found is null; i++)
            if (IsPlace(underPointer[i]) && underPointer[i].IsActiveAndEnabled) found = underPointer[i];
        underPointer.Clear();
        return found;
    }

    // ---- pointer ----

    public void OnPointerDown(WorldPointerEvent e)
    {
        // The buy stand's cannon is for show only.
        if (isUseToShow) return;
        var game = Client.Ins?.Game;
        if (game is { Mode: GameMode.Secret } || WorldPointer.For(Engine).IsPointerOverUI)
        {
            isCanDrag = false;
            return;
        }
        // Only a cannon on the board that is not busy (merging, pending sale) is lifted.
        var module = Module;
        if (module is null || Where is not { } at || !BoardRules.CanPickUp(module.Board, at)
            || !BoardHooks.MayPickUp(this) || !module.BeginDrag(at))
        {
            isCanDrag = false;
            return;
        }
        isCanDrag = true;
        pointerPlace = null;
        SetLayer(LayerActive);
        View?.SetLifted(true);
        IsCanFire = false;
        isDraging = true;
        originPos = Node.Position;
        var camera = WorldCamera.For(Engine);
        screenSpace = camera.WorldToScreen(Node.Position);
        offset = Node.Position - camera.ScreenToWorld(new Vector3(e.Position.X, e.Position.Y, screenSpace.Z));
    }

    public void OnPointerDrag(WorldPointerEvent e)
    {
        if (!isCanDrag || !isDraging) return;
        if (Module is { } module) module.IsAnyCannonDrag = true;
        var world = WorldCamera.For(Engine).ScreenToWorld(new Vector3(e.Position.X, e.Position.Y, screenSpace.Z)) + offset;
        Node.Position = FieldLayout.ClampDrag(world);
        pointerPlace = PlaceUnder(e.Ray);
        ShowTargetHighlight();
    }

    public void OnPointerUp(WorldPointerEvent e)
    {
        if (!isCanDrag || !isDraging) return;
        pointerPlace = PlaceUnder(e.Ray);
        Drop();
    }

    // ---- contacts with places ----

    static bool IsPlace(Collider c) => c.Tag is WeaponBase.TagName or RestingBase.TagName or TrashBase.TagName;

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPlace(other)) return;
        touching.Remove(other);
        touching.Add(other);
        if (isDraging) ShowTargetHighlight();
    }

    public void OnTriggerStay(Collider other)
    {
        if (!IsPlace(other)) return;
        if (isDraging) ShowTargetHighlight();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlace(other)) return;
        touching.Remove(other);
        if (isDraging)
        {
            other.GetComponent<CannonBase>()?.ShowEff(false);
            ShowTargetHighlight();
        }
    }

    // Only the place a drop would land on glows.
    void ShowTargetHighlight()
    {
        var target = DropTarget;
        var place = target?.GetComponent<CannonBase>();
        if (glowing != place) glowing?.ShowEff(false);
        glowing = place;
        for (int i = 0; i < touching.Count; i++)
            if (touching[i] != target) touching[i].GetComponent<CannonBase>()?.ShowEff(false);
        place?.ShowEff(true);
    }

    // ---- the drop ----

    // The module decides what the drop does and its board shows it; here only the cannon's own part:
    // going back, waiting for the sell answer, the tutorial's events.
    void Drop()
    {
        var module = Module;
        AudioManager.Ins?.PlayAudio(AudioManager.Ins.drop);
        isDraging = false;
        if (module is not null) module.IsAnyCannonDrag = false;
        View?.SetLifted(false);

        var target = DropTarget;
        var place = target?.GetComponent<CannonBase>();
        if (module is null || Where is not { } from)
        {
            GoBack();
            return;
        }
        if (!BoardHooks.MayRelease(this, target is { Tag: TrashBase.TagName } ? null : place?.Place, WorldPointer.For(Engine).IsPointerOverUI))
        {
            ResetRefused(module, from);
            return;
        }
        switch (module.Drop(from, place?.Place, target is { Tag: TrashBase.TagName }, out int ticket))
        {
            case DropOutcome.Merge:
                // The mover has merged away; it fires nowhere.
                BoardHooks.OnComposeCannon();
                break;
            case DropOutcome.Swap:
                if (IsCanFire) BoardHooks.OnCannonFight();
                else BoardHooks.OnComposeCannon();
                break;
            case DropOutcome.Move:
                if (IsCanFire) BoardHooks.OnCannonFight();
                break;
            case DropOutcome.OfferSale:
                OfferForSale(from, ticket);
                break;
            default:
                GoBack();
                return;
        }
        FinishDrop();
    }

    void GoBack()
    {
        Node.Position = originPos;
        IsCanFire = Node.Parent is { Tag: WeaponBase.TagName };
        FinishDrop();
    }

    // A release the tutorial refused: the cannon goes back at once, as if never lifted.
    void ResetRefused(CannonModule module, BoardPlace from)
    {
        module.CancelDrag(from);
        Node.Position = originPos;
        IsCanFire = Node.Parent is { Tag: WeaponBase.TagName };
        pointerPlace = null;
        var lit = glowing;
        glowing = null;
        lit?.ShowEff(false);
        for (int i = 0; i < touching.Count; i++) touching[i].GetComponent<CannonBase>()?.ShowEff(false);
        RestingBaseManager.Ins?.AutoCompose(true);
        SetLayer(LayerNormal);
    }

    void FinishDrop()
    {
        RestingBaseManager.Ins?.AutoCompose(true);
        HideHighlights();
        // Owned by the scene, not the cannon: a cannon merged away by this drop is back in the pool (inactive)
        // and its own delays would wait until it is taken out again, holding back a deferred unlock dialog.
        Utility.Delay(LayerResetDelay, afterDrop!);
    }

    void AfterDrop()
    {
        SetLayer(LayerNormal);
        var module = Module;
        var act = module?.actUnlock;
        if (module is not null) module.actUnlock = null;
        act?.Invoke();
    }

    void HideHighlights()
    {
        pointerPlace = null;
        var lit = glowing;
        glowing = null;
        if (Module is { IsAnyCannonDrag: true }) return;
        lit?.ShowEff(false);
        for (int i = 0; i < touching.Count; i++) touching[i].GetComponent<CannonBase>()?.ShowEff(false);
    }

    // ---- merge ----

    /// <summary>
    /// A merging pass's merge of this cannon into <paramref name="other"/>: it moves onto the target, both
    /// shrink away, then the module makes the merge (the merged cannon takes the target's place). Nothing is
    /// made when either cannon went back to the pool meanwhile (a scene switch).
    /// </summary>
    public void Compose(Cannon other)
    {
        if (Where is not { } from || other.Where is not { } to) return;
        View?.SetIdle(false);
        other.View?.SetIdle(false);
        int mine = SpawnCount, theirs = other.SpawnCount;
        Node.DoMove(other.Node.Position, MergeMoveTime);
        Node.Delay(MergeMoveTime, () =>
        {
            Node.DoScale(0, MergeShrinkTime);
            other.Node.DoScale(0, MergeShrinkTime).OnComplete(() =>
            {
                if (SpawnCount != mine || other.SpawnCount != theirs || !Node.ActiveInHierarchy || !other.Node.ActiveInHierarchy) return;
                Module?.CompletePassMerge(from.Index, to.Index);
            });
        });
    }

    // ---- sale ----

    BoardPlace salePlace;
    int saleTicket;

    void OfferForSale(BoardPlace at, int ticket)
    {
        salePlace = at;
        saleTicket = ticket;
        var module = Module;
        BoardHooks.AskSell(Data, sell => Answer(module, at, ticket, sell));
    }

    /// <summary>The sell dialog's answer for the question last asked about this cannon; a stale one does nothing.</summary>
    public void Trash(bool isSell) => Answer(Module, salePlace, saleTicket, isSell);

    static void Answer(CannonModule? module, BoardPlace at, int ticket, bool sell)
    {
        if (module is not null && module.AnswerSale(at, ticket, sell, out double paid) && paid > 0) SellCannonDialog.TellSold(paid);
    }
}
