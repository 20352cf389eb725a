using System.Diagnostics.Tracing;

namespace Keepfire.Scenarios;

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB) by type name, to point at what a
/// scenario still allocates. Only while <see cref="Active"/> is set, and only on the scenario's thread.
/// </summary>
sealed class AllocationTrace : EventListener
{
    public readonly Dictionary<string, long> ByType = new(StringComparer.Ordinal);
    public volatile bool Active;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Active || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        string type = "?";
        long amount = 0;
        if (e.PayloadNames is { } names && e.Payload is { } payload)
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == "TypeName") type = payload[i] as string ?? "?";
                else if (names[i] == "AllocationAmount64" && payload[i] is ulong a) amount = (long)a;
                else if (names[i] == "AllocationAmount" && amount == 0 && payload[i] is uint b) amount = b;
            }
        lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + amount;
    }

    public void Print()
    {
        var list = new List<KeyValuePair<string, long>>();
        lock (ByType) list.AddRange(ByType);
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        Console.WriteLine("allocation ticks by type (sampled bytes):");
        foreach (var (type, bytes) in list) Console.WriteLine("  " + bytes.ToString().PadLeft(10) + "  " + type);
    }
}
