using System.Numerics;

namespace Engine.Rendering.Meshes;

/// <summary>
/// Procedural low-poly meshes centred on their origin, with UVs, outline normals and bounds. Flat shading (one
/// normal per face) is the default; pass <c>flat: false</c> for smooth shading. Every mesh is closed unless it
/// is a plane, quad or disc.
/// </summary>
public static partial class MeshBuilder
{
    /// <summary>A box of the given size: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        var d = new MeshData();
        var h = size * 0.5f;
        Face(d, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(d, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(d, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(d, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(d, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(d, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return d.ToMesh("Box", flat: false);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    static void Face(MeshData d, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var uu = u * h;
        var vv = v * h;
        int a = d.Vertex(c - uu - vv, n, new Vector2(0, 0));
        int b = d.Vertex(c + uu - vv, n, new Vector2(1, 0));
        int e = d.Vertex(c + uu + vv, n, new Vector2(1, 1));
        int f = d.Vertex(c - uu + vv, n, new Vector2(0, 1));
        d.Quad(a, b, e, f);
    }

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, bool flat = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var d = new MeshData();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float y = MathF.Cos(theta), rho = MathF.Sin(theta);
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(rho * MathF.Cos(phi), y, rho * MathF.Sin(phi));
                d.Vertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        Grid(d, 0, rings, segments);
        return d.ToMesh("Sphere", flat);
    }

    // quads between consecutive rows of (columns + 1) vertices starting at 'first'
    static void Grid(MeshData d, int first, int rows, int columns)
    {
        int stride = columns + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                int a = first + i * stride + j;
                d.Quad(a, a + 1, a + stride + 1, a + stride);
            }
    }

    /// <summary>A subdivided icosahedron (20 × 4^subdivisions faces): the classic low-poly ball.</summary>
    public static Mesh Icosphere(float radius = 0.5f, int subdivisions = 1, bool flat = true)
    {
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var mid = new Dictionary<(int, int), int>();
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(verts, mid, a, b), bc = Mid(verts, mid, b, c), ca = Mid(verts, mid, c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var d = new MeshData();
        foreach (var (a, b, c) in faces)
        {
            // each face has its own vertices so its UVs can be unwrapped across the seam without wrapping back
            var pa = verts[a]; var pb = verts[b]; var pc = verts[c];
            var ua = SphereUv(pa); var ub = SphereUv(pb); var uc = SphereUv(pc);
            FixSeam(ref ua, ref ub, ref uc);
            d.Triangle(d.Vertex(pa * radius, pa, ua), d.Vertex(pb * radius, pb, ub), d.Vertex(pc * radius, pc, uc));
        }
        return d.ToMesh("Icosphere", flat);
    }

    static int Mid(List<Vector3> verts, Dictionary<(int, int), int> cache, int a, int b)
    {
        var key = a < b ? (a, b) : (b, a);
        if (cache.TryGetValue(key, out int i)) return i;
        verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
        cache[key] = verts.Count - 1;
        return verts.Count - 1;
    }

    static Vector2 SphereUv(Vector3 n) =>
        new(0.5f + MathF.Atan2(n.Z, n.X) / MathF.Tau, 0.5f + MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI);

    static void FixSeam(ref Vector2 a, ref Vector2 b, ref Vector2 c)
    {
        float max = MathF.Max(a.X, MathF.Max(b.X, c.X));
        if (max - MathF.Min(a.X, MathF.Min(b.X, c.X)) < 0.5f) return;
        if (max - a.X > 0.5f) a.X += 1f;
        if (max - b.X > 0.5f) b.X += 1f;
        if (max - c.X > 0.5f) c.X += 1f;
        // keep the face inside 0..1 so it never overlaps another face in texture space
        float shift = MathF.Max(a.X, MathF.Max(b.X, c.X)) > 1f ? 1f : 0f;
        a.X = MathF.Min(a.X - shift, 1f); b.X = MathF.Min(b.X - shift, 1f); c.X = MathF.Min(c.X - shift, 1f);
        a.X = MathF.Max(a.X, 0f); b.X = MathF.Max(b.X, 0f); c.X = MathF.Max(c.X, 0f);
    }
}
