namespace Engine.Scene;

/// <summary>A node of the scene tree: a name, an active flag, a tag, a physics layer, a transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    /// <summary>Creates an active object at the scene root.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        SceneGraph.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Physics layer index (0..31); names come from <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value));
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (the physics layer listens).</summary>
    public static event Action<GameObject>? LayerChanged;

    /// <summary>True once destroyed (after the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True from Destroy until the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>What this object was built from, a template (null for objects made in code).</summary>
    public IObjectSource? Source { get; internal set; }

    /// <summary>The pool that made this object (null when it was not made by one), and whether it is idle there.</summary>
    internal IObjectPool? Pool { get; set; }
    internal bool PoolIdle { get; set; }

    /// <summary>
    /// A new copy of an object that was built from a template, made by instantiating that template again
    /// under <paramref name="parent"/>; null (with an error) for objects made in code.
    /// </summary>
    public static GameObject? Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.Source == null)
        {
            Core.Log.Error($"Instantiate: '{original.Name}' was not built from a template and cannot be copied.");
            return null;
        }
        return original.Source.Instantiate(parent);
    }

    internal List<Component> ComponentList => _components;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the active flag; components below get OnEnable/OnDisable as their effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) SceneGraph.PropagateActive(this, nowActive);
    }

    /// <summary>Adds a component of type T; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component created elsewhere (templates, registries).</summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.FullName));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool wake = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{Name}'.");
        c.Bind(this);
        _components.Add(c);
        if (wake) SceneGraph.Wake(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends this object's components of kind T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of kind T in this subtree, depth-first, active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Transform.FindFirst<T>(includeInactive);

    /// <summary>All components of kind T in this subtree, depth-first in child order, into <paramref name="results"/> (not cleared).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        Transform.CollectInChildren(results, includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsPendingDestroy) return;
        SceneGraph.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        SceneGraph.QueueDestroy(c);
    }

    /// <summary>Destroys an object and its subtree at once (tools and tests).</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        SceneGraph.DestroyNow(obj);
    }

    public override string ToString() => Name;
}
