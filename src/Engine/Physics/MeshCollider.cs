using System.Numerics;
using Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A convex collider built from a mesh's vertices (object space). Large vertex sets are reduced to points sampled
/// on their hull, since the collision cost grows with the point count. Concave meshes collide as their hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Vertex count above which the hull is resampled.</summary>
    public const int MaxHullPoints = 300;

    Vector3[] _vertices = Array.Empty<Vector3>();
    bool _convex = true;
    RigidBodyShape? _localShape;
    Vector3 _localShapeScale;

    /// <summary>Object-space vertices of the mesh; the array is copied.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); _localShape = null; MarkShapeDirty(); }
    }

    /// <summary>Only convex collision is supported; the flag is kept so content reads the same as elsewhere.</summary>
    public bool Convex { get => _convex; set { _convex = value; MarkShapeDirty(); } }

    /// <summary>Sets the vertices from a span (no intermediate array kept).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices) => Vertices = vertices.ToArray();

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override RigidBodyShape CreateShape(Vector3 scale) => BuildShape(scale);

    RigidBodyShape BuildShape(Vector3 scale)
    {
        if (_vertices.Length < 4)
        {
            // Too few points for a volume: a small box around what there is keeps the object in the world.
            var b = new Bounds(Vector3.Zero, Vector3.Zero);
            if (_vertices.Length > 0) b = new Bounds(_vertices[0] * scale, Vector3.Zero);
            for (int i = 1; i < _vertices.Length; i++) b.Encapsulate(_vertices[i] * scale);
            var s = Vector3.Max(b.Size, new Vector3(0.01f));
            Log.Warning($"[MeshCollider] '{Name}' has {_vertices.Length} vertices; using a box of its bounds.");
            return new TransformedShape(new BoxShape(s.X, s.Y, s.Z), b.Center.ToJ());
        }
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (_vertices[i] * scale).ToJ();
        if (points.Length > MaxHullPoints)
        {
            var sampled = ShapeHelper.SampleHull(points, 3);
            points = sampled.ToArray();
        }
        try
        {
            return new PointCloudShape(points);
        }
        catch (ArgumentException)
        {
            // A flat or degenerate point set has no volume; thicken it into its bounding box.
            var b = new Bounds(points[0].ToN(), Vector3.Zero);
            for (int i = 1; i < points.Length; i++) b.Encapsulate(points[i].ToN());
            var s = Vector3.Max(b.Size, new Vector3(0.01f));
            return new TransformedShape(new BoxShape(s.X, s.Y, s.Z), b.Center.ToJ());
        }
    }

    RigidBodyShape LocalShape()
    {
        var scale = Transform.LossyScale;
        if (_localShape == null || _localShapeScale != scale)
        {
            _localShape = BuildShape(scale);
            _localShapeScale = scale;
        }
        return _localShape;
    }

    internal override Vector3 ClosestPointLocal(Vector3 local)
    {
        var shape = LocalShape();
        var point = SupportPrimitives.CreatePoint();
        var q = JQuaternion.Identity;
        var p = local.ToJ();
        if (NarrowPhase.Distance(shape, point, q, p, out var pointA, out _, out _, out float distance) && distance > 0f)
            return pointA.ToN();
        return local;
    }

    internal override Vector3 ComputeLocalHalfExtents()
    {
        var scale = Transform.LossyScale;
        var e = Vector3.Zero;
        for (int i = 0; i < _vertices.Length; i++) e = Vector3.Max(e, Vector3.Abs(_vertices[i] * scale));
        return e;
    }
}
