namespace Keepfire.Engine.UI;

/// <summary>A list of listeners a control calls (a button's click); each runs inside the engine's guard.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var a = listeners[i];
            try { a(); }
            catch (Exception ex) { (GameEngine.Current?.Logger)?.Exception(ex, "UI listener"); }
        }
    }
}

/// <summary>A list of listeners that take a value (a toggle's state, a slider's value, an input's text).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var a = listeners[i];
            try { a(value); }
            catch (Exception ex) { (GameEngine.Current?.Logger)?.Exception(ex, "UI listener"); }
        }
    }
}
