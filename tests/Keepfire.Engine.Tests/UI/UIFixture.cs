/*
 * Gives UI tests a running engine without a window, along with short ways to build nodes and play
 * user input. The constructor creates the canvas and steps one frame; tests then add boxes or
 * buttons and call the pointer and key helpers. Those helpers write to the one scripted input
 * state and step frames so the engine sees the change, which is why their order matters. Disposing
 * the fixture disposes the engine.
 */
using System.Numerics;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Storage;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.Tests.UI;

/// <summary>A headless engine with the real fonts, one root canvas, and a pointer driven in canvas units.</summary>
public sealed class UIFixture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor's body, so the engine exists by the time the
    /// canvas is created.
    /// </summary>
    public readonly TestEngine Test = new(Path.Combine(ChildProcess.RepoRoot, "assets"));
    public readonly Canvas Canvas;

    public UIFixture(int sortOrder = 0)
    {
        Canvas = Canvas.Create("Canvas", sortOrder);
        Step();
    }

    public GameEngine Engine => Test.Engine;
    public UISystem UI => Engine.UI;
    public ScriptedInput Input => Test.Host.Input;

    public void Step(int frames = 1) => Test.Host.StepFrames(frames);

    /// <summary>
    /// Anchor and pivot are both at the top left, so x and y are the corner's distance from the
    /// parent's top left.
    /// </summary>
    public static RectTransform Rect(string name, Node parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(0, 0, x, y, w, h);
        rt.Pivot = Vector2.Zero;
        return rt;
    }

    public static Image Box(string name, Node parent, float x, float y, float w, float h, Color? color = null)
    {
        var rt = Rect(name, parent, x, y, w, h);
        return rt.Node.AddComponent(new Image { Color = color ?? Color.White });
    }

    public static Button ButtonAt(string name, Node parent, float x, float y, float w, float h, Action onClick)
    {
        var img = Box(name, parent, x, y, w, h);
        var b = img.Node.AddComponent(new Button());
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Leaves the button state alone: after Press this drags, otherwise it hovers.
    /// </summary>
    public void MoveTo(Vector2 p)
    {
        Input.State.PointerScreen = p;
        Step();
    }

    /// <summary>
    /// The pointer stays down over later frames until Release is called.
    /// </summary>
    public void Press(Vector2 p)
    {
        Input.State.PointerScreen = p;
        Input.State.PointerDown = true;
        Step();
    }

    public void Release(Vector2 p)
    {
        Input.State.PointerScreen = p;
        Input.State.PointerDown = false;
        Step();
    }

    /// <summary>
    /// Takes two frames, so that down and up are seen as separate states.
    /// </summary>
    public void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Press, move in even steps (one a frame) and release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Press(from);
        // Starts at 1 because Press has already shown the starting point, and ends exactly on the
        // target. From y = 700 to 370 in 10 steps the pointer moves 33 a frame. The cast keeps i /
        // steps from being an integer division, which would give 0 until the last step.
        for (int i = 1; i <= steps; i++)
        {
            Input.State.PointerScreen = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
        if (release) Release(to);
    }

    /// <summary>
    /// All the keys go down in the same frame, which makes chords such as control and V work. The
    /// second frame, with none held, lets the next call count as a new press.
    /// </summary>
    public void Keys(params Key[] keys)
    {
        Input.State.KeysDown.Clear();
        foreach (var k in keys) Input.State.KeysDown.Add(k);
        Step();
        Input.State.KeysDown.Clear();
        Step();
    }

    public void Type(string text)
    {
        Input.State.Text.Append(text);
        Step();
    }

    public void Dispose() => Test.Dispose();
}
