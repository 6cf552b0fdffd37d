using System.Numerics;
using Engine.Rendering.Components;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class TrailRendererTests : EngineTest
{
    /// <summary>Moves its object along +X at a steady speed every frame.</summary>
    sealed class Mover : Component
    {
        public float speed;
        protected override void Update() => Transform.Position += new Vector3(speed * Engine.Core.Time.DeltaTime, 0f, 0f);
    }

    readonly TrailRenderer _trail;
    readonly Mover _mover;

    public TrailRendererTests()
    {
        var go = new GameObject("Comet");
        _mover = go.AddComponent<Mover>();
        _trail = go.AddComponent<TrailRenderer>();
        _trail.Time = 0.5f;
        _trail.MinVertexDistance = 0.1f;
    }

    [Fact]
    public void Points_are_dropped_as_the_object_moves_and_fade_after_their_time()
    {
        _mover.speed = 3f;                  // 0.05 a frame: a point every second frame
        RunFrames(120);

        int count = _trail.PositionCount;
        Assert.InRange(count, 14, 16);      // half a second of points
        float head = _trail.Transform.Position.X;
        Assert.InRange(head - _trail.GetPosition(0).X, 1.4f, 1.6f);
        for (int i = 1; i < count; i++)
        {
            float step = _trail.GetPosition(i).X - _trail.GetPosition(i - 1).X;
            Assert.InRange(step, 0.1f - 1e-4f, 0.15f + 1e-4f);
        }

        // standing still: no new points, and the old ones are gone once their time is up
        _mover.speed = 0f;
        RunFrames(10);
        Assert.InRange(_trail.PositionCount, count / 2, count - 3);
        Assert.InRange(head - _trail.GetPosition(_trail.PositionCount - 1).X, 0f, 0.1f);
        // once the moving points have faded, only the point it stands on is left
        RunFrames(30);
        Assert.Equal(1, _trail.PositionCount);
        Assert.Equal(head, _trail.GetPosition(0).X, 4);
    }

    [Fact]
    public void A_trail_that_does_not_emit_adds_nothing_and_a_full_one_keeps_the_newest_points()
    {
        _trail.Emitting = false;
        _mover.speed = 3f;
        RunFrames(60);
        Assert.Equal(0, _trail.PositionCount);

        _trail.Emitting = true;
        _trail.Time = 100f;
        _trail.MinVertexDistance = 0f;      // a point every frame, more than the trail holds
        RunFrames(400);
        int count = _trail.PositionCount;
        Assert.InRange(count, 2, 300);      // capped: the oldest points made room
        Assert.Equal(_trail.Transform.Position.X, _trail.GetPosition(count - 1).X, 4);
        Assert.Equal(_trail.Transform.Position.X - (count - 1) * 0.05f, _trail.GetPosition(0).X, 2);

        _trail.Clear();
        Assert.Equal(0, _trail.PositionCount);
    }
}
