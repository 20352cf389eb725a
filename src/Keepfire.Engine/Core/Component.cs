namespace Keepfire.Engine.Core;

/// <summary>A piece of data or behaviour attached to a node.</summary>
public abstract class Component
{
    Node? node;

    public Node Node => node ?? throw new InvalidOperationException(GetType().Name + " is not attached to a node");

    public bool IsAttached => node is not null;

    public GameEngine Engine => Node.Scene.Engine;

    public bool IsDestroyed { get; internal set; }

    internal void Attach(Node n) => node = n;

    /// <summary>Called once, right after the component is added.</summary>
    internal virtual void Created() { }

    /// <summary>The node's active-in-hierarchy flag changed.</summary>
    internal virtual void HierarchyActiveChanged() { }

    /// <summary>Called once when the component or its node is destroyed.</summary>
    internal virtual void Destroyed() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Node.Scene.Engine.DestroyComponent(this);

    public override string ToString() => node is null ? GetType().Name : node.Path + ":" + GetType().Name;
}
