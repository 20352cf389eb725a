using System.Globalization;
using Keepfire.Board;
using Keepfire.Combat;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.UI;

namespace Keepfire.Secret.Play;

/// <summary>
/// The secret scene's spawner: puts the level's enemies on their start points, and decides the attempt.
/// The last death wins it (passed and paid 1.1 s later), the first breakthrough loses it (every enemy gone
/// at once, the loss told 1.1 s later). Whichever comes first is final: the other is ignored.
/// </summary>
public sealed class SecretSpawnEnemy : GenericSingleton<SecretSpawnEnemy>
{
    /// <summary>Game seconds between the deciding moment and the result.</summary>
    public const float ResultDelay = 1.1f;

    public const string EndEvent = "秘境结局", LevelEvent = "秘境关卡";

    public bool IsPlayerWin;

    /// <summary>True from a breakthrough until the loss is told.</summary>
    public bool IsGameOver;

    public readonly List<SecretEnemy> PlayerEnemyList = new();

    /// <summary>The attempt's outcome is decided (won or lost); nothing after that changes it.</summary>
    public bool IsResolved { get; private set; }

    /// <summary>Makes the level's enemies, in the table's order, at their points relative to the spawner.</summary>
    public void Spawn()
    {
        var info = Client.Ins?.Secret?.GetCurrentPointInfo();
        if (info?.Data is null)
        {
            Log.Error("[Secret] the level being played is not in the table");
            return;
        }
        foreach (var p in info.Data.EnemyPosList)
        {
            var node = Engine.Resources.Instantiate(SecretEnemy.ResourcePath, Node);
            if (node?.GetComponent<SecretEnemy>() is not { } enemy) continue;
            node.LocalPosition = p;
            node.Rotation = System.Numerics.Quaternion.Identity;
            PlayerEnemyList.Add(enemy);
            enemy.InitData(info.Data.Life);
        }
        // Nothing to kill and nothing to march: such a level can be neither won nor lost.
        if (PlayerEnemyList.Count == 0) Log.Error("[Secret] level " + info.Level.ToString(CultureInfo.InvariantCulture) + " has no enemy to fight");
    }

    /// <summary>An enemy died: the last one wins the attempt, unless it was already decided.</summary>
    public void EnemyDead(SecretEnemy enemy)
    {
        if (!PlayerEnemyList.Remove(enemy) || PlayerEnemyList.Count > 0 || IsResolved) return;
        IsResolved = true;
        this.Delay(ResultDelay, PassSteps);
    }

    /// <summary>An enemy reached the end line: every enemy goes at once and the loss is told 1.1 s later. Once only.</summary>
    public void UnSpawnAll()
    {
        if (IsGameOver || IsResolved) return;
        IsGameOver = true;
        IsResolved = true;
        foreach (var enemy in PlayerEnemyList) enemy.Clear();
        this.Delay(ResultDelay, () =>
        {
            PlayerEnemyList.Clear();
            IsPlayerWin = false;
            IsGameOver = false;
            SecretEndDialog.Show(false);
            Client.Ins?.Ads?.Analytics.Report(EndEvent, "失败");
        });
    }

    /// <summary>A lost attempt passed by a video: the pass steps at once.</summary>
    public void UpdatePointPassInfo() => PassSteps();

    void PassSteps()
    {
        IsPlayerWin = true;
        PassCurrentLevel();
    }

    /// <summary>
    /// Marks the current level passed and pays it, then (with <paramref name="showResult"/>) shows the win:
    /// the open result dialog turns to it, else one opens. A level passed already is not paid again: it
    /// only shows the win (false).
    /// </summary>
    public static bool PassCurrentLevel(bool showResult = true)
    {
        var client = Client.Ins;
        if (client?.Secret?.GetCurrentPointInfo() is not { Data: not null } info) return false;
        if (info.State == PointState.Pass)
        {
            Log.Info("[Secret] level " + info.Level.ToString(CultureInfo.InvariantCulture) + " is passed already; not paid again");
            if (showResult) ShowWin();
            return false;
        }
        info.State = PointState.Pass;
        client.Player?.GetDiamond(info.Data.RewardDiamond);
        client.Save(null);
        Log.Info("[Secret] level " + info.Level.ToString(CultureInfo.InvariantCulture) + " passed: +" + info.Data.RewardDiamond.ToString(CultureInfo.InvariantCulture) + " diamonds");
        if (showResult) ShowWin();
        var analytics = client.Ads?.Analytics;
        analytics?.Report(EndEvent, "胜利");
        analytics?.Report(LevelEvent, "最高" + info.Level.ToString(CultureInfo.InvariantCulture) + "关");
        return true;
    }

    static void ShowWin()
    {
        if (SecretEndDialog.Ins is { } open) open.ShowWin();
        else SecretEndDialog.Show(true);
    }
}
