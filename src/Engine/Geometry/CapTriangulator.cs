using System.Numerics;

namespace Engine.Geometry;

/// <summary>
/// Triangulates closed 2D loops (outer boundaries and holes, any orientation, concave allowed) by ear clipping after
/// joining each hole to the loop around it. Output triangles are counter-clockwise, given by the loops' point tags (and extra points, see <see cref="Centres"/>).
/// Keeps its buffers between calls.
/// </summary>
internal sealed class CapTriangulator
{
    readonly GrowList<Vector2> _pts = new(128);
    readonly GrowList<int> _tags = new(128);
    readonly GrowList<int> _loopStart = new(16);
    readonly GrowList<bool> _loopClosed = new(16);
    readonly GrowList<float> _area = new(16);
    readonly GrowList<int> _loopOwner = new(16);
    readonly GrowList<int> _ringOf = new(16);
    readonly GrowList<int> _holes = new(16);
    // ring nodes: a point index and its neighbours
    readonly GrowList<int> _nodePt = new(256), _prev = new(256), _next = new(256);
    float _areaEps, _distEps;
    bool _convex;
    readonly GrowList<int> _origNext = new(256);
    readonly GrowList<bool> _original = new(256);
    readonly GrowList<int> _earPoly = new(32);

    /// <summary>Loops left open, holes without a loop around them and polygons not fully triangulated, since the last <see cref="Begin"/>.</summary>
    public int Failures { get; private set; }

    /// <summary>
    /// Extra points the triangulation added, three tags each (the point is their centre); a negative tag −1 − k in
    /// the output means extra point k.
    /// </summary>
    public readonly GrowList<int> Centres = new(48);

    public void Begin()
    {
        _pts.Clear(); _tags.Clear(); _loopStart.Clear(); _loopClosed.Clear();
        _loopStart.Add(0);
        Centres.Clear();
        Failures = 0;
    }

    public void AddPoint(Vector2 p, int tag) { _pts.Add(p); _tags.Add(tag); }

    /// <summary>The points given since <see cref="Begin"/>, in order, and their tags.</summary>
    public ReadOnlySpan<Vector2> Points => _pts.Span;
    public ReadOnlySpan<int> Tags => _tags.Span;

    public void EndLoop(bool closed)
    {
        _loopClosed.Add(closed);
        if (!closed) Failures++;
        _loopStart.Add(_pts.Count);
    }

    int LoopCount => _loopClosed.Count;

    /// <summary>
    /// Triangulates the loops given. <paramref name="lineTolerance"/>: how far a point may be off a line and still
    /// count as on it (the points' own uncertainty, such as the plane tolerance of a cut).
    /// </summary>
    public void Triangulate(GrowList<int> output, float lineTolerance)
    {
        int loops = LoopCount;
        if (loops == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < _pts.Count; i++) { min = Vector2.Min(min, _pts[i]); max = Vector2.Max(max, _pts[i]); }
        var ext = max - min;
        float scale = MathF.Max(ext.X, ext.Y);
        _areaEps = scale * scale * 1e-9f;
        // straight means straight up to rounding; a corner a plane tolerance off its line may still be a real one
        _distEps = MathF.Max(scale * 1e-6f, lineTolerance * 0.01f);

        _area.Fill(loops, 0f);
        int largest = -1;
        for (int k = 0; k < loops; k++)
        {
            int from = _loopStart[k], to = _loopStart[k + 1];
            if (!_loopClosed[k] || to - from < 3) continue;
            float a = 0f;
            for (int i = from; i < to; i++)
            {
                var p = _pts[i]; var q = _pts[i + 1 < to ? i + 1 : from];
                a += p.X * q.Y - q.X * p.Y;
            }
            _area[k] = a * 0.5f;
            if (MathF.Abs(_area[k]) > _areaEps && (largest < 0 || MathF.Abs(_area[k]) > MathF.Abs(_area[largest]))) largest = k;
        }
        if (largest < 0) return;
        // the largest loop is an outer boundary; loops wound like it are outer ones too, the others holes
        bool reverse = _area[largest] < 0f;

        _nodePt.Clear(); _prev.Clear(); _next.Clear();
        _ringOf.Fill(loops, -1);
        _loopOwner.Fill(loops, -1);
        for (int k = 0; k < loops; k++)
        {
            if (MathF.Abs(_area[k]) <= _areaEps) continue;
            _ringOf[k] = BuildRing(_loopStart[k], _loopStart[k + 1], reverse);
        }
        for (int k = 0; k < loops; k++)
        {
            if (_ringOf[k] < 0 || IsOuter(k, reverse)) continue;
            _loopOwner[k] = Owner(k, reverse);
            if (_loopOwner[k] < 0) Failures++;
        }
        for (int o = 0; o < loops; o++)
        {
            if (_ringOf[o] < 0 || !IsOuter(o, reverse)) continue;
            _holes.Clear();
            for (int h = 0; h < loops; h++) if (_loopOwner[h] == o) _holes.Add(h);
            SortByMaxX();
            int ring = _ringOf[o];
            for (int i = 0; i < _holes.Count; i++) Bridge(ring, _ringOf[_holes[i]]);
            ClipEars(ring, output);
        }
    }

    bool IsOuter(int k, bool reverse) => (_area[k] > 0f) != reverse;

    int BuildRing(int from, int to, bool reverse)
    {
        int first = _nodePt.Count, n = to - from;
        for (int i = 0; i < n; i++)
        {
            _nodePt.Add(reverse ? to - 1 - i : from + i);
            _prev.Add(first + (i == 0 ? n - 1 : i - 1));
            _next.Add(first + (i + 1 == n ? 0 : i + 1));
        }
        return first;
    }

    // the smallest outer loop containing the hole
    int Owner(int hole, bool reverse)
    {
        var p = _pts[_loopStart[hole]];
        int best = -1;
        for (int o = 0; o < LoopCount; o++)
        {
            if (_ringOf[o] < 0 || !IsOuter(o, reverse)) continue;
            if (!Inside(p, _loopStart[o], _loopStart[o + 1])) continue;
            if (best < 0 || MathF.Abs(_area[o]) < MathF.Abs(_area[best])) best = o;
        }
        return best;
    }

    bool Inside(Vector2 p, int from, int to)
    {
        bool inside = false;
        for (int i = from, j = to - 1; i < to; j = i++)
        {
            var a = _pts[i]; var b = _pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    float MaxX(int loop)
    {
        float m = float.MinValue;
        for (int i = _loopStart[loop]; i < _loopStart[loop + 1]; i++) m = MathF.Max(m, _pts[i].X);
        return m;
    }

    void SortByMaxX()
    {
        for (int i = 1; i < _holes.Count; i++)
        {
            int h = _holes[i];
            float x = MaxX(h);
            int j = i - 1;
            while (j >= 0 && MaxX(_holes[j]) < x) { _holes[j + 1] = _holes[j]; j--; }
            _holes[j + 1] = h;
        }
    }

    // joins a hole ring into the outer ring through a cut from the hole's rightmost point to a point it can see
    void Bridge(int outer, int hole)
    {
        int m = hole;
        for (int n = _next[hole]; n != hole; n = _next[n])
            if (_pts[_nodePt[n]].X > _pts[_nodePt[m]].X) m = n;
        var pm = _pts[_nodePt[m]];
        float bestX = float.MaxValue;
        int hit = -1;
        int node = outer;
        do
        {
            int nx = _next[node];
            var a = _pts[_nodePt[node]]; var b = _pts[_nodePt[nx]];
            if (a.Y != b.Y && (a.Y <= pm.Y) == (b.Y >= pm.Y))
            {
                float x = a.X + (pm.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                if (x >= pm.X && x < bestX)
                {
                    bestX = x;
                    hit = a.X >= b.X ? node : nx;
                }
            }
            node = nx;
        } while (node != outer);
        if (hit < 0) { Failures++; return; }
        // a point of the outer ring inside the triangle (hole point, ray hit, candidate) could hide the candidate:
        // take the one seen at the smallest angle from the ray instead
        var pi = new Vector2(bestX, pm.Y);
        var ph = _pts[_nodePt[hit]];
        float bestCos = (ph - pm).X / MathF.Max((ph - pm).Length(), 1e-30f);
        node = outer;
        do
        {
            var p = _pts[_nodePt[node]];
            if (node != hit && _nodePt[node] != _nodePt[hit] && p.X >= pm.X && InTriangle(p, pm, pi, ph))
            {
                var d = p - pm;
                float len = d.Length();
                if (len > 0f && d.X / len > bestCos) { bestCos = d.X / len; hit = node; }
            }
            node = _next[node];
        } while (node != outer);

        int hitNext = _next[hit], mPrev = _prev[m];
        int m2 = AddNode(_nodePt[m]), h2 = AddNode(_nodePt[hit]);
        _next[hit] = m; _prev[m] = hit;
        _next[mPrev] = m2; _prev[m2] = mPrev;
        _next[m2] = h2; _prev[h2] = m2;
        _next[h2] = hitNext; _prev[hitNext] = h2;
    }

    int AddNode(int pt)
    {
        _nodePt.Add(pt); _prev.Add(-1); _next.Add(-1);
        return _nodePt.Count - 1;
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    // inclusive of the edges, for either winding of the triangle
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    // Straight corners (points along a line, as where a cut crosses a split quad) are taken out before clipping and
    // put back into the triangles along the edge they lie on, so no triangle is flat and no edge has a T-junction.
    void ClipEars(int start, GrowList<int> output)
    {
        int count = 1;
        for (int n = _next[start]; n != start; n = _next[n]) count++;
        _origNext.CopyFrom(_next);
        _original.Fill(_next.Count, true);
        // the ring's arrays do not grow from here on
        int[] next = _next.Items, prev = _prev.Items, nodePt = _nodePt.Items;
        var pts = _pts.Items;
        int node = start, unchanged = 0;
        while (count > 3 && unchanged < count)
        {
            int p = prev[node], q = next[node];
            if (Straight(pts[nodePt[p]], pts[nodePt[node]], pts[nodePt[q]]))
            {
                next[p] = q; prev[q] = p;
                count--;
                node = p;
                unchanged = 0;
                continue;
            }
            node = q;
            unchanged++;
        }
        // a convex ring (what cutting a convex piece leaves) has an ear at every corner: no point can be inside one
        _convex = true;
        int c0 = node;
        for (int k = 0; k < count && _convex; k++, c0 = next[c0])
            if (Cross(pts[nodePt[prev[c0]]], pts[nodePt[c0]], pts[nodePt[next[c0]]]) <= 0f) _convex = false;
        int stalls = 0;
        while (count > 3)
        {
            int p = _prev[node], q = _next[node];
            if (IsEar(p, node, q))
            {
                Clip(p, node, q, output);
                count--;
                node = q;
                stalls = 0;
                continue;
            }
            node = q;
            if (++stalls < count) continue;
            // no clean ear (rounding or touching loops): take the widest convex corner, wide ones first
            int best = WidestCorner(node, count, wideOnly: true);
            if (best < 0) best = WidestCorner(node, count, wideOnly: false);
            if (best < 0) { Failures++; return; }
            node = _next[best];
            Clip(_prev[best], best, node, output);
            count--;
            stalls = 0;
        }
        if (Cross(P(_prev[node]), P(node), P(_next[node])) > _areaEps) EmitWithRuns(_prev[node], node, _next[node], true, output);
        else Failures++;
    }

    int WidestCorner(int node, int count, bool wideOnly)
    {
        int best = -1;
        float bestArea = _areaEps;
        for (int i = 0; i < count; i++, node = _next[node])
        {
            float a = Cross(P(_prev[node]), P(node), P(_next[node]));
            if (a > bestArea && (!wideOnly || Wide(P(_prev[node]), P(node), P(_next[node])))) { bestArea = a; best = node; }
        }
        return best;
    }

    void Clip(int p, int i, int q, GrowList<int> output)
    {
        EmitWithRuns(p, i, q, false, output);
        Unlink(i);
        _original[p] = false;
    }

    // One ear with the points taken out along its sides put back. Without such points it is one triangle; with
    // them, every side piece is joined to an extra point at the ear's centre, which stays clear of all three sides
    // however the points crowd (triangles between points of one line and a corner could be flat).
    void EmitWithRuns(int p, int i, int q, bool last, GrowList<int> output)
    {
        var poly = _earPoly;
        poly.Clear();
        poly.Add(p); AppendRun(p, i, poly);
        poly.Add(i); AppendRun(i, q, poly);
        poly.Add(q); if (last) AppendRun(q, p, poly);
        if (poly.Count == 3) { Emit(p, i, q, output); return; }
        int[] nodePt = _nodePt.Items, tags = _tags.Items, ring = poly.Items;
        int centre = -1 - Centres.Count / 3;
        Centres.Add(tags[nodePt[p]]); Centres.Add(tags[nodePt[i]]); Centres.Add(tags[nodePt[q]]);
        int count = poly.Count;
        output.Reserve(3 * count);
        var o = output.Items;
        int n = output.Count;
        for (int k = 0; k < count; k++)
        {
            o[n] = tags[nodePt[ring[k]]];
            o[n + 1] = tags[nodePt[ring[k + 1 == count ? 0 : k + 1]]];
            o[n + 2] = centre;
            n += 3;
        }
        output.Count = n;
    }

    // within tol of the triangle (counter-clockwise), measured from each side's line
    static bool OnOrInside(Vector2 x, Vector2 a, Vector2 b, Vector2 c, float tol) =>
        Cross(a, b, x) >= -tol * (b - a).Length() && Cross(b, c, x) >= -tol * (c - b).Length() && Cross(c, a, x) >= -tol * (a - c).Length();

    // how far from a line a point may be and still count as on it, for a triangle of this size
    float Tolerance(Vector2 a, Vector2 b, Vector2 c)
    {
        float longest = MathF.Sqrt(MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared())));
        return MathF.Max(StraightTolerance * longest, _distEps);
    }

    // the points taken out between two nodes that are still neighbours in the first ring
    void AppendRun(int from, int to, GrowList<int> poly)
    {
        if (!_original[from]) return;
        var origNext = _origNext.Items;
        for (int n = origNext[from]; n != to; n = origNext[n]) poly.Add(n);
    }

    bool Straight(Vector2 a, Vector2 b, Vector2 c)
    {
        var ac = c - a;
        float len2 = ac.LengthSquared();
        if (len2 <= 0f || Vector2.Dot(b - a, ac) <= 0f || Vector2.Dot(c - b, ac) <= 0f) return false;
        // the distance from the line a-c, squared: only lines up to rounding, as a tolerance growing with the edge
        // would let a gentle curve pass as straight
        float cross = Cross(a, b, c);
        return cross * cross <= _distEps * _distEps * len2;
    }

    Vector2 P(int node) => _pts[_nodePt[node]];

    // convex and clearly not a straight corner: points along one line (a cut across a split quad) make no triangle
    bool Wide(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = Cross(a, b, c);
        if (cross <= _areaEps) return false;
        float longest = MathF.Sqrt(MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared())));
        // the corner's distance from the far side, well clear of what counts as on a line
        return cross / longest > 4f * MathF.Max(StraightTolerance * longest, _distEps);
    }

    const float StraightTolerance = 1e-5f;

    bool IsEar(int p, int i, int q)
    {
        var a = P(p); var b = P(i); var c = P(q);
        if (!Wide(a, b, c)) return false;
        if (_convex) return true;
        float tol = Tolerance(a, b, c);
        int pa = _nodePt[p], pb = _nodePt[i], pc = _nodePt[q];
        for (int r = _next[q]; r != p; r = _next[r])
        {
            int pr = _nodePt[r];
            if (pr == pa || pr == pb || pr == pc) continue;
            var x = _pts[pr];
            // only a corner that turns the other way (or hardly turns) can lie in an ear
            if (Cross(P(_prev[r]), x, P(_next[r])) > tol * (P(_next[r]) - P(_prev[r])).Length()) continue;
            if (x == a || x == b || x == c) continue;
            // a point on the ear's side (up to rounding) blocks it too, or it would be left on a line of its own
            if (OnOrInside(x, a, b, c, tol)) return false;
        }
        return true;
    }

    void Emit(int a, int b, int c, GrowList<int> output)
    {
        output.Add(_tags[_nodePt[a]]); output.Add(_tags[_nodePt[b]]); output.Add(_tags[_nodePt[c]]);
    }

    void Unlink(int n)
    {
        int p = _prev[n], q = _next[n];
        _next[p] = q; _prev[q] = p;
    }
}
