/*
 * Checks how CameraManipulator places a camera so that a set of points fills its view without
 * turning it. The constructor builds a tilted rig in a fresh scene graph, and Create wraps it in a
 * manipulator. ForceFit moves the camera at once, while FitByMove only sets cameraPositionGoal and
 * ManualUpdate then glides towards it. FitInCameraFrame, the calculation on points already in
 * camera space, is tested on its own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Scene;
using RuduVud.Scripts.Presentations;

namespace Game.Tests.Camera;

[Trait("Tier", "Unit")]
public class CameraManipulatorTests : IDisposable
{
    readonly Engine.Rendering.Components.Camera _camera;
    readonly CameraView _view;

    public CameraManipulatorTests()
    {
        SceneGraph.Reset();
        var rig = new GameObject("CameraRig");
        _view = rig.AddComponent<CameraView>();
        _camera = rig.AddComponent<Engine.Rendering.Components.Camera>();
        // A portrait view: the horizontal half-angle's tangent is tan(30°) * 9/16, so width runs
        // out sooner than height. The tilted, turned rig keeps the camera's axes off the world's,
        // so a fit that mixed them up would fail.
        _camera.FieldOfView = 60f;
        _camera.Aspect = 9f / 16f;
        rig.Transform.Position = new Vector3(3f, 8f, -12f);
        rig.Transform.Rotation = MathUtil.Euler(40f, 15f, 0f);
    }

    public void Dispose() => SceneGraph.Reset();

    // as the presenter builds it: the rig's own transform as both roots, its main camera
    CameraManipulator Create() => new(_view.Transform, _view.Transform, _view.main);

    /// <summary>
    /// X and Y run from 0 to 1 across the view, and Z is positive in front of the camera.
    /// </summary>
    Vector3 Viewport(Vector3 world) => _camera.WorldToViewportPoint(world);

    [Fact]
    public void An_empty_or_missing_list_leaves_the_camera_where_it_is()
    {
        var m = Create();
        var before = _view.Transform.Position;
        m.ForceFit(Array.Empty<Vector3>());
        m.ForceFit(null);
        Assert.Equal(before, _view.Transform.Position);
        Assert.Equal(before, m.cameraPositionGoal);
    }

    [Fact]
    public void A_single_point_moves_the_camera_onto_it_without_turning_it()
    {
        var m = Create();
        var rotation = _view.Transform.Rotation;
        var p = new Vector3(-4f, 1f, 20f);
        m.ForceFit(new[] { p });
        AssertNear(p, _view.Transform.Position);
        Assert.Equal(rotation, _view.Transform.Rotation);
    }

    [Theory]
    [InlineData(20f, 2f, true)]   // wide and flat: the width decides
    [InlineData(2f, 30f, false)]  // narrow and tall: the height decides
    public void The_tighter_dimension_touches_the_outermost_points_and_the_other_has_room(float width, float height, bool widthDecides)
    {
        var m = Create();
        var t = _camera.Transform;
        // points laid out in the camera's own frame, 30 units ahead of a spot in the scene
        var centre = new Vector3(5f, 0f, 25f);
        Vector3 P(float x, float y, float z) => centre + t.Right * x + t.Up * y + t.Forward * z;
        // The outermost points lie at different depths, so the camera cannot simply be centred on
        // their middle: the nearer point of a pair needs more room.
        var points = new[] { P(-width / 2, 0, 0), P(width / 2, 0, 3), P(0, -height / 2, -2), P(0, height / 2, 1), P(1, 1, 0) };
        var rotation = t.Rotation;

        m.ForceFit(points);

        Assert.Equal(rotation, t.Rotation);
        // Minimums start at the far edge and maximums at the near one, so points inside the view
        // replace them.
        float minX = 1f, maxX = 0f, minY = 1f, maxY = 0f;
        foreach (var p in points)
        {
            var v = Viewport(p);
            Assert.True(v.Z > 0f, "every point is in front of the camera");
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        // the deciding dimension touches both edges; the other stays inside with room to spare
        var (tightMin, tightMax, looseMin, looseMax) = widthDecides ? (minX, maxX, minY, maxY) : (minY, maxY, minX, maxX);
        Assert.Equal(0f, tightMin, 3);
        Assert.Equal(1f, tightMax, 3);
        Assert.True(looseMin > 0.05f && looseMax < 0.95f, $"loose extent {looseMin}..{looseMax}");
    }

    [Fact]
    public void The_depth_is_the_farther_back_of_the_two_fits()
    {
        var local = new List<Vector3> { new(-10f, 0f, 20f), new(10f, 0f, 20f), new(0f, -1f, 20f), new(0f, 1f, 20f) };
        // Half-extents at depth 1: e = 0.577 upwards and h = 0.289 sideways. The width then needs
        // a depth of 20 - 10/0.289 = -14.64 and the height 20 - 1/0.577 = 18.27. The smaller one
        // is farther back and keeps both in view.
        float e = MathF.Tan(30f * MathUtil.Deg2Rad), h = e * 0.5f;
        var fit = CameraManipulator.FitInCameraFrame(local, e, h);
        float widthDepth = 20f - 10f / h, heightDepth = 20f - 1f / e;
        Assert.Equal(MathF.Min(widthDepth, heightDepth), fit.Z, 3);
        Assert.Equal(widthDepth, fit.Z, 3);
        Assert.Equal(0f, fit.X, 4);
        Assert.Equal(0f, fit.Y, 4);
    }

    [Fact]
    public void The_glide_moves_by_the_step_fraction_of_the_way_and_fit_by_move_alone_does_not_move()
    {
        var m = Create();
        var start = _view.Transform.Position;
        var p = new Vector3(0f, 2f, 30f);
        m.FitByMove(new[] { p });
        Assert.Equal(start, _view.Transform.Position);
        AssertNear(p, m.cameraPositionGoal);

        m.stiffness = 2f;
        // The step covers stiffness * time = 2 * 0.25 = 0.5 of the way, from (3, 8, -12) to (1.5,
        // 5, 9).
        m.ManualUpdate(0.25f);
        AssertNear(start + (p - start) * 0.5f, _view.Transform.Position);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
