/*
 * Tells the linter how to load a content file and whether the names inside it lead to existing
 * files. ContentLinter asks DataKindOf for the type, loads the asset as that type and hands it to
 * CheckReferences, which adds a finding for each broken reference to the caller's list. Paths are
 * looked up through ContentPath, so its root has to point at the linted folder first.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Platform;
using Engine.Templates;

namespace ContentLint;

/// <summary>
/// Which data-asset kind each content file holds (every other JSON file is a template), and the names inside data
/// assets that stand for other content by convention (a level's template name, a sound's clip, a ball's icon).
/// </summary>
static class ContentKinds
{
    // by folder, or by exact resource path for the single-file kinds
    static readonly Dictionary<string, Type> ByFolder = new(StringComparer.Ordinal)
    {
        [LevelBundle.ResourceDirPath] = typeof(LevelBundle),
        [BallCatalogData.ResourceDirPath] = typeof(BallCatalogData),
        ["CommonData"] = typeof(CommonData),
        [DropItemData.ResourceDirPath] = typeof(DropItemData),
        [GameSoundAssignment.ResourceDirPath] = typeof(GameSoundAssignment),
        ["Performance"] = typeof(PerformanceSettingAdjuster.SettingBundle),
    };
    static readonly Dictionary<string, Type> ByPath = new(StringComparer.Ordinal)
    {
        [Tamvo.HyperCasual.PublishingConfig.PlatformSettingsPath] = typeof(LocalPlatformSettings),
        [Tamvo.AdKeysApp.ConfigPath] = typeof(Tamvo.AdKeysConfig),
        [Tamvo.HiddenCommandPasswords.ConfigPath] = typeof(Tamvo.HiddenCommandPasswords),
    };

    /// <summary>
    /// ContentLinter tests for this folder before it calls DataKindOf, so materials need no entry
    /// in the tables above.
    /// </summary>
    public const string MaterialDir = "Materials";

    /// <summary>
    /// Takes the path without extension, with forward slashes and in exact case. Null makes the
    /// linter treat the file as a template.
    /// </summary>
    public static Type? DataKindOf(string resource)
    {
        // An exact path wins over the folder it lies in.
        if (ByPath.TryGetValue(resource, out var t)) return t;
        // Only the first folder counts, so CommonData/a/b is looked up as CommonData, and a
        // ByFolder key containing a slash would not match. A path without a folder gives -1 and
        // falls through to null.
        int slash = resource.IndexOf('/');
        return slash > 0 && ByFolder.TryGetValue(resource[..slash], out t) ? t : null;
    }

    /// <summary>
    /// Chooses by the asset's runtime type. A type without a case passes with no findings, so a new
    /// kind that names other content needs its own case here.
    /// </summary>
    public static void CheckReferences(object asset, string file, List<Finding> findings)
    {
        switch (asset)
        {
            case LevelBundle bundle:
                if (bundle.levels.Count == 0) findings.Add(new Finding(file, "", "levels", "the bundle has no levels"));
                for (int i = 0; i < bundle.levels.Count; i++)
                    LevelTemplate(bundle.levels[i].templateName, file, $"levels[{i}]", "templateName", required: true, findings);
                break;
            case DropItemData drop:
                // An extra level is optional: an empty name is accepted, but a name that is given
                // must exist.
                LevelTemplate(drop.extraLevelTemplateName, file, "", "extraLevelTemplateName", required: false, findings);
                break;
            case GameSoundAssignment sounds:
                for (int i = 0; i < sounds.list.Count; i++)
                {
                    var clip = sounds.list[i].clipName;
                    if (!Exists(SoundInfoDir + "/" + clip, AudioClip.Extensions))
                        findings.Add(new Finding(file, $"list[{i}]", "audioClipName", $"no sound '{SoundInfoDir}/{clip}' ({string.Join(" or ", AudioClip.Extensions)})"));
                }
                break;
            case BallCatalogData catalog:
                for (int i = 0; i < catalog.items.Count; i++)
                {
                    // The enum name forms both paths: Iron needs Icons/Balls/Iron.png and
                    // Balls/IronBall.json. They are checked separately, so one item can give two
                    // findings.
                    var type = catalog.items[i].ballType;
                    if (!Exists($"Icons/Balls/{type}", ".png"))
                        findings.Add(new Finding(file, $"items[{i}]", "ballType", $"no icon 'Icons/Balls/{type}.png' for the ball {type}"));
                    if (!Exists($"Balls/{type}Ball", ".json"))
                        findings.Add(new Finding(file, $"items[{i}]", "ballType", $"no ball template 'Balls/{type}Ball.json' for the ball {type}"));
                }
                break;
        }
    }

    const string SoundInfoDir = "Sounds";

    /// <summary>
    /// An empty name ends the check here, with a finding only if the field is required; otherwise
    /// the bare directory path would be looked up.
    /// </summary>
    static void LevelTemplate(string? name, string file, string path, string field, bool required, List<Finding> findings)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (required) findings.Add(new Finding(file, path, field, "no template named"));
            return;
        }
        if (!Exists(LevelData.TemplateDirPath + "/" + name, ".json"))
            findings.Add(new Finding(file, path, field, $"template '{LevelData.TemplateDirPath}/{name}' not found"));
    }

    /// <summary>
    /// One matching extension is enough, and a path that resolves to null counts as missing. Only
    /// presence is tested; the JSON files referred to are linted on their own turn.
    /// </summary>
    static bool Exists(string resource, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var full = ContentPath.Resolve(resource, ext);
            if (full != null && File.Exists(full)) return true;
        }
        return false;
    }
}
