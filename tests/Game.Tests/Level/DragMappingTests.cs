using System.Numerics;
using Engine.Core;
using Engine.Scene;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>Where a finger on the screen puts the held ball in the drag rectangle, for narrow and wide rectangles.</summary>
[Trait("Tier", "Scene")]
public class DragMappingTests : IDisposable
{
    // the game's camera rig and the shipped levels' drag area
    static readonly Vector3 CameraAt = new(0f, 8.5f, -9.5f);
    static readonly Vector3 Centre = new(0f, 0.6f, -2.3f);
    const float Depth = 2.4f;

    public DragMappingTests()
    {
        SceneGraph.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose() => SceneGraph.Reset();

    static Engine.Rendering.Components.Camera Camera()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = CameraAt;
        go.Transform.Rotation = MathUtil.Euler(38f, 0f, 0f);
        var c = go.AddComponent<Engine.Rendering.Components.Camera>();
        c.FieldOfView = 50f;
        c.NearClipPlane = 0.3f;
        return c;
    }

    /// <summary>A point of the drag plane at (a, b) along the rectangle's right and forward axes from its centre.</summary>
    internal static Vector3 OnPlane(Vector3 centre, float a, float b) => centre + new Vector3(a, 0f, b);

    /// <summary>Narrow rectangles clamp each axis on its own.</summary>
    internal static Vector3 Narrow(Vector3 centre, float width, float depth, float a, float b) =>
        OnPlane(centre, Math.Clamp(a, -width / 2, width / 2), Math.Clamp(b, -depth / 2, depth / 2));

    /// <summary>
    /// Wide rectangles keep a point inside; a point outside goes to where the line from the camera's foot point on the
    /// plane through it meets the line of the edge it lies beyond (seen from the centre).
    /// </summary>
    internal static Vector3 Wide(Vector3 centre, Vector3 camera, float width, float depth, float a, float b)
    {
        float hw = width / 2, hd = depth / 2;
        if (MathF.Abs(a) <= hw && MathF.Abs(b) <= hd) return OnPlane(centre, a, b);
        var foot = new Vector3(camera.X, centre.Y, camera.Z);
        var p = OnPlane(centre, a, b);
        var h = p - foot;
        float t = MathF.Abs(a) / hw >= MathF.Abs(b) / hd
            ? (centre.X + MathF.Sign(a) * hw - foot.X) / h.X
            : (centre.Z + MathF.Sign(b) * hd - foot.Z) / h.Z;
        return foot + h * t;
    }

    static Vector2 Screen2(Engine.Rendering.Components.Camera c, Vector3 world)
    {
        var s = c.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(0.1f, 0.3f)]    // inside
    [InlineData(3f, 0.2f)]      // beyond the right edge
    [InlineData(-2f, 5f)]       // beyond the front left corner
    [InlineData(1f, -4f)]       // beyond the back right corner
    public void A_narrow_area_clamps_each_axis_separately(float a, float b)
    {
        var cam = Camera();
        var r = new RaycasterInRect(cam, Centre, Vector3.UnitY, Vector3.UnitX, 0.8f, Depth);
        Assert.True(r.GetNearPoint(Screen2(cam, OnPlane(Centre, a, b)), out var p));
        var expected = Narrow(Centre, 0.8f, Depth, a, b);
        Assert.True(Vector3.Distance(expected, p) < 2e-3f, $"mapped to {p}, expected {expected}");
        Assert.True(Vector3.Distance(OnPlane(Centre, a, b), r.rayPoint) < 2e-3f);
    }

    [Theory]
    [InlineData(1f, 0.5f)]      // inside
    [InlineData(6f, 0.3f)]      // right
    [InlineData(-5f, -0.2f)]    // left
    [InlineData(0.5f, 4f)]      // front
    [InlineData(-0.3f, -3f)]    // back
    [InlineData(4f, 2.5f)]      // off the front right corner, in the front sector seen from the centre
    public void A_wide_area_projects_along_the_line_from_the_camera_foot_point(float a, float b)
    {
        var cam = Camera();
        var r = new RaycasterInRect(cam, Centre, Vector3.UnitY, Vector3.UnitX, 4.5f, Depth);
        Assert.True(r.GetNearPointByClamp(Screen2(cam, OnPlane(Centre, a, b)), out var p));
        var expected = Wide(Centre, CameraAt, 4.5f, Depth, a, b);
        Assert.True(Vector3.Distance(expected, p) < 2e-3f, $"mapped to {p}, expected {expected}");
        // the result stays on the plane, and an outside point lands on the edge line it crossed, not the nearest point
        Assert.Equal(Centre.Y, p.Y, 3);
        bool outside = MathF.Abs(a) > 2.25f || MathF.Abs(b) > Depth / 2;
        if (outside) Assert.True(Vector3.Distance(Narrow(Centre, 4.5f, Depth, a, b), p) > 0.05f);
    }

    [Fact]
    public void A_finger_on_the_very_centre_of_a_wide_area_holds_the_ball_there()
    {
        var r = new RaycasterInRect(Camera(), Centre, Vector3.UnitY, Vector3.UnitX, 4.5f, Depth);
        using var log = new Game.Tests.Support.LogCapture();
        Assert.Equal(Centre, r.CalcNearPointByClamp(Centre));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_ray_that_misses_the_plane_maps_nowhere()
    {
        var cam = Camera();
        cam.Transform.Rotation = MathUtil.Euler(-30f, 0f, 0f); // looking up, away from the ground
        var r = new RaycasterInRect(cam, Centre, Vector3.UnitY, Vector3.UnitX, 4.5f, Depth);
        Assert.False(r.GetNearPointByClamp(new Vector2(270, 100), out var p));
        Assert.Equal(Vector3.Zero, p);
        Assert.False(r.GetNearPoint(new Vector2(270, 100), out p));
        Assert.Equal(Vector3.Zero, p);
    }

    [Theory]
    [InlineData(0.8f, 3f, 0.5f)]
    [InlineData(0.8f, -1f, -3f)]
    [InlineData(4.5f, 6f, 0.3f)]
    [InlineData(4.5f, -0.5f, 3.5f)]
    public void Dragging_in_the_game_moves_the_held_ball_to_the_mapped_point(float width, float a, float b)
    {
        using var run = new GameSceneRun(new[] { ("T_Drag", LevelJson("T_Drag", dragWidth: width, actors: Enemy(0f, 7f))) });
        run.RunUntilPlaying();
        run.PressOnBall();
        var camera = run.Camera.Transform.Position;
        var finger = run.ScreenOf(OnPlane(Centre, a, b));
        run.Pointer.Move(finger);
        run.Frames(2);
        Assert.True(run.Presenter.playingCycle!.state == PlayingCycle.State.Playing);
        var expected = width < 1f ? Narrow(Centre, width, Depth, a, b) : Wide(Centre, camera, width, Depth, a, b);
        Assert.True(Vector3.Distance(expected, run.Pendulum.destination) < 2e-3f, $"destination {run.Pendulum.destination}, expected {expected}");
        run.Frames(60);
        Assert.True(Vector3.Distance(expected, run.Pendulum.GetBallPosition()) < 0.01f, "the held ball glides to it");
    }
}
