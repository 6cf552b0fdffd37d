using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Geometry;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>
/// Cuts an object's mesh into pieces by random planes (smallest near the impact point) and gives every piece a
/// collider and a rigid body sharing the object's mass. The first piece is the object itself.
/// </summary>
public static class Shatterer
{
    /// <summary>A piece's box collider is this share of its mesh bounds on each axis.</summary>
    public const float BoxColliderShare = 0.3f;
    const float PieceSleepThreshold = 0.2f;

    static readonly MeshShatter _shatter = new();
    static readonly List<CutMesh> _pieces = new();
    static readonly List<Collider> _colliders = new();
    // the closed working form of each source mesh, built once however often that mesh breaks
    static readonly ConditionalWeakTable<Mesh, CutMesh> _sources = new();

    /// <summary>Cuts made by the last shatter.</summary>
    public static int lastCuts => _shatter.LastCuts;

    public static List<MeshFilter> Shatter(MeshFilter target, Material? capMaterial, Vector3 influencePoint, float influenceDistance,
        float maxSize, float minSize, int maxCount, bool useMeshCollider)
    {
        var go = target.GameObject;
        float mass = 1f;
        var body = go.GetComponent<Rigidbody>();
        if (body != null) mass = body.Mass;
        _colliders.Clear();
        go.GetComponents(_colliders);
        // the object keeps a box collider it already has (resized below) and loses every other collider
        foreach (var c in _colliders)
            if (useMeshCollider ? c is not MeshCollider : c is not BoxCollider)
            {
                c.Enabled = false;
                GameObject.Destroy(c);
            }

        var pieces = ShatterMesh(target, capMaterial, influencePoint, influenceDistance, maxSize, minSize, maxCount);
        int n = pieces.Count;
        foreach (var piece in pieces)
        {
            if (piece == null || piece.IsDestroyed) continue;
            var pgo = piece.GameObject;
            var bounds = piece.SharedMesh?.Bounds ?? default;
            if (useMeshCollider)
            {
                var mc = pgo.GetComponent<MeshCollider>() ?? pgo.AddComponent<MeshCollider>();
                if (piece.SharedMesh != null) mc.Vertices = piece.SharedMesh.Vertices;
                mc.Convex = true;
            }
            else
            {
                var box = pgo.GetComponent<BoxCollider>() ?? pgo.AddComponent<BoxCollider>();
                box.Center = bounds.Center;
                box.Size = bounds.Size * BoxColliderShare;
            }
            var rb = pgo.GetComponent<Rigidbody>() ?? pgo.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Mass = mass / n;
            rb.SleepThreshold = PieceSleepThreshold;
        }
        return pieces;
    }

    static List<MeshFilter> ShatterMesh(MeshFilter target, Material? capMaterial, Vector3 influencePoint, float influenceDistance,
        float maxSize, float minSize, int maxCount)
    {
        var result = new List<MeshFilter> { target };
        var mesh = target.SharedMesh;
        if (mesh == null || mesh.TriangleCount == 0) return result;
        var t = target.Transform;
        var settings = ShatterSettings.Default;
        settings.InfluencePoint = t.InverseTransformPoint(influencePoint);
        settings.InfluenceDistance = influenceDistance;
        settings.MaxSize = maxSize;
        settings.MinSize = minSize;
        settings.MaxCuts = System.Math.Max(maxCount, 0);
        if (settings.MaxCuts == 0) return result;

        _shatter.Shatter(SourceOf(mesh), settings, _pieces);
        var renderer = target.GameObject.GetComponent<MeshRenderer>();
        var material = renderer?.SharedMaterial;
        bool separateCap = capMaterial != null && capMaterial != material;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var filter = i == 0 ? target : NewPiece(target, i, material);
            filter.SharedMesh = PieceMesh(_pieces[i], mesh.Name, i, separateCap);
            if (separateCap) AddCap(filter, _pieces[i], capMaterial!, mesh.Name, i);
            if (i > 0) result.Add(filter);
        }
        _shatter.Release(_pieces);
        return result;
    }

    static CutMesh SourceOf(Mesh mesh)
    {
        if (_sources.TryGetValue(mesh, out var cut)) return cut;
        cut = new CutMesh();
        cut.SetFrom(mesh);
        _sources.Add(mesh, cut);
        return cut;
    }

    static Mesh PieceMesh(CutMesh piece, string name, int index, bool surfaceOnly)
    {
        var m = new Mesh($"{name} piece {index}");
        piece.WriteTo(m, surfaceOnly ? 0 : -1);
        // the collider and the size checks go by the whole piece, caps included
        m.Bounds = piece.Bounds;
        return m;
    }

    static void AddCap(MeshFilter piece, CutMesh cut, Material capMaterial, string name, int index)
    {
        if (cut.SubmeshCount < 2 || cut.Indices(1).Length == 0) return;
        var cap = new GameObject("Cap") { Layer = piece.GameObject.Layer };
        cap.Transform.SetParent(piece.Transform, false);
        var m = new Mesh($"{name} cap {index}");
        cut.WriteTo(m, 1);
        MeshRenderer.Create(cap, m, capMaterial);
    }

    static MeshFilter NewPiece(MeshFilter target, int index, Material? material)
    {
        var src = target.GameObject;
        var go = new GameObject($"{src.Name} ({index})") { Layer = src.Layer, Tag = src.Tag };
        var t = target.Transform;
        go.Transform.SetParent(t.Parent, false);
        go.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        go.Transform.LocalScale = t.LocalScale;
        var filter = go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        if (material != null) r.SharedMaterial = material;
        return filter;
    }
}
