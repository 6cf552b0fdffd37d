namespace Engine.Tests.Rendering;

/// <summary>A test of Linux-only behaviour (the X11 display): skipped on other systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
