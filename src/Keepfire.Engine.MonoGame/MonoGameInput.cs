using Keepfire.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EKey = Keepfire.Engine.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Keepfire.Engine.MonoGame;

/// <summary>Reads the mouse (the single touch), the keyboard and typed text from the window.</summary>
public sealed class MonoGameInput : IInputSource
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

    readonly System.Text.StringBuilder typed = new();
    int lastWheel;
    bool wheelKnown;

    public MonoGameInput(GameWindow window)
    {
        window.TextInput += (_, e) =>
        {
            // Control characters arrive as keys; only printable text is typed text.
            if (!char.IsControl(e.Character)) typed.Append(e.Character);
        };
    }

    /// <summary>False while the window is not focused: input is then ignored.</summary>
    public bool Active { get; set; } = true;

    public void Poll(InputSnapshot into)
    {
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        into.PointerScreen = new System.Numerics.Vector2(mouse.X, mouse.Y);
        into.PointerDown = Active && mouse.LeftButton == ButtonState.Pressed;
        into.BackButtonDown = Active && mouse.XButton1 == ButtonState.Pressed;
        int wheel = mouse.ScrollWheelValue;
        into.Wheel = wheelKnown ? (wheel - lastWheel) / 120f : 0f;
        lastWheel = wheel;
        wheelKnown = true;
        into.KeysDown.Clear();
        if (Active)
            foreach (var (x, k) in Map)
                if (keys.IsKeyDown(x)) into.KeysDown.Add(k);
        into.Text.Clear();
        into.Text.Append(typed);
        typed.Clear();
    }
}
