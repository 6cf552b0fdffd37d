using Engine.Physics;
using Engine.Scene;

namespace Engine.Rope;

/// <summary>
/// Steps every <see cref="Rope"/> on its object and below at the start of each physics step, before the rigid
/// bodies move, so that the pull of a rope on a body acts in the same step. Main thread only.
/// </summary>
public sealed class RopeSolver : Component
{
    int _substeps = 8;
    int _iterations = 2;
    float _damping = 0.5f;
    float _friction = 0.3f;
    float _maxPullSpeed = 6f;
    float _swingFriction;
    int _collisionLayers = Engine.Physics.Physics.AllLayers;

    readonly List<Rope> _ropes = new();
    readonly List<Rope> _scratch = new();
    Action<float>? _step;
    PhysicsWorld? _world;

    /// <summary>Substeps per physics step; more make a long rope stiffer.</summary>
    public int Substeps { get => _substeps; set => _substeps = Math.Max(1, value); }
    /// <summary>Constraint passes per substep.</summary>
    public int Iterations { get => _iterations; set => _iterations = Math.Max(1, value); }
    /// <summary>
    /// Damping, per second, of the rope's own wobble: a particle's motion relative to the fastened particles on either
    /// side of it. The motion the rope shares with its ends (a swing) is not damped.
    /// </summary>
    public float Damping { get => _damping; set => _damping = MathF.Max(0f, value); }
    /// <summary>Share of sliding a particle loses on contact with a collider in a substep (0..1).</summary>
    public float Friction { get => _friction; set => _friction = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Speed (m/s) at which a rope stretched beyond its length draws a dynamic body back within reach. The body is
    /// moved, not accelerated: the stretch gives it no speed.
    /// </summary>
    public float MaxPullSpeed { get => _maxPullSpeed; set => _maxPullSpeed = MathF.Max(0f, value); }
    /// <summary>Deceleration (m/s²) that a taut rope takes from a dynamic body hanging on it (friction at the pin).</summary>
    public float SwingFriction { get => _swingFriction; set => _swingFriction = MathF.Max(0f, value); }
    /// <summary>Layers of the colliders the particles collide with (0 for none).</summary>
    public int CollisionLayers { get => _collisionLayers; set => _collisionLayers = value; }

    /// <summary>The ropes this solver steps.</summary>
    public IReadOnlyList<Rope> Ropes => _ropes;

    internal void Add(Rope rope)
    {
        if (!_ropes.Contains(rope)) _ropes.Add(rope);
    }

    internal void Remove(Rope rope) => _ropes.Remove(rope);

    protected override void OnEnable()
    {
        _world = PhysicsWorld.GetOrCreate();
        _step ??= Step;
        _world.BeforeStep += _step;
        // Ropes enabled before the solver have not found it yet.
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Add(_scratch[i]);
            _scratch[i].SetSolver(this);
        }
        _scratch.Clear();
    }

    protected override void OnDisable()
    {
        if (_step != null)
        {
            // The world may have been replaced since (the listeners move to the new one).
            if (_world != null) _world.BeforeStep -= _step;
            if (PhysicsWorld.Current != null && PhysicsWorld.Current != _world) PhysicsWorld.Current.BeforeStep -= _step;
        }
        _world = null;
        for (int i = 0; i < _ropes.Count; i++) _ropes[i].SetSolver(null);
        _ropes.Clear();
    }

    void Step(float dt)
    {
        for (int i = 0; i < _ropes.Count; i++)
        {
            var rope = _ropes[i];
            if (rope.IsActiveAndEnabled) rope.Simulate(dt, this);
        }
    }
}
