using Keepfire.Engine.Core;

namespace Keepfire.Board;

/// <summary>The kind of a reward box.</summary>
public enum BoxType
{
    LittleRewardBox = 0,
    BigRewardBox = 1,
    UFO = 2,
}

/// <summary>The merge grid's controller as the cannon module sees it (the career scene's grid implements it).</summary>
public interface IRestingGrid
{
    /// <summary>The first cell in grid order that holds nothing, or null.</summary>
    Node? GetEmptyRestBase();

    /// <summary>The cell at a place of the grid order, or null.</summary>
    Node? GetRestBase(int index);

    /// <summary>Mirrors the cells into the saved list and saves.</summary>
    void RefreshCannonList();
}

/// <summary>The firing positions' controller as the cannon module sees it.</summary>
public interface IWeaponGrid
{
    void RefreshCannonList();
}

/// <summary>The reward box behaviour of a pooled box: its kind and the cannon inside.</summary>
public interface IRewardBox
{
    BoxType boxType { get; set; }

    /// <summary>Sets the cannon inside and starts the box's timing.</summary>
    void InitData(CannonData row);
}
