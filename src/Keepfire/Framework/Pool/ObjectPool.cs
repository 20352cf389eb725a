using Keepfire.Engine.Core;
using Keepfire.Engine.Diagnostics;
using Keepfire.Engine.Resources;

namespace Keepfire.Framework.Pool;

/// <summary>
/// Recycles scene objects by template name: enemies, bullets, effects, boxes and cannons are taken from
/// here and given back instead of being created and destroyed. One sub-pool per requested name, created
/// on first use; copies are never destroyed by the pool (a cleared pool's copies go with their scene).
/// </summary>
public sealed class ObjectPool : Behaviour
{
    /// <summary>The resource folder of the templates; a template is loaded from ResourceDir/name.</summary>
    public string ResourceDir { get; set; } = "";

    /// <summary>Every sub-pool by the name it was requested by.</summary>
    public readonly Dictionary<string, SubPool> AllPools = new(StringComparer.Ordinal);

    // Which sub-pool made each copy, so a copy is given back to the pool it came from.
    readonly Dictionary<Node, SubPool> owners = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// An idle (or new) copy of the template <paramref name="name"/>, active, under <paramref name="parent"/>,
    /// at the world position and rotation of <paramref name="pos"/>. Null when no such template exists.
    /// </summary>
    public Node? Spawn(string name, Node? parent, Node? pos)
    {
        if (!AllPools.TryGetValue(name, out var pool))
        {
            pool = RegieterNewPool(name, parent);
            if (pool is null) return null;
        }
        return pool.Spawn(parent, pos);
    }

    /// <summary>Gives a copy back to its sub-pool; a node the pool did not make is logged and left as it is.</summary>
    public void Unspawn(Node? go)
    {
        if (go is null) return;
        if (owners.TryGetValue(go, out var pool) && pool.Contain(go))
        {
            pool.UnSpawn(go);
            return;
        }
        Log.Error(go.Name + "无法被回收");
        Log.Error("pool==null?" + (!AllPools.ContainsKey(StripClone(go.Name)) ? "True" : "False"));
    }

    /// <summary>Returns every copy of one sub-pool that is in use.</summary>
    public void UnSpawnSubPollAll(string goName)
    {
        if (AllPools.TryGetValue(goName, out var pool)) pool.UnSpawnAll();
        else Log.Error(goName + ":对象池为空");
    }

    /// <summary>Returns every copy in use of every sub-pool.</summary>
    public void UnspawnAll()
    {
        foreach (var pool in AllPools.Values) pool.UnSpawnAll();
    }

    /// <summary>
    /// Returns every copy in use, then forgets every copy and every sub-pool (before a scene change); the
    /// next spawn of a name loads its template again.
    /// </summary>
    public void Clear()
    {
        foreach (var pool in AllPools.Values) pool.Clear();
        AllPools.Clear();
        owners.Clear();
    }

    // Paths by name, so the clocks that ask for a template now and then (boxes, the flying bonus) build no string.
    readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);
    string pathsDir = "";

    string TemplatePath(string name)
    {
        if (ResourceDir.Length == 0) return name;
        if (!ReferenceEquals(pathsDir, ResourceDir))
        {
            paths.Clear();
            pathsDir = ResourceDir;
        }
        if (!paths.TryGetValue(name, out string? path))
        {
            path = ResourceDir.TrimEnd('/') + "/" + name;
            paths[name] = path;
        }
        return path;
    }

    /// <summary>Whether a copy of <paramref name="name"/> can be made: its sub-pool exists or its template is registered.</summary>
    public bool HasTemplate(string name) => AllPools.ContainsKey(name) || Engine.Resources.HasTemplate(TemplatePath(name));

    /// <summary>Loads the template ResourceDir/name and makes its sub-pool under <paramref name="name"/>; null when there is no template.</summary>
    public SubPool? RegieterNewPool(string name, Node? parent)
    {
        string path = TemplatePath(name);
        var template = Engine.Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error("ObjectPool: no template " + path);
            return null;
        }
        // Registered under the name asked for, so the next request of that name finds it again even when
        // the template's own name differs (case, folder): otherwise each request would start a new sub-pool
        // and strand the copies of the old one.
        var pool = new SubPool(name, template, this);
        AllPools[name] = pool;
        return pool;
    }

    internal void Own(Node go, SubPool pool) => owners[go] = pool;

    internal void Forget(Node go) => owners.Remove(go);

    static string StripClone(string name) => name.Replace("(Clone)", "", StringComparison.Ordinal);

    protected override void OnDestroy()
    {
        AllPools.Clear();
        owners.Clear();
    }
}

/// <summary>The copies of one template: every copy ever made, in use (active) or idle (inactive).</summary>
public sealed class SubPool
{
    readonly ObjectPool owner;
    readonly List<IReusableObject> notify = new();

    internal SubPool(string name, Template template, ObjectPool owner)
    {
        Name = name;
        goTemplate = template;
        this.owner = owner;
    }

    public string Name { get; }

    public readonly Template goTemplate;

    /// <summary>Every copy in the order made.</summary>
    public readonly List<Node> goList = new();

    // The engine's count of destroyed nodes at the last whole walk of the list.
    long destroyedSeen = -1;

    /// <summary>
    /// Reuses the last idle copy in the order made, or makes one; then, in this order: activate, move under
    /// <paramref name="parent"/> keeping its world placement, take the world position and rotation of
    /// <paramref name="pos"/>, take the pool's name, tell it OnSpawn.
    /// </summary>
    public Node Spawn(Node? parent, Node? pos)
    {
        Node? go = null;
        long destroyed = owner.Engine.NodesDestroyed;
        if (destroyed != destroyedSeen)
        {
            for (int i = 0; i < goList.Count; i++)
            {
                var n = goList[i];
                if (n.IsDestroyed)
                {
                    // Gone with its scene or destroyed by other code: it cannot come back.
                    goList.RemoveAt(i--);
                    owner.Forget(n);
                    continue;
                }
                if (!n.ActiveSelf) go = n;
            }
            destroyedSeen = destroyed;
        }
        else
        {
            // No node was destroyed since the last whole walk, so every copy is still there: the last idle
            // one is the first idle one from the end (a sub-pool of bullets holds hundreds of copies).
            for (int i = goList.Count - 1; i >= 0; i--)
                if (!goList[i].ActiveSelf)
                {
                    go = goList[i];
                    break;
                }
        }
        if (go is null)
        {
            go = goTemplate.Instantiate();
            go.SetActive(false);
            goList.Add(go);
            owner.Own(go, this);
        }
        go.SetActive(true);
        go.SetParent(parent, worldPositionStays: true);
        if (pos is not null)
        {
            go.Position = pos.Position;
            go.Rotation = pos.Rotation;
        }
        go.Name = Name;
        Broadcast(go, spawn: true);
        return go;
    }

    /// <summary>Tells a copy in use OnUnSpawn and makes it idle; an idle copy is left alone.</summary>
    public void UnSpawn(Node go)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        Broadcast(go, spawn: false);
        go.SetActive(false);
    }

    public void UnSpawnAll()
    {
        for (int i = 0; i < goList.Count; i++)
        {
            var go = goList[i];
            if (!go.IsDestroyed && go.ActiveSelf) UnSpawn(go);
        }
    }

    public bool Contain(Node go)
    {
        // By reference, from the newest copy: List.Contains would compare with Equals, copy by copy.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(goList);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], go)) return true;
        return false;
    }

    public void Clear()
    {
        UnSpawnAll();
        goList.Clear();
    }

    // The messages go to every component of the copy and of its active children that takes them.
    void Broadcast(Node go, bool spawn)
    {
        notify.Clear();
        go.GetComponentsInChildren(notify);
        for (int i = 0; i < notify.Count; i++)
        {
            var c = notify[i];
            try
            {
                if (spawn) c.OnSpawn();
                else c.OnUnSpawn();
            }
            catch (Exception ex) { Log.Exception(ex, go.Name + (spawn ? ":OnSpawn" : ":OnUnSpawn")); }
        }
        notify.Clear();
    }
}
