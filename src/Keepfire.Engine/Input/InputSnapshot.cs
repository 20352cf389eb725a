using System.Numerics;

namespace Keepfire.Engine.Input;

/// <summary>Keys the game listens to; the back key is Escape.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    A, C, V, X, Z, F11, F12, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F2, F3, F4,
}

/// <summary>What the input devices said during one frame.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerScreen;        // window pixels
    public bool PointerDown;             // primary button (the single touch) held
    public bool BackButtonDown;          // the mouse's back button
    public float Wheel;                  // wheel notches this frame, up positive
    public readonly HashSet<Key> KeysDown = new();
    public readonly System.Text.StringBuilder Text = new(); // characters typed this frame

    public void CopyFrom(InputSnapshot o)
    {
        PointerScreen = o.PointerScreen;
        PointerDown = o.PointerDown;
        BackButtonDown = o.BackButtonDown;
        Wheel = o.Wheel;
        KeysDown.Clear();
        KeysDown.UnionWith(o.KeysDown);
        Text.Clear();
        Text.Append(o.Text);
    }
}

/// <summary>Where a frame's input comes from: the window, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> with this frame's state.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>A source that tests (and the headless host) set by hand.</summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly InputSnapshot State = new();

    public void Poll(InputSnapshot into)
    {
        into.CopyFrom(State);
        // Typed text and wheel are events: they are delivered once.
        State.Text.Clear();
        State.Wheel = 0;
    }
}
