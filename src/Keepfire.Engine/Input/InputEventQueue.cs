using System.Numerics;

namespace Keepfire.Engine.Input;

/// <summary>
/// Input as the window reports it, event by event, turned into one state per frame. Sampling the devices
/// once a frame loses a tap that goes down and up between two frames, and reads a press at wherever the
/// pointer has got to by then; here every change is seen for at least one frame, at the position it came with:
/// a pointer press or release ends the frame's share of the queue, a key (or the back button) that changes
/// back waits for the next frame, and so does any key's release once a key has gone down in the frame. Events are kept in a fixed ring, so a frame allocates nothing.
/// The window's thread pushes; the frame polls on the same thread.
/// </summary>
public sealed class InputEventQueue : IInputSource
{
    enum Kind : byte { Move, Pointer, Back, Key, Wheel }

    struct Event
    {
        public Kind Kind;
        public bool Down;
        public Key Key;
        public Vector2 Position;
        public float Wheel;
    }

    public const int Capacity = 512;

    readonly Event[] ring = new Event[Capacity];
    int head, count;

    // The state the events so far have left.
    Vector2 pointer;
    bool pointerDown, backDown;
    float wheel;
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> changedThisFrame = new();
    readonly System.Text.StringBuilder typed = new();

    /// <summary>Events waiting for a later frame.</summary>
    public int Pending => count;

    /// <summary>The pointer moved to this window point.</summary>
    public void PointerMoved(Vector2 position)
    {
        // Moves between two changes only need their last position.
        if (count > 0 && ring[(head + count - 1) % Capacity].Kind == Kind.Move)
        {
            ring[(head + count - 1) % Capacity].Position = position;
            return;
        }
        Push(new Event { Kind = Kind.Move, Position = position });
    }

    /// <summary>The primary button (the single touch) went down or up at this window point.</summary>
    public void PointerButton(bool down, Vector2 position) => Push(new Event { Kind = Kind.Pointer, Down = down, Position = position });

    /// <summary>The mouse's back button went down or up.</summary>
    public void BackButton(bool down) => Push(new Event { Kind = Kind.Back, Down = down });

    public void KeyChanged(Key key, bool down)
    {
        if (key == Key.None) return;
        Push(new Event { Kind = Kind.Key, Key = key, Down = down });
    }

    /// <summary>Wheel notches, up positive.</summary>
    public void WheelMoved(float notches) => Push(new Event { Kind = Kind.Wheel, Wheel = notches });

    public void TextTyped(char c) => typed.Append(c);

    /// <summary>
    /// The window lost the input (focus gone): whatever is held is let go in order after what is queued,
    /// so a press that came before is still seen and nothing stays held while the window is away.
    /// </summary>
    public void ReleaseAll()
    {
        // What will be held once the queue has been worked off.
        bool down = pointerDown, back = backDown;
        var willHold = new HashSet<Key>(held);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref ring[(head + i) % Capacity];
            if (e.Kind == Kind.Pointer) down = e.Down;
            else if (e.Kind == Kind.Back) back = e.Down;
            else if (e.Kind == Kind.Key)
            {
                if (e.Down) willHold.Add(e.Key);
                else willHold.Remove(e.Key);
            }
        }
        var at = count > 0 ? LastPosition() : pointer;
        if (down) PointerButton(false, at);
        if (back) BackButton(false);
        foreach (var k in willHold) KeyChanged(k, false);
    }

    Vector2 LastPosition()
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref ring[(head + i) % Capacity];
            if (e.Kind is Kind.Move or Kind.Pointer) return e.Position;
        }
        return pointer;
    }

    void Push(in Event e)
    {
        // A full ring (a frame that never came): the oldest event takes effect now rather than being lost.
        if (count == Capacity) Apply(Take());
        ring[(head + count) % Capacity] = e;
        count++;
    }

    Event Take()
    {
        var e = ring[head];
        head = (head + 1) % Capacity;
        count--;
        return e;
    }

    void Apply(in Event e)
    {
        switch (e.Kind)
        {
            case Kind.Move: pointer = e.Position; break;
            case Kind.Pointer: pointer = e.Position; pointerDown = e.Down; break;
            case Kind.Back: backDown = e.Down; break;
            case Kind.Key:
                if (e.Down) held.Add(e.Key);
                else held.Remove(e.Key);
                break;
            case Kind.Wheel: wheel += e.Wheel; break;
        }
    }

    public void Poll(InputSnapshot into)
    {
        changedThisFrame.Clear();
        bool backChanged = false, keyWentDown = false;
        while (count > 0)
        {
            ref var next = ref ring[head];
            if (next.Kind == Kind.Key && changedThisFrame.Contains(next.Key)) break;
            // A chord (Alt+Enter) whose modifier is let go in the same instant still reads as a chord.
            if (next.Kind == Kind.Key && !next.Down && keyWentDown) break;
            if (next.Kind == Kind.Back && backChanged) break;
            var e = Take();
            Apply(e);
            if (e.Kind == Kind.Key)
            {
                changedThisFrame.Add(e.Key);
                keyWentDown |= e.Down;
            }
            else if (e.Kind == Kind.Back) backChanged = true;
            // The frame sees the press or release where it happened; what came after waits.
            else if (e.Kind == Kind.Pointer) break;
        }
        into.PointerScreen = pointer;
        into.PointerDown = pointerDown;
        into.BackButtonDown = backDown;
        into.Wheel = wheel;
        wheel = 0;
        into.KeysDown.Clear();
        foreach (var k in held) into.KeysDown.Add(k);
        into.Text.Clear();
        into.Text.Append(typed);
        typed.Clear();
    }
}
