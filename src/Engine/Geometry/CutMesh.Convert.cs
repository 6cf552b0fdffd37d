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
        if (mesh.Normals.Length != mesh.VertexCount) mesh.RecalculateNormals();
        SetFrom(mesh.Vertices, mesh.Normals, mesh.UV, mesh.Triangles, weldTolerance);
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

    /// <summary>
    /// Writes the triangles of <paramref name="submesh"/> (all submeshes when −1) into <paramref name="target"/>, with
    /// only the vertices they use, bounds and outline normals (averaged over each weld id). Allocates the mesh's arrays.
    /// </summary>
    public void WriteTo(Mesh target, int submesh = -1)
    {
        var map = new int[Pos.Count];
        Array.Fill(map, -1);
        int used = 0, indexCount = 0;
        for (int s = 0; s < _submeshCount; s++)
        {
            if (submesh >= 0 && s != submesh) continue;
            var idx = _submeshes[s];
            indexCount += idx.Count;
            for (int i = 0; i < idx.Count; i++)
                if (map[idx[i]] < 0) map[idx[i]] = used++;
        }
        var pos = new Vector3[used];
        var nrm = new Vector3[used];
        var uv = new Vector2[used];
        var outline = new Vector3[used];
        var weldSum = new Vector3[WeldPos.Count];
        for (int v = 0; v < Pos.Count; v++)
        {
            int m = map[v];
            if (m < 0) continue;
            pos[m] = Pos[v]; nrm[m] = Nrm[v]; uv[m] = Uv[v];
            weldSum[Weld[v]] += Nrm[v];
        }
        for (int v = 0; v < Pos.Count; v++)
        {
            int m = map[v];
            if (m < 0) continue;
            var s = weldSum[Weld[v]];
            outline[m] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Nrm[v];
        }
        var tri = new int[indexCount];
        int t = 0;
        for (int s = 0; s < _submeshCount; s++)
        {
            if (submesh >= 0 && s != submesh) continue;
            var idx = _submeshes[s];
            for (int i = 0; i < idx.Count; i++) tri[t++] = map[idx[i]];
        }
        target.Clear();
        target.Vertices = pos;
        target.Normals = nrm;
        target.UV = uv;
        target.OutlineNormals = outline;
        target.Triangles = tri;
        target.RecalculateBounds();
    }

    /// <summary>A new mesh of <paramref name="submesh"/> (all when −1); see <see cref="WriteTo"/>.</summary>
    public Mesh ToMesh(string name, int submesh = -1)
    {
        var m = new Mesh(name);
        WriteTo(m, submesh);
        return m;
    }
}
