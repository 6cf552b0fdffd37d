/*
 * Answers sphere-overlap, ray and box queries against the physics world and maps the shapes found
 * back to their colliders. Each query first calls EnsureSynced, so the tree reflects pending
 * changes before it is searched. The volume queries collect broad-phase candidates in one shared
 * list, sort them by shape id, then filter by layer and trigger flag. The ray query filters inside
 * the tree walk through callbacks that read the mask and trigger flag from fields. Because the
 * list and those fields are shared, one query must finish before another starts on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // sized so that a query over a wide box (a rope thrown across the level) does not grow it in play
    readonly List<IDynamicTreeProxy> _queryHits = new(1024);
    int _rayMask;
    bool _rayTriggers;
    DynamicTree.RayCastFilterPre? _rayPre;
    DynamicTree.RayCastFilterPost? _rayPost;

    /// <summary>
    /// The sink is a struct, but Hits refers to the caller's list, so what the tree adds lands in
    /// _queryHits.
    /// </summary>
    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Hits;
        public void Add(in IDynamicTreeProxy item) => Hits.Add(item);
    }

    /// <summary>
    /// Returns how many entries were written from index 0; later entries keep their old contents.
    /// When results is too short, the colliders with the lowest shape ids win.
    /// </summary>
    internal int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask, bool hitTriggers)
    {
        if (_disposed || results.Length == 0) return 0;
        EnsureSynced();
        _queryHits.Clear();
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        var sink = new ProxySink { Hits = _queryHits };
        _world.DynamicTree.Query(ref sink, in box);
        SortProxies(_queryHits);

        int n = 0;
        // The floor keeps the support shape from degenerating: radius 0 is tested as a sphere of
        // 0.00001.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var centre = position.ToJ();
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _queryHits.Count && n < results.Length; i++)
        {
            if (_queryHits[i] is not RigidBodyShape shape || shape.RigidBody == null) continue;
            if (!_shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
            // Layer 3 gives bit 8, so a mask of 12 (8 + 4) accepts it and a mask of 4 does not.
            if (((1 << c.GameObject.Layer) & layerMask) == 0) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPos = body.Position;
            if (!NarrowPhase.Overlap(shape, sphere, orientation, identity, bodyPos, centre)) continue;
            results[n++] = c;
        }
        // Drops the proxy references but keeps the list's capacity for the next query.
        _queryHits.Clear();
        return n;
    }

    /// <summary>
    /// In-place insertion sort, so nothing is allocated: ids 7, 3, 5 become 3, 7, 5 and then 3, 5,
    /// 7. Proxies that are not shapes sort last.
    /// </summary>
    static void SortProxies(List<IDynamicTreeProxy> proxies)
    {
        // Tree order depends on insertion history; shape ids give a repeatable order.
        for (int i = 1; i < proxies.Count; i++)
        {
            var x = proxies[i];
            ulong kx = x is Shape sx ? sx.ShapeId : ulong.MaxValue;
            int j = i - 1;
            while (j >= 0 && (proxies[j] is Shape sj ? sj.ShapeId : ulong.MaxValue) > kx) { proxies[j + 1] = proxies[j]; j--; }
            proxies[j + 1] = x;
        }
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison also rejects a NaN distance.
        if (_disposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        EnsureSynced();
        // With unit length, lambda is a world distance: direction (0, 0, 5) becomes (0, 0, 1), and
        // lambda 3 lies 3 units from the origin.
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        // The delegates are created once and reused, so repeated rays do not allocate them.
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        hit = new RaycastHit { Collider = c, Point = origin + dir * lambda, Normal = normal.ToN(), Distance = lambda };
        return true;
    }

    /// <summary>
    /// Rejecting here lets the ray pass through a filtered collider to one behind it.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (((1 << c.GameObject.Layer) & _rayMask) == 0) return false;
        return _rayTriggers || !c.IsTrigger;
    }

    // A ray starting inside a shape reports lambda 0 with a zero normal; such hits are skipped.
    bool RayPost(DynamicTree.RayCastResult result) => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);

    /// <summary>Solid colliders whose bounds touch <paramref name="bounds"/> on the given layers, appended to <paramref name="results"/> in a repeatable order.</summary>
    internal void SolidCollidersInBounds(Bounds bounds, int layerMask, List<Collider> results)
    {
        if (_disposed) return;
        EnsureSynced();
        _queryHits.Clear();
        var box = new JBoundingBox(bounds.Min.ToJ(), bounds.Max.ToJ());
        var sink = new ProxySink { Hits = _queryHits };
        _world.DynamicTree.Query(ref sink, in box);
        SortProxies(_queryHits);
        // No narrow-phase test follows, so a collider can be listed though its actual surface
        // misses the box.
        for (int i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
            if (c.IsTrigger || ((1 << c.GameObject.Layer) & layerMask) == 0) continue;
            results.Add(c);
        }
        _queryHits.Clear();
    }
}
