using System.Numerics;
using Game.Tests.Level;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Camera;

/// <summary>After the fit, the camera backs away horizontally until it stands 2.5 rope lengths from the pin.</summary>
[Trait("Tier", "Scene")]
public class CameraPushBackTests
{
    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    [Theory]
    // 3 units short of 7.5 in front of the pin: backs off 4.5 along its view, keeping its height
    [InlineData(new[] { 0f, 8f, -3f }, new[] { 0f, -0.6f, 0.8f }, 3f, new[] { 0f, 8f, -7.5f })]
    // diagonal: 5 units away, 2.5 short, backs off along the flattened view (0.6, 0, 0.8)
    [InlineData(new[] { 3f, 5f, -4f }, new[] { 0.48f, -0.6f, 0.64f }, 3f, new[] { 1.5f, 5f, -6f })]
    // already farther than 2.5 rope lengths: stays
    [InlineData(new[] { 0f, 8f, -10f }, new[] { 0f, -0.6f, 0.8f }, 3f, new[] { 0f, 8f, -10f })]
    // exactly 2.5 rope lengths: stays
    [InlineData(new[] { 0f, 8f, -5f }, new[] { 0f, -0.6f, 0.8f }, 2f, new[] { 0f, 8f, -5f })]
    // looking straight down: no horizontal view direction, so it stays even when close
    [InlineData(new[] { 0f, 8f, -1f }, new[] { 0f, -1f, 0f }, 3f, new[] { 0f, 8f, -1f })]
    // over the pin: backs straight off along its view by the full 2.5 rope lengths
    [InlineData(new[] { 0f, 9f, 0f }, new[] { 0f, -0.8f, 0.6f }, 2f, new[] { 0f, 9f, -5f })]
    public void The_camera_backs_off_along_its_flattened_view_by_the_shortfall(float[] camera, float[] forward, float ropeLength, float[] expected)
    {
        var pin = new Vector3(0f, 4f, 0f);
        var moved = Presenter.PushBack(V(camera), pin, V(forward), ropeLength);
        Assert.True(Vector3.Distance(V(expected), moved) < 1e-4f, $"moved to {moved}");
    }

    [Theory]
    [InlineData(0.5f)]  // camera points close round the pin: the fit leaves the camera close, the push decides
    [InlineData(30f)]   // a wide level: the fit already stands far off, the push leaves it
    public void At_level_set_up_the_camera_stands_at_least_2_5_rope_lengths_from_the_pin(float spread)
    {
        var level = LevelJson("T_Cam").Replace("[-3, 0, 3]", $"[{-spread}, 0, 1]").Replace("[3, 0, 3]", $"[{spread}, 0, 1]")
            .Replace("[0, 0, -3.5]", $"[0, 0, {-spread}]");
        using var run = new GameSceneRun(new[] { ("T_Cam", level) });
        run.RunUntilPlaying();
        var cam = run.Camera.Transform;
        var fit = run.Presenter.cameraManipulator.cameraPositionGoal;
        var pin = run.Pendulum.GetPinPosition();
        float length = run.Pendulum.GetRopeLength();
        float fitDistance = Vector2.Distance(new Vector2(fit.X, fit.Z), new Vector2(pin.X, pin.Z));
        float distance = Vector2.Distance(new Vector2(cam.Position.X, cam.Position.Z), new Vector2(pin.X, pin.Z));

        Assert.Equal(fit.Y, cam.Position.Y, 4);
        if (spread < 10f)
        {
            Assert.True(fitDistance < 2.5f * length - 0.5f, $"the fit left the camera {fitDistance} from the pin");
            Assert.Equal(2.5f * length, distance, 3);
        }
        else
        {
            Assert.True(fitDistance > 2.5f * length + 0.5f, $"the fit left the camera {fitDistance} from the pin");
            Assert.True(Vector3.Distance(fit, cam.Position) < 1e-4f);
        }
    }
}
