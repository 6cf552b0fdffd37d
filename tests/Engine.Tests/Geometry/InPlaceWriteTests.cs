/*
 * Checks that shatter pieces can be written into an existing mesh, and that a shatter into
 * reserved buffers allocates no memory. Pieces shatters a shape made by MeshCutterTests and
 * supplies the cut meshes for the comparison test; the other two tests drive Mesh.Overwrite and
 * MeshShatter directly. A mesh written in place can have arrays longer than its content, so its
 * data is read through spans or slices cut to the current counts. Indices written after Overwrite
 * are checked when EndOverwrite is called.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Rendering.Meshes;

namespace Engine.Tests.Geometry;

/// <summary>
/// Pieces written into meshes in place (pooled shards): the same content as a mesh made new, the mesh's storage
/// kept while a piece fits it, and a shatter into reserved buffers that allocates nothing.
/// </summary>
[Trait("Tier", "Unit")]
public sealed class InPlaceWriteTests
{
    /// <summary>
    /// The seed is set just before the shatter, so the same seed, shape and cut count give the same
    /// pieces on each run.
    /// </summary>
    static List<CutMesh> Pieces(MeshShatter shatter, string shape, int seed, int cuts)
    {
        var source = new CutMesh();
        source.SetFrom(MeshCutterTests.Make(shape));
        GameRandom.InitState(seed);
        var pieces = new List<CutMesh>();
        shatter.Shatter(source, Settings(cuts), pieces);
        return pieces;
    }

    static ShatterSettings Settings(int cuts) => ShatterSettings.Default with
    {
        InfluencePoint = new Vector3(0.1f, 0.2f, 0f), InfluenceDistance = 0.6f, MinSize = 0.05f, MaxSize = 0.2f, MaxCuts = cuts,
    };

    [Theory]
    [InlineData("Vase", -1)]
    [InlineData("Vase", 0)]
    [InlineData("Box", 1)]
    [InlineData("Torus", -1)]
    public void Pieces_rewritten_into_one_mesh_match_new_meshes_and_keep_its_storage(string shape, int submesh)
    {
        var pieces = Pieces(new MeshShatter(), shape, 3, 24);
        var reused = new Mesh("Reused");
        reused.Reserve(2048, 8192);
        // Held for the reference check at the end: if any piece had made the mesh grow, Vertices
        // would be a different array.
        var positions = reused.Vertices;
        var writer = new CutMeshWriter();
        // Several pieces are needed, or the mesh would hardly be rewritten over older content.
        Assert.True(pieces.Count > 5);
        foreach (var piece in pieces)
        {
            writer.Write(piece, reused, submesh);
            var fresh = piece.ToMesh("Fresh", submesh);
            Assert.Equal(fresh.VertexCount, reused.VertexCount);
            Assert.Equal(fresh.TriangleCount, reused.TriangleCount);
            Assert.Equal(fresh.Vertices, reused.VertexSpan.ToArray());
            // The array keeps its reserved length, so only the first VertexCount entries belong to
            // this piece; the rest may be left from a larger one.
            Assert.Equal(fresh.Normals, reused.Normals.AsSpan(0, reused.VertexCount).ToArray());
            Assert.Equal(fresh.OutlineNormals, reused.OutlineNormals.AsSpan(0, reused.VertexCount).ToArray());
            Assert.Equal(fresh.Triangles, reused.TriangleSpan.ToArray());
            Assert.Equal(fresh.Bounds, reused.Bounds);
            // Measure gives a number of indices, not of triangles, hence the factor 3.
            Assert.Equal(writer.Measure(piece, submesh), (reused.VertexCount, reused.TriangleCount * 3));
        }
        Assert.Same(positions, reused.Vertices);
        Assert.True(reused.IsWrittenInPlace);
    }

    [Fact]
    public void A_mesh_grows_only_when_a_rewrite_exceeds_its_room_and_refuses_bad_indices()
    {
        var m = new Mesh("Room");
        m.Reserve(4, 6);
        var before = m.Vertices;
        m.Overwrite(3, 3, out var pos, out _, out _, out _, out var tri);
        pos[0] = Vector3.Zero; pos[1] = Vector3.UnitX; pos[2] = new Vector3(0f, 2f, 1f);
        tri[0] = 0; tri[1] = 1; tri[2] = 2;
        m.EndOverwrite();
        Assert.Same(before, m.Vertices);
        Assert.Equal((3, 1), (m.VertexCount, m.TriangleCount));
        // The corners (0, 0, 0), (1, 0, 0) and (0, 2, 1) span a box up to (1, 2, 1), whose centre
        // is (0.5, 1, 0.5).
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), m.Bounds.Center);

        // Ten vertices and twelve indices exceed the reserved 4 and 6, so this call has to replace
        // the arrays.
        m.Overwrite(10, 12, out _, out _, out _, out _, out tri);
        Assert.NotSame(before, m.Vertices);
        Assert.True(m.VertexCapacity >= 10 && m.IndexCapacity >= 12);
        Assert.True(m.Normals.Length >= 10 && m.UV.Length >= 10 && m.OutlineNormals.Length >= 10, "every vertex array grew");

        m.Overwrite(3, 3, out _, out _, out _, out _, out tri);
        // Index 7 would fit the arrays, which now hold at least 10 vertices, but not the 3
        // vertices of this overwrite. The check must go by the count, and a refused mesh is left
        // with no triangles.
        tri[0] = 0; tri[1] = 1; tri[2] = 7;
        Assert.Throws<ArgumentException>(() => m.EndOverwrite());
        Assert.Equal(0, m.TriangleCount);

        // assigning arrays makes it an ordinary mesh again, with its counts from the arrays
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        m.Triangles = new[] { 0, 1, 2 };
        Assert.False(m.IsWrittenInPlace);
        Assert.Equal(3, m.VertexCount);
        var copy = m.Clone();
        Assert.Equal(3, copy.Vertices.Length);
    }

    [Fact]
    public void A_shatter_into_reserved_buffers_allocates_nothing()
    {
        var shatter = new MeshShatter();
        var source = new CutMesh();
        source.SetFrom(MeshCutterTests.Make("Vase"));
        int room = 2 * source.VertexCount + 256;
        shatter.Reserve(24 + 3, room, source.Indices(0).Length + 192, 3 * room);
        // the cutter's own working buffers grow to their most in the first few shatters
        var pieces = new List<CutMesh>();
        for (int w = 0; w < 4; w++)
        {
            GameRandom.InitState(100 + w);
            shatter.Shatter(source, Settings(24), pieces);
            shatter.Release(pieces);
        }

        GameRandom.InitState(6);
        // The list has already grown during the warm-up, so it should not add to the count. The
        // counter covers this thread only, so tests on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shatter.Shatter(source, Settings(24), pieces);
        shatter.Release(pieces);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
