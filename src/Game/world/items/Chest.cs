using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;
using RuduVud.Scripts.Views;

/// <summary>A chest body whose hinged lid opens along a curve, with an optional effect when it opens.</summary>
public sealed class Chest : Component
{
    Transform? _cap;
    Transform? _innerPosition;
    Vector3 _innerSize = Vector3.One;
    Curve _openAnimationCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    float _duration = 1f;
    float _openAngle = 120f;
    Template? _openFxTemplate;
    Collider[] _colliders = System.Array.Empty<Collider>();
    FxView? _playingFx;

    public Transform? cap => _cap;
    public float openAngle => _openAngle;

    public void Initialize()
    {
        var list = new List<Collider>();
        GameObject.GetComponentsInChildren(list);
        _colliders = list.ToArray();
    }

    /// <summary>Builds a spare of the opening's effect under <paramref name="parent"/>, so that the opening builds none.</summary>
    public void PrewarmFx(Transform? parent) => _openFxTemplate?.Pool.Prewarm(parent);

    public void SetEnableCollider(bool enable)
    {
        for (int i = 0; i < _colliders.Length; i++) _colliders[i].Enabled = enable;
    }

    public Vector3 GetInnerPosition() => (_innerPosition ?? Transform).Position;

    public Vector3 GetInnerSize() => _innerSize;

    /// <summary>Opens the lid; <paramref name="onComplete"/> runs once it is fully open.</summary>
    public void Open(System.Action? onComplete) => StartSequence(CoOpen(onComplete));

    /// <summary>Shuts the lid at once and removes the effect of the last opening.</summary>
    public void Close()
    {
        if (_cap != null) _cap.LocalRotation = Quaternion.Identity;
        DestroyPlayingFx();
    }

    IEnumerator<object?> CoOpen(System.Action? onComplete)
    {
        DestroyPlayingFx();
        if (_openFxTemplate != null)
        {
            var go = _openFxTemplate.Pool.Get(Transform);
            go?.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            _playingFx = go?.GetComponent<FxView>();
            if (_playingFx != null)
            {
                _playingFx.Initialize();
                _playingFx.Play(false);
            }
        }

        float end = _openAngle;
        float start = Math.Clamp(LidAngle(), 0f, end);
        float elapsed = end > 0f ? _duration * (1f - MathUtil.Clamp01((end - start) / end)) : _duration;
        while (elapsed < _duration)
        {
            elapsed += Time.DeltaTime;
            float u = MathUtil.Clamp01(elapsed / _duration);
            float a = MathUtil.Clamp01(_openAnimationCurve.Evaluate(u));
            SetLidAngle(start + (end - start) * a);
            yield return null;
        }
        SetLidAngle(end);
        onComplete?.Invoke();
    }

    float LidAngle()
    {
        if (_cap == null) return 0f;
        // the lid only ever turns about its local x axis
        var q = _cap.LocalRotation;
        float angle = 2f * MathF.Atan2(q.X, q.W) * (180f / MathF.PI);
        return angle;
    }

    void SetLidAngle(float degrees)
    {
        if (_cap != null) _cap.LocalRotation = MathUtil.Euler(degrees, 0f, 0f);
    }

    void DestroyPlayingFx()
    {
        if (_playingFx != null && !_playingFx.IsDestroyed && !TemplatePool.Release(_playingFx.GameObject)) GameObject.Destroy(_playingFx.GameObject);
        _playingFx = null;
    }
}
