using System.Reflection;
using Engine.Core;
using Engine.Sequences;

namespace Engine.Scene;

/// <summary>
/// The scene: root objects, the lists of components that run per frame, pending starts and deferred destruction.
/// Main thread only. The engine loop calls the Run* methods in its fixed order.
/// </summary>
public static class SceneGraph
{
    static readonly List<GameObject> _roots = new();
    static readonly UpdateList _updates = new(), _lateUpdates = new(), _fixedUpdates = new();
    static readonly List<Component> _pendingStart = new();
    static readonly List<GameObject> _destroyObjects = new();
    static readonly List<Component> _destroyComponents = new();
    static readonly Dictionary<Type, Overrides> _overrideCache = new();

    [Flags]
    enum Overrides { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    public static IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Raised when a component is destroyed, after its OnDestroy (subsystems drop their handles).</summary>
    public static event Action<Component>? ComponentDestroyed;

    /// <summary>Destroys everything and clears all lists (new scene, tests).</summary>
    public static void Reset()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) DestroyNow(_roots[i]);
        _roots.Clear();
        _updates.Clear(); _lateUpdates.Clear(); _fixedUpdates.Clear();
        _pendingStart.Clear();
        _destroyObjects.Clear(); _destroyComponents.Clear();
        Scheduler.Clear();
    }

    internal static void AddRoot(GameObject go) => _roots.Add(go);
    internal static void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Runs Awake and OnEnable for a component attached to an active object.</summary>
    internal static void Wake(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.CallAwake());
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.EnabledCalled) Enable(c);
    }

    static void Enable(Component c)
    {
        c.EnabledCalled = true;
        var o = OverridesOf(c.GetType());
        if ((o & Overrides.Update) != 0) _updates.Add(c);
        if ((o & Overrides.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((o & Overrides.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        Invoke(c, static x => x.CallOnEnable());
    }

    static void Disable(Component c)
    {
        c.EnabledCalled = false;
        _updates.Remove(c); _lateUpdates.Remove(c); _fixedUpdates.Remove(c);
        Scheduler.StopAll(c);
        Invoke(c, static x => x.CallOnDisable());
    }

    internal static void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken) { Wake(c); return; }
        if (c.Enabled && !c.EnabledCalled) Enable(c);
        else if (!c.Enabled && c.EnabledCalled) Disable(c);
    }

    /// <summary>Wakes or sleeps every component below <paramref name="go"/> after its effective active state changed.</summary>
    internal static void PropagateActive(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (active) Wake(c);
            else if (c.EnabledCalled) Disable(c);
        }
        var children = go.Transform.ChildList;
        // a child that is inactive itself was not affected by the change
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) PropagateActive(children[i].GameObject, active);
    }

    /// <summary>Wakes the components of a freshly built subtree (templates bind fields first, then wake).</summary>
    public static void WakeTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed) Wake(list[i]);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) WakeTree(children[i].GameObject);
    }

    /// <summary>Calls Start on components enabled since the last call.</summary>
    public static void RunPendingStarts()
    {
        // Starts may enable further components; those start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Invoke(c, static x => x.CallStart());
        }
        _pendingStart.Clear();
    }

    public static void RunFixedUpdate() => _fixedUpdates.Run(static c => c.CallFixedUpdate());
    public static void RunUpdate() => _updates.Run(static c => c.CallUpdate());
    public static void RunLateUpdate() => _lateUpdates.Run(static c => c.CallLateUpdate());

    internal static void QueueDestroy(GameObject go)
    {
        go.IsPendingDestroy = true;
        _destroyObjects.Add(go);
    }

    internal static void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Carries out the destructions requested during the frame.</summary>
    public static void FlushDestroyed()
    {
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
            if (!_destroyObjects[i].IsDestroyed) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal static void DestroyNow(GameObject go)
    {
        var t = go.Transform;
        if (t.Parent != null) t.Parent.ChildList.Remove(t);
        else _roots.Remove(go);
        DestroyRec(go);
    }

    static void DestroyRec(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyRec(children[i].GameObject);
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) DestroyComponentNow(list[i]);
        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
        go.Pool?.Forget(go);
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        c.IsDestroyed = true;
        if (c.Awoken) Invoke(c, static x => x.CallOnDestroy());
        Scheduler.StopAll(c);
        ComponentDestroyed?.Invoke(c);
    }

    // Above zero while a tree is woken for a caller that wants to know of a failing component.
    [ThreadStatic] static int _rethrowDepth;

    static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (_rethrowDepth > 0) { throw new ComponentCallbackException(c, e); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>
    /// Like <see cref="WakeTree"/>, but a component whose Awake or OnEnable throws stops the wake with a
    /// <see cref="ComponentCallbackException"/> instead of being logged and left half set up.
    /// </summary>
    public static void WakeTreeOrThrow(GameObject go)
    {
        _rethrowDepth++;
        try { WakeTree(go); }
        finally { _rethrowDepth--; }
    }

    static Overrides OverridesOf(Type t)
    {
        if (_overrideCache.TryGetValue(t, out var o)) return o;
        o = Overrides.None;
        if (IsOverridden(t, "Update")) o |= Overrides.Update;
        if (IsOverridden(t, "LateUpdate")) o |= Overrides.LateUpdate;
        if (IsOverridden(t, "FixedUpdate")) o |= Overrides.FixedUpdate;
        _overrideCache[t] = o;
        return o;
    }

    static bool IsOverridden(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>A list of components iterated by index; removals during iteration leave holes that are compacted after.</summary>
    sealed class UpdateList
    {
        readonly List<Component?> _items = new();
        bool _iterating, _holes;

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            if (_iterating) { _items[i] = null; _holes = true; }
            else _items.RemoveAt(i);
        }

        public void Clear() => _items.Clear();

        public void Run(Action<Component> call)
        {
            _iterating = true;
            try
            {
                int n = _items.Count;
                for (int i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c == null || !c.Started) continue;
                    try { call(c); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
            finally { _iterating = false; }
            if (_holes)
            {
                _items.RemoveAll(static x => x == null);
                _holes = false;
            }
        }
    }
}
