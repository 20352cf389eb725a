using Keepfire.Core;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;

namespace Keepfire.UI;

/// <summary>A layer's operations by resource path: templates are loaded by path and opened through the stack.</summary>
public abstract class UIMod : UIStack
{
    /// <summary>Carried; has no effect.</summary>
    public string Current { get; set; } = "";

    /// <summary>The template registered at <paramref name="name"/>, or null (logged) when there is none.</summary>
    public static Template? GetTemplate(string name)
    {
        var t = UResources.Load<Template>(name);
        if (t is null) Log.Error("UI: no page at " + name);
        return t;
    }

    /// <summary>A pooled instance outside the stack (the tip layer's "UI/CommonTip").</summary>
    public Node? Spawn(string name)
    {
        var t = GetTemplate(name);
        return t is null ? null : Spawn(t);
    }

    static Template?[] Load(IReadOnlyList<string> names)
    {
        var sources = new Template?[names.Count];
        for (int i = 0; i < sources.Length; i++) sources[i] = GetTemplate(names[i]);
        return sources;
    }

    public UIGroup Cover(IReadOnlyList<string> names, bool destroyBefore, params object?[] args) =>
        Cover(Load(names), destroyBefore, args.Length == 0 ? UIShowArgs.None : UIShowArgs.Of(args));

    public UIGroup Cover(IReadOnlyList<string> names, UIShowArgs args) => Cover(Load(names), false, args);

    public UIGroup Overlay(IReadOnlyList<string> names, params object?[] args) =>
        Overlay(Load(names), args.Length == 0 ? UIShowArgs.None : UIShowArgs.Of(args));

    public UIGroup Overlay(IReadOnlyList<string> names, UIShowArgs args) => Overlay(Load(names), args);

    /// <summary>Opens the pages as one group on the top page and hands <paramref name="args"/> to the <typeparamref name="TDialog"/> among them.</summary>
    public UIGroup Overlay<TDialog, TArgs>(IReadOnlyList<string> names, TArgs args) where TDialog : class, IUIShowArgs<TArgs> =>
        Overlay(Load(names), UIShowArgs.For<TDialog, TArgs>(args));

    public UIGroup Cover<TDialog, TArgs>(IReadOnlyList<string> names, TArgs args) where TDialog : class, IUIShowArgs<TArgs> =>
        Cover(Load(names), false, UIShowArgs.For<TDialog, TArgs>(args));
}

/// <summary>A layer class with its one instance.</summary>
public abstract class UIMod<T> : UIMod where T : UIMod<T>
{
    [ThreadStatic] static T? ins;

    public static T? Ins => ins is not null && !ins.IsDestroyed && ins.IsAttached && ins.Engine == GameEngine.Current ? ins : null;

    protected override void Awake()
    {
        base.Awake();
        ins = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}

/// <summary>The menu layer: boards and dialogs.</summary>
public sealed partial class ModMenu : UIMod<ModMenu>
{
}

/// <summary>The tip layer: floating messages, spawned outside the stack.</summary>
public sealed class ModTip : UIMod<ModTip>
{
}

/// <summary>The loading layer: the loading page.</summary>
public sealed class ModLoad : UIMod<ModLoad>
{
}
