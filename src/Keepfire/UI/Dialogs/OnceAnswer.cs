using Keepfire.Engine.Diagnostics;

namespace Keepfire.UI;

/// <summary>
/// The answer of a yes/no dialog, given at most once whatever closes it (a button, the back key, a scene
/// switch); a throwing listener is logged and the dialog still closes.
/// </summary>
public struct OnceAnswer
{
    Action<bool>? answer;

    public void Set(Action<bool> a) => answer = a;

    public void Give(bool value, object source)
    {
        var a = answer;
        answer = null;
        if (a is null) return;
        try { a(value); }
        catch (Exception ex) { Log.Exception(ex, source + ".answer"); }
    }
}
