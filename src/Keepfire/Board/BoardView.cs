using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Board;

/// <summary>
/// The career scene's board as the cannon module's view: it shows each change the module makes (a cannon
/// taken from the pool, moved, swapped, merged or sold, a box placed, opened or taken), then asks the grid
/// for a merging pass. The grid and the wall restore what stands when the scene starts; from then on only
/// the module's changes move objects between places.
/// </summary>
public sealed class BoardView : Behaviour, IBoardView
{
    public RestingBaseManager Grid { get; init; } = null!;
    public WeaponBaseManager Wall { get; init; } = null!;

    static CannonModule? Module => Client.Ins?.Cannon;

    protected override void Awake()
    {
        if (Module is { } m) m.View = this;
    }

    protected override void OnDestroy()
    {
        if (Module is { } m && ReferenceEquals(m.View, this)) m.View = null;
    }

    /// <summary>The scene's place for a board place, or null when the scene has none.</summary>
    public CannonBase? PlaceOf(BoardPlace p)
    {
        if (p.IsPad) return (uint)p.Index < (uint)Wall.WeaponList.Count ? Wall.WeaponList[p.Index] : null;
        return (uint)p.Index < (uint)Grid.RestingList.Count ? Grid.RestingList[p.Index] : null;
    }

    public void OnBoardChanged(in BoardChange change)
    {
        // Until both halves have restored, the restore itself shows what the module holds then.
        if (!Grid.isInited || !Wall.isInited) return;
        var module = Module;
        var a = PlaceOf(change.A);
        if (module is null || a is null) return;
        switch (change.Kind)
        {
            case BoardChangeKind.Placed:
                Show(module, a, change.Code, change.A.Index);
                break;
            case BoardChangeKind.Moved:
                if (PlaceOf(change.B) is { } to) a.CannonHere?.PlaceIn(to.Node);
                break;
            case BoardChangeKind.Swapped:
                if (PlaceOf(change.B) is { } other)
                {
                    var mine = a.CannonHere;
                    var theirs = other.CannonHere;
                    theirs?.PlaceIn(a.Node);
                    mine?.PlaceIn(other.Node);
                }
                break;
            case BoardChangeKind.Merged:
                if (PlaceOf(change.B) is { } target) ShowMerge(module, a, target, change.Code);
                break;
            case BoardChangeKind.Removed:
                Unspawn(a.Content);
                break;
            case BoardChangeKind.BoxOpened:
                Unspawn(a.Content);
                Show(module, a, change.Code, change.A.Index);
                break;
            case BoardChangeKind.SaleRefused:
                a.CannonHere?.PutBack();
                break;
        }
        if (!module.IsAnyCannonDrag) HideHighlights();
        Grid.AutoCompose(true);
    }

    // The merged cannon comes out of the pool first, so neither cannon it replaces is reused for it.
    static void ShowMerge(CannonModule module, CannonBase mover, CannonBase target, int level)
    {
        var going = mover.CannonHere;
        var staying = target.CannonHere;
        var row = module.GetCannonData(level);
        var made = row is null ? null : ShowCannon(row, target);
        if (going is not null) Unspawn(going.Node);
        if (staying is not null) Unspawn(staying.Node);
        if (made is not null) MergeEffects.Play(made.Node);
    }

    static void Show(CannonModule module, CannonBase place, int code, int cell)
    {
        if (code > 0 && module.GetCannonData(code) is { } row) ShowCannon(row, place);
        else if (BoardState.IsBox(code)) ShowBox(place, code, module.BoxContent(cell));
    }

    void HideHighlights()
    {
        for (int i = 0; i < Grid.RestingList.Count; i++) Grid.RestingList[i].ShowEff(false);
        for (int i = 0; i < Wall.WeaponList.Count; i++) Wall.WeaponList[i].ShowEff(false);
    }

    static void Unspawn(Node? node)
    {
        if (node is not null) GameManager.Ins?.Pool.Unspawn(node);
    }

    /// <summary>Takes the row's object from the pool into the place and initialises it.</summary>
    public static Cannon? ShowCannon(CannonData row, CannonBase place)
    {
        var node = GameManager.Ins?.Pool.Spawn(row.PoolName, place.Node, place.Node);
        var cannon = node?.GetComponent<Cannon>();
        cannon?.InitData(row);
        return cannon;
    }

    /// <summary>Takes a box of the code's kind from the pool into the cell, holding a cannon of <paramref name="content"/>.</summary>
    public static void ShowBox(CannonBase cell, int code, CannonData? content)
    {
        var box = GameManager.Ins?.Pool.Spawn(code == BoardState.BigBox ? CannonModule.BigBoxPool : CannonModule.LittleBoxPool, cell.Node, cell.Node);
        if (box?.GetComponent<IRewardBox>() is not { } behaviour) return;
        behaviour.boxType = code == BoardState.BigBox ? BoxType.BigRewardBox : BoxType.LittleRewardBox;
        if (content is not null) behaviour.InitData(content);
    }
}
