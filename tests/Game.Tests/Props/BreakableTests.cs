/*
 * Checks what a Breakable does when it is struck: it cuts its mesh into pieces, shares out its
 * mass and lets the pieces fall, rest and shrink away. Block writes the level JSON for a test
 * object, BuildLevel makes the level from it, and RunFrames advances the world. Some tests call
 * Break with a chosen impact point for an exact result, while the collision test throws
 * projectiles to show what sets it off. The lifetime test depends on its frame counts, which place
 * its checks before and after the pieces' 3 s of life.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;
using Game.Tests.Level;
using Game.Tests.Support;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Props;

/// <summary>Breakables shattered by the ball: their pieces, bodies and colliders, and how the pieces leave the scene.</summary>
[Trait("Tier", "Scene")]
public class BreakableTests : LevelWorldTest
{
    /// <summary>A 1 × 1.2 × 0.6 box breakable of 6 kg floating still, with the given cut settings.</summary>
    static string Block(string name, Vector3 at, int maxCount, float minSize = 0.3f, float maxSize = 1f, float distance = 3f, float life = 3f) =>
        $$"""
        { "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "components": [
          { "type": "MeshFilter", "fields": { "mesh": { "shape": "Box", "size": [1, 1.2, 0.6] } } },
          { "type": "MeshRenderer", "fields": { "material": { "shader": "Toon", "color": "#C04040" } } },
          { "type": "Rigidbody", "fields": { "mass": 6, "useGravity": false } },
          { "type": "BoxCollider", "fields": { "size": [1, 1.2, 0.6] } },
          { "type": "SphereCollider", "fields": { "radius": 0.3, "isTrigger": true } },
          { "type": "Breakable", "fields": { "maxCount": {{maxCount}}, "pieceMinSize": {{minSize}}, "pieceMaxSize": {{maxSize}},
            "distanceForBreakSize": {{distance}}, "pieceLifeTime": {{life}}, "capMaterial": { "shader": "Toon", "color": "#FFFFFF" } } } ] }
        """;

    /// <summary>
    /// The null-forgiving operators make a misspelt name or a missing component fail here with a
    /// null reference, before any assertion is reached.
    /// </summary>
    static Breakable On(LevelView level, string name) => level.Transform.Find(name)!.GameObject.GetComponent<Breakable>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(60)]
    public void A_break_makes_at_most_max_count_plus_one_pieces_sharing_the_mass_with_small_box_colliders(int maxCount)
    {
        var level = BuildLevel(LevelJson("T", actors: Block("Block", new Vector3(0f, 2f, 4f), maxCount, minSize: 0.2f, maxSize: 0.4f)));
        var breakable = On(level, "Block");
        RunFrames(1);
        breakable.Break(new Vector3(0f, 2f, 3.7f), 10f, 0.3f);
        Assert.True(breakable.broken);
        var pieces = breakable.pieces;
        // With maxCount 0 the range is 1 to 1: the block stays whole, yet it still counts as
        // broken and gets the body and collider changes checked below.
        Assert.InRange(pieces.Count, 1, maxCount + 1);
        if (maxCount > 0) Assert.True(pieces.Count > 1, "the block was cut");
        Assert.Same(breakable.GetComponent<MeshFilter>(), pieces[0]);   // the object itself is the first piece
        // The 6 kg of the block are divided among the pieces, so breaking neither adds nor loses
        // mass.
        Assert.Equal(6f, pieces.Sum(p => p.GameObject.GetComponent<Rigidbody>()!.Mass), 3);
        foreach (var p in pieces)
        {
            var go = p.GameObject;
            var colliders = new List<Collider>();
            go.GetComponents(colliders);
            // The block was authored with a box and a trigger sphere, and it becomes the first
            // piece itself, so its old colliders must not stay enabled beside the new one.
            var box = Assert.Single(colliders, c => c.Enabled);
            var bounds = p.SharedMesh!.Bounds;
            Assert.Equal(bounds.Center, ((BoxCollider)box).Center);
            // The collider measures 0.3 of the mesh bounds on each axis. A block left whole, 1 ×
            // 1.2 × 0.6, would get 0.3 × 0.36 × 0.18.
            Assert.True(Vector3.Distance(bounds.Size * 0.3f, ((BoxCollider)box).Size) < 1e-5f);
            var body = go.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            // Block authors its body without gravity, so breaking has to switch it on, for the
            // first piece too.
            Assert.True(body.UseGravity);
            Assert.Equal(level.Transform.Find("Block")!.Parent, go.Transform.Parent);
        }
        // a second break does nothing
        breakable.Break(new Vector3(0f, 2f, 3.7f), 10f, 0.3f);
        // The same list instance shows that the second call did not cut again or build a new set.
        Assert.Same(pieces, breakable.pieces);
        RunFrames(2);
        Assert.Equal(pieces.Count, pieces.Count(p => !p.GameObject.IsDestroyed));
    }

    [Fact]
    public void Pieces_are_smallest_at_the_impact_and_stay_below_the_largest_size_far_from_it()
    {
        // The high maxCount leaves room for many cuts, so that the size limits and the distance
        // from the impact shape the pieces.
        var level = BuildLevel(LevelJson("T", actors: Block("Block", new Vector3(0f, 2f, 4f), 300, minSize: 0.15f, maxSize: 0.6f, distance: 1.2f)));
        var breakable = On(level, "Block");
        RunFrames(1);
        // The block is centred on (0, 2, 4) with half sizes 0.5, 0.6 and 0.3, which puts this
        // corner at (-0.5, 2.6, 3.7). The opposite corner is about 1.67 away, so there is material
        // beyond the 1.2 used for the far group.
        var impact = new Vector3(-0.5f, 2.6f, 3.7f);   // a corner
        breakable.Break(impact, 10f, 0.3f);
        float Largest(MeshFilter p) { var s = p.SharedMesh!.Bounds.Size; return MathF.Max(s.X, MathF.Max(s.Y, s.Z)); }
        // The bounds are in the piece's local space and have to be transformed before they are
        // compared with the world-space impact.
        Vector3 Centre(MeshFilter p) => p.Transform.TransformPoint(p.SharedMesh!.Bounds.Center);
        var near = breakable.pieces.Where(p => Vector3.Distance(Centre(p), impact) < 0.35f).ToList();
        var far = breakable.pieces.Where(p => Vector3.Distance(Centre(p), impact) > 1.2f).ToList();
        Assert.NotEmpty(near);
        Assert.NotEmpty(far);
        Assert.All(breakable.pieces, p => Assert.True(Largest(p) <= 0.6f + 1e-4f, $"a piece of {Largest(p)}"));
        Assert.True(near.Average(Largest) < far.Average(Largest), $"near {near.Average(Largest)}, far {far.Average(Largest)}");
        // Near the impact the limit lies well under pieceMaxSize: 0.3 here against 0.6 for the
        // block as a whole.
        Assert.All(near, p => Assert.True(Largest(p) <= 0.3f, $"a piece of {Largest(p)} at the impact"));
    }

    [Fact]
    public void Only_the_ball_breaks_it_and_without_a_mesh_it_is_only_marked_broken()
    {
        var level = BuildLevel(LevelJson("T", actors: new[]
        {
            Block("Block", new Vector3(0f, 1.5f, 4f), 20),
            Block("Other", new Vector3(-3f, 1.5f, 4f), 20),
            """{ "name": "Ghost", "position": [3, 1, 4], "components": [ { "type": "BoxCollider" }, { "type": "Breakable" } ] }""",
        }));
        var breakable = On(level, "Block");
        RunFrames(2);
        var other = On(level, "Other");
        // From z 2.5 at 4 units a second, the rock covers the 1.2 to the block's front face at 3.7
        // in at most 0.3 s, 18 of the 30 frames. The block therefore stays whole although it was
        // hit.
        Projectile(new Vector3(-3f, 1.5f, 2.5f), new Vector3(0f, 0f, 4f), 3f, 0.3f);
        RunFrames(30);
        Assert.False(other.broken, "a rock does not break it");
        Projectile(new Vector3(0.8f, 1.5f, 2.5f), new Vector3(-0.6f, 0f, 4f), 8f, 0.5f, ball: true);
        RunFrames(30);
        Assert.True(breakable.broken);
        Assert.True(breakable.pieces.Count > 1);

        var ghost = On(level, "Ghost");
        // Break is called directly, as Ghost has no MeshFilter to cut: the flag is set, the piece
        // list stays empty and the object keeps its collider.
        ghost.Break(new Vector3(3f, 1f, 4f), 10f, 0.3f);
        Assert.True(ghost.broken);
        Assert.Empty(ghost.pieces);
        Assert.NotNull(ghost.GetComponent<BoxCollider>());
    }

    [Fact]
    public void The_pieces_fall_are_frozen_at_rest_and_then_shrink_away()
    {
        var level = BuildLevel(LevelJson("T", actors: Block("Block", new Vector3(0f, 1f, 4f), 24, life: 3f)));
        var breakable = On(level, "Block");
        RunFrames(1);
        breakable.Break(new Vector3(0f, 1f, 3.7f), 10f, 0.5f);
        // The lists are copied now, so the later checks still reach every piece and body after the
        // pieces have been destroyed.
        var pieces = breakable.pieces.ToList();
        var bodies = pieces.Select(p => p.GameObject.GetComponent<Rigidbody>()!).ToList();
        RunFrames(150);   // 2.5 s: down on the ground and still
        Assert.All(bodies, b => Assert.True(b.WorldCenterOfMass.Y < 0.5f, $"a piece at {b.WorldCenterOfMass}"));
        int resting = pieces.Count(p => p.GameObject.GetComponent<ShatterPiece>()!.atRest);
        Assert.True(resting == bodies.Count, $"{resting} of {bodies.Count} pieces at rest");
        // 190 frames since the break are about 3.17 s, just past the life of 3 s, so the scale has
        // begun to drop but the objects still exist.
        RunFrames(40);    // past 3 s: shrinking
        Assert.All(pieces, p => Assert.True(p.Transform.LocalScale.X < 1f));
        // At 230 frames, about 3.83 s, the fade must be over and the objects destroyed.
        RunFrames(40);    // gone after the fade
        Assert.All(pieces, p => Assert.True(p.GameObject.IsDestroyed));
    }
}
