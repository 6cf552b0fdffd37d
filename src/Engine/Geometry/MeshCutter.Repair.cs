using System.Numerics;

namespace Engine.Geometry;

public sealed partial class MeshCutter
{
    readonly GrowList<int> _dead = new(16);

    /// <summary>Triangles the last cut left with their corners in a line (to float rounding) and could not repair.</summary>
    public int FlatLeft { get; private set; }

    // A corner snapped onto the plane, or a cap corner next to a nearly straight run, can end up on the line of the
    // opposite side: a flat triangle. It is taken out by splitting its neighbour across that side at the corner, which
    // leaves the surface where it was and closed. Only triangles this cut made next to the plane can be flat; they
    // were checked as they were made (and again after a merge moved corners), and the repair's own are checked here.
    void RepairFlat(Side side)
    {
        var mesh = side.Mesh;
        var check = side.Flat;
        _dead.Clear();
        // each repair adds two triangles to look at; the bound only stops a pathological chain
        int budget = 32;
        int lastSub = -1;
        GrowList<int> idx = null!;
        for (int t = 0; t < check.Count; t++)
        {
            int sub = check[t] >> 28, i = check[t] & 0x0fffffff;
            if (sub != lastSub) { idx = mesh.Submesh(sub); lastSub = sub; }
            if (i + 2 >= idx.Count) continue;
            var items = idx.Items;
            var pos = mesh.Pos.Items;
            int v0 = items[i], v1 = items[i + 1], v2 = items[i + 2];
            if (v0 == v1 && v1 == v2) continue;
            if (!IsFlat(pos[v0], pos[v1], pos[v2])) continue;
            if (budget-- <= 0 || !SplitNeighbour(side, sub, i)) { FlatLeft++; continue; }
            // marked dead (all corners one vertex) and removed below, so indices stay put meanwhile
            idx[i + 1] = idx[i + 2] = idx[i];
            _dead.Add(check[t]);
        }
        RemoveTriangles(mesh, _dead, null);
    }

    // Removes the triangles given as (submesh << 28 | first index), highest first so that each is swapped with a
    // last triangle not yet looked at; where a triangle moved into a freed place, that place goes to 'moved'.
    static void RemoveTriangles(CutMesh mesh, GrowList<int> entries, GrowList<int>? moved)
    {
        entries.Span.Sort();
        for (int d = entries.Count - 1; d >= 0; d--)
        {
            var idx = mesh.Submesh(entries[d] >> 28);
            int i = entries[d] & 0x0fffffff, last = idx.Count - 3;
            idx[i] = idx[last]; idx[i + 1] = idx[last + 1]; idx[i + 2] = idx[last + 2];
            idx.Count = last;
            if (i < last) moved?.Add(entries[d]);
        }
    }

    // the same measure as the pieces' quality check: height over the longest side at most 1e-7 of it (two corners at
    // one place make the cross product exactly zero, so they count too)
    static bool IsFlat(Vector3 a, Vector3 b, Vector3 c)
    {
        float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
        return Vector3.Cross(b - a, c - a).LengthSquared() <= 4e-14f * longest * longest;
    }

    // Flat triangle (a, b, c) with c between a and b: the neighbour (b, a, d) becomes (b, c, d) and (c, a, d).
    bool SplitNeighbour(Side side, int sub, int i)
    {
        var mesh = side.Mesh;
        var idx = mesh.Submesh(sub);
        var pos = mesh.Pos.Items;
        int k = 0;
        float best = -1f;
        for (int e = 0; e < 3; e++)
        {
            float len = Vector3.DistanceSquared(pos[idx[i + e]], pos[idx[i + (e + 1) % 3]]);
            if (len > best) { best = len; k = e; }
        }
        int va = idx[i + k], vb = idx[i + (k + 1) % 3], vc = idx[i + (k + 2) % 3];
        int wa = mesh.Weld[va], wb = mesh.Weld[vb], wc = mesh.Weld[vc];
        Vector3 pa = pos[va], pb = pos[vb], pc = pos[vc];
        if (wa == wb || wc == wa || wc == wb || pc == pa || pc == pb) return false;
        // the neighbour across a-b: rare enough that a scan of the piece is fine
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var list = mesh.Submesh(s);
            for (int j = 0; j + 2 < list.Count; j += 3)
            {
                for (int e = 0; e < 3; e++)
                {
                    int nb = list[j + e], na = list[j + (e + 1) % 3], nd = list[j + (e + 2) % 3];
                    if (mesh.Weld[nb] != wb || mesh.Weld[na] != wa) continue;
                    if (mesh.Weld[nd] == wc) return false;
                    float share = Vector3.Dot(pc - pb, pa - pb) / best;
                    var n = Vector3.Lerp(mesh.Nrm[nb], mesh.Nrm[na], share);
                    n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : mesh.Nrm[nb];
                    int c = mesh.AddVertex(wc, n, Vector2.Lerp(mesh.Uv[nb], mesh.Uv[na], share));
                    list[j] = nb; list[j + 1] = c; list[j + 2] = nd;
                    side.Flat.Add((s << 28) | j);
                    side.Flat.Add((s << 28) | list.Count);
                    list.Add(c); list.Add(na); list.Add(nd);
                    return true;
                }
            }
        }
        return false;
    }
}
