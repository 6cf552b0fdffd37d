/*
 * Tests the sight check and eye movement of Eyes on a bare head built in code. The constructor
 * parents two eye objects to the head, binds them by name, then initialises the component and
 * gives it a target. Sight is asked for directly, while turning needs repeated ManualUpdate calls
 * because the eyes ease towards their goal. Head and eyes sit at the origin facing +Z, so the
 * target's position doubles as the direction to it.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Templates;

namespace Game.Tests.World;

[Trait("Tier", "Unit")]
public class EyesTests : WorldTest
{
    readonly Eyes _eyes;
    readonly Transform _eyeL;
    readonly Transform _target;

    public EyesTests()
    {
        var head = new GameObject("Head");
        var l = new GameObject("EyeL");
        var r = new GameObject("EyeR");
        l.Transform.SetParent(head.Transform, false);
        r.Transform.SetParent(head.Transform, false);
        _eyes = head.AddComponent<Eyes>();
        var fields = System.Text.Json.JsonDocument.Parse("""{ "eyeL": "EyeL", "eyeR": "EyeR" }""").RootElement;
        // The eye references must be bound before Initialize; the view angle and distance are left
        // at the component's defaults.
        FieldBinder.BindObject(_eyes, fields, new BindContext("test", head, head.Transform, "Head", ""));
        _eyes.Initialize();
        _eyeL = l.Transform;
        _target = new GameObject("Ball").Transform;
        _eyes.SetLookTarget(_target);
    }

    /// <summary>
    /// A 70 degree cone reaches 35 degrees to each side: (1, 0, 1) is at 45 and fails, (0.5, 0, 1)
    /// is at about 27 and passes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.9f, true)]
    [InlineData(0f, 0f, 2f, false)]      // exactly at the view distance is out of sight
    [InlineData(0f, 0f, -1f, false)]     // behind
    [InlineData(1f, 0f, 1f, false)]      // 45 degrees off the axis, outside the 70 degree cone
    [InlineData(0.5f, 0f, 1f, true)]     // about 27 degrees off
    public void Sight_is_a_cone_of_the_view_angle_and_a_strict_distance(float x, float y, float z, bool inSight)
    {
        _target.Position = new Vector3(x, y, z);
        Assert.Equal(inSight, _eyes.IsTargetInSight());
    }

    [Fact]
    public void Eyes_turn_to_a_target_in_sight_and_stop_once_dead()
    {
        _target.Position = new Vector3(0.5f, 0f, 1f);
        for (int i = 0; i < 60; i++) _eyes.ManualUpdate(1f / 60f);
        var looking = Vector3.Normalize(_target.Position);
        Assert.True(Vector3.Dot(_eyeL.Forward, looking) > 0.999f);

        _eyes.Dead();
        // The mirrored position is still within the cone, so living eyes would follow it; the old
        // direction must hold.
        _target.Position = new Vector3(-0.5f, 0f, 1f);
        for (int i = 0; i < 60; i++) _eyes.ManualUpdate(1f / 60f);
        Assert.True(Vector3.Dot(_eyeL.Forward, looking) > 0.999f);
    }

    [Fact]
    public void Without_a_target_in_sight_the_eyes_look_ahead()
    {
        _target.Position = new Vector3(0f, 0f, 5f);
        // Starts one eye 60 degrees off, so that facing ahead at the end proves it was turned
        // back. The target, 5 away, is past the view distance of 2.
        _eyeL.Rotation = Engine.Core.MathUtil.Euler(0f, 60f, 0f);
        for (int i = 0; i < 60; i++) _eyes.ManualUpdate(1f / 60f);
        Assert.True(Vector3.Dot(_eyeL.Forward, Vector3.UnitZ) > 0.999f);
    }
}
