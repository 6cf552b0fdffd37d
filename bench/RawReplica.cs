/*
 * Rebuilds a physics scene in a second Jitter world, so the library's own step cost can be
 * measured apart from the layer above it. The constructor does all the copying, in order:
 * settings, bodies with their shapes, sleep states, the pair filter, then constraints. Later
 * stages look up copies made by earlier ones, through the body map and the shape list. The result
 * is a snapshot: changes made to the source afterwards do not reach it.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// A second Jitter world holding copies of every body, shape and constraint of a <see cref="PhysicsWorld"/>, with the
/// same solver settings and the same collision filtering, and nothing of our layer around it: stepping it costs what
/// the library alone costs for the scene.
/// </summary>
public sealed class RawReplica : IDisposable
{
    // Constraint data begins with a header (dispatch id, constraint id, the two body handles); the rest is copied.
    const int ConstraintHeaderBytes = 32;

    /// <summary>
    /// The method is generic over the constraint type, which is known only at run time, so
    /// CopyConstraint closes it by reflection for each constraint.
    /// </summary>
    static readonly MethodInfo CreateConstraintMethod = typeof(World).GetMethod(nameof(World.CreateConstraint))!;

    readonly World _world;

    public RawReplica(PhysicsWorld source)
    {
        var src = source.JitterWorld;
        _world = new World
        {
            SolveMode = src.SolveMode,
            SubstepCount = src.SubstepCount,
            SolverIterations = src.SolverIterations,
            AllowDeactivation = src.AllowDeactivation,
            Gravity = src.Gravity,
            EnableAuxiliaryContactPoints = src.EnableAuxiliaryContactPoints,
            PersistentContactManifold = src.PersistentContactManifold,
            CcdIterations = src.CcdIterations,
            CcdRelaxationFactor = src.CcdRelaxationFactor,
            CcdVelocityThreshold = src.CcdVelocityThreshold,
        };

        // The null bodies are paired up front, so a constraint tied to the world finds its partner
        // in the map like any other. The loop below skips the null body because the new world
        // already has one.
        var bodies = new Dictionary<RigidBody, RigidBody> { [src.NullBody] = _world.NullBody };
        var shapes = new List<(RigidBodyShape Source, RigidBodyShape Copy)>();
        foreach (var b in src.RigidBodies)
        {
            if (b == src.NullBody) continue;
            bodies[b] = CopyBody(b, shapes);
            BodyCount++;
        }
        // Sleeping dynamic bodies are put to sleep in the copy too; awake extras would make the
        // replica's step dearer than the source's.
        foreach (var (from, to) in bodies)
            if (!from.IsActive && from.MotionType == MotionType.Dynamic) to.SetActivationState(false);

        var filter = new PairFilter();
        for (int i = 0; i < shapes.Count; i++)
        {
            var (a, copyA) = shapes[i];
            // The filter sees copies, so the sets hold the copies' shape ids while the questions
            // go to the source with its own shapes.
            if (source.ColliderOf(a) is { IsTrigger: true }) filter.Triggers.Add(copyA.ShapeId);
            // Starting at i + 1 asks about each unordered pair once: 4 shapes give 6 questions.
            // The cost grows with the square of the shape count, but is paid here and not while
            // stepping.
            for (int j = i + 1; j < shapes.Count; j++)
                if (!source.ShouldCollide(a, shapes[j].Source)) filter.Excluded.Add(PairFilter.Key(copyA.ShapeId, shapes[j].Copy.ShapeId));
        }
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        ShapeCount = shapes.Count;

        var constraints = new List<Constraint>();
        var seen = new HashSet<Constraint>();
        // A constraint between two bodies is reachable from both, so the set keeps it from being
        // copied twice.
        foreach (var b in src.RigidBodies)
            foreach (var c in b.Constraints)
                if (c.IsValid && seen.Add(c)) constraints.Add(c);
        // creation order decides the solver's order; keep the source's
        constraints.Sort((x, y) => IdOf(x).CompareTo(IdOf(y)));
        foreach (var c in constraints) CopyConstraint(c, bodies[c.Body1], bodies[c.Body2]);
        ConstraintCount = constraints.Count;
    }

    public int BodyCount { get; }
    public int ShapeCount { get; }
    public int ConstraintCount { get; }

    /// <summary>
    /// Passing false keeps the step on the calling thread, without Jitter's worker threads.
    /// </summary>
    public void Step(float dt) => _world.Step(dt, false);

    /// <summary>Bodies still moving (not asleep), static ones excluded.</summary>
    public int AwakeBodies() => AwakeBodies(_world);

    /// <summary>
    /// Takes the world as an argument so that a source world and its replica can be counted by the
    /// same rule. Active kinematic bodies count as well.
    /// </summary>
    public static int AwakeBodies(World world)
    {
        int n = 0;
        foreach (var b in world.RigidBodies)
            if (b.MotionType != MotionType.Static && b.IsActive) n++;
        return n;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Copies one body and appends each source shape with its copy to the list, from which the
    /// constructor builds the filter.
    /// </summary>
    RigidBody CopyBody(RigidBody b, List<(RigidBodyShape, RigidBodyShape)> shapes)
    {
        var c = _world.CreateRigidBody();
        foreach (var s in b.Shapes)
        {
            var copy = CopyShape(s);
            // Preserve stops Jitter from deriving mass from the shapes; a dynamic body gets the
            // source's exact values below.
            c.AddShape(copy, MassInertiaUpdateMode.Preserve);
            shapes.Add((s, copy));
        }
        c.MotionType = b.MotionType;
        if (b.MotionType == MotionType.Dynamic)
        {
            var inverse = b.InverseInertia;
            // The last argument says both values are already inverses, so an 8 kg body passes
            // 0.125 and the inertia needs no inversion and back.
            c.SetMassInertia(in inverse, 1f / b.Mass, true);
        }
        c.Orientation = b.Orientation;
        c.Position = b.Position;
        c.Friction = b.Friction;
        c.Restitution = b.Restitution;
        c.Damping = b.Damping;
        c.DeactivationThreshold = b.DeactivationThreshold;
        c.DeactivationTime = b.DeactivationTime;
        c.AffectedByGravity = b.AffectedByGravity;
        c.EnableCcd = b.EnableCcd;
        c.EnableGyroscopicForces = b.EnableGyroscopicForces;
        c.AllowedMotion = b.AllowedMotion;
        if (b.MotionType != MotionType.Static)
        {
            c.Velocity = b.Velocity;
            c.AngularVelocity = b.AngularVelocity;
        }
        return c;
    }

    /// <summary>
    /// Builds a new shape, since one shape cannot belong to two bodies. A transformed shape copies
    /// its inner shape by recursion. An unknown type throws, because a missing shape would quietly
    /// make the replica cheaper than its source.
    /// </summary>
    static RigidBodyShape CopyShape(RigidBodyShape s) => s switch
    {
        SphereShape sphere => new SphereShape(sphere.Radius),
        BoxShape box => new BoxShape(box.Size),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        ICloneableShape<PointCloudShape> cloud => cloud.Clone(),
        _ => throw new NotSupportedException($"the replica cannot copy a {s.GetType().Name}"),
    };

    /// <summary>
    /// Creates a constraint of the same type between the copied bodies, then overwrites its data
    /// instead of initializing it from anchors and axes.
    /// </summary>
    void CopyConstraint(Constraint source, RigidBody b1, RigidBody b2)
    {
        var copy = (Constraint)CreateConstraintMethod.MakeGenericMethod(source.GetType()).Invoke(_world, [b1, b2])!;
        // Anchors, axes, limits, softness and warm-start impulses are all in the data block, in body space.
        int size = source.IsSmallConstraint ? Unsafe.SizeOf<SmallConstraintData>() : Unsafe.SizeOf<ConstraintData>();
        ref byte from = ref DataOf(source);
        ref byte to = ref DataOf(copy);
        // Both offsets skip the header, so the copy keeps its own ids and body handles; copying
        // those would tie it to bodies of the source world.
        Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref to, ConstraintHeaderBytes), ref Unsafe.Add(ref from, ConstraintHeaderBytes), (uint)(size - ConstraintHeaderBytes));
        copy.IsEnabled = source.IsEnabled;
    }

    /// <summary>
    /// Small and full constraints keep their data behind different handles. The reference points
    /// into the world's own memory, so writing through it changes the constraint itself.
    /// </summary>
    static ref byte DataOf(Constraint c) => ref c.IsSmallConstraint
        ? ref Unsafe.As<SmallConstraintData, byte>(ref c.SmallHandle.Data)
        : ref Unsafe.As<ConstraintData, byte>(ref c.Handle.Data);

    static ulong IdOf(Constraint c) => c.IsSmallConstraint ? c.SmallHandle.Data.ConstraintId : c.Handle.Data.ConstraintId;

    /// <summary>The source world's decisions, taken once: excluded shape pairs (layers, joints, ignore rules) and triggers.</summary>
    sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public readonly HashSet<long> Excluded = new();
        public readonly HashSet<ulong> Triggers = new();

        /// <summary>
        /// Puts the smaller id in the high half, so the order of the pair does not matter: (7, 3)
        /// and (3, 7) both give 3·2^32 + 7. Keys are distinct as long as ids fit in 32 bits.
        /// </summary>
        public static long Key(ulong a, ulong b) => a < b ? (long)((a << 32) | (b & 0xffffffff)) : (long)((b << 32) | (a & 0xffffffff));

        /// <summary>
        /// Returning false drops the pair before any contact is computed. Proxies that are not
        /// rigid body shapes pass.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return Excluded.Count == 0 || !Excluded.Contains(Key(a.ShapeId, b.ShapeId));
        }

        /// <summary>
        /// Trigger pairs are refused here and not in the broad phase, so their overlap is still
        /// computed but yields no contact.
        /// </summary>
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (Excluded.Count > 0 && Excluded.Contains(Key(a.ShapeId, b.ShapeId))) return false;
            return Triggers.Count == 0 || (!Triggers.Contains(a.ShapeId) && !Triggers.Contains(b.ShapeId));
        }
    }
}
