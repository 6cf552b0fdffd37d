/*
 * Checks how AbTests registers itself as the global instance, which values its switch fields end
 * with, and how its helpers read stored groups and build declarations. A RuleFixture supplies the
 * service, the captured log and an AbTests of its own, so the registration test adds a second
 * instance to one already registered. The declaration helpers are static and need no fixture.
 */
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Rules;

[Trait("Tier", "Unit")]
public class AbTestsTests
{
    [Fact]
    public void Registering_a_second_instance_logs_the_error_and_replaces_the_first()
    {
        using var f = new RuleFixture();
        var second = new AbTests(f.Service);
        second.RegisterAsGlobal();

        Assert.Equal(new[] { "既にGlobalに登録済みです。古いInstanceを上書きします。" }, f.Log.Of(LogType.Error));
        Assert.Same(second, AbTests.instance);
    }

    [Fact]
    public void The_switches_take_their_fixed_values_whatever_groups_are_stored()
    {
        using var f = new RuleFixture();
        // Stored before the second service is created and started, so its start-up can find it. A
        // group is the test name, an underscore and the value: "AdInterval_30" is read back as 30,
        // "BallSe_off" as false.
        Preferences.SetString(Tamvo.HyperCasual.SystemService.SaveDataKey,
            """{"testGroupAssigned":true,"testGroupValues":["LevelBundle_other","AdInterval_30","BallSe_off"]}""");
        var service = new Engine.Scene.GameObject("Other").AddComponent<Tamvo.HyperCasual.SystemService>();
        service.ManualStart(null);
        var ab = new AbTests(service);
        ab.InitializeAfterEntry();

        // No test is declared, so stored groups do not reach the switches: testAdInterval stays 1
        // and testBallSe stays true despite the text above.
        Assert.Empty(ab.entries);
        var actual = new object[]
        {
            ab.testTutorial, ab.testThrowForce, ab.testTrail, ab.testHitStop, ab.testVisualizeArrowForAim,
            ab.testVisualizeOutlineForAim, ab.testLevelBundle, ab.testVibration, ab.testSoundAssignment, ab.testPlayBgm,
            ab.testAdOverLevel2, ab.testEnemyColorRed, ab.testRetry, ab.testShop, ab.testAdInterval, ab.testBallSe,
        };
        // Compared by position, so a switch added to one array needs its value at the same place
        // in the other.
        Assert.Equal(new object[] { false, false, false, true, true, true, "default", false, "default", false, false, false, true, true, 1, true }, actual);

        // The reading helpers do see the stored groups.
        Assert.Equal("other", ab.GetValue(AbTests.Test.LevelBundle, "default"));
        Assert.Equal(30, ab.GetValue(AbTests.Test.AdInterval, 1));
        Assert.False(ab.GetValue(AbTests.Test.BallSe, true));
    }

    [Fact]
    public void Reading_helpers_give_the_default_without_a_group()
    {
        using var f = new RuleFixture();
        Assert.Equal("x", f.AbTests.GetValue(AbTests.Test.LevelBundle, "x"));
        Assert.Equal(7, f.AbTests.GetValue(AbTests.Test.AdInterval, 7));
        Assert.True(f.AbTests.GetValue(AbTests.Test.BallSe, true));
    }

    [Fact]
    public void Declaration_helpers_use_the_test_value_and_name()
    {
        // The index is the numeric value of the Test member, here 2, and the prefix is its name.
        var b = AbTests.EntryBool(AbTests.Test.BallSe);
        Assert.Equal((2, "BallSe"), (b.index, b.prefix));
        Assert.Equal(new[] { "on", "off" }, b.values);

        var s = AbTests.Entry(AbTests.Test.LevelBundle, "default", "hard");
        Assert.Equal((0, "LevelBundle"), (s.index, s.prefix));
        Assert.Equal(new[] { "default", "hard" }, s.values);

        // Integer values are kept as text, sign included, in the order given: -5 becomes "-5".
        var i = AbTests.Entry(AbTests.Test.AdInterval, 1, 30, -5);
        Assert.Equal((1, "AdInterval"), (i.index, i.prefix));
        Assert.Equal(new[] { "1", "30", "-5" }, i.values);
    }
}
