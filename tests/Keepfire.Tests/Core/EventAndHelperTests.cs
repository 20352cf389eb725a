/*
 * Tests for the event, async-walk, singleton, save and word-filter helpers, run against a headless
 * GameHost that each test creates and disposes itself. Tests that need a running client call
 * StartClient first, and frame-dependent results are read only after the host has been stepped.
 * Listeners and callbacks write into local lists or counters, so the assertions check order and
 * count as well as the final state.
 */
using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Tests.Core;

public sealed class EventAndHelperTests
{
    [Fact]
    public void Listeners_run_in_registration_order_and_removal_takes_one_registration()
    {
        using var g = new GameHost();
        g.StartClient();
        var evt = new ClientEvent();
        var calls = new List<string>();
        Action<ClientEvent, object?[]> a = (e, args) => calls.Add("a" + args[0]);
        Action<ClientEvent, object?[]> b = (e, args) => calls.Add("b" + (e == evt));

        evt.Trigger(1); // nobody listens yet
        evt.Register(a);
        evt.Register(b);
        // Registering the same delegate twice is allowed and makes it run twice, once at each
        // position: a, b, a.
        evt.Register(a);
        evt.Trigger(1);
        Assert.Equal(new[] { "a1", "bTrue", "a1" }, calls);

        calls.Clear();
        // Of the list a, b, a the last a goes. Had the first gone, the calls would read bTrue, a2.
        evt.Remove(a);
        evt.Trigger(2);
        Assert.Equal(new[] { "a2", "bTrue" }, calls);

        calls.Clear();
        // This takes the remaining a, so the list is empty after b goes too. RemoveAll and a
        // further Trigger must then cope with having nothing to work on.
        evt.Remove(a);
        evt.Remove(b);
        evt.Trigger(3);
        evt.RemoveAll();
        evt.Trigger(4);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_stops_that_trigger_only()
    {
        using var g = new GameHost();
        g.StartClient();
        var evt = new ClientEvent();
        int after = 0;
        // The thrower is registered first, so the counter behind it stays at 0. Two triggers give
        // two logged errors, which shows that the exception does not reach the caller and the
        // listener stays registered.
        evt.Register((_, _) => throw new InvalidOperationException("listener broke"));
        evt.Register((_, _) => after++);
        evt.Trigger();
        evt.Trigger();
        Assert.Equal(0, after);
        Assert.Equal(2, g.Errors().Count(e => e.Message.Contains("listener broke")));

        // Re-entrant: a listener may trigger another event.
        var inner = new ClientEvent();
        int innerRuns = 0;
        inner.Register((_, _) => innerRuns++);
        var outer = new ClientEvent();
        outer.Register((_, _) => inner.Trigger());
        outer.Trigger();
        Assert.Equal(1, innerRuns);
    }

    [Fact]
    public void Event_ids_are_unique_and_nothing_happens_without_a_hub()
    {
        var first = new ClientEvent();
        var second = new ClientEvent();
        Assert.True(second.ID > first.ID);
        Assert.True(first.ID >= 1);
        using var g = new GameHost();
        int runs = 0;
        first.Register((_, _) => runs++); // no hub yet
        first.Trigger();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void ForEachAsync_walks_in_order_on_sync_and_later_continuations()
    {
        var seen = new List<int>();
        int done = 0;
        // An empty sequence completes at once: the callback runs without any item being visited.
        AsyncExt.ForEachAsync(Array.Empty<int>(), (_, next) => next(), () => done++);
        Assert.Equal(1, done);

        Action? pending = null;
        AsyncExt.ForEachAsync(new[] { 1, 2, 3 }, (x, next) =>
        {
            seen.Add(x);
            // Holding back next parks the walk at 2, with done still 1. Calling it later visits 3,
            // whose own next runs straight away and completes the walk, so done becomes 2.
            if (x == 2) pending = next; // continues later
            else next();
        }, () => done++);
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.Equal(1, done);
        pending!();
        pending!(); // a second call moves nothing
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Equal(2, done);

        seen.Clear();
        AsyncExt.ForEachAsync(new[] { 1, 2 }, (x, next) => seen.Add(x), () => done++);
        Assert.Equal(new[] { 1 }, seen); // never continued: the walk stops
        Assert.Equal(2, done);
    }

    sealed class Manager : GenericSingleton<Manager> { }
    sealed class Widget : Singleton<Widget> { }

    [Fact]
    public void Singletons_clear_only_when_the_current_instance_goes()
    {
        using var g = new GameHost();
        var first = new Node("First").AddComponent<Manager>();
        var second = new Node("Second").AddComponent<Manager>();
        Assert.Same(second, Manager.Ins);
        // Ins already points at the second component, so destroying the first must leave it alone;
        // only the current holder's removal resets it to null.
        first.Node.Destroy();
        g.Host.Step();
        Assert.Same(second, Manager.Ins);
        second.Node.Destroy();
        g.Host.Step();
        Assert.Null(Manager.Ins);

        var w1 = new Node("W1").AddComponent<Widget>();
        var w2 = new Node("W2").AddComponent<Widget>();
        w1.Node.Destroy();
        g.Host.Step();
        Assert.Same(w2, Widget.Ins);
    }

    [Fact]
    public void GameManager_saves_when_the_app_pauses_and_quits()
    {
        using var g = new GameHost();
        var journal = new List<string>();
        var bank = new Fakes.FakeLeaderBoard(journal);
        g.StartClient(bank);
        new Node("GameManager").AddComponent<GameManager>();
        g.Host.Step();
        Assert.NotNull(GameManager.Ins);
        g.Engine.Pause();
        Assert.True(File.Exists(g.SavePath));
        // Deleting the file written on pause lets its absence after Resume prove that resuming
        // does not save.
        File.Delete(g.SavePath);
        g.Engine.Resume();
        Assert.False(File.Exists(g.SavePath));
        // Changing the value after the first save shows that quitting asks the module for its data
        // again instead of reusing what pause wrote.
        bank.Value = new Keepfire.Framework.Json.JObject { ["Coin"] = 5.0 };
        g.Engine.Quit();
        Assert.Equal("{\"Coin\":5.0}", g.ReadSave()["LeaderBoard"].ToJsonString());
    }

    [Fact]
    public void The_word_filter_loads_its_list_and_matches_loosely()
    {
        using var g = new GameHost();
        var client = g.StartClient();
        g.Host.StepFrames(2);
        var wf = client.WordFilter;
        Assert.Contains("admin", wf.FilterWords);
        Assert.Contains("客服", wf.FilterWords);

        string result = "";
        // With 1 as the third argument, a single character between letters still matches, in
        // either case, and the whole stretch becomes one replacement. Two spaces between letters
        // are too many: the call returns false and result receives the input unchanged,
        // overwriting the previous text.
        Assert.True(wf.Filter("I am A-d-m-i-n here", ref result, 1, false, false, "*"));
        Assert.Equal("I am * here", result);
        Assert.False(wf.Filter("a  d  m  i  n", ref result, 1, false, false, "*"));
        Assert.Equal("a  d  m  i  n", result);
        Assert.True(wf.Filter("  找客服  ", ref result, 0, true, true, "*"));
        Assert.True(wf.Filter("gm GM", ref result, 0, false, false, "#"));
        Assert.Equal("# #", result);
    }
}
