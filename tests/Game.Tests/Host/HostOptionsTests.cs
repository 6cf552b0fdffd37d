/*
 * Feeds argument arrays to HostOptions.Parse without starting the game. Accepted arguments must
 * give an options object and a null error; refused ones must give null and an error that names the
 * reason. The cases cover each value's reading, the defaults, range limits and the options that
 * cannot go with a replay.
 */
using Game.Host;

namespace Game.Tests.Host;

[Trait("Tier", "Unit")]
public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        // The seed -7 begins with a dash and must still be read as a value, not as another option.
        var o = HostOptions.Parse(new[]
        {
            "--headless", "--fixed-dt", "0.02", "--frames", "300", "--levels", "8", "--autoplay", "--data-dir", "D",
            "--report", "R.json", "--seed", "-7", "--size", "720x1280", "--hash-dump", "H.txt",
        }, out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(300, o.Frames);
        Assert.Equal(8, o.Levels);
        Assert.Equal("D", o.DataDir);
        Assert.Equal("R.json", o.ReportFile);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("H.txt", o.HashDumpFile);
    }

    [Theory]
    [InlineData("--verbose")]
    [InlineData("--debug")]
    [InlineData("--help")]
    [InlineData("-h")]
    public void The_desktop_switches_take_no_value(string option)
    {
        // The --headless that follows shows that the switch does not swallow the next argument: if
        // it did, Headless would stay false.
        var o = HostOptions.Parse(new[] { option, "--headless" }, out var error);
        Assert.Null(error);
        Assert.True(o!.Headless);
        Assert.Equal(option == "--verbose", o.Verbose);
        Assert.Equal(option == "--debug", o.Debug);
        Assert.Equal(option is "--help" or "-h", o.Help);
        Assert.False(o.SizeGiven);
        // SizeGiven tells a size that was asked for from the default one, which Width and Height
        // alone could not do for --size 540x960.
        Assert.True(HostOptions.Parse(new[] { "--size", "600x800" }, out _)!.SizeGiven);
    }

    [Fact]
    public void No_options_give_a_windowed_endless_run_of_the_default_size()
    {
        // Null means not given: without Frames or Levels the run has no limit of its own.
        var o = HostOptions.Parse(Array.Empty<string>(), out var error)!;
        Assert.Null(error);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Levels);
        Assert.Null(o.FixedDt);
        Assert.Equal((540, 960), (o.Width, o.Height));
    }

    /// <summary>
    /// Several cases sit close to a limit or pass a simpler check: 1e-30 is positive and 0.0009
    /// just under the 0.001 s minimum, 1.5 is over the 1 s maximum, and NaN parses as a float but
    /// lies in no range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "2.5")]
    [InlineData("--levels", "-1")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "1e-30")]
    [InlineData("--fixed-dt", "0.0009")]
    [InlineData("--fixed-dt", "-0.01")]
    [InlineData("--fixed-dt", "1.5")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "99x960")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--report", " ")]
    [InlineData("--hash-dump", " ")]
    public void Out_of_range_values_are_refused_with_the_option_and_the_value(string option, string value)
    {
        // Both ends of the message are checked, so --frames 0 must give a text that starts with
        // "--frames needs " and ends with ", not '0'".
        Assert.Null(HostOptions.Parse(new[] { option, value }, out var error));
        Assert.StartsWith(option + " needs ", error);
        Assert.EndsWith($", not '{value}'", error);
    }

    /// <summary>
    /// Each case is one string split at spaces, so no argument in it may itself contain a space.
    /// </summary>
    [Theory]
    [InlineData("--replay r.rec --autoplay", "drop --autoplay")]
    [InlineData("--replay r.rec --screenshot s.png", "drop --screenshot")]
    [InlineData("--replay r.rec --record s.rec", "cannot be combined")]
    [InlineData("--replay r.rec --seed 3", "from the recording")]
    [InlineData("--replay r.rec --fixed-dt 0.02", "from the recording")]
    [InlineData("--replay r.rec --levels 2", "from the recording")]
    public void A_replay_takes_no_option_that_would_change_what_it_repeats(string args, string reason)
    {
        Assert.Null(HostOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_replay_runs_headless_and_a_recording_is_kept_beside_any_run()
    {
        // --headless is not passed here, so the replay itself must switch it on; the recording
        // below leaves the run windowed.
        var replay = HostOptions.Parse(new[] { "--replay", "r.rec", "--report", "x.json" }, out _)!;
        Assert.True(replay.Headless);
        Assert.Equal("r.rec", replay.ReplayFile);
        var record = HostOptions.Parse(new[] { "--record", "r.rec", "--autoplay" }, out _)!;
        Assert.False(record.Headless);
        Assert.Equal("r.rec", record.RecordFile);
    }
}
