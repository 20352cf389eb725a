using System.Collections;
using System.Collections.Concurrent;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Framework.Json;

namespace Keepfire.Platform;

/// <summary>
/// The bridge's registry of pending one-shot callbacks (by ID) and of event listeners (by name).
/// A callback runs one frame after its answer arrives, through a routine on the host behaviour, so never
/// inside the platform's call; an event's listeners run at once.
/// </summary>
public sealed class NativeDelegate
{
    readonly Dictionary<string, Action<JObject?>?> evtList = new(StringComparer.Ordinal);
    readonly Dictionary<int, Action<JObject?>> cbList = new();
    readonly Behaviour host;
    int cbID;

    public NativeDelegate(Behaviour host) => this.host = host;

    /// <summary>Callbacks handed out and not answered yet.</summary>
    public int PendingCount => cbList.Count;

    public bool IsPending(int id) => cbList.ContainsKey(id);

    /// <summary>Stores the action under a new ID (the first is 1); -1 for no action (the platform must not call back).</summary>
    public int WrapCallback(Action<JObject?>? cb)
    {
        if (cb is null) return -1;
        cbID++;
        cbList[cbID] = cb;
        return cbID;
    }

    /// <summary>Forgets a pending callback without running it; false when it was already answered.</summary>
    public bool Cancel(int id) => cbList.Remove(id);

    /// <summary>
    /// An answer: the action stored for <paramref name="id"/> is taken out (each ID is answered once) and
    /// runs on the next frame with the content as an object, or null when the content is no object.
    /// Unknown and already answered IDs are ignored.
    /// </summary>
    public void OnCallback(int id, string? content)
    {
        if (!cbList.Remove(id, out var cb)) return;
        var data = JObject.OptParse(content, null);
        if (host.IsDestroyed || !host.IsAttached) return;
        host.StartRoutine(RunNextFrame(cb, data, id));
    }

    static IEnumerator RunNextFrame(Action<JObject?> cb, JObject? data, int id)
    {
        yield return null;
        try { cb(data); }
        catch (Exception ex) { Log.Exception(ex, "NativeModule:callback " + id.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    }

    public void RegisterEvent(string evt, Action<JObject?> cb) =>
        evtList[evt] = evtList.TryGetValue(evt, out var stored) ? stored + cb : cb;

    /// <summary>Removes the last registration of <paramref name="cb"/>; the entry stays even when empty.</summary>
    public void RemoveEvent(string evt, Action<JObject?> cb)
    {
        if (evtList.TryGetValue(evt, out var stored)) evtList[evt] = stored - cb;
    }

    /// <summary>Runs the event's listeners at once with the content as an object (or null); no listener, nothing happens.</summary>
    public void OnEvent(string evt, string? content)
    {
        if (!evtList.TryGetValue(evt, out var stored) || stored is null) return;
        var data = JObject.OptParse(content, null);
        try { stored(data); }
        catch (Exception ex) { Log.Exception(ex, "NativeModule:event " + evt); }
    }

    /// <summary>Drops every pending callback and listener (the hub is going).</summary>
    public void Clear()
    {
        cbList.Clear();
        evtList.Clear();
    }
}

/// <summary>
/// The game's callback object given to the platform with "setCallback". Replies made on the main thread
/// go straight to the delegate; replies from any other thread wait for the next frame of the main thread.
/// </summary>
public sealed class NativeReceiver : Behaviour, INativeCallback
{
    readonly ConcurrentQueue<(int Id, string? Evt, string Content)> fromOtherThreads = new();
    int mainThread;

    public NativeDelegate? Delegate { get; set; }

    protected override void Awake() => mainThread = Environment.CurrentManagedThreadId;

    public void onCallback(int id, string content)
    {
        if (Environment.CurrentManagedThreadId != mainThread) fromOtherThreads.Enqueue((id, null, content));
        else Delegate?.OnCallback(id, content);
    }

    public void onEvent(string evt, string content)
    {
        if (Environment.CurrentManagedThreadId != mainThread) fromOtherThreads.Enqueue((0, evt, content));
        else Delegate?.OnEvent(evt, content);
    }

    protected override void Update()
    {
        while (fromOtherThreads.TryDequeue(out var m))
        {
            if (m.Evt is null) Delegate?.OnCallback(m.Id, m.Content);
            else Delegate?.OnEvent(m.Evt, m.Content);
        }
    }
}
