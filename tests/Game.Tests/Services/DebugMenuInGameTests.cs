using System.Numerics;
using Engine.Core;
using Game.Tests.Level;
using Tamvo;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

/// <summary>The hidden debug menu in the real game scene, opened the way a tester does: by tapping its password.</summary>
[Trait("Tier", "Scene")]
public class DebugMenuInGameTests
{
    /// <summary>A record of an earlier run whose groups were drawn then.</summary>
    const string SavedRecord = """
        { "testGroupAssigned": true, "testGroupValues": ["testLevelBundle_default", "", "testBallSe_on"], "firstOpenTime": "1/2/2025 10:00:00 AM" }
        """;

    static void Tap(GameSceneRun run, int digit)
    {
        // Digits 1-3 are the bottom row of the 3 x 3 grid; the pointer counts y from the top.
        int col = (digit - 1) % 3, row = (digit - 1) / 3;
        var p = new Vector2((col + 0.5f) * Screen.Width / 3f, Screen.Height - (row + 0.5f) * Screen.Height / 3f);
        run.Pointer.Press(p);
        run.Frames();
        run.Pointer.Release();
        run.Frames();
    }

    [Fact]
    public void Tapping_the_configured_password_during_play_opens_the_menu_with_the_groups_and_the_rule_buttons()
    {
        using var run = new GameSceneRun(new[] { ("T_Debug", TestLevels.LevelJson("T_Debug", actors: TestLevels.Enemy(0f, 7f))) },
            savedPrefs: new Dictionary<string, string> { [SystemService.SaveDataKey] = SavedRecord });
        run.RunUntilPlaying();
        var service = run.Scene.Transform.Root.GameObject.GetComponentInChildren<SystemService>(true)!;
        var password = service.hiddenCommand!.password;
        Assert.Matches("^[1-9]+$", password);

        for (int i = 0; i < password.Length - 1; i++) Tap(run, password[i] - '0');
        Assert.False(service.debugMenu?.IsVisible ?? false);
        Tap(run, password[^1] - '0');

        var menu = service.debugMenu!;
        Assert.True(menu.IsVisible);
        Assert.Equal("0: testLevelBundle_default\n1: \n2: testBallSe_on\n3: \n4: \n5: \n", menu.testGroupText);
        var labels = menu.buttons.Select(b => b.Label).ToArray();
        Assert.Equal(new[] { "Add Point\n+99999", "Level+1", "Level-1", "Tutorial Finger\nOn/Off" }, labels);
    }
}
