using System.Numerics;
using Engine.Rendering.Components;
using Engine.Scene;

namespace Game.Tests.Levels;

/// <summary>The aim arrow a player sees while holding the ball: what is drawn after a frame's updates.</summary>
[Trait("Tier", "Unit")]
public class PullArrowDrawTests : IDisposable
{
    public PullArrowDrawTests() => SceneGraph.Reset();

    public void Dispose() => SceneGraph.Reset();

    [Fact]
    public void The_drawn_arrow_keeps_its_shape_when_the_aim_sets_it_again_after_the_level_update()
    {
        var arrow = new GameObject("PullArrow").AddComponent<PullArrow>();
        arrow.Initialize();
        var start = new Vector3(0f, 0.01f, -1f);
        var end = new Vector3(0f, 0.01f, 1f);

        // one frame of play: the level updates its actors (the arrow rebuilds its mesh), then the aim sets the
        // arrow for the next frame, which shows it again; the frame is drawn after both
        arrow.Set(start, end, 0.5f);
        arrow.ManualUpdate(1f / 60f);
        arrow.Set(start, end, 0.5f);

        var mesh = arrow.arrowMesh!.transform.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.True(arrow.arrowMesh.active);
        var tip = arrow.arrowMesh.transform.TransformPoint(mesh.Vertices[0]);
        var tail = arrow.arrowMesh.transform.TransformPoint(mesh.Vertices[3]);
        Assert.True(tip.Z > end.Z + 0.5f, $"tip at {tip}");
        Assert.True(Vector3.Distance(start, tail) < 1e-4f, $"tail at {tail}");
    }
}
