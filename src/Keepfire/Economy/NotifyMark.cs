using Keepfire.Engine.Diagnostics;

namespace Keepfire.Economy;

/// <summary>
/// A red-dot flag owned by the module that knows the condition. A parent mark is lit while any of its
/// children is: children report to their parents through counts, which never go below zero.
/// </summary>
public sealed class NotifyMark
{
    readonly List<NotifyMark> parentMarks = new(1);
    readonly List<Action<bool>> listeners = new(2);

    public bool IsNotify { get; private set; }

    /// <summary>How many children are lit.</summary>
    public int SubNotifyCount { get; private set; }

    public IReadOnlyList<NotifyMark> ParentMarks => parentMarks;

    public int ListenerCount => listeners.Count;

    /// <summary>Listeners of every change; one added is told the current state at once.</summary>
    public event Action<bool> OnChange
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            listeners.Add(value);
            value(IsNotify);
        }
        remove
        {
            int at = listeners.LastIndexOf(value);
            if (at >= 0) listeners.RemoveAt(at);
        }
    }

    public static implicit operator bool(NotifyMark? mark) => mark is not null && mark.IsNotify;

    public void ChangeNotify(bool isNotify)
    {
        if (IsNotify == isNotify) return;
        IsNotify = isNotify;
        for (int i = 0; i < parentMarks.Count; i++)
        {
            var parent = parentMarks[i];
            parent.Count(isNotify);
            parent.ChangeNotify(parent.SubNotifyCount > 0);
        }
        Tell();
    }

    /// <summary>Makes <paramref name="parent"/> count this mark; a lit mark lights it at once.</summary>
    public void SetParentNotify(NotifyMark parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (ReferenceEquals(parent, this)) throw new ArgumentException("a mark cannot be its own parent", nameof(parent));
        if (parentMarks.Contains(parent)) return;
        parentMarks.Add(parent);
        if (!IsNotify) return;
        parent.Count(true);
        parent.ChangeNotify(true);
    }

    /// <summary>A child reports that it was lit (true) or put out (false).</summary>
    public void OnSubNotifyChange(bool notify)
    {
        Count(notify);
        ChangeNotify(SubNotifyCount > 0);
    }

    /// <summary>Puts the mark out and forgets its parents and listeners (when its module goes).</summary>
    public void Reset()
    {
        SubNotifyCount = 0;
        ChangeNotify(false);
        parentMarks.Clear();
        listeners.Clear();
    }

    /// <summary>Forgets the children's counts and puts the mark out.</summary>
    public void CleanSub()
    {
        SubNotifyCount = 0;
        ChangeNotify(false);
    }

    // A child put out more often than it was lit (a reset parent, a stray report) must not leave a debt.
    void Count(bool lit)
    {
        if (lit) SubNotifyCount++;
        else if (SubNotifyCount > 0) SubNotifyCount--;
    }

    void Tell()
    {
        if (listeners.Count == 0) return;
        // A copy (changes are rare, and only real changes get here), so a listener may remove itself.
        bool state = IsNotify;
        var copy = listeners.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            try { copy[i](state); }
            catch (Exception ex) { Log.Exception(ex, "NotifyMark.OnChange"); }
        }
    }
}
