using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>
/// A ribbon behind a moving object: points are dropped as it moves and fade out after <see cref="Time"/> seconds of
/// scaled time. Drawn facing the camera, from <see cref="StartWidth"/>/<see cref="StartColor"/> at the head to the end
/// values at the tail. Fixed capacity, no per-frame allocation.
/// </summary>
public sealed class TrailRenderer : Component
{
    float _time = 0.4f;
    float _startWidth = 0.3f;
    float _endWidth;
    Color _startColor = new(1f, 1f, 1f, 0.8f);
    Color _endColor = new(1f, 1f, 1f, 0f);
    float _minVertexDistance = 0.05f;
    bool _emitting = true;
    int _capacity = 128;

    Vector3[] _points = Array.Empty<Vector3>();
    float[] _times = Array.Empty<float>();
    int _head, _count;

    /// <summary>Lifetime of a point, seconds.</summary>
    public float Time { get => _time; set => _time = MathF.Max(0.001f, value); }
    public float StartWidth { get => _startWidth; set => _startWidth = value; }
    public float EndWidth { get => _endWidth; set => _endWidth = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>A new point is dropped once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get => _minVertexDistance; set => _minVertexDistance = MathF.Max(0f, value); }
    /// <summary>While false no points are added; existing ones still fade.</summary>
    public bool Emitting { get => _emitting; set => _emitting = value; }

    /// <summary>Number of live points.</summary>
    public int PositionCount => _count;

    /// <summary>Live point <paramref name="i"/>, 0 = oldest.</summary>
    public Vector3 GetPosition(int i) => _points[Slot(i)];

    internal float GetPointAge(int i) => Core.Time.TimeSinceStart - _times[Slot(i)];

    /// <summary>Removes every point.</summary>
    public void Clear() { _head = 0; _count = 0; }

    protected override void Awake() => Allocate();

    /// <summary>Makes the point buffers now, for a trail that is first switched on later (in play rather than at set-up).</summary>
    public void Reserve() => Allocate();

    void Allocate()
    {
        if (_points.Length == _capacity) return;
        _points = new Vector3[Math.Max(2, _capacity)];
        _times = new float[_points.Length];
        _head = _count = 0;
    }

    protected override void OnEnable()
    {
        Clear();
        if (!RenderWorld.Trails.Contains(this)) RenderWorld.Trails.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Trails.Remove(this);

    protected override void LateUpdate()
    {
        float now = Core.Time.TimeSinceStart;
        while (_count > 0 && now - _times[Slot(0)] > _time) { _head = (_head + 1) % _points.Length; _count--; }
        if (!_emitting) return;
        var p = Transform.Position;
        // the head between dropped points is the object's own position, added when drawing
        if (_count > 0 && Vector3.DistanceSquared(p, _points[Slot(_count - 1)]) < _minVertexDistance * _minVertexDistance) return;
        if (_count == _points.Length) { _head = (_head + 1) % _points.Length; _count--; }
        int s = Slot(_count);
        _points[s] = p;
        _times[s] = now;
        _count++;
    }

    int Slot(int i) => (_head + i) % _points.Length;
}
