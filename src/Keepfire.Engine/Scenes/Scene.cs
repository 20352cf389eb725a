using Keepfire.Engine.Core;

namespace Keepfire.Engine.Scenes;

/// <summary>A loaded scene: its root nodes, in order.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(GameEngine engine, string name, bool persistent)
    {
        Engine = engine;
        Name = name;
        IsPersistent = persistent;
    }

    public GameEngine Engine { get; }
    public string Name { get; }

    /// <summary>The scene of nodes kept across loads.</summary>
    public bool IsPersistent { get; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<Node> Roots => RootList;

    internal void AddRoot(Node n) => RootList.Add(n);
    internal void RemoveRoot(Node n) => RootList.Remove(n);
    internal int RootIndex(Node n) => RootList.IndexOf(n);

    /// <summary>Finds a node by a path whose first part names a root.</summary>
    public Node? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in RootList)
        {
            if (r.Name != first || r.IsDestroyed) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
