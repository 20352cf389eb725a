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

    public RecordingModule(List<string> journal, string? key = null, JObject? value = null)
    {
        Journal = journal;
        Key = key;
        Value = value;
    }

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

// Stand-ins named after the game's modules, so they take those modules' places in the hub.
public sealed class GameModule(List<string> journal) : RecordingModule(journal, "ModGame", new JObject { ["Mode"] = 0 }), ISceneLoadingFlag, IUpdateModule
{
    public bool IsLoadingScene { get; set; }
    public void Update() => Journal.Add("Update GameModule");
}

public sealed class PlayerModule(List<string> journal) : RecordingModule(journal, "ModPlayer", new JObject { ["Coin"] = 123456789.5 }), IUpdateModule
{
    public void Update() => Journal.Add("Update PlayerModule");
}

// A saving module in a place no real module holds yet, for tests about the save file's members.
public sealed class LeaderBoardModule(List<string> journal) : RecordingModule(journal, "LeaderBoard", new JObject { ["Coin"] = 123456789.5 });

public sealed class TimerModule(List<string> journal) : RecordingModule(journal), IUpdateModule
{
    public void Update() => Journal.Add("Update TimerModule");
}

public sealed class AdsModule(List<string> journal) : RecordingModule(journal);

public sealed class ScanModule(List<string> journal) : RecordingModule(journal, "ModScan", new JObject { ["Times"] = 1 });
