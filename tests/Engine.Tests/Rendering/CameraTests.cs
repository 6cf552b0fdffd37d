/*
 * Checks the camera's projection, its inverse, the choice of main camera and frustum culling,
 * without opening a window. MakeCamera fixes the screen at 540 by 960, and the expected pixel
 * values follow from that size. Screen points carry the depth along the view direction in Z, which
 * is what lets a point be turned back into world space.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Pipeline;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class CameraTests : EngineTest
{
    /// <summary>
    /// Screen size is static state that the projection depends on, so it is set here before a
    /// camera is used. The centre is therefore (270, 480) and the aspect ratio 0.5625.
    /// </summary>
    Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        Screen.Width = 540;
        Screen.Height = 960;
        var go = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(euler);
        return cam;
    }

    [Theory]
    [InlineData(0f, 5f, -10f, 30f, 0f, 0f, 60f)]
    [InlineData(3f, 12f, -4f, 55f, -20f, 0f, 40f)]
    [InlineData(-2f, 1f, 2f, -10f, 135f, 5f, 75f)]
    public void World_to_screen_and_back_round_trips(float px, float py, float pz, float ex, float ey, float ez, float fov)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), fov);
        // The points are placed relative to the camera, at depths 7, 9 and 4, so they stay in
        // front of it for whatever pose the row gives.
        var points = new[] { cam.Transform.Position + cam.Transform.Forward * 7f, cam.Transform.TransformPoint(new Vector3(1.5f, -2f, 9f)), cam.Transform.TransformPoint(new Vector3(-3f, 1f, 4f)) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} -> {s} -> {back}");

            // The ray is checked by a cross product near zero, scaled by distance so that far
            // points are not judged more strictly. That alone would also accept a point behind the
            // origin, hence the dot product after it.
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toP = p - ray.Origin;
            // the point lies on the ray
            Assert.True(Vector3.Cross(ray.Direction, toP).Length() < 1e-3f * toP.Length());
            Assert.True(Vector3.Dot(ray.Direction, toP) > 0f);
        }
    }

    [Fact]
    public void Screen_axes_match_the_camera_right_and_up_with_y_down()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 480f);
        // A point behind the camera still gets screen coordinates; only its negative Z tells it
        // apart.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void Field_of_view_spans_the_screen_height()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        // at 90 degrees the top edge is at 45 degrees up
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        // Half the view height at depth 10 is 10 · tan 45° = 10, so the point lands exactly on the
        // top edge, where Y is 0.
        Assert.Equal(0f, top.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(270f, 0f));
        // The Y part of a unit direction is the sine of its elevation, so the arcsine gives the
        // angle back.
        Assert.Equal(45f, MathF.Asin(ray.Direction.Y) * MathUtil.Rad2Deg, 2);
        // rays start on the near plane
        Assert.Equal(0.3f, ray.Origin.Z, 3);
    }

    /// <summary>
    /// Neither camera is tagged at first, so the greater depth wins. A tag then beats depth, and
    /// disabling the tagged camera makes the choice fall back to the other.
    /// </summary>
    [Fact]
    public void Main_camera_prefers_the_tag_then_depth()
    {
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        b.Depth = 5;
        Assert.Same(b, Camera.Main);
        a.GameObject.Tag = "MainCamera";
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }

    /// <summary>
    /// At depth 10 a 60° view is 10 · tan 30° = 5.77 high from the centre, times 0.5625 gives 3.25
    /// to the side. A sphere at 3.5 with radius 0.5 reaches back over that edge and must be kept,
    /// while one at 30 with radius 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -2f, 0.5f, false)]     // behind
    [InlineData(0f, 0f, 0f, 0.5f, true)]       // around the eye, reaching through the near plane
    [InlineData(30f, 0f, 10f, 1f, false)]      // far to the right
    [InlineData(0f, 0f, 2000f, 1f, false)]     // beyond the far plane
    [InlineData(3.5f, 0f, 10f, 0.5f, true)]    // crossing the right edge (at 3.25)
    public void Frustum_test_keeps_what_may_be_seen(float x, float y, float z, float radius, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var frame = new FrameState();
        // Fills the culling data from the camera alone, so nothing has to be drawn.
        SceneRenderer.SetFrame(frame, cam, 540, 960);
        Assert.Equal(visible, frame.IsVisible(new Vector3(x, y, z), radius));
    }
}
