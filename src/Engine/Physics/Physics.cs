using System.Numerics;

namespace Engine.Physics;

/// <summary>Global physics settings (gravity, layer collision matrix) and scene queries on the current world. Main thread only.</summary>
public static partial class Physics
{
    /// <summary>Layer mask with every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Layer mask of the default raycast layers (all but "Ignore Raycast", layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    static readonly int[] _ignoreMasks = new int[32];

    /// <summary>Acceleration of gravity; default (0, −9.81, 0).</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders unless told otherwise (default true).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Back to default gravity and a matrix where every layer collides with every layer.</summary>
    /// <summary>
    /// Builds now what the next step would build for the components enabled or changed since the last one (bodies,
    /// shapes, joints). Set-up code calls it to pay for shapes before play, e.g. switching a ragdoll on and off.
    /// </summary>
    public static void SyncStructure() => PhysicsWorld.Current?.EnsureSynced();

    public static void ResetSettings()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
        Array.Clear(_ignoreMasks);
    }

    /// <summary>Makes layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        if (ignore)
        {
            _ignoreMasks[layer1] |= 1 << layer2;
            _ignoreMasks[layer2] |= 1 << layer1;
        }
        else
        {
            _ignoreMasks[layer1] &= ~(1 << layer2);
            _ignoreMasks[layer2] &= ~(1 << layer1);
        }
    }

    /// <summary>True when the two layers do not collide.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_ignoreMasks[layer1] & (1 << layer2)) != 0;

    /// <summary>Makes two colliders ignore each other (or collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) =>
        PhysicsWorld.GetOrCreate().SetIgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.Current?.GetIgnoreCollision(a, b) ?? false;

    /// <summary>
    /// Writes the colliders overlapping a sphere into <paramref name="results"/> and returns how many; never more than its
    /// length (the rest are dropped). Allocates nothing.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current?.OverlapSphere(position, radius, results, layerMask, HitsTriggers(triggers)) ?? 0;

    /// <summary>Casts a ray; true with the nearest hit within <paramref name="maxDistance"/>. Colliders containing the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var world = PhysicsWorld.Current;
        return world != null && world.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    static bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }
