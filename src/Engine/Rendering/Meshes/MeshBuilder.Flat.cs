/*
 * Builds simple shapes centred on the origin, each in a fresh MeshData that ToMesh turns into a
 * Mesh, so calls share no state. Plane and Quad give adjoining triangles common vertices, while
 * Wedge goes through QuadFace and TriFace, which add separate corners per face. Sizes are not
 * checked; only subdivision and segment counts are raised to a minimum.
 */
using System.Numerics;

namespace Engine.Rendering.Meshes;

public static partial class MeshBuilder
{
    /// <summary>A horizontal plane (facing +Y) of <paramref name="size"/> (x, z) split into cells.</summary>
    public static Mesh Plane(Vector2 size, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var d = new MeshData();
        for (int i = 0; i <= subdivisions; i++)
            for (int j = 0; j <= subdivisions; j++)
            {
                float u = (float)j / subdivisions, v = (float)i / subdivisions;
                // Row by row along Z, point (i, j) gets index i * (subdivisions + 1) + j. 254
                // subdivisions give 65025 vertices, the most that fit Mesh.MaxVertices.
                d.Vertex(new Vector3((u - 0.5f) * size.X, 0f, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(d, 0, subdivisions, subdivisions);
        return d.ToMesh("Plane", flat: false);
    }

    /// <summary>A vertical quad facing −Z (towards a camera behind it looking along +Z).</summary>
    public static Mesh Quad(Vector2 size)
    {
        var d = new MeshData();
        var n = -Vector3.UnitZ;
        float x = size.X * 0.5f, y = size.Y * 0.5f;
        // In left-handed axes +X is to the right when looking along +Z, so u growing with X keeps
        // the texture unmirrored.
        int a = d.Vertex(new Vector3(-x, -y, 0), n, new Vector2(0, 0));
        int b = d.Vertex(new Vector3(x, -y, 0), n, new Vector2(1, 0));
        int c = d.Vertex(new Vector3(x, y, 0), n, new Vector2(1, 1));
        int e = d.Vertex(new Vector3(-x, y, 0), n, new Vector2(0, 1));
        d.Quad(a, b, c, e);
        return d.ToMesh("Quad", flat: false);
    }

    /// <summary>A flat disc facing +Y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24)
    {
        var d = new MeshData();
        // Fewer than three segments would enclose no area.
        Cap(d, radius, 0f, Math.Max(3, segments), up: true);
        return d.ToMesh("Disc", flat: false);
    }

    /// <summary>
    /// A wedge (ramp) filling the box of <paramref name="size"/>: full height at +Z, sloping down to the bottom at −Z.
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size * 0.5f;
        var d = new MeshData();
        var p0 = new Vector3(-h.X, -h.Y, -h.Z); var p1 = new Vector3(h.X, -h.Y, -h.Z);
        var p2 = new Vector3(h.X, -h.Y, h.Z); var p3 = new Vector3(-h.X, -h.Y, h.Z);
        var p4 = new Vector3(-h.X, h.Y, h.Z); var p5 = new Vector3(h.X, h.Y, h.Z);
        // Perpendicular to the ramp's rise (0, size.Y, size.Z): height 3 and depth 4 give (0, 0.8,
        // -0.6). If both are zero, this is NaN.
        var slope = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        QuadFace(d, p0, p1, p2, p3, -Vector3.UnitY);
        QuadFace(d, p3, p2, p5, p4, Vector3.UnitZ);
        QuadFace(d, p0, p1, p5, p4, slope);
        TriFace(d, p0, p3, p4, -Vector3.UnitX);
        TriFace(d, p1, p2, p5, Vector3.UnitX);
        return d.ToMesh("Wedge", flat: true);
    }

    /// <summary>
    /// Corners must run round the edge, since a to c is the texture's diagonal. New vertices per
    /// call let a shared corner carry a different normal on each face.
    /// </summary>
    static void QuadFace(MeshData d, Vector3 a, Vector3 b, Vector3 c, Vector3 e, Vector3 n)
    {
        int ia = d.Vertex(a, n, new Vector2(0, 0)), ib = d.Vertex(b, n, new Vector2(1, 0));
        int ic = d.Vertex(c, n, new Vector2(1, 1)), ie = d.Vertex(e, n, new Vector2(0, 1));
        d.Quad(ia, ib, ic, ie);
    }

    static void TriFace(MeshData d, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        d.Triangle(d.Vertex(a, n, new Vector2(0, 0)), d.Vertex(b, n, new Vector2(1, 0)), d.Vertex(c, n, new Vector2(1, 1)));
}
