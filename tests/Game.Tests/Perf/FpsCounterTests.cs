namespace Game.Tests.Perf;

[Trait("Tier", "Unit")]
public class FpsCounterTests
{
    [Fact]
    public void Counts_frames_over_seconds()
    {
        var c = new FpsCounter();
        Assert.Equal(0f, c.GetFps()); // nothing counted yet: no division by zero
        for (int i = 0; i < 30; i++) c.OnUpdatedFrame(1f / 60f);
        Assert.Equal(60f, c.GetFps(), 3);
    }

    [Fact]
    public void Clearing_to_a_rate_leaves_one_second_of_that_rate()
    {
        var c = new FpsCounter();
        for (int i = 0; i < 28; i++) c.OnUpdatedFrame(0.04f);
        Assert.Equal(25f, c.GetFps(), 3);

        // Same frame count as before the clear: the cached reading must not survive it.
        c.ClearByFps(28.9f);
        Assert.Equal(28f, c.GetFps(), 3);

        c.OnUpdatedFrame(1f);
        Assert.Equal(14.5f, c.GetFps(), 3);

        c.Clear();
        Assert.Equal(0f, c.GetFps());
    }
}
