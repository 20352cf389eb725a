using Microsoft.Xna.Framework;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// F11 and Alt+Enter: full screen and back. With a window manager the window asks it for full screen
/// (desktop resolution, no mode switch); on an X display without one that request goes unanswered, so
/// the window is laid over the display's bounds by hand. Leaving puts back the window's size and place
/// from before.
/// </summary>
public sealed class FullScreenSwitch
{
    readonly Game game;
    readonly GraphicsDeviceManager graphics;
    readonly SdlNative? sdl;
    readonly Action<string> log;
    Point windowedSize, windowedPosition;
    bool byHand;

    public FullScreenSwitch(Game game, GraphicsDeviceManager graphics, SdlNative? sdl, Action<string> log)
    {
        this.game = game;
        this.graphics = graphics;
        this.sdl = sdl;
        this.log = log;
    }

    public bool IsFullScreen { get; private set; }

    /// <summary>The window's size before full screen, which leaving it restores.</summary>
    public Point WindowedSize => windowedSize;

    public void Toggle()
    {
        if (IsFullScreen) Leave();
        else Enter();
    }

    void Enter()
    {
        var window = game.Window;
        var b = window.ClientBounds;
        windowedSize = new Point(b.Width, b.Height);
        windowedPosition = window.Position;
        byHand = NeedsHand();
        if (byHand && sdl is not null && sdl.DisplayBounds(window.Handle, out var d))
        {
            // No window manager, so no border to take off.
            sdl.SetWindowPosition(window.Handle, d.X, d.Y);
            sdl.SetWindowSize(window.Handle, d.W, d.H);
            log("full screen " + d.W + "x" + d.H + " (the window laid over the display)");
        }
        else
        {
            byHand = false;
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
            log("full screen");
        }
        IsFullScreen = true;
    }

    void Leave()
    {
        var window = game.Window;
        if (byHand && sdl is not null)
        {
            sdl.SetWindowSize(window.Handle, windowedSize.X, windowedSize.Y);
            sdl.SetWindowPosition(window.Handle, windowedPosition.X, windowedPosition.Y);
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.X;
            graphics.PreferredBackBufferHeight = windowedSize.Y;
            graphics.IsFullScreen = false;
            graphics.ApplyChanges();
        }
        IsFullScreen = false;
        log("windowed " + windowedSize.X + "x" + windowedSize.Y);
    }

    // Only an X display can lack the window manager that full screen goes through.
    bool NeedsHand()
    {
        if (sdl is not { CanPlaceWindows: true } || sdl.VideoDriver != "x11") return false;
        return X11WindowManager.Present() == false;
    }
}
