/*
 * Renders each recipe in Clips.All again and compares it with the wave file of the same name in
 * the Sounds folder, first by format and then sample by sample. A second test compares the two
 * sets of names, so a file without a recipe, or a recipe without a file, fails too.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Content;
using SoundSynth;

namespace Game.Tests.Sound;

/// <summary>The committed clips are what the synthesiser writes today, so regenerating them changes nothing.</summary>
[Trait("Tier", "Unit")]
public sealed class SoundSynthTests
{
    static string SoundsFolder => Path.Combine(ContentPath.Root, "Sounds");

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var clip in Clips.All) data.Add(clip.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void CommittedClipMatchesWhatTheToolRenders(string name)
    {
        var recipe = Clips.All.Single(c => c.Name == name);
        var rendered = recipe.Render();
        var bytes = File.ReadAllBytes(Path.Combine(SoundsFolder, name + ".wav"));

        Assert.Equal(new AudioFormat(recipe.Rate, 1, rendered.Length), AudioFormat.ReadWav(bytes, name + ".wav"));
        // a last-bit difference is allowed: floating-point maths may round differently on another machine
        int worst = 0;
        for (int i = 0; i < rendered.Length; i++)
        {
            // Samples are 16-bit mono after a 44-byte header, so sample 3 starts at byte 50.
            int committed = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
            worst = Math.Max(worst, Math.Abs(committed - rendered[i]));
        }
        Assert.True(worst <= 2, $"{name}.wav differs from the tool's output by up to {worst}; regenerate the sounds");
    }

    [Fact]
    public void EveryCommittedClipComesFromTheTool()
    {
        // Directory order is not fixed, so both sides are sorted before they are compared.
        var committed = Directory.GetFiles(SoundsFolder).Select(Path.GetFileName).Order();
        Assert.Equal(Clips.All.Select(c => c.Name + ".wav").Order(), committed);
    }
}
