using Engine.Sequences;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: created → Awake → OnEnable → Start (before its
/// first update) → … → OnDisable → OnDestroy. Update, LateUpdate and FixedUpdate run only when overridden.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The component's own enabled switch.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneGraph.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) => _gameObject = go;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a resumable sequence on this component's scheduler; it stops when the component is disabled or destroyed.</summary>
    public SequenceHandle StartSequence(IEnumerator<object?> sequence) => Scheduler.Start(this, sequence);

    /// <summary>Stops a sequence started on this component.</summary>
    public void StopSequence(SequenceHandle handle) => Scheduler.Stop(handle);

    /// <summary>Stops every sequence started on this component.</summary>
    public void StopAllSequences() => Scheduler.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
}
