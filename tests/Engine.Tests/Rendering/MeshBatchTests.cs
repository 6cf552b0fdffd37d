/*
 * Checks the merging of draws from the rule up to the picture. The unit tests settle when two
 * materials count as alike for a given shader, through DrawsLike and DrawHash, and that
 * AppendTransformed writes correct world-space vertices and offset indices. The window test then
 * draws one still scene with MeshBatch off and on, and compares picture, call count and
 * allocations. MeshBatch.Enabled is static, so that test has to set it back.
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

[Trait("Tier", "Unit")]
public sealed class MeshBatchMergeTests : EngineTest
{
    /// <summary>
    /// Pairs a change made to a copied material with whether the two should still merge. The
    /// strings must match the cases in Apply: an unmatched one changes nothing, which is just what
    /// "unchanged copy" relies on.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "unchanged copy", true },
        { "other colour", false },
        { "colour changed and changed back", true },
        { "other decal texture", false },
        { "the same decal texture", true },
        { "a value the shader does not read", true },
        { "other outline width", false },
    };

    /// <summary>
    /// Both are built alike, so a changed decal can only be noticed by which texture object it is.
    /// </summary>
    static readonly Texture2D DecalA = new(2, 2), DecalB = new(2, 2);

    static void Apply(Material m, string change)
    {
        switch (change)
        {
            case "other colour": m.Color = new Color(0.9f, 0.1f, 0.1f); break;
            case "colour changed and changed back":
                // Two writes that end at the starting value must give the starting hash, so the
                // hash has to follow the values and not the number of writes.
                var c = m.Color;
                m.Color = Color.Red;
                m.Color = c;
                break;
            case "other decal texture": m.SetTexture("_DecalTex", DecalB); break;
            case "the same decal texture": m.SetTexture("_DecalTex", DecalA); break;
            case "a value the shader does not read": m.SetFloat("_NotAToonValue", 3f); break;
            case "other outline width": m.SetFloat("_OutlineWidth", 2f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Materials_merge_when_the_shader_reads_the_same_values(string change, bool alike)
    {
        var toon = Shader.Find("Toon")!;
        var outline = Shader.Find("Outline")!;
        var a = new Material("Toon") { Color = new Color(0.2f, 0.4f, 0.6f) };
        a.SetFloat("_OutlineWidth", 1f);
        a.SetTexture("_DecalTex", DecalA);
        var b = new Material(a);
        // hashes are cached: take them before the change so a stale cache shows
        Assert.Equal(a.DrawHash(toon), b.DrawHash(toon));
        Apply(b, change);

        // The width is read by the outline pass, so that row is judged with the Outline shader;
        // the remaining rows are judged with Toon.
        var shader = change == "other outline width" ? outline : toon;
        // Asked both ways round because likeness must not depend on which material comes first.
        Assert.Equal(alike, a.DrawsLike(b, shader));
        Assert.Equal(alike, b.DrawsLike(a, shader));
        if (alike) Assert.Equal(a.DrawHash(shader), b.DrawHash(shader));
        else Assert.NotEqual(a.DrawHash(shader), b.DrawHash(shader));
    }

    [Fact]
    public void A_merged_mesh_is_the_mesh_as_the_shaders_would_place_it()
    {
        var mesh = MeshBuilder.RoundedBox(new Vector3(1f, 2f, 0.5f), 0.1f, 1);
        mesh.RecalculateOutlineNormals();
        // Vectors are rows here, so the product scales first, then rotates, then moves. The three
        // scales differ on purpose for the check: normals sent through the model matrix itself
        // would tilt, so they need the inverse transpose passed below.
        var model = Matrix4x4.CreateScale(2f, 0.5f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(3f, -1f, 4f);
        Matrix4x4.Invert(model, out var inverse);
        int n = mesh.VertexCount, baseVertex = 100;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var uv = new Vector2[n];
        var tan = new Vector4[n];
        var idx = new ushort[mesh.Triangles.Length];
        // The output arrays are filled from element 0, while baseVertex is added to the indices
        // only. The indices are ushort, so base plus index must stay within 65535.
        mesh.AppendTransformed(model, Matrix4x4.Transpose(inverse), pos, nrm, uv, tan, idx, baseVertex);

        for (int i = 0; i < n; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[i], model), pos[i]) < 1e-5f, $"position {i}");
            Assert.Equal(mesh.UV.Length == n ? mesh.UV[i] : Vector2.Zero, uv[i]);
            Assert.Equal(0f, tan[i].W);
        }
        // every world normal stands square on its triangle's world edges, even under uneven scale
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // The second and third corners are swapped, which reverses the winding: triangle (0,
            // 1, 2) comes out as (100, 102, 101).
            Assert.Equal(baseVertex + tris[t], idx[t]);
            Assert.Equal(baseVertex + tris[t + 2], idx[t + 1]);
            Assert.Equal(baseVertex + tris[t + 1], idx[t + 2]);
            var face = Vector3.Normalize(Mesh.FaceNormal(pos[tris[t]], pos[tris[t + 1]], pos[tris[t + 2]]));
            // A triangle without area has no direction; normalising its zero vector gives NaN.
            if (float.IsNaN(face.X)) continue;
            // One corner's normal can stand for the face only if all three corners agree. A dot
            // product of 0.9999 allows less than one degree between them.
            bool flatFace = Vector3.Dot(mesh.Normals[tris[t]], mesh.Normals[tris[t + 1]]) > 0.9999f && Vector3.Dot(mesh.Normals[tris[t]], mesh.Normals[tris[t + 2]]) > 0.9999f;
            if (!flatFace) continue;
            Assert.True(Vector3.Dot(Vector3.Normalize(nrm[tris[t]]), face) > 0.999f, $"normal of triangle {t / 3}");
        }
    }
}

/// <summary>Merged draws in a real window (run under xvfb-run -a; skipped without a display).</summary>
[Trait("Tier", "Window")]
public sealed class MeshBatchWindowTests : EngineTest
{
    /// <summary>
    /// The process id keeps the pictures of test runs going on at the same time apart.
    /// </summary>
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "mesh-batch-tests", Environment.ProcessId.ToString());

    static Material Toon(Color c, float outline)
    {
        var m = new Material("Toon") { Color = c };
        m.SetFloat("_OutlineWidth", outline);
        return m;
    }

    // a still scene: a chain of 16 links, 12 crates each with its own copy of one material, 8 see-through stripes
    static void Build()
    {
        RenderSettings.Reset();
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().FieldOfView = 50f;
        camGo.Transform.Position = new Vector3(0f, 7f, -10f);
        camGo.Transform.Rotation = MathUtil.Euler(30f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(55f, -35f, 0f);

        MeshRenderer.Create(new GameObject("Ground"), MeshBuilder.Plane(new Vector2(40f, 40f)), Toon(new Color(0.6f, 0.85f, 0.55f), 0f));
        var steel = Toon(new Color(0.62f, 0.66f, 0.74f), 1f);
        steel.SetFloat("_Metallic", 0.8f);
        var link = MeshBuilder.Torus(0.3f, 0.09f, 12, 6, straight: 0.2f);
        for (int i = 0; i < 16; i++)
        {
            var go = new GameObject("Link" + i);
            MeshRenderer.Create(go, link, steel);
            go.Transform.Position = new Vector3(-4f + i * 0.5f, 2.5f + MathF.Sin(i * 0.4f), 1f);
            // Every second link is rolled by a quarter turn, as in a real chain, so merged links
            // differ in rotation as well as place.
            go.Transform.Rotation = MathUtil.Euler(0f, 90f, (i % 2) * 90f);
        }
        var wood = Toon(new Color(0.87f, 0.56f, 0.27f), 1.2f);
        var box = MeshBuilder.RoundedBox(new Vector3(1f, 1f, 1f), 0.1f, 2);
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Crate" + i);
            var r = MeshRenderer.Create(go, box, wood);
            // The property is read for its side effect. Without it the crates would all hold the
            // same wood object, and the test would not show that equal values in separate
            // materials merge.
            _ = r.Material; // its own copy, values unchanged
            go.Transform.Position = new Vector3(-5f + (i % 6) * 2f, 0.5f, 4f + (i / 6) * 2f);
            go.Transform.Rotation = MathUtil.Euler(0f, i * 17f, 0f);
            // Heights run from 0.6 to 1.7, so the crates are unevenly scaled and their merged
            // normals depend on the inverse transpose.
            go.Transform.LocalScale = new Vector3(1f, 0.6f + 0.1f * i, 1f);
        }
        var stripe = new Material("Unlit") { Color = new Color(1f, 1f, 1f, 0.3f), RenderQueue = 2990 };
        var quad = MeshBuilder.Box(new Vector3(12f, 0.01f, 0.6f));
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Stripe" + i);
            MeshRenderer.Create(go, quad, stripe);
            // Stripes 0.6 deep stand 1.5 apart and so do not overlap each other; the order they
            // blend in among themselves cannot change the picture.
            go.Transform.Position = new Vector3(0f, 0.01f, -2f + i * 1.5f);
        }
    }

    Texture2D Shot(string file, out int calls)
    {
        var path = Path.Combine(ShotDir, file);
        // A picture left from earlier would satisfy the existence check below, so it goes first.
        File.Delete(path);
        RunFrames(3);
        // Read before the screenshot is requested, so the count belongs to an ordinary frame. The
        // request is only served by the frame run after it.
        calls = RenderStats.Last.DrawCalls;
        Window.RequestScreenshot(path);
        RunFrames(1);
        Assert.True(File.Exists(path), "no screenshot written");
        return Texture2D.LoadImage(path)!;
    }

    [WindowFact]
    public void Merged_draws_give_the_same_picture_in_fewer_calls()
    {
        Directory.CreateDirectory(ShotDir);
        Assert.True(Window.Open(540, 960, "batch test", resizable: false));
        try
        {
            Loop.Renderer = new RaylibRenderStage();
            Build();
            MeshBatch.Enabled = false;
            var single = Shot("single.png", out int singleCalls);
            MeshBatch.Enabled = true;
            // With outlines, 16 links take 32 calls and 12 crates take 24, and the stripes take 8.
            // Merged they need 2, 2 and 1, which saves 30 + 22 + 7 = 59. The limit of 50 below
            // leaves some room.
            var merged = Shot("merged.png", out int mergedCalls);

            // links, crates and their outlines merge to one call each, the stripes to one: 59 calls fewer
            Assert.True(singleCalls - mergedCalls >= 50, $"{singleCalls} calls one by one, {mergedCalls} merged");
            // A mean is compared, so a few pixels that round differently along edges do not fail
            // the test.
            float diff = ImageStats.MeanDifference(single, merged);
            Assert.True(diff < 0.001f, $"merged picture differs by {diff}");
            // Two blank pictures would match perfectly, so the merged one must also show a real
            // scene.
            Assert.True(ImageStats.Of(merged).DistinctColours >= 20, "the scene did not draw");

            // merging reuses its buffers: frames after the first allocate nothing
            RunFrames(5);
            // The counter covers this thread only, and the five frames before it give the buffers
            // time to reach their size.
            long before = GC.GetAllocatedBytesForCurrentThread();
            RunFrames(10);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // The flag outlives this test, also when an assertion fails midway, so it is restored
            // here.
            MeshBatch.Enabled = true;
            Window.Close();
        }
    }
}
