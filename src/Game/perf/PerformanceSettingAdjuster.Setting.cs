using Engine.Core;

public sealed partial class PerformanceSettingAdjuster
{
    public const float MinScreenResolutionRatio = 0.25f;

    /// <summary>Quality for frame rates at or above <see cref="underFps"/>.</summary>
    public sealed class Setting
    {
        public int underFps;
        public float screenResolutionRatio = 1f;
        /// <summary>Name of a render quality level (see <see cref="Screen.QualityNames"/>); empty keeps the current one.</summary>
        public string? renderAsset;
        public int maxAttachableToNeedleBallCount = 1;

        public void Initialize()
        {
            if (screenResolutionRatio < MinScreenResolutionRatio) screenResolutionRatio = MinScreenResolutionRatio;
        }
    }

    /// <summary>The settings of the adjuster and when it re-checks the frame rate during play (a data asset).</summary>
    public sealed class SettingBundle
    {
        public const string ResourceDirPath = "Performance";

        public bool adjustByInterval = true;
        public int adjustIntervalTime = 15;
        public bool adjustOnCompletedLevel = true;
        public List<Setting> settings = new() { new Setting() };

        /// <summary>Sorts the settings from the highest threshold down and applies the resolution floor.</summary>
        public void Initialize()
        {
            settings ??= new List<Setting>();
            settings.RemoveAll(static s => s == null);
            if (settings.Count == 0)
            {
                // Finding a setting needs one; a bundle authored empty still gets a usable default.
                Log.Warning("[PerformanceSettingAdjuster] SettingBundle has no settings; using one default setting.");
                settings.Add(new Setting());
            }
            // Stable sort, so settings with equal thresholds keep their authored order.
            var sorted = new List<Setting>(settings);
            settings.Clear();
            foreach (var s in sorted.OrderByDescending(static s => s.underFps)) settings.Add(s);
            foreach (var s in settings) s.Initialize();
        }

        /// <summary>The first setting whose threshold is at most <paramref name="fps"/>, else the lowest one.</summary>
        public Setting Find(float fps)
        {
            for (int i = 0; i < settings.Count; i++)
                if (settings[i].underFps <= fps) return settings[i];
            return settings[settings.Count - 1];
        }

        // the scene template names the bundle as a resource, so the kind is known before any scene loads
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Register() => Engine.Templates.DataAsset.Register<SettingBundle>();

        /// <summary>The bundle at "Performance/" + <paramref name="name"/>, or null.</summary>
        public static SettingBundle? Load(string name) =>
            Engine.Content.Resources.Load<SettingBundle>(ResourceDirPath + "/" + name);
    }
}
