using Engine.Runtime;
using Engine.Scene;
using Jitter2;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The rigid-body world of a scene, over Jitter2: one fixed step at a time, single-threaded and deterministic, then
/// delivery of the collision and trigger callbacks recorded during the step. Components register themselves when
/// they are enabled. One world is current at a time; main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStage, IDisposable
{
    readonly World _world;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    bool _structureDirty;
    bool _stepping;
    bool _disposed;

    /// <summary>The world that components register with and that the static queries use.</summary>
    public static PhysicsWorld? Current { get; private set; }

    /// <summary>
    /// Creates the scene's world and makes it current. An earlier current world is disposed; the components and
    /// step listeners registered with it move to the new one (bodies start at rest).
    /// </summary>
    public PhysicsWorld()
    {
        var previous = Current;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            SolverIterations = (6, 4),
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.NarrowPhaseFilter = new TriggerFilter(this);
        _world.PostSubStep += OnPostSubStep;
        _world.PostStep += OnPostStep;
        LibraryCapacity.ReserveWorld(_world);
        ReserveContactRecords();
        if (previous != null && !previous._disposed) AdoptFrom(previous);
        Current = this;
    }

    void AdoptFrom(PhysicsWorld previous)
    {
        var bodies = previous._bodies.ToArray();
        var colliders = previous._colliders.ToArray();
        var joints = previous._joints.ToArray();
        BeforeStep = previous.BeforeStep;
        AfterStep = previous.AfterStep;
        previous.BeforeStep = previous.AfterStep = null;
        previous.Dispose();
        foreach (var rb in bodies) Register(rb);
        foreach (var c in colliders) Register(c);
        foreach (var j in joints) Register(j);
    }

    /// <summary>The current world, created if there is none.</summary>
    public static PhysicsWorld GetOrCreate() => Current ?? new PhysicsWorld();

    /// <summary>Disposes the current world and resets the global physics settings (tests, new runs).</summary>
    public static void Reset()
    {
        Current?.Dispose();
        Physics.ResetSettings();
    }

    /// <summary>Substeps per step: more make stacks and joints stiffer at a proportional cost.</summary>
    public int SubstepCount { get => _world.SubstepCount; set => _world.SubstepCount = Math.Max(1, value); }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations { get => _world.SolverIterations; set => _world.SolverIterations = value; }

    /// <summary>Raised at the start of each step, after game-code moves were pushed into the bodies and before the rigid bodies move (ropes run here).</summary>
    public event Action<float>? BeforeStep;

    /// <summary>Raised at the end of each step, after the bodies' poses were written to their transforms.</summary>
    public event Action<float>? AfterStep;

    /// <summary>Number of rigid bodies registered (enabled Rigidbody components).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of colliders registered.</summary>
    public int ColliderCount => _colliders.Count;

    public bool IsDisposed => _disposed;

    /// <summary>The simulation underneath (for the benchmark's replica).</summary>
    internal World JitterWorld => _world;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _bodies.Count; i++) DetachBody(_bodies[i]);
        for (int i = 0; i < _colliders.Count; i++) ForgetCollider(_colliders[i]);
        for (int i = 0; i < _joints.Count; i++) _joints[i].Detach();
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _shapeOwners.Clear();
        ClearContactState();
        _world.Dispose();
        if (Current == this) Current = null;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.World == this) return;
        rb.World = this;
        rb.Body = TakeParked(rb) ?? CreateBody(rb);
        rb.ApplySettingsTo(rb.Body);
        ApplyMotionType(rb);
        rb.ShapesDirty = true;
        _bodies.Add(rb);
        // Colliders below may now belong to this body instead of being static or part of a parent.
        _structureDirty = true;
        var pose = (rb.Transform.Position, rb.Transform.Rotation);
        rb.RememberPose(pose.Position, pose.Rotation);
        rb.Body.Orientation = pose.Rotation.ToJ();
        rb.Body.Position = pose.Position.ToJ();
    }

    // apart from Register, whose every call would otherwise allocate the closure these handlers share
    JRigidBody CreateBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        LibraryCapacity.ReserveBody(body, isStatic: false);
        RememberFreshSettings(body);
        body.Tag = rb;
        var self = rb;
        body.BeginCollide += a => { if (a.Body1 == self.Body) OnBeginCollide(a); };
        body.EndCollide += a => { if (a.Body1 == self.Body) OnEndCollide(a); };
        return body;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        _bodies.Remove(rb);
        DetachBody(rb, park: true);
        _structureDirty = true;
    }

    void DetachBody(Rigidbody rb, bool park = false)
    {
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Shape != null) _shapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Owner = null;
            c.ShapeDirty = true;
        }
        rb.Colliders.Clear();
        if (rb.Body != null && !_disposed)
        {
            if (park) Park(rb);
            else _world.Remove(rb.Body);
        }
        ForgetBodyContacts(rb);
        rb.Body = null;
        rb.World = null;
        rb.HasMoveTarget = rb.HasRotateTarget = false;
        BodyRemoved(rb);
    }

    internal void Register(Collider c)
    {
        if (_disposed || c.World == this) return;
        c.World = this;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        _colliders.Remove(c);
        ForgetCollider(c);
        _structureDirty = true;
    }

    void ForgetCollider(Collider c)
    {
        DetachCollider(c);
        ForgetColliderContacts(c);
        c.World = null;
    }
}
