using System.Numerics;
using Engine.Physics;
using Engine.Rendering.Meshes;

namespace Engine.Geometry;

/// <summary>
/// Triangle buffers the <see cref="MeshCutter"/> reads and writes: positions, normals, texture coordinates, a weld id
/// per vertex (vertices at one position share it, whatever their normals or UVs) and triangle lists per submesh
/// (material index). Clearing keeps the storage, so a buffer reused for cut after cut stops allocating.
/// Triangles are clockwise seen from the front, as in <see cref="Mesh"/>. Main thread only.
/// </summary>
public sealed partial class CutMesh
{
    internal readonly GrowList<Vector3> Pos = new(64);
    internal readonly GrowList<Vector3> Nrm = new(64);
    internal readonly GrowList<Vector2> Uv = new(64);
    internal readonly GrowList<int> Weld = new(64);
    internal readonly GrowList<Vector3> WeldPos = new(64);
    readonly List<GrowList<int>> _submeshes = new();
    int _submeshCount;
    Vector3 _min, _max;

    public int VertexCount => Pos.Count;

    /// <summary>Vertices the buffer holds before it must grow.</summary>
    public int VertexCapacity => Pos.Items.Length;

    /// <summary>Number of distinct vertex positions.</summary>
    public int WeldCount => WeldPos.Count;

    /// <summary>Number of triangle lists; a list may be empty.</summary>
    public int SubmeshCount => _submeshCount;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int s = 0; s < _submeshCount; s++) n += _submeshes[s].Count;
            return n / 3;
        }
    }

    public bool IsEmpty => TriangleCount == 0;

    /// <summary>The arrays below stay valid until the buffer is next changed.</summary>
    public ReadOnlySpan<Vector3> Positions => Pos.Span;
    public ReadOnlySpan<Vector3> Normals => Nrm.Span;
    public ReadOnlySpan<Vector2> UVs => Uv.Span;
    public ReadOnlySpan<int> WeldIds => Weld.Span;

    /// <summary>Vertex indices of one submesh, three per triangle.</summary>
    public ReadOnlySpan<int> Indices(int submesh) => (uint)submesh < (uint)_submeshCount ? _submeshes[submesh].Span : default;

    /// <summary>Axis-aligned bounds of the vertices (zero size when empty).</summary>
    public Bounds Bounds => Pos.Count == 0 ? default : Bounds.FromMinMax(_min, _max);

    /// <summary>Empties the buffer, keeping its storage.</summary>
    public void Clear()
    {
        Pos.Clear(); Nrm.Clear(); Uv.Clear(); Weld.Clear(); WeldPos.Clear();
        for (int s = 0; s < _submeshCount; s++) _submeshes[s].Clear();
        _submeshCount = 0;
        _min = _max = default;
    }

    /// <summary>Starts a new weld id at <paramref name="position"/>.</summary>
    public int AddWeld(Vector3 position)
    {
        WeldPos.Add(position);
        return WeldPos.Count - 1;
    }

    /// <summary>Adds a vertex of an existing weld id; its position is that weld's position.</summary>
    public int AddVertex(int weld, Vector3 normal, Vector2 uv)
    {
        var p = WeldPos.Items[weld];
        int n = Pos.Count;
        if (n == 0) { _min = _max = p; }
        else { _min = Vector3.Min(_min, p); _max = Vector3.Max(_max, p); }
        // the four lists always hold one count; written directly while they all have room
        Vector3[] pos = Pos.Items, nrm = Nrm.Items;
        Vector2[] uvs = Uv.Items;
        int[] welds = Weld.Items;
        if ((uint)n < (uint)pos.Length && (uint)n < (uint)nrm.Length && (uint)n < (uint)uvs.Length && (uint)n < (uint)welds.Length)
        {
            pos[n] = p; nrm[n] = normal; uvs[n] = uv; welds[n] = weld;
            Pos.Count = Nrm.Count = Uv.Count = Weld.Count = n + 1;
            return n;
        }
        Pos.Add(p); Nrm.Add(normal); Uv.Add(uv); Weld.Add(weld);
        return n;
    }

    /// <summary>
    /// Splits the vertices of <paramref name="source"/> that a triangle uses between two empty buffers by their side
    /// (+1 to <paramref name="front"/>, −1 to <paramref name="back"/>, 0 to neither), in source order, each weld once;
    /// the maps from source vertex and weld to each buffer's are filled as it goes.
    /// </summary>
    internal static void TakeVertices(CutMesh source, sbyte[] side, bool[] used,
        CutMesh front, int[] frontOf, int[] frontWeldOf, CutMesh back, int[] backOf, int[] backWeldOf)
    {
        int count = source.Pos.Count;
        front.ReserveVertices(count, source.WeldPos.Count);
        back.ReserveVertices(count, source.WeldPos.Count);
        int[] srcWeld = source.Weld.Items;
        Vector3[] srcWeldPos = source.WeldPos.Items, srcNrm = source.Nrm.Items;
        Vector2[] srcUv = source.Uv.Items;
        Vector3[] fPos = front.Pos.Items, fNrm = front.Nrm.Items, fWeldPos = front.WeldPos.Items;
        Vector3[] bPos = back.Pos.Items, bNrm = back.Nrm.Items, bWeldPos = back.WeldPos.Items;
        Vector2[] fUv = front.Uv.Items, bUv = back.Uv.Items;
        int[] fWeld = front.Weld.Items, bWeld = back.Weld.Items;
        int fn = 0, fw = 0, bn = 0, bw = 0;
        Vector3 fMin = new(float.MaxValue), fMax = new(float.MinValue), bMin = fMin, bMax = fMax;
        for (int v = 0; v < count; v++)
        {
            int sg = side[v];
            if (sg == 0 || !used[v]) continue;
            int sw = srcWeld[v];
            var p = srcWeldPos[sw];
            if (sg > 0)
            {
                int to = frontWeldOf[sw];
                if (to < 0) { frontWeldOf[sw] = to = fw; fWeldPos[fw++] = p; }
                fPos[fn] = p; fNrm[fn] = srcNrm[v]; fUv[fn] = srcUv[v]; fWeld[fn] = to;
                frontOf[v] = fn++;
                fMin = Vector3.Min(fMin, p); fMax = Vector3.Max(fMax, p);
            }
            else
            {
                int to = backWeldOf[sw];
                if (to < 0) { backWeldOf[sw] = to = bw; bWeldPos[bw++] = p; }
                bPos[bn] = p; bNrm[bn] = srcNrm[v]; bUv[bn] = srcUv[v]; bWeld[bn] = to;
                backOf[v] = bn++;
                bMin = Vector3.Min(bMin, p); bMax = Vector3.Max(bMax, p);
            }
        }
        front.TookVertices(fn, fw, fMin, fMax);
        back.TookVertices(bn, bw, bMin, bMax);
    }

    void ReserveVertices(int vertices, int welds)
    {
        Pos.Reserve(vertices); Nrm.Reserve(vertices); Uv.Reserve(vertices); Weld.Reserve(vertices);
        WeldPos.Reserve(welds);
    }

    // the counts and bounds after TakeVertices filled an empty buffer's arrays
    void TookVertices(int vertices, int welds, Vector3 min, Vector3 max)
    {
        if (vertices == 0) return;
        Pos.Count = Nrm.Count = Uv.Count = Weld.Count = vertices;
        WeldPos.Count = welds;
        _min = min; _max = max;
    }

    public void AddTriangle(int submesh, int a, int b, int c)
    {
        Submesh(submesh).Add3(a, b, c);
    }

    internal GrowList<int> Submesh(int submesh)
    {
        while (_submeshCount <= submesh)
        {
            if (_submeshes.Count == _submeshCount) _submeshes.Add(new GrowList<int>(64));
            _submeshes[_submeshCount++].Clear();
        }
        return _submeshes[submesh];
    }

    /// <summary>Makes this buffer a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(CutMesh other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        Pos.CopyFrom(other.Pos); Nrm.CopyFrom(other.Nrm); Uv.CopyFrom(other.Uv);
        Weld.CopyFrom(other.Weld); WeldPos.CopyFrom(other.WeldPos);
        for (int s = 0; s < other._submeshCount; s++) Submesh(s).CopyFrom(other._submeshes[s]);
        _min = other._min; _max = other._max;
    }
}
