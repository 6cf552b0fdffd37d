/*
 * Checks the shared random generator: the bounds of its ranges, replay from a saved state, and the
 * exact end values of Value. The end values are too rare to wait for, so StateGiving works
 * backwards to a state that produces a chosen raw output.
 */
using Engine.Core;

namespace Engine.Tests.Core;

[Trait("Tier", "Unit")]
public class GameRandomTests
{
    [Fact]
    public void Ranges_respect_their_ends_and_state_replays()
    {
        GameRandom.InitState(7);
        for (int i = 0; i < 20000; i++)
        {
            int n = GameRandom.Range(0, 3);
            // The integer range excludes its upper end, while the float range may return both.
            Assert.InRange(n, 0, 2);
            float f = GameRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.Equal(5, GameRandom.Range(5, 5));

        var s = GameRandom.CurrentState;
        var a = new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value };
        GameRandom.CurrentState = s;
        Assert.Equal(a, new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value });
    }

    // a state whose next raw output is the given word: xoshiro128** outputs rotl(B * 5, 7) * 9, and 5 and 9 are odd,
    // so B follows from the output through their inverses mod 2^32
    static GameRandom.State StateGiving(uint output)
    {
        uint x = unchecked(output * 0x38E38E39u); // 9⁻¹
        // Rotating right by 7 undoes the generator's left rotation. For 0x80000000, x becomes
        // 0x01000000 and B 0xCD000000.
        x = (x >> 7) | (x << 25);
        return new GameRandom.State { A = 1, B = unchecked(x * 0xCCCCCCCDu), C = 2, D = 3 }; // 5⁻¹
    }

    [Theory]
    [InlineData(0xFFFFFFFFu, 1f)]
    [InlineData(0xFFFFFF00u, 1f)]
    [InlineData(0x000000FFu, 0f)]
    [InlineData(0x80000000u, 8388608f / 16777215f)]
    public void Value_reaches_both_ends_of_its_range(uint output, float expected)
    {
        GameRandom.CurrentState = StateGiving(output);
        Assert.Equal(expected, GameRandom.Value);
        // Value used up the draw, so the state is set again.
        GameRandom.CurrentState = StateGiving(output);
        Assert.Equal(-1f + 2f * expected, GameRandom.Range(-1f, 1f));
    }
}
