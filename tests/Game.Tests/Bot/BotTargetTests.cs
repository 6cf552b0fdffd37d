using System.Numerics;
using Game.Tests.Level;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Bot;

/// <summary>The autoplay bot's choice of targets in levels written for it, played through the real game scene.</summary>
[Trait("Tier", "Scene")]
public class BotTargetTests
{
    /// <summary>A static wall between the pin and a spot: the ball stops at it, whatever the throw.</summary>
    static string Wall(Vector3 at, Vector3 size) =>
        $$"""
        { "name": "Wall", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "components": [
          { "type": "BoxCollider", "fields": { "size": [{{size.X}}, {{size.Y}}, {{size.Z}}] } } ] }
        """;

    /// <summary>Plays the level with the bot until it ends; returns the target of every throw, in order, and whether each stood after it.</summary>
    static (List<(string target, bool standing)> throws, AutoplayBot bot) Play(GameSceneRun run, int maxFrames = 9000)
    {
        var bot = new AutoplayBot(run.Pointer, () => run.Presenter);
        run.Loop.AddSystem(bot);
        run.RunUntilPlaying();
        var throws = new List<(string, bool)>();
        Engine.Scene.Component? aimed = null;
        bool Standing(Engine.Scene.Component? c) => c switch { Enemy e => e.alive, Bomb b => !b.isHitAlready, _ => true };
        for (int f = 0; f < maxFrames && run.Ended.Count == 0; f++)
        {
            int before = bot.throwsThisLevel;
            run.Frames();
            if (bot.throwsThisLevel == before) continue;
            // the verdict on the last throw is in when the next one goes, or when the level ends
            if (aimed != null) throws[^1] = (throws[^1].Item1, Standing(aimed));
            aimed = bot.target;
            throws.Add((aimed!.Name, true));
        }
        if (aimed != null) throws[^1] = (throws[^1].Item1, Standing(aimed));
        return (throws, bot);
    }

    [Fact]
    public void After_two_misses_at_an_enemy_behind_a_wall_the_bot_turns_to_another_then_comes_back_and_wins()
    {
        // the walled enemy stands nearest the pin, so it is the first choice, but the wall keeps the ball off it;
        // the other stands farther off to the side, in the open
        var json = LevelJson("Walled", actors: new[]
        {
            Enemy(0f, 1.25f, name: "Walled"),
            Wall(new Vector3(0f, 1.5f, 0.7f), new Vector3(1f, 3f, 0.2f)),
            Enemy(1.8f, 0.9f, name: "Open"),
        });
        using var run = new GameSceneRun(new[] { ("Walled", json) });
        var (throws, bot) = Play(run);
        var said = string.Join(", ", throws);

        Assert.True(throws.Count >= 3, $"throws: {said}");
        Assert.Equal(("Walled", true), throws[0]);
        Assert.Equal(("Walled", true), throws[1]);
        Assert.Equal(("Open", false), throws[2]);
        Assert.True(bot.targetsSwitched >= 1, $"switched {bot.targetsSwitched}; throws: {said}");
        // with nothing else left, the walled enemy gets its turn again, now by the feel the misses taught, and the
        // level is won within the bot's throws
        Assert.Equal(new[] { true }, run.Ended);
        Assert.InRange(throws.Count, 4, AutoplayBot.MaxThrowsPerLevel);
        Assert.All(throws.Skip(3), t => Assert.Equal("Walled", t.target));
    }
}
