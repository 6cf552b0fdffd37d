/*
 * Checks generated geometry as plain vertex and index data, without a window. Make turns a shape
 * name into a mesh, and ClosedShapes feeds those names to the two theories on closedness, winding
 * and normals. The remaining tests cover sizes, flat shading, texture coordinates and the checks
 * in Mesh's own setters. Triangles are read as three indices at a time, with Mesh.FaceNormal
 * giving the side a triangle faces.
 */
using System.Numerics;
using Engine.Rendering.Meshes;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class MeshBuilderTests
{
    /// <summary>
    /// Names listed here need an arm in Make, which throws for unknown ones. An open sheet does not
    /// belong in the list, since its border edges have no partner.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "Box", "SphereFlat", "SphereSmooth", "Icosphere0", "Icosphere2", "IcosphereSmooth", "Capsule", "CapsuleSmooth",
        "Cylinder", "CylinderSmooth", "Cone", "RoundedBox", "RoundedBoxSmooth", "Wedge", "Torus", "ChainLink", "Vase", "VaseSmooth", "Pane",
    };

    static Mesh Make(string name) => name switch
    {
        "Box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "SphereFlat" => MeshBuilder.Sphere(0.5f, 16, 10),
        "SphereSmooth" => MeshBuilder.Sphere(0.5f, 16, 10, flat: false),
        "Icosphere0" => MeshBuilder.Icosphere(1f, 0),
        "Icosphere2" => MeshBuilder.Icosphere(1f, 2),
        "IcosphereSmooth" => MeshBuilder.Icosphere(1f, 1, flat: false),
        "Capsule" => MeshBuilder.Capsule(0.3f, 2f, 12, 3),
        "CapsuleSmooth" => MeshBuilder.Capsule(0.3f, 0.6f, 10, 3, flat: false),
        "Cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "CylinderSmooth" => MeshBuilder.Cylinder(0.5f, 2f, 8, flat: false),
        "Cone" => MeshBuilder.Cone(0.5f, 1f, 9),
        "RoundedBox" => MeshBuilder.RoundedBox(new Vector3(2f, 1f, 1f), 0.2f, 2),
        "RoundedBoxSmooth" => MeshBuilder.RoundedBox(new Vector3(1f), 0.25f, 3, flat: false),
        "Wedge" => MeshBuilder.Wedge(new Vector3(1f, 1f, 2f)),
        "Torus" => MeshBuilder.Torus(0.5f, 0.15f, 12, 6),
        "ChainLink" => MeshBuilder.Torus(0.2f, 0.05f, 12, 6, straight: 0.2f),
        "Vase" => MeshBuilder.Vase(),
        "VaseSmooth" => MeshBuilder.Vase(0.3f, 1f, 12, flat: false),
        "Pane" => MeshBuilder.Pane(new Vector3(1f, 1.5f, 0.03f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_closed_consistently_wound_and_have_valid_indices(string name)
    {
        var m = Make(name);
        Assert.InRange(m.VertexCount, 3, Mesh.MaxVertices);
        Assert.Equal(0, m.Triangles.Length % 3);
        foreach (int i in m.Triangles) Assert.InRange(i, 0, m.VertexCount - 1);

        // welded by position, every directed edge must be met by exactly one reverse edge: closed and wound one way
        var id = new Dictionary<(int, int, int), int>();
        // Flat shading repeats a corner for several triangles, so indices alone do not show which
        // triangles touch. Rounding to steps of 0.0001 gives such corners one number: 0.50004 and
        // 0.49998 both become 5000. Corners of a new shape must lie clearly further apart than
        // that, or they fuse.
        int Weld(Vector3 p)
        {
            var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!id.TryGetValue(k, out int v)) id[k] = v = id.Count;
            return v;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = Weld(m.Vertices[t[i]]), b = Weld(m.Vertices[t[i + 1]]), c = Weld(m.Vertices[t[i + 2]]);
            // A triangle (a, b, c) walks a to b, b to c and c to a. A neighbour wound the same way
            // walks the shared edge backwards, b to a.
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.TryGetValue(e, out int n) ? n + 1 : 1;
        }
        foreach (var (e, n) in edges)
        {
            // A count of two means that two triangles walk an edge in the same direction, as when
            // one of them is flipped. A missing reverse edge means a hole.
            Assert.Equal(1, n);
            Assert.True(edges.TryGetValue((e.Item2, e.Item1), out int back) && back == 1, $"{name}: edge {e} has no partner");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Normals_are_unit_and_front_faces_point_outwards(string name)
    {
        var m = Make(name);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.OutlineNormals.Length);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        // inside point of a convex shape: the mean of its distinct corners
        var distinct = new HashSet<Vector3>(m.Vertices);
        // Corners that differ by a rounding error count more than once, which does no harm: any
        // weighted mean of a convex shape's corners lies inside it.
        var inside = Vector3.Zero;
        foreach (var p in distinct) inside += p / distinct.Count;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.Vertices[t[i]]; var b = m.Vertices[t[i + 1]]; var c = m.Vertices[t[i + 2]];
            // Summing the three corner normals serves both shadings: flat corners agree, and
            // smooth ones lean to different sides but average out near the face.
            var face = Mesh.FaceNormal(a, b, c);
            // the winding agrees with the stored normals
            Assert.True(Vector3.Dot(face, m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} is wound against its normals");
            // The inner wall of a ring rightly faces its middle, so the test against an inside
            // point would reject it. The winding check above has already covered these shapes.
            if (name is "Torus" or "ChainLink" or "Vase" or "VaseSmooth") continue; // not convex
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid - inside) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("Box", 1f, 2f, 3f)]
    [InlineData("Capsule", 0.6f, 2f, 0.6f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("RoundedBox", 2f, 1f, 1f)]
    [InlineData("Vase", 0.5f, 0.8f, 0.5f)]
    [InlineData("Pane", 1f, 1.5f, 0.03f)]
    public void Bounds_match_the_requested_size(string name, float x, float y, float z)
    {
        // Widths are twice the radius, and the capsule's height of 2 includes its caps. Round
        // shapes reach the full width on both axes only when corners lie on both, as with 8 or 12
        // sides; the 9-sided cone would come out narrower.
        var m = Make(name);
        var size = m.Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        Assert.Equal(Vector3.Zero, m.Bounds.Center, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void Flat_shading_gives_each_triangle_its_face_normal()
    {
        var m = MeshBuilder.Icosphere(1f, 1);
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Mesh.FaceNormal(m.Vertices[t[i]], m.Vertices[t[i + 1]], m.Vertices[t[i + 2]]));
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, m.Normals[t[i + k]]) > 0.9999f);
        }
        // the outline hull is pushed along smooth normals, so the flat faces' vertices at one corner agree
        var corner = m.Vertices[0];
        // On a unit sphere around the origin a corner's own position is its outward direction, so
        // that is what the outline normals are compared with. The loop finds all the vertices that
        // repeat this corner.
        for (int i = 0; i < m.VertexCount; i++)
            if (Vector3.Distance(m.Vertices[i], corner) < 1e-5f)
                Assert.True(Vector3.Dot(m.OutlineNormals[i], Vector3.Normalize(corner)) > 0.99f);
    }

    [Fact]
    public void Sphere_uvs_cover_the_texture_and_stay_inside_it()
    {
        var m = MeshBuilder.Icosphere(0.5f, 2);
        // Minimum and maximum start at the opposite ends, so the first coordinate replaces both.
        float minU = 1, maxU = 0, minV = 1, maxV = 0;
        foreach (var uv in m.UV)
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
            minU = MathF.Min(minU, uv.X); maxU = MathF.Max(maxU, uv.X);
            minV = MathF.Min(minV, uv.Y); maxV = MathF.Max(maxV, uv.Y);
        }
        Assert.True(maxU - minU > 0.9f && maxV - minV > 0.8f);
    }

    [Fact]
    public void Bad_indices_and_too_many_vertices_are_refused()
    {
        // Three vertices allow indices 0 to 2, so index 3 is refused; two indices do not make a
        // whole triangle; and the last array is one vertex over the limit. The vertices are set
        // first because the index check needs their count.
        var m = new Mesh("bad") { Vertices = new Vector3[3] };
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => m.Vertices = new Vector3[Mesh.MaxVertices + 1]);
    }

    [Fact]
    public void Changing_vertices_in_place_and_recomputing_normals_does_not_reallocate()
    {
        var m = new Mesh("arrow") { Vertices = new Vector3[3] };
        m.Triangles = new[] { 0, 1, 2 };
        var v = m.Vertices;
        v[0] = new Vector3(0, 0, 0); v[1] = new Vector3(0, 0, 1); v[2] = new Vector3(1, 0, 0);
        m.Vertices = v;
        m.RecalculateNormals();
        var normals = m.Normals;
        // clockwise seen from above: the face looks up
        Assert.True(normals[0].Y > 0.99f);
        // Moving the third corner from x = 1 to x = -1 turns the winding around. The cross product
        // of (0, 0, 1) with (1, 0, 0) is (0, 1, 0), and with (-1, 0, 0) it is (0, -1, 0).
        v[2] = new Vector3(-1, 0, 0);
        m.Vertices = v;
        m.RecalculateNormals();
        // RecalculateNormals refills the array it already has, so a caller holding it from before
        // sees the new values.
        Assert.Same(normals, m.Normals);
        Assert.True(m.Normals[0].Y < -0.99f);
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that are nearly equal must not get different hashes, and no hash of the
        /// components can promise that, so all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
