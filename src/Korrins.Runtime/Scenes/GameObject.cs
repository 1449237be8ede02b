namespace Korrins.Runtime.Scenes;

/// <summary>
/// A node of the scene: a name, a place among its parent's children, a transform and components.
/// Created with <see cref="Scene.CreateObject"/>; removed with <see cref="Destroy()"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    /// <summary>In sibling order (drawn and hit in this order, the last on top). Iterate a copy to change it.</summary>
    public GameObjectList Children => new(_children);

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    public override string ToString() => Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root object), as its last child.
    /// With <paramref name="worldPositionStays"/> it keeps its world position, rotation and scale.
    /// </summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed || parent == Parent)
        {
            return;
        }

        if (parent != null)
        {
            if (parent.Scene != Scene)
            {
                throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different scenes");
            }

            for (var p = parent; p != null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"'{parent.Name}' is '{Name}' or one of its children");
                }
            }
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        Detach();
        Attach(parent);
        if (worldPositionStays)
        {
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector2.One;
            Transform.Position = position;
            Transform.Rotation = rotation;
            Transform.LocalScale = new(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y));
        }

        RefreshActive();
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => Siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<GameObject> Siblings => Parent?._children ?? Scene.RootList;

    /// <summary>Adds a new component. If the object is active, Awake and then OnEnable run before this returns.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built elsewhere (one whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        component.Refresh();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object's component or the nearest parent's.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Same as <see cref="Scene.Destroy(GameObject)"/>.</summary>
    public void Destroy() => Scene.Destroy(this);

    public bool IsChildOf(GameObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void Attach(GameObject? parent)
    {
        Parent = parent;
        (parent?._children ?? Scene.RootList).Add(this);
    }

    private void Detach()
    {
        (Parent?._children ?? Scene.RootList).Remove(this);
        Parent = null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Recomputes active-in-hierarchy for this subtree, parents before children, and runs the transitions.</summary>
    internal void RefreshActive()
    {
        var active = _activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = active;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].Refresh();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    /// <summary>First step of destruction: the whole subtree counts as destroyed and inactive, parents first.</summary>
    internal void MarkDestroyed(List<Component> destroyed)
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
        for (var i = 0; i < _components.Count; i++)
        {
            destroyed.Add(_components[i]);
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDestroyed(destroyed);
        }
    }

    internal void DetachDestroyed() => Detach();
}
