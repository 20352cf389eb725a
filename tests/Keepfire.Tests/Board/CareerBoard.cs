using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.World;
using Keepfire.UI.Sound;

namespace Keepfire.Tests.Board;

/// <summary>
/// The career scene on a headless engine with the real hub: a board laid out from lists, and the real
/// pointer (press, drag, release at screen points found through the camera).
/// </summary>
public sealed class CareerBoard : IDisposable
{
    public readonly GameHost G;
    public readonly Client Client;

    /// <param name="saveFile">a save to start from (a second launch); then the board is the saved one, not the lists</param>
    /// <param name="assets">an asset folder of the test's own (changed tables), else the built one</param>
    public CareerBoard(int[]? grid = null, int[]? wall = null, float autoMerge = 0, Action<Client>? before = null, string? saveFile = null,
        string? assets = null, bool tutorial = false)
    {
        G = new GameHost(assets, prepareData: saveFile is null ? null : dir => File.Copy(saveFile, Path.Combine(dir, SaveDataFile.FileName)), tutorial: tutorial);
        GameEngine.Current = G.Engine;
        if (AudioManager.Ins is null) AudioManager.Create();
        // The texts, as at start-up: a kill's tip looks its words up.
        Keepfire.Framework.Localization.LocalizationStartup.Run();
        MainScene.Register(G.Engine);
        Client = G.StartClient();
        // Today's sign-in counts as seen, so it does not open over the board these tests drive.
        Client.Sign.HasShowDailySign = true;
        var module = Client.Cannon;
        if (saveFile is null)
        {
            module.SetBoard(grid, wall);
            Client.Player.AutoComposeTime = autoMerge;
            // As in a save, the highest level obtained is at least the board's best: a set-up celebrates nothing.
            int best = 0;
            foreach (int l in module.restCannonList) best = Math.Max(best, l);
            foreach (int l in module.weaponCannonList) best = Math.Max(best, l);
            if (best > module.UnlockMaxCannonData.Level && module.GetCannonData(best) is { } row)
            {
                int diamonds = Client.Player.Diamond;
                module.ReFreshUnlockMaxCannonData(row);
                Client.Player.Diamond = diamonds;
            }
        }
        before?.Invoke(Client);
        G.Engine.Scenes.LoadAsync(MainScene.Name);
        Assert.True(G.Host.StepUntil(() => Grid is { isInited: true } && Wall is { isInited: true }, 20), "the board did not start");
        // Let the cannons grow out of the pool.
        Step(0.5f);
    }

    public GameEngine Engine => G.Engine;
    public CannonModule Module => Client.Cannon;
    public RestingBaseManager Grid => RestingBaseManager.Ins!;
    public WeaponBaseManager Wall => WeaponBaseManager.Ins!;
    public WorldCamera Camera => WorldCamera.For(G.Engine);

    public void Step(float seconds) => G.Host.StepSeconds(seconds);

    public Cannon? CellCannon(int i) => Grid.RestingList[i].CannonHere;
    public Cannon? WallCannon(int i) => Wall.WeaponList[i].CannonHere;

    /// <summary>The levels of the cells as the board holds them (0 empty, −1/−2 boxes).</summary>
    public int[] GridLevels()
    {
        var list = new int[Grid.RestingList.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var content = Grid.RestingList[i].Content;
            list[i] = content is null ? 0 : content.GetComponent<Cannon>()?.Data.Level ?? -1;
        }
        return list;
    }

    public int[] WallLevels()
    {
        var list = new int[Wall.WeaponList.Count];
        for (int i = 0; i < list.Length; i++) list[i] = WallCannon(i)?.Data.Level ?? 0;
        return list;
    }

    public Vector3 CellPos(int i) => Grid.RestingList[i].Node.Position;
    public Vector3 WallPos(int i) => Wall.WeaponList[i].Node.Position;
    public Vector3 TrashPos => FieldLayout.TrashCenter with { Y = FieldLayout.CannonHeight };

    Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    // The screen point that the drag turns into this ground point (x, z) at the depth the drag keeps.
    Vector2 ScreenFor(Vector3 target, float depth)
    {
        var f = Camera.Forward;
        var eye = Camera.Eye;
        float y = (depth - Vector3.Dot(new Vector3(target.X, 0, target.Z) - eye, f)) / f.Y;
        return ScreenOf(new Vector3(target.X, y, target.Z));
    }

    public void PointerAt(Vector2 screen, bool down)
    {
        G.Host.Input.State.PointerScreen = screen;
        G.Host.Input.State.PointerDown = down;
    }

    /// <summary>Presses at <paramref name="from"/>, drags in steps to <paramref name="to"/>, holds, releases.</summary>
    public void Drag(Vector3 from, Vector3 to, int steps = 12, Action? beforeRelease = null)
    {
        var press = ScreenOf(from);
        PointerAt(press, true);
        G.Host.Step();
        var picked = G.Engine.GetSystem<Keepfire.Engine.Input.WorldPointer>()?.Captured?.Node.Parent?.GetComponent<Cannon>();
        float depth = picked?.screenSpace.Z ?? Camera.WorldToScreen(from).Z;
        var offset = picked?.offset ?? Vector3.Zero;
        var start = from - offset;
        for (int k = 1; k <= steps; k++)
        {
            var p = Vector3.Lerp(start, to - offset, k / (float)steps);
            PointerAt(ScreenFor(p, depth), true);
            G.Host.Step();
        }
        G.Host.StepFrames(4);
        beforeRelease?.Invoke();
        PointerAt(G.Host.Input.State.PointerScreen, false);
        G.Host.StepFrames(2);
    }

    /// <summary>
    /// Presses on <paramref name="from"/> and moves the pointer in a straight line to the screen point over the
    /// ground point <paramref name="aimedAt"/> (x, z), where it lets go: a drop aimed at a place on screen.
    /// </summary>
    public void DragPointerTo(Vector3 from, Vector3 aimedAt, int steps = 12, Action? beforeRelease = null)
    {
        var press = ScreenOf(from);
        var end = ScreenOf(aimedAt with { Y = 0 });
        PointerAt(press, true);
        G.Host.Step();
        for (int k = 1; k <= steps; k++)
        {
            PointerAt(Vector2.Lerp(press, end, k / (float)steps), true);
            G.Host.Step();
        }
        G.Host.StepFrames(4);
        beforeRelease?.Invoke();
        PointerAt(end, false);
        G.Host.StepFrames(2);
    }

    /// <summary>A press and release on one spot.</summary>
    public void Tap(Vector3 at)
    {
        PointerAt(ScreenOf(at), true);
        G.Host.StepFrames(2);
        PointerAt(ScreenOf(at), false);
        G.Host.StepFrames(2);
    }

    public int Played(string clip)
    {
        int n = 0;
        if (G.Engine.Audio is Keepfire.Engine.Audio.SilentAudio silent)
            foreach (var e in silent.Played)
                if (e.Clip.EndsWith(clip, StringComparison.OrdinalIgnoreCase)) n++;
        return n;
    }

    public void Dispose() => G.Dispose();
}
