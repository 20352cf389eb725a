using System.Numerics;

namespace Keepfire.Engine.Input;

/// <summary>This frame's input and the change from the last frame.</summary>
public sealed class InputSystem
{
    readonly InputSnapshot current = new();
    readonly InputSnapshot previous = new();

    public IInputSource Source { get; set; }

    internal InputSystem(IInputSource source) => Source = source;

    /// <summary>Maps window pixels to reference-canvas units; set by the host.</summary>
    public Func<Vector2, Vector2> ScreenToCanvas { get; set; } = p => p;

    public Vector2 PointerScreen => current.PointerScreen;
    public Vector2 PointerCanvas => ScreenToCanvas(current.PointerScreen);
    public bool PointerHeld => current.PointerDown;
    public bool PointerPressed => current.PointerDown && !previous.PointerDown;
    public bool PointerReleased => !current.PointerDown && previous.PointerDown;
    public float Wheel => current.Wheel;
    public string TypedText => current.Text.ToString();
    public bool HasTypedText => current.Text.Length > 0;
    public InputSnapshot Current => current;

    public bool IsKeyHeld(Key k) => current.KeysDown.Contains(k);
    public bool IsKeyPressed(Key k) => current.KeysDown.Contains(k) && !previous.KeysDown.Contains(k);

    /// <summary>The back key (Escape or the mouse's back button) went down this frame.</summary>
    public bool BackPressed =>
        IsKeyPressed(Key.Escape) || (current.BackButtonDown && !previous.BackButtonDown);

    internal void Poll()
    {
        previous.CopyFrom(current);
        Source.Poll(current);
    }
}
