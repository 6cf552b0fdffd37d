/*
 * Writes input recordings to a temporary file and loads them back, comparing what InputReplay
 * yields with what was recorded or with hand-written text. A recorder has to be disposed before
 * the load, so each writing test closes it in a using block first. After loading, Advance must
 * succeed before Current or Sample describe a frame. A refused file gives a null replay and an
 * error text. xUnit builds a new instance for each test case, so the path and its clean-up belong
 * to that case alone.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

[Trait("Tier", "Unit")]
public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// The Guid gives every test case its own path, so cases running at the same time cannot
    /// overwrite each other's recording.
    /// </summary>
    readonly string _file = Path.Combine(Path.GetTempPath(), "pg-rec-" + Guid.NewGuid().ToString("N") + ".rec");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Frames_read_back_to_the_bit_with_header_pointer_and_keys()
    {
        // Values such as 1e-7f and 959.99994f are lost if a number is written with too few digits.
        // The second frame is pressed and released without being down, and the third holds two
        // keys at once.
        var frames = new[]
        {
            new RecordedFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960, Position = new Vector2(0.1f, 1e-7f), Down = false },
            new RecordedFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960, Position = new Vector2(7f, 8f), Pressed = true, Released = true, Online = true },
            new RecordedFrame { DeltaTime = 0.0333333f, Width = 1280, Height = 720, Position = new Vector2(-3.3333333f, 959.99994f), Down = true, Pressed = true,
                Keys = (UInt128.One << (int)Key.A) | (UInt128.One << (int)Key.RightAlt) },
        };
        using (var r = new InputRecorder(_file, new Dictionary<string, string> { ["seed"] = "-4", ["levels"] = "8" }))
            foreach (var f in frames) r.Write(f);

        var replay = InputReplay.Load(_file, out var error);
        Assert.Null(error);
        Assert.Equal("-4", replay!.Header["seed"]);
        Assert.Equal("8", replay.Header["levels"]);
        Assert.Equal(3, replay.FrameCount);
        Assert.True(replay.HasNetwork);
        var keys = new bool[Keys.Count];
        foreach (var f in frames)
        {
            Assert.True(replay.Advance());
            // Compares the whole frame exactly, with no tolerance, so a rounded float fails here.
            Assert.Equal(f, replay.Current);
            replay.Sample(out PointerSample p);
            Assert.Equal(f.Position, p.Position);
            Assert.Equal((f.Down, f.Pressed, f.Released), (p.Down, p.Pressed, p.Released));
            // Clearing first keeps a key of the previous frame from passing as one of this frame.
            Array.Clear(keys);
            replay.Sample(keys);
            // Bit k of Keys stands for the key whose enum value is k.
            for (int k = 0; k < Keys.Count; k++) Assert.Equal(((f.Keys >> k) & UInt128.One) != UInt128.Zero, keys[k]);
        }
        Assert.False(replay.Advance());
    }

    [Fact]
    public void A_keyboard_state_is_recorded_as_its_held_keys()
    {
        var source = new SyntheticKeyboard();
        source.Press(Key.Space);
        source.Press(Key.Left);
        var state = new KeyboardState();
        state.Sample(source);
        using (var r = new InputRecorder(_file, Array.Empty<KeyValuePair<string, string>>()))
            r.Write(0.02f, 100, 200, new PointerState { Position = new Vector2(5, 6), Down = true }, state, online: true);
        var replay = InputReplay.Load(_file, out _)!;
        Assert.True(replay.Advance());
        Assert.Equal((UInt128.One << (int)Key.Space) | (UInt128.One << (int)Key.Left), replay.Current.Keys);
        Assert.True(replay.Current.Online);
    }

    [Fact]
    public void A_recording_of_the_first_form_is_read_without_the_network()
    {
        File.WriteAllText(_file, "input-recording 1\nseed 2\nframes\n0.02 100 200 5 6 1 0\n");
        var replay = InputReplay.Load(_file, out var error);
        Assert.Null(error);
        Assert.False(replay!.HasNetwork);
        Assert.True(replay.Advance());
        Assert.Equal((new Vector2(5, 6), true), (replay.Current.Position, replay.Current.Down));
    }

    /// <summary>
    /// Line numbers in the reasons count from one and include the header: in the fourth case the
    /// lines are header, frames, a good frame, then the one with x. A zero frame time is refused,
    /// and so is a flags value of 8, as three flags only reach 7. Form 2 needs an eighth field,
    /// which may not be 2.
    /// </summary>
    [Theory]
    [InlineData("", "not an input recording")]
    [InlineData("input-recording 1\nseed 3\n", "no frames section")]
    [InlineData("input-recording 1\nseed\nframes\n", "header line without a value")]
    [InlineData("input-recording 1\nframes\n0.1 10 10 1 2 0 0\n0.1 10 10 x 2 0 0\n", "line 4: not a frame")]
    [InlineData("input-recording 1\nframes\n0 10 10 1 2 0 0\n", "line 3: not a frame")]
    [InlineData("input-recording 1\nframes\n0.1 10 10 1 2 8 0\n", "line 3: not a frame")]
    [InlineData("input-recording 2\nframes\n0.1 10 10 1 2 0 0\n", "line 3: not a frame")]
    [InlineData("input-recording 2\nframes\n0.1 10 10 1 2 0 0 2\n", "line 3: not a frame")]
    [InlineData("input-recording 3\nframes\n", "not an input recording")]
    public void A_file_that_is_not_a_recording_is_refused_with_the_reason(string text, string reason)
    {
        File.WriteAllText(_file, text);
        Assert.Null(InputReplay.Load(_file, out var error));
        Assert.Contains(reason, error);
    }
}
