using Engine.Core;
using Engine.Scene;
using Engine.Templates;

namespace Tamvo.HyperCasual;

/// <summary>Creates a long-lived component from its template at the scene root, unless one is alive already.</summary>
public static class LaunchOnce
{
    /// <summary>Instantiates <paramref name="templatePath"/> when <paramref name="existing"/> is null or destroyed.</summary>
    public static void Create<T>(T? existing, string templatePath, string launcher) where T : Component
    {
        if (existing is { IsDestroyed: false }) return;
        // At the root, so that it outlives whatever object holds the launcher.
        var go = Template.Load(templatePath)?.Instantiate(null);
        if (go?.GetComponentInChildren<T>(true) == null)
            Log.Error($"[{launcher}] template '{templatePath}' missing or without a {typeof(T).Name}.");
    }
}
