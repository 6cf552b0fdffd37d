/*
 * Checks OverlapPoint on 2D box, circle and polygon colliders with points close to the edges,
 * where a mistake in size, transform or shape changes the answer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Scene;

namespace Engine.Tests.Physics2D;

[Trait("Tier", "Unit")]
public class Collider2DTests : EngineTest
{
    /// <summary>
    /// The box spans x 9 to 11 and y 19.5 to 20.5, so the points lie 0.1 either side of its edges.
    /// Its z of 5 plays no part.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(10.9f, 20.4f, true)]
    [InlineData(11.1f, 20f, false)]
    [InlineData(10f, 20.6f, false)]
    public void A_box_tests_points_in_its_object_space(float x, float y, bool inside)
    {
        var box = new GameObject("Box").AddComponent<BoxCollider2D>();
        box.Transform.Position = new Vector3(10f, 20f, 5f);
        box.Size = new Vector2(2f, 1f);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Rotation_scale_and_offset_apply_and_a_disabled_collider_hits_nothing()
    {
        var circle = new GameObject("Circle").AddComponent<CircleCollider2D>();
        circle.Radius = 1f;
        circle.Offset = new Vector2(1f, 0f);
        circle.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        circle.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        // the offset (1, 0) turns to (0, 1) and doubles to (0, 2); the radius doubles to 2
        Assert.True(circle.OverlapPoint(new Vector2(0f, 3.9f)));
        // Without the rotation the centre would be (2, 0) and this point would be inside.
        Assert.False(circle.OverlapPoint(new Vector2(2.1f, 0f)));
        circle.Enabled = false;
        // Tests the circle's very centre, so only the disabled state can explain the miss.
        Assert.False(circle.OverlapPoint(new Vector2(0f, 2f)));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 1f, true)]
    [InlineData(3f, 3f, false)] // in the notch of the L
    [InlineData(-0.5f, 1f, false)]
    public void A_concave_polygon_keeps_its_notch_empty(float x, float y, bool inside)
    {
        var poly = new GameObject("L").AddComponent<PolygonCollider2D>();
        // The point (3, 3) is within the 4 by 4 bounds but outside both arms.
        poly.Points = new List<Vector2> { new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4) };
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(x, y)));
    }
}
