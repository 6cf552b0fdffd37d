using System.Numerics;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// Idle instances of one template kept for reuse, so that something shown again and again (an effect) costs no
/// allocation once warm. A reused instance comes back active under the asked parent with the root's local pose of a
/// fresh instance; any other state is for its user to set again. Destroyed instances leave the pool by themselves
/// (an idle one destroyed with its parent is never handed out).
/// </summary>
public sealed class TemplatePool : IObjectPool
{
    readonly Template _template;
    readonly List<GameObject> _idle = new();
    bool _hasFreshPose;
    Vector3 _freshPosition;
    Quaternion _freshRotation;
    Vector3 _freshScale;

    internal TemplatePool(Template template) => _template = template;

    public Template Template => _template;
    public int IdleCount => _idle.Count;

    /// <summary>An idle instance moved under <paramref name="parent"/> and activated, else a new instance; null on bad content.</summary>
    public GameObject? Get(Transform? parent)
    {
        int last = _idle.Count - 1;
        if (last < 0) return Create(parent);
        var go = _idle[last];
        _idle.RemoveAt(last);
        go.PoolIdle = false;
        var t = go.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = _freshPosition;
        t.LocalRotation = _freshRotation;
        t.LocalScale = _freshScale;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Builds <paramref name="count"/> more idle instances under <paramref name="parent"/>, so that the first uses
    /// allocate nothing. <paramref name="prepare"/>, when given, sees each live instance before it goes idle (to
    /// build what its first use would otherwise build, such as its physics shapes). With <paramref name="forLater"/>
    /// the new ones go beneath the idle ones already kept, which are handed out first.
    /// </summary>
    public void Prewarm(Transform? parent, int count = 1, Action<GameObject>? prepare = null, bool forLater = false)
    {
        for (int i = 0; i < count; i++)
        {
            var go = Create(parent);
            if (go == null) return;
            prepare?.Invoke(go);
            Release(go);
            if (forLater && _idle.Count > 1 && ReferenceEquals(_idle[^1], go))
            {
                _idle.RemoveAt(_idle.Count - 1);
                _idle.Insert(0, go);
            }
        }
    }

    /// <summary>
    /// Deactivates an instance made by a pool and keeps it for reuse where it is in the scene. False when the object
    /// was not made by a pool (or is being destroyed): the caller disposes of it as before.
    /// </summary>
    public static bool Release(GameObject go)
    {
        if (go.Pool is not TemplatePool pool || go.IsDestroyed || go.IsPendingDestroy) return false;
        if (go.PoolIdle) return true;
        go.PoolIdle = true;
        pool._idle.Add(go);
        go.SetActive(false);
        return true;
    }

    /// <summary>Called as an instance is destroyed.</summary>
    void IObjectPool.Forget(GameObject go)
    {
        if (!go.PoolIdle) return;
        go.PoolIdle = false;
        _idle.Remove(go);
    }

    GameObject? Create(Transform? parent)
    {
        var go = _template.Instantiate(parent);
        if (go == null) return null;
        go.Pool = this;
        if (!_hasFreshPose)
        {
            var t = go.Transform;
            _freshPosition = t.LocalPosition;
            _freshRotation = t.LocalRotation;
            _freshScale = t.LocalScale;
            _hasFreshPose = true;
        }
        return go;
    }
}
