using System.Runtime.InteropServices;
using Keepfire.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EKey = Keepfire.Engine.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// Reads the mouse (the single touch), the keyboard and typed text from the window. Presses, releases
/// and moves are taken from SDL's event stream as they arrive, with the position SDL reports for each
/// (absolute moves from tablets, touch screens and remote desktops as well as relative ones), and queued
/// until the frame takes them (<see cref="InputEventQueue"/>). Without the SDL functions the devices are
/// sampled once a frame instead.
/// </summary>
public sealed class MonoGameInput : IInputSource, IDisposable
{
    static readonly (XKeys X, EKey K)[] Map =
    {
        (XKeys.Escape, EKey.Escape), (XKeys.Enter, EKey.Enter), (XKeys.Space, EKey.Space), (XKeys.Back, EKey.Backspace),
        (XKeys.Delete, EKey.Delete), (XKeys.Tab, EKey.Tab), (XKeys.Left, EKey.Left), (XKeys.Right, EKey.Right),
        (XKeys.Up, EKey.Up), (XKeys.Down, EKey.Down), (XKeys.Home, EKey.Home), (XKeys.End, EKey.End),
        (XKeys.A, EKey.A), (XKeys.C, EKey.C), (XKeys.V, EKey.V), (XKeys.X, EKey.X), (XKeys.Z, EKey.Z),
        (XKeys.F11, EKey.F11), (XKeys.F12, EKey.F12), (XKeys.F2, EKey.F2), (XKeys.F3, EKey.F3), (XKeys.F4, EKey.F4),
        (XKeys.LeftShift, EKey.LeftShift), (XKeys.RightShift, EKey.RightShift),
        (XKeys.LeftControl, EKey.LeftControl), (XKeys.RightControl, EKey.RightControl),
        (XKeys.LeftAlt, EKey.LeftAlt), (XKeys.RightAlt, EKey.RightAlt),
    };

    readonly InputEventQueue queue = new();
    readonly object gate = new();
    readonly SdlNative? sdl;
    readonly SdlNative.EventFilter? filter;
    readonly IntPtr filterPointer;
    readonly System.Text.StringBuilder typed = new();
    int lastWheel;
    bool wheelKnown;
    bool active = true;

    public MonoGameInput(GameWindow window, SdlNative? sdl = null)
    {
        window.TextInput += (_, e) =>
        {
            // Control characters arrive as keys; only printable text is typed text.
            if (char.IsControl(e.Character)) return;
            lock (gate)
            {
                if (IsQueued) queue.TextTyped(e.Character);
                else typed.Append(e.Character);
            }
        };
        if (sdl is { CanWatchEvents: true })
        {
            filter = OnSdlEvent;
            filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
            if (sdl.AddEventWatch(filterPointer)) this.sdl = sdl;
        }
    }

    /// <summary>True when input comes from the event stream (press and release between frames both count).</summary>
    public bool IsQueued => sdl is not null;

    /// <summary>False while the window is not focused: whatever is held is let go.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value) return;
            active = value;
            if (!value)
                lock (gate)
                    queue.ReleaseAll();
        }
    }

    int OnSdlEvent(IntPtr userdata, IntPtr e)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case SdlNative.MouseMotion:
                    lock (gate) queue.PointerMoved(new System.Numerics.Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                    break;
                case SdlNative.MouseButtonDown or SdlNative.MouseButtonUp:
                    {
                        bool down = type == SdlNative.MouseButtonDown;
                        byte button = Marshal.ReadByte(e, 16);
                        var at = new System.Numerics.Vector2(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                        lock (gate)
                        {
                            if (button == 1) queue.PointerButton(down, at);
                            else if (button == 4) queue.BackButton(down);
                        }
                        break;
                    }
                case SdlNative.MouseWheel:
                    {
                        int y = Marshal.ReadInt32(e, 20);
                        // SDL_MOUSEWHEEL_FLIPPED: the system already turned it round.
                        if (Marshal.ReadInt32(e, 24) == 1) y = -y;
                        lock (gate) queue.WheelMoved(y);
                        break;
                    }
                case SdlNative.KeyDown or SdlNative.KeyUp:
                    {
                        // Held keys repeat; only the first press counts.
                        if (type == SdlNative.KeyDown && Marshal.ReadByte(e, 13) != 0) break;
                        var key = FromSdl(Marshal.ReadInt32(e, 20));
                        if (key != EKey.None)
                            lock (gate) queue.KeyChanged(key, type == SdlNative.KeyDown);
                        break;
                    }
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost event is the worst that can happen.
        }
        return 1;
    }

    const int Scan = 1 << 30;

    /// <summary>Our key for an SDL key code (the layout's key, so Ctrl+Z is Z wherever it sits).</summary>
    public static EKey FromSdl(int sym) => sym switch
    {
        27 => EKey.Escape, 13 => EKey.Enter, Scan | 88 => EKey.Enter, 32 => EKey.Space, 8 => EKey.Backspace,
        127 => EKey.Delete, 9 => EKey.Tab,
        Scan | 80 => EKey.Left, Scan | 79 => EKey.Right, Scan | 82 => EKey.Up, Scan | 81 => EKey.Down,
        Scan | 74 => EKey.Home, Scan | 77 => EKey.End,
        'a' => EKey.A, 'c' => EKey.C, 'v' => EKey.V, 'x' => EKey.X, 'z' => EKey.Z,
        Scan | 68 => EKey.F11, Scan | 69 => EKey.F12, Scan | 59 => EKey.F2, Scan | 60 => EKey.F3, Scan | 61 => EKey.F4,
        Scan | 225 => EKey.LeftShift, Scan | 229 => EKey.RightShift,
        Scan | 224 => EKey.LeftControl, Scan | 228 => EKey.RightControl,
        Scan | 226 => EKey.LeftAlt, Scan | 230 => EKey.RightAlt,
        _ => EKey.None,
    };

    public void Poll(InputSnapshot into)
    {
        if (IsQueued)
        {
            lock (gate) queue.Poll(into);
            return;
        }
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        into.PointerScreen = new System.Numerics.Vector2(mouse.X, mouse.Y);
        into.PointerDown = active && mouse.LeftButton == ButtonState.Pressed;
        into.BackButtonDown = active && mouse.XButton1 == ButtonState.Pressed;
        int wheel = mouse.ScrollWheelValue;
        into.Wheel = wheelKnown ? (wheel - lastWheel) / 120f : 0f;
        lastWheel = wheel;
        wheelKnown = true;
        into.KeysDown.Clear();
        if (active)
            foreach (var (x, k) in Map)
                if (keys.IsKeyDown(x)) into.KeysDown.Add(k);
        lock (gate)
        {
            into.Text.Clear();
            into.Text.Append(typed);
            typed.Clear();
        }
    }

    public void Dispose()
    {
        if (sdl is not null) sdl.DelEventWatch(filterPointer);
        GC.KeepAlive(filter);
    }
}
