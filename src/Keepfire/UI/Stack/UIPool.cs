using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;

namespace Keepfire.UI;

/// <summary>The live and the returned instances of one source template.</summary>
public sealed class UIPoolObjList
{
    public UIPoolObjList(Template template) => Template = template;

    public Template Template { get; }
    public readonly List<Node> _spawned = new();
    public readonly List<Node> _despawned = new();
}

/// <summary>
/// Recycles UI objects by their source template: a returned instance waits, inactive, under the pool's
/// node until the same template is asked for again. Destroyed instances are never handed out.
/// </summary>
public abstract class UIPool : Behaviour
{
    public readonly Dictionary<Template, UIPoolObjList> _templateToList = new();
    public readonly Dictionary<Node, UIPoolObjList> _insToList = new();

    readonly List<IUIPoolBehaviour> scratch = new();

    /// <summary>A live instance of <paramref name="source"/>: a returned one when there is one, else a new one under the pool.</summary>
    public Node Spawn(Template source)
    {
        if (!_templateToList.TryGetValue(source, out var list)) _templateToList[source] = list = new UIPoolObjList(source);
        Node? ins = null;
        while (list._despawned.Count > 0)
        {
            var candidate = list._despawned[0];
            list._despawned.RemoveAt(0);
            if (candidate.IsDestroyed || candidate.Scene.IsUnloaded)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "生成物体:{0}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体", source.Path));
                continue;
            }
            ins = candidate;
            break;
        }
        ins ??= source.Instantiate(Node);
        list._spawned.Add(ins);
        _insToList[ins] = list;
        ins.SetActive(true);
        Notify(ins, spawned: true);
        return ins;
    }

    /// <summary>Returns an instance: destroyed when <paramref name="destroy"/>, else kept inactive under the pool for reuse.</summary>
    public void Despawn(Node instance, bool destroy)
    {
        if (!_insToList.Remove(instance, out var list))
        {
            // Not one of ours (or gone already): destroying is still what the caller wants.
            if (destroy && !instance.IsDestroyed) instance.Destroy();
            return;
        }
        list._spawned.Remove(instance);
        if (!destroy && !instance.IsDestroyed) list._despawned.Add(instance);
        Notify(instance, spawned: false);
        if (instance.IsDestroyed) return;
        if (destroy)
        {
            // Gone from sight and from the pointer now; the node itself goes at the end of the frame.
            instance.SetActive(false);
            instance.Destroy();
        }
        else
        {
            instance.SetActive(false);
            instance.SetParent(Node);
        }
    }

    /// <summary>Forgets every instance; destroys them too when <paramref name="destroy"/>.</summary>
    public void Clean(bool destroy)
    {
        foreach (var list in _templateToList.Values)
        {
            if (destroy)
            {
                foreach (var n in list._spawned) if (!n.IsDestroyed) n.Destroy();
                foreach (var n in list._despawned) if (!n.IsDestroyed) n.Destroy();
            }
            list._spawned.Clear();
            list._despawned.Clear();
        }
        _insToList.Clear();
    }

    void Notify(Node instance, bool spawned)
    {
        scratch.Clear();
        instance.GetComponentsInChildren(scratch, includeInactive: true);
        // Copy: a handler may spawn or despawn others.
        var handlers = scratch.ToArray();
        scratch.Clear();
        foreach (var h in handlers)
        {
            try
            {
                if (spawned) h.OnUISpawned();
                else h.OnUIDespawn();
            }
            catch (Exception ex) { Log.Exception(ex, h + (spawned ? ".OnUISpawned" : ".OnUIDespawn")); }
        }
    }
}
