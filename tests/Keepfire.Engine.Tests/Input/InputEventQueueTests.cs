/*
 * Feeds InputEventQueue to the engine as its input Source and checks what each frame sees when
 * several events arrive between two frames. A poll applies queued events in order, but stops
 * before one that would hide a press already taken, and the rest wait for later frames; Pending
 * counts what still waits. The tests queue events first and then step the host, since a step is
 * what polls the source. The ring test has no engine and polls into a snapshot itself, so that it
 * can count entries exactly.
 */
using System.Numerics;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Tests.Input;

public sealed class InputEventQueueTests
{
    static readonly Vector2 A = new(100, 200), B = new(400, 900);

    // What each frame saw: pressed, held, released (for the pointer, the back button or Escape).
    static List<string> Frames(TestEngine t, int frames, string what)
    {
        // One string per frame. A pointer or key press frame reads "PH", because held is already
        // true on it, while the back button gives either "P" or "H", never both.
        var seen = new List<string>();
        var input = t.Engine.Input;
        for (int i = 0; i < frames; i++)
        {
            t.Host.Step();
            seen.Add(what switch
            {
                "pointer" => (input.PointerPressed ? "P" : "") + (input.PointerHeld ? "H" : "") + (input.PointerReleased ? "R" : ""),
                "back" => input.BackPressed ? "P" : input.Current.BackButtonDown ? "H" : "",
                _ => (input.IsKeyPressed(Key.Escape) ? "P" : "") + (input.IsKeyHeld(Key.Escape) ? "H" : ""),
            });
        }
        return seen;
    }

    // Two taps queued before a frame (12 ms key taps, a quick click): each is seen down, then up.
    [Theory]
    [InlineData("pointer", "PH,R,PH,R,")]
    [InlineData("back", "P,,P,,")]
    [InlineData("key", "PH,,PH,,")]
    public void Taps_between_two_frames_are_each_seen_down_for_a_frame_then_up(string what, string expected)
    {
        using var t = new TestEngine();
        var q = new InputEventQueue();
        t.Engine.Input.Source = q;
        // Both taps go in before any frame runs, so four events wait at once.
        for (int i = 0; i < 2; i++)
        {
            if (what == "pointer")
            {
                q.PointerButton(true, A);
                q.PointerButton(false, A);
            }
            else if (what == "back")
            {
                q.BackButton(true);
                q.BackButton(false);
            }
            else
            {
                q.KeyChanged(Key.Escape, true);
                q.KeyChanged(Key.Escape, false);
            }
        }
        // For the pointer, frames 1 to 4 take down, up, down, up, giving PH, R, PH, R. The fifth
        // sees nothing, hence the trailing comma, and shows that no tap is repeated.
        Assert.Equal(expected, string.Join(",", Frames(t, 5, what)));
    }

    // xdotool's alt+Return lets Alt go before Return: read at once, the frame would see Return without Alt.
    [Fact]
    public void A_chord_whose_modifier_is_let_go_first_still_reads_as_the_chord()
    {
        using var t = new TestEngine();
        var q = new InputEventQueue();
        t.Engine.Input.Source = q;
        q.KeyChanged(Key.LeftAlt, true);
        t.Host.Step();
        q.KeyChanged(Key.Enter, true);
        // This release has to wait although Enter's press is taken in the same frame; applied
        // together, Enter would arrive with Alt already up.
        q.KeyChanged(Key.LeftAlt, false);
        q.KeyChanged(Key.Enter, false);
        t.Host.Step();
        Assert.True(t.Engine.Input.IsKeyPressed(Key.Enter));
        Assert.True(t.Engine.Input.IsKeyHeld(Key.LeftAlt));
        t.Host.StepFrames(2);
        Assert.Empty(t.Engine.Input.Current.KeysDown);
    }

    [Fact]
    public void A_press_is_seen_where_it_happened_and_the_moves_after_it_in_the_next_frame()
    {
        using var t = new TestEngine();
        var q = new InputEventQueue();
        t.Engine.Input.Source = q;
        q.PointerMoved(new Vector2(5, 5));
        q.PointerButton(true, A);
        q.PointerMoved(new Vector2(150, 300));
        q.PointerMoved(B);
        // A key has nothing to do with the pointer, yet it waits behind the moves queued before
        // it: order holds across kinds of event.
        q.KeyChanged(Key.F12, true);
        t.Host.Step();
        Assert.True(t.Engine.Input.PointerPressed);
        // The move to (5, 5) came before the press and is overridden by the press's own position;
        // the moves after it must not show yet.
        Assert.Equal(A, t.Engine.Input.PointerScreen);
        Assert.False(t.Engine.Input.IsKeyHeld(Key.F12));
        t.Host.Step();
        Assert.Equal(B, t.Engine.Input.PointerScreen);
        Assert.True(t.Engine.Input.PointerHeld);
        Assert.True(t.Engine.Input.IsKeyPressed(Key.F12));
        Assert.Equal(0, q.Pending);
    }

    // A slow frame (a save, a scene part loading) used to read a quick press at the place the pointer had
    // moved on to, and the drag started on nothing.
    [Fact]
    public void A_press_and_a_quick_move_away_in_one_slow_frame_still_picks_what_was_pressed()
    {
        using var t = TestEngine.LookingDownTheGround();
        var q = new InputEventQueue();
        t.Engine.Input.Source = q;
        var cam = WorldCamera.For(t.Engine);
        var node = new Node("cannon") { Position = new Vector3(-30, 5, -104) };
        node.AddComponent(new CircleCollider { Radius = 4, IsTrigger = true });
        node.AddComponent(new Pickable());
        var s = cam.WorldToScreen(node.Position);
        var on = new Vector2(s.X, s.Y);
        q.PointerButton(true, on);
        // The move lands 300 pixels to the side, so a pick made at the latest position would look
        // there instead of at the node.
        q.PointerMoved(on + new Vector2(300, 0));
        t.Host.Step();
        Assert.Same(node, WorldPointer.For(t.Engine).Captured?.Node);
    }

    [Fact]
    public void Losing_focus_lets_go_of_what_is_held_after_what_was_queued()
    {
        using var t = new TestEngine();
        var q = new InputEventQueue();
        t.Engine.Input.Source = q;
        q.KeyChanged(Key.LeftAlt, true);
        q.PointerButton(true, A);
        t.Host.Step();
        q.KeyChanged(Key.Space, true);
        // ReleaseAll lines up behind the Space press. Clearing the held state at once would lose a
        // press that no frame had seen.
        q.ReleaseAll();
        t.Host.Step();
        // The space press still counts once; then nothing stays held.
        Assert.True(t.Engine.Input.IsKeyPressed(Key.Space));
        t.Host.StepFrames(2);
        Assert.False(t.Engine.Input.PointerHeld);
        Assert.Empty(t.Engine.Input.Current.KeysDown);
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void Moves_fold_into_one_and_a_full_ring_applies_its_oldest_events_rather_than_losing_them()
    {
        var q = new InputEventQueue();
        // Moves with nothing between them overwrite each other, so 10,000 of them leave one entry
        // holding the last position.
        for (int i = 0; i < 10_000; i++) q.PointerMoved(new Vector2(i, i));
        Assert.Equal(1, q.Pending);
        // Even i presses A and odd i lets it go, so no two neighbours are alike. With the move
        // already waiting, that is 11 entries more than the ring holds, and the 11 oldest must
        // leave before any poll.
        for (int i = 0; i < InputEventQueue.Capacity + 10; i++) q.KeyChanged(Key.A, i % 2 == 0);
        Assert.Equal(InputEventQueue.Capacity, q.Pending);
        var into = new InputSnapshot();
        q.Poll(into);
        // The move was the oldest entry and the first pushed out, so its position arrives only if
        // pushed-out events are applied and not dropped.
        Assert.Equal(new Vector2(9_999, 9_999), into.PointerScreen);
        // Every key change is seen in turn; the last one leaves A up.
        int polls = 1;
        // The bound ends the loop even if Poll stops draining; the Pending check below then fails
        // instead of the test hanging.
        while (q.Pending > 0 && polls < 2 * InputEventQueue.Capacity)
        {
            q.Poll(into);
            polls++;
        }
        Assert.Equal(0, q.Pending);
        Assert.DoesNotContain(Key.A, into.KeysDown);
    }
}
