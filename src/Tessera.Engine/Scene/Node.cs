using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// One object of the scene tree. Positions are in canvas units (the 1080 × 1920 reference canvas,
/// y up), relative to the parent's centre; <see cref="Size"/> is the rect the node covers, centred
/// on its position.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _isRoot;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    public Node(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    // The engine's own loops index these directly, without interface calls or a boxed enumerator.
    internal List<Node> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public bool IsDestroyed { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; World.SceneChanged(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; World.SceneChanged(); } }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { _localRotation = value; World.SceneChanged(); } }

    /// <summary>Width and height of the node's rect in canvas units.</summary>
    public Vector2 Size { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the node and all its ancestors are active and it hangs under the world's root.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    // ---- hierarchy ----------------------------------------------------------------------------

    public Node AddChild(string name)
    {
        var child = new Node(World, name);
        child.SetParent(this);
        return child;
    }

    public void SetParent(Node? parent)
    {
        // A destroyed node stays out of the scene for good.
        if (parent == Parent || IsDestroyed) return;
        if (_isRoot) throw new InvalidOperationException("The scene root cannot be given a parent.");
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        World.SceneChanged();
        UpdateActiveInHierarchy();
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public void SetAsLastSibling() => MoveSibling(int.MaxValue);
    public void SetAsFirstSibling() => MoveSibling(0);

    public void SetSiblingIndex(int index) => MoveSibling(index);

    private void MoveSibling(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.SceneChanged();
    }

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the whole subtree (this node excluded) for a name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children.ToArray())
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ---- components ---------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072",
        Justification = "Trimmed builds keep the game's own assemblies whole, so every component class keeps its methods.")]
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("Component already attached.");
        component.Node = this;
        component.HasUpdate = World.OverridesUpdate(component.GetType());
        _components.Add(component);
        World.SceneChanged();
        RefreshComponentState(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            if (!includeInactive && !c.ActiveSelf) continue;
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // The same rule as GetComponentInChildren: without includeInactive only nodes active in
        // the scene count, so a node under a hidden parent gives nothing.
        if (includeInactive || ActiveInHierarchy) CollectComponents(result, includeInactive);
        return result;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        into.AddRange(GetComponents<T>());
        foreach (var c in _children)
            if (includeInactive || c._activeSelf) c.CollectComponents(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void RemoveComponent(Component component)
    {
        if (component.Node != this || component.Destroyed) return;
        DestroyComponent(component);
        _components.Remove(component);
        World.SceneChanged();
    }

    // ---- activation and lifecycle -------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    internal void MarkAsRoot()
    {
        _isRoot = true;
        ActiveInHierarchy = true;
    }

    private void UpdateActiveInHierarchy()
    {
        // The world's root is the scene itself: it has no parent and is active while active self.
        var now = _activeSelf && !IsDestroyed && (_isRoot || (Parent?.ActiveInHierarchy ?? false));
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.SceneChanged();
        if (now)
        {
            using (var comps = PooledSnapshot<Component>.Of(_components))
                foreach (var c in comps.Items) RefreshComponentState(c);
            using var children = PooledSnapshot<Node>.Of(_children);
            foreach (var child in children.Items) child.UpdateActiveInHierarchy();
        }
        else
        {
            // Children first, as engines do: a screen's parts are disabled before the screen.
            using (var children = PooledSnapshot<Node>.Of(_children))
                foreach (var child in children.Items) child.UpdateActiveInHierarchy();
            using var comps = PooledSnapshot<Component>.Of(_components);
            foreach (var c in comps.Items) RefreshComponentState(c);
        }
    }

    internal void RefreshComponentState(Component c)
    {
        if (c.Destroyed) return;
        if (ActiveInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            c.CallAwake();
            if (c.Destroyed || !ActiveInHierarchy) return;
        }
        var shouldBeEnabled = ActiveInHierarchy && c.Enabled && c.Awoken;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            World.RegisterActive(c);
            c.CallOnEnable();
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            World.Scheduler.StopAllOwnedBy(c);
            c.CallOnDisable();
        }
    }

    /// <summary>
    /// Destroys the node, its components and its whole subtree at once. The subtree is first
    /// hidden as by SetActive(false) (children first), so every OnDisable still sees the tree
    /// whole; then components are destroyed, children before parents, and the node leaves its
    /// parent. The destroyed children stay listed under the destroyed node.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        World.SceneChanged();
        if (ActiveInHierarchy) UpdateActiveInHierarchy();
        DestroyContents();
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void DestroyContents()
    {
        using (var children = PooledSnapshot<Node>.Of(_children))
        {
            foreach (var child in children.Items)
            {
                // A child destroyed on its own by an OnDisable above has already left the list.
                if (child.IsDestroyed) continue;
                child.IsDestroyed = true;
                child.ActiveInHierarchy = false;
                child.DestroyContents();
            }
        }
        using (var comps = PooledSnapshot<Component>.Of(_components))
        {
            foreach (var c in comps.Items)
            {
                DestroyComponent(c);
                World.Tweens.KillTweensOf(c);
            }
        }
        World.Tweens.KillTweensOf(this);
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            World.Scheduler.StopAllOwnedBy(c);
            c.CallOnDisable();
        }
        World.Scheduler.StopAllOwnedBy(c);
        c.Destroyed = true;
        World.SceneChanged();
        if (c.Awoken) c.CallOnDestroy();
    }

    // ---- transforms ---------------------------------------------------------------------------

    /// <summary>Local transform: scale, then rotation, then translation.</summary>
    public Matrix3x2 LocalMatrix =>
        // PERF: almost nothing is rotated, and the product below is exactly this matrix then.
        _localRotation == 0f
            ? new Matrix3x2(_localScale.X, 0f, 0f, _localScale.Y, _localPosition.X, _localPosition.Y)
            : Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
              * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
              * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    /// <summary>Transform from this node's space to the root (canvas) space.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>Position in root (canvas) space.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Parent == null
                ? new Vector2(_localPosition.X, _localPosition.Y)
                : Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), Parent.WorldMatrix);
            return new Vector3(p, _localPosition.Z);
        }
        set
        {
            World.SceneChanged();
            if (Parent == null) { _localPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            _localPosition = new Vector3(p, value.Z);
        }
    }

    /// <summary>Scale in root space (product of the ancestors' scales).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector2 WorldToLocal(Vector2 rootPoint)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(rootPoint, inv);
    }

    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    /// <summary>Whether a root-space point lies inside this node's rect.</summary>
    public bool ContainsPoint(Vector2 rootPoint)
    {
        var local = WorldToLocal(rootPoint);
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }

    public string Path => Parent == null ? Name : $"{Parent.Path}/{Name}";

    public override string ToString() => Path;
}
