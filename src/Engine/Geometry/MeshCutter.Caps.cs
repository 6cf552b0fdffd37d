using System.Numerics;

namespace Engine.Geometry;

public sealed partial class MeshCutter
{
    readonly GrowList<int> _edgeFrom = new(), _edgeTo = new(), _edgeNext = new();
    readonly GrowList<bool> _edgeUsed = new();
    readonly GrowList<int> _head = new(256);
    readonly GrowList<int> _capVertexOfWeld = new(256);
    readonly GrowList<int> _capTriangles = new(256);
    readonly GrowList<int> _centreWeld = new(16);

    // closes the opening of one side: walk its boundary edges into loops, triangulate them in the plane
    void Cap(Side side)
    {
        var mesh = side.Mesh;
        if (side.Open.Count == 0) return;
        MergeTinyEdges(side);
        _head.Fill(mesh.WeldCount, -1);
        _edgeFrom.Clear(); _edgeTo.Clear(); _edgeNext.Clear(); _edgeUsed.Clear();
        foreach (var kv in side.Open)
        {
            int from = (int)(kv.Key >> 32), to = (int)(kv.Key & 0xffffffff);
            _edgeFrom.Add(from); _edgeTo.Add(to); _edgeUsed.Add(false);
            _edgeNext.Add(_head[from]);
            _head[from] = _edgeFrom.Count - 1;
        }
        var tri = _triangulator;
        tri.Begin();
        for (int e0 = 0; e0 < _edgeFrom.Count; e0++)
        {
            if (_edgeUsed[e0]) continue;
            int start = _edgeFrom[e0], e = e0;
            bool closed = false;
            while (true)
            {
                _edgeUsed[e] = true;
                int w = _edgeFrom[e];
                var p = mesh.WeldPos[w];
                tri.AddPoint(new Vector2(Vector3.Dot(p, _u), Vector3.Dot(p, _v)), w);
                int to = _edgeTo[e];
                if (to == start) { closed = true; break; }
                e = NextUnused(to);
                if (e < 0) break;
            }
            tri.EndLoop(closed);
        }
        _capTriangles.Clear();
        tri.Triangulate(_capTriangles, _planeEps);
        CapFailures += tri.Failures;
        if (_capTriangles.Count == 0) return;

        _capVertexOfWeld.Fill(mesh.WeldCount, -1);
        _centreWeld.Fill(_triangulator.Centres.Count / 3, -1);
        var normal = _n * side.CapSign;
        int sub = CapSubmesh;
        for (int i = 0; i + 2 < _capTriangles.Count; i += 3)
        {
            int a = CapVertex(mesh, _capTriangles[i], normal);
            int b = CapVertex(mesh, _capTriangles[i + 1], normal);
            int c = CapVertex(mesh, _capTriangles[i + 2], normal);
            // the triangulator winds counter-clockwise in (u, v), which faces +n
            if (side.CapSign > 0) mesh.AddTriangle(sub, a, b, c);
            else mesh.AddTriangle(sub, a, c, b);
        }
    }

    readonly GrowList<int> _parent = new(256);
    readonly GrowList<long> _openCopy = new();
    readonly GrowList<int> _dropped = new();
    readonly GrowList<int> _touchWeld = new(384);
    readonly GrowList<Vector3> _touchPos = new(384);

    // A cut that grazes earlier cuts or a corner leaves points of the opening a rounding error apart; a triangle on
    // such an edge would be flat. The edge is collapsed: one end moves onto the other (the way that spoils no
    // triangle around it, if there is one), its triangle on this side goes, and the opening's edges are taken
    // again. Only triangles with a corner in the plane can be involved, so only those are visited.
    void MergeTinyEdges(Side side)
    {
        var mesh = side.Mesh;
        float tol = _mergeDistance * _mergeDistance;
        bool any = false;
        foreach (var kv in side.Open)
        {
            int a = (int)(kv.Key >> 32), b = (int)(kv.Key & 0xffffffff);
            if (Vector3.DistanceSquared(mesh.WeldPos[a], mesh.WeldPos[b]) > tol) continue;
            if (!any)
            {
                _parent.Fill(mesh.WeldCount, 0);
                for (int i = 0; i < mesh.WeldCount; i++) _parent[i] = i;
                CacheTouching(side);
                any = true;
            }
            int ra = Find(a), rb = Find(b);
            if (ra == rb) continue;
            if (CanMove(side, rb, ra) || !CanMove(side, ra, rb)) _parent[rb] = ra;
            else _parent[ra] = rb;
        }
        if (!any) return;
        var touching = side.Touching;
        _dropped.Clear();
        for (int t = 0; t < touching.Count; t++)
        {
            var idx = mesh.Submesh(touching[t] >> 28);
            int i = touching[t] & 0x0fffffff;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[i + k], w = mesh.Weld[v], r = Find(w);
                if (r == w) continue;
                mesh.Weld[v] = r;
                mesh.Pos[v] = mesh.WeldPos[r];
            }
            int wa = mesh.Weld[idx[i]], wb = mesh.Weld[idx[i + 1]], wc = mesh.Weld[idx[i + 2]];
            if (wa == wb || wb == wc || wc == wa) _dropped.Add(touching[t]);
        }
        // highest first, so each is swapped with a last triangle not yet looked at
        _dropped.Span.Sort();
        for (int d = _dropped.Count - 1; d >= 0; d--)
        {
            var idx = mesh.Submesh(_dropped[d] >> 28);
            int i = _dropped[d] & 0x0fffffff, last = idx.Count - 3;
            idx[i] = idx[last]; idx[i + 1] = idx[last + 1]; idx[i + 2] = idx[last + 2];
            idx.Count = last;
        }
        _openCopy.Clear();
        foreach (var kv in side.Open) _openCopy.Add(kv.Key);
        side.Open.Clear();
        for (int i = 0; i < _openCopy.Count; i++)
        {
            long a = Find((int)(_openCopy[i] >> 32)), b = Find((int)(_openCopy[i] & 0xffffffff));
            if (a == b) continue;
            if (!side.Open.Remove((b << 32) | a)) side.Open.TryAdd((a << 32) | b, 0);
        }
    }

    // the welds and positions of the triangles with a corner in the plane, three a triangle
    void CacheTouching(Side side)
    {
        var mesh = side.Mesh;
        var touching = side.Touching;
        _touchWeld.Fill(touching.Count * 3, 0);
        _touchPos.Fill(touching.Count * 3, default);
        for (int t = 0; t < touching.Count; t++)
        {
            var idx = mesh.Submesh(touching[t] >> 28);
            int i = touching[t] & 0x0fffffff;
            for (int k = 0; k < 3; k++)
            {
                _touchWeld[3 * t + k] = mesh.Weld[idx[i + k]];
                _touchPos[3 * t + k] = mesh.Pos[idx[i + k]];
            }
        }
    }

    // whether weld 'from' can take the position of weld 'to' without flattening or turning over a triangle that has
    // 'from' and not 'to'
    bool CanMove(Side side, int from, int to)
    {
        var target = side.Mesh.WeldPos[to];
        var welds = _touchWeld.Items;
        var pos = _touchPos.Items;
        for (int t = 0; t < _touchWeld.Count; t += 3)
        {
            int at = -1;
            bool hasTo = false;
            for (int k = 0; k < 3; k++)
            {
                int w = Find(welds[t + k]);
                if (w == from) at = k;
                else if (w == to) hasTo = true;
            }
            if (at < 0 || hasTo) continue;
            Vector3 p0 = pos[t], p1 = pos[t + 1], p2 = pos[t + 2];
            var before = Vector3.Cross(p1 - p0, p2 - p0);
            if (at == 0) p0 = target; else if (at == 1) p1 = target; else p2 = target;
            var after = Vector3.Cross(p1 - p0, p2 - p0);
            float longest = MathF.Max((p1 - p0).LengthSquared(), MathF.Max((p2 - p1).LengthSquared(), (p0 - p2).LengthSquared()));
            if (Vector3.Dot(before, after) <= 0f || after.Length() <= 1e-5f * longest) return false;
        }
        return true;
    }

    int Find(int w)
    {
        var parent = _parent.Items;
        while (parent[w] != w) w = parent[w] = parent[parent[w]];
        return w;
    }

    int NextUnused(int weld)
    {
        for (int e = _head[weld]; e >= 0; e = _edgeNext[e])
            if (!_edgeUsed[e]) return e;
        return -1;
    }

    int CapVertex(CutMesh mesh, int weld, Vector3 normal)
    {
        if (weld < 0)
        {
            // an extra point inside the opening: the centre of three of its points
            int k = -1 - weld;
            if (_centreWeld[k] < 0)
            {
                var c = _triangulator.Centres;
                _centreWeld[k] = mesh.AddWeld((mesh.WeldPos[c[3 * k]] + mesh.WeldPos[c[3 * k + 1]] + mesh.WeldPos[c[3 * k + 2]]) / 3f);
                _capVertexOfWeld.Add(-1);
            }
            weld = _centreWeld[k];
        }
        int v = _capVertexOfWeld[weld];
        if (v >= 0) return v;
        var p = mesh.WeldPos[weld];
        return _capVertexOfWeld[weld] = mesh.AddVertex(weld, normal, new Vector2(Vector3.Dot(p, _u), Vector3.Dot(p, _v)));
    }
}
