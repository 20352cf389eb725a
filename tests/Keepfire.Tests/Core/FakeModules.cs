using Keepfire.Core;
using Keepfire.Framework.Json;

namespace Keepfire.Tests.Core.Fakes;

/// <summary>A module that records its calls in a shared journal and saves what it is told to.</summary>
public class RecordingModule : BaseModule
{
    public readonly List<string> Journal;
    public string? Key;
    public JObject? Value;
    public JObject? SeenSave;
    public Action<Action>? OnInit;
    public Action? OnReady;

    public RecordingModule(List<string> journal, ModuleSlot slot, string? key = null, JObject? value = null)
    {
        Journal = journal;
        Slot = slot;
        Key = key;
        Value = value;
    }

    public ModuleSlot Slot { get; }

    string Me => GetType().Name;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        Journal.Add("Init " + Me);
        SeenSave = json;
        if (OnInit is null) cb?.Invoke();
        else OnInit(cb);
    }

    public void Ready()
    {
        Journal.Add("Ready " + Me);
        OnReady?.Invoke();
    }
    public void Destroy() => Journal.Add("Destroy " + Me);
    public string? ToJsonKey() => Key;
    public JObject? ToJsonValue() => Value;
}

// Stand-ins take the places of the game's modules by slot; their names are unlike the modules' on purpose.
public sealed class FakeGame(List<string> journal) : RecordingModule(journal, ModuleSlot.Game, "ModGame", new JObject { ["Mode"] = 0 }), ISceneLoadingFlag, IUpdateModule
{
    public bool IsLoadingScene { get; set; }
    public void Update() => Journal.Add("Update FakeGame");
}

public sealed class FakePlayer(List<string> journal) : RecordingModule(journal, ModuleSlot.Player, "ModPlayer", new JObject { ["Coin"] = 123456789.5 }), IUpdateModule
{
    public void Update() => Journal.Add("Update FakePlayer");
}

// A saving module in a place no real module holds yet, for tests about the save file's members.
public sealed class FakeLeaderBoard(List<string> journal) : RecordingModule(journal, ModuleSlot.LeaderBoard, "LeaderBoard", new JObject { ["Coin"] = 123456789.5 });

public sealed class FakeTimer(List<string> journal) : RecordingModule(journal, ModuleSlot.Timer), IUpdateModule
{
    public void Update() => Journal.Add("Update FakeTimer");
}

public sealed class FakeAds(List<string> journal) : RecordingModule(journal, ModuleSlot.Ads);

public sealed class FakeScan(List<string> journal) : RecordingModule(journal, ModuleSlot.Scan, "ModScan", new JObject { ["Times"] = 1 });
