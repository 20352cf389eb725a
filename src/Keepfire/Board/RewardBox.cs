using System.Numerics;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Routines;
using Keepfire.Engine.World;
using Keepfire.Framework.Localization;
using Keepfire.Framework.Pool;
using Keepfire.UI;

namespace Keepfire.Board;

/// <summary>
/// A gift in a grid cell: it grows in, then a little box opens into one cannon when tapped or by itself
/// after <see cref="LittleOpenDelay"/> seconds; a big box, when tapped, leaves the grid and offers up to
/// four cannons (the big box offer, <see cref="GameSeams.BigRewardBox"/>). What a box holds and where it stands is the
/// cannon module's; this is its look and its timing. Pooled as "LittleRewardBox" and "BigRewardBox".
/// </summary>
public sealed class RewardBox : Behaviour, IReusableObject, IRewardBox, IWorldPointerHandler
{
    public const float GrowTime = 0.4f, LittleOpenDelay = 10f, ShrinkTime = 0.3f;
    public const int BigBoxCannons = CannonModule.BigBoxCannons;
    public const string BigBoxTip = "UI_LUCKYTURNUPGRADEDIALOG_BTNOK";

    public BoxType boxType { get; set; }

    /// <summary>The row of the cannon inside.</summary>
    public CannonData? Data { get; private set; }

    /// <summary>False until the box has finished appearing.</summary>
    public bool isCanOpen;

    /// <summary>The idle bob, playing while the box can be opened.</summary>
    public bool IsAnimating { get; private set; }

    Routine? timing;
    // The shrink of an opening little box; killed with the box's return, so it never opens a later box of the pool.
    Tween? shrink;
    bool opening;
    float bob;

    public void OnSpawn()
    {
        isCanOpen = false;
        opening = false;
        IsAnimating = false;
        Node.LocalScale = Vector3.Zero;
        Node.DoScale(Cannon.GrowScale, GrowTime);
    }

    public void InitData(CannonData row)
    {
        Data = row;
        timing?.Stop();
        var type = boxType;
        if (type == BoxType.UFO) return;
        timing = Node.Delay(GrowTime, () =>
        {
            isCanOpen = true;
            IsAnimating = true;
            if (type == BoxType.LittleRewardBox) timing = Node.Delay(LittleOpenDelay, OpenLittle);
        });
    }

    public void OnUnSpawn()
    {
        timing?.Stop();
        timing = null;
        shrink?.Kill();
        shrink = null;
        isCanOpen = false;
        IsAnimating = false;
        Node.SetParent(PoolSpawnPos.Ins?.trsRewardBox, worldPositionStays: true);
    }

    protected override void Update()
    {
        if (!IsAnimating || opening) return;
        bob += Time.DeltaTime;
        float k = 1 + 0.05f * MathF.Sin(bob * 6);
        Node.LocalScale = new Vector3(Cannon.GrowScale * k);
    }

    public void OnPointerDown(WorldPointerEvent e)
    {
        if (!Engine.UI.IsPointerOverUI) Tap();
    }

    /// <summary>A tap on the box: opens a little one; hands a big one to the dialog. Nothing before it can open.</summary>
    public void Tap()
    {
        if (!isCanOpen || opening) return;
        if (boxType == BoxType.LittleRewardBox) OpenLittle();
        else if (boxType == BoxType.BigRewardBox && Client.Ins?.Seams.BigRewardBox.Reach() is { } offer)
        {
            // The box leaves the grid whatever the player chooses.
            isCanOpen = false;
            var row = Cell is { } cell ? Client.Ins?.Cannon.TakeBigBox(cell) : null;
            // The board's view has taken the box away; without one (or without the box on the board) it goes here.
            if (Node.ActiveSelf) Pool?.Unspawn(Node);
            if (row is not null) offer(row, paid => GrantBig(row, paid));
        }
    }

    static ObjectPool? Pool => GameManager.Ins?.Pool;

    // The grid cell the box stands in, or null.
    int? Cell => Node.Parent?.GetComponent<RestingBase>() is { } cell ? cell.Place.Index : null;

    /// <summary>Opens a little box: it shrinks away and a cannon of its row takes its cell.</summary>
    public void OpenLittle()
    {
        if (opening || !Node.ActiveSelf || boxType != BoxType.LittleRewardBox) return;
        // Closed to further opening (a tap during the shrink, the self-open clock) before anything else.
        opening = true;
        isCanOpen = false;
        IsAnimating = false;
        timing?.Stop();
        timing = null;
        shrink = Node.DoScale(0, ShrinkTime).OnComplete(() =>
        {
            shrink = null;
            // The board's view shows the cannon in the box's place and takes the box away; a box the board
            // no longer holds (or one without a view) just goes.
            if (Cell is { } cell) Client.Ins?.Cannon.OpenLittleBox(cell);
            if (Node.ActiveSelf) Pool?.Unspawn(Node);
        });
    }

    /// <summary>
    /// The answer of the big box dialog: paid with diamonds (refused without enough of them) or by a video,
    /// then up to four cannons of the box's row in the first free cells.
    /// </summary>
    public static void GrantBig(CannonData? row, bool paid)
    {
        var module = Client.Ins?.Cannon;
        if (row is null || module is null) return;
        if (!module.GrantBigBox(row, paid) && ModTip.Ins is not null) Keepfire.UI.CommonTip.Show(LocalizedUtil.T(BigBoxTip));
    }

    /// <summary>The two box templates, under the pool's folder.</summary>
    public static void RegisterTemplates(GameEngine engine)
    {
        engine.Resources.RegisterTemplate(GameManager.PoolResourceDir + "/" + CannonModule.LittleBoxPool, p => Build(p, CannonModule.LittleBoxPool, "Sprites/Game/reward_box_little", 1.1f));
        engine.Resources.RegisterTemplate(GameManager.PoolResourceDir + "/" + CannonModule.BigBoxPool, p => Build(p, CannonModule.BigBoxPool, "Sprites/Game/reward_box_big", 1.4f));
    }

    // The big box stands a size larger, so the two kinds read apart at a glance, not by colour alone.
    static Node Build(Node? parent, string name, string texture, float size)
    {
        var node = new Node(name, parent) { Tag = CannonBase.RewardBoxTag, Layer = MainScene.CannonLayer };
        node.AddComponent(new WorldSprite { Texture = texture, Size = new Vector2(size, size), Pivot = new Vector2(0.5f, 0.9f), SortingOrder = 2 });
        node.AddComponent(new Pickable { Radius = 7 });
        node.AddComponent<RewardBox>();
        return node;
    }
}
