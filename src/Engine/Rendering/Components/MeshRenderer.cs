using Engine.Physics;
using Engine.Rendering.Meshes;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material, lit and outlined.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The drawn mesh, or null.</summary>
    public Mesh? Mesh => Filter?.SharedMesh;

    /// <summary>World-space bounds of the drawn mesh (approximate: the box around the transformed mesh bounds).</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Mesh;
            if (m == null) return new Bounds(Transform.Position, default);
            var b = m.Bounds;
            var w = Transform.LocalToWorldMatrix;
            var c = System.Numerics.Vector3.Transform(b.Center, w);
            var e = b.Extents;
            var ex = new System.Numerics.Vector3(
                MathF.Abs(w.M11) * e.X + MathF.Abs(w.M21) * e.Y + MathF.Abs(w.M31) * e.Z,
                MathF.Abs(w.M12) * e.X + MathF.Abs(w.M22) * e.Y + MathF.Abs(w.M32) * e.Z,
                MathF.Abs(w.M13) * e.X + MathF.Abs(w.M23) * e.Y + MathF.Abs(w.M33) * e.Z);
            return new Bounds(c, ex * 2f);
        }
    }

    internal override void Draw(FrameState frame)
    {
        var mesh = Mesh;
        if (mesh == null) return;
        var mat = DrawMaterial ?? DefaultMaterial;
        var world = Transform.LocalToWorldMatrix;
        if (!InView(mesh, world, frame)) return;
        if (MeshBatch.Accepts(mesh, mat.Shader)) MeshBatch.Add(mesh, mat, mat.Shader, world, mat.Cull);
        else
        {
            if (MeshBatch.InOrder) MeshBatch.Drain();
            MeshDraw.Draw(mesh, mat, mat.Shader, world, frame, mat.Cull);
        }
    }

    internal override void DrawOutline(FrameState frame, Shader outline)
    {
        var mesh = Mesh;
        var mat = DrawMaterial;
        if (mesh == null || mat == null || mat.GetFloat(Material.OutlineWidthId) <= 0f) return;
        var world = Transform.LocalToWorldMatrix;
        if (!InView(mesh, world, frame)) return;
        if (MeshBatch.Accepts(mesh, outline)) MeshBatch.Add(mesh, mat, outline, world, CullMode.Front);
        else MeshDraw.Draw(mesh, mat, outline, world, frame, CullMode.Front);
    }

    // bounding-sphere test against the camera's frustum: objects off screen cost no draw call
    static bool InView(Mesh mesh, in System.Numerics.Matrix4x4 world, FrameState frame)
    {
        var b = mesh.Bounds;
        var centre = System.Numerics.Vector3.Transform(b.Center, world);
        float sx = new System.Numerics.Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new System.Numerics.Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new System.Numerics.Vector3(world.M31, world.M32, world.M33).Length();
        float radius = b.Extents.Length() * MathF.Max(sx, MathF.Max(sy, sz));
        return frame.IsVisible(centre, radius);
    }

    static Material? _default;
    static Material DefaultMaterial => _default ??= new Material("Toon") { Name = "Default" };

    /// <summary>Adds a mesh filter and a mesh renderer to <paramref name="go"/> in one step.</summary>
    public static MeshRenderer Create(GameObject go, Mesh mesh, Material? material = null)
    {
        var f = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        f.SharedMesh = mesh;
        var r = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        if (material != null) r.SharedMaterial = material;
        return r;
    }
}
