using Engine.Runtime;

namespace Game.Host;

/// <summary>Creates the engine stages the loop needs (input, UI, physics, render, audio) for a windowed or headless run.</summary>
public static class HostStages
{
    public static void Attach(EngineLoop loop, HostOptions o)
    {
    }

    public static bool WindowShouldClose() => false;

    public static void SaveScreenshot(string path)
    {
    }

    public static void Detach()
    {
    }
}
