using System.Numerics;

namespace Engine.Geometry;

public sealed partial class MeshCutter
{
    readonly GrowList<int> _edgeFrom = new(), _edgeTo = new(), _edgeNext = new();
    readonly GrowList<bool> _edgeUsed = new();
    readonly GrowList<int> _head = new(256);
    readonly GrowList<int> _capVertexOfWeld = new(256);
    readonly GrowList<int> _capTriangles = new(256);
    readonly GrowList<int> _centreVertex = new(16);

    // closes the opening of one side: walk its boundary edges into loops, triangulate them in the plane
    void Cap(Side side)
    {
        var mesh = side.Mesh;
        ResolveOpen(side.Edges, mesh.WeldCount, merged: false);
        if (_open.Count == 0) return;
        MergeTinyEdges(side);
        _head.Fill(mesh.WeldCount, -1);
        int openCount = _open.Count;
        _edgeFrom.SetCount(openCount); _edgeTo.SetCount(openCount); _edgeNext.SetCount(openCount);
        _edgeUsed.Fill(openCount, false);
        var open = _open.Items;
        var head = _head.Items;
        int[] edgeFrom = _edgeFrom.Items, edgeTo = _edgeTo.Items, edgeNext = _edgeNext.Items;
        var edgeUsed = _edgeUsed.Items;
        for (int i = 0; i < openCount; i++)
        {
            int from = (int)(open[i] >> 32), to = (int)(open[i] & 0xffffffff);
            edgeFrom[i] = from; edgeTo[i] = to;
            edgeNext[i] = head[from];
            head[from] = i;
        }
        var tri = _triangulator;
        tri.Begin();
        var weldPos = mesh.WeldPos.Items;
        Vector3 u = _u, v = _v;
        for (int e0 = 0; e0 < openCount; e0++)
        {
            if (edgeUsed[e0]) continue;
            int start = edgeFrom[e0], e = e0;
            bool closed = false;
            while (true)
            {
                edgeUsed[e] = true;
                int w = edgeFrom[e];
                var p = weldPos[w];
                tri.AddPoint(new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)), w);
                int to = edgeTo[e];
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

        // each point of the opening gets its cap vertex (UVs are the plane coordinates), then the extra points
        var normal = _n * side.CapSign;
        _capVertexOfWeld.Fill(mesh.WeldCount, -1);
        var vertexOf = _capVertexOfWeld.Items;
        var points = tri.Points;
        var tags = tri.Tags;
        for (int i = 0; i < tags.Length; i++)
        {
            int w = tags[i];
            if (vertexOf[w] < 0) vertexOf[w] = mesh.AddVertex(w, normal, points[i]);
        }
        var centres = tri.Centres;
        _centreVertex.Clear();
        for (int k = 0; k + 2 < centres.Count; k += 3)
        {
            var wp = mesh.WeldPos.Items;
            var c = (wp[centres[k]] + wp[centres[k + 1]] + wp[centres[k + 2]]) / 3f;
            int w = mesh.AddWeld(c);
            _centreVertex.Add(mesh.AddVertex(w, normal, new Vector2(Vector3.Dot(c, u), Vector3.Dot(c, v))));
        }
        var centreVertex = _centreVertex.Items;
        int sub = CapSubmesh;
        var list = mesh.Submesh(sub);
        list.Reserve(_capTriangles.Count);
        var tris = _capTriangles.Items;
        var pos = mesh.Pos.Items;
        for (int i = 0; i + 2 < _capTriangles.Count; i += 3)
        {
            // a negative tag is an extra point inside the opening
            int ta = tris[i], tb = tris[i + 1], tc = tris[i + 2];
            int a = ta >= 0 ? vertexOf[ta] : centreVertex[-1 - ta];
            int b = tb >= 0 ? vertexOf[tb] : centreVertex[-1 - tb];
            int c = tc >= 0 ? vertexOf[tc] : centreVertex[-1 - tc];
            if (IsFlat(pos[a], pos[b], pos[c])) side.Flat.Add((sub << 28) | list.Count);
            // the triangulator winds counter-clockwise in (u, v), which faces +n
            if (side.CapSign > 0) list.Add3(a, b, c);
            else list.Add3(a, c, b);
        }
    }

    readonly GrowList<int> _parent = new(256);
    readonly GrowList<long> _openCopy = new(), _tiny = new(16);
    readonly GrowList<int> _dropped = new();
    readonly GrowList<int> _touchWeld = new(384), _touchEntry = new(64);
    readonly GrowList<Vector3> _touchPos = new(384);
    // the touching triangles by weld (start of each weld's run in _adjTri), and each merged class as a ring of welds
    readonly GrowList<int> _adjStart = new(256), _adjTri = new(384), _member = new(256);

    // A cut that grazes earlier cuts or a corner leaves points of the opening a rounding error apart; a triangle on
    // such an edge would be flat. The edge is collapsed: one end moves onto the other (the way that spoils no
    // triangle around it, if there is one), its triangle on this side goes, and the opening's edges are taken
    // again. Only triangles with a corner in the plane can be involved, so only those are visited.
    void MergeTinyEdges(Side side)
    {
        var mesh = side.Mesh;
        float tol = _mergeDistance * _mergeDistance;
        var open = _open.Items;
        var weldPos = mesh.WeldPos.Items;
        _tiny.Clear();
        for (int e = 0; e < _open.Count; e++)
        {
            int a = (int)(open[e] >> 32), b = (int)(open[e] & 0xffffffff);
            if (Vector3.DistanceSquared(weldPos[a], weldPos[b]) <= tol) _tiny.Add(open[e]);
        }
        if (_tiny.Count == 0) return;
        int welds = mesh.WeldCount;
        _parent.SetCount(welds);
        _member.SetCount(welds);
        var parent = _parent.Items;
        var member = _member.Items;
        for (int i = 0; i < welds; i++) parent[i] = member[i] = i;
        CacheTouching(side);
        for (int e = 0; e < _tiny.Count; e++)
        {
            int a = (int)(_tiny[e] >> 32), b = (int)(_tiny[e] & 0xffffffff);
            int ra = Find(a), rb = Find(b);
            if (ra == rb || Pinches(ra, rb)) continue;
            if (CanMove(side, rb, ra) || !CanMove(side, ra, rb)) _parent[rb] = ra;
            else _parent[ra] = rb;
            // the two classes' member rings become one
            (_member[ra], _member[rb]) = (_member[rb], _member[ra]);
        }
        // only the cached triangles have a corner that can have moved; those left flat go to the repair, those
        // left with two corners at one place go
        _dropped.Clear();
        var weldOf = mesh.Weld.Items;
        var posOf = mesh.Pos.Items;
        var weldPosOf = mesh.WeldPos.Items;
        var entries = _touchEntry.Items;
        for (int t = 0; t < _touchEntry.Count; t++)
        {
            int entry = entries[t];
            var idx = mesh.Submesh(entry >> 28).Items;
            int i = entry & 0x0fffffff;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[i + k], w = weldOf[v], r = Find(w);
                if (r == w) continue;
                weldOf[v] = r;
                posOf[v] = weldPosOf[r];
            }
            int v0 = idx[i], v1 = idx[i + 1], v2 = idx[i + 2];
            int wa = weldOf[v0], wb = weldOf[v1], wc = weldOf[v2];
            if (wa == wb || wb == wc || wc == wa) _dropped.Add(entry);
            else if (IsFlat(posOf[v0], posOf[v1], posOf[v2])) side.Flat.Add(entry);
        }
        // a triangle moved into a freed place is looked at again by the repair where it is now
        RemoveTriangles(mesh, _dropped, side.Flat);
        _openCopy.CopyFrom(_open);
        ResolveOpen(_openCopy, mesh.WeldCount, merged: true);
    }

    readonly GrowList<long> _open = new(128);
    readonly GrowList<int> _openHead = new(256), _openTo = new(128), _openNext = new(128);
    readonly GrowList<bool> _openLive = new(128);

    // The opening's boundary: the directed edges in the plane (as weld pairs, merged ones by their class) that no
    // reverse edge cancels, in the order first met. A weld's edges are chained from it, and a chain is short.
    void ResolveOpen(GrowList<long> edges, int weldCount, bool merged)
    {
        _openHead.Fill(weldCount, -1);
        int count = edges.Count;
        // at most every edge stays open: room for all, filled directly
        _openTo.SetCount(count); _openNext.SetCount(count); _openLive.SetCount(count); _open.SetCount(count);
        int[] head = _openHead.Items, to = _openTo.Items, next = _openNext.Items;
        bool[] live = _openLive.Items;
        long[] open = _open.Items, edge = edges.Items;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int a = (int)(edge[i] >> 32), b = (int)(edge[i] & 0xffffffff);
            if (merged) { a = Find(a); b = Find(b); }
            if (a == b) continue;
            int e = head[b];
            while (e >= 0 && (to[e] != a || !live[e])) e = next[e];
            if (e >= 0) { live[e] = false; continue; }
            e = head[a];
            while (e >= 0 && (to[e] != b || !live[e])) e = next[e];
            if (e >= 0) continue;
            open[n] = ((long)a << 32) | (uint)b;
            to[n] = b; live[n] = true; next[n] = head[a];
            head[a] = n++;
        }
        // keep the live ones, in order
        int kept = 0;
        for (int e = 0; e < n; e++) if (live[e]) open[kept++] = open[e];
        _open.Count = kept;
    }

    // the ends of the tiny edges: marked with the current stamp, and numbered from 0 for their runs in _adjStart
    readonly GrowList<int> _endStamp = new(256), _endId = new(256);
    int _endStampValue;

    // the welds and positions of the triangles with a corner at an end of a tiny edge (the only ones a collapse can
    // change), three a triangle, and which of them each end is a corner of
    void CacheTouching(Side side)
    {
        var mesh = side.Mesh;
        int weldCount = mesh.WeldCount;
        if (_endStamp.Count < weldCount) { _endStamp.Fill(weldCount, 0); _endId.SetCount(weldCount); _endStampValue = 0; }
        int stamp = ++_endStampValue, ends = 0;
        var isEnd = _endStamp.Items;
        var endId = _endId.Items;
        for (int e = 0; e < 2 * _tiny.Count; e++)
        {
            long edge = _tiny[e >> 1];
            int w = (e & 1) == 0 ? (int)(edge >> 32) : (int)(edge & 0xffffffff);
            if (isEnd[w] == stamp) continue;
            isEnd[w] = stamp;
            endId[w] = ends++;
        }
        var touching = side.Touching;
        _touchEntry.Clear();
        _touchWeld.SetCount(touching.Count * 3);
        _touchPos.SetCount(touching.Count * 3);
        _adjStart.Fill(ends + 1, 0);
        var start = _adjStart.Items;
        var weldOf = mesh.Weld.Items;
        var posOf = mesh.Pos.Items;
        var welds = _touchWeld.Items;
        var pos = _touchPos.Items;
        int lastSub = -1, corners = 0, runs = 0;
        int[] idx = null!;
        for (int t = 0; t < touching.Count; t++)
        {
            int sub = touching[t] >> 28, i = touching[t] & 0x0fffffff;
            if (sub != lastSub) { idx = mesh.Submesh(sub).Items; lastSub = sub; }
            int v0 = idx[i], v1 = idx[i + 1], v2 = idx[i + 2];
            int w0 = weldOf[v0], w1 = weldOf[v1], w2 = weldOf[v2];
            bool e0 = isEnd[w0] == stamp, e1 = isEnd[w1] == stamp, e2 = isEnd[w2] == stamp;
            if (!e0 && !e1 && !e2) continue;
            _touchEntry.Add(touching[t]);
            welds[corners] = w0; welds[corners + 1] = w1; welds[corners + 2] = w2;
            pos[corners] = posOf[v0]; pos[corners + 1] = posOf[v1]; pos[corners + 2] = posOf[v2];
            if (e0) { start[endId[w0] + 1]++; runs++; }
            if (e1) { start[endId[w1] + 1]++; runs++; }
            if (e2) { start[endId[w2] + 1]++; runs++; }
            corners += 3;
        }
        for (int k = 0; k < ends; k++) start[k + 1] += start[k];
        _adjTri.SetCount(runs);
        var adj = _adjTri.Items;
        // each run filled from its end, which leaves start[k + 1] at the run's beginning
        for (int c = corners - 1; c >= 0; c--)
        {
            int w = welds[c];
            if (isEnd[w] == stamp) adj[--start[endId[w] + 1]] = c - c % 3;
        }
        for (int k = 0; k < ends; k++) start[k] = start[k + 1];
        start[ends] = runs;
    }

    // whether weld 'from' can take the position of weld 'to' without flattening or turning over a triangle that has
    // 'from' and not 'to'
    bool CanMove(Side side, int from, int to)
    {
        var target = side.Mesh.WeldPos[to];
        var welds = _touchWeld.Items;
        var pos = _touchPos.Items;
        var start = _adjStart.Items;
        var endId = _endId.Items;
        var tris = _adjTri.Items;
        int m = from;
        do
        {
            for (int j = start[endId[m]], end = start[endId[m] + 1]; j < end; j++)
                if (!KeepsShape(welds, pos, tris[j], from, to, target)) return false;
            m = _member[m];
        } while (m != from);
        return true;
    }

    readonly GrowList<int> _nearStamp = new(256), _sharedStamp = new(256);
    int _stamp;

    // Whether joining classes ra and rb would pinch the surface: a weld next to both that is not the third corner
    // of a triangle they share would end up with two triangles on the same edge (a fold or a bow tie).
    bool Pinches(int ra, int rb)
    {
        int count = _parent.Count;
        if (_nearStamp.Count < count) { _nearStamp.Fill(count, 0); _sharedStamp.Fill(count, 0); _stamp = 0; }
        int stamp = ++_stamp;
        var near = _nearStamp.Items;
        var shared = _sharedStamp.Items;
        var welds = _touchWeld.Items;
        var start = _adjStart.Items;
        var endId = _endId.Items;
        var tris = _adjTri.Items;
        int m = ra;
        do
        {
            for (int j = start[endId[m]], end = start[endId[m] + 1]; j < end; j++)
            {
                int t = tris[j];
                int w0 = Find(welds[t]), w1 = Find(welds[t + 1]), w2 = Find(welds[t + 2]);
                bool both = w0 == rb || w1 == rb || w2 == rb;
                for (int k = 0; k < 3; k++)
                {
                    int w = k == 0 ? w0 : k == 1 ? w1 : w2;
                    if (w == ra || w == rb) continue;
                    near[w] = stamp;
                    if (both) shared[w] = stamp;
                }
            }
            m = _member[m];
        } while (m != ra);
        m = rb;
        do
        {
            for (int j = start[endId[m]], end = start[endId[m] + 1]; j < end; j++)
            {
                int t = tris[j];
                for (int k = 0; k < 3; k++)
                {
                    int w = Find(welds[t + k]);
                    if (w != ra && w != rb && near[w] == stamp && shared[w] != stamp) return true;
                }
            }
            m = _member[m];
        } while (m != rb);
        return false;
    }

    bool KeepsShape(int[] welds, Vector3[] pos, int t, int from, int to, Vector3 target)
    {
        int at = -1;
        bool hasTo = false;
        for (int k = 0; k < 3; k++)
        {
            int w = Find(welds[t + k]);
            if (w == from) at = k;
            else if (w == to) hasTo = true;
        }
        if (at < 0 || hasTo) return true;
        Vector3 p0 = pos[t], p1 = pos[t + 1], p2 = pos[t + 2];
        var before = Vector3.Cross(p1 - p0, p2 - p0);
        if (at == 0) p0 = target; else if (at == 1) p1 = target; else p2 = target;
        var after = Vector3.Cross(p1 - p0, p2 - p0);
        float longest = MathF.Max((p1 - p0).LengthSquared(), MathF.Max((p2 - p1).LengthSquared(), (p0 - p2).LengthSquared()));
        return Vector3.Dot(before, after) > 0f && after.Length() > 1e-5f * longest;
    }

    int Find(int w)
    {
        var parent = _parent.Items;
        while (parent[w] != w) w = parent[w] = parent[parent[w]];
        return w;
    }

    int NextUnused(int weld)
    {
        var next = _edgeNext.Items;
        var used = _edgeUsed.Items;
        for (int e = _head.Items[weld]; e >= 0; e = next[e])
            if (!used[e]) return e;
        return -1;
    }
}
