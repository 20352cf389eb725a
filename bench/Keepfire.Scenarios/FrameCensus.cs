/*
 * Gathers timings and a behaviour count from a headless run and prints them as markdown. The
 * caller attaches Profile to the engine and Physics to its physics world before stepping, so both
 * fill while the frames run. TakeCensus is called after the last measured frame and looks only at
 * what is running at that moment. Markdown reads what these left behind and leaves out the physics
 * or behaviour table when there is nothing to show in it.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Physics;

namespace Keepfire.Scenarios;

/// <summary>
/// Where a headless frame's time goes: the engine's phases (<see cref="FrameProfile"/>) and, at one moment,
/// the running behaviours by type with the per-frame hooks each type has.
/// </summary>
public sealed class FrameCensus
{
    /// <summary>
    /// Update and LateUpdate say that the type has its own version of the hook, not that the hook
    /// was seen to run.
    /// </summary>
    public readonly record struct Kind(string Type, int Count, bool Update, bool LateUpdate);

    public FrameProfile Profile { get; } = new();
    /// <summary>The parts of the physics steps of the same frames.</summary>
    public PhysicsProfile Physics { get; } = new();
    public List<Kind> Running { get; } = new();
    public int RunningTotal;
    /// <summary>
    /// Sums of instances, not of observed invocations: 40 running behaviours of a type with an
    /// Update add 40 to UpdateCalls.
    /// </summary>
    public long UpdateCalls, LateUpdateCalls;

    /// <summary>Counts the running behaviours of the engine now.</summary>
    public void TakeCensus(GameEngine engine)
    {
        var all = new List<Behaviour>();
        engine.CollectRunning(all, static _ => true);
        RunningTotal = all.Count;
        var byType = new Dictionary<Type, int>();
        // Keyed by the exact runtime type, so a subclass is counted apart from its base class.
        foreach (var b in all) byType[b.GetType()] = byType.GetValueOrDefault(b.GetType()) + 1;
        Running.Clear();
        foreach (var (t, n) in byType)
        {
            bool u = Overrides(t, "Update"), l = Overrides(t, "LateUpdate");
            Running.Add(new Kind(t.Name, n, u, l));
            if (u) UpdateCalls += n;
            if (l) LateUpdateCalls += n;
        }
        // Largest count first, because Markdown prints only the head of this list. Equal counts
        // fall back to the ordinal type name, which keeps the order independent of the
        // dictionary's.
        Running.Sort((a, b) => b.Count != a.Count ? b.Count.CompareTo(a.Count) : string.CompareOrdinal(a.Type, b.Type));
    }

    static bool Overrides(Type t, string name)
    {
        // The lookup also finds inherited methods, so a hook overridden in an intermediate base
        // class counts for its subclasses. Only a hook still declared by Behaviour itself is
        // rejected. Type.EmptyTypes restricts the match to the overload without parameters.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    public string Markdown(double realSecondsPerFrame)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        double total = 0;
        // The shares are taken of this sum of phase means, not of a separately measured frame
        // time, so they add up to 100 % before rounding.
        foreach (var p in Enum.GetValues<FramePhase>()) total += Profile.MicrosPerFrame(p);
        // At 1/60 s a frame and a total of 100 µs the factor is 16666.7 / 100, printed as 167. The
        // lower bounds keep an empty profile from dividing by zero.
        b.AppendLine("phases, mean µs a frame over " + Profile.Frames.ToString(inv) + " frames (" + (Profile.FixedSteps / (double)Math.Max(1, Profile.Frames)).ToString("F2", inv)
            + " physics steps a frame); the frame in all " + total.ToString("F1", inv) + " µs = " + (realSecondsPerFrame * 1e6 / Math.Max(1e-9, total)).ToString("F0", inv) + " × real time:");
        b.AppendLine();
        b.AppendLine("| phase | µs | share |");
        b.AppendLine("|---|---|---|");
        foreach (var p in Enum.GetValues<FramePhase>())
        {
            double us = Profile.MicrosPerFrame(p);
            b.AppendLine("| " + p + " | " + us.ToString("F2", inv) + " | " + (total > 0 ? us / total * 100 : 0).ToString("F0", inv) + " % |");
        }
        // These figures are per physics step, while the table above is per frame; the
        // steps-a-frame figure in the heading relates the two.
        if (Physics.Steps > 0)
        {
            double steps = 0;
            foreach (var p in Enum.GetValues<StepPart>()) steps += Physics.MicrosPerStep(p);
            b.AppendLine();
            b.AppendLine("the physics step's parts, mean µs a step over " + Physics.Steps.ToString(inv) + " steps (" + steps.ToString("F1", inv) + " µs a step):");
            b.AppendLine();
            b.AppendLine("| part | µs | share |");
            b.AppendLine("|---|---|---|");
            foreach (var p in Enum.GetValues<StepPart>())
            {
                double us = Physics.MicrosPerStep(p);
                b.AppendLine("| " + p + " | " + us.ToString("F2", inv) + " | " + (steps > 0 ? us / steps * 100 : 0).ToString("F0", inv) + " % |");
            }
        }
        if (Running.Count > 0)
        {
            b.AppendLine();
            b.AppendLine("running behaviours at the end: " + RunningTotal.ToString(inv) + " (" + UpdateCalls.ToString(inv) + " with an Update, "
                + LateUpdateCalls.ToString(inv) + " with a LateUpdate); the most numerous:");
            b.AppendLine();
            b.AppendLine("| type | running | Update | LateUpdate |");
            b.AppendLine("|---|---|---|---|");
            // The table stops at 15 types, but the totals in the heading above it cover the whole
            // census.
            for (int i = 0; i < Running.Count && i < 15; i++)
            {
                var k = Running[i];
                b.AppendLine("| " + k.Type + " | " + k.Count.ToString(inv) + " | " + (k.Update ? "yes" : "") + " | " + (k.LateUpdate ? "yes" : "") + " |");
            }
        }
        return b.ToString();
    }
}
