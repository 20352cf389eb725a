using Keepfire.Engine.Core;

namespace Keepfire.Engine.Input;

/// <summary>Something the back key can close or undo. Return true when it acted.</summary>
public interface IBackHandler
{
    bool OnBack();
}

/// <summary>
/// The one place the back key (Escape, or the mouse's back button) arrives. A press, however the two keys
/// overlap, asks the handlers newest first and stops at the first that acts: one press closes at most one
/// thing. Handlers that are behaviours are asked only while they run.
/// </summary>
public sealed class BackDispatcher : IEngineSystem
{
    readonly GameEngine engine;
    readonly List<IBackHandler> handlers = new();
    bool wasDown;

    BackDispatcher(GameEngine engine) => this.engine = engine;

    public static BackDispatcher For(GameEngine engine)
    {
        var d = engine.GetSystem<BackDispatcher>();
        if (d is null)
        {
            d = new BackDispatcher(engine);
            engine.AddSystem(d);
        }
        return d;
    }

    /// <summary>Presses no handler took (the game may ask to quit).</summary>
    public event Action? Unhandled;

    /// <summary>Back presses seen so far.</summary>
    public int Presses { get; private set; }

    public void Add(IBackHandler handler)
    {
        handlers.Remove(handler);
        handlers.Add(handler);
    }

    public void Remove(IBackHandler handler) => handlers.Remove(handler);

    void IEngineSystem.OnInput(GameEngine e)
    {
        var input = e.Input;
        bool down = input.IsKeyHeld(Key.Escape) || input.Current.BackButtonDown;
        bool pressed = down && !wasDown;
        wasDown = down;
        if (pressed) Press();
    }

    /// <summary>Delivers one back press now.</summary>
    public void Press()
    {
        Presses++;
        // Newest first; a handler added while this press is delivered waits for the next press.
        for (int i = handlers.Count - 1; i >= 0; i--)
        {
            if (i >= handlers.Count) continue;
            var h = handlers[i];
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            bool acted;
            try { acted = h.OnBack(); }
            catch (Exception ex)
            {
                engine.Logger.Exception(ex, h + ".OnBack");
                acted = true; // it tried; do not close something else as well
            }
            if (acted) return;
        }
        try { Unhandled?.Invoke(); }
        catch (Exception ex) { engine.Logger.Exception(ex, "BackDispatcher.Unhandled"); }
    }
}
