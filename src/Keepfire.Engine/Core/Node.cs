using System.Numerics;
using Keepfire.Engine.Routines;
using Keepfire.Engine.Scenes;

namespace Keepfire.Engine.Core;

/// <summary>
/// An object of the scene tree: name, tag, layer, active flag, transform, ordered children and components.
/// A node belongs to one scene; a new root node joins the engine's active scene.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = new();
    readonly List<Component> components = new();
    Node? parent;
    bool activeSelf = true;
    bool activeInHierarchy = true;
    bool hasChildren;   // children.Count > 0, kept on the node: the physics step asks it of every body

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;
    bool worldIsTranslation;
    bool rotationDirty = true;

    /// <summary>
    /// Moves on whenever this node's world transform may have changed since it was last read (position,
    /// rotation or matrix); cheap change test for caches that read the transform when they take the version.
    /// </summary>
    public int TransformVersion { get; private set; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Free slot for whoever created the node (templates keep their path here).</summary>
    public object? UserData { get; set; }

    public Node(string name) : this(name, null) { }

    public Node(string name, Node? parent)
    {
        Name = name;
        if (parent is not null)
        {
            Scene = parent.Scene;
            this.parent = parent;
            parent.children.Add(this);
            parent.hasChildren = true;
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
            Scene = engine.Scenes.Active;
            Scene.AddRoot(this);
        }
    }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;

    /// <summary>Whether the node has children, without reading the list.</summary>
    public bool HasChildren => hasChildren;

    void Forget(Node child)
    {
        children.Remove(child);
        hasChildren = children.Count > 0;
    }
    public Node GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    public int SiblingIndex => parent is null ? Scene.RootIndex(this) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent is null ? Scene.RootList : parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene.Engine.HierarchyVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- active flags ----

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    void UpdateActiveInHierarchy()
    {
        bool now = activeSelf && (parent?.activeInHierarchy ?? true) && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++) components[i].HierarchyActiveChanged();
        for (int i = 0; i < children.Count; i++) children[i].UpdateActiveInHierarchy();
    }

    // ---- hierarchy ----

    /// <summary>Moves the node under <paramref name="newParent"/> (null: a root of its scene).</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a node cannot be its own ancestor");

        Matrix4x4 world = WorldMatrix;
        if (parent is not null) parent.Forget(this);
        else Scene.RemoveRoot(this);

        parent = newParent;
        if (newParent is not null)
        {
            if (newParent.Scene != Scene) MoveToScene(newParent.Scene);
            newParent.children.Add(this);
            newParent.hasChildren = true;
        }
        else Scene.AddRoot(this);

        if (worldPositionStays)
        {
            Matrix4x4 parentInv = Matrix4x4.Identity;
            if (newParent is not null) Matrix4x4.Invert(newParent.WorldMatrix, out parentInv);
            Matrix4x4.Decompose(world * parentInv, out localScale, out localRotation, out localPosition);
        }
        MarkDirty();
        Scene.Engine.HierarchyVersion++;
        UpdateActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < children.Count; i++) children[i].MoveToScene(scene);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var c in cur!.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree for a node of that name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = this; p is not null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException("node " + Path + " is destroyed");
        if (component.IsAttached) throw new InvalidOperationException("component is already attached");
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        component.Created();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var c in children) c.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p is not null; p = p.parent)
        {
            var r = p.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        ComponentsVersion++;
    }

    /// <summary>Moves on when a component is added or removed; caches of the node's components compare it.</summary>
    internal int ComponentsVersion;

    // The UI's rect transform of this node, kept for its walks (layout and hit tests, every frame) while
    // ComponentsVersion stands (see RectTransform.Of).
    internal Component? RectCache;
    internal int RectCacheVersion = -1;

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation in degrees around x, y and z (applied z, x, y as the game's art expects).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathf.Angles.ToEuler(localRotation);
        set => LocalRotation = Mathf.Angles.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty) ComputeWorld();
            return worldMatrix;
        }
    }

    // The same figures as scale × rotation × translation (× the parent's), without the products that only
    // multiply by ones and add zeros: most nodes are unscaled and hang under anchors that only move.
    void ComputeWorld()
    {
        Matrix4x4 m;
        if (localRotation.IsIdentity) m = Matrix4x4.Identity;
        else m = Matrix4x4.CreateFromQuaternion(localRotation);
        if (localScale != Vector3.One) m = Matrix4x4.CreateScale(localScale) * m;
        m.M41 = localPosition.X;
        m.M42 = localPosition.Y;
        m.M43 = localPosition.Z;
        if (parent is not null)
        {
            var p = parent;
            if (p.worldDirty) p.ComputeWorld();
            if (p.worldIsTranslation)
            {
                m.M41 += p.worldMatrix.M41;
                m.M42 += p.worldMatrix.M42;
                m.M43 += p.worldMatrix.M43;
            }
            else m *= p.worldMatrix;
        }
        worldMatrix = m;
        worldIsTranslation = IsTranslation(m);
        worldDirty = false;
    }

    public Vector3 Position
    {
        get
        {
            if (!worldDirty) return new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
            // Only the position is asked (physics, movement): under a root or an anchor that only moves it is
            // the local position moved by the parent's, the figures the whole matrix would hold.
            if (parent is null) return localPosition;
            var p = parent;
            if (p.worldDirty) p.ComputeWorld();
            if (p.worldIsTranslation)
                return new Vector3(localPosition.X + p.worldMatrix.M41, localPosition.Y + p.worldMatrix.M42, localPosition.Z + p.worldMatrix.M43);
            ComputeWorld();
            return new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
        }
        set
        {
            if (parent is null) LocalPosition = value;
            else
            {
                var p = parent;
                if (p.worldDirty) p.ComputeWorld();
                // Under a parent that only moves (the usual anchor), the inverse is the opposite move: the same figures, no inversion.
                if (p.worldIsTranslation) LocalPosition = value + new Vector3(-p.worldMatrix.M41, -p.worldMatrix.M42, -p.worldMatrix.M43);
                else
                {
                    Matrix4x4.Invert(p.worldMatrix, out var inv);
                    LocalPosition = Vector3.Transform(value, inv);
                }
            }
        }
    }

    static bool IsTranslation(in Matrix4x4 m) =>
        m.M11 == 1 && m.M22 == 1 && m.M33 == 1 && m.M44 == 1
        && m.M12 == 0 && m.M13 == 0 && m.M14 == 0 && m.M21 == 0 && m.M23 == 0 && m.M24 == 0 && m.M31 == 0 && m.M32 == 0 && m.M34 == 0;

    public Quaternion Rotation
    {
        get
        {
            if (rotationDirty)
            {
                worldRotation = parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set
        {
            if (parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    // A node whose world position and rotation are both still to compute has only such nodes below it
    // (computing a child's computes its parent's first), so their versions moved on when it went stale and
    // the walk stops here: an enemy walking every frame does not touch its pictures' nodes each time.
    void MarkDirty()
    {
        TransformVersion++;
        if (worldDirty && rotationDirty) return;
        worldDirty = true;
        rotationDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // ---- life ----

    /// <summary>Destroys the node and its subtree at the end of the frame.</summary>
    public void Destroy() => Scene.Engine.DestroyNode(this);

    /// <summary>Keeps the node (a root) alive across scene loads.</summary>
    public void KeepAcrossLoads() => Scene.Engine.Scenes.KeepAcrossLoads(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent (empty) subtree.
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyNow();
        var engine = Scene.Engine;
        IsDestroyed = true;
        engine.NodesDestroyed++;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            c.Destroyed();
        }
        activeInHierarchy = false;
        engine.Routines.StopOwnedBy(this);
        engine.Tweens.KillOwnedBy(this);
        if (parent is not null) parent.Forget(this);
        else Scene.RemoveRoot(this);
        engine.HierarchyVersion++;
    }

    // ---- routines ----

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Scene.Engine.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Engine.Routines.StopOwnedBy(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled (or unscaled) time.</summary>
    public Routine Delay(float seconds, Action action, bool unscaled = false) =>
        Scene.Engine.Routines.Delay(this, seconds, action, unscaled);

    public override string ToString() => Path;
}
