/*
 * Turns each player action into an iterator that sets pointer or key state and yields once per
 * frame. Start runs the first piece at once, so a press reaches the same engine step, and
 * BeforeFrame advances the rest one piece per call. Seconds become frame counts at 60 to the
 * second.
 */
using System.Collections;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;
using Keepfire.Engine.World;
using Keepfire.UI;

namespace Keepfire.Soak;

// The player's hands: taps, key presses, holds and drags, each a routine of frames.
sealed partial class SoakPlayer
{
    // ---- gestures (each yield is one frame) ----

    Vector2 Centre(Node n)
    {
        var r = n.GetComponent<RectTransform>()!.WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    IEnumerator Tap(Vector2 at, float wait = 0.1f)
    {
        Input.State.PointerScreen = at;
        Input.State.PointerDown = true;
        yield return null;
        yield return null;
        Input.State.PointerDown = false;
        // The default wait gives 6 + 2 = 8 released frames; a wait of 0 still gives 2.
        for (int i = 0; i < (int)(wait * 60) + 2; i++) yield return null;
    }

    IEnumerator Away(float seconds)
    {
        game.Engine.Pause();
        // Counts BeforeFrame calls, not game time, so the wait runs out while the engine is
        // paused.
        for (int i = 0; i < (int)(seconds * 60); i++) yield return null;
        game.Engine.Resume();
        yield return null;
    }

    IEnumerator PressKey(Key key, float wait = 0.1f)
    {
        // BeforeFrame clears KeysDown on its next call, so the key needs no release here.
        Input.State.KeysDown.Add(key);
        yield return null;
        for (int i = 0; i < (int)(wait * 60) + 1; i++) yield return null;
    }

    IEnumerator Hold(Vector2 at, float seconds)
    {
        Input.State.PointerScreen = at;
        Input.State.PointerDown = true;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Input.State.PointerScreen = at + new Vector2(MathF.Sin(i * 0.05f) * 60, 0);
            yield return null;
        }
        Input.State.PointerDown = false;
        yield return null;
    }

    // Press on the cannon, move in steps to the ground point (at the depth the drag keeps), hold, release.
    IEnumerator Drag(Cannon cannon, Vector3 to)
    {
        var from = cannon.Node.Position;
        Input.State.PointerScreen = ScreenOf(from);
        Input.State.PointerDown = true;
        yield return null;
        // If the press did not pick the cannon up, let go without moving.
        if (!cannon.isDraging)
        {
            Input.State.PointerDown = false;
            yield return null;
            yield break;
        }
        float depth = cannon.screenSpace.Z;
        var offset = cannon.offset;
        const int Steps = 10;
        for (int k = 1; k <= Steps; k++)
        {
            var p = Vector3.Lerp(from - offset, to - offset, k / (float)Steps);
            Input.State.PointerScreen = ScreenFor(p, depth);
            yield return null;
        }
        for (int i = 0; i < 4; i++) yield return null;
        Input.State.PointerDown = false;
        for (int i = 0; i < 20; i++) yield return null;
    }

    /// <summary>
    /// Solves Dot(point - eye, f) = depth for the height y above target's X and Z, then projects
    /// that point. target.Y is ignored, and f.Y must not be zero.
    /// </summary>
    Vector2 ScreenFor(Vector3 target, float depth)
    {
        var f = Camera.Forward;
        var eye = Camera.Eye;
        float y = (depth - Vector3.Dot(new Vector3(target.X, 0, target.Z) - eye, f)) / f.Y;
        return ScreenOf(new Vector3(target.X, y, target.Z));
    }

    /// <summary>
    /// Each part's body starts only when its turn comes, but arguments such as Centre(...) were
    /// evaluated when the parts were created.
    /// </summary>
    static IEnumerator Seq(params IEnumerator[] parts)
    {
        foreach (var p in parts)
            while (p.MoveNext()) yield return p.Current;
    }
}
