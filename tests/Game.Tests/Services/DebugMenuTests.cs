/*
 * Checks the in-game debug menu, the frame-rate overlay it switches, and the tap password that
 * opens it. Presses on a 3 x 3 screen grid become digits in HiddenCommand, and when the latest
 * digits equal the password its match callback runs, which SystemService uses to show the menu.
 * Some tests call the panel or the command directly, while the last drives a synthetic pointer
 * through the frame loop. A visible menu blocks input, so taps no longer reach the command.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform.Overlays;
using Engine.Scene;
using Tamvo;
using Tamvo.HyperCasual;

namespace Game.Tests.Services;

[Trait("Tier", "Scene")]
public class DebugMenuTests : IDisposable
{
    readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_button_added_before_the_menu_was_opened_creates_it_hidden()
    {
        var s = _f.Start(null);
        int clicks = 0;
        s.AddDebugButton("+1000 points", () => clicks++);
        var menu = s.debugMenu!;
        Assert.False(menu.IsVisible);
        Assert.Single(menu.buttons);
        Assert.Equal("+1000 points", menu.buttons[0].Label);

        s.ShowDebugMenu();
        Assert.True(menu.IsVisible);
        Assert.True(Overlay.IsBlockingInput);
        // Row 0 is the frame-rate switch, and in this setup the added button lands on row 2.
        // Pressing by position also covers the mapping from a point to its row.
        menu.panel.OnPress(menu.panel.Row(2).Center);
        Assert.Equal(1, clicks);
        menu.panel.OnPress(menu.panel.Row(menu.panel.CloseRow).Center);
        Assert.False(menu.IsVisible);
    }

    [Fact]
    public void The_group_text_lists_indices_0_to_5()
    {
        // Index 1 is left without an entry to show that a gap still gets a line. A bool entry is
        // drawn as on or off, hence the pattern below, while a single value leaves only one
        // possible result.
        var s = _f.Start(new[] { SystemService.AbTestEntry.CreateBool(0, "testA"), new SystemService.AbTestEntry(2, "testC", new[] { "v" }) });
        s.ShowDebugMenu();
        var lines = s.debugMenu!.testGroupText.Split('\n');
        // Six lines that each end in a newline split into seven parts, the last one empty.
        Assert.Equal(7, lines.Length);
        Assert.Matches("^0: testA_(on|off)$", lines[0]);
        Assert.Equal("1: ", lines[1]);
        Assert.Equal("2: testC_v", lines[2]);
        Assert.Equal("5: ", lines[5]);
        Assert.StartsWith("app: ", s.debugMenu.versionsText);
        Assert.Contains("\nbuild: local\n", s.debugMenu.versionsText);
        // Nothing sets the render scale, so the readouts are 0.
        Assert.Equal("0 x 0 dpi=0", s.debugMenu.resolutionText);
    }

    [Fact]
    public void The_frame_rate_switch_creates_the_overlay_once_and_hides_it()
    {
        var s = _f.Start(null);
        s.ShowDebugMenu();
        var menu = s.debugMenu!;
        menu.panel.Press(0);
        var view = s.fpsView!;
        Assert.True(view.IsShown);
        Assert.True(menu.fpsToggle);
        menu.panel.Press(0);
        Assert.False(view.IsShown);
        // The third press shows the readout again and must reuse the object made by the first.
        menu.panel.Press(0);
        Assert.Same(view, s.fpsView);
    }

    /// <summary>
    /// Cells are 180 x 320 here and the digit is row * 3 + column + 1, counted from the bottom
    /// left: (270, 480) is column 1, row 1, so 5. Points outside give 0. The -1 row matters because
    /// -1 / 180 truncated towards zero would pass for column 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(539.9f, 0f, 3)]
    [InlineData(0f, 959.9f, 7)]
    [InlineData(270f, 480f, 5)]
    [InlineData(539.9f, 959.9f, 9)]
    [InlineData(540f, 10f, 0)]    // right edge: column 3
    [InlineData(10f, 960f, 0)]    // top edge: row 3
    [InlineData(-1f, 10f, 0)]
    public void Cells_of_the_tap_grid(float x, float yFromBottom, int digit) =>
        Assert.Equal(digit, HiddenCommand.CellDigit(new Vector2(x, yFromBottom), 540, 960));

    /// <summary>
    /// Inverts the digit formula and presses the middle of the cell: 7 gives column 0, row 2, so x
    /// is 1/6 of the width and y 5/6 of the height from the bottom. The release is needed for the
    /// next call to count as a new press.
    /// </summary>
    static void Tap(HiddenCommand c, int digit)
    {
        int col = (digit - 1) % 3, row = (digit - 1) / 3;
        var p = new Vector2((col + 0.5f) * Screen.Width / 3f, (row + 0.5f) * Screen.Height / 3f);
        c.OnPointer(p, true);
        c.OnPointer(p, true);   // still held: not a new press
        c.OnPointer(p, false);
    }

    [Fact]
    public void The_tap_password_from_the_settings_opens_the_menu()
    {
        // Wired by hand instead of through the fixture's Start, because the command has to be
        // attached and its password set before ManualStart runs.
        var go = new GameObject("Services");
        var command = new GameObject("HiddenCommand").AddComponent<HiddenCommand>();
        _f.Configure();
        var s = go.AddComponent<SystemService>();
        s.hiddenCommand = command;
        s.adService = new GameObject("AdService").AddComponent<AdService>();
        command.password = "7931";
        s.ManualStart(null);

        foreach (var d in new[] { 7, 9, 3 }) Tap(command, d);
        // The menu is created only on a match, so after three of four digits there is none.
        Assert.Null(s.debugMenu);
        Tap(command, 1);
        Assert.True(s.debugMenu!.IsVisible);
        Assert.Equal("7931", command.word);
    }

    [Fact]
    public void The_password_is_read_from_configuration_and_an_empty_one_never_matches()
    {
        Engine.Templates.ComponentRegistry.Register(typeof(HiddenCommand).Assembly);
        var t = Engine.Templates.Template.Parse("{\"name\":\"C\",\"components\":[{\"type\":\"HiddenCommand\",\"fields\":{\"passwordSetting\":\"debugMenu\"}}]}", "Test/C", "C.json");
        var c = t.Instantiate()!.GetComponent<HiddenCommand>()!;
        Assert.Equal("7931", c.password);
        // The word begins as blanks, one for each character of the password, so it cannot match
        // before enough digits are tapped.
        Assert.Equal("    ", c.word);

        var empty = new GameObject("E").AddComponent<HiddenCommand>();
        Assert.Equal(9, empty.password.Length);
        // A command without a setting holds none of the digits that a grid cell can give, so no
        // sequence of cells matches it.
        for (int d = 1; d <= 9; d++) Assert.DoesNotContain((char)('0' + d), empty.password);
    }

    [Fact]
    public void Presses_are_read_from_the_pointer_and_ignored_under_an_overlay()
    {
        var go = new GameObject("HiddenCommand");
        var c = go.AddComponent<HiddenCommand>();
        c.password = "11";
        int matches = 0;
        c.onMatch = () => matches++;
        var pointer = new SyntheticPointer();
        _f.Loop.Input = new InputStage(pointer);
        // The pointer counts y from the top, so this is 10 units above the bottom edge, in the
        // cell of digit 1.
        var bottomLeft = new Vector2(10, Screen.Height - 10);
        void Press() { pointer.Press(bottomLeft); _f.Run(0.05f); pointer.Release(); _f.Run(0.05f); }
        Press();
        Press();
        Assert.Equal(1, matches);
        // a quick tap inside one frame counts the same: the last two digits match again
        pointer.Tap(bottomLeft);
        _f.Run(0.05f);
        Assert.Equal(2, matches);

        var s = _f.Start(null);
        s.ShowDebugMenu();
        Press();
        Press();
        Assert.Equal(2, matches);
    }
}
