/*
 * Checks the timer module, which holds one-shot actions by game time stamp and periodic actions by
 * interval, and runs what is due in checks more than a second of engine time apart. The wall clock
 * decides whether a one-shot is due and moves only when a test advances it; stepped frames decide
 * when a check happens. Frames steps the engine and then ticks the module, and actions made by Rec
 * note their name and the time in ran, so order and moment are compared together. The last test
 * uses a client's own module, ticked by the hub.
 */
using Keepfire.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;
using TimerModule = Keepfire.Core.TimerModule;

namespace Keepfire.Tests.Core.Time;

/// <summary>The timer module on its own over a headless engine: frames of a quarter second, so sums are exact.</summary>
public sealed class TimerModuleTests : IDisposable
{
    const float Frame = 0.25f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host, the timers and the
    /// record start fresh every time.
    /// </summary>
    readonly GameHost g = new();
    readonly TimerModule timer = new();
    readonly List<string> ran = new();

    public TimerModuleTests()
    {
        // Game time stamp 110 is 08:01:50 on the base day; in UTC+8 that is 00:01:50 UTC.
        g.Host.Clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        g.Host.Clock.SetLocal(new DateTime(1970, 1, 1, 8, 1, 50));
        // If the clock followed the frames, five of them would add 1.25 s and make the timer at
        // stamp 111 due one check too early.
        g.Host.ClockFollowsFrames = false;
        timer.Init(new JsonLiteDB(), new JObject(), () => { });
    }

    public void Dispose() => g.Dispose();

    long Now => DateTimeExt.ToTimeStamp(DateTimeExt.LocalNow);

    /// <summary>One frame, then the timer's tick as the hub gives it.</summary>
    void Frame1()
    {
        g.Host.Step(Frame);
        timer.Update();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame1();
    }

    Action Rec(string name) => () => ran.Add(name + "@" + g.Engine.Time.UnscaledTime.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void Two_due_one_shots_run_in_one_check_in_stamp_order_and_leave_the_list()
    {
        Assert.Equal(110, Now);
        timer.AddTimer(105, Rec("b"));
        timer.AddTimer(100, Rec("a"));
        timer.AddTimer(105, Rec("c")); // same stamp: appended, runs after b
        timer.AddTimer(111, Rec("later"));

        Frames(5); // the first check is at 1.25 s
        Assert.Equal(new[] { "a@1.25", "b@1.25", "c@1.25" }, ran);
        Assert.Equal(1, timer.TimerCount);
        Assert.Equal(0, timer.CountAt(100));
        Assert.Equal(0, timer.CountAt(105));

        // The clock goes from 110 to 111: a stamp equal to the present one is already due.
        g.Host.Clock.Advance(TimeSpan.FromSeconds(1));
        Frames(5);
        Assert.Equal("later@2.5", ran[^1]);
        Assert.Equal(0, timer.TimerCount);
    }

    [Fact]
    public void A_check_needs_strictly_more_than_one_second_since_the_last()
    {
        // Stamp 0 is long past, so only the wait between checks can hold this action back.
        timer.AddTimer(0, Rec("first"));
        Frames(4); // t = 1.0 exactly: not more than a second
        Assert.Empty(ran);
        Frame1();
        Assert.Equal(new[] { "first@1.25" }, ran);
        // The module keeps the time of the frame that ran the check, not the full second before
        // it, so the next check must come after 2.25.
        Assert.Equal(1.25, timer.lastUpdateTimer);

        timer.AddTimer(0, Rec("second"));
        Frames(4); // t = 2.25, exactly one second after the check
        Assert.Single(ran);
        Frame1();
        Assert.Equal("second@2.5", ran[^1]);
    }

    [Fact]
    public void Callers_of_one_interval_share_one_entry_and_one_schedule()
    {
        // Both are kept in variables because removal has to be given the registered action, and
        // each call of Rec makes a new one.
        Action a = Rec("a"), b = Rec("b");
        timer.AddUpdateTimer(2, a);
        timer.AddUpdateTimer(2, b);
        timer.AddUpdateTimer(1, Rec("one"));
        Assert.Equal(2, timer.UpdateTimerCount);
        Assert.Equal(2, timer.GetUpdateTimer(2)!.Count);

        // Checks at 1.25, 2.5, 3.75, 5.0: the 2-second entry runs at every second one, a before b.
        Frames(20);
        Assert.Equal(new[] { "one@1.25", "one@2.5", "a@2.5", "b@2.5", "one@3.75", "one@5", "a@5", "b@5" }, ran);

        ran.Clear();
        timer.RemoveUpdateTimer(2, a);
        Frames(10); // 6.25, 7.5: b keeps the schedule of the entry
        // The shared entry last ran at 5. At 6.25 only 1.25 s have passed, at 7.5 it is 2.5 s, so
        // b runs there: removing a did not restart the interval.
        Assert.Equal(new[] { "one@6.25", "one@7.5", "b@7.5" }, ran);

        timer.RemoveUpdateTimer(2, b);
        Assert.Null(timer.GetUpdateTimer(2));
        Assert.Equal(1, timer.UpdateTimerCount);
    }

    [Fact]
    public void Removing_takes_the_last_registration_and_drops_an_empty_entry()
    {
        Action a = Rec("a");
        timer.AddTimer(200, a);
        timer.AddTimer(200, Rec("x"));
        timer.AddTimer(200, a);
        timer.RemoveTimer(200, a);
        // The action was registered twice and one call takes out one registration, so three become
        // two.
        Assert.Equal(2, timer.CountAt(200));
        timer.RemoveTimer(300, a); // nothing there
        timer.RemoveTimer(200, a);
        Assert.Equal(1, timer.CountAt(200));

        Action only = Rec("only");
        timer.AddTimer(250, only);
        timer.RemoveTimer(250, only);
        // What remains is x at stamp 200; the entry for 250 went with its only action.
        Assert.Equal(1, timer.TimerCount);
    }

    [Fact]
    public void A_failing_action_is_logged_removed_and_the_rest_of_the_check_still_runs()
    {
        int failures = 0;
        timer.AddTimer(100, () => { failures++; throw new InvalidOperationException("boom"); });
        timer.AddTimer(100, Rec("same stamp"));
        timer.AddTimer(105, Rec("later stamp"));
        timer.AddUpdateTimer(1, () => throw new InvalidOperationException("periodic boom"));
        timer.AddUpdateTimer(1, Rec("periodic"));

        Frames(5);
        Assert.Equal(new[] { "same stamp@1.25", "later stamp@1.25", "periodic@1.25" }, ran);
        Assert.Equal(0, timer.TimerCount);
        // One exception comes from the one-shot and one from the periodic action; each is caught
        // by itself, so the actions after it still run.
        Assert.Equal(2, g.Engine.Logger.Count(LogLevel.Exception));

        Frames(5);
        Assert.Equal(1, failures); // the one-shot left before it ran: it never runs again
        Assert.Equal("periodic@2.5", ran[^1]);
    }

    [Fact]
    public void Actions_may_add_and_remove_timers_and_additions_wait_for_the_next_check()
    {
        Action late = Rec("removed before it ran");
        timer.AddTimer(100, () =>
        {
            ran.Add("first");
            // This stamp is due at once, yet the running check does not pick it up. An action that
            // adds a due timer therefore cannot keep a check going without end.
            timer.AddTimer(0, Rec("added, due"));
            timer.AddUpdateTimer(0.5f, Rec("added periodic"));
            // The other one-shot is due in this same check but has not run yet, so removing it
            // still takes effect.
            timer.RemoveTimer(105, late);
        });
        timer.AddTimer(105, late);
        Frames(5);
        Assert.Equal(new[] { "first" }, ran);
        Assert.Equal(1, timer.TimerCount);
        Assert.Equal(1, timer.UpdateTimerCount);

        Frames(5);
        // The one-shot comes before the periodic action within a check.
        Assert.Equal(new[] { "first", "added, due@2.5", "added periodic@2.5" }, ran);
    }

    [Fact]
    public void The_hub_ticks_its_own_timer_module_and_destroying_the_hub_forgets_every_timer()
    {
        var client = g.StartClient();
        // This test never calls Update itself: the ticks come through the hub, with an UpdateFix
        // component in the scene.
        new Keepfire.Engine.Core.Node("Scene").AddComponent<UpdateFix>();
        int runs = 0;
        client.Timer.AddUpdateTimer(2, () => runs++);
        g.Host.StepSeconds(10, Frame);
        // Checks are 1.25 s apart, so a 2-second entry runs every 2.5 s, about 4 times in 10 s.
        // The range leaves room for where the first check falls.
        Assert.InRange(runs, 3, 4);

        client.Destroy();
        g.Host.Step(Frame);
        Assert.Equal(0, client.Timer.UpdateTimerCount);
    }
}
