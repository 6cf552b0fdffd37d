using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Tests.Geometry;

[Trait("Tier", "Unit")]
public sealed class MeshShatterTests
{
    static CutMesh Load(string name)
    {
        var m = new CutMesh();
        m.SetFrom(MeshCutterTests.Make(name));
        return m;
    }

    // small target sizes, so every one of the cuts is made
    static ShatterSettings Fine(int cuts) => ShatterSettings.Default with
    {
        InfluencePoint = new Vector3(0.1f, 0.2f, 0f), InfluenceDistance = 0.5f, MinSize = 0.01f, MaxSize = 0.05f, MaxCuts = cuts,
    };

    // every shape with every seed: cuts grazing earlier cuts, the hard case for the caps, happen a few times a shatter
    public static TheoryData<string, int> Sweep()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "Vase", "VaseSmooth", "Box", "SphereFlat", "Torus", "Capsule" })
            for (int seed = 1; seed <= 20; seed++) data.Add(name, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sweep))]
    public void Three_hundred_cuts_leave_closed_sound_pieces_with_the_whole_volume(string name, int seed)
    {
        var source = Load(name);
        float volume = source.Volume();
        var shatter = new MeshShatter();
        var pieces = new List<CutMesh>();
        GameRandom.InitState(seed);
        int count = shatter.Shatter(source, Fine(300), pieces);
        Assert.Equal(300, shatter.LastCuts);
        Assert.InRange(count, 200, 301);
        Assert.Equal(0, shatter.CapFailures);
        float sum = 0f;
        int flat = 0, triangles = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            // after hundreds of cuts a cut grazing earlier ones leaves an occasional triangle with its corners in a
            // line (to float rounding); such a triangle is still part of a closed surface and counts for nothing
            PieceChecks.AssertSound(pieces[i], $"{name} piece {i}", flatAllowed: true);
            flat += PieceChecks.CountFlat(pieces[i]);
            triangles += pieces[i].TriangleCount;
            sum += pieces[i].Volume();
        }
        Assert.True(flat * 1000 < triangles, $"{name}: {flat} of {triangles} triangles are flat");
        // flat triangles next to a cut are repaired; one that cannot be (four corners in a line) is rare
        Assert.True(flat <= 1, $"{name}: {flat} flat triangles");
        Assert.True(MathF.Abs(sum - volume) <= 0.005f * volume, $"{name}: pieces hold {sum} of {volume}");
        // the source is left as it was
        Assert.Equal(volume, source.Volume());
    }

    [Fact]
    public void No_cut_allowed_leaves_the_source_as_the_only_piece()
    {
        var source = Load("Vase");
        var pieces = new List<CutMesh>();
        Assert.Equal(1, new MeshShatter().Shatter(source, Fine(0), pieces));
        Assert.Equal(source.Positions.ToArray(), pieces[0].Positions.ToArray());
        Assert.Equal(source.Indices(0).ToArray(), pieces[0].Indices(0).ToArray());
    }

    [Fact]
    public void Pieces_are_cut_down_to_their_target_size_smallest_near_the_influence_point()
    {
        var source = Load("Box");
        var s = ShatterSettings.Default with { InfluencePoint = new Vector3(0.5f, 1f, 1.5f), InfluenceDistance = 3f, MinSize = 0.3f, MaxSize = 1f };
        var shatter = new MeshShatter();
        var pieces = new List<CutMesh>();
        GameRandom.InitState(11);
        shatter.Shatter(source, s, pieces);
        Assert.True(shatter.LastCuts < s.MaxCuts, "the size rule, not the cut budget, ended the shatter");
        float nearest = float.MaxValue, farthest = 0f;
        foreach (var p in pieces)
        {
            var b = p.Bounds;
            float t = Math.Clamp(Vector3.Distance(s.InfluencePoint, b.Center) / s.InfluenceDistance, 0f, 1f);
            // the larger of the two targets (the back part's) bounds every piece
            float target = s.MinSize + (s.MaxSize - s.MinSize) * t;
            Assert.True(b.Size.X <= target + 1e-5f && b.Size.Y <= target + 1e-5f && b.Size.Z <= target + 1e-5f, $"piece of {b.Size} at t {t}");
            float v = p.Volume();
            if (t < 0.25f) nearest = MathF.Min(nearest, v);
            if (t > 0.6f) farthest = MathF.Max(farthest, v);
        }
        Assert.True(nearest < farthest, $"pieces near the point ({nearest}) should be smaller than far ones ({farthest})");
    }

    [Fact]
    public void The_same_seed_gives_the_same_pieces_and_shattering_again_reuses_the_buffers()
    {
        var source = Load("Vase");
        var shatter = new MeshShatter();
        var pieces = new List<CutMesh>(400);
        var volumes = new List<float[]>();
        // pooled buffers take turns at different pieces, so they grow over a few shatters before most of them fit
        var bytes = new long[8];
        for (int run = 0; run < bytes.Length; run++)
        {
            GameRandom.InitState(42);
            long before = GC.GetAllocatedBytesForCurrentThread();
            shatter.Shatter(source, Fine(300), pieces);
            bytes[run] = GC.GetAllocatedBytesForCurrentThread() - before;
            volumes.Add(pieces.Select(p => p.Volume()).ToArray());
            shatter.Release(pieces);
        }
        for (int run = 1; run < volumes.Count; run++) Assert.Equal(volumes[0], volumes[run]);
        Assert.True(bytes[^1] * 5 < bytes[0], $"bytes a shatter: {string.Join(", ", bytes)}");
    }
}
