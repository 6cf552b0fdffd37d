using System.Numerics;
using Engine.Rendering.Meshes;

namespace Engine.Geometry;

/// <summary>
/// Writes cut pieces into meshes in place (see <see cref="Mesh.Overwrite"/>): only the vertices the triangles use, in
/// the order of their first use, with outline normals averaged over each weld id. The working arrays are kept from
/// piece to piece, so a piece that fits its mesh's room allocates nothing. Main thread only.
/// </summary>
public sealed class CutMeshWriter
{
    int[] _slotOf = Array.Empty<int>();
    Vector3[] _normalSum = Array.Empty<Vector3>();

    /// <summary>Vertices and indices the triangles of <paramref name="submesh"/> (all when −1) take in a mesh.</summary>
    public (int Vertices, int Indices) Measure(CutMesh piece, int submesh = -1)
    {
        Slots(piece, submesh, out int used, out int indices);
        return (used, indices);
    }

    /// <summary>Writes the triangles of <paramref name="submesh"/> (all when −1) into <paramref name="target"/>, rewritten in place.</summary>
    public void Write(CutMesh piece, Mesh target, int submesh = -1)
    {
        var slots = Slots(piece, submesh, out int used, out int indexCount);
        var positions = piece.Positions;
        var normals = piece.Normals;
        var uvs = piece.UVs;
        var welds = piece.WeldIds;
        if (_normalSum.Length < piece.WeldCount) _normalSum = new Vector3[Math.Max(piece.WeldCount, _normalSum.Length * 2)];
        var sums = _normalSum.AsSpan(0, piece.WeldCount);
        sums.Clear();
        target.Overwrite(used, indexCount, out var pos, out var nrm, out var uv, out var outline, out var tri);
        for (int v = 0; v < positions.Length; v++)
        {
            int m = slots[v];
            if (m < 0) continue;
            pos[m] = positions[v]; nrm[m] = normals[v]; uv[m] = uvs[v];
            sums[welds[v]] += normals[v];
        }
        for (int v = 0; v < positions.Length; v++)
        {
            int m = slots[v];
            if (m < 0) continue;
            var s = sums[welds[v]];
            outline[m] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : normals[v];
        }
        int t = 0;
        for (int s = 0; s < piece.SubmeshCount; s++)
        {
            if (submesh >= 0 && s != submesh) continue;
            var idx = piece.Indices(s);
            for (int i = 0; i < idx.Length; i++) tri[t++] = slots[idx[i]];
        }
        target.EndOverwrite();
    }

    // each used vertex's place in the mesh, in order of first use by the triangles; −1 for unused ones
    Span<int> Slots(CutMesh piece, int submesh, out int used, out int indices)
    {
        int n = piece.VertexCount;
        if (_slotOf.Length < n) _slotOf = new int[Math.Max(n, _slotOf.Length * 2)];
        var slots = _slotOf.AsSpan(0, n);
        slots.Fill(-1);
        used = 0;
        indices = 0;
        for (int s = 0; s < piece.SubmeshCount; s++)
        {
            if (submesh >= 0 && s != submesh) continue;
            var idx = piece.Indices(s);
            indices += idx.Length;
            for (int i = 0; i < idx.Length; i++)
                if (slots[idx[i]] < 0) slots[idx[i]] = used++;
        }
        return slots;
    }
}
