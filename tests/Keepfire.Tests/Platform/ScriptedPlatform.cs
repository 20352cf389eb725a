using Keepfire.Engine;
using Keepfire.Platform;

namespace Keepfire.Tests.Platform;

/// <summary>
/// A platform a test drives by hand: it records every call with its frame, returns what it is told to,
/// and answers callbacks and raises events only when the test says so (or, with <see cref="InitReply"/>,
/// answers "init" inside the call, which the bridge must still hold back for a frame).
/// </summary>
public sealed class ScriptedPlatform : INativePlatform
{
    public sealed record CallRecord(string Func, object?[] Args, long Frame);

    static readonly string?[] Names = BuildNames();

    readonly Dictionary<string, object?> returns = new(StringComparer.Ordinal);
    readonly HashSet<int> unresolvable = new();

    public readonly List<CallRecord> Calls = new();

    public INativeCallback? Receiver { get; private set; }

    /// <summary>When set, "init" is answered with this text at once, inside the call.</summary>
    public string? InitReply { get; set; }

    static string?[] BuildNames()
    {
        var names = new string?[64];
        foreach (var (name, id) in NativeModule.funcIdMap) names[id] = "sdk_" + name;
        return names;
    }

    public string? GetFunc(int id) => unresolvable.Contains(id) || (uint)id >= (uint)Names.Length ? null : Names[id];

    public object? Call(string func, object?[] args)
    {
        if (!func.StartsWith("sdk_", StringComparison.Ordinal)) throw new ArgumentException("not one of this platform's methods: " + func);
        string name = func[4..];
        Calls.Add(new CallRecord(name, args, GameEngine.Current?.Time.FrameCount ?? -1));
        switch (name)
        {
            case "ins": return this;
            case "setCallback": Receiver = (INativeCallback)args[0]!; break;
            case "init" when InitReply is not null: Receiver!.onCallback((int)args[0]!, InitReply); break;
        }
        return returns.TryGetValue(name, out var r) ? r : null;
    }

    /// <summary>What a function returns from now on.</summary>
    public void Returns(string func, object? value) => returns[func] = value;

    /// <summary>Makes the platform find no method for the function's ID.</summary>
    public void Unresolvable(string func) => unresolvable.Add(NativeModule.funcIdMap[func]);

    public void Answer(int id, string content) => Receiver!.onCallback(id, content);
    public void Raise(string evt, string content) => Receiver!.onEvent(evt, content);

    public IEnumerable<CallRecord> CallsOf(string func)
    {
        foreach (var c in Calls) if (c.Func == func) yield return c;
    }

    public CallRecord Last(string func)
    {
        CallRecord? last = null;
        foreach (var c in CallsOf(func)) last = c;
        return last ?? throw new InvalidOperationException("the game never called " + func);
    }

    /// <summary>The callback ID the last call of <paramref name="func"/> passed as argument <paramref name="index"/>.</summary>
    public int CallbackId(string func, int index) => (int)Last(func).Args[index]!;
}
