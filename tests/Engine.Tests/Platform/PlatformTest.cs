/*
 * Gives platform tests a private data folder and reset static services, and ticks those services
 * as the loop runs frames. Setup and teardown both reset, so state does not leak from one test to
 * the next.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>Fresh stand-ins on a temporary data folder; frames tick them through the platform frame system.</summary>
public abstract class PlatformTest : EngineTest
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "pg-platform-" + Guid.NewGuid().ToString("N"));

    protected PlatformTest()
    {
        PlatformServices.Reset();
        PointerInput.Reset();
        Preferences.Open(DataDir);
        Loop.AddSystem(PlatformServices.FrameSystem);
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.3 s of waiting is at least 18 frames.
    /// </summary>
    protected void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds * 60f));

    protected string[] FileLines(string name)
    {
        var path = Path.Combine(DataDir, name);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    public override void Dispose()
    {
        PlatformServices.Reset();
        Preferences.Open(null);
        // The store is closed first; a missing or still held folder does not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        base.Dispose();
    }
}
