using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Geometry;

public sealed partial class MeshCutter
{
    // one result of a cut: the mesh being filled, where each source vertex and weld went, and the open edges so far
    sealed class Side
    {
        public CutMesh Mesh = null!;
        public float CapSign;
        public readonly GrowList<int> VertexOf = new(256);
        public readonly GrowList<int> WeldOf = new(256);
        // directed edges in the plane (weld pairs); those not met by their reverse are the opening's boundary
        public readonly GrowList<long> Edges = new(128);
        // the source's arrays, which stay put during a cut
        int[] _srcWeld = null!;
        Vector3[] _srcWeldPos = null!, _srcNrm = null!;
        Vector2[] _srcUv = null!;

        public void Begin(CutMesh mesh, CutMesh source, float capSign)
        {
            Mesh = mesh;
            _srcWeld = source.Weld.Items;
            _srcWeldPos = source.WeldPos.Items;
            _srcNrm = source.Nrm.Items;
            _srcUv = source.Uv.Items;
            CapSign = capSign;
            VertexOf.Fill(source.VertexCount, -1);
            WeldOf.Fill(source.WeldCount, -1);
            Edges.Clear();
            Touching.Clear();
            Flat.Clear();
            _listSub = -1;
        }

        public int Vertex(int v)
        {
            var vertexOf = VertexOf.Items;
            int o = vertexOf[v];
            if (o >= 0) return o;
            int sw = _srcWeld[v];
            var weldOf = WeldOf.Items;
            int w = weldOf[sw];
            if (w < 0)
            {
                var p = _srcWeldPos[sw];
                // a corner taken as lying in the plane is put into it, so the opening is flat and meets the cap exactly
                if (OnPlane[sw] == 0) p -= Normal * (Vector3.Dot(Normal, p) - Offset);
                weldOf[sw] = w = Mesh.AddWeld(p);
            }
            return vertexOf[v] = Mesh.AddVertex(w, _srcNrm[v], _srcUv[v]);
        }

        public Vector3 Normal;
        public float Offset;
        // the side of each source weld
        public sbyte[] OnPlane = null!;

        // triangles with a corner in the plane (submesh << 28 | first index): the only ones an opening's merge touches
        public readonly GrowList<int> Touching = new(128);
        // of those and the cap's, the ones for the repair to look at: found flat as made or after a merge moved
        // their corners, or moved to another place in their list
        public readonly GrowList<int> Flat = new(16);

        // the list of the submesh last written to, fetched (and created) on first use
        int _listSub = -1;
        GrowList<int> _list = null!;

        public GrowList<int> List(int submesh)
        {
            if (submesh != _listSub) { _list = Mesh.Submesh(submesh); _listSub = submesh; }
            return _list;
        }

        public void Triangle(int submesh, int a, bool onA, int b, bool onB, int c, bool onC)
        {
            var pos = Mesh.Pos.Items;
            Triangle(submesh, a, onA, b, onB, c, onC, (onA || onB || onC) && IsFlat(pos[a], pos[b], pos[c]));
        }

        // a triangle whose flatness is known already
        public void Triangle(int submesh, int a, bool onA, int b, bool onB, int c, bool onC, bool flat)
        {
            var list = List(submesh);
            if (onA || onB || onC)
            {
                int entry = (submesh << 28) | list.Count;
                Touching.Add(entry);
                if (flat) Flat.Add(entry);
            }
            list.Add3(a, b, c);
            if (onA && onB) Edge(a, b);
            if (onB && onC) Edge(b, c);
            if (onC && onA) Edge(c, a);
        }

        void Edge(int a, int b)
        {
            var weld = Mesh.Weld.Items;
            long wa = weld[a], wb = weld[b];
            if (wa == wb) return;
            Edges.Add((wa << 32) | wb);
        }
    }

    readonly GrowList<bool> _used = new(256);

    // The vertices off the plane that a triangle uses go to their side in one pass, in source order; those in the
    // plane (wanted by either side or both) and the split points are added as the triangles meet them.
    void TakeVertices()
    {
        var s = _source;
        _used.Fill(s.VertexCount, false);
        var used = _used.Items;
        for (int sub = 0; sub < s.SubmeshCount; sub++)
        {
            var idx = s.Indices(sub);
            for (int i = 0; i < idx.Length; i++) used[idx[i]] = true;
        }
        CutMesh.TakeVertices(s, _sign.Items, used, _front.Mesh, _front.VertexOf.Items, _front.WeldOf.Items,
            _back.Mesh, _back.VertexOf.Items, _back.WeldOf.Items);
    }

    void SplitTriangles()
    {
        TakeVertices();
        var s = _source;
        var sign = _sign.Items;
        Side front = _front, back = _back;
        int[] frontOf = front.VertexOf.Items, backOf = back.VertexOf.Items;
        Span<int> fv = stackalloc int[4];
        Span<bool> fo = stackalloc bool[4];
        Span<int> bv = stackalloc int[4];
        Span<bool> bo = stackalloc bool[4];
        for (int sub = 0; sub < s.SubmeshCount; sub++)
        {
            var idx = s.Indices(sub);
            // each side's list, fetched on its first triangle so that a side gets no empty submesh
            GrowList<int>? frontList = null, backList = null;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
                int s0 = sign[i0], s1 = sign[i1], s2 = sign[i2];
                int most = Math.Max(s0, Math.Max(s1, s2)), least = Math.Min(s0, Math.Min(s1, s2));
                if (least >= 0 && most > 0) Whole(front, frontOf, ref frontList, sub, i0, i1, i2, s0, s1, s2, least == 0);
                else if (most <= 0 && least < 0) Whole(back, backOf, ref backList, sub, i0, i1, i2, s0, s1, s2, most == 0);
                else if (most == 0)
                {
                    // lying in the plane: it belongs to the piece it faces away from
                    var fn = Vector3.Cross(s.Pos[i1] - s.Pos[i0], s.Pos[i2] - s.Pos[i0]);
                    var side = Vector3.Dot(fn, _n) > 0f ? back : front;
                    side.Triangle(sub, side.Vertex(i0), true, side.Vertex(i1), true, side.Vertex(i2), true);
                }
                else
                {
                    int nf = 0, nb = 0;
                    for (int k = 0; k < 3; k++)
                    {
                        int a = k == 0 ? i0 : k == 1 ? i1 : i2;
                        int b = k == 0 ? i1 : k == 1 ? i2 : i0;
                        int sa = sign[a], sb = sign[b];
                        if (sa >= 0) { fv[nf] = front.Vertex(a); fo[nf++] = sa == 0; }
                        if (sa <= 0) { bv[nb] = back.Vertex(a); bo[nb++] = sa == 0; }
                        if (sa * sb < 0)
                        {
                            int slot = Split(a, b);
                            fv[nf] = _splitFront.Items[slot]; fo[nf++] = true;
                            bv[nb] = _splitBack.Items[slot]; bo[nb++] = true;
                        }
                    }
                    Fan(front, sub, fv, fo, nf);
                    Fan(back, sub, bv, bo, nb);
                }
            }
        }
    }

    // a triangle all on one side: most of them, so the common case (no corner in the plane) skips the edge book-keeping
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Whole(Side side, int[] map, ref GrowList<int>? list, int sub, int i0, int i1, int i2, int s0, int s1, int s2, bool inPlane)
    {
        int a = map[i0], b = map[i1], c = map[i2];
        if (a < 0) a = side.Vertex(i0);
        if (b < 0) b = side.Vertex(i1);
        if (c < 0) c = side.Vertex(i2);
        if (inPlane) side.Triangle(sub, a, s0 == 0, b, s1 == 0, c, s2 == 0);
        else (list ??= side.List(sub)).Add3(a, b, c);
    }

    static void Fan(Side side, int sub, Span<int> v, Span<bool> on, int n)
    {
        if (n == 4)
        {
            // of the quad's two diagonals, the one whose thinner triangle is fatter: a cut near a corner would
            // otherwise leave a triangle with its three corners on a line
            var pos = side.Mesh.Pos.Items;
            Vector3 a = pos[v[0]], b = pos[v[1]], c = pos[v[2]], d = pos[v[3]];
            // the six squared lengths once (a difference's length is the same either way round)
            float ab = (b - a).LengthSquared(), bc = (c - b).LengthSquared(), cd = (d - c).LengthSquared();
            float da = (a - d).LengthSquared(), ac = (a - c).LengthSquared(), bd = (d - b).LengthSquared();
            // each candidate triangle's longest side and twice its area, squared
            float l0 = MathF.Max(ab, MathF.Max(bc, ac)), l1 = MathF.Max(ac, MathF.Max(cd, da));
            float l2 = MathF.Max(bc, MathF.Max(cd, bd)), l3 = MathF.Max(bd, MathF.Max(da, ab));
            float x0 = Vector3.Cross(b - a, c - a).LengthSquared(), x1 = Vector3.Cross(c - a, d - a).LengthSquared();
            float x2 = Vector3.Cross(c - b, d - b).LengthSquared(), x3 = Vector3.Cross(d - b, a - b).LengthSquared();
            float first = MathF.Min(Shape(x0, l0), Shape(x1, l1));
            float second = MathF.Min(Shape(x2, l2), Shape(x3, l3));
            if (second > first)
            {
                side.Triangle(sub, v[1], on[1], v[2], on[2], v[3], on[3], Flat(x2, l2));
                side.Triangle(sub, v[1], on[1], v[3], on[3], v[0], on[0], Flat(x3, l3));
                return;
            }
            side.Triangle(sub, v[0], on[0], v[1], on[1], v[2], on[2], Flat(x0, l0));
            side.Triangle(sub, v[0], on[0], v[2], on[2], v[3], on[3], Flat(x1, l1));
            return;
        }
        side.Triangle(sub, v[0], on[0], v[1], on[1], v[2], on[2]);
    }

    // (twice the area over the longest side squared) squared, from the squares of both: 0 for a flat triangle
    static float Shape(float area2, float longest) => longest > 0f ? area2 / (longest * longest) : 0f;

    // the same test as IsFlat, from the same squares
    static bool Flat(float area2, float longest) => area2 <= 4e-14f * longest * longest;

    // the point where edge a-b crosses the plane, as a vertex of each side (shared by the triangles on that edge)
    int Split(int a, int b)
    {
        int lov = a < b ? a : b, hiv = a ^ b ^ lov;
        var splitNext = _splitNext.Items;
        var splitOther = _splitOther.Items;
        for (int k = _splitHead.Items[lov]; k >= 0; k = splitNext[k])
            if (splitOther[k] == hiv) return k;
        var s = _source;
        int wa = s.Weld.Items[a], wb = s.Weld.Items[b];
        // the position is computed from the weld ids in a fixed order, so every vertex pair on this edge gets the
        // very same point and the opening's edges meet exactly
        int lo = wa < wb ? a : b, hi = lo == a ? b : a;
        int wlo = wa < wb ? wa : wb, whi = wa ^ wb ^ wlo;
        int ws = _weldSplitHead.Items[wlo];
        var weldSplitOther = _weldSplitOther.Items;
        var weldSplitNext = _weldSplitNext.Items;
        while (ws >= 0 && weldSplitOther[ws] != whi) ws = weldSplitNext[ws];
        float t;
        if (ws < 0)
        {
            float dl = _dist.Items[wlo], dh = _dist.Items[whi];
            t = dl / (dl - dh);
            var weldPos = s.WeldPos.Items;
            var pl = weldPos[wlo];
            var p = pl + (weldPos[whi] - pl) * t;
            ws = _splitWeldFront.Count;
            _splitWeldFront.Add(_front.Mesh.AddWeld(p));
            _splitWeldBack.Add(_back.Mesh.AddWeld(p));
            _splitT.Add(t);
            _weldSplitOther.Add(whi);
            _weldSplitNext.Add(_weldSplitHead[wlo]);
            _weldSplitHead[wlo] = ws;
        }
        else t = _splitT.Items[ws];
        float ta = lo == a ? t : 1f - t;
        var nrm = s.Nrm.Items;
        Vector3 na = nrm[a], nb = nrm[b], n = na;
        // flat shading gives both ends one normal
        if (na != nb)
        {
            n = Vector3.Lerp(na, nb, ta);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : na;
        }
        var uvs = s.Uv.Items;
        var uv = Vector2.Lerp(uvs[a], uvs[b], ta);
        int slot = _splitFront.Count;
        _splitFront.Add(_front.Mesh.AddVertex(_splitWeldFront[ws], n, uv));
        _splitBack.Add(_back.Mesh.AddVertex(_splitWeldBack[ws], n, uv));
        _splitOther.Add(hiv);
        _splitNext.Add(_splitHead[lov]);
        _splitHead[lov] = slot;
        return slot;
    }
}
