/*
 * Checks that rewriting a mesh's contents changes what is drawn while its vertex array stays the
 * same. The test reserves room and uploads it, then photographs the demo scene without the mesh,
 * with a large square and with a small one. Comparing the last two pictures with the first shows
 * whether each rewrite reached the screen.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Meshes;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>A mesh rewritten in place (a pooled shard) draws what it holds now, from GPU buffers updated where they are.</summary>
[Trait("Tier", "Window")]
public sealed class InPlaceMeshWindowTests : EngineTest
{
    /// <summary>
    /// The process id keeps test runs going on at the same time out of each other's pictures.
    /// </summary>
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "in-place-mesh-tests", Environment.ProcessId.ToString());

    Texture2D Shot(string file)
    {
        var path = Path.Combine(ShotDir, file);
        // Removing an old picture first makes the later existence check prove that this call wrote
        // one. The folder must exist by now, since deleting from a missing folder throws.
        File.Delete(path);
        RunFrames(2);
        Window.RequestScreenshot(path);
        RunFrames(1);
        Assert.True(File.Exists(path), "no screenshot written");
        return Texture2D.LoadImage(path)!;
    }

    // a square of half size h facing the camera, both windings, so culling cannot hide it
    static void WriteSquare(Mesh m, float h)
    {
        // Asks for 4 vertices and 12 indices, within the 64 and 96 reserved by the test. The
        // arrays are filled between this call and EndOverwrite, which completes the rewrite.
        m.Overwrite(4, 12, out var pos, out var nrm, out var uv, out var outline, out var tri);
        pos[0] = new(-h, -h, 0f); pos[1] = new(h, -h, 0f); pos[2] = new(h, h, 0f); pos[3] = new(-h, h, 0f);
        for (int i = 0; i < 4; i++) { nrm[i] = -Vector3.UnitZ; outline[i] = -Vector3.UnitZ; uv[i] = Vector2.Zero; }
        // The last six indices are the first two triangles with their winding reversed.
        int[] t = { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 };
        t.CopyTo(tri);
        m.EndOverwrite();
    }

    [WindowFact]
    public void A_mesh_rewritten_in_place_draws_its_new_content_from_the_same_buffers()
    {
        Directory.CreateDirectory(ShotDir);
        Assert.True(Window.Open(360, 640, "in-place mesh test", resizable: false));
        // The batching switch is static, so its value is kept here and put back in the finally
        // block for later tests.
        bool batch = MeshBatch.Enabled;
        try
        {
            Loop.Renderer = new RaylibRenderStage();
            MeshBatch.Enabled = false;
            DemoScene.Build();
            var cam = Camera.Main!.Transform;
            var mesh = new Mesh("Shard");
            mesh.Reserve(64, 96);
            // Uploads the reserved room before there is any content, so the vertex array id noted
            // next predates both rewrites.
            mesh.PrepareGpuRoom();
            Assert.True(mesh.IsUploaded);
            uint vao = mesh.VaoId;
            var go = new GameObject("Shard");
            MeshRenderer.Create(go, mesh, new Material("Toon") { Color = new Color(0.9f, 0.1f, 0.6f) });
            go.Transform.Position = cam.Position + cam.Forward * 5f;
            // Sharing the camera's rotation turns the square's -Z normals back towards the viewer,
            // 5 units ahead.
            go.Transform.Rotation = cam.Rotation;

            go.SetActive(false);
            var without = Shot("without.png");
            go.SetActive(true);
            WriteSquare(mesh, 1.2f);
            var big = Shot("big.png");
            WriteSquare(mesh, 0.3f);
            var small = Shot("small.png");

            Assert.Equal(vao, mesh.VaoId);
            float bigDiff = ImageStats.MeanDifference(without, big), smallDiff = ImageStats.MeanDifference(without, small);
            Assert.True(smallDiff > 0.001f, $"the small square is not drawn ({smallDiff})");
            // Half sizes of 1.2 and 0.3 make the areas differ 16 times, so asking for a factor of
            // 4 leaves ample margin. Had the second rewrite not arrived, both pictures would show
            // the large square and differ from the first about equally.
            Assert.True(bigDiff > 4f * smallDiff, $"big {bigDiff}, small {smallDiff}: the rewrite did not reach the GPU");
        }
        finally
        {
            MeshBatch.Enabled = batch;
            Window.Close();
        }
    }
}
