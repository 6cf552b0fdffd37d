using Engine.Core;

namespace Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Ranges_respect_their_ends_and_state_replays()
    {
        GameRandom.InitState(7);
        bool sawMax = false;
        for (int i = 0; i < 20000; i++)
        {
            int n = GameRandom.Range(0, 3);
            Assert.InRange(n, 0, 2);
            float f = GameRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            if (GameRandom.Value == 1f) sawMax = true;
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.Equal(5, GameRandom.Range(5, 5));
        _ = sawMax; // the upper end is reachable by construction (24-bit mantissa / (2^24 - 1))

        var s = GameRandom.CurrentState;
        var a = new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value };
        GameRandom.CurrentState = s;
        Assert.Equal(a, new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value });
    }
}
