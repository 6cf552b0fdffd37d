namespace SoundSynth;

/// <summary>One clip the game ships: its file name (without ".wav"), how to render it and at what sample rate.</summary>
public sealed record ClipRecipe(string Name, Func<short[]> Render, int Rate);

/// <summary>Every clip the tool writes into the game's content.</summary>
public static class Clips
{
    public static readonly IReadOnlyList<ClipRecipe> All = new ClipRecipe[]
    {
        new("HitOnEnemy_0", () => Dsp.Master(Effects.HitOnEnemy(0), drive: 1.6f), Effects.Rate),
        new("HitOnEnemy_1", () => Dsp.Master(Effects.HitOnEnemy(1), drive: 1.6f), Effects.Rate),
        new("ChickenCry", () => Dsp.Master(Effects.ChickenCry(), drive: 1.3f, peakDb: -2f), Effects.Rate),
        new("Explosion", () => Dsp.Master(Effects.Explosion(), drive: 2.2f), Effects.Rate),
        new("NeedleStick", () => Dsp.Master(Effects.NeedleStick(), peakDb: -2f), Effects.Rate),
        new("BallShoot", () => Dsp.Master(Effects.BallShoot(), peakDb: -3f), Effects.Rate),
        new("BallPull", () => Dsp.Master(Effects.BallPull(), drive: 1.2f, peakDb: -3f), Effects.Rate),
        new("LevelComplete", () => Dsp.Master(Effects.LevelComplete(), drive: 1.2f), Effects.Rate),
        // The loop must not be faded at its end: it runs straight on into its own start.
        new("NormalBGM", () => Dsp.Master(Tune.Render(), drive: 1.3f, peakDb: -2f, fadeEnd: false, rate: Tune.Rate), Tune.Rate),
    };
}
