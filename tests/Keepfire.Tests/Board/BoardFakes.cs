using Keepfire.Board;
using Keepfire.Core;
using Keepfire.Engine.Core;

namespace Keepfire.Tests.Board;

/// <summary>A board view that keeps the changes it was told of.</summary>
public sealed class RecordingView : Behaviour, IBoardView
{
    public readonly List<BoardChange> Changes = new();

    public static RecordingView Attach(CannonModule module)
    {
        var view = new Node("BoardView").AddComponent<RecordingView>();
        module.View = view;
        return view;
    }

    public void OnBoardChanged(in BoardChange change) => Changes.Add(change);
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
