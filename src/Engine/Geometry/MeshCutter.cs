using System.Numerics;

namespace Engine.Geometry;

/// <summary>Which sides of a cut received triangles.</summary>
[Flags]
public enum CutSides
{
    None = 0,
    /// <summary>The side the plane's normal points to.</summary>
    Front = 1,
    Back = 2,
    Both = Front | Back,
}

/// <summary>
/// Cuts a closed <see cref="CutMesh"/> by a plane into two closed meshes. Triangles across the plane are split, the
/// opening on each side is found from the edges that lie in the plane (by weld id, so flat-shaded and seamed meshes
/// work), and closed with triangles in submesh <see cref="CapSubmesh"/>: normals facing out of the piece along the
/// plane, UVs from the plane's own basis (one unit = one UV unit). Openings may be concave, several, or have holes.
/// The instance keeps its working buffers, so repeated cuts allocate nothing once they have grown. Main thread only.
/// </summary>
public sealed partial class MeshCutter
{
    readonly Side _front = new(), _back = new();
    readonly GrowList<float> _dist = new(256);
    readonly GrowList<sbyte> _sign = new(256), _weldSign = new(256);
    // the edges split so far, chained from their lower vertex (and, for the positions, from their lower weld)
    readonly GrowList<int> _splitHead = new(256), _splitOther = new(), _splitNext = new();
    readonly GrowList<int> _weldSplitHead = new(256), _weldSplitOther = new(), _weldSplitNext = new();
    readonly GrowList<float> _splitT = new();
    readonly GrowList<int> _splitFront = new(), _splitBack = new();
    readonly GrowList<int> _splitWeldFront = new(), _splitWeldBack = new();
    readonly CapTriangulator _triangulator = new();
    CutMesh _source = null!;
    Vector3 _n;
    Vector3 _u, _v;
    float _mergeDistance, _planeEps;

    /// <summary>
    /// Openings the last cut could not close completely (a loop that does not close, a hole outside every outline,
    /// a polygon left with no clean ear); 0 for a closed source.
    /// </summary>
    public int CapFailures { get; private set; }

    /// <summary>Submesh that receives the cap triangles (created on demand); 1 leaves submesh 0 for the surface.</summary>
    public int CapSubmesh { get; set; } = 1;

    /// <summary>Distance (relative to the mesh's size, plus an absolute part) within which a vertex counts as on the plane.</summary>
    public float PlaneTolerance { get; set; } = 1e-5f;

    /// <summary>
    /// Cuts <paramref name="source"/> by the plane through <paramref name="point"/> with <paramref name="normal"/>
    /// (mesh space). <paramref name="front"/> receives the part the normal points to, <paramref name="back"/> the
    /// rest; both are cleared first and must differ from the source. A side left without triangles stays empty.
    /// A plane that misses the mesh gives one side an unchanged copy.
    /// </summary>
    public CutSides Cut(CutMesh source, Vector3 point, Vector3 normal, CutMesh front, CutMesh back)
    {
        if (ReferenceEquals(source, front) || ReferenceEquals(source, back) || ReferenceEquals(front, back))
            throw new ArgumentException("the source and the two results must be three different buffers");
        front.Clear();
        back.Clear();
        CapFailures = 0;
        FlatLeft = 0;
        if (source.IsEmpty || normal.LengthSquared() < 1e-20f) return CutSides.None;
        _source = source;
        _n = Vector3.Normalize(normal);
        PlaneBasis(_n, out _u, out _v);
        int pos = Classify(Vector3.Dot(_n, point));
        if ((pos & 2) == 0 || (pos & 1) == 0)
        {
            // everything on one side (vertices on the plane go with it)
            ((pos & 2) == 0 ? front : back).CopyFrom(source);
            return (pos & 2) == 0 ? CutSides.Front : CutSides.Back;
        }
        _front.Begin(front, source, -1);
        _back.Begin(back, source, +1);
        float offset = Vector3.Dot(_n, point);
        _front.Normal = _back.Normal = _n;
        _front.Offset = _back.Offset = offset;
        _front.OnPlane = _back.OnPlane = _weldSign.Items;
        _splitHead.Fill(source.VertexCount, -1);
        _weldSplitHead.Fill(source.WeldCount, -1);
        _splitOther.Clear(); _splitNext.Clear(); _weldSplitOther.Clear(); _weldSplitNext.Clear(); _splitT.Clear();
        _splitFront.Clear(); _splitBack.Clear(); _splitWeldFront.Clear(); _splitWeldBack.Clear();
        SplitTriangles();
        Cap(_front);
        Cap(_back);
        RepairFlat(_front);
        RepairFlat(_back);
        _source = null!;
        var sides = CutSides.None;
        if (!front.IsEmpty) sides |= CutSides.Front; else front.Clear();
        if (!back.IsEmpty) sides |= CutSides.Back; else back.Clear();
        return sides;
    }

    /// <summary>A unit basis (u, v) of the plane with Cross(u, v) = n.</summary>
    public static void PlaneBasis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var a = Vector3.Abs(n);
        var helper = a.X <= a.Y && a.X <= a.Z ? Vector3.UnitX : a.Y <= a.Z ? Vector3.UnitY : Vector3.UnitZ;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    // signed distances of the welds (a weld's vertices share its position), snapped to zero near the plane, and each
    // vertex's side; returns bit 1 if any is in front, 2 if any behind
    int Classify(float w)
    {
        var s = _source;
        int n = s.VertexCount, welds = s.WeldCount;
        var b = s.Bounds;
        float size = MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z));
        float eps = PlaneTolerance * (1f + size);
        _mergeDistance = eps;
        _planeEps = eps;
        _dist.SetCount(welds);
        _weldSign.SetCount(welds);
        _sign.SetCount(n);
        var p = s.WeldPos.Items;
        var dist = _dist.Items;
        var weldSign = _weldSign.Items;
        var normal = _n;
        for (int i = 0; i < welds; i++)
        {
            float d = Vector3.Dot(normal, p[i]) - w;
            sbyte sg = 0;
            if (d > eps) sg = 1;
            else if (d < -eps) sg = -1;
            else d = 0f;
            dist[i] = d;
            weldSign[i] = sg;
        }
        var weld = s.Weld.Items;
        var sign = _sign.Items;
        // the sides seen are the vertices' (a weld whose vertices all merged away holds none)
        int most = 0, least = 0;
        for (int i = 0; i < n; i++)
        {
            int sg = weldSign[weld[i]];
            sign[i] = (sbyte)sg;
            most = Math.Max(most, sg);
            least = Math.Min(least, sg);
        }
        return (most > 0 ? 1 : 0) | (least < 0 ? 2 : 0);
    }
}
