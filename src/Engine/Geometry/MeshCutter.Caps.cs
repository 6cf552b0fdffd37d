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

    // A cut that grazes the tip of a sliver leaves two points of the opening a rounding error apart; any triangle
    // on that edge would be flat. Such an edge is collapsed: its end moves onto its start, its one triangle on
    // this side goes, and the opening's edges are taken again.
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
                any = true;
            }
            int ra = Find(a), rb = Find(b);
            if (ra != rb) _parent[rb] = ra;
        }
        if (!any) return;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            int w = mesh.Weld[v], r = Find(w);
            if (r == w) continue;
            mesh.Weld[v] = r;
            mesh.Pos[v] = mesh.WeldPos[r];
        }
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var idx = mesh.Submesh(s);
            int kept = 0;
            for (int i = 0; i + 2 < idx.Count; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                int wa = mesh.Weld[a], wb = mesh.Weld[b], wc = mesh.Weld[c];
                if (wa == wb || wb == wc || wc == wa) continue;
                idx[kept++] = a; idx[kept++] = b; idx[kept++] = c;
            }
            idx.Count = kept;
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

    int Find(int w)
    {
        while (_parent[w] != w) w = _parent[w] = _parent[_parent[w]];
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
