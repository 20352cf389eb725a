using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Tests.Board;

/// <summary>A grid of plain cells: a cell is empty while it has no child.</summary>
public sealed class FakeGrid : Behaviour, IRestingGrid, IWeaponGrid
{
    public readonly List<Node> Cells = new();
    public int Refreshes;

    public static FakeGrid Create(int cells)
    {
        var grid = new Node("Grid").AddComponent<FakeGrid>();
        for (int i = 0; i < cells; i++) grid.Cells.Add(new Node("Cube" + (i + 1), grid.Node));
        return grid;
    }

    public Node? GetEmptyRestBase()
    {
        foreach (var c in Cells)
            if (c.ChildCount == 0) return c;
        return null;
    }

    public Node? GetRestBase(int index) => (uint)index < (uint)Cells.Count ? Cells[index] : null;

    public void RefreshCannonList() => Refreshes++;
}

/// <summary>A reward box that keeps what it was given.</summary>
public sealed class FakeBox : Behaviour, IRewardBox
{
    public BoxType boxType { get; set; }
    public CannonData? Data;

    public void InitData(CannonData row) => Data = row;
}

/// <summary>The hub on the built tables, the scene-level manager, the module tick and box and bonus templates.</summary>
public sealed class BoardFixture : IDisposable
{
    public readonly GameHost G;
    public readonly Client Client;

    public BoardFixture(string? save = null)
    {
        G = new GameHost(prepareData: save is null ? null : dir => File.WriteAllText(Path.Combine(dir, SaveDataFile.FileName), save));
        G.Engine.Time.MaxDeltaTime = 1;
        new Node("GameManager").AddComponent<GameManager>();
        foreach (var name in new[] { "LittleRewardBox", "BigRewardBox", "UFO_1", "UFO_2" })
            G.Engine.Resources.RegisterTemplate("Pool/" + name, parent =>
            {
                var n = new Node(name, parent);
                n.AddComponent<FakeBox>();
                return n;
            });
        Client = G.StartClient();
        new Node("Ticker").AddComponent<UpdateFix>();
    }

    public CannonModule Cannon => Client.Cannon;

    /// <summary>Steps whole seconds of game time (one frame each).</summary>
    public void Seconds(int seconds)
    {
        for (int i = 0; i < seconds; i++) G.Host.Step(1);
    }

    public void Dispose() => G.Dispose();
}
