using Keepfire.Framework.Localization;
using Keepfire.UI;

namespace Keepfire.Economy;

/// <summary>
/// What the rank rules ask of the parts around the player module: the rank-change dialog, the floating
/// tip and analytics. Those parts install their own in <see cref="PlayerModule.Outlets"/>; the default
/// keeps the dialog's permission flag and leaves the rest undone.
/// </summary>
public interface IRankOutlets
{
    /// <summary>The rank-change dialog's permission to open by itself (set by every rank change).</summary>
    bool IsCanOpen { get; set; }

    /// <summary>True while the rank-change dialog is shown or another dialog stands over the main board.</summary>
    bool IsBoardCovered { get; }

    void OpenChangeRankDialog();

    /// <summary>The floating one-line tip of a localisation key formatted with its arguments.</summary>
    void ShowTip(string key, params object[] args);

    /// <summary>An analytics event with one pair: <paramref name="key"/> → 1.</summary>
    void StatEvent(string eventId, string key);

    /// <summary>Tells analytics that the player did something that counts as play.</summary>
    void SetValid();
}

/// <summary>
/// The outlets the game has so far: the rank-change dialog opens over the board, which counts as covered
/// while that dialog is open or the menu layer's top page holds more than one group; tips go to the tip
/// layer. Analytics plug in here.
/// </summary>
public class RankOutlets : IRankOutlets
{
    public bool IsCanOpen { get; set; } = true;
    public virtual bool IsBoardCovered => ChangeRankDialog.Ins is not null || ModMenu.Ins is { TopPageGroupCount: > 1 };
    public virtual void OpenChangeRankDialog() => ChangeRankDialog.Show();
    public virtual void ShowTip(string key, params object[] args) => CommonTip.Show(LocalizedUtil.ToLocalized(key, args));
    public virtual void StatEvent(string eventId, string key) { }
    public virtual void SetValid() { }
}

/// <summary>A board controller that knows the attack of the cannons it holds (the grid, the firing positions).</summary>
public interface IBoardAttack
{
    long TotalATK { get; }
}
