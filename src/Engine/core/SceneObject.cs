namespace Brackwater.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and a list of
/// components. Objects made with <c>new</c> go into the active scene and start living at once.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal Scene? _scene;

    /// <summary>True while the object is being built by a loader or a copy and has no lifecycle yet.</summary>
    internal bool _dormant;

    public SceneObject(string name = "Object")
        : this(name, SceneManager.ActiveSceneForNewObjects, dormant: false)
    {
    }

    internal SceneObject(string name, Scene scene, bool dormant)
    {
        Name = name;
        _dormant = dormant;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _scene = scene;
        scene.AddRoot(this);
        _activeInHierarchy = !dormant;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene => _scene!;

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !_dormant;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, for engine loops that run every frame without an interface call per element.</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides this object and everything under it.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Recomputes the in-hierarchy flag from the parent and runs enable / disable where it changed.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        bool should = _activeSelf && (parent is null || parent.Object._activeInHierarchy);
        if (should == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = should;
        HierarchyChanges.Note();
        if (_dormant)
        {
            return;
        }

        if (should)
        {
            EngineWorld.Current.Lifecycle.OnObjectActivated(this);
        }
        else
        {
            EngineWorld.Current.Lifecycle.OnObjectDeactivated(this);
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Object.RefreshActivation();
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.Name}' is not a component that can be added");
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        }

        c.Attach(this);
        _components.Add(c);
        HierarchyChanges.Note();
        if (!_dormant && _activeInHierarchy)
        {
            EngineWorld.Current.Lifecycle.OnComponentAdded(c);
        }
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        HierarchyChanges.Note();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Object.SetSceneRecursive(scene);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or below it (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !_dormant)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !_dormant)
        {
            return;
        }

        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Object.GetComponentsInChildren(into, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Path from the scene root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.Object.Path + "/" + Name;
        }
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    // Static conveniences in the spirit of a scene API.

    /// <summary>First active object with the tag in the loaded scenes, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Objects.FindWithTag(tag);

    /// <summary>First active object with the name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => Objects.FindByName(name);
}
