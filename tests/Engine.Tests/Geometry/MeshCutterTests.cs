/*
 * Cuts closed meshes with planes and checks that the pieces are closed, lie on the right side and
 * together keep the volume of the source. The usual path is that Load builds a named shape through
 * Make and copies it into a CutMesh, MeshCutter.Cut fills a front and a back mesh, and the
 * returned CutSides tells which of them holds a piece. PieceChecks judges whether a piece is
 * closed and sound, while helpers here check its side, the direction of its caps and their area.
 * Random planes come from generators with fixed seeds, so a failing plane can be repeated.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Rendering.Meshes;

namespace Engine.Tests.Geometry;

/// <summary>
/// Front is the side the plane normal points to, and back is the other one; a side that gets no
/// piece must be left empty.
/// </summary>
[Trait("Tier", "Unit")]
public sealed class MeshCutterTests
{
    /// <summary>
    /// Holds names instead of meshes, so a failing case is reported by its shape. Each name needs
    /// an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "Box", "Pane", "SphereFlat", "SphereSmooth", "Icosphere", "Capsule", "Cylinder", "Cone", "RoundedBox", "Wedge",
        "Torus", "ChainLink", "Vase", "VaseSmooth",
    };

    internal static Mesh Make(string name) => name switch
    {
        "Box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "Pane" => MeshBuilder.Pane(new Vector3(1f, 1.5f, 0.03f)),
        "SphereFlat" => MeshBuilder.Sphere(0.5f, 16, 10),
        "SphereSmooth" => MeshBuilder.Sphere(0.5f, 16, 10, flat: false),
        "Icosphere" => MeshBuilder.Icosphere(1f, 2),
        "Capsule" => MeshBuilder.Capsule(0.3f, 2f, 12, 3),
        "Cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "Cone" => MeshBuilder.Cone(0.5f, 1f, 9),
        "RoundedBox" => MeshBuilder.RoundedBox(new Vector3(2f, 1f, 1f), 0.2f, 2),
        "Wedge" => MeshBuilder.Wedge(new Vector3(1f, 1f, 2f)),
        "Torus" => MeshBuilder.Torus(0.5f, 0.15f, 12, 6),
        "ChainLink" => MeshBuilder.Torus(0.2f, 0.05f, 12, 6, straight: 0.2f),
        "Vase" => MeshBuilder.Vase(),
        "VaseSmooth" => MeshBuilder.Vase(0.3f, 1f, 12, flat: false),
        _ => throw new ArgumentException(name),
    };

    static CutMesh Load(string name)
    {
        var m = new CutMesh();
        m.SetFrom(Make(name));
        return m;
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Random_planes_give_closed_sound_pieces_that_keep_the_volume(string name)
    {
        var source = Load(name);
        // The source has to be closed itself, or its volume would be no measure for the pieces.
        PieceChecks.AssertClosed(source, name);
        float volume = source.Volume();
        var b = source.Bounds;
        var cutter = new MeshCutter();
        var front = new CutMesh();
        var back = new CutMesh();
        var rng = new Random(1234);
        float R() => (float)(rng.NextDouble() * 2 - 1);
        for (int k = 0; k < 200; k++)
        {
            // The small offset moves an all-zero draw away from zero, where Normalize would give
            // NaN.
            var n = Vector3.Normalize(new Vector3(R(), R(), R()) + new Vector3(1e-3f));
            // mostly through the shape, sometimes past it
            var point = b.Center + b.Extents * new Vector3(R(), R(), R()) * 1.1f;
            // The same two meshes take the result of all 200 planes, so Cut has to replace
            // whatever the previous plane left. The IsEmpty checks below catch a side that kept
            // old content.
            var sides = cutter.Cut(source, point, n, front, back);
            string what = $"{name}, plane {k} ({point}, {n})";
            float sum = 0f;
            Assert.True(cutter.CapFailures == 0, $"{what}: {cutter.CapFailures} opening(s) not closed");
            if ((sides & CutSides.Front) != 0) { PieceChecks.AssertSound(front, what + ", front"); AssertOnSide(front, point, n, +1, what); sum += front.Volume(); }
            else Assert.True(front.IsEmpty);
            if ((sides & CutSides.Back) != 0) { PieceChecks.AssertSound(back, what + ", back"); AssertOnSide(back, point, n, -1, what); sum += back.Volume(); }
            else Assert.True(back.IsEmpty);
            // A side without a piece adds nothing, so the sum must also match when the plane
            // misses the shape. The allowance is 0.5 % of the volume.
            Assert.True(MathF.Abs(sum - volume) <= 0.005f * volume, $"{what}: volumes add up to {sum}, not {volume}");
            if (sides == CutSides.Both) AssertCapsFaceOut(front, back, n, cutter.CapSubmesh, what);
        }
    }

    /// <summary>
    /// The dot product is the signed distance from the plane, as n has length 1, and sign turns it
    /// so that the right side is positive. With sign -1, a vertex 0.2 behind the plane gives 0.2
    /// and passes, while one 0.2 in front gives -0.2 and fails. Vertices on the cut lie at about 0,
    /// hence the small allowance.
    /// </summary>
    static void AssertOnSide(CutMesh m, Vector3 point, Vector3 n, int sign, string what)
    {
        foreach (var p in m.Positions)
            Assert.True(sign * Vector3.Dot(p - point, n) > -1e-4f, $"{what}: a vertex {p} lies on the wrong side");
    }

    // cap triangles face along the plane, out of their piece, with the same vertex normals and plane-basis UVs
    static void AssertCapsFaceOut(CutMesh front, CutMesh back, Vector3 n, int capSubmesh, string what)
    {
        MeshCutter.PlaneBasis(n, out var u, out var v);
        // The front piece lies where n points, so the way out through its cap is -n; for the back
        // piece it is n.
        foreach (var (m, outward) in new[] { (front, -n), (back, n) })
        {
            var idx = m.Indices(capSubmesh);
            Assert.True(idx.Length > 0, $"{what}: no cap");
            for (int i = 0; i < idx.Length; i += 3)
            {
                // This normal follows from the order of the three indices, so a cap wound the
                // wrong way fails here even if its vertex normals are right. A zero normal becomes
                // NaN in Normalize and fails the comparison too. The limit 0.99 allows a tilt of
                // about 8 degrees.
                var face = Mesh.FaceNormal(m.Positions[idx[i]], m.Positions[idx[i + 1]], m.Positions[idx[i + 2]]);
                Assert.True(Vector3.Dot(Vector3.Normalize(face), outward) > 0.99f, $"{what}: cap triangle {i / 3} faces {face}");
                for (int k = 0; k < 3; k++)
                {
                    int vi = idx[i + k];
                    Assert.True(Vector3.Dot(m.Normals[vi], outward) > 0.9999f);
                    var p = m.Positions[vi];
                    // Cap UVs are the position measured along u and v in mesh units: a vertex with
                    // p·u = 0.3 and p·v = -0.2 must have the UV (0.3, -0.2).
                    Assert.True(Vector2.Distance(new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)), m.UVs[vi]) < 1e-5f);
                }
            }
        }
    }

    [Theory]
    [InlineData("Box", 1f)]
    [InlineData("Box", -1f)]
    [InlineData("Vase", 1f)]
    [InlineData("Torus", -1f)]
    public void A_plane_that_misses_gives_one_unchanged_piece(string name, float side)
    {
        var source = Load(name);
        var b = source.Bounds;
        // Along a unit vector, no point of the bounds is farther from the centre than the length
        // of the extents, so a plane 0.01 beyond that must miss. The box has extents (0.5, 1, 1.5)
        // with length 1.87, which puts its plane about 1.88 from the centre.
        var n = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        // entirely behind the plane when side is 1, in front of it when −1
        var point = b.Center + n * side * (b.Extents.Length() + 0.01f);
        var front = new CutMesh();
        var back = new CutMesh();
        var sides = new MeshCutter().Cut(source, point, n, front, back);
        var whole = side > 0 ? back : front;
        Assert.Equal(side > 0 ? CutSides.Back : CutSides.Front, sides);
        Assert.True((side > 0 ? front : back).IsEmpty);
        // Compared entry by entry, so the piece must keep the order of vertices and indices and
        // not just the same shape.
        Assert.Equal(source.Positions.ToArray(), whole.Positions.ToArray());
        Assert.Equal(source.Normals.ToArray(), whole.Normals.ToArray());
        Assert.Equal(source.UVs.ToArray(), whole.UVs.ToArray());
        Assert.Equal(source.SubmeshCount, whole.SubmeshCount);
        Assert.Equal(source.Indices(0).ToArray(), whole.Indices(0).ToArray());
    }

    // planes that pass exactly through vertices, along edges or along faces
    public static TheoryData<string, Vector3, Vector3, float> ExactPlanes => new()
    {
        // through two opposite edges of the box and four of its corners: two equal wedges
        { "Box", Vector3.Zero, Vector3.Normalize(new Vector3(2f, -1f, 0f)), 0.5f },
        // through the middle of the box, along no vertex but across the face diagonals' midpoints
        { "Box", Vector3.Zero, Vector3.UnitX, 0.5f },
        // along the box's top face: nothing above it
        { "Box", new Vector3(0f, 1f, 0f), Vector3.UnitY, 0f },
        { "Box", new Vector3(0f, 1f, 0f), -Vector3.UnitY, 1f },
        // through a corner and the two corners next to the opposite one: a corner tetrahedron on top
        { "Box", new Vector3(0.5f, 1f, 1.5f), Vector3.Normalize(new Vector3(1f / 1f, 1f / 2f, 1f / 3f)), 0f },
        // through the sphere's equator ring of vertices
        { "SphereFlat", Vector3.Zero, Vector3.UnitY, -1f },
        // through the vase's axis, the centres of its top and foot and a column of vertices: a concave opening
        { "Vase", Vector3.Zero, Vector3.UnitX, 0.5f },
        { "Vase", Vector3.Zero, Vector3.UnitZ, 0.5f },
        // along a ring of the vase's outline (the widest one)
        { "Vase", new Vector3(0f, (0.38f - 0.5f) * 0.8f, 0f), Vector3.UnitY, -1f },
        // through the torus's middle: each opening is a ring with a hole
        { "Torus", Vector3.Zero, Vector3.UnitY, 0.5f },
        // through the cylinder's axis, along two of its side edges
        { "Cylinder", Vector3.Zero, Vector3.UnitZ, 0.5f },
    };

    /// <summary>
    /// frontShare is the part of the volume expected in front of the plane. A negative value leaves
    /// the share open and only asks for a piece on both sides. 0 and 1 stand for planes that touch
    /// without cutting: on the box's top face the share is 0 with the normal up and 1 with it down.
    /// The plane at (0.5, 1, 1.5) also gives 0, because x + y/2 + z/3 reaches its largest value in
    /// the box, 1.5, at that corner alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactPlanes))]
    public void Planes_through_vertices_edges_and_faces_cut_cleanly(string name, Vector3 point, Vector3 n, float frontShare)
    {
        var source = Load(name);
        float volume = source.Volume();
        var front = new CutMesh();
        var back = new CutMesh();
        var sides = new MeshCutter().Cut(source, point, n, front, back);
        float sum = 0f;
        if ((sides & CutSides.Front) != 0) { PieceChecks.AssertSound(front, name + " front"); sum += front.Volume(); }
        if ((sides & CutSides.Back) != 0) { PieceChecks.AssertSound(back, name + " back"); sum += back.Volume(); }
        Assert.Equal(volume, sum, volume * 1e-4f);
        if (frontShare >= 0f)
        {
            // A side that is not reported counts as 0, so planes that only touch are compared in
            // the same way as real cuts.
            float got = (sides & CutSides.Front) != 0 ? front.Volume() / volume : 0f;
            Assert.Equal(frontShare, got, 1e-3f);
        }
        else Assert.Equal(CutSides.Both, sides);
    }

    [Fact]
    public void A_plane_through_three_corners_cuts_off_the_corner_tetrahedron()
    {
        // plane through three corners next to (h, h, h): the piece beyond it is the corner tetrahedron
        var source = Load("Box");
        // Half the size of the box, which is also its corner in front of the plane. Each of a, b
        // and c flips one sign of it, which gives the three corners joined to it by an edge.
        var h = new Vector3(0.5f, 1f, 1.5f);
        var a = new Vector3(-h.X, h.Y, h.Z); var b = new Vector3(h.X, -h.Y, h.Z); var c = new Vector3(h.X, h.Y, -h.Z);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // The sign of the cross product depends on the order of the corners. Pointing n towards h
        // makes the tetrahedron the front piece, as the checks below expect.
        if (Vector3.Dot(n, h) < 0) n = -n;
        var front = new CutMesh();
        var back = new CutMesh();
        Assert.Equal(CutSides.Both, new MeshCutter().Cut(source, a, n, front, back));
        PieceChecks.AssertSound(front, "corner");
        PieceChecks.AssertSound(back, "rest");
        // Three edges of length 2h meet at right angles in the corner, so the volume is 1 · 2 · 3
        // / 6 = 1, a sixth of the box.
        float tet = 8f * h.X * h.Y * h.Z / 6f;
        Assert.Equal(tet, front.Volume(), 1e-4f);
        // the cap is the triangle between the three corners
        Assert.Equal(Vector3.Cross(b - a, c - a).Length() * 0.5f, CapArea(front, 1), 1e-4f);
        // Both caps close the same opening, so their areas must agree. The edges (1, -2, 0) and
        // (1, 0, -3) have the cross product (6, 3, 2) of length 7, which makes each cap 3.5.
        Assert.Equal(CapArea(front, 1), CapArea(back, 1), 1e-5f);
    }

    /// <summary>
    /// Adds half the length of the cross product of two edges for each triangle. The length has no
    /// sign, so the caps of both pieces can be compared although they face opposite ways.
    /// </summary>
    static float CapArea(CutMesh m, int submesh)
    {
        var idx = m.Indices(submesh);
        float area = 0f;
        for (int i = 0; i < idx.Length; i += 3)
            area += Vector3.Cross(m.Positions[idx[i + 1]] - m.Positions[idx[i]], m.Positions[idx[i + 2]] - m.Positions[idx[i]]).Length() * 0.5f;
        return area;
    }

    [Fact]
    public void Cutting_the_pieces_again_keeps_every_piece_closed_and_the_caps_in_one_submesh()
    {
        var source = Load("Vase");
        float volume = source.Volume();
        var cutter = new MeshCutter();
        var pieces = new List<CutMesh> { source };
        var rng = new Random(7);
        float R() => (float)(rng.NextDouble() * 2 - 1);
        for (int round = 0; round < 6; round++)
        {
            var next = new List<CutMesh>();
            foreach (var p in pieces)
            {
                var b = p.Bounds;
                // Made new for each cut, because the pieces are kept for the next round; shared
                // meshes would be overwritten while still in the list.
                var f = new CutMesh(); var k = new CutMesh();
                // The factor 0.5 keeps the point in the inner half of the bounds, so that planes
                // tend to split the piece. The normal is passed at whatever length it was drawn,
                // so Cut has to cope with one that is not of length 1.
                var sides = cutter.Cut(p, b.Center + b.Extents * new Vector3(R(), R(), R()) * 0.5f, new Vector3(R(), R(), R()), f, k);
                Assert.Equal(0, cutter.CapFailures);
                if ((sides & CutSides.Front) != 0) next.Add(f);
                if ((sides & CutSides.Back) != 0) next.Add(k);
            }
            pieces = next;
        }
        // Six rounds can turn one piece into at most 2^6 = 64, so more than 40 shows that most of
        // the planes really split something.
        Assert.True(pieces.Count > 40, $"{pieces.Count} pieces");
        float sum = 0f;
        for (int i = 0; i < pieces.Count; i++)
        {
            PieceChecks.AssertSound(pieces[i], $"piece {i}");
            // After six rounds a piece can carry several caps. They have to share one submesh
            // beside the surface, or the count would rise with each round.
            Assert.InRange(pieces[i].SubmeshCount, 1, 2);
            sum += pieces[i].Volume();
        }
        Assert.Equal(volume, sum, volume * 0.005f);
    }

    [Fact]
    public void Pieces_convert_to_meshes_by_submesh()
    {
        var source = Load("SphereSmooth");
        var front = new CutMesh();
        var back = new CutMesh();
        // The plane x = 0.1 passes through the sphere of radius 0.5, so the front piece has both a
        // surface and a cap.
        new MeshCutter().Cut(source, new Vector3(0.1f, 0f, 0f), Vector3.UnitX, front, back);
        var whole = front.ToMesh("piece");
        var surface = front.ToMesh("surface", 0);
        var cap = front.ToMesh("cap", 1);
        Assert.Equal(front.TriangleCount, whole.TriangleCount);
        Assert.Equal(whole.TriangleCount, surface.TriangleCount + cap.TriangleCount);
        Assert.Equal(front.Bounds.Size.X, whole.Bounds.Size.X, 1e-5f);
        // the cap mesh holds only its own vertices, all in the plane
        foreach (var p in cap.Vertices) Assert.Equal(0.1f, p.X, 1e-5f);
        Assert.Equal(whole.VertexCount, whole.OutlineNormals.Length);
        var again = new CutMesh();
        // Surface and cap are both in the whole mesh, so it must still be closed after the way
        // through Mesh and back, with the same volume.
        again.SetFrom(whole);
        PieceChecks.AssertClosed(again, "reloaded");
        Assert.Equal(front.Volume(), again.Volume(), 1e-5f);
    }

    [Fact]
    public void Centroid_and_volume_of_a_box_half()
    {
        var source = Load("Box");
        var front = new CutMesh();
        var back = new CutMesh();
        new MeshCutter().Cut(source, new Vector3(0f, 0.5f, 0f), Vector3.UnitY, front, back);
        Assert.Equal(1f * 0.5f * 3f, front.Volume(), 1e-4f);
        // The box reaches from y = -1 to 1. The cut at 0.5 leaves a front slab from 0.5 to 1 with
        // its centre at 0.75, and a back part from -1 to 0.5 with its centre at -0.25.
        Assert.Equal(new Vector3(0f, 0.75f, 0f), front.Centroid(), new Tolerance(1e-4f));
        Assert.Equal(new Vector3(0f, -0.25f, 0f), back.Centroid(), new Tolerance(1e-4f));
        Assert.Equal(new Vector3(1f, 0.5f, 3f), front.Bounds.Size, new Tolerance(1e-5f));
    }

    sealed class Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Two vectors within eps count as equal, and no hash of their coordinates could be sure to
        /// agree for them; a constant keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
