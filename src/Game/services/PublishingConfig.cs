using Engine.Content;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Local;
using Engine.Templates;

namespace Tamvo.HyperCasual;

/// <summary>
/// Configuration of the publishing layer: records read from content/Config, optionally replaced by a file of
/// the same name in the data folder (so a build can be given its own keys without touching content).
/// </summary>
public static class PublishingConfig
{
    /// <summary>Resource path of the local SDK stand-ins' settings.</summary>
    public const string PlatformSettingsPath = "Config/platform";

    /// <summary>
    /// Reads <paramref name="resourcePath"/> as a record of type T: the data folder's file named like the
    /// resource's last part wins over content. Missing files give null; bad ones log an error naming the file.
    /// </summary>
    public static T? Load<T>(string resourcePath) where T : class
    {
        var dataDir = Preferences.DataDirectory;
        if (dataDir != null)
        {
            var local = Path.Combine(dataDir, Path.GetFileName(resourcePath) + ".json");
            if (File.Exists(local)) return Read<T>(local);
        }
        var path = ContentPath.Resolve(resourcePath, ".json");
        return path != null && File.Exists(path) ? Read<T>(path) : null;
    }

    static T? Read<T>(string file) where T : class
    {
        try
        {
            return DataAsset.FromJson<T>(File.ReadAllText(file), file);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        catch (IOException e)
        {
            Log.Error($"{file}: could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>Gives the local SDK stand-ins their settings from content, once per run (before they are first used).</summary>
    public static void EnsurePlatformConfigured()
    {
        if (PlatformServices.IsConfigured) return;
        PlatformServices.Settings = Load<LocalPlatformSettings>(PlatformSettingsPath) ?? new LocalPlatformSettings();
    }

    /// <summary>The environment variable's value, or <paramref name="fallback"/> when it is unset or empty.</summary>
    public static string? FromEnvironment(string variable, string? fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(v) ? fallback : v;
    }
}
