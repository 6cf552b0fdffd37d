using Engine.Rendering.Host;

namespace Game.Tests.Support;

/// <summary>A test that needs a real window: skipped (not failed) when no display is reachable, e.g. outside xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Window.DisplayAvailable) Skip = "needs a display (run under xvfb-run -a)";
    }
}

/// <summary>A table of cases that need a real window: skipped (not failed) when no display is reachable.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Window.DisplayAvailable) Skip = "needs a display (run under xvfb-run -a)";
    }
}
