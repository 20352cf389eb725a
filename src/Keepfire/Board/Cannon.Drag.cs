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
        if (!IsCanHandCompose || IsComposing || IsPendingSale || !BoardTutorial.MayPickUp(this))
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
        isCollision = true;
        LastColider = other;
        if (isDraging) ShowTargetHighlight();
    }

    public void OnTriggerStay(Collider other)
    {
        if (!IsPlace(other)) return;
        isCollision = true;
        if (isDraging) ShowTargetHighlight();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlace(other)) return;
        touching.Remove(other);
        isCollision = touching.Count > 0;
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

    void Drop()
    {
        var module = Module;
        AudioManager.Ins?.PlayAudio(AudioManager.Ins.drop);
        isDraging = false;
        if (module is not null) module.IsAnyCannonDrag = false;
        View?.SetLifted(false);

        var target = DropTarget;
        if (target is null)
        {
            GoBack();
            return;
        }
        LastColider = target;
        var place = target.GetComponent<CannonBase>();
        trsCannonAfter = place?.Content;

        if (trsCannonAfter is { Tag: CannonBase.CannonTag } && trsCannonAfter.GetComponent<Cannon>() is { } other)
        {
            if (other == this || !other.IsCanHandCompose || other.IsComposing || other.IsPendingSale)
            {
                GoBack();
                return;
            }
            if (module is not null && module.IsCannonCompose(Data, other.Data)) Compose(null, null);
            else ChangePos();
            if (IsCanFire) BoardTutorial.OnCannonFight();
            else BoardTutorial.OnComposeCannon();
            FinishDrop();
            return;
        }
        if (target.Tag == TrashBase.TagName)
        {
            OfferForSale();
            FinishDrop();
            return;
        }
        if (place is null || trsCannonAfter is not null)
        {
            // A reward box, or something that is not a place for cannons.
            GoBack();
            return;
        }
        PlaceIn(place.Node);
        if (IsCanFire) BoardTutorial.OnCannonFight();
        FinishDrop();
    }

    void GoBack()
    {
        Node.Position = originPos;
        IsCanFire = Node.Parent is { Tag: WeaponBase.TagName };
        FinishDrop();
    }

    void FinishDrop()
    {
        RestingBaseManager.Ins?.AutoCompose(true);
        RefreshBoth();
        HideHighlights();
        LastColider = null;
        trsCannonAfter = null;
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

    static void RefreshBoth()
    {
        RestingBaseManager.Ins?.RefreshCannonList();
        WeaponBaseManager.Ins?.RefreshCannonList();
    }

    // ---- merge ----

    /// <summary>
    /// Merges this cannon into the target: animated when a target and its place are given (merging passes),
    /// at once with the drop's target when both are null (a hand merge). The merged cannon takes the target's place.
    /// </summary>
    public void Compose(Node? target, Collider? lastCollider)
    {
        bool animated = target is not null && lastCollider is not null;
        if (target is not null) trsCannonAfter = target;
        if (lastCollider is not null) LastColider = lastCollider;
        var other = trsCannonAfter?.GetComponent<Cannon>();
        if (other is null) return;
        IsComposing = true;
        other.IsComposing = true;
        if (!animated)
        {
            CompleteCompose(other, SpawnCount, other.SpawnCount);
            AfterCompose();
            return;
        }
        View?.SetIdle(false);
        other.View?.SetIdle(false);
        int mine = SpawnCount, theirs = other.SpawnCount;
        Node.DoMove(other.Node.Position, MergeMoveTime);
        Node.Delay(MergeMoveTime, () =>
        {
            Node.DoScale(0, MergeShrinkTime);
            other.Node.DoScale(0, MergeShrinkTime).OnComplete(() =>
            {
                if (CompleteCompose(other, mine, theirs)) AfterCompose();
            });
        });
    }

    // False when either cannon went back to the pool meanwhile (a scene switch): then nothing is made.
    bool CompleteCompose(Cannon other, int mine, int theirs)
    {
        if (SpawnCount != mine || other.SpawnCount != theirs || !IsComposing || !other.IsComposing) return false;
        var module = Module;
        var pool = GameManager.Ins?.Pool;
        var place = other.Node.Parent;
        var row = module?.GetCannonData(Data.Level + 1);
        if (module is null || pool is null || place is null || row is null) return false;
        var made = pool.Spawn(row.PoolName, place, place)?.GetComponent<Cannon>();
        if (made is null) return false;
        made.InitData(row);
        made.IsCanFire = other.IsCanFire;
        pool.Unspawn(Node);
        pool.Unspawn(other.Node);
        LastColider = null;
        MergeEffects.Play(made.Node);
        return true;
    }

    static void AfterCompose()
    {
        RestingBaseManager.Ins?.AutoCompose(true);
        RefreshBoth();
    }

    // ---- swap ----

    /// <summary>Swaps with the cannon the drop landed on.</summary>
    public void ChangePos()
    {
        var other = trsCannonAfter?.GetComponent<Cannon>();
        var mine = Node.Parent;
        var theirs = LastColider?.Node;
        if (other is null || mine is null || theirs is null) return;
        other.PlaceIn(mine);
        PlaceIn(theirs);
    }

    // ---- sale ----

    void OfferForSale()
    {
        IsPendingSale = true;
        int generation = SpawnCount;
        var row = Data;
        BoardDialogs.ShowSell(row, sell => Trash(sell, generation));
    }

    /// <summary>The sell dialog's answer for the cannon as it was when asked.</summary>
    public void Trash(bool isSell) => Trash(isSell, SpawnCount);

    // The answer acts only on the cannon that was offered: still out of the pool since, and still waiting.
    void Trash(bool isSell, int generation)
    {
        if (IsDestroyed || generation != SpawnCount || !IsPendingSale || !Node.ActiveInHierarchy) return;
        IsPendingSale = false;
        if (isSell)
        {
            Client.Ins?.Player?.GetCoin(Math.Truncate(Data.PriceFactor));
            GameManager.Ins?.Pool.Unspawn(Node);
            RefreshBoth();
            Client.Ins?.Save(null);
            return;
        }
        var place = Node.Parent;
        if (place is not null) PlaceIn(place);
        else Node.Position = originPos;
        // Passes skipped it while it waited.
        RestingBaseManager.Ins?.AutoCompose(true);
        RefreshBoth();
    }
}
