namespace Engine.UI;

/// <summary>
/// A list of argument-less listeners (button clicks). Listeners added or removed while it is raised take effect
/// from the next raise. Main thread only.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { if (_listeners.Count == 0) return; _listeners.Clear(); _dirty = true; }

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var s = _snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}
