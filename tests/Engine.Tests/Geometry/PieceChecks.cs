using System.Numerics;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

/// <summary>What every piece of a cut must satisfy, checked from positions alone (not the cutter's weld ids).</summary>
internal static class PieceChecks
{
    /// <summary>Closed and wound one way: every directed edge, by exact position, is met once by its reverse.</summary>
    public static void AssertClosed(CutMesh m, string what)
    {
        var id = new Dictionary<Vector3, int>();
        int Id(Vector3 p)
        {
            if (!id.TryGetValue(p, out int v)) id[p] = v = id.Count;
            return v;
        }
        var edges = new Dictionary<(int, int), int>();
        var pos = m.Positions;
        for (int s = 0; s < m.SubmeshCount; s++)
        {
            var idx = m.Indices(s);
            for (int i = 0; i < idx.Length; i += 3)
            {
                int a = Id(pos[idx[i]]), b = Id(pos[idx[i + 1]]), c = Id(pos[idx[i + 2]]);
                foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var (e, n) in edges)
        {
            if (n != 1 || edges.GetValueOrDefault((e.Item2, e.Item1)) != 1)
                Assert.Fail($"{what}: edge {e} is used {n} time(s) and its reverse {edges.GetValueOrDefault((e.Item2, e.Item1))} time(s)");
        }
    }

    /// <summary>
    /// No triangle has two corners at one place or its corners in a line: its height over its longest side must be
    /// above 1e-7 of that side, about twice the relative rounding of a float coordinate (thin triangles are allowed).
    /// </summary>
    public static void AssertNoDegenerateTriangles(CutMesh m, string what)
    {
        int flat = FirstFlat(m, out int submesh);
        if (flat >= 0) Assert.Fail($"{what}: triangle {flat} of submesh {submesh} is degenerate");
    }

    public static int CountFlat(CutMesh m)
    {
        int n = 0;
        for (int s = 0; s < m.SubmeshCount; s++)
        {
            var idx = m.Indices(s);
            for (int i = 0; i < idx.Length; i += 3) if (IsFlat(m, idx, i)) n++;
        }
        return n;
    }

    static int FirstFlat(CutMesh m, out int submesh)
    {
        for (submesh = 0; submesh < m.SubmeshCount; submesh++)
        {
            var idx = m.Indices(submesh);
            for (int i = 0; i < idx.Length; i += 3) if (IsFlat(m, idx, i)) return i / 3;
        }
        return -1;
    }

    static bool IsFlat(CutMesh m, ReadOnlySpan<int> idx, int i)
    {
        var pos = m.Positions;
        var a = pos[idx[i]]; var b = pos[idx[i + 1]]; var c = pos[idx[i + 2]];
        float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
        return a == b || b == c || c == a || Vector3.Cross(b - a, c - a).Length() <= 1e-7f * longest;
    }

    /// <summary>Closed, with a positive volume, and (unless <paramref name="flatAllowed"/>) without flat triangles.</summary>
    public static void AssertSound(CutMesh m, string what, bool flatAllowed = false)
    {
        Assert.False(m.IsEmpty, $"{what}: empty piece");
        AssertClosed(m, what);
        if (!flatAllowed) AssertNoDegenerateTriangles(m, what);
        Assert.True(m.Volume() > 0f, $"{what}: volume {m.Volume()} is not positive");
    }

}
