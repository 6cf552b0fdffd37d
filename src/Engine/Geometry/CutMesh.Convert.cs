using System.Numerics;
using Engine.Rendering.Meshes;

namespace Engine.Geometry;

public sealed partial class CutMesh
{
    /// <summary>
    /// Loads a mesh as submesh 0. Vertices closer than <paramref name="weldTolerance"/> share a weld id and are moved
    /// onto one position, so seams of generated meshes close exactly. Allocates (a lookup table); do it once per
    /// source mesh, not per cut.
    /// </summary>
    public void SetFrom(Mesh mesh, float weldTolerance = 1e-5f)
    {
        if (mesh.Normals.Length < mesh.VertexCount) mesh.RecalculateNormals();
        SetFrom(mesh.VertexSpan, mesh.Normals.AsSpan(0, mesh.VertexCount), mesh.UVSpan, mesh.TriangleSpan, weldTolerance);
    }

    /// <summary>Loads raw arrays as submesh 0 (normals and UVs may be empty); see <see cref="SetFrom(Mesh, float)"/>.</summary>
    public void SetFrom(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> triangles, float weldTolerance = 1e-5f)
    {
        Clear();
        float cell = MathF.Max(weldTolerance, 1e-9f);
        var grid = new Dictionary<(int, int, int), int>(positions.Length);
        var firstOfWeld = new List<int>();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var k = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            int weld = -1;
            // a point near a cell border may have its twin in the next cell
            for (int dx = -1; dx <= 1 && weld < 0; dx++)
                for (int dy = -1; dy <= 1 && weld < 0; dy++)
                    for (int dz = -1; dz <= 1 && weld < 0; dz++)
                        if (grid.TryGetValue((k.Item1 + dx, k.Item2 + dy, k.Item3 + dz), out int w)
                            && Vector3.DistanceSquared(WeldPos[w], p) <= weldTolerance * weldTolerance)
                            weld = w;
            if (weld < 0)
            {
                weld = AddWeld(p);
                grid.TryAdd(k, weld);
            }
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            AddVertex(weld, n, uv);
        }
        var list = Submesh(0);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            list.Add(triangles[i]); list.Add(triangles[i + 1]); list.Add(triangles[i + 2]);
        }
    }

    static readonly CutMeshWriter Writer = new();

    /// <summary>
    /// Writes the triangles of <paramref name="submesh"/> (all submeshes when −1) into <paramref name="target"/>, with
    /// only the vertices they use, bounds and outline normals (averaged over each weld id), in place (see
    /// <see cref="CutMeshWriter"/>): a new mesh gets arrays of its exact size.
    /// </summary>
    public void WriteTo(Mesh target, int submesh = -1) => Writer.Write(this, target, submesh);

    /// <summary>A new mesh of <paramref name="submesh"/> (all when −1); see <see cref="WriteTo"/>.</summary>
    public Mesh ToMesh(string name, int submesh = -1)
    {
        var m = new Mesh(name);
        WriteTo(m, submesh);
        return m;
    }
}
