/*
 * Checks how a Seam hands out its filler, how it reports being empty, and how the client's Unlock
 * seam behaves in play. The first test drives seams directly; the second raises the highest cannon
 * level on a CareerBoard and steps it. Both count matching log entries to prove that a missing
 * filler is reported once, not on each use.
 */
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;
using Keepfire.Tests.Board;

namespace Keepfire.Tests.Core;

public sealed class GameSeamsTests
{
    static int Lines(GameHost g, string text) => g.Engine.Logger.Entries().Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void An_empty_seam_says_once_what_is_missing_and_a_filler_that_went_with_its_scene_counts_as_none()
    {
        using var g = new GameHost();
        // No client is started here, so the engine whose log is inspected is made current by hand.
        Keepfire.Engine.GameEngine.Current = g.Engine;
        var seam = new Seam<Func<int>>("Probe", "nothing probes");
        Assert.Null(seam.Reach());
        Assert.Null(seam.Reach());
        Assert.Equal(1, Lines(g, "[Seams] Probe is not filled: nothing probes"));
        seam.Fill(() => 7);
        Assert.Equal(7, seam.Reach()!());

        var node = new Node("Spawner");
        var field = node.AddComponent<FakeField>();
        // The third argument fills the seam at construction. Adding another FakeField to the scene
        // afterwards does not replace it.
        var aim = new Seam<IAimField>("Aim", "no field", field);
        var newer = new Node("Newer").AddComponent<FakeField>();
        Assert.Same(field, aim.Value);
        node.Destroy();
        g.Host.Step();
        // Nobody cleared the seam, yet the destroyed component is no longer handed out.
        Assert.Null(aim.Reach());
        aim.Fill(newer);
        aim.Clear(field); // the old one leaving does not take the newer one with it
        Assert.Same(newer, aim.Value);
        aim.Clear(newer);
        Assert.False(aim.IsFilled);
    }

    // Mend: a feature whose screen is missing says so once instead of doing nothing unseen.
    [Fact]
    public void A_new_highest_level_without_an_unlock_dialog_is_logged_once_and_each_hub_has_its_own_seams()
    {
        var shown = new List<int>();
        // The block disposes the first board before the second is built, so only the shown list
        // outlives it.
        using (var b = new CareerBoard(grid: new[] { 1 }))
        {
            b.Client.Seams.Unlock.Fill(row => shown.Add(row.Level));
            int top = b.Module.UnlockMaxCannonData.Level;
            b.Grid.SpawnFreeCannon(top + 1);
            b.Step(0.6f);
            Assert.Equal(new[] { top + 1 }, shown);
            Assert.Equal(0, Lines(b.G, "[Seams] Unlock"));
        }

        using var again = new CareerBoard(grid: new[] { 1 });
        // A new hub has the built-in unlock dialog, not the filler of the hub before; emptied, it says so once.
        Assert.True(again.Client.Seams.Unlock.IsFilled);
        again.Client.Seams.Unlock.Fill(null);
        int level = again.Module.UnlockMaxCannonData.Level;
        // Two new highest levels arrive, yet one log line is expected. The shown list keeps its
        // single entry from the first board, so the earlier filler was not called again.
        again.Grid.SpawnFreeCannon(level + 1);
        again.Grid.SpawnFreeCannon(level + 2);
        again.Step(0.6f);
        Assert.Single(shown);
        Assert.Equal(level + 2, again.Module.UnlockMaxCannonData.Level);
        Assert.Equal(1, Lines(again.G, "[Seams] Unlock is not filled"));
    }

    sealed class FakeField : Behaviour, IAimField
    {
        /// <summary>
        /// A count of zero leaves no valid index, so the position below can be a plain default.
        /// </summary>
        public int LiveEnemyCount => 0;
        public System.Numerics.Vector3 LiveEnemyPosition(int index) => default;
    }
}
