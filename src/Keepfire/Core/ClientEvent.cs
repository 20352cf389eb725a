using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>
/// An in-process signal with an ID unique for the life of the process. Listeners run synchronously in
/// registration order. Every call goes through the hub's event module and does nothing without a hub.
/// </summary>
public sealed class ClientEvent
{
    static int EvtID;

    public ClientEvent() => ID = Interlocked.Increment(ref EvtID);

    public int ID { get; }

    public void Register(Action<ClientEvent, object?[]> listener) => Client.Ins?.Event?.Register(this, listener);
    public void Remove(Action<ClientEvent, object?[]> listener) => Client.Ins?.Event?.Remove(this, listener);
    public void RemoveAll() => Client.Ins?.Event?.RemoveAll(this);
    public void Trigger(params object?[] args) => Client.Ins?.Event?.Trigger(this, args);

    public override string ToString() => "ClientEvent#" + ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The event bus: event ID to the combined listener.</summary>
public sealed class EventModule : BaseModule
{
    readonly Dictionary<int, Action<ClientEvent, object?[]>?> evtMap = new();

    public void Register(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        evtMap[evt.ID] = evtMap.TryGetValue(evt.ID, out var stored) ? stored + listener : listener;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; the entry stays even when empty.</summary>
    public void Remove(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        if (evtMap.TryGetValue(evt.ID, out var stored)) evtMap[evt.ID] = stored - listener;
    }

    public void RemoveAll(ClientEvent evt) => evtMap.Remove(evt.ID);

    public void RemoveAll() => evtMap.Clear();

    /// <summary>Runs the listeners in order; one that throws is logged and the rest of this trigger is skipped.</summary>
    public void Trigger(ClientEvent evt, object?[] args)
    {
        if (!evtMap.TryGetValue(evt.ID, out var stored) || stored is null) return;
        try { stored(evt, args); }
        catch (Exception ex) { Log.Exception(ex, "EventModule:" + evt); }
    }

    public void Init(JsonLiteDB db, JObject json, Action cb) => cb?.Invoke();
    public void Ready() { }
    public void Destroy() { }

    public ModuleSlot Slot => ModuleSlot.Event;
    public string? ToJsonKey() => null;
    public JObject? ToJsonValue() => null;
}
