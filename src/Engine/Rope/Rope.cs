using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Rope;

/// <summary>
/// A particle rope (position-based dynamics) laid along its blueprint's path when it is enabled. A
/// <see cref="RopeSolver"/> on this object or a parent steps it with every physics step. Particle groups named after
/// the path's control points can be fastened to transforms or rigid bodies with <see cref="RopeAttachment"/>s.
/// </summary>
public sealed partial class Rope : Component
{
    RopeBlueprint _blueprint = new();

    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _previous = Array.Empty<Vector3>();
    Vector3[] _velocities = Array.Empty<Vector3>();
    float[] _restLengths = Array.Empty<float>();
    float[] _along = Array.Empty<float>();
    readonly List<RopeParticleGroup> _groups = new();
    float _restLength;
    RopeSolver? _solver;

    /// <summary>Path, spacing and particle settings; setting it rebuilds the rope.</summary>
    public RopeBlueprint Blueprint
    {
        get => _blueprint;
        set { _blueprint = value ?? new RopeBlueprint(); if (IsBuilt || IsActiveAndEnabled) Build(); }
    }

    /// <summary>The blueprint's path.</summary>
    public RopePath Path => _blueprint.Path;

    public bool IsBuilt => _positions.Length > 0;
    public int ParticleCount => _positions.Length;

    /// <summary>Sum of the rest distances between neighbouring particles.</summary>
    public float RestLength => _restLength;

    /// <summary>Sum of the current distances between neighbouring particles.</summary>
    public float CurrentLength
    {
        get
        {
            float l = 0f;
            for (int i = 1; i < _positions.Length; i++) l += Vector3.Distance(_positions[i - 1], _positions[i]);
            return l;
        }
    }

    /// <summary>Current length over rest length: 1 at rest, above 1 when stretched.</summary>
    public float Stretch => _restLength > 0f ? CurrentLength / _restLength : 1f;

    /// <summary>Radius of a particle; the drawn rope is twice as thick.</summary>
    public float ParticleRadius => _blueprint.ParticleRadius;

    /// <summary>The particle groups, one per control point in path order.</summary>
    public IReadOnlyList<RopeParticleGroup> Groups => _groups;

    /// <summary>World positions of the particles after the last step (valid until the next step).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    public Vector3 GetParticlePosition(int index) => _positions[index];
    public Vector3 GetParticleVelocity(int index) => _velocities[index];

    /// <summary>Rotation turning +Y onto the segment from particle <paramref name="index"/> to the next (chain links are drawn along it).</summary>
    public Quaternion GetSegmentRotation(int index)
    {
        int j = Math.Min(index + 1, _positions.Length - 1);
        int i = j == index ? index - 1 : index;
        if (i < 0) return Quaternion.Identity;
        var d = _positions[j] - _positions[i];
        if (d.LengthSquared() < 1e-12f) return Quaternion.Identity;
        d = Vector3.Normalize(d);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(Vector3.UnitY, d);
        var q = new Quaternion(axis, 1f + dot);
        return Quaternion.Normalize(q);
    }

    /// <summary>First group named exactly <paramref name="name"/>, or null.</summary>
    public RopeParticleGroup? FindGroup(string name)
    {
        for (int i = 0; i < _groups.Count; i++) if (_groups[i].Name == name) return _groups[i];
        return null;
    }

    /// <summary>Fastens a particle group to a target by adding a <see cref="RopeAttachment"/> to the rope's object.</summary>
    public RopeAttachment AddAttachment(Transform target, RopeParticleGroup group, RopeAttachmentType type)
    {
        var a = GameObject.AddComponent<RopeAttachment>();
        a.Target = target;
        a.ParticleGroup = group;
        a.AttachmentType = type;
        return a;
    }

    /// <summary>Lays the particles out along the path again, at rest.</summary>
    public void Build()
    {
        var cps = _blueprint.Path.ControlPoints;
        _groups.Clear();
        if (cps.Count < 2)
        {
            Log.Warning($"[Rope] '{Name}' needs at least two path control points.");
            _positions = _previous = _velocities = Array.Empty<Vector3>();
            _restLengths = _along = Array.Empty<float>();
            _restLength = 0f;
            return;
        }
        float spacing = MathF.Max(0.005f, _blueprint.Resolution);
        var points = new List<Vector3>();
        var groupIndex = new int[cps.Count];
        var t = Transform;
        points.Add(t.TransformPoint(cps[0].Position));
        for (int c = 1; c < cps.Count; c++)
        {
            var a = t.TransformPoint(cps[c - 1].Position);
            var b = t.TransformPoint(cps[c].Position);
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing - 1e-4f));
            for (int k = 1; k <= n; k++) points.Add(Vector3.Lerp(a, b, k / (float)n));
            groupIndex[c] = points.Count - 1;
        }
        _positions = points.ToArray();
        _previous = (Vector3[])_positions.Clone();
        _velocities = new Vector3[_positions.Length];
        _restLengths = new float[_positions.Length - 1];
        _along = new float[_positions.Length];
        _restLength = 0f;
        for (int i = 0; i < _restLengths.Length; i++)
        {
            _restLengths[i] = Vector3.Distance(_positions[i], _positions[i + 1]);
            _restLength += _restLengths[i];
            _along[i + 1] = _restLength;
        }
        for (int c = 0; c < cps.Count; c++) _groups.Add(new RopeParticleGroup(cps[c].Name, new[] { groupIndex[c] }));
        AllocateBindings(_positions.Length);
        InvalidateBindings();
    }

    protected override void OnEnable()
    {
        if (!IsBuilt) Build();
        _solver = GameObject.GetComponentInParent<RopeSolver>();
        _solver?.Add(this);
    }

    protected override void OnDisable()
    {
        _solver?.Remove(this);
        _solver = null;
    }

    internal void SetSolver(RopeSolver? solver) => _solver = solver;
}
