using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Input;
using Keepfire.Engine.UI;
using Keepfire.UI;

namespace Keepfire.Tests.UI;

/// <summary>Writes every stack notification it gets into a shared log, as "name:Event".</summary>
public class Recorder : UIBehaviour
{
    public string Label { get; set; } = "";
    public List<string> Log { get; set; } = new();

    public override void OnUIShow(object?[] args) => Log.Add(Label + ":Show");
    public override void OnUIClose() => Log.Add(Label + ":Close");
    public override void OnUIPause(bool cover) => Log.Add(Label + (cover ? ":PauseCover" : ":Pause"));
    public override void OnUIResume(bool fromCover) => Log.Add(Label + (fromCover ? ":ResumeCover" : ":Resume"));
}

/// <summary>A dialog opened with typed arguments.</summary>
public sealed class ArgsDialog : Recorder, IUIShowArgs<(int Level, string Name)>
{
    public int Level { get; private set; }
    public string Name { get; private set; } = "";
    public int ArgsCalls { get; private set; }

    public void OnUIShowArgs((int Level, string Name) args)
    {
        (Level, Name) = args;
        ArgsCalls++;
    }
}

/// <summary>
/// A headless game with the UI root and a few test pages: "Test/Board" (a board), "Test/Dialog" (a
/// dialog with a back button and typed arguments), "Test/Effect" (a page that closes itself) and
/// "Test/Unlock" (a dialog with a back button). Each page records into <see cref="Log"/>.
/// </summary>
public sealed class UIStackFixture : IDisposable
{
    public readonly GameHost Game = new();
    public readonly List<string> Log = new();
    public readonly Keepfire.UI.UI Root;

    public const string Board = "Test/Board", Dialog = "Test/Dialog", Effect = "Test/Effect", Unlock = "Test/Unlock", Battle = "Test/Battle";

    public UIStackFixture()
    {
        var r = Engine.Resources;
        r.RegisterTemplate(Board, p => Page(p, "board", withBack: false));
        r.RegisterTemplate(Battle, p => Page(p, "battle", withBack: true));
        r.RegisterTemplate(Effect, p => Page(p, "effect", withBack: false));
        r.RegisterTemplate(Unlock, p => Page(p, "unlock", withBack: true));
        r.RegisterTemplate(Dialog, p =>
        {
            var rt = RectTransform.Create("Dialog", p);
            rt.Stretch();
            rt.Node.AddComponent(new ArgsDialog { Label = "dialog", Log = Log });
            BackButton(rt.Node);
            return rt.Node;
        });
        Root = Keepfire.UI.UI.Create();
        Step();
    }

    Node Page(Node? parent, string label, bool withBack)
    {
        var rt = RectTransform.Create(label, parent);
        rt.Stretch();
        rt.Node.AddComponent(new Image { Color = Keepfire.Engine.Mathf.Color.White });
        rt.Node.AddComponent(new Recorder { Label = label, Log = Log });
        if (withBack) BackButton(rt.Node);
        return rt.Node;
    }

    static void BackButton(Node parent)
    {
        var b = RectTransform.Create("BtnBack", parent);
        b.Place(1, 0, 0, 0, 100, 100);
        b.Node.AddComponent(new Image());
        b.Node.AddComponent(new Button());
        b.Node.AddComponent(new MenuBackBtn());
    }

    public GameEngine Engine => Game.Engine;
    public ModMenu Menu => ModMenu.Ins!;
    public ModLoad Load => ModLoad.Ins!;

    public void Step(int frames = 1) => Game.Host.StepFrames(frames);

    /// <summary>One press and release of Escape.</summary>
    public void Escape()
    {
        Game.Host.Input.State.KeysDown.Add(Key.Escape);
        Step();
        Game.Host.Input.State.KeysDown.Remove(Key.Escape);
        Step();
    }

    public T Find<T>(UIGroup g) where T : class => g.Find<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " in " + g);

    /// <summary>Labels of the top page's groups, by the recorder in each.</summary>
    public string TopPage()
    {
        var page = Menu.TopPage;
        if (page is null) return "";
        var parts = new List<string>();
        foreach (var g in page.Groups) parts.Add(g.Find<Recorder>()?.Label ?? g.ToString());
        return string.Join(" | ", parts);
    }

    public void Dispose() => Game.Dispose();
}
