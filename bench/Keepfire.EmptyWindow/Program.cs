using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Keepfire.EmptyWindow;

/// <summary>
/// A MonoGame window set up as the game's (540 × 960, vsync, variable step) that clears, presents one
/// frame and quits, printing when that frame was presented in the game's own format.
/// </summary>
public sealed class EmptyGame : Game
{
    readonly GraphicsDeviceManager graphics;
    bool presented;

    public EmptyGame()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Keepfire (empty)";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(8, 10, 16));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented) return;
        presented = true;
        long now = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame: frame 1, {sinceStart:F0} ms after process start, monotonic {now} (frequency {Stopwatch.Frequency})"));
        Console.Out.Flush();
        Exit();
    }

    public static int Main()
    {
        using var game = new EmptyGame();
        game.Run();
        return 0;
    }
}
