using System.Numerics;
using Engine.Rendering.Meshes;

namespace Game.Tests.World;

/// <summary>The ball's paint surface, built ahead on a pool thread when the ball is made.</summary>
[Trait("Tier", "Unit")]
public sealed class PaintSurfaceTests
{
    const int Size = 512;

    static void AssertSame(PaintSurface expected, PaintSurface actual)
    {
        Assert.Equal(expected.count, actual.count);
        for (int i = 0; i < expected.count; i++)
        {
            Assert.Equal(expected.TexelAt(i), actual.TexelAt(i));
            Assert.Equal(expected.DirectionAt(i), actual.DirectionAt(i));
        }
    }

    [Fact]
    public void A_surface_prepared_ahead_is_the_one_built_at_set_up_and_follows_a_mesh_changed_since()
    {
        var mesh = MeshBuilder.Sphere(0.5f, 16, 10, flat: false);
        MeshPainter.PrepareSurface(mesh);
        var prepared = MeshPainter.SurfaceOf(mesh);
        Assert.True(prepared.count > Size * Size / 4, $"only {prepared.count} texels covered");
        AssertSame(PaintSurface.Build(mesh.Vertices, mesh.UV, mesh.Triangles, Size), prepared);
        // built once per mesh
        Assert.Same(prepared, MeshPainter.SurfaceOf(mesh));

        // the mesh is given other vertices after its surface was started: the surface is of the new ones
        var changed = MeshBuilder.Sphere(0.5f, 16, 10, flat: false);
        MeshPainter.PrepareSurface(changed);
        var turned = new Vector3[changed.Vertices.Length];
        for (int i = 0; i < turned.Length; i++) turned[i] = new Vector3(-changed.Vertices[i].Z, changed.Vertices[i].Y, changed.Vertices[i].X);
        changed.Vertices = turned;
        var surface = MeshPainter.SurfaceOf(changed);
        AssertSame(PaintSurface.Build(turned, changed.UV, changed.Triangles, Size), surface);
        Assert.NotEqual(prepared.DirectionAt(prepared.count / 2), surface.DirectionAt(surface.count / 2));
    }
}
