/*
 * Gives audio tests an isolated content root and device, plus helpers that synthesise clips. The
 * root, the asset cache and the current device are process-wide, so setup replaces them and
 * teardown puts the root back.
 */
using Engine.Audio;
using Engine.Content;

namespace Engine.Tests.Audio;

/// <summary>A temporary content folder for clip files, and a silent device; both restored afterwards.</summary>
public abstract class AudioTest : EngineTest
{
    readonly string _oldRoot = ContentPath.Root;
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "audio-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly AudioDevice Device;

    protected AudioTest()
    {
        Directory.CreateDirectory(Root);
        ContentPath.Root = Root;
        Resources.UnloadAll();
        // Open returns a device that is already open, so one left by an earlier test must go
        // first.
        AudioDevice.Current?.Dispose();
        Device = AudioDevice.Open(headless: true);
    }

    protected static short[] Tone(float seconds, int rate = 8000)
    {
        // The count is truncated: 0.5 s at 8000 Hz gives 4000 samples.
        var s = new short[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(MathF.Sin(i * 0.3f) * 8000);
        return s;
    }

    /// <summary>
    /// Setup creates only Root, so WavFile.Write has to make subfolders such as Sounds.
    /// </summary>
    protected void WriteClip(string resourcePath, float seconds, int rate = 8000) =>
        WavFile.Write(Path.Combine(Root, resourcePath + ".wav"), Tone(seconds, rate), rate);

    protected AudioClip Clip(float seconds) => AudioClip.FromBytes(WavFile.Encode(Tone(seconds), 8000), ".wav", "test");

    public override void Dispose()
    {
        Resources.UnloadAll();
        Device.Dispose();
        ContentPath.Root = _oldRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
        base.Dispose();
    }
}
