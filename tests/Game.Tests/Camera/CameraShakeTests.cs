/*
 * Checks that a blast shakes the camera by an amount that falls with distance, and that the camera
 * then returns exactly to its place. The unit tests step a CameraShake by hand through
 * ManualLateUpdate; the scene test sets off a bomb in a running level and watches the game camera.
 * Both compare with a position taken before the blast, so any drift left by the shake would show.
 */
using System.Numerics;
using Engine.Scene;
using Game.Tests.Level;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Camera;

[Trait("Tier", "Unit")]
public sealed class CameraShakeTests : IDisposable
{
    public void Dispose() => SceneGraph.Reset();

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(CameraShake.NearDistance, 1f)]
    [InlineData(15f, 0.5f)]
    [InlineData(CameraShake.FarDistance, 0f)]
    [InlineData(40f, 0f)]
    public void A_blast_shakes_less_the_farther_it_is(float distance, float strength) =>
        Assert.Equal(strength, CameraShake.StrengthAt(distance), 3);

    [Fact]
    public void The_shake_moves_the_camera_about_its_place_dies_away_and_leaves_it_exactly_there()
    {
        var camera = new GameObject("Camera").Transform;
        var place = new Vector3(0f, 8f, -10.5f);
        camera.Position = place;
        var shake = new CameraShake(camera);

        // The blasts are about 16.1, 6.4 and 30 units from the camera, in that order.
        shake.AddBlast(place + new Vector3(0f, -8f, 14f));
        float first = shake.amplitude;
        // a nearer blast raises it, a farther one never lowers it
        shake.AddBlast(place + new Vector3(0f, -4f, 5f));
        Assert.True(shake.amplitude > first);
        float strongest = shake.amplitude;
        shake.AddBlast(place + new Vector3(0f, 0f, 30f));
        Assert.Equal(strongest, shake.amplitude);

        float maxOffset = 0f;
        for (int i = 0; i < 10; i++)
        {
            shake.ManualLateUpdate(1f / 60f);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(camera.Position, place));
            Assert.True(Vector3.Distance(camera.Position, place) <= CameraShake.MaxAmplitude * 1.2f);
        }
        Assert.True(maxOffset > 0.05f, $"moved at most {maxOffset}");
        // held while paused
        var held = camera.Position;
        // A step of zero time must neither advance the shake nor put the camera back in its place.
        shake.ManualLateUpdate(0f);
        Assert.Equal(held, camera.Position);

        // Four seconds is enough for the shake to end, and the checks are exact: the amplitude
        // must reach 0, not just come near it.
        for (int i = 0; i < 240; i++) shake.ManualLateUpdate(1f / 60f);
        Assert.Equal(0f, shake.amplitude);
        Assert.Equal(place, camera.Position);
    }
}

[Trait("Tier", "Scene")]
public sealed class BlastShakeSceneTests
{
    [Fact]
    public void A_bomb_going_off_shakes_the_game_camera_and_it_settles_where_the_level_framed_it()
    {
        using var run = new GameSceneRun(new[] { ("T_Bomb", LevelJson("T_Bomb", actors: new[] { Enemy(0f, 7f), Bomb(1.5f, 3f) })) });
        run.RunUntilPlaying();
        var rig = run.Camera.Transform;
        var framed = rig.Position;
        var bomb = run.Level.GameObject.GetComponentInChildren<Bomb>()!;
        // Hits the bomb directly, so the test does not depend on a throw reaching it.
        bomb.Hit(new Vector3(0f, 0f, 5f));
        run.Frames();
        Assert.True(run.Presenter.cameraShake.amplitude > 0f);
        float moved = 0f;
        // The offset swings about the framed position, so the largest one over 20 frames is kept;
        // a single frame could fall near zero.
        for (int i = 0; i < 20; i++)
        {
            run.Frames();
            moved = MathF.Max(moved, Vector3.Distance(rig.Position, framed));
        }
        Assert.True(moved > 0.03f, $"the camera moved {moved}");
        run.Frames(240);
        Assert.Equal(framed, rig.Position);
    }
}
