/*
 * Checks the static keyboard state that InputStage publishes from a SyntheticKeyboard, one Poll to
 * a frame, and the static list of callbacks that can block input. Both outlive a test, so the
 * keyboard is reset around each one and the blocker is removed in a finally block.
 */
using Engine.Input;

namespace Engine.Tests.Input;

[Trait("Tier", "Unit")]
public class KeyboardInputTests : IDisposable
{
    readonly SyntheticKeyboard _keys = new();
    readonly InputStage _stage;

    public KeyboardInputTests()
    {
        KeyboardInput.Reset();
        _stage = new InputStage(new SyntheticPointer(), _keys);
    }

    public void Dispose() => KeyboardInput.Reset();

    [Fact]
    public void Held_key_gives_one_press_edge_then_one_release_edge()
    {
        _keys.Press(Key.R);
        _stage.Poll();
        Assert.True(KeyboardInput.IsDown(Key.R) && KeyboardInput.WasPressed(Key.R));
        Assert.False(KeyboardInput.IsDown(Key.Escape));

        _stage.Poll();
        Assert.True(KeyboardInput.IsDown(Key.R));
        Assert.False(KeyboardInput.WasPressed(Key.R));

        _keys.Release(Key.R);
        _stage.Poll();
        Assert.True(!KeyboardInput.IsDown(Key.R) && KeyboardInput.WasReleased(Key.R));

        _stage.Poll();
        Assert.False(KeyboardInput.WasReleased(Key.R));
    }

    [Fact]
    public void Tap_holds_for_exactly_one_frame()
    {
        // One call spans two polls: the key is down in the first and gives its release edge in the
        // second.
        _keys.Tap(Key.F11);
        _stage.Poll();
        Assert.True(KeyboardInput.WasPressed(Key.F11));
        _stage.Poll();
        Assert.True(KeyboardInput.WasReleased(Key.F11));
        Assert.False(KeyboardInput.IsDown(Key.F11));
    }

    [Fact]
    public void Stage_without_keyboard_reads_every_key_up()
    {
        _keys.Press(Key.Space);
        _stage.Poll();
        // A second stage with no keyboard polls into the same static state. The key held in the
        // frame before now reads as up, which also yields a release edge.
        new InputStage(new SyntheticPointer()).Poll();
        Assert.False(KeyboardInput.IsDown(Key.Space));
        Assert.True(KeyboardInput.WasReleased(Key.Space));
    }
}

[Trait("Tier", "Unit")]
public class InputBlockingTests
{
    bool _blocking;

    bool IsBlocking() => _blocking;

    [Fact]
    public void Registered_blocker_blocks_while_it_says_so_and_not_after_unregistering()
    {
        // Both registrations pass the same method on the same instance, so the delegates are equal
        // and Unregister can match them.
        InputBlocking.Register(IsBlocking);
        InputBlocking.Register(IsBlocking);
        try
        {
            _blocking = true;
            Assert.True(InputBlocking.IsBlocked);
            _blocking = false;
            Assert.False(InputBlocking.IsBlocked);
            // Left on true, so that the last assertion can only hold because the callback is gone.
            _blocking = true;
        }
        finally { InputBlocking.Unregister(IsBlocking); }
        // registered twice, one unregister suffices
        Assert.False(InputBlocking.IsBlocked);
    }
}
