/*
 * Measures how often the game saves while cannons are merged by hand. Run prepares an empty data
 * folder and plays on a thread of its own; Play brings up the scene, works through a fixed list of
 * merges and prints the table. For each merge Drag moves the pointer, and it advances the engine
 * only through the Step callback it is given, so no frame of the gesture escapes the counting. A
 * pick or merge that does not happen throws, so the printed averages cover completed merges only.
 */
using System.Globalization;
using System.Numerics;
using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Camera;
using Keepfire.Engine.Core;
using Keepfire.Engine.Hosting;

namespace Keepfire.Scenarios;

/// <summary>
/// Hand merges on the real career scene, headless: a full grid of level-1 cannons, each pair dragged onto
/// its neighbour with the real pointer (then the level-2 pairs), counting the hub's whole-save
/// serialisations from the press until the merge has finished animating.
/// </summary>
public static class HandMerge
{
    const float Frame = 1f / 60f;

    public static int Run()
    {
        // The process id keeps runs at the same time out of each other's folder. A leftover folder
        // of that name is deleted first, so the run does not start from an old save.
        string folder = Path.Combine(Path.GetTempPath(), "keepfire-handmerge-" + Environment.ProcessId);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        int code = 1;
        // Join comes before code is read, so the value Play returned is the one passed on.
        var thread = new Thread(() => code = Play(folder), 64 * 1024 * 1024) { Name = "hand merge" };
        thread.Start();
        thread.Join();
        // An IOException while tidying up is ignored, so a folder that cannot be removed does not
        // change the result.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return code;
    }

    static int Play(string folder)
    {
        using var host = new HeadlessHost(folder, Path.Combine(AppContext.BaseDirectory, "assets"), seed: ScenarioRunner.Seed);
        var engine = host.Engine;
        var client = ScenarioRunner.StartHub(host);
        client.Player.AutoComposeTime = 0;
        // Twelve cells, all level 1: the pairs below index 0 to 11 and count on this filling.
        client.Cannon.SetBoard(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, null);
        engine.Scenes.LoadAsync(MainScene.Name);
        if (!host.StepUntil(() => RestingBaseManager.Ins is { isInited: true } && WeaponBaseManager.Ins is { isInited: true }, 120))
            throw new InvalidOperationException("the career scene did not come up");
        host.StepSeconds(1);

        var grid = RestingBaseManager.Ins!;
        // The order matters. The first six merges, (0,1) to (10,11), leave level 2 on the odd
        // cells; the next three, (1,3), (5,7) and (9,11), use those results and leave level 3 on
        // cells 3, 7 and 11.
        var pairs = new List<(int From, int To)>();
        for (int i = 0; i < 12; i += 2) pairs.Add((i, i + 1));    // level 1 + 1
        for (int i = 1; i < 12; i += 4) pairs.Add((i, i + 2));    // level 2 + 2

        var rows = new List<string>();
        long totalSaves = 0, totalRequests = 0, saveFrameBytes = 0;
        int saveFrames = 0, merges = 0;
        foreach (var (from, to) in pairs)
        {
            // Looked up anew for each pair, since earlier merges have changed what the cells hold.
            var a = grid.RestingList[from].CannonHere;
            var b = grid.RestingList[to].CannonHere;
            if (a is null || b is null || a.Data.Level != b.Data.Level) throw new InvalidOperationException("cells " + from + " and " + to + " hold no pair");
            int level = a.Data.Level;
            long saves0 = client.SaveStats.Count;
            long req0 = client.SaveStats.Requests;
            var writeFrames = new List<string>();
            // frame numbers the steps of this merge from 0; releaseFrame stays -1 until the
            // pointer goes up, which is how Step tells the drag from what follows.
            int frame = 0, releaseFrame = -1;
            void Step()
            {
                long count = client.SaveStats.Count;
                // The counter covers this thread only, and the difference is the whole frame's
                // allocation, not just the save's. It is added up only for frames that saved.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frame);
                long wrote = client.SaveStats.Count - count;
                if (wrote > 0)
                {
                    saveFrames++;
                    saveFrameBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    // Drag takes 1 press, 10 moves and 4 held steps, so releaseFrame becomes 15
                    // and the step that handles the release is labelled "+0". Two saves in that
                    // step read "+0×2".
                    string at = releaseFrame < 0 ? "drag" : "+" + (frame - releaseFrame).ToString(CultureInfo.InvariantCulture);
                    writeFrames.Add(wrote == 1 ? at : at + "×" + wrote.ToString(CultureInfo.InvariantCulture));
                }
                frame++;
            }
            Drag(host, a, grid.RestingList[to].Node.Position, Step, () => releaseFrame = frame);
            // 90 steps are 1.5 s of game time, so labels can run up to "+90".
            for (int i = 0; i < 90; i++) Step(); // the merge animation and its aftermath
            var merged = grid.RestingList[to].CannonHere;
            // Checks both ends: the target must be one level higher and the source empty, so a
            // drag that merely moved a cannon does not pass.
            if (merged is null || merged.Data.Level != level + 1 || grid.RestingList[from].CannonHere is not null)
                throw new InvalidOperationException("the drag from " + from + " to " + to + " did not merge");
            long saves = client.SaveStats.Count - saves0;
            long req = client.SaveStats.Requests - req0;
            totalSaves += saves;
            totalRequests += req;
            merges++;
            rows.Add("| " + from + " → " + to + " (level " + level + ") | " + saves + " | " + req + " | " + string.Join(", ", writeFrames) + " |");
        }

        byte[] file = File.ReadAllBytes(Path.Combine(folder, SaveDataFile.FileName));
        // The first 16 hex digits, 8 bytes of the hash, are enough to compare the save files of
        // two runs by eye.
        string digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(file))[..16];
        Console.WriteLine("## Hand merges (" + merges + ", headless, real pointer)");
        Console.WriteLine();
        Console.WriteLine("| merge | whole-save serialisations | Client.Save calls | frames that serialised (from the release) |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per merge: {totalSaves / (double)merges:F1} serialisations, {totalRequests / (double)merges:F1} Client.Save calls; "
            + $"{saveFrames} frames saved, {saveFrameBytes / Math.Max(1, saveFrames)} B allocated per save frame; save file {file.Length} B, SHA-256 {digest}…"));
        Client.Ins?.Destroy();
        host.Step();
        return 0;
    }

    // As the player's hand: press on the cannon, move in steps to the cell at the depth the drag keeps, hold, release.
    static void Drag(HeadlessHost host, Cannon cannon, Vector3 to, Action step, Action released)
    {
        var camera = WorldCamera.For(host.Engine);
        Vector2 ScreenOf(Vector3 world)
        {
            var s = camera.WorldToScreen(world);
            return new Vector2(s.X, s.Y);
        }
        var input = host.Input.State;
        var from = cannon.Node.Position;
        input.PointerScreen = ScreenOf(from);
        input.PointerDown = true;
        step();
        // The press takes effect only when a frame is stepped, so the drag state, depth and offset
        // are read after that step.
        if (!cannon.isDraging) throw new InvalidOperationException("the press did not pick the cannon");
        float depth = cannon.screenSpace.Z;
        var offset = cannon.offset;
        // k / 10 ends at exactly 1, so the last move aims at the target cell less the grab offset.
        for (int k = 1; k <= 10; k++)
        {
            var p = Vector3.Lerp(from - offset, to - offset, k / 10f);
            var f = camera.Forward;
            // Solves Dot((X, y, Z) - Eye, f) = depth for y, which needs a camera that is not level
            // (f.Y not 0). With Eye (0, 10, 0), f (0, -0.8, 0.6), Z 5 and depth 9, the dot product
            // at y = 0 is 11, so y = (9 - 11) / -0.8 = 2.5.
            float y = (depth - Vector3.Dot(new Vector3(p.X, 0, p.Z) - camera.Eye, f)) / f.Y;
            input.PointerScreen = ScreenOf(new Vector3(p.X, y, p.Z));
            step();
        }
        for (int i = 0; i < 4; i++) step();
        input.PointerDown = false;
        // Called before the step, so that the frame in which the engine sees the release is itself
        // number 0.
        released();
        step();
    }
}
