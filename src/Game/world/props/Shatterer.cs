using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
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
    // cutters with buffers made ahead, one per room size: small pieces of one kind do not take (and grow) the
    // buffers made for another's
    static readonly Dictionary<int, MeshShatter> _prepared = new();
    static MeshShatter _last = _shatter;
    static readonly List<CutMesh> _pieces = new();
    static readonly List<Collider> _colliders = new();
    static readonly CutMeshWriter _writer = new();
    // the closed working form of each source mesh, built once however often that mesh breaks
    static readonly ConditionalWeakTable<Mesh, CutMesh> _sources = new();

    /// <summary>Cuts made by the last shatter.</summary>
    public static int lastCuts => _last.LastCuts;

    /// <summary>
    /// Shatters <paramref name="target"/> into <paramref name="result"/> (cleared first; the object itself first).
    /// Pieces come from <paramref name="pool"/> while it has slots, and are built new beyond them (or without one).
    /// </summary>
    public static void Shatter(MeshFilter target, Material? capMaterial, Vector3 influencePoint, float influenceDistance,
        float maxSize, float minSize, int maxCount, bool useMeshCollider, ShatterPool? pool, List<MeshFilter> result)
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

        ShatterMesh(target, capMaterial, influencePoint, influenceDistance, maxSize, minSize, maxCount, pool, result);
        int n = result.Count;
        for (int i = 0; i < n; i++)
        {
            var piece = result[i];
            if (piece == null || piece.IsDestroyed) continue;
            var pgo = piece.GameObject;
            var bounds = piece.SharedMesh?.Bounds ?? default;
            if (useMeshCollider)
            {
                var mc = pgo.GetComponent<MeshCollider>() ?? pgo.AddComponent<MeshCollider>();
                if (piece.SharedMesh != null) mc.Vertices = piece.SharedMesh.VertexSpan.ToArray();
                mc.Convex = true;
            }
            else
            {
                var box = pgo.GetComponent<BoxCollider>() ?? pgo.AddComponent<BoxCollider>();
                box.Center = bounds.Center;
                box.Size = bounds.Size * BoxColliderShare;
                box.Enabled = true;
            }
            var rb = pgo.GetComponent<Rigidbody>() ?? pgo.AddComponent<Rigidbody>();
            rb.Enabled = true;
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Mass = mass / n;
            rb.SleepThreshold = PieceSleepThreshold;
        }
    }

    static void ShatterMesh(MeshFilter target, Material? capMaterial, Vector3 influencePoint, float influenceDistance,
        float maxSize, float minSize, int maxCount, ShatterPool? pool, List<MeshFilter> result)
    {
        result.Clear();
        result.Add(target);
        var mesh = target.SharedMesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        var settings = Settings(target.Transform.InverseTransformPoint(influencePoint), influenceDistance, maxSize, minSize, maxCount);
        if (settings.MaxCuts == 0) return;

        var shatter = _last = pool?.Cutter ?? _shatter;
        shatter.Shatter(SourceOf(mesh), settings, _pieces);
        var renderer = target.GameObject.GetComponent<MeshRenderer>();
        var material = renderer?.SharedMaterial;
        bool separateCap = capMaterial != null && capMaterial != material;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var cut = _pieces[i];
            MeshFilter filter;
            if (pool != null && i < pool.Count) filter = FromPool(pool[i], target, cut, separateCap ? capMaterial : null);
            else
            {
                filter = i == 0 ? target : NewPiece(target, i, material);
                filter.SharedMesh = PieceMesh(cut, mesh.Name, i, separateCap);
                if (separateCap) AddCap(filter, cut, capMaterial!, mesh.Name, i);
            }
            if (i > 0) result.Add(filter);
        }
        shatter.Release(_pieces);
    }

    /// <summary>
    /// Builds the working form of a mesh that may break with <paramref name="settings"/> and makes room in a cutter
    /// for its pieces, so that its break does neither; returns that cutter. The first time a cutter is made for a
    /// size, a few breaks are cut and thrown away (the random sequence left as it was), so that the cutter's own
    /// working buffers have grown before play.
    /// </summary>
    public static MeshShatter Prepare(Mesh mesh, in ShatterSettings settings)
    {
        var source = SourceOf(mesh);
        int vertices = PieceVertexRoom(source.VertexCount);
        bool fresh = !_prepared.TryGetValue(vertices, out var shatter);
        if (fresh) _prepared.Add(vertices, shatter = new MeshShatter());
        shatter!.Reserve(settings.MaxCuts + 3, vertices, source.Indices(0).Length + 192, 3 * vertices);
        if (fresh && settings.MaxCuts > 0) WarmUp(shatter, source, settings);
        return shatter;
    }

    const int WarmUpBreaks = 5;

    static void WarmUp(MeshShatter shatter, CutMesh source, ShatterSettings settings)
    {
        var random = GameRandom.CurrentState;
        var b = source.Bounds;
        for (int i = 0; i < WarmUpBreaks; i++)
        {
            // struck in the middle, then at four corners of the front
            var corner = i == 0 ? Vector3.Zero : new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, -1f);
            settings.InfluencePoint = b.Center + corner * b.Extents;
            GameRandom.InitState(i + 1);
            shatter.Shatter(source, settings, _pieces);
            shatter.Release(_pieces);
        }
        GameRandom.CurrentState = random;
    }

    /// <summary>The cut settings of a break at <paramref name="localPoint"/> (mesh space).</summary>
    public static ShatterSettings Settings(Vector3 localPoint, float influenceDistance, float maxSize, float minSize, int maxCount)
    {
        var settings = ShatterSettings.Default;
        settings.InfluencePoint = localPoint;
        settings.InfluenceDistance = influenceDistance;
        settings.MaxSize = maxSize;
        settings.MinSize = minSize;
        settings.MaxCuts = System.Math.Max(maxCount, 0);
        return settings;
    }

    /// <summary>
    /// Vertices a piece of a source of <paramref name="sourceVertices"/> takes at most, caps included, as cuts
    /// usually make them: up to about twice the source's where a cut runs along much of it, and a few hundred for
    /// the cut faces of a simple source. A larger piece grows its buffers (and allocates) once.
    /// </summary>
    public static int PieceVertexRoom(int sourceVertices) => 2 * sourceVertices + 256;

    // a pooled piece: its mesh (and cap) written in place, placed where the object is and switched on
    static MeshFilter FromPool(ShatterPool.Slot slot, MeshFilter target, CutMesh cut, Material? separateCap)
    {
        _writer.Write(cut, slot.Mesh, separateCap != null ? 0 : -1);
        // the collider and the size checks go by the whole piece, caps included
        slot.Mesh.Bounds = cut.Bounds;
        slot.Filter.SharedMesh = slot.Mesh;
        if (separateCap != null && cut.SubmeshCount >= 2 && cut.Indices(1).Length > 0)
        {
            if (slot.Cap != null && slot.CapMesh != null)
            {
                _writer.Write(cut, slot.CapMesh, 1);
                slot.Cap.SetActive(true);
            }
            else AddCap(slot.Filter, cut, separateCap, slot.Mesh.Name, 0);
        }
        if (slot.Object != target.GameObject)
        {
            var t = target.Transform;
            var pt = slot.Object.Transform;
            pt.SetPositionAndRotation(t.Position, t.Rotation);
            pt.LocalScale = t.LocalScale;
            slot.Object.SetActive(true);
        }
        return slot.Filter;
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
