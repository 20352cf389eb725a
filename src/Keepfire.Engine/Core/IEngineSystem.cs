namespace Keepfire.Engine.Core;

/// <summary>
/// A subsystem that joins the frame at fixed points (physics, UI, picking). Each hook runs in the order
/// the systems were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input is polled: route pointer, keys and text.</summary>
    void OnInput(GameEngine engine) { }

    /// <summary>One fixed step of scaled time; callbacks of the step run inside it, after the step.</summary>
    void OnFixedStep(GameEngine engine, float dt) { }

    /// <summary>Before rendering: lay out what moved.</summary>
    void OnLayout(GameEngine engine) { }
}
